using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Progress;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "topbins-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_folder);

    // The store moves to a fresh throwaway file of its own once each test ends.
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void TheLevelSaysWhileProgressCannotBeSavedAndWhy(int width, int height)
    {
        // A folder where the file belongs: every replace fails until it goes.
        string path = Path.Combine(_folder, "prefs.json");
        Directory.CreateDirectory(path);
        Prefs.UseFile(path);
        using var host = new HeadlessHost(width, height);
        GameScenes.RegisterAll();
        host.LoadScene(GameScene.Name);
        host.StepFrames(2);
        var strip = GameObject.FindIncludingInactive("AvisoGuardado")!;
        Assert.False(strip.ActiveSelf);

        Prefs.SetInt(ProgressKeys.Volume, 0);
        host.Step();

        Assert.True(strip.ActiveSelf);
        string said = strip.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value;
        Assert.StartsWith("Progress cannot be saved", said);
        var rect = strip.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(rect.X >= 0 && rect.XMax <= width && rect.Y >= 0 && rect.Height < height / 8f, $"the notice sits at {rect}");
        // It tells, and takes no press meant for the pitch.
        Assert.All(strip.GetComponentsInChildren<Image>(true), image => Assert.False(image.RaycastTarget));

        Directory.Delete(path);
        Prefs.SetInt(ProgressKeys.Volume, 1);
        host.Step();
        Assert.False(strip.ActiveSelf);
        Assert.Equal(1, new PreferenceStore(path).GetInt(ProgressKeys.Volume));
    }
}
