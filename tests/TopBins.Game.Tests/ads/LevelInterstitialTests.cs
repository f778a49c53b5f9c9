using System.Diagnostics;
using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Platform.Tests.Net;
using static TopBins.Game.Tests.Ads.AdFixture;

namespace TopBins.Game.Tests.Ads;

/// <summary>The level's own interstitial requests, through the whole game scene and its ad layer.</summary>
public sealed class LevelInterstitialTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeClock _clock = new();
    private readonly LoopbackServer _server = new(body: Documento(Ubicacion("TopBins-Interstitial-1", "interstitial", "[\"Admob\",\"Nuestra\"]")));

    public LevelInterstitialTests()
    {
        Log.Clear();
        Prefs.DeleteAll();
        Prefs.SetInt(ProgressKeys.Nivel, 1);
        GameSettings.Current = GameSettings.Current with { AdServer = _server.Url("") };
        PubliController.Reloj = _clock;
        MobileAds.FillDelay = TimeSpan.FromMilliseconds(5);
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        MobileAds.Fill = AdFill.TestUnits;
        _host.Dispose();
        _server.Dispose();
    }

    private void StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 20) { _host.Step(); Thread.Sleep(2); }
        Assert.True(done(), string.Join("\n", Log.Texts));
    }

    [Theory]
    [InlineData(AdFill.TestUnits, true)]
    [InlineData(AdFill.NoAnswer, false)]
    public void TheResultsPanelAsksForAnInterstitialAndNeverWaitsForOne(AdFill fill, bool shown)
    {
        MobileAds.Fill = fill;
        _host.LoadScene(GameScene.Name);
        _host.Step();
        // The level's start asked before the configuration came: no networks yet, but the interval runs.
        Assert.Contains("No hay ningún manejador de red para Admob", Log.Texts);
        StepUntil(() => PubliController.manejadoresRedes != null);
        if (shown) StepUntil(() => InAdmobController.interstitial!.IsLoaded);

        var canvas = CanvasGameControl.instance!;
        _clock.Advance(30);
        canvas.GameOver_Canvas();
        // Within the interval of the level start's request: nothing is shown, and the cover goes.
        Assert.Null(AdScreen.ShownInterstitial);
        Assert.Equal(2, Log.Count("aaa11: Cargando Inter 0"));
        _host.RunFor(1.3f);
        Assert.False(canvas.Loading!.ActiveSelf);
        Assert.True(canvas.PanelFinJuego.ActiveSelf);

        // The next level's scene load asks once the interval is over; the level's own start then falls inside it.
        _clock.Advance(31);
        canvas.nextLevelPulsado();
        _host.StepFrames(2);
        Assert.NotSame(canvas, CanvasGameControl.instance);
        Assert.Equal(shown, AdScreen.ShownInterstitial != null);
        Assert.Equal(4, Log.Count("aaa11: Cargando Inter 0"));
        Assert.Equal(1, Log.Count("aaa11: Lanzando Inter Admob"));
        // Without an answer the placement reaches the in-house network, which shows its default page.
        Assert.Equal(!shown, Log.Contains("aaa11: Lanzando Inter Nuestra"));
        Assert.Equal(!shown, Log.Texts.Any(t => t.StartsWith("aaa: ", StringComparison.Ordinal) && t.Contains("defaultInterAndroid.html?enviar_eventos=true", StringComparison.Ordinal)));
        _host.RunFor(1.3f);
        Assert.False(CanvasGameControl.instance!.Loading!.ActiveSelf);
    }
}
