using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The network controller of the mobile ad network. Interstitials are loaded ahead of time: one at
/// initialisation and a fresh one after every show attempt; one that is not ready passes the
/// placement on at once. A banner that fails to load passes the last banner placement asked for on.
/// The network's events arrive on a worker thread; every handler runs on the main thread.
/// </summary>
public class InAdmobController : InControladorRedParent
{
    public PubliController? iac;
    public string AdmobAppID = "ca-pub-00000000000";
    public string AdmobBanner = "ca-app-pub-3940256099942544/6300978111";
    public string AdmobInter = "ca-app-pub-3940256099942544/1033173712";
    public string AdmobIncentivado = "ca-app-pub-3940256099942544/8691691433";
    public string AdmobNativo = "ca-app-pub-3940256099942544/2247696110";
    public BannerView? bannerView;

    private static readonly EngineSlot<InterstitialAd?> s_interstitial = new();
    public static InterstitialAd? interstitial { get => s_interstitial.Value; set => s_interstitial.Value = value; }
    private static readonly EngineSlot<bool> s_inicializado = new();
    public static bool inicializado { get => s_inicializado.Value; set => s_inicializado.Value = value; }
    private static readonly EngineSlot<int> s_ultimoIndiceBanner = new();
    public static int ultimoIndiceBanner { get => s_ultimoIndiceBanner.Value; set => s_ultimoIndiceBanner.Value = value; }

    private MainThreadDispatcher? _principal;


    protected override void Awake() => red = "Admob";

    protected override void Start()
    {
        if (!inicializado) DontDestroyOnLoad(GameObject);
        inicializado = true;
    }

    public override void inicializar(PubliController publicontroller)
    {
        iac = publicontroller;
        _principal = Engine.Current?.Dispatcher;
        MobileAds.Initialize(AdmobAppID);
        RequestInterstitial();
    }

    public void RequestInterstitial()
    {
        var nuevo = new InterstitialAd(AdmobInter);
        interstitial = nuevo;
        // Subscribed before the load, so an answer that comes at once is not missed.
        nuevo.Loaded += InterHandleOnAdLoaded;
        nuevo.FailedToLoad += InterHandleOnAdFailedToLoad;
        nuevo.Opening += InterHandleOnAdOpened;
        nuevo.Closed += InterHandleOnAdClosed;
        nuevo.LeavingApplication += InterHandleOnAdLeavingApplication;
        nuevo.Load(AdRequest.CreateDefault());
    }

    public override void mostrarInterstitial(int i)
    {
        var actual = interstitial;
        if (actual != null && actual.IsLoaded) actual.Show();
        else PubliController.cargarSiguienteInter(i);
        RequestInterstitial();
    }

    public override void mostrarBanner(int i)
    {
        ultimoIndiceBanner = i;
        // A banner shown before stays until the next ocultarBanner: scene loads hide banners first.
        var banner = new BannerView(AdmobBanner, AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        banner.Loaded += HandleOnAdLoadedBanner;
        banner.FailedToLoad += HandleOnAdFailedToLoadBanner;
        banner.Opening += HandleOnAdOpenedBanner;
        banner.Closed += HandleOnAdClosedBanner;
        banner.LeavingApplication += HandleOnAdLeavingApplicationBanner;
        banner.Load(AdRequest.CreateDefault());
    }

    public override void ocultarBanner()
    {
        if (bannerView == null) return;
        try { bannerView.Destroy(); }
        catch (Exception) { /* a view destroyed before refuses again: nothing to hide */ }
    }

    // ---- the network's events, handed to the main thread ----

    private void EnPrincipal(Action accion)
    {
        var principal = _principal ?? Engine.Current?.Dispatcher;
        principal?.Post(accion);
    }

    public void InterHandleOnAdLoaded(object? sender, EventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Inter Admob-> HandleAdLoaded event received"));

    public void InterHandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Inter Admob-> HandleFailedToReceiveAd event received with message: " + args.Message));

    public void InterHandleOnAdOpened(object? sender, EventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Inter Admob-> HandleAdOpened event received"));

    public void InterHandleOnAdClosed(object? sender, EventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Inter Admob-> HandleAdClosed event received"));

    public void InterHandleOnAdLeavingApplication(object? sender, EventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Inter Admob-> HandleAdLeavingApplication event received"));

    public void HandleOnAdLoadedBanner(object? sender, EventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Banner Admob-> HandleOnAdLoadedBanner event received"));

    public void HandleOnAdFailedToLoadBanner(object? sender, AdFailedEventArgs args) =>
        EnPrincipal(() =>
        {
            Log.Info("aaa: Banner Admob-> HandleOnAdFailedToLoadBanner event received");
            iac?.cargarSiguienteBanner(ultimoIndiceBanner);
        });

    public void HandleOnAdOpenedBanner(object? sender, EventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Banner Admob-> HandleOnAdOpenedBanner event received"));

    public void HandleOnAdClosedBanner(object? sender, EventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Banner Admob-> HandleOnAdClosedBanner event received"));

    public void HandleOnAdLeavingApplicationBanner(object? sender, EventArgs args) =>
        EnPrincipal(() => Log.Info("aaa: Banner Admob-> HandleOnAdLeavingApplicationBanner event received"));

    // ---- rewarded ads: not served by this network ----

    public override void cargarIncentivado(int indice) { }
    public override void onIncentivadoListo(int indice) { }
    public override bool isIncentivadoListo(int indice) => false;
    public override void mostrarIncentivado(int indice) { }
    public override void darRecompensa(int indice) { }

    // ---- stand-ins for the network inside the editor: child 0 is a mock banner, child 1 a mock interstitial ----

    public void mostrarBannerEditorTests() => ActivarHijo(0, true);
    public void ocultarBannerEditorTests() => ActivarHijo(0, false);
    public void mostrarInterstitialEditorTests() => ActivarHijo(1, true);
    public void cerrarInterEditorTests() => ActivarHijo(1, false);

    private void ActivarHijo(int indice, bool activo)
    {
        if (indice < Transform.ChildCount) Transform.GetChild(indice).GameObject.SetActive(activo);
    }
}
