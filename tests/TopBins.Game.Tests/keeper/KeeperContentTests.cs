/*
 * Checks that the real keeper content can do what the keeper's logic asks of it: the controllers
 * hold the expected states, a dive brings a glove to the marker, and the twin's pose gives a
 * believable reach. The constructor registers the content, builds posts, marker and keeper at
 * level 12, and starts a turn with the ball 20 m out. The dive tests then move the marker, pass
 * its direction, distance and height to the animators, start the dive by hand and measure bones as
 * frames go by.
 */
using System.Numerics;
using TopBins.Game.Content;
using TopBins.Game.Scenes;
using TopBins.Game.Tests.Match;
using TopBins.Platform;

namespace TopBins.Game.Tests.Keeper;

/// <summary>The game's own keeper figure, twin, controllers and curves beside a small pitch.</summary>
public sealed class KeeperContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PitchFixture _pitch;
    private readonly GoalKeeperParts _keeper;
    private readonly Transform _marker;

    public KeeperContentTests()
    {
        // Registered before the build, so that the figure, clips and curves can be found when the
        // keeper is put together.
        GameContent.RegisterAll();
        (_pitch, _keeper, _marker) = _host.Build(() =>
        {
            var pitch = PitchFixture.Create(Match.PitchParts.None);
            pitch.Goal._poleLeft = new GameObject(ObjectNames.PoleLeft).Transform;
            pitch.Goal._poleLeft.Position = new Vector3(-3.66f, 1.22f, 0f);
            pitch.Goal._poleRight = new GameObject(ObjectNames.PoleRight).Transform;
            pitch.Goal._poleRight.Position = new Vector3(3.66f, 1.22f, 0f);
            var budget = new GameObject(ObjectNames.BallTarget).AddComponent<BallTarget>();
            budget._ball = pitch.Ball.Transform;
            pitch.Shoot._ballTarget = budget.Transform;
            return (pitch, GoalKeeperPart.Build(pitch.Pivot.Transform, budget.GameObject, startLevel: 12), budget.Transform);
        });
        // A kinematic ball is not moved by gravity or contacts, so it stays where a test puts it.
        _pitch.Ball.IsKinematic = true;
        _host.StepFrames(1);
        _pitch.NewTurnAt(0f, -20f);
        // The twin poses while a shot flies, as after a kick.
        _keeper.Objects.TwinAnimator.Enabled = true;
        _host.StepFrames(2);
    }

    public void Dispose() => _host.Dispose();

    private GoalKeeper Keeper => _keeper.GoalKeeper;
    private Animator Animator => _keeper.Objects.Animator;
    /// <summary>
    /// The measuring point lies 0.07 m along the hand bone's own negative Y axis, so it turns with
    /// the hand.
    /// </summary>
    private Vector3 Glove(string hand) => _keeper.Objects.Figure.Bone(hand).TransformPoint(new Vector3(0f, -0.07f, 0f));

    [Fact]
    public void EachLevelHasAKeeperAndATwinControllerWithTheNamedStatesAndParameters()
    {
        Assert.Equal(12, _keeper.Levels._level);
        Assert.Equal(14, _keeper.Levels._animatorControllers.Length);
        Assert.Equal(14, _keeper.Levels._animatorControllerClones.Length);
        // Keeper and twin controllers go through the same checks, 28 in total. The parameter names
        // are compared in order as well as by content.
        foreach (var c in _keeper.Levels._animatorControllers.Concat(_keeper.Levels._animatorControllerClones))
        {
            foreach (var state in new[] { AnimatorStates.KeeperIdle, AnimatorStates.MoveLeft, AnimatorStates.MoveRight, AnimatorStates.Save, AnimatorStates.SaveCenter }) Assert.True(c.HasState(state), $"{c.Name} has {state}");
            Assert.Equal(new[] { "direction", "distance", "height", "move" }, c.Parameters.Select(p => p.Name));
        }
        var idle = (AnimationClip)_keeper.Levels._animatorControllers[0].GetState(AnimatorStates.KeeperIdle)!.Motion!;
        // The event must sit exactly at the clip's end, because that call is what places the
        // keeper again between shots.
        Assert.Contains(idle.Events, e => e.FunctionName == "onAnimEnd_Idle" && e.Time == idle.Length);
        // The twin holds the dive's stretch: its state lasts the time a dive takes to reach.
        Assert.Equal(AnimatorStates.Save, _keeper.Objects.TwinAnimator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(GoalKeeperAnimations.ReachTime, _keeper.Objects.TwinAnimator.GetCurrentAnimatorStateInfo(0).Length, 4);
        Assert.All(_keeper.Objects.Twin.Renderers, r => Assert.False(r.Enabled));
    }

    /// <summary>Markers on the keeper's plane, from beside the body to past the post, low and high.</summary>
    [Theory]
    [InlineData(-0.8f, 0.4f)]
    [InlineData(0.9f, 1.6f)]
    [InlineData(-1.5f, 1.0f)]
    [InlineData(2.4f, 0.35f)]
    [InlineData(-2.4f, 1.75f)]
    [InlineData(3.3f, 1.0f)]
    [InlineData(-3.5f, 0.5f)]
    [InlineData(3.4f, 2.0f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(-0.2f, 2.0f)]
    public void AtTheDivesFullStretchAGloveIsOnTheMarker(float dx, float y)
    {
        // Root motion is switched off before x0 is read, so it adds nothing to the travel being
        // measured. Markers 2.4 m or more to the side all evaluate to distance 1, so the clip's
        // blend alone cannot tell them apart; those at 0.3 and -0.2 m give distance 0 and a
        // central save.
        _keeper.Objects.Figure.Root.GetComponent<GoalKeeperRootMotion>()!._shouldMove = false;
        float x0 = Keeper.Transform.Position.X;
        _marker.Position = new Vector3(x0 + dx, y, Keeper._goalKeeperZ);
        _pitch.Ball.Transform.Position = _marker.Position + new Vector3(0f, 0f, -1f);
        Keeper.evaluateTarget();
        // Copies the evaluated values to the keeper's animator and the twin's. The shot is
        // announced after that, and three frames pass so that the twin can take up the new pose
        // before the dive.
        Keeper.updateParamToAnimator();
        _keeper.Fly.eventShoot();
        _host.StepFrames(3);

        Keeper.doJump(0f);
        // Turns the reach time into a fraction of the dive clip, since NormalizedTime runs from 0
        // to 1 over the clip.
        _host.StepUntil(() => Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= GoalKeeperAnimations.ReachTime / GoalKeeperAnimations.DiveLength, 60);

        // Either hand may make the save, so the nearer glove counts.
        float gap = MathF.Min(Vector3.Distance(Glove(FigureContent.HandL), _marker.Position), Vector3.Distance(Glove(FigureContent.HandR), _marker.Position));
        Assert.True(gap < 0.2f, $"nearest glove {gap:0.00} m from the marker");
    }

    [Theory]
    [InlineData(2.2f, 1.5f)]
    [InlineData(-2.2f, 1.2f)]
    public void AFarDiveLeavesTheGroundStretchesAndLands(float dx, float y)
    {
        _keeper.Objects.Figure.Root.GetComponent<GoalKeeperRootMotion>()!._shouldMove = false;
        var f = _keeper.Objects.Figure;
        float x0 = Keeper.Transform.Position.X;
        _marker.Position = new Vector3(x0 + dx, y, Keeper._goalKeeperZ);
        Keeper.evaluateTarget();
        Keeper.updateParamToAnimator();
        _host.StepFrames(1);
        Keeper.doJump(0f);

        float highestFeet = 0f, longest = 0f;
        // Runs until the clip's exit leaves the Save state. Had the dive not entered Save, the
        // loop would be skipped and the maxima would stay 0, which fails the asserts below.
        while (Animator.GetCurrentAnimatorStateInfo(0).IsName(AnimatorStates.Save))
        {
            _host.StepFrames(1);
            // Taking the lower foot first means the maximum rises only while both feet are up.
            highestFeet = MathF.Max(highestFeet, MathF.Min(f.Bone(FigureContent.FootL).Position.Y, f.Bone(FigureContent.FootR).Position.Y));
            float span = Vector3.Distance(Glove(FigureContent.HandL), f.Bone(FigureContent.FootR).Position);
            longest = MathF.Max(longest, span);
        }
        // Read once Save has ended, so this is where the dive has left the body as it begins to
        // get up.
        Vector3 hips = f.Bone(FigureContent.Hips).Position;
        Assert.True(highestFeet > 0.3f, $"both feet off the ground: {highestFeet:0.00} m");
        Assert.True(longest > 1.9f, $"stretched: {longest:0.00} m glove to boot");
        Assert.True(hips.Y < 0.35f, $"lying on the ground at the end: hips at {hips.Y:0.00} m");
        Assert.True(MathF.Sign(hips.X - x0) == MathF.Sign(dx) && MathF.Abs(hips.X - x0) > 0.7f, "toward the marker's side");
        Assert.Equal(AnimatorStates.GetUp, Animator.GetCurrentAnimatorStateInfo(0).Name);
        // The extra 0.3 s leaves time for the change from getting up to idle.
        _host.RunFor(GoalKeeperAnimations.GetUpLength + 0.3f);
        Assert.Equal(AnimatorStates.KeeperIdle, Animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TheTwinsReachPointsShowHowFarTheDiveReaches()
    {
        var twin = _keeper.Twin;
        var reach = new List<float>();
        foreach (float distance in new[] { 0f, 1f })
        {
            // Direction 0 is the keeper's own right, which matches the right-hand reach read
            // below. The parameters are set on the twin directly, so no marker or dive takes part.
            _keeper.Objects.TwinAnimator.SetFloat("direction", 0f);
            _keeper.Objects.TwinAnimator.SetFloat("distance", distance);
            _keeper.Objects.TwinAnimator.SetFloat("height", 0.5f);
            // The reach is taken from the posed twin, so frames must pass after the parameters
            // change; read at once, it would still belong to the previous distance.
            _host.StepFrames(2);
            reach.Add(twin.nearDistanceRight);
        }
        // A near dive reaches past the body, a far one about 2 m; the flight adds the level's reach.
        Assert.InRange(reach[0], 0.6f, 1.5f);
        Assert.InRange(reach[1], 1.7f, 2.3f);
    }
}
