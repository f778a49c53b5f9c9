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
    private static readonly EngineSlot<CanvasGameControl?> s_instance = new();
    public static CanvasGameControl? instance { get => s_instance.Value; set => s_instance.Value = value; }


    /// <summary>The level being played, set by the scene's builder: the panel's title and what it unlocks.</summary>
    public int nivel_actual = ProgressKeys.NivelDefault;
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

    // Star payments already stored with the level's outcome, which the panel's steps only show.
    private int _paymentsBanked;

    private Transform StarRow => PanelFinJuego.Transform.GetChild(LevelCanvasChildren.StarRow);
    private Transform CoinGroup => PanelFinJuego.Transform.GetChild(LevelCanvasChildren.CoinGroup);

    // "publicidad" 1 keeps the level from asking for its interstitials.
    private static bool AdsWanted => ProgressStore.GetInt(ProgressKeys.Publicidad, ProgressKeys.PublicidadDefault) != 1;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        monedasTotales = ProgressStore.GetInt(ProgressKeys.MonedasTotales, ProgressKeys.MonedasTotalesDefault);
        arrayOfIntsRecibido = ProgressStore.GetIntArray(ProgressKeys.EstrellasArray);
        // The record has one entry a level: anything past the last level is not carried on.
        if (arrayOfIntsRecibido.Length > ProgressKeys.EstrellasArrayLength) Array.Resize(ref arrayOfIntsRecibido, ProgressKeys.EstrellasArrayLength);
    }

    // A scene without the level's interface (training) must not reach the last level's panel.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (AdsWanted) RequestInterstitial();
        SetText(StarRow.GetChild(LevelCanvasChildren.LevelTitle), GameTexts.Format("LEVEL {0}", nivel_actual));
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
        float t = totalPoints / LevelRules.BarMaximum;
        for (int i = 0; i < LevelRules.StarSteps.Count; i++)
        {
            var marker = BarraPuntuacion.Transform.GetChild(LevelCanvasChildren.BarFirstMarker + i);
            SetText(marker, MathUtil.RoundToInt(t * LevelRules.StarSteps[i]).ToString(CultureInfo.InvariantCulture));
        }
    }

    public bool setPointsActual(float points)
    {
        puntos_actuales = points;
        if (points < LevelRules.StarSteps[0]) return true;
        LightMarker(0);
        if (points >= LevelRules.StarSteps[1])
        {
            LightMarker(1);
            if (points >= LevelRules.StarSteps[2])
            {
                LightMarker(2);
                if (SceneManager.ActiveSceneName == SceneNames.GameScene) BallTarget.share?.TheEnd();
            }
        }
        return true;
    }

    private void LightMarker(int index)
    {
        var marker = BarraPuntuacion.Transform.GetChild(LevelCanvasChildren.BarFirstMarker + index);
        if (marker.ChildCount > LevelCanvasChildren.MarkerStar) SetSprite(marker.GetChild(LevelCanvasChildren.MarkerStar), estrellaOn);
    }

    public int getNumStars() => LevelRules.StarsFor(puntos_actuales);

    public void setBallsActual(int balls) => bolas_restantes = balls;

    public void GameOver_Canvas()
    {
        if (mostrado) return;
        if (AdsWanted) RequestInterstitial();
        mostrado = true;
        int s = LevelRules.StarsFor(puntos_actuales);
        if (s == 0)
        {
            StarRow.GetChild(LevelCanvasChildren.NextButton).GameObject.SetActive(false);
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
                if (arrayOfIntsRecibido.Length <= index) Array.Resize(ref arrayOfIntsRecibido, Math.Max(index + 1, ProgressKeys.EstrellasArrayLength));
                if (arrayOfIntsRecibido[index] < s) arrayOfIntsRecibido[index] = s;
            }
        }
        PanelFinJuego.SetActive(true);
        int n = s >= 1 && nivel_actual < LevelRules.LevelCount ? nivel_actual + 1 : nivel_actual;
        // The level's outcome reaches the file in one replace, its coins included: closing the
        // window while the stars light one by one loses nothing. The star steps only show them.
        using (Prefs.Batch())
        {
            LevelProgress.SetNivel(n);
            ProgressStore.SetIntArray(ProgressKeys.EstrellasArray, arrayOfIntsRecibido);
            if (LevelProgress.NivelTotal < n) LevelProgress.SetNivelTotal(n);
            if (s > 0)
            {
                ProgressStore.SetInt(ProgressKeys.MonedasTotales, LevelProgress.AddCoins(monedasTotales, s * LevelRules.CoinsPerStar));
                _paymentsBanked = s;
            }
        }
    }

    public IEnumerator ShowStar1() => LightStarLater(0.5f, LevelCanvasChildren.Star1);
    public IEnumerator ShowStar2() => LightStarLater(1.0f, LevelCanvasChildren.Star2);
    public IEnumerator ShowStar3() => LightStarLater(1.5f, LevelCanvasChildren.Star3);

    private IEnumerator LightStarLater(float wait, int child)
    {
        yield return new WaitForSeconds(wait);
        SetSprite(StarRow.GetChild(child), estrellaOn);
        add100Coins();
    }

    public void add100Coins()
    {
        AudioManager.instance?.Copas_Play();
        var payment = CoinGroup.GetChild(LevelCanvasChildren.Balance).GetChild(LevelCanvasChildren.Payment);
        SetText(payment, "+" + LevelRules.CoinsPerStar.ToString(CultureInfo.InvariantCulture));
        var animator = payment.GameObject.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Speed = 2f;
            animator.Play(AnimatorStates.AnimatedPoints);
        }
        monedasTotales = LevelProgress.AddCoins(monedasTotales, LevelRules.CoinsPerStar);
        // A star the panel lights was paid with the level's outcome; any other payment is stored now.
        if (_paymentsBanked > 0) _paymentsBanked--;
        else ProgressStore.SetInt(ProgressKeys.MonedasTotales, monedasTotales);
        ShowCoins();
    }

    private void ShowCoins() => SetText(CoinGroup.GetChild(LevelCanvasChildren.Balance), monedasTotales.ToString(CultureInfo.InvariantCulture));

    public void nextLevelPulsado()
    {
        SceneManager.LoadScene(SceneNames.GameScene);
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
