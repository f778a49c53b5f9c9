using System.Numerics;
using System.Security.Cryptography;
using TopBins.Platform;

namespace TopBins.Game.Tests.Match;

public sealed class ReplayTests
{
    // Kick up the middle, then bend the ball to the right while it flies.
    private const string Bend = """
        press 270 300
        drag 270 600 6
        drag 330 640 12
        drag 380 660 12
        release
        """;

    /// <summary>Plays the script on a fresh pitch and hashes the ball's position at every frame.</summary>
    private static (string Hash, Vector3 End, List<(bool IsGoal, Area Area, float At)> Verdicts) Play(string script)
    {
        using var host = new HeadlessHost(540, 960, seed: 7);
        var f = host.Build(() => PitchFixture.Create(PitchParts.Frame));
        host.StepFrames(2);
        var verdicts = PitchFixture.RecordVerdicts();
        f.NewTurnAt(0f, -20f);
        InputScript.Parse(script, host.Script);

        var path = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            host.StepFrames(1);
            Vector3 p = f.Ball.Transform.Position;
            path.AddRange(new[] { p.X, p.Y, p.Z });
        }
        byte[] bytes = new byte[path.Count * sizeof(float)];
        Buffer.BlockCopy(path.ToArray(), 0, bytes, 0, bytes.Length);
        return (Convert.ToHexString(SHA256.HashData(bytes)), f.Ball.Transform.Position, verdicts);
    }

    [Fact]
    public void TheSameScriptedSwipeGivesTheSameBallPath()
    {
        var first = Play(Bend);
        var second = Play(Bend);

        Assert.Equal(first.Hash, second.Hash);
        // The path is a real shot that bent to the right, and the hash sees the steering.
        Assert.True(first.End.Z > -2f, $"ball ended at {first.End}");
        Assert.True(first.End.X > 0.5f, $"ball ended at {first.End}");
        Assert.True(Assert.Single(first.Verdicts).IsGoal);
        Assert.NotEqual(first.Hash, Play(Bend.Replace("380 660", "200 660", StringComparison.Ordinal)).Hash);
    }
}
