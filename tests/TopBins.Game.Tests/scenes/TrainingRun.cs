using System.Globalization;
using System.Numerics;
using System.Text;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Scenes;

/// <summary>
/// A scripted visit to the training ground in the headless host, step by step, with the pointer
/// script it took written down as it goes: presses land on the buttons' boxes on screen and the
/// kick is worked out from the ball where it lies, so the same script replays in the window (same
/// seed, same screen) and does the same there.
/// </summary>
internal sealed class TrainingRun : IDisposable
{
    /// <summary>Frames after each placement: the "ok" popup has come and gone.</summary>
    public const int AfterPlacement = 70;

    private readonly StringBuilder _script = new();

    public TrainingRun(string firstScene, int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width, height, seed: WindowedHostOptions.ScriptedSeed);
        Prefs.DeleteAll();
        GameScenes.RegisterAll();
        Host.LoadScene(firstScene);
        GoalDetermine.EventFinishShoot += (goal, area) => Verdicts.Add((goal, area));
    }

    public HeadlessHost Host { get; }
    public List<(bool isGoal, Area area)> Verdicts { get; } = new();

    /// <summary>The script so far, for the window.</summary>
    public string Script => _script.ToString();

    /// <summary>Frames played so far.</summary>
    public long Frames { get; private set; }

    public void Play(string steps)
    {
        _script.Append(steps);
        InputScript.Parse(steps, Host.Script);
        long frames = Host.Script.RemainingFrames;
        Host.StepFrames((int)frames);
        Frames += frames;
    }

    public void Wait(int frames) => Play($"wait {frames}\n");

    /// <summary>Clicks the middle of the named button (it must be on screen now) and lets the press land.</summary>
    public void Press(string button)
    {
        var target = GameObject.Find(button) ?? throw new InvalidOperationException("No button " + button + " on screen");
        Vector2 at = target.GetComponent<UiRect>()!.ScreenRect.Center;
        Play($"click {F(at.X)} {F(at.Y)}\nwait 3\n");
    }

    /// <summary>Opens the editor, then the category, then presses the obstacle's button; waits out the popup.</summary>
    public void Place(string category, string obstacle)
    {
        Press(nameof(ObstaculosTraining.activePrincipalPanel));
        Press(category);
        Press(obstacle);
        Wait(AfterPlacement);
    }

    /// <summary>
    /// A swipe from below the aim's screen point straight up to it, so the kick leaves at once for
    /// the goal-line point (x, 0, 0) and crosses the line at about the height asked for.
    /// </summary>
    public void Kick(float x, float height, int waitAfter)
    {
        var shooter = Shoot.share!;
        var camera = CameraManager.share!._cameraMainComponent;
        Vector3 ball = shooter._ball.Transform.Position;
        float t = MathF.Sqrt((ball.X - x) * (ball.X - x) + ball.Z * ball.Z) / shooter._zVelocity;
        float lift = (height - ball.Y + 0.5f * 9.81f * t * t) / t;
        Vector3 aim = camera.WorldToScreenPoint(new Vector3(x, 0f, 0f));
        float pressY = aim.Y - lift / shooter.factorUp;
        Play($"press {F(aim.X)} {F(pressY)}\ndrag {F(aim.X)} {F(aim.Y)} 1\nhold 2\nrelease\nwait {waitAfter}\n");
    }

    /// <summary>What stands now: each obstacle's template name in creation order, a sheet with its closed slots.</summary>
    public string[] Obstacles() =>
        Host.Engine.Objects
            .Where(o => !o.IsDestroyed && (o.Name == TemplateNames.Lonas || o.Name.StartsWith(TemplateNames.BarrierPrefix, StringComparison.Ordinal)))
            .Where(o => o.Transform.Parent == null || o.Transform.Parent.Name == ObjectNames.BallParent)
            .Select(o => o.Name == TemplateNames.Lonas
                ? $"Lonas[{string.Join(",", Enumerable.Range(0, 8).Where(k => o.Transform.GetChild(0).GetChild(k).GameObject.ActiveSelf))}]"
                : o.Name + (o.Transform.Parent == null ? "" : "@pivot"))
            .ToArray();

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public void Dispose() => Host.Dispose();
}
