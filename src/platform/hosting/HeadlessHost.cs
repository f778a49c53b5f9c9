using System.Numerics;

namespace TopBins.Platform;

/// <summary>
/// Runs the engine's very loop with a virtual clock, a virtual screen and scripted input, without
/// any native library. Tests and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1280, int height = 720, float frameTime = 1f / 60f, int seed = 12345)
    {
        Engine = new Engine();
        Screen.SetSize(width, height);
        EngineRandom.Seed(seed);
        FrameTime = frameTime;
        Input.Source = Script;
    }

    public Engine Engine { get; }
    public ScriptedInput Script { get; } = new();

    /// <summary>Seconds each stepped frame lasts.</summary>
    public float FrameTime { get; set; }

    public int FramesStepped { get; private set; }

    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>Loads a registered scene now, as the app does at boot.</summary>
    public void LoadScene(string name) => SceneManager.LoadSceneNow(name);

    /// <summary>Builds objects as a scene would: every creation hook runs after the builder returns.</summary>
    public T Build<T>(Func<T> build)
    {
        using (Engine.BeginConstruction()) return build();
    }

    public void Build(Action build)
    {
        using (Engine.BeginConstruction()) build();
    }

    public void Step() => StepFrames(1);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            float dt = (Input.Source as IFrameTimeSource)?.NextFrameTime() ?? FrameTime;
            Input.BeginFrame();
            Engine.Step(dt);
            FramesStepped++;
        }
    }

    /// <summary>Steps until the given virtual seconds have passed.</summary>
    public void RunFor(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within the frames allowed.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepFrames(1);
        }
        return condition();
    }

    /// <summary>Press, drag and release over the frames, stepping the engine through the whole gesture.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames)
    {
        Script.Swipe(from, to, frames);
        StepFrames(frames + 2);
    }

    public void Dispose()
    {
        if (Input.Source == Script) Input.Source = null;
        Engine.Dispose();
    }
}
