using System.Collections;
using System.Globalization;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The ad-mediation controller. The first instance survives every scene: it starts on built-in
/// placements, reads the device's country and language, asks the configuration server for the
/// app's placements, lays them over the defaults and then sets up the network controllers. Banners
/// and interstitials are asked for per placement; each runs a waterfall over the placement's
/// networks until one fills. Every failure is logged; none reaches the player.
/// </summary>
public class PubliController : Component
{
    public const string RutaConfiguracion = "/get_app_cliente";
    public const string SinServidor = "Sin servidor de configuración de publicidad: quedan los valores por defecto y no hay redes.";

    // ---- settings of the object ----
    public int idApp = 0;
    public string versionApp = "1";
    public List<string> ordenPorDefectoBanners = new() { "Admob-Nuestra" };
    public List<string> ordenPorDefectoInters = new() { "Admob-Nuestra" };
    public List<string> ordenPorDefectoIncentivados = new() { "Admob-Nuestra" };
    public List<string> ordenPorDefectoNativos = new() { "Admob-Nuestra" };
    public string escenasConBanners = "Main,Scene2";
    public string escenasSinInters = "Splash,Juego";
    public List<GameObject?> controladoresRedes = new();

    // ---- state of the instance ----
    public List<List<string>?> ordenBanners = new();
    public List<List<string>?> ordenInters = new();
    public List<List<string>?> ordenIncentivados = new();
    public List<List<string>?> ordenNativos = new();
    public List<int>? tiempos_entre_inters;
    public List<string>? categories;

    // ---- state of the run ----
    private static readonly EngineSlot<PubliController?> s_publiController = new();
    public static PubliController? publiController { get => s_publiController.Value; set => s_publiController.Value = value; }
    private static readonly EngineSlot<bool> s_inicializado = new();
    public static bool inicializado { get => s_inicializado.Value; set => s_inicializado.Value = value; }
    private static readonly EngineSlot<int> s_tiempoEntreInterstitials = new(() => 60);
    public static int tiempoEntreInterstitials { get => s_tiempoEntreInterstitials.Value; set => s_tiempoEntreInterstitials.Value = value; }
    private static readonly EngineSlot<int> s_tiempo_ultimo_inter = new();
    public static int tiempo_ultimo_inter { get => s_tiempo_ultimo_inter.Value; set => s_tiempo_ultimo_inter.Value = value; }
    private static readonly EngineSlot<string> s_pais = new(() => "00");
    public static string pais { get => s_pais.Value; set => s_pais.Value = value; }
    private static readonly EngineSlot<string> s_idioma = new(() => "00");
    public static string idioma { get => s_idioma.Value; set => s_idioma.Value = value; }
    private static readonly EngineSlot<int[]> s_indicesCascadaBanner = new(() => []);
    public static int[] indicesCascadaBanner { get => s_indicesCascadaBanner.Value; set => s_indicesCascadaBanner.Value = value; }
    private static readonly EngineSlot<int[]> s_indicesCascadaInter = new(() => []);
    public static int[] indicesCascadaInter { get => s_indicesCascadaInter.Value; set => s_indicesCascadaInter.Value = value; }
    private static readonly EngineSlot<int[]> s_indicesCascadaIncentivados = new(() => []);
    public static int[] indicesCascadaIncentivados { get => s_indicesCascadaIncentivados.Value; set => s_indicesCascadaIncentivados.Value = value; }
    private static readonly EngineSlot<int[]> s_indicesCascadanativos = new(() => []);
    public static int[] indicesCascadanativos { get => s_indicesCascadanativos.Value; set => s_indicesCascadanativos.Value = value; }
    private static readonly EngineSlot<InUbicacion?[]> s_ubicacionesBanners = new(() => []);
    public static InUbicacion?[] ubicacionesBanners { get => s_ubicacionesBanners.Value; set => s_ubicacionesBanners.Value = value; }
    private static readonly EngineSlot<InUbicacion?[]> s_ubicacionesInters = new(() => []);
    public static InUbicacion?[] ubicacionesInters { get => s_ubicacionesInters.Value; set => s_ubicacionesInters.Value = value; }
    private static readonly EngineSlot<InUbicacion?[]> s_ubicacionesIncentivados = new(() => []);
    public static InUbicacion?[] ubicacionesIncentivados { get => s_ubicacionesIncentivados.Value; set => s_ubicacionesIncentivados.Value = value; }
    private static readonly EngineSlot<InUbicacion?[]> s_ubicacionesNativos = new(() => []);
    public static InUbicacion?[] ubicacionesNativos { get => s_ubicacionesNativos.Value; set => s_ubicacionesNativos.Value = value; }
    private static readonly EngineSlot<InControladorRedParent?[]?> s_manejadoresRedes = new();
    public static InControladorRedParent?[]? manejadoresRedes { get => s_manejadoresRedes.Value; set => s_manejadoresRedes.Value = value; }

    /// <summary>The wall clock the interval between interstitials is measured on (tests set their own).</summary>
    private static readonly EngineSlot<TimeProvider> s_Reloj = new(() => TimeProvider.System);
    internal static TimeProvider Reloj { get => s_Reloj.Value; set => s_Reloj.Value = value; }

    protected override void Awake()
    {
        if (publiController == null || publiController.IsDestroyed) publiController = this;
    }

    protected override void Start()
    {
        // A copy in a scene loaded later stays passive and goes with its scene.
        if (inicializado) return;
        inicializado = true;
        DontDestroyOnLoad(GameObject);
        rellenarPorDefecto();
        StartCoroutine(leerDatosApp());
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    // ---- defaults ----

    private void rellenarPorDefecto()
    {
        indicesCascadaBanner = new int[ordenPorDefectoBanners.Count];
        indicesCascadaInter = new int[ordenPorDefectoInters.Count];
        indicesCascadaIncentivados = new int[ordenPorDefectoIncentivados.Count];
        indicesCascadanativos = new int[ordenPorDefectoNativos.Count];
        ubicacionesBanners = new InUbicacion?[ordenPorDefectoBanners.Count];
        ubicacionesInters = new InUbicacion?[ordenPorDefectoInters.Count];
        ubicacionesIncentivados = new InUbicacion?[ordenPorDefectoIncentivados.Count];
        ubicacionesNativos = new InUbicacion?[ordenPorDefectoNativos.Count];

        pais = getPaisAndroid();
        idioma = getIdiomaAndroid();
        Log.Info("aaa: " + pais + " - " + idioma);

        rellenarTipo(ordenPorDefectoBanners, ordenBanners, ubicacionesBanners, "PorDefecto-Banner-728x90px-", "Banner", 728, 90, "Banner");
        rellenarTipo(ordenPorDefectoInters, ordenInters, ubicacionesInters, "PorDefecto-Interstitial-720x1080px-", "Interstitial", 720, 1080, "Interstitial");
        rellenarTipo(ordenPorDefectoIncentivados, ordenIncentivados, ubicacionesIncentivados, "PorDefecto-Incentivado-720x1080px-", "Incentivado", 720, 1080, "Incentivados");
        rellenarTipo(ordenPorDefectoNativos, ordenNativos, ubicacionesNativos, "PorDefecto-Nativo-720x720px-", "Nativo", 720, 720, "Nativos");
    }

    private static void rellenarTipo(List<string> porDefecto, List<List<string>?> ordenes, InUbicacion?[] ubicaciones,
        string prefijo, string tipo, int width, int heigth, string descripcion)
    {
        ordenes.Clear();
        for (int i = 0; i < porDefecto.Count; i++)
        {
            var orden = dividirRedes(porDefecto[i] ?? "");
            ordenes.Add(orden);
            ubicaciones[i] = new InUbicacion(prefijo + (i + 1).ToString(CultureInfo.InvariantCulture), tipo, width, heigth, orden, descripcion, false);
        }
    }

    /// <summary>"Admob-Nuestra" gives Admob then Nuestra; empty pieces stay as empty names.</summary>
    public static List<string> dividirRedes(string redesRaw) => new((redesRaw ?? "").Split('-'));

    // ---- country and language ----

    /// <summary>The two-letter country of the interface locale, upper-case; "00" when there is none.</summary>
    public static string getPaisAndroid()
    {
        string pais;
        try
        {
            pais = DeviceBridge.CurrentActivity.GetResources().GetConfiguration().Locale.GetCountry();
        }
        catch (Exception e)
        {
            Log.Info("aaa: 1654781" + e.Message);
            pais = "00";
        }
        return DosLetras(pais).ToUpper(CultureInfo.CurrentCulture);
    }

    /// <summary>The first two letters of the interface language's own name, lower-case; "00" when there is none.</summary>
    public static string getIdiomaAndroid()
    {
        string idioma;
        try
        {
            idioma = DeviceBridge.CurrentActivity.GetResources().GetConfiguration().Locale.GetDisplayLanguage();
        }
        catch (Exception e)
        {
            Log.Info("aaa: 1654782" + e.Message);
            idioma = "00";
        }
        return DosLetras(idioma).ToLower(CultureInfo.CurrentCulture);
    }

    private static string DosLetras(string? valor)
    {
        valor ??= "";
        if (valor.Length > 2) return valor[..2];
        return valor.Length < 2 ? "00" : valor;
    }

    // ---- the configuration ----

    /// <summary>Asks the configuration server for the app's placements and applies the answer.</summary>
    public IEnumerator leerDatosApp()
    {
        string servidor = GameSettings.Current.AdServer ?? "";
        if (servidor.Length == 0)
        {
            // A build without a server (headless runs, tests) stays on the defaults without asking.
            Log.Info(SinServidor);
            yield break;
        }
        string url = servidor.TrimEnd('/') + RutaConfiguracion
            + "?id=" + idApp.ToString(CultureInfo.InvariantCulture)
            + "&version=" + QueryText.Encode(versionApp)
            + "&user=admin";
        var peticion = WebRequest.Get(url);
        yield return peticion;
        // The body is read whatever the transport said: an error body fails in the reading.
        aplicarDatosApp(peticion.Text);
    }

    /// <summary>
    /// Reads the server's answer over the defaults and sets up the networks. A malformed answer is
    /// logged and stops the reading where it is: what was set before stays, and no network is set up.
    /// </summary>
    public void aplicarDatosApp(string? cuerpo)
    {
        try
        {
            leerDocumento(cuerpo);
        }
        catch (Exception e)
        {
            Log.Error("Error leyendo la configuración de publicidad: " + e.Message);
            return;
        }
        inicializarControladoresRedes();
    }

    private void leerDocumento(string? cuerpo)
    {
        // The server wraps the document in "[" and "]".
        if (cuerpo == null || cuerpo.Length < 2) throw new FormatException("la respuesta está vacía");
        var documento = Json.Parse(cuerpo[1..^1]);
        if (!documento.IsObject) throw new FormatException("la respuesta no es un objeto JSON");

        tiempoEntreInterstitials = documento.Get("tiempo_entre_inter", JsonItem.From(60)).AsInt;
        tiempos_entre_inters = GetIntArray(Requerido(documento, "tiempo_entre_inters"));
        categories = GetStringArray(Requerido(documento, "categories"));
        var ubicaciones = GetUbicacionesFromJson(Requerido(documento, "ubicaciones"))
            ?? throw new FormatException("\"ubicaciones\" está vacío");

        asignarOrdenRedesEnUbicaciones(ubicaciones);
        foreach (var p in ubicaciones)
        {
            int k = p.getIndiceUbicacion();
            var destino = UbicacionesDeTipo(p.tipo);
            if (destino == null) continue;
            if (k < 0 || k >= destino.Length) throw FueraDeRango(p, k, destino.Length);
            destino[k] = p;
        }
    }

    private static JsonItem Requerido(JsonItem nodo, string clave) =>
        nodo.TryGet(clave, out var valor) ? valor : throw new FormatException("falta \"" + clave + "\"");

    private static FormatException FueraDeRango(InUbicacion p, int k, int n) =>
        new($"la ubicación \"{p.id}\" de tipo {p.tipo} tiene el índice {k}, fuera de 0 a {n - 1}");

    /// <summary>The placements of a JSON array, in order; absent for an empty array.</summary>
    public static List<InUbicacion>? GetUbicacionesFromJson(JsonItem node)
    {
        if (node.Count == 0) return null;
        var lista = new List<InUbicacion>(node.Count);
        foreach (var u in node.Children)
        {
            string id = u.Get("id_ubicacion", JsonItem.From("")).AsString;
            string tipo = u.Get("nombre_ubicacion", JsonItem.From("")).AsString;
            var (width, heigth) = LeerResolucion(u.Get("resolucion_ubicacion", JsonItem.From("0x0px")).AsString);
            var orden = GetStringArray(Requerido(u, "orden_redes"));
            string descripcion = u.Get("descripcion", JsonItem.From("")).AsString;
            bool ignorarTiempos = u.Get("ignorarTiempos", JsonItem.From(false)).AsBool;
            lista.Add(new InUbicacion(id, tipo, width, heigth, orden, descripcion, ignorarTiempos));
        }
        return lista;
    }

    // "320 x 50 px" gives 320 by 50: every "px" and space goes, then the two pieces either side of "x".
    private static (int width, int height) LeerResolucion(string texto)
    {
        string[] piezas = texto.Replace("px", "").Replace(" ", "").Split('x');
        if (piezas.Length >= 2
            && int.TryParse(piezas[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(piezas[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h))
            return (w, h);
        throw new FormatException("\"resolucion_ubicacion\" no da dos números: \"" + texto + "\"");
    }

    /// <summary>An array's elements as text; absent when empty or when its one element is "".</summary>
    public static List<string>? GetStringArray(JsonItem node)
    {
        if (node.Count == 0 || (node.Count == 1 && node[0].AsString == "")) return null;
        return node.Children.Select(e => e.AsString).ToList();
    }

    /// <summary>An array's elements as integers; absent when empty or when its one element is 0.</summary>
    public static List<int>? GetIntArray(JsonItem node)
    {
        if (node.Count == 0 || (node.Count == 1 && node[0].AsInt == 0)) return null;
        return node.Children.Select(e => e.AsInt).ToList();
    }

    /// <summary>Each placement's network order becomes its type's order at its index; other types are passed over.</summary>
    public void asignarOrdenRedesEnUbicaciones(List<InUbicacion> ubicaciones)
    {
        foreach (var p in ubicaciones)
        {
            int k = p.getIndiceUbicacion();
            var ordenes = OrdenesDeTipo(p.tipo);
            if (ordenes == null) continue;
            if (k < 0 || k >= ordenes.Count) throw FueraDeRango(p, k, ordenes.Count);
            ordenes[k] = p.orden;
        }
    }

    private List<List<string>?>? OrdenesDeTipo(string? tipo) =>
        EsTipo(tipo, "banner") ? ordenBanners
        : EsTipo(tipo, "interstitial") ? ordenInters
        : EsTipo(tipo, "incentivado") ? ordenIncentivados
        : EsTipo(tipo, "nativo") ? ordenNativos
        : null;

    private static InUbicacion?[]? UbicacionesDeTipo(string? tipo) =>
        EsTipo(tipo, "banner") ? ubicacionesBanners
        : EsTipo(tipo, "interstitial") ? ubicacionesInters
        : EsTipo(tipo, "incentivado") ? ubicacionesIncentivados
        : EsTipo(tipo, "nativo") ? ubicacionesNativos
        : null;

    private static bool EsTipo(string? tipo, string nombre) => string.Equals(tipo, nombre, StringComparison.OrdinalIgnoreCase);

    /// <summary>Finds each listed object's network controller and initialises it; a failure skips that one.</summary>
    public void inicializarControladoresRedes()
    {
        var manejadores = new InControladorRedParent?[controladoresRedes.Count];
        manejadoresRedes = manejadores;
        for (int i = 0; i < manejadores.Length; i++)
        {
            try
            {
                var objeto = controladoresRedes[i];
                if (objeto == null || objeto.IsDestroyed) throw new InvalidOperationException("no hay objeto en la posición " + i);
                var controlador = objeto.GetComponent<InControladorRedParent>()
                    ?? throw new InvalidOperationException("el objeto \"" + objeto.Name + "\" no tiene controlador de red");
                manejadores[i] = controlador;
                controlador.inicializar(this);
            }
            catch (Exception e)
            {
                Log.Error("Error en Controladores Redes, no se puede cargar el InControladorRed. " + e.Message);
            }
        }
    }

    // ---- when to ask for ads, and the waterfall ----

    /// <summary>After every scene load but the first: banners go, and the scene's banner and interstitial are asked for.</summary>
    public void OnSceneLoaded(string escena)
    {
        var manejadores = manejadoresRedes;
        if (manejadores == null) return;
        foreach (var controlador in manejadores)
        {
            if (controlador == null) continue;
            try { controlador.ocultarBanner(); }
            catch (Exception e) { Log.Error("Error ocultando el banner de " + controlador.getRed() + ": " + e.Message); }
        }
        escena ??= "";
        // A plain substring test on the whole setting text.
        if ((escenasConBanners ?? "").Contains(escena, StringComparison.Ordinal)) cargarBanner(0);
        if (!(escenasSinInters ?? "").Contains(escena, StringComparison.Ordinal)) cargarInter(0);
    }

    public void cargarBanner(int i)
    {
        Log.Info("aaa11: Cargando Banner " + i);
        if (i < 0 || i >= indicesCascadaBanner.Length)
        {
            Log.Error("El banner " + i + " que estás intentando cargar no existe.");
            return;
        }
        indicesCascadaBanner[i] = 0;
        cargarSiguienteBanner(i);
    }

    /// <summary>Starts the interstitial waterfall of the placement, unless the last one began too recently.</summary>
    public static void cargarInter(int i)
    {
        Log.Info("aaa11: Cargando Inter " + i);
        if (i < 0 || i >= indicesCascadaInter.Length || i >= ubicacionesInters.Length)
        {
            Log.Error("El inter " + i + " que estás intentando cargar no existe.");
            return;
        }
        // A replay being watched is there to be seen: nothing covers it, and the player's own pace of interstitials is left as it was.
        if (ReplayWatch.Watching)
        {
            Log.Info("aaa11: no inter while a replay is watched");
            return;
        }
        indicesCascadaInter[i] = 0;
        int now = Time_now();
        bool ignorarTiempos = ubicacionesInters[i]?.ignorarTiempos ?? false;
        if ((long)now - tiempo_ultimo_inter <= tiempoEntreInterstitials && !ignorarTiempos) return;
        tiempo_ultimo_inter = now;
        cargarSiguienteInter(i);
    }

    public void cargarSiguienteBanner(int indice_banner) =>
        SiguienteEnCascada(indice_banner, ordenBanners, indicesCascadaBanner, "banner", "Banner", (red, i) => red.mostrarBanner(i));

    public static void cargarSiguienteInter(int indice_inter) =>
        SiguienteEnCascada(indice_inter, publiController?.ordenInters, indicesCascadaInter, "inter", "Inter", (red, i) => red.mostrarInterstitial(i));

    // One step down a placement's waterfall: the next network in its order is asked to show it.
    private static void SiguienteEnCascada(int i, List<List<string>?>? ordenes, int[] cascada, string tipo, string Tipo,
        Action<InControladorRedParent, int> mostrar)
    {
        if (ordenes == null || i < 0 || i >= ordenes.Count || i >= cascada.Length)
        {
            Log.Error("El " + tipo + " " + i + " que estás intentando cargar no existe.");
            return;
        }
        int k = cascada[i]++;
        var orden = ordenes[i];
        if (orden == null || k >= orden.Count)
        {
            Log.Info("La cascada ha terminado sin poder cargar ningún " + tipo);
            return;
        }
        string nombre = orden[k];
        var controlador = getControladorRed(nombre);
        if (controlador == null)
        {
            Log.Error("No hay controlador para la red " + nombre);
            return;
        }
        Log.Info("aaa11: Lanzando " + Tipo + " " + controlador.getRed());
        try { mostrar(controlador, i); }
        catch (Exception e) { Log.Error("Error en la red " + controlador.getRed() + " mostrando el " + tipo + " " + i + ": " + e.Message); }
    }

    /// <summary>The network controller whose name matches, without regard to case; none when there is no such network.</summary>
    public static InControladorRedParent? getControladorRed(string red)
    {
        string buscado = (red ?? "").ToLowerInvariant();
        var manejadores = manejadoresRedes;
        if (manejadores != null)
        {
            foreach (var controlador in manejadores)
                if (controlador != null && !controlador.IsDestroyed && (controlador.getRed() ?? "").ToLowerInvariant() == buscado)
                    return controlador;
        }
        Log.Error("No hay ningún manejador de red para " + red);
        return null;
    }

    /// <summary>Unix time in whole seconds.</summary>
    public static int Time_now()
    {
        int now = (int)Reloj.GetUtcNow().ToUnixTimeSeconds();
        Log.Info("aaa Tiempo desde ultimo inter: " + ((long)now - tiempo_ultimo_inter));
        return now;
    }

    /// <summary>For a "more apps" button of a scene.</summary>
    public void ClickMoreApps(int i) => cargarInter(i);
}
