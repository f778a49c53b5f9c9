using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game.Tests.Match;

public sealed class GoalDetermineTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private PitchFixture _f = null!;
    private List<(bool IsGoal, Area Area, float At)> _verdicts = null!;

    public void Dispose() => _host.Dispose();

    private void Start(PitchParts parts)
    {
        _f = _host.Build(() => PitchFixture.Create(parts));
        _host.StepFrames(2);
        _verdicts = PitchFixture.RecordVerdicts();
    }

    private float OpenWithBallAt(Vector3 position) => _f.OpenWithBallAt(_host, position);

    [Theory]
    [InlineData(0f, 1f, 1f, true)]
    [InlineData(0f, 1f, 0f, true)] // on the goal line
    [InlineData(0f, 1f, 2f, true)] // at the back of the net
    [InlineData(0f, 1f, 2.01f, false)]
    [InlineData(-3.66f, 1f, 1f, false)] // at a post's x
    [InlineData(3.66f, 1f, 1f, false)]
    [InlineData(-3.65f, 1f, 1f, true)]
    [InlineData(0f, 2.44f, 1f, false)] // at the crossbar's height
    [InlineData(0f, 2.43f, 1f, true)]
    public void PastTheLineOnlyTheInsideOfTheFrameIsAGoal(float x, float y, float z, bool goal)
    {
        Start(PitchParts.None);
        float opened = OpenWithBallAt(new Vector3(x, y, z));

        _host.RunFor(2f);

        var verdict = Assert.Single(_verdicts);
        Assert.Equal(goal, verdict.IsGoal);
        Assert.False(_f.Goal._goalCheck);
        // A goal is seen at once; outside the frame the shot ends a little over a second later.
        if (goal) Assert.InRange(verdict.At - opened, 0f, 0.02f);
        else
        {
            Assert.Equal(Area.None, verdict.Area);
            Assert.InRange(verdict.At - opened, 1f, 1.05f);
        }
    }

    [Theory]
    [InlineData(0f, 2.1f, Area.Top, 50, "top")]
    [InlineData(-3.3f, 2.1f, Area.Top, 50, "top")] // top corner: the top box wins
    [InlineData(3.3f, 2.1f, Area.Top, 50, "top")]
    [InlineData(-3.3f, 1.5f, Area.Left, 25, "left")] // side and corner: the side wins
    [InlineData(3.3f, 1.0f, Area.Right, 25, "right")]
    [InlineData(-3.3f, 1.7f, Area.CornerLeft, 100, "cornerLeft")]
    [InlineData(3.3f, 1.7f, Area.CornerRight, 100, "cornerRight")]
    [InlineData(0f, 1f, Area.Normal, 10, null)]
    public void TheAreaOfTheGoalDecidesThePointsAndTheHighlight(float x, float y, Area area, int points, string? flash)
    {
        Start(PitchParts.None);
        OpenWithBallAt(new Vector3(x, y, 1f));
        _host.StepFrames(1);

        Assert.Equal((true, area), (_verdicts.Single().IsGoal, _verdicts.Single().Area));
        Assert.Equal(points, _f.Goal.points);
        var effects = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.Name.StartsWith("effect_", StringComparison.Ordinal)).ToArray();
        string[] Lit() => effects.Where(r => r.Enabled).Select(r => r.Name).ToArray();
        Assert.Equal(flash == null ? Array.Empty<string>() : new[] { "effect_" + flash }, Lit());

        // The highlight shows for two seconds.
        _host.RunFor(1.9f);
        Assert.Equal(flash == null ? 0 : 1, Lit().Length);
        _host.RunFor(0.2f);
        Assert.Empty(Lit());
    }

    [Theory]
    [InlineData(1f, 0.16f, -10f, 0f, 0f, 0.5f, true)] // a slow ball rolling on, off centre
    [InlineData(0f, 0.16f, -5f, 0f, 0f, -6f, true)] // back toward the kicker, as off the keeper
    [InlineData(0f, 0.16f, -5f, 0f, 0f, 0f, true)] // stopped in front of goal
    [InlineData(11f, 1f, -10f, 3f, 0f, 1f, false)] // drifting wide of the corridor
    [InlineData(6f, 0.16f, -10f, 0.5f, 0f, 1f, true)] // slower, so the corridor has narrowed to 4 m
    [InlineData(0f, 3f, 1f, 0f, 0f, 0f, false)] // over the bar, past the line
    public void AShotThatCannotScoreEndsAsAMissAboutASecondLater(float x, float y, float z, float vx, float vy, float vz, bool gravity)
    {
        Start(PitchParts.None);
        float opened = OpenWithBallAt(new Vector3(x, y, z));
        _f.Ball.UseGravity = gravity;
        _f.Ball.Velocity = new Vector3(vx, vy, vz);
        float startZ = _f.Ball.Transform.Position.Z;

        _host.RunFor(1.2f);
        var verdict = Assert.Single(_verdicts);
        Assert.Equal((false, Area.None), (verdict.IsGoal, verdict.Area));
        Assert.InRange(verdict.At - opened, 1f, 1.1f);
        if (vz > 0f) Assert.True(_f.Ball.Transform.Position.Z > startZ);

        _host.RunFor(2f);
        Assert.Single(_verdicts);
    }

    [Fact]
    public void ASlowBallInsideTheNarrowedCorridorKeepsTheShotOpen()
    {
        Start(PitchParts.None);
        // Squared speed between 0.3 and 2: the corridor is 4 m wide each side, the ball 1 m off centre.
        OpenWithBallAt(new Vector3(1f, 0.16f, -10f));
        _f.Ball.UseGravity = true;
        _f.Ball.Velocity = new Vector3(0f, 0f, 1.3f);

        _host.RunFor(2.5f);

        Assert.Empty(_verdicts);
        Assert.True(_f.Goal._goalCheck);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(8f, false)]
    public void EveryKickEndsWithExactlyOneVerdict(float targetX, bool goal)
    {
        Start(PitchParts.Frame);
        _f.NewTurnAt(0f, -20f);
        _f.QueueKick(_host, new Vector3(targetX, 0f, 0f), 250f);

        _host.RunFor(6f);

        var verdict = Assert.Single(_verdicts);
        Assert.Equal(goal, verdict.IsGoal);
        // The verdict ends the turn for the kicker: no more input, no more speed hold.
        Assert.False(_f.Shoot._isShooting);
        Assert.False(_f.Shoot._canControlBall);
    }
}
