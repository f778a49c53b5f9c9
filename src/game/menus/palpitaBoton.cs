using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Makes a button pulse: every half second its face swaps between "ropa_on" and "ropa_off".</summary>
public class palpitaBoton : Component
{
    public const float Period = 0.5f;

    public Button? botRopa;
    public int i;

    protected override void Start() => InvokeRepeating(Swap, Period, Period);

    private void Swap()
    {
        string face;
        if (i == 0) { i = 1; face = ResourcePaths.RopaOn; }
        else { i = 0; face = ResourcePaths.RopaOff; }
        MenuSound.ShowFace(botRopa, Resources.Load<Sprite>(face));
    }
}
