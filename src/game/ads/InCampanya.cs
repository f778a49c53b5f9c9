using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// One in-house campaign: the app it advertises and its creatives, kept in document order and
/// sorted by ad type. A creative of a type spelt any other way belongs to no type and is never shown.
/// </summary>
public class InCampanya
{
    public const string TipoBanner = "Banner";
    public const string TipoInterstitial = "Interstitial";
    public const string TipoNativo = "Nativo";
    public const string TipoIncentivado = "Incentivado";

    public string id;
    /// <summary>Number of the advertised app.</summary>
    public int id_app;
    public List<InRecurso> recursos;
    public List<InRecurso> banners = new();
    public List<InRecurso> inters = new();
    public List<InRecurso> nativos = new();
    public List<InRecurso> incentivados = new();

    public InCampanya(string id, int id_app, List<InRecurso> recursos)
    {
        ArgumentNullException.ThrowIfNull(recursos);
        this.id = id ?? "";
        this.id_app = id_app;
        this.recursos = recursos;
        foreach (var r in recursos)
        {
            switch (r?.tipo)
            {
                case TipoBanner: banners.Add(r); break;
                case TipoInterstitial: inters.Add(r); break;
                case TipoNativo: nativos.Add(r); break;
                case TipoIncentivado: incentivados.Add(r); break;
            }
        }
    }

    public InRecurso? getBanner() => AlAzar(banners);
    public InRecurso? getInter() => AlAzar(inters);
    public InRecurso? getNativo() => AlAzar(nativos);
    public InRecurso? getIncentivado() => AlAzar(incentivados);

    // Through the game's seeded randomness, so a scripted run shows the same creatives each time.
    private static InRecurso? AlAzar(List<InRecurso> lista) =>
        lista.Count == 0 ? null : lista[EngineRandom.Range(0, lista.Count)];

    public override string ToString() => $"campaña {id} (app {id_app}, {recursos.Count} recursos)";
}
