using System.Collections;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The network controller of the in-house network ("Nuestra"): once the mediation controller sets
/// it up, it asks the ad-configuration server for the campaigns that suit the device's country and
/// language and the app's categories, and keeps them with their creatives sorted by ad type.
/// The campaigns are shown as web pages in the in-app web view; until that view exists here, every
/// banner and interstitial asked of this network is passed on to the placement's next network.
/// </summary>
public class InNuestraController : InControladorRedParent
{
    public const string Red = "Nuestra";
    public const string RutaCampanyas = "/get_campanas_cliente";
    public const string Plataforma = "Android";
    public const string SinCategorias = "Sin categorías en la configuración de publicidad: no se piden campañas propias.";
    public const string ErrorCampanyas = "Error leyendo las campañas propias: ";

    /// <summary>The interstitial's close button: child 1 of the overlay (child 0), when the scene gives one.</summary>
    public GameObject? botonCerrar;
    public PubliController? iac;
    /// <summary>The campaigns; absent until an answer with at least one has been read.</summary>
    public List<InCampanya>? campanyas;
    /// <summary>Where the rotation over <see cref="campanyas"/> stands.</summary>
    public int indiceCampanya;

    public static bool inicializado;

    static InNuestraController() => StaticState.OnReset(() => inicializado = false);

    protected override void Awake() => red = Red;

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

    // ---- showing: the web view is still to come, so this network cannot fill and passes placements on ----

    public override void mostrarBanner(int indice)
    {
        Log.Info("aaa: Nuestra sin vista web: el banner " + indice + " pasa a la siguiente red");
        iac?.cargarSiguienteBanner(indice);
    }

    public override void ocultarBanner() { }

    public override void mostrarInterstitial(int indice)
    {
        Log.Info("aaa: Nuestra sin vista web: el inter " + indice + " pasa a la siguiente red");
        PubliController.cargarSiguienteInter(indice);
    }

    // ---- rewarded ads: not served by this network ----

    public override void cargarIncentivado(int indice) { }
    public override void onIncentivadoListo(int indice) { }
    public override bool isIncentivadoListo(int indice) => false;
    public override void mostrarIncentivado(int indice) { }
    public override void darRecompensa(int indice) { }
}
