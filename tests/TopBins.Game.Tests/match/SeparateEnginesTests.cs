using TopBins.Game.Scenes;
using TopBins.Platform;
using TopBins.Replay;

namespace TopBins.Game.Tests.Match;

/// <summary>
/// Games on several threads at once, each in its own engine, play exactly as they do alone: nothing
/// of one run (its singletons, its events' handlers, its randomness, its store) reaches another.
/// Not in a serial collection on purpose: these run beside the other tests.
/// </summary>
public sealed class SeparateEnginesTests
{
    /// <summary>Runs each piece of work on a thread of its own, all let go at the same moment.</summary>
    private static T[] AtOnce<T>(params Func<T>[] work)
    {
        var results = new T[work.Length];
        var errors = new Exception?[work.Length];
        using var start = new Barrier(work.Length);
        var threads = work.Select((w, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                results[i] = w();
            }
            catch (Exception e) { errors[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var e in errors)
            if (e != null) throw new AggregateException(e);
        return results;
    }

    private static T Alone<T>(Func<T> work) => AtOnce(work)[0];

    [Fact]
    public void TwoLevelsPlayedAtOnceComeOutAsTheyDoOneAfterTheOther()
    {
        // A wall and the posts on one, the keeper's double dive volumes on the other.
        string[] first = Alone(() => LevelReplay.Play(20, 6, 6).Lines().ToArray());
        string[] second = Alone(() => LevelReplay.Play(35, 8, 9).Lines().ToArray());

        var together = AtOnce(
            () => LevelReplay.Play(20, 6, 6).Lines().ToArray(),
            () => LevelReplay.Play(35, 8, 9).Lines().ToArray());

        Assert.Equal(first, together[0]);
        Assert.Equal(second, together[1]);
        // Two real levels, each with its own shots and its own stored progress.
        Assert.NotEqual(first, second);
        Assert.Contains(first, l => l.StartsWith("shot ", StringComparison.Ordinal));
        Assert.Contains(first, l => l.StartsWith("store ", StringComparison.Ordinal) && l.Contains("\"nivelTotal\""));
    }

    [Fact]
    public void EightEnginesOnOneLevelAndSeedGiveEightEqualRuns()
    {
        var runs = AtOnce(Enumerable.Range(0, 8).Select(_ => (Func<string[]>)(() => LevelReplay.Play(3, 11, 4).Lines().ToArray())).ToArray());

        Assert.Contains(runs[0], l => l.StartsWith("shot ", StringComparison.Ordinal));
        foreach (var run in runs.Skip(1)) Assert.Equal(runs[0], run);
    }

    [Fact]
    public void AHandlerSubscribedInOneEngineNeverHearsAnother()
    {
        // One engine listens to every kick and turn while it stands at its first turn; the other plays
        // a whole level meanwhile, on another thread.
        using var ready = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();
        int heardHere = 0;
        Shoot? shooterHere = null;
        var listener = new Thread(() =>
        {
            using var host = new HeadlessHost(seed: 1);
            GameScenes.RegisterAll();
            host.LoadScene(SceneNames.GameScene);
            host.StepFrames(5);
            shooterHere = Shoot.share;
            Shoot.EventShoot += () => Interlocked.Increment(ref heardHere);
            Shoot.EventDidPrepareNewTurn += () => Interlocked.Increment(ref heardHere);
            GoalDetermine.EventFinishShoot += (_, _) => Interlocked.Increment(ref heardHere);
            ready.Set();
            // Keep stepping while the other engine plays, with nobody touching this one's pitch.
            while (!done.IsSet) host.Step();
            host.StepFrames(5);
        });
        listener.Start();
        Assert.True(ready.Wait(TimeSpan.FromMinutes(1)));

        // The level's own listeners hear every one of its kicks and verdicts.
        var played = Alone(() => LevelReplay.Play(1, 2, 3));
        done.Set();
        listener.Join();

        Assert.NotEmpty(played.Shots);
        Assert.Equal(0, heardHere);
        Assert.NotNull(shooterHere);
    }
}
