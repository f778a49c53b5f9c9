/*
 * Update drives the keeper's x position through three phases of a shot. While the keeper stands it
 * plans the flight anew each frame, while the Save state plays it follows the last plan along
 * _curve, and when that state gives way it slides on in moveAfterSave. The plan combines the
 * marker and _direction held by the GoalKeeper on the same object with the reach measured on
 * GoalKeeperClone. GoalKeeperLevel supplies the longest carry through setFlyDistance, and is
 * itself called from the IsAIControl setter.
 */
using System.Collections;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Carries a dive sideways so the hands meet the marker where the clip alone falls short or
/// overshoots, lets the keeper slide on for a moment after the dive, and steers its side-steps:
/// toward the marker under computer control, by the left and right commands under a person's.
/// </summary>
public class GoalKeeperHorizontalFly : Component
{
    private static readonly EngineSlot<GoalKeeperHorizontalFly?> s_share = new();
    public static GoalKeeperHorizontalFly? share { get => s_share.Value; set => s_share.Value = value; }

    private static readonly EngineSlot<Action<float>> s_EventChangeFlyDistance = new(() => delegate { });
    public static event Action<float> EventChangeFlyDistance { add => s_EventChangeFlyDistance.AddHandler(value); remove => s_EventChangeFlyDistance.RemoveHandler(value); }
    private static readonly EngineSlot<Action<bool>> s_EventChangeIsAIControl = new(() => delegate { });
    public static event Action<bool> EventChangeIsAIControl { add => s_EventChangeIsAIControl.AddHandler(value); remove => s_EventChangeIsAIControl.RemoveHandler(value); }


    // Set every frame: by id, not by name.
    internal static readonly int MoveId = Animator.StringToHash("move");

    public GoalKeeper? _goalKeeper;
    public Animator? _animator;
    public Transform _cachedTrans = null!;
    public float _deltaDistance = 1f;
    /// <summary>Flight progress (0..1) over the dive's normalised time.</summary>
    public AnimationCurve _curve = new();
    public bool _isAIControl;
    public bool _isShoot;

    // The flight plan.
    public float _sign = 1f;
    /// <summary>
    /// Signed carry along _sign, from minus the twin's reach up to _deltaDistance.
    /// </summary>
    public float deltaX;
    public float beginX;
    public float endX;
    public float normalizedTime;
    public float valX;

    // The slide after the dive.
    public float _postSaveMoveSpeed = 1f;
    public float _postSaveMoveDuration = 1f;
    public float _postSaveMoveDurationDeltaTime;

    public bool previousIsSaving;
    public bool isSaving;
    public bool justFinishSaving;

    public bool IsAIControl
    {
        get => _isAIControl;
        set
        {
            _isAIControl = value;
            var levels = GoalKeeperLevel.share;
            // Going back to the computer restores the level remembered before the human row.
            // setLevel calls setFlyDistance in turn, so the new carry is in place before the event
            // below fires.
            if (levels != null) levels.setLevel(value ? levels._previousLevel : levels.getMaxLevel());
            s_EventChangeIsAIControl.Value(value);
        }
    }

    protected override void Awake()
    {
        share = this;
        _isShoot = false;
        _cachedTrans = Transform;
    }

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        _goalKeeper = GetComponent<GoalKeeper>();
        _animator = GetComponent<Animator>();
        setFlyDistance(0.5f);
        Shoot.EventShoot += eventShoot;
        GoalDetermine.EventFinishShoot += finishShoot;
        // The wait gives GoalKeeperLevel.Start time to find the twin's animator, which setLevel
        // needs in order to hand it the level's controller.
        yield return WaitForEndOfFrame.Instance;
        IsAIControl = true;
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot -= eventShoot;
        GoalDetermine.EventFinishShoot -= finishShoot;
    }

    public void MoveGKToLeft() => _animator?.SetInteger(MoveId, -1);

    public void MoveGKToRight() => _animator?.SetInteger(MoveId, 1);

    public void setFlyDistance(float distance)
    {
        _deltaDistance = distance;
        s_EventChangeFlyDistance.Value(distance * 0.25f);
    }

    public void eventShoot() => _isShoot = true;

    public void finishShoot(bool isGoal, Area area) => _isShoot = false;

    public void reset()
    {
        _postSaveMoveDurationDeltaTime = 0f;
        justFinishSaving = false;
        _isShoot = false;
    }

    /// <summary>Where the coming dive should carry the keeper, and whether to side-step toward the marker first.</summary>
    public void calculateFlyingDistance()
    {
        var marker = _goalKeeper?._ballTarget;
        if (marker == null) return;
        float x = _cachedTrans.Position.X;
        float dx = marker.Position.X - x;
        _sign = dx >= 0f ? 1f : -1f;
        var clone = GoalKeeperClone.share;
        // The exact test against 0 holds because evaluateTarget clamps: a marker _minDistance or
        // more toward lower x gives exactly 0. Without a twin the reach counts as zero.
        float near = clone == null ? 0f : _goalKeeper!._direction == 0f ? clone.nearDistanceRight : clone.nearDistanceLeft;
        float maxReach = near + _deltaDistance;
        if (_isAIControl && _animator != null)
        {
            int move = 0;
            // The threshold is near + 0.3 * _deltaDistance: with a reach of 1 and a carry of 0.5,
            // side-steps start beyond 1.15. The sign is flipped because "move" is -1 for left,
            // which is used here for a marker at higher x.
            if (MathF.Abs(dx) > near + _deltaDistance + -0.7f * _deltaDistance) move = (int)-_sign;
            _animator.SetInteger(MoveId, move);
        }
        // Negative when the dive alone reaches past the marker: the flight then pulls back.
        deltaX = MathF.Min(MathF.Max(MathF.Abs(dx), 0f), maxReach) - near;
        beginX = x;
        endX = x + deltaX * _sign;
        _postSaveMoveSpeed = 2f * deltaX;
    }

    protected override void Update()
    {
        if (_animator == null) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        bool standing = GoalKeeper.IsStanding(state);
        if (_isShoot)
        {
            // Planning stops once the dive starts, so beginX and endX stay fixed while the
            // position moves between them. SaveCenter gets no carry.
            if (standing) calculateFlyingDistance();
            else if (state.IsName(GoalKeeper.Save))
            {
                normalizedTime = state.NormalizedTime;
                valX = MathUtil.Lerp(beginX, endX, _curve.Evaluate(normalizedTime));
                var p = _cachedTrans.Position;
                _cachedTrans.Position = new System.Numerics.Vector3(valX, p.Y, p.Z);
                isSaving = true;
                justFinishSaving = false;
            }
            else isSaving = false;
            if (previousIsSaving && !isSaving) justFinishSaving = true;
            previousIsSaving = isSaving;
        }
        if (!_isShoot && _isAIControl && _animator.Enabled) _animator.SetInteger(MoveId, 0);
        // This stays outside the _isShoot block so that a slide already begun runs on after
        // finishShoot.
        if (justFinishSaving) moveAfterSave();
        // A person side-steps only while a finger is down.
        if (!_isAIControl && standing && Input.TouchCount == 0 && _animator.Enabled) _animator.SetInteger(MoveId, 0);
    }

    public void moveAfterSave()
    {
        _postSaveMoveDurationDeltaTime += Time.DeltaTime;
        if (_postSaveMoveDurationDeltaTime >= _postSaveMoveDuration)
        {
            _postSaveMoveDurationDeltaTime = 0f;
            justFinishSaving = false;
            // Clearing this too keeps the keeper from planning another flight when it stands again
            // before the shot's end is reported.
            _isShoot = false;
        }
        var p = _cachedTrans.Position;
        // The speed is twice deltaX, so a carry of 0.3 slides at 0.6 per second, and a negative
        // one keeps pulling back.
        _cachedTrans.Position = new System.Numerics.Vector3(p.X + Time.DeltaTime * _postSaveMoveSpeed * _sign, p.Y, p.Z);
    }
}
