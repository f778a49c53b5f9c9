namespace TopBins.AdServer.Storage;

/// <summary>
/// What a new store starts with: Top Bins itself (app 0, the number the game asks with unless a
/// build sets another) and three campaigns for apps of ours, each with a banner and an
/// interstitial page served by this server.
/// </summary>
public static class SeedData
{
    public const long TopBinsAppId = 0;

    public static readonly IReadOnlyList<AppConfig> Apps =
    [
        new AppConfig(
            TopBinsAppId,
            "TopBins",
            TiempoEntreInter: 60,
            TiemposEntreInters: [60],
            Categories: ["deportes", "futbol", "casual"],
            Ubicaciones:
            [
                // The banner tries our own campaigns first; the interstitial lets the ad network try first.
                new Placement("TopBins-Banner-728x90px-1", "banner", "728x90px", ["Nuestra", "Admob"], "Bottom strip of the menus and levels", false),
                new Placement("TopBins-Interstitial-720x1080px-1", "interstitial", "720x1080px", ["Admob", "Nuestra"], "Between levels and scenes", false),
            ]),
    ];

    public static readonly IReadOnlyList<Campaign> Campaigns =
    [
        new Campaign("faro", 101, "Pocket Lighthouse", Paises: [], Idiomas: [], Categorias: ["casual", "puzle"],
        [
            new Resource("faro-banner", "/publi/campanas/faro/banner.html", "Banner", "Android"),
            new Resource("faro-inter", "/publi/campanas/faro/inter.html", "Interstitial", "Android"),
        ]),
        new Campaign("golem", 102, "Garden Golem", Paises: [], Idiomas: ["es", "en"], Categorias: ["casual"],
        [
            new Resource("golem-banner-sol", "/publi/campanas/golem/banner.html?tema=sol", "Banner", "Android"),
            new Resource("golem-banner-luna", "/publi/campanas/golem/banner.html?tema=luna", "Banner", "Android"),
            new Resource("golem-inter", "/publi/campanas/golem/inter.html", "Interstitial", "Android"),
        ]),
        new Campaign("cometas", 103, "Paddle Comets", Paises: [], Idiomas: [], Categorias: ["deportes", "arcade"],
        [
            new Resource("cometas-banner", "/publi/campanas/cometas/banner.html", "Banner", "Android"),
            new Resource("cometas-inter", "/publi/campanas/cometas/inter.html", "Interstitial", "Android"),
        ]),
    ];
}
