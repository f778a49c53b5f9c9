using TopBins.Platform;

namespace TopBins;

/// <summary>
/// The demonstration scene with a web page over it: the app's own page (a rolling ball and a
/// button) opened from its assets in a card over the middle of the screen. The page's messages
/// and the view's callbacks are logged, so scripted window runs can check them.
/// </summary>
public static class DemoWebScene
{
    public const string Name = "DemoWeb";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        DemoScene.Build();
        new GameObject("Demo Web Page").AddComponent<DemoWebPage>();
    }
}
