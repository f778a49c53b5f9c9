using TopBins.Platform;
using TopBins.Platform.Tests.Net;

namespace TopBins.Game.Tests.Ads;

/// <summary>A wall clock that only moves when told to.</summary>
internal sealed class FakeClock : TimeProvider
{
    public DateTimeOffset Now = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(int seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>A network controller that records what it is asked and, when told to, passes placements on.</summary>
internal sealed class RedDePrueba : InControladorRedParent
{
    public string nombre = "Nuestra";
    public bool pasaBanner;
    public bool pasaInter;
    public bool fallaAlIniciar;
    public bool lanza;
    public PubliController? iac;
    public readonly List<string> llamadas = new();

    protected override void Awake() => red = nombre;

    public override void inicializar(PubliController controlador)
    {
        if (fallaAlIniciar) throw new InvalidOperationException("sin red");
        iac = controlador;
        llamadas.Add("inicializar");
    }

    public override void mostrarBanner(int indice)
    {
        llamadas.Add("banner " + indice);
        if (lanza) throw new InvalidOperationException("roto");
        if (pasaBanner) iac!.cargarSiguienteBanner(indice);
    }

    public override void mostrarInterstitial(int indice)
    {
        llamadas.Add("inter " + indice);
        if (lanza) throw new InvalidOperationException("roto");
        if (pasaInter) PubliController.cargarSiguienteInter(indice);
    }

    public override void ocultarBanner() => llamadas.Add("ocultar");
    public override void cargarIncentivado(int indice) { }
    public override void onIncentivadoListo(int indice) { }
    public override bool isIncentivadoListo(int indice) => false;
    public override void mostrarIncentivado(int indice) { }
    public override void darRecompensa(int indice) { }
}

/// <summary>A controller whose class never names its network.</summary>
internal sealed class RedSinNombre : InControladorRedParent
{
    public int iniciado;
    public override void inicializar(PubliController iac) => iniciado++;
    public override void mostrarBanner(int indice) { }
    public override void ocultarBanner() { }
    public override void mostrarInterstitial(int indice) { }
    public override void cargarIncentivado(int indice) { }
    public override void onIncentivadoListo(int indice) { }
    public override bool isIncentivadoListo(int indice) => false;
    public override void mostrarIncentivado(int indice) { }
    public override void darRecompensa(int indice) { }
}

/// <summary>
/// An engine with the ad layer's controller started on its defaults, its configuration request
/// held by a server that never answers, so each test applies the document it wants.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly FakeClock Clock = new();
    public readonly LoopbackServer Server = new() { NeverAnswer = true };
    public PubliController Controller = null!;

    public AdFixture()
    {
        Log.Clear();
        DeviceBridge.UseEnvironment(name => name == "LANG" ? "es_ES.UTF-8" : null);
        GameSettings.Current = GameSettings.Current with { AdServer = Server.Url("") };
        PubliController.Reloj = Clock;
    }

    /// <summary>Builds the controller with the networks and the settings given and runs its start.</summary>
    public PubliController Start(Action<PubliController>? settings = null, params GameObject?[] redes)
    {
        Controller = Host.Build(() =>
        {
            var c = new GameObject(ObjectNames.PubliController).AddComponent<PubliController>();
            c.controladoresRedes.AddRange(redes);
            settings?.Invoke(c);
            return c;
        });
        Host.Step();
        return Controller;
    }

    public RedDePrueba Red(string nombre, bool pasa = false) => Host.Build(() =>
    {
        var r = new GameObject("Red" + nombre).AddComponent<RedDePrueba>();
        r.nombre = nombre;
        r.pasaBanner = r.pasaInter = pasa;
        return r;
    });

    /// <summary>A configuration document with one placement per entry, wrapped as the server wraps it.</summary>
    public static string Documento(params string[] ubicaciones) =>
        "[{\"id\":1,\"nombre\":\"Top Bins\",\"tiempo_entre_inter\":60,\"tiempo_entre_inters\":[60,120],\"categories\":[\"deportes\"],\"ubicaciones\":["
        + string.Join(",", ubicaciones) + "]}]";

    public static string Ubicacion(string id, string tipo, string orden, string extra = "") =>
        $"{{\"id_ubicacion\":\"{id}\",\"nombre_ubicacion\":\"{tipo}\",\"resolucion_ubicacion\":\"320x50px\",\"orden_redes\":{orden},\"descripcion\":\"d\"{extra}}}";

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        DeviceBridge.Reset();
    }
}
