using System.Globalization;
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The keeper that reads the shot. It turns the target marker into the animator's "direction",
/// "distance" and "height", starts its dive in the physics step in which the ball's remaining
/// flight first fits the dive, pulls both hands to the marker while it dives, and stands on the
/// bisector of the angle the posts make at the ball between shots.
/// </summary>
public class GoalKeeper : Component, IAnimatorIKHandler
{
    private static readonly EngineSlot<GoalKeeper?> s_share = new();
    public static GoalKeeper? share { get => s_share.Value; set => s_share.Value = value; }

    /// <summary>The ball hit the keeper during a shot.</summary>
    private static readonly EngineSlot<Action> s_EventBallHitGK = new(() => delegate { });
    public static event Action EventBallHitGK { add => s_EventBallHitGK.AddHandler(value); remove => s_EventBallHitGK.RemoveHandler(value); }


    public const string Idle = AnimatorStates.KeeperIdle, MoveLeft = AnimatorStates.MoveLeft, MoveRight = AnimatorStates.MoveRight;
    public const string Save = AnimatorStates.Save, SaveCenter = AnimatorStates.SaveCenter;

    // ---- tuning ----
    public float _weight = 1f;
    public float _minDistance = 0.4f;
    public float _maxDistance = 2.4f;
    public float _minHeight = 0.3f;
    public float _maxHeight = 1.8f;
    public float _predictFactor = 2f;
    public float _delayFactor = 1f;
    public float _goalKeeperZ = -0.5f;
    public bool isEvaluateTarget = true;
    public bool updateParams = true;
    /// <summary>IK weight over the dive's normalised time.</summary>
    public AnimationCurve freeHitWeight = new();
    /// <summary>IK weight over the z distance (m) still between marker and ball.</summary>
    public AnimationCurve distanceWeight = new();
    public Material? _matGK;

    // ---- run-time state ----
    public Transform? _ball;
    public Transform? _ballTarget;
    public Transform _cachedTrans = null!;
    public Animator? _animator;
    public Animator? _animatorSave;
    public float _direction;
    public float _distance;
    public float _height;
    public float _speedBall;
    public float _jumpDuration;
    public float _timeLeftForBallToReachEndPoint;
    public float _startTime;
    public float hitWeight;
    public bool _isShootEnd = true;
    public bool _isJumped;
    public bool _updateDirection = true;
    public bool updateFrame;
    public int _isTouchedTheBall = 1;

    private Rigidbody? _ballBody;

    protected override void Awake()
    {
        share = this;
        _cachedTrans = Transform;
        _animator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        Shoot.EventShoot += eventShootBegin;
        GoalDetermine.EventFinishShoot += eventShootFinish;
        Shoot.EventDidPrepareNewTurn += reset;
        Shoot.EventOnCollisionEnter += BallTouched;
        _ballTarget = BallTarget.share?.Transform;
        _animatorSave = GoalKeeperClone.share?.Animator;
        _ball = Shoot.share?.Transform;
        _ballBody = Shoot.share?._ball;
        _isShootEnd = true;
        if (_ballBody != null) placeGK();
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot -= eventShootBegin;
        GoalDetermine.EventFinishShoot -= eventShootFinish;
        Shoot.EventDidPrepareNewTurn -= reset;
        Shoot.EventOnCollisionEnter -= BallTouched;
    }

    // ---- the turn ----

    public void reset()
    {
        _isTouchedTheBall = 1;
        _isJumped = true;
        _animator?.Play(Idle);
        placeGK();
    }

    public void eventShootBegin()
    {
        _isJumped = false;
        _isShootEnd = false;
    }

    public void eventShootFinish(bool isGoal, Area area) => _isShootEnd = true;

    /// <summary>
    /// The end of every idle cycle re-places the keeper. During a shot it waits: a reset then would
    /// cancel the coming dive and move the keeper while the ball flies at it.
    /// </summary>
    public void onAnimEnd_Idle()
    {
        if (_isShootEnd) reset();
    }

    /// <summary>Onto the line from the ball to the foot of the posts' bisector, at depth <see cref="_goalKeeperZ"/>.</summary>
    public void placeGK()
    {
        var judge = GoalDetermine.share;
        if (_ballBody == null || judge?._poleLeft == null || judge._poleRight == null) return;
        Vector3 b = _ballBody.Position, l = judge._poleLeft.Position, r = judge._poleRight.Position;
        float dL = MathF.Sqrt((l.X - b.X) * (l.X - b.X) + (l.Z - b.Z) * (l.Z - b.Z));
        float dR = MathF.Sqrt((r.X - b.X) * (r.X - b.X) + (r.Z - b.Z) * (r.Z - b.Z));
        // A ball on a post has that post as the foot.
        float x, z;
        if (dL < 1e-6f) { x = l.X; z = l.Z; }
        else
        {
            float ratio = dR / dL;
            x = (r.X + l.X * ratio) / (ratio + 1f);
            z = (r.Z + l.Z * ratio) / (ratio + 1f);
        }
        float t = MathF.Abs(z - b.Z) < 1e-6f ? 1f : (_goalKeeperZ - b.Z) / (z - b.Z);
        Vector3 position = MathUtil.Lerp(new Vector3(b.X, 0f, b.Z), new Vector3(x, 0f, z), t);
        _cachedTrans.Position = position;
        // Every idle cycle places the keeper: a debug line, kept for tests and shown only at the debug level.
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "<color=#c3ff44>Place GK Pos = {0}</color>", Format(position)));
    }

    private static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})", v.X, v.Y, v.Z);

    // ---- every physics step of a shot ----

    protected override void FixedUpdate()
    {
        if (_isShootEnd) return;
        updateFrame = true;
        if (isEvaluateTarget) evaluateTarget();
        if (updateParams && _ballBody != null && _ballBody.Position.Z < 0f) updateParamToAnimator();
        if (!_isJumped) checkJump();
    }

    public void evaluateTarget()
    {
        if (_ballTarget == null) return;
        Vector3 marker = _ballTarget.Position;
        float dx = marker.X - _cachedTrans.Position.X;
        _direction = (MathUtil.Clamp(dx, -_minDistance, _minDistance) + _minDistance) / (2f * _minDistance);
        _distance = (MathUtil.Clamp(MathF.Abs(dx), _minDistance, _maxDistance) - _minDistance) / (_maxDistance - _minDistance);
        _height = (MathUtil.Clamp(marker.Y, _minHeight, _maxHeight) - _minHeight) / (_maxHeight - _minHeight);
    }

    public void updateParamToAnimator()
    {
        if (_animator == null || !_animator.Enabled) return;
        if (_updateDirection) SetBoth(DirectionId, _direction);
        SetBoth(DistanceId, _distance);
        if (_isTouchedTheBall == 1) SetBoth(HeightId, _height);
    }

    // Written to both animators every physics step of a shot: by id, not by name.
    private static readonly int DirectionId = Animator.StringToHash("direction");
    private static readonly int DistanceId = Animator.StringToHash("distance");
    private static readonly int HeightId = Animator.StringToHash("height");

    private void SetBoth(int parameter, float value)
    {
        _animator!.SetFloat(parameter, value);
        _animatorSave?.SetFloat(parameter, value);
    }

    public void checkJump()
    {
        if (_animatorSave == null || _ballBody == null || _ballTarget == null) return;
        _jumpDuration = _animatorSave.GetCurrentAnimatorStateInfo(0).Length * _delayFactor;
        _speedBall = _ballBody.Velocity.Z;
        if (_speedBall <= 0f) return;
        _timeLeftForBallToReachEndPoint = (_ballTarget.Position.Z - _ballBody.Position.Z) / _speedBall;
        if (_timeLeftForBallToReachEndPoint < 0f || _timeLeftForBallToReachEndPoint > _jumpDuration) return;
        _isJumped = true;
        _startTime = (_jumpDuration - _timeLeftForBallToReachEndPoint) * _predictFactor;
        doJump(_startTime);
    }

    public void doJump(float startTime) => _animator?.Play(_distance < 0.1f ? SaveCenter : Save, 0, startTime);

    // ---- every frame ----

    protected override void Update()
    {
        if (_animator == null) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (IsStanding(state))
        {
            updateParams = true;
            _updateDirection = true;
        }
        else if (IsDiving(state))
        {
            // The dive keeps its side; distance and height still follow the marker.
            updateParams = true;
            _updateDirection = false;
        }
        else
        {
            updateParams = false;
            _updateDirection = false;
        }
    }

    protected override void LateUpdate()
    {
        if (!updateFrame) return;
        hitWeight = GetHitWeight(freeHitWeight);
        updateFrame = false;
    }

    internal static bool IsStanding(in AnimatorStateInfo s) => s.IsName(Idle) || s.IsName(MoveLeft) || s.IsName(MoveRight);

    internal static bool IsDiving(in AnimatorStateInfo s) => s.IsName(Save) || s.IsName(SaveCenter);

    // ---- the hands ----

    public void OnAnimatorIK(int layerIndex)
    {
        if (_animator == null || _ballTarget == null) return;
        hitWeight = GetHitWeight(freeHitWeight);
        Vector3 marker = _ballTarget.Position;
        _animator.SetIKPosition(AvatarIKGoal.LeftHand, marker);
        _animator.SetIKPosition(AvatarIKGoal.RightHand, marker);
        _animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, _weight * hitWeight * 2f * _direction);
        _animator.SetIKPositionWeight(AvatarIKGoal.RightHand, _weight * hitWeight * 2f * (1f - _direction));
    }

    public void UpdateIK() => hitWeight = GetHitWeight(freeHitWeight);

    public float GetHitWeight(AnimationCurve curve)
    {
        if (_animator == null || _ballTarget == null) return 0f;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (!IsDiving(state)) return 0f;
        Vector3 marker = _ballTarget.Position;
        if (marker.Y >= 2.5f) return 0f;
        float ballZ = _ball?.Position.Z ?? marker.Z;
        return curve.Evaluate(state.NormalizedTime) * _isTouchedTheBall * distanceWeight.Evaluate(MathF.Abs(marker.Z - ballZ));
    }

    // ---- contact ----

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == Tags.Ball) TouchedByBall();
    }

    /// <summary>The keeper's bodies sit on its bones, so the ball's own contact report names the part it hit.</summary>
    private void BallTouched(Collision collision)
    {
        var part = collision.GameObject;
        if (part == GameObject || Shoot.share == null || Shoot.share.Tag != Tags.Ball) return;
        for (var t = part.Transform.Parent; t != null; t = t.Parent)
            if (t == _cachedTrans) { TouchedByBall(); return; }
    }

    private void TouchedByBall()
    {
        _isTouchedTheBall = 0;
        if (!_isShootEnd) s_EventBallHitGK.Value();
    }

    // ---- kit ----

    public void setUniform(Country country)
    {
        if (_matGK == null) return;
        string path = ResourcePaths.Uniform(country);
        // No asset: no texture. Something else under that path: the kit stays as it is.
        if (!Resources.Contains(path)) _matGK.MainTexture = null;
        else if (Resources.Load<Texture>(path) is { } kit) _matGK.MainTexture = kit;
    }
}
