using System.Text.RegularExpressions;
using TopBins.Game.Scenes;
using TopBins.Platform.Tests.Desktop;

namespace TopBins.Game.Tests.Window;

/// <summary>
/// The app as a player starts it, with the ad server it runs inside itself: a fresh store registers
/// the installation and fetches the campaigns; the next start registers nothing.
/// </summary>
[Collection(TopBins.Tests.WindowCollection.Name)]
public sealed class RegistrationWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("topbins-registration-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private AppRun Run()
    {
        var run = AppRun.Start(_folder, new Dictionary<string, string>
        {
            ["TOPBINS_SCENE"] = SplashScene.Name,
            ["TOPBINS_FRAMES"] = "300",
            // Blank addresses are unset ones: the app runs its own ad server for all three.
            ["TOPBINS_AD_SERVER"] = "",
            ["TOPBINS_ANALYTICS_SERVER"] = "",
            ["TOPBINS_AD_PAGES"] = "",
            ["LC_ALL"] = "",
            ["LANG"] = "es_ES.UTF-8",
        });
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    [WindowFact]
    public void AFreshStoreRegistersOnceAndFetchesTheCampaignsAndTheNextStartRegistersNothing()
    {
        string first = Run().Output.Replace("\r", "");
        string server = Regex.Match(first, @"Ad server: (http://127\.0\.0\.1:\d+)").Groups[1].Value;
        Assert.True(server.Length > 0, first);
        string id = Regex.Match(first, @"aaa10: ID Teléfono->([0-9a-f]{16})\n").Groups[1].Value;
        Assert.True(id.Length > 0, first);

        int at = first.IndexOf($"aaa: url: {server}/analytic-recieve?i=0&n=TopBins&p=Android&c=ES&l=es&d={id}&v=1\n", StringComparison.Ordinal);
        Assert.True(at >= 0, first);
        Assert.True(first.IndexOf("aaa: instalación registrada\n", at, StringComparison.Ordinal) > at, first);
        Assert.Matches(@$"aaa: {Regex.Escape(server)}/get_campanas_cliente\?pais=ES&idioma=es(&categorias\[\]=[^&\n]+)+&plataforma=Android&user=admin\n", first);
        Assert.Matches(@"Campañas propias: [1-9]\d*\n", first);
        Assert.DoesNotContain("[error]", first);

        string second = Run().Output;
        Assert.Contains("aaa10: ID Teléfono->" + id, second);
        Assert.DoesNotContain("analytic-recieve", second);
        Assert.DoesNotContain("aaa: instalación", second);
        Assert.Contains("/get_campanas_cliente?", second);
    }
}
