using System.Collections;
using System.Globalization;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Registers the installation with the analytics server: every time one of these objects starts,
/// until the server has once answered "recibido", it sends one request with the app's number and
/// version, its name, the platform, the device's country and language and its device id. The
/// confirmation is kept under "registrada" and later starts send nothing. The device data are read
/// once per run; the in-house ad pages carry them too.
/// </summary>
public class InAnaliticaController : Component
{
    public const string RutaRegistro = "/analytic-recieve";
    public const string Recibido = "recibido";
    public const string SinServidor = "Sin servidor de analítica: la instalación no se registra.";
    public const string ErrorDatos = "aaa10: no se pueden leer los datos del dispositivo, la instalación no se registra en este arranque: ";

    // ---- settings of the object ----
    /// <summary>The app's number at the analytics server.</summary>
    public int AppID = 0;
    /// <summary>The app's version code.</summary>
    public int VersionCode = 1;

    // ---- state of the run ----
    private static readonly EngineSlot<int> s_IDApp = new(() => 0);
    public static int IDApp { get => s_IDApp.Value; set => s_IDApp.Value = value; }
    private static readonly EngineSlot<int> s_Version = new(() => 1);
    public static int Version { get => s_Version.Value; set => s_Version.Value = value; }
    private static readonly EngineSlot<string> s_app_name = new(() => "");
    public static string app_name { get => s_app_name.Value; set => s_app_name.Value = value; }
    private static readonly EngineSlot<string> s_plataforma = new(() => "-");
    public static string plataforma { get => s_plataforma.Value; set => s_plataforma.Value = value; }
    private static readonly EngineSlot<string> s_pais = new(() => "00");
    public static string pais { get => s_pais.Value; set => s_pais.Value = value; }
    private static readonly EngineSlot<string> s_idioma = new(() => "00");
    public static string idioma { get => s_idioma.Value; set => s_idioma.Value = value; }
    private static readonly EngineSlot<string> s_id_telefono = new(() => "");
    public static string id_telefono { get => s_id_telefono.Value; set => s_id_telefono.Value = value; }
    private static readonly EngineSlot<bool> s_inicializada = new();
    public static bool inicializada { get => s_inicializada.Value; set => s_inicializada.Value = value; }


    protected override void Start()
    {
        if (!inicializada) inicializarDatos();
        // Without the device's data nothing is sent: a registration without its device id would count wrongly.
        if (!inicializada) return;
        if (!Prefs.HasKey(ProgressKeys.Registrada) || Prefs.GetInt(ProgressKeys.Registrada) <= 0)
            StartCoroutine(nuevaInstalacion());
    }

    /// <summary>Fills the run's device data; a call the device refuses is logged and leaves them unfilled, to be tried at the next start.</summary>
    public void inicializarDatos()
    {
        IDApp = AppID;
        Version = VersionCode;
        try
        {
            var resolver = DeviceBridge.CurrentActivity.GetContentResolver();
            id_telefono = DeviceBridge.GetSecureString(resolver, DeviceBridge.AndroidIdSetting) ?? "";
            Log.Info("aaa10: ID Teléfono->" + id_telefono);
            app_name = Application.ProductName.Replace(" ", "");
            plataforma = "Android";
            pais = "00";
            idioma = "00";
            var locale = DeviceBridge.GetDefaultLocale();
            // As the device gives them: the country may be empty or a three-digit region.
            pais = locale.GetCountry();
            idioma = locale.GetLanguage();
            inicializada = true;
        }
        catch (Exception e)
        {
            Log.Error(ErrorDatos + e.Message);
        }
    }

    /// <summary>The registration request. Its answer is read even when this object's scene has gone by then.</summary>
    public IEnumerator nuevaInstalacion()
    {
        string servidor = GameSettings.Current.AnalyticsServer ?? "";
        if (servidor.Length == 0)
        {
            Log.Info(SinServidor);
            yield break;
        }
        string url = DireccionRegistro(servidor, AppID, app_name, plataforma, pais, idioma, id_telefono, VersionCode);
        Log.Info("aaa: url: " + url);
        var peticion = WebRequest.Get(url);
        peticion.Completed += leerRespuesta;
        yield return peticion;
    }

    /// <summary>The request line, keys in the server's order; values escaped only where they cannot stand in it.</summary>
    public static string DireccionRegistro(string servidor, int appId, string nombre, string plataforma, string pais,
        string idioma, string idTelefono, int versionCode) =>
        servidor.TrimEnd('/') + RutaRegistro
        + "?i=" + appId.ToString(CultureInfo.InvariantCulture)
        + "&n=" + QueryText.Encode(nombre)
        + "&p=" + QueryText.Encode(plataforma)
        + "&c=" + QueryText.Encode(pais)
        + "&l=" + QueryText.Encode(idioma)
        + "&d=" + QueryText.Encode(idTelefono)
        + "&v=" + versionCode.ToString(CultureInfo.InvariantCulture);

    /// <summary>Only the exact answer "recibido" registers; every other outcome leaves the next start to try again.</summary>
    public static void leerRespuesta(WebRequest peticion)
    {
        if (peticion.IsNetworkError || peticion.IsHttpError)
        {
            Log.Info("aaa:" + peticion.Error);
            return;
        }
        if (peticion.Text == Recibido)
        {
            Prefs.SetInt(ProgressKeys.Registrada, 1);
            Log.Info("aaa: instalación registrada");
        }
        else
        {
            Log.Info("aaa: instalación NO registrada: " + peticion.Text);
        }
    }
}
