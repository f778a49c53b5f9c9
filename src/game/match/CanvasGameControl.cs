using System.Collections;
using System.Globalization;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The level's interface: the points bar with its three star markers, and the end-of-level panel
/// that lights one to three stars, pays 50 coins a star, records the best stars and unlocks the
/// next level.
/// </summary>
public class CanvasGameControl : Component
{
    public static CanvasGameControl? instance;

    static CanvasGameControl() => StaticState.OnReset(() => instance = null);

    public int nivel_actual;
    public int bolas_restantes;
    public int bolas_totales;
    public float puntos_actuales;
    public float puntos_totales;
    public GameObject PanelFinJuego = null!;
    public GameObject BarraPuntuacion = null!;
    public GameObject? Loading;
    public Sprite? estrellaOn;
    public int[] arrayOfIntsRecibido = Array.Empty<int>();
    public int monedasTotales;
    public bool mostrado;

    private Transform StarRow => PanelFinJuego.Transform.GetChild(0);
    private Transform CoinGroup => PanelFinJuego.Transform.GetChild(1);

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        nivel_actual = Prefs.GetInt("nivel", 1);
        monedasTotales = Prefs.GetInt("monedasTotales", 0);
        arrayOfIntsRecibido = ProgressStore.GetIntArray("EstrellasArray");
    }

    protected override void Start()
    {
        if (Prefs.GetInt("publicidad", 0) != 1) RequestInterstitial();
        SetText(StarRow.GetChild(3), "LEVEL " + nivel_actual.ToString(CultureInfo.InvariantCulture));
        ShowCoins();
        AudioManager.instance?.musicaJuego_Play();
    }

    private void RequestInterstitial()
    {
        Loading?.SetActive(true);
        PubliController.cargarInter(0);
        StartCoroutine(loadingWait());
    }

    public IEnumerator loadingWait()
    {
        yield return new WaitForSeconds(1.2f);
        Loading?.SetActive(false);
    }

    /// <summary>Labels the bar's markers with the points each star needs.</summary>
    public void SetPuntosEstrellas(float totalPoints)
    {
        puntos_totales = totalPoints;
        float t = totalPoints / 10f;
        float[] steps = { 4f, 7f, 10f };
        for (int i = 0; i < 3; i++)
        {
            var marker = BarraPuntuacion.Transform.GetChild(2 + i);
            SetText(marker, MathUtil.RoundToInt(t * steps[i]).ToString(CultureInfo.InvariantCulture));
        }
    }

    public bool setPointsActual(float points)
    {
        puntos_actuales = points;
        if (points < 4f) return true;
        LightMarker(0);
        if (points >= 7f)
        {
            LightMarker(1);
            if (points >= 10f)
            {
                LightMarker(2);
                if (SceneManager.ActiveSceneName == "GameScene") BallTarget.share?.TheEnd();
            }
        }
        return true;
    }

    private void LightMarker(int index)
    {
        var marker = BarraPuntuacion.Transform.GetChild(2 + index);
        if (marker.ChildCount > 0) SetSprite(marker.GetChild(0), estrellaOn);
    }

    /// <summary>Stars for a bar value: one from 4, two from 7, three from 10.</summary>
    public static int StarsFor(float v) => v < 4f ? 0 : v < 7f ? 1 : v < 10f ? 2 : 3;

    public int getNumStars() => StarsFor(puntos_actuales);

    public void setBallsActual(int balls) => bolas_restantes = balls;

    public void GameOver_Canvas()
    {
        if (mostrado) return;
        if (Prefs.GetInt("publicidad", 0) != 1) RequestInterstitial();
        mostrado = true;
        int s = StarsFor(puntos_actuales);
        if (s == 0)
        {
            StarRow.GetChild(6).GameObject.SetActive(false);
            AudioManager.instance?.gameFallo_Play();
        }
        else
        {
            StartCoroutine(ShowStar1());
            if (s >= 2) StartCoroutine(ShowStar2());
            if (s >= 3) StartCoroutine(ShowStar3());
            int index = nivel_actual - 1;
            if (index >= 0)
            {
                // A short record grows to hold this level rather than losing the stars.
                if (arrayOfIntsRecibido.Length <= index) Array.Resize(ref arrayOfIntsRecibido, Math.Max(index + 1, 50));
                if (arrayOfIntsRecibido[index] < s) arrayOfIntsRecibido[index] = s;
            }
        }
        PanelFinJuego.SetActive(true);
        int n = s >= 1 && nivel_actual < 50 ? nivel_actual + 1 : nivel_actual;
        // The level's outcome reaches the file in one replace.
        using (Prefs.Batch())
        {
            Prefs.SetInt("nivel", n);
            ProgressStore.SetIntArray("EstrellasArray", arrayOfIntsRecibido);
            if (Prefs.GetInt("nivelTotal", 1) < n) Prefs.SetInt("nivelTotal", n);
        }
    }

    public IEnumerator ShowStar1() => LightStarLater(0.5f, 2);
    public IEnumerator ShowStar2() => LightStarLater(1.0f, 1);
    public IEnumerator ShowStar3() => LightStarLater(1.5f, 0);

    private IEnumerator LightStarLater(float wait, int child)
    {
        yield return new WaitForSeconds(wait);
        SetSprite(StarRow.GetChild(child), estrellaOn);
        add100Coins();
    }

    public void add100Coins()
    {
        AudioManager.instance?.Copas_Play();
        var payment = CoinGroup.GetChild(0).GetChild(0);
        SetText(payment, "+50");
        var animator = payment.GameObject.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Speed = 2f;
            animator.Play("AnimatedPoints");
        }
        monedasTotales += 50;
        Prefs.SetInt("monedasTotales", monedasTotales);
        ShowCoins();
    }

    private void ShowCoins() => SetText(CoinGroup.GetChild(0), monedasTotales.ToString(CultureInfo.InvariantCulture));

    public void nextLevelPulsado()
    {
        SceneManager.LoadScene("GameScene");
        AudioManager.instance?.menuClick_Play();
    }

    private static void SetText(Transform where, string value)
    {
        var text = where.GameObject.GetComponent<Text>() ?? where.GameObject.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = value;
    }

    private static void SetSprite(Transform where, Sprite? sprite)
    {
        var image = where.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }
}
