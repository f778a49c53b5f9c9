using System.Collections;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The network controller of the in-house network ("Nuestra"): once the mediation controller sets
/// it up, it asks the ad-configuration server for the campaigns that suit the device's country and
/// language and the app's categories, and keeps them with their creatives sorted by ad type.
/// The campaigns are shown as web pages in the in-app web view: a banner strip along the bottom of
/// the screen, and an interstitial over the screen below a top strip that holds its close button.
/// Campaigns are taken in turn; without any, the ad-page host's default pages show. This network
/// never passes a placement on: a waterfall that reaches it ends here.
/// </summary>
public class InNuestraController : InControladorRedParent
{
    public const string Red = "Nuestra";
    public const string RutaCampanyas = "/get_campanas_cliente";
    public const string Plataforma = "Android";
    public const string SinCategorias = "Sin categorías en la configuración de publicidad: no se piden campañas propias.";
    public const string ErrorCampanyas = "Error leyendo las campañas propias: ";

    /// <summary>The interstitial's web view, under the overlay's holder while it is shown.</summary>
    public WebView? webViewInter;
    /// <summary>The banner's web view: the bottom strip of the screen.</summary>
    public WebView? webViewBanner;
    /// <summary>For native and rewarded ads, which this network does not serve: never set.</summary>
    public WebView? webViewNativo, webViewIncentivado;
    /// <summary>The interstitial's close button: child 1 of the overlay (child 0), when the scene gives one.</summary>
    public GameObject? botonCerrar;
    public PubliController? iac;
    /// <summary>The campaigns; absent until an answer with at least one has been read.</summary>
    public List<InCampanya>? campanyas;
    /// <summary>Where the rotation over <see cref="campanyas"/> stands.</summary>
    public int indiceCampanya;

    private static readonly EngineSlot<bool> s_inicializado = new();
    public static bool inicializado { get => s_inicializado.Value; set => s_inicializado.Value = value; }


    protected override void Awake() => red = Red;

    // A controller that goes while its ad is up must not keep the back key from everyone.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Input.BackKeyOwner, this)) Input.BackKeyOwner = null;
    }

    protected override void Start()
    {
        if (!inicializado) DontDestroyOnLoad(GameObject);
        inicializado = true;
        botonCerrar = buscarBotonCerrar();
    }

    private GameObject? buscarBotonCerrar()
    {
        if (Transform.ChildCount == 0) return null;
        var overlay = Transform.GetChild(0);
        return overlay.ChildCount > 1 ? overlay.GetChild(1).GameObject : null;
    }

    public override void inicializar(PubliController publicontroller)
    {
        iac = publicontroller;
        StartCoroutine(solicitarCampanyas());
    }

    /// <summary>The campaign request: once per run, when the network is set up.</summary>
    public IEnumerator solicitarCampanyas()
    {
        var categorias = iac?.categories;
        if (categorias == null)
        {
            Log.Info(SinCategorias);
            yield break;
        }
        string servidor = GameSettings.Current.AdServer ?? "";
        if (servidor.Length == 0)
        {
            Log.Info(PubliController.SinServidor);
            yield break;
        }
        string url = DireccionCampanyas(servidor, PubliController.pais, PubliController.idioma, categorias);
        Log.Info("aaa: " + url);
        var peticion = WebRequest.Get(url);
        yield return peticion;
        // The body is read whatever the transport said: an error body fails in the reading.
        leerCampanyas(peticion.Text, peticion.IsNetworkError ? peticion.Error : null);
    }

    /// <summary>The request line: each category repeats the "categorias[]" key, in the configuration's order.</summary>
    public static string DireccionCampanyas(string servidor, string pais, string idioma, IEnumerable<string> categorias)
    {
        var url = new System.Text.StringBuilder(servidor.TrimEnd('/'))
            .Append(RutaCampanyas)
            .Append("?pais=").Append(QueryText.Encode(pais))
            .Append("&idioma=").Append(QueryText.Encode(idioma));
        foreach (string c in categorias) url.Append("&categorias[]=").Append(QueryText.Encode(c));
        return url.Append("&plataforma=").Append(Plataforma).Append("&user=admin").ToString();
    }

    /// <summary>
    /// Reads the server's answer. A malformed one (not an array of campaigns, a campaign without
    /// creatives) is logged and discarded whole: the campaigns stay as they were.
    /// </summary>
    public void leerCampanyas(string? cuerpo, string? errorDeRed = null)
    {
        try
        {
            campanyas = GetCampanyasFromJson(Json.Parse(cuerpo));
            Log.Info("Campañas propias: " + (campanyas?.Count ?? 0));
        }
        catch (Exception e)
        {
            Log.Error(ErrorCampanyas + e.Message + (errorDeRed != null ? " (" + errorDeRed + ")" : ""));
        }
    }

    /// <summary>The campaigns of a JSON array, in order; absent for an empty array. Throws on anything malformed.</summary>
    public static List<InCampanya>? GetCampanyasFromJson(JsonItem node)
    {
        if (!node.IsArray) throw new FormatException("la respuesta no es una lista de campañas");
        if (node.Count == 0) return null;
        var lista = new List<InCampanya>(node.Count);
        for (int i = 0; i < node.Count; i++)
        {
            var c = node[i];
            if (!c.IsObject) throw new FormatException($"la campaña {i} no es un objeto");
            string id = c.Get("_id", JsonItem.From("0")).AsString;
            int id_app = c.Get("id_app", JsonItem.From(-1)).AsInt;
            var recursos = c.TryGet("recursos", out var r) ? GetRecursosFromJson(r) : null;
            if (recursos == null) throw new FormatException($"la campaña \"{id}\" no tiene recursos");
            lista.Add(new InCampanya(id, id_app, recursos));
        }
        return lista;
    }

    /// <summary>The creatives of a JSON array, in order; absent for an empty array. Throws on anything malformed.</summary>
    public static List<InRecurso>? GetRecursosFromJson(JsonItem node)
    {
        if (!node.IsArray) throw new FormatException("\"recursos\" no es una lista");
        if (node.Count == 0) return null;
        var lista = new List<InRecurso>(node.Count);
        for (int i = 0; i < node.Count; i++)
        {
            var r = node[i];
            if (!r.IsObject) throw new FormatException($"el recurso {i} no es un objeto");
            lista.Add(new InRecurso(
                r.Get("id", JsonItem.From("")).AsString,
                r.Get("url", JsonItem.From("")).AsString,
                r.Get("tipo", JsonItem.From("")).AsString,
                r.Get("plataforma", JsonItem.From("")).AsString));
        }
        return lista;
    }

    // ---- showing: campaign pages in the web view ----

    /// <summary>The script run in every loaded ad page: the page sends its browser's user agent back to the app.</summary>
    public static readonly string ScriptUserAgent = WebViews.PageFunction + "('ua=' + navigator.userAgent)";

    /// <summary>The creative and campaign a banner falls back on when no campaign has a banner.</summary>
    public const string RutaBannerPorDefecto = "/publi/htmls/defaultBannerAndroid.html";
    public const string RutaInterPorDefecto = "/publi/htmls/defaultInterAndroid.html";
    public const string IdBannerPorDefecto = "bannerDefecto";
    public const string CampanyaBannerPorDefecto = "defecto";

    /// <summary>
    /// Picks a creative with the chooser, walking the campaigns from the shared rotation position:
    /// every campaign examined moves the position on by one, found or not, and a request gives up
    /// after one more campaign than there are. Gives the creative (or none) and the campaign
    /// examined last.
    /// </summary>
    public (InRecurso? recurso, InCampanya? campanya) elegirRecurso(Func<InCampanya, InRecurso?> elegir)
    {
        var lista = campanyas;
        if (lista == null || lista.Count == 0) return (null, null);
        int intentos = 0;
        while (true)
        {
            // The list is only ever read whole, but a position left past its end starts again at 0.
            if (indiceCampanya < 0 || indiceCampanya >= lista.Count) indiceCampanya = 0;
            var c = lista[indiceCampanya];
            var r = elegir(c);
            indiceCampanya++;
            if (indiceCampanya >= lista.Count) indiceCampanya = 0;
            if (r != null) return (r, c);
            intentos++;
            if (intentos > lista.Count) return (null, c);
        }
    }

    /// <summary>
    /// A page address with the ad-page query appended, its keys in their fixed order. The values go
    /// as they are: the loading writes spaces as "%20" and changes nothing else.
    /// </summary>
    public static string construirDireccion(string url, string idUbicacion, string idRecurso, string idCampanya, int appDestino)
    {
        url ??= "";
        var d = new System.Text.StringBuilder(url)
            .Append(url.ToLowerInvariant().Contains('?') ? "&" : "?").Append("enviar_eventos=true")
            .Append("&app_origen=").Append(Numero(InAnaliticaController.IDApp))
            .Append("&version_app=").Append(Numero(InAnaliticaController.Version))
            .Append("&app_destino=").Append(Numero(appDestino))
            .Append("&id_ubicacion=").Append(idUbicacion)
            .Append("&id_recurso=").Append(idRecurso)
            .Append("&id_campanya=").Append(idCampanya)
            .Append("&idioma=").Append(PubliController.idioma)
            .Append("&pais=").Append(PubliController.pais)
            .Append("&plataforma=").Append(Plataforma)
            .Append("&id_dispositivo=").Append(InAnaliticaController.id_telefono);
        return d.ToString();
    }

    private static string Numero(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The static ad-page host's address of a page; with no host set, the bare path, which is refused and logged.</summary>
    private static string PaginaDelServidor(string ruta) => (GameSettings.Current.AdPagesServer ?? "").TrimEnd('/') + ruta;

    private static string IdUbicacion(InUbicacion?[] ubicaciones, int i) =>
        i >= 0 && i < ubicaciones.Length ? ubicaciones[i]?.id ?? "" : "";

    public override void mostrarBanner(int indice)
    {
        var (recurso, campanya) = elegirRecurso(c => c.getBanner());
        // No banner anywhere: the host's default page, for the campaign examined last (-1 with none).
        bool porDefecto = recurso == null;
        recurso ??= new InRecurso(IdBannerPorDefecto, PaginaDelServidor(RutaBannerPorDefecto), InCampanya.TipoBanner, Plataforma);
        string idCampanya = porDefecto ? CampanyaBannerPorDefecto : campanya!.id;
        string direccion = construirDireccion(recurso.url, IdUbicacion(PubliController.ubicacionesBanners, indice),
            recurso.id, idCampanya, campanya?.id_app ?? -1);

        // An address that may not be opened shows nothing, and the banner before stays.
        if (!resolverDireccion(direccion, out string url, out string error))
        {
            CallOnError(error);
            return;
        }
        // The banner before stays loaded but switched off; it goes with its scene.
        if (webViewBanner != null && !webViewBanner.IsDestroyed) webViewBanner.GameObject.SetActive(false);
        var vista = crearVistaWeb("WebViewBanner");
        webViewBanner = vista;
        var margenes = MargenesBanner;
        vista.SetMargins(margenes.Left, margenes.Top, margenes.Right, margenes.Bottom);
        vista.Load(url);
        vista.Show();
    }

    /// <summary>The banner page's place: across the bottom 7 % of the screen.</summary>
    public static WebViewMargins MargenesBanner => new(0, (int)(Screen.Height * 0.93f), 0, 0);

    public override void ocultarBanner()
    {
        if (webViewBanner != null && !webViewBanner.IsDestroyed) webViewBanner.Hide();
    }

    public override void mostrarInterstitial(int indice)
    {
        string idUbicacion = IdUbicacion(PubliController.ubicacionesInters, indice);
        string direccion;
        if (campanyas == null || campanyas.Count == 0)
        {
            direccion = PaginaDelServidor(RutaInterPorDefecto)
                + "?enviar_eventos=true&app_origen=" + Numero(InAnaliticaController.IDApp)
                + "&version_app=" + Numero(InAnaliticaController.Version)
                + "&app_destino=-1&id_ubicacion=" + idUbicacion
                + "&id_recurso=interPorDefecto&id_campanya=CampanyaPorDefecto&idioma=" + PubliController.idioma
                + "&pais=" + PubliController.pais
                + "&plataforma=" + Plataforma
                + "&id_dispositivo=" + InAnaliticaController.id_telefono;
        }
        else
        {
            var (recurso, campanya) = elegirRecurso(c => c.getInter());
            // Campaigns without an interstitial: nothing shows, and the waterfall ends here.
            if (recurso == null) return;
            direccion = construirDireccion(recurso.url, idUbicacion, recurso.id, campanya!.id, campanya.id_app);
        }
        Log.Info("aaa: " + direccion);
        // An address that may not be opened shows nothing: no empty overlay over the game.
        if (!resolverDireccion(direccion, out string url, out string error))
        {
            CallOnError(error);
            return;
        }

        clickCerrarInter();
        var vista = crearVistaWeb("WebViewInter");
        webViewInter = vista;
        var t = vista.Transform;
        t.Position -= new System.Numerics.Vector3(0f, 0f, 1f);
        int franja = Screen.Height / 16;
        vista.SetMargins(0, franja, 0, 0);
        var boton = botonCerrar?.GetComponent<UiRect>();
        if (boton != null)
        {
            boton.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, franja);
            boton.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0f, franja);
        }
        vista.Load(url);

        var overlay = Overlay;
        if (overlay != null && overlay.ChildCount > 0) t.SetParent(overlay.GetChild(0));
        vista.Show();
        overlay?.GameObject.SetActive(true);
        // The back key closes this ad and nothing else: the screen below must not also go back.
        Input.BackKeyOwner = this;
    }

    /// <summary>Closes the interstitial, if one is shown. The close button, the back key and every new interstitial call it.</summary>
    public void clickCerrarInter()
    {
        if (webViewInter != null)
        {
            if (!webViewInter.IsDestroyed)
            {
                // Off at once, so its page leaves the screen now; the object goes at the frame's end.
                webViewInter.GameObject.SetActive(false);
                Destroy(webViewInter.GameObject);
            }
            webViewInter = null;
        }
        Overlay?.GameObject.SetActive(false);
        if (ReferenceEquals(Input.BackKeyOwner, this)) Input.BackKeyOwner = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.BackKeyDown(this)) clickCerrarInter();
    }

    private Transform? Overlay => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>
    /// A new object with a web view set up for an ad page: opaque, the browser's own user agent,
    /// every callback logged. An interstitial whose page fails before it ever loaded closes, so a
    /// page that cannot be shown (no browser, no network) never leaves an empty overlay over the game.
    /// </summary>
    private WebView crearVistaWeb(string nombre)
    {
        var vista = new GameObject(nombre).AddComponent<WebView>();
        bool cargada = false;
        vista.Init(new WebViewOptions
        {
            Transparent = false,
            UserAgent = "",
            MessageReceived = mensaje => Log.Info("aaa1: CallFromJS[" + mensaje + "]"),
            Failed = texto =>
            {
                CallOnError(texto);
                if (!cargada && vista == webViewInter) clickCerrarInter();
            },
            Loaded = texto =>
            {
                cargada = true;
                Log.Info("aaa4: CallOnLoaded[" + texto + "]");
                if (!vista.IsDestroyed) vista.EvaluateScript(ScriptUserAgent);
            },
        });
        return vista;
    }

    private static void CallOnError(string texto) => Log.Error("aaa:2 CallOnError[" + texto + "]");

    /// <summary>
    /// The address to open for an ad's address, or why there is none. One that begins with "http"
    /// is a web page (spaces as "%20"); any other names a page among the app's assets, copied into
    /// the data folder and opened from there with its query. The address comes from a server, so
    /// an asset page that would reach outside either folder (a "..", an absolute path, another
    /// scheme) is refused.
    /// </summary>
    public static bool resolverDireccion(string direccion, out string url, out string error)
    {
        direccion ??= "";
        string assets = GameSettings.Current.AssetPagesFolder;
        string datos = Path.Combine(Application.DataFolder, CarpetaPaginas);
        if (direccion.StartsWith("http", StringComparison.Ordinal))
            return WebAddress.TryResolve(direccion, assets, datos, out url, out error);
        // The ad-page query names no file: the page is copied by its path and opened with the query.
        int q = direccion.IndexOf('?');
        string ruta = q < 0 ? direccion : direccion[..q];
        string consulta = q < 0 ? "" : direccion[q..].Replace(" ", "%20");
        if (!WebAddress.TryPrepareAssetPage(ruta, assets, datos, out url, out error)) return false;
        url += consulta;
        return true;
    }

    /// <summary>Where asset pages are copied to, inside the data folder: never beside the player's stored files.</summary>
    public const string CarpetaPaginas = "pages";

    // ---- rewarded ads: not served by this network ----

    public override void cargarIncentivado(int indice) { }
    public override void onIncentivadoListo(int indice) { }
    public override bool isIncentivadoListo(int indice) => false;
    public override void mostrarIncentivado(int indice) { }
    public override void darRecompensa(int indice) { }
}
