using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The level's interface: the points bar with its star markers. (The end-of-level panel joins it
/// with the level run.)
/// </summary>
public class CanvasGameControl : Component
{
    public static CanvasGameControl? instance;

    static CanvasGameControl() => StaticState.OnReset(() => instance = null);

    public int nivel_actual;
    public float puntos_actuales;
    public float puntos_totales;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        nivel_actual = Prefs.GetInt("nivel", 1);
    }

    public void SetPuntosEstrellas(float totalPoints)
    {
        puntos_totales = totalPoints;
    }

    public bool setPointsActual(float points)
    {
        puntos_actuales = points;
        return true;
    }
}
