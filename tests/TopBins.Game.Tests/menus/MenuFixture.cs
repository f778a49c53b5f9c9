using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Menus;

/// <summary>The app's scenes in the headless host on a fresh store, with a way to go from one to the next.</summary>
internal sealed class MenuFixture : IDisposable
{
    public HeadlessHost Host { get; }

    public MenuFixture(int width = 1280, int height = 720, Action? seed = null)
    {
        Host = new HeadlessHost(width, height, frameTime: 0.05f);
        Prefs.DeleteAll();
        seed?.Invoke();
        GameScenes.RegisterAll();
    }

    public static AudioManager Sound => AudioManager.instance!;

    /// <summary>Opens a scene and runs its first frames (every component has started).</summary>
    public void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.StepFrames(2);
    }

    /// <summary>Runs frames until the scene asked for by the last press has replaced the current one.</summary>
    public void Settle() => Host.StepFrames(2);

    public static T Find<T>() where T : class => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name);

    public static Button ButtonNamed(string name) =>
        GameObject.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException("No button " + name);

    public void Dispose() => Host.Dispose();
}
