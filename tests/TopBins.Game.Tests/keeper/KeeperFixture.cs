using System.Numerics;
using TopBins.Game.Tests.Match;
using TopBins.Platform;

namespace TopBins.Game.Tests.Keeper;

/// <summary>
/// The keeper's five components on a bare rig beside a small pitch (posts at x = ±3.66 on z = 0),
/// with plain controllers whose clip lengths are known: idle 1 s (its end calls onAnimEnd_Idle),
/// save and save center 1 s, then "get up" 0.5 s; the twin plays a 0.5 s "save" for ever.
/// </summary>
internal sealed class KeeperFixture
{
    public const float DiveLength = 1f, TwinLength = 0.5f;

    public PitchFixture Pitch = null!;
    public GoalKeeper Keeper = null!;
    public GoalKeeperClone Clone = null!;
    public GoalKeeperLevel Levels = null!;
    public GoalKeeperHorizontalFly Fly = null!;
    public GoalKeeperRootMotion RootMotion = null!;
    public Animator Animator = null!, TwinAnimator = null!;
    public Transform Marker = null!;
    public Transform Body = null!;

    public Rigidbody Ball => Pitch.Ball;

    /// <summary>Builds it and runs the first frame, after which the keeper plays level 0 under computer control.</summary>
    public static KeeperFixture Start(HeadlessHost host)
    {
        var f = host.Build(Create);
        host.StepFrames(2);
        return f;
    }

    private static KeeperFixture Create()
    {
        var f = new KeeperFixture { Pitch = PitchFixture.Create(PitchParts.None) };
        f.Pitch.Goal._poleLeft = new GameObject(ObjectNames.PoleLeft).Transform;
        f.Pitch.Goal._poleLeft.Position = new Vector3(-3.66f, 1.22f, 0f);
        f.Pitch.Goal._poleRight = new GameObject(ObjectNames.PoleRight).Transform;
        f.Pitch.Goal._poleRight.Position = new Vector3(3.66f, 1.22f, 0f);
        f.Ball.UseGravity = false;

        var budget = new GameObject(ObjectNames.BallTarget).AddComponent<BallTarget>();
        budget._ball = f.Ball.Transform;
        f.Marker = budget.Transform;
        f.Pitch.Shoot._ballTarget = f.Marker;
        f.Marker.Position = new Vector3(0f, 1.2f, 0f);

        var twin = HumanoidRig.Build(ObjectNames.GoalkeeperTwin);
        twin.Root.Transform.Position = new Vector3(0f, 0f, 30f);
        f.TwinAnimator = twin.Root.AddComponent<Animator>();
        f.TwinAnimator.Rig = twin.Rig;
        f.Clone = twin.Root.AddComponent<GoalKeeperClone>();
        f.Clone._pointLeft = new GameObject("pointLeft", twin.Root.Transform).Transform;
        f.Clone._pointRight = new GameObject("pointRight", twin.Root.Transform).Transform;

        var keeper = HumanoidRig.Build(ObjectNames.Goalkeeper);
        keeper.Root.Transform.Position = new Vector3(0f, 0f, -0.5f);
        f.Animator = keeper.Root.AddComponent<Animator>();
        f.Animator.Rig = keeper.Rig;
        f.Keeper = keeper.Root.AddComponent<GoalKeeper>();
        f.Keeper.freeHitWeight = AnimationCurve.Constant(0f, 1f, 1f);
        f.Keeper.distanceWeight = AnimationCurve.Constant(0f, 50f, 1f);
        f.Fly = keeper.Root.AddComponent<GoalKeeperHorizontalFly>();
        f.Fly._curve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        f.RootMotion = keeper.Root.AddComponent<GoalKeeperRootMotion>();
        f.Levels = new GameObject("GoalKeeperLevel").AddComponent<GoalKeeperLevel>();
        f.Levels._animator = f.Animator;
        f.Levels._animatorControllers = Enumerable.Range(0, 14).Select(i => KeeperController("Keeper " + i)).ToArray();
        f.Levels._animatorControllerClones = Enumerable.Range(0, 14).Select(i => TwinController("Twin " + i)).ToArray();
        f.Animator.Controller = f.Levels._animatorControllers[0];
        f.TwinAnimator.Controller = f.Levels._animatorControllerClones[0];

        // A body on the chest, as the game's keeper carries them on its bones.
        var body = new GameObject("Cuerpo", keeper.GetBone(HumanBone.Chest)) { Tag = Tags.Player };
        body.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.6f, 0.3f);
        f.Body = body.Transform;
        return f;
    }

    public static AnimatorController KeeperController(string name)
    {
        var c = new AnimatorController(name);
        c.AddFloat("direction", 0.5f).AddFloat("distance").AddFloat("height").AddInteger("move");
        var idle = new AnimationClip(AnimatorStates.KeeperIdle, 1f, loop: true);
        idle.AddEvent(1f, "onAnimEnd_Idle");
        c.AddState(GoalKeeper.Idle, idle);
        c.AddState(GoalKeeper.MoveLeft, new AnimationClip(AnimatorStates.MoveLeft, 0.5f, loop: true));
        c.AddState(GoalKeeper.MoveRight, new AnimationClip(AnimatorStates.MoveRight, 0.5f, loop: true));
        c.AddState(GoalKeeper.Save, new AnimationClip(AnimatorStates.Save, DiveLength));
        c.AddState(GoalKeeper.SaveCenter, new AnimationClip(AnimatorStates.SaveCenter, DiveLength));
        c.AddState(AnimatorStates.GetUp, new AnimationClip(AnimatorStates.GetUp, 0.5f));
        c.AddExitTransition(GoalKeeper.Save, AnimatorStates.GetUp);
        c.AddExitTransition(GoalKeeper.SaveCenter, AnimatorStates.GetUp);
        c.AddExitTransition(AnimatorStates.GetUp, GoalKeeper.Idle);
        c.DefaultState = GoalKeeper.Idle;
        return c;
    }

    public static AnimatorController TwinController(string name)
    {
        var c = new AnimatorController(name);
        c.AddFloat("direction", 0.5f).AddFloat("distance").AddFloat("height").AddInteger("move");
        c.AddState(GoalKeeper.Save, new AnimationClip("reach", TwinLength, loop: true));
        return c;
    }

    /// <summary>
    /// What a kick tells the keeper, with the ball set flying straight (no gravity) from a point;
    /// the keeper first stands where that ball puts it.
    /// </summary>
    public void Fire(Vector3 from, Vector3 velocity)
    {
        Ball.Transform.Position = from;
        Keeper.placeGK();
        Ball.Velocity = velocity;
        Keeper.eventShootBegin();
        Fly.eventShoot();
    }
}
