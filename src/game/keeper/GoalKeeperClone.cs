using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The keeper's hidden twin. It carries the same animator parameters on its own animator; the
/// length of its state times the dive, and its two reach points show how far a dive reaches sideways.
/// </summary>
public class GoalKeeperClone : Component
{
    private static readonly EngineSlot<GoalKeeperClone?> s_share = new();
    public static GoalKeeperClone? share { get => s_share.Value; set => s_share.Value = value; }


    public Transform? _pointLeft;
    public Transform? _pointRight;
    public float nearDistanceLeft;
    public float nearDistanceRight;
    public Transform cacheTrans = null!;

    /// <summary>The twin's animator, on its own object.</summary>
    public Animator? Animator { get; private set; }

    protected override void Awake()
    {
        share = this;
        cacheTrans = Transform;
        Animator = GetComponent<Animator>();
    }

    // Its pose is read only while a shot flies, so between shots the twin is not sampled.
    protected override void Start()
    {
        Shoot.EventShoot += ShotBegins;
        GoalDetermine.EventFinishShoot += ShotEnds;
        if (Animator != null) Animator.Enabled = false;
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot -= ShotBegins;
        GoalDetermine.EventFinishShoot -= ShotEnds;
    }

    private void ShotBegins()
    {
        if (Animator != null) Animator.Enabled = true;
    }

    private void ShotEnds(bool isGoal, Area area)
    {
        if (Animator != null) Animator.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        float x = cacheTrans.Position.X;
        if (_pointLeft != null) nearDistanceLeft = MathF.Abs(_pointLeft.Position.X - x);
        if (_pointRight != null) nearDistanceRight = MathF.Abs(_pointRight.Position.X - x);
    }
}
