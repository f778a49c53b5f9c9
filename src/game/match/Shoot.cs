/*
 * Turns pointer input into a kick and runs the ball's turn. reset places the ball, aims its parent
 * at the world origin and picks the forward speed; Update feeds the pointer to mouseBegin and
 * mouseMove, which calls Kick once the swipe is long enough and Steer from then on. _isShoot says
 * the ball was launched, while _isShooting says the turn is live: a blocking collision or the
 * verdict clears it, which ends both input and the held speed. Velocities are worked out in the
 * parent's axes, where Z points to the goal, and converted by ToParent and FromParent.
 */
using System.Collections;
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The player's kick. Lives on the ball: a swipe launches it, the rest of the swipe bends it, the
/// forward speed is held until something stops it, and every new turn places the ball (and the
/// kicker beside it) at a new spot facing the goal.
/// </summary>
public class Shoot : Component
{
    private static readonly EngineSlot<Shoot?> s_share = new();
    public static Shoot? share { get => s_share.Value; set => s_share.Value = value; }

    /// <summary>
    /// The events start with an empty delegate, so they can be raised without a null check.
    /// </summary>
    private static readonly EngineSlot<Action> s_EventShoot = new(() => delegate { });
    public static event Action EventShoot { add => s_EventShoot.AddHandler(value); remove => s_EventShoot.RemoveHandler(value); }
    private static readonly EngineSlot<Action<float>> s_EventChangeSpeedZ = new(() => delegate { });
    public static event Action<float> EventChangeSpeedZ { add => s_EventChangeSpeedZ.AddHandler(value); remove => s_EventChangeSpeedZ.RemoveHandler(value); }
    private static readonly EngineSlot<Action<float>> s_EventChangeBallZ = new(() => delegate { });
    public static event Action<float> EventChangeBallZ { add => s_EventChangeBallZ.AddHandler(value); remove => s_EventChangeBallZ.RemoveHandler(value); }
    private static readonly EngineSlot<Action<float>> s_EventChangeBallX = new(() => delegate { });
    public static event Action<float> EventChangeBallX { add => s_EventChangeBallX.AddHandler(value); remove => s_EventChangeBallX.RemoveHandler(value); }
    private static readonly EngineSlot<Action<float>> s_EventChangeBallLimit = new(() => delegate { });
    public static event Action<float> EventChangeBallLimit { add => s_EventChangeBallLimit.AddHandler(value); remove => s_EventChangeBallLimit.RemoveHandler(value); }
    private static readonly EngineSlot<Action<Collision>> s_EventOnCollisionEnter = new(() => delegate { });
    public static event Action<Collision> EventOnCollisionEnter { add => s_EventOnCollisionEnter.AddHandler(value); remove => s_EventOnCollisionEnter.RemoveHandler(value); }
    private static readonly EngineSlot<Action> s_EventDidPrepareNewTurn = new(() => delegate { });
    public static event Action EventDidPrepareNewTurn { add => s_EventDidPrepareNewTurn.AddHandler(value); remove => s_EventDidPrepareNewTurn.RemoveHandler(value); }

    public Transform? emptyLookAt;
    /// <summary>
    /// Distance in front of Z = 0 at which steering ends: with 10, the swipe bends the ball only
    /// while its Z is below -10.
    /// </summary>
    public float _ballControlLimit;
    public Transform? _ballTarget;
    protected Vector3 beginPos;
    protected bool _isShoot;
    public float minDistance = 100f;
    public Rigidbody _ball = null!;
    public float factorUp = 0.012f;
    public float factorDown = 0.003f;
    public float factorLeftRight = 0.025f;
    public float factorLeftRightMultiply = 0.8f;
    public float _zVelocity = 24f;
    protected Camera? _mainCam;
    protected float factorUpConstant = 12f;
    protected float factorDownConstant = 5.76f;
    protected float factorLeftRightConstant = 12.8f;
    public Transform? _ballShadow;
    public float _speedMin = 18f;
    public float _speedMax = 30f;
    public float _distanceMinZ = 12f;
    public float _distanceMaxZ = 35f;
    public float _distanceMinX = -25f;
    public float _distanceMaxX = 25f;
    public bool _isShooting;
    public bool _canControlBall;
    public Transform _cachedTrans = null!;
    public bool _enableTouch = true;
    public float screenWidth;
    public float screenHeight;
    private Vector3 _prePos;
    private Vector3 _curPos;
    protected Transform? _ballParent;
    protected RaycastHit _hit;
    public bool _isInTutorial;
    public Vector3 ballVelocity;
    private float _ballPostitionZ = -22f;
    private float _ballPostitionX;
    public TrailRenderer? _effect;
    private bool gameIsEnabled = true;
    /// <summary>
    /// Lets the goalkeeper react to one trigger per turn; reset arms it again.
    /// </summary>
    private bool triggerActivo;
    public Animator? GKAnimation;
    public Animator? animLanzador;

    private ScreenOrientation _orientation;
    private bool _disableTouchAtEndOfFrame;

    public float BallPositionZ
    {
        get => _ballPostitionZ;
        set => _ballPostitionZ = value;
    }

    public float BallPositionX
    {
        get => _ballPostitionX;
        set => _ballPostitionX = value;
    }

    /// <summary>The kick has been launched in this turn.</summary>
    public bool IsShoot => _isShoot;

    /// <summary>The level still takes shots.</summary>
    public bool GameIsEnabled => gameIsEnabled;

    protected override void Awake()
    {
        share = this;
        _cachedTrans = Transform;
        _ball ??= GetComponent<Rigidbody>()!;
        _isShooting = true;
        _ballParent = Transform.Parent;
        // These three replace whatever the fields held before, so other values must be set after
        // Awake.
        _distanceMaxX = 15f;
        _distanceMaxZ = 30f;
        _distanceMinX = -15f;
    }

    protected override void Start()
    {
        _mainCam = CameraManager.share?._cameraMainComponent;
        Time.MaximumDeltaTime = 0.2f;
        Time.FixedDeltaTime = 0.008f;
        _orientation = Screen.Orientation;
        calculateFactors();
        s_EventChangeBallLimit.Value(_ballControlLimit);
        reset();
        CameraManager.share?.reset();
        GoalDetermine.EventFinishShoot += goalEvent;
    }

    protected override void OnDestroy() => GoalDetermine.EventFinishShoot -= goalEvent;

    /// <summary>
    /// Ends the turn on goal and miss alike; with _isShooting off, Update no longer holds the
    /// forward speed.
    /// </summary>
    public virtual void goalEvent(bool isGoal, Area area)
    {
        _isShooting = false;
        _canControlBall = false;
    }

    /// <summary>
    /// Nothing here sets the flag back, so later resets place the ball but no swipe is read.
    /// </summary>
    public void gameFinished() => gameIsEnabled = false;

    public void enableTouch() => _enableTouch = true;

    public void disableTouch()
    {
        // One pending coroutine is enough; the flag drops repeated calls until it has run.
        if (_disableTouchAtEndOfFrame) return;
        _disableTouchAtEndOfFrame = true;
        StartCoroutine(DisableTouchAtEndOfFrame());
    }

    private IEnumerator DisableTouchAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        _enableTouch = false;
        _disableTouchAtEndOfFrame = false;
    }

    public void calculateFactors()
    {
        screenHeight = Screen.Height;
        screenWidth = Screen.Width;
        // Dividing by the screen size makes a swipe count by its share of the screen: half the
        // height gives an upward speed of 12 * 0.5 = 6 at any resolution.
        factorUp = factorUpConstant / screenHeight;
        factorDown = factorDownConstant / screenHeight;
        // 100 pixels on a screen 960 high, so 200 on one 1920 high.
        minDistance = screenHeight * 100f / 960f;
        factorLeftRight = factorLeftRightConstant / screenWidth;
    }

    public void enableEffect()
    {
        if (_effect != null) _effect.Time = 1f;
    }

    protected override void LateUpdate()
    {
        // Only the height is compared: a turned screen changes it.
        if (screenHeight != Screen.Height)
        {
            _orientation = Screen.Orientation;
            calculateFactors();
            CameraManager.share?.reset();
        }
    }

    protected override void Update()
    {
        if (!_isShooting || !gameIsEnabled) return;
        // A press that landed on an interface control is the control's, not a swipe.
        if (_enableTouch && !_isInTutorial && !Input.PointerOverInterface)
        {
            if (Input.GetMouseButtonDown(0)) mouseBegin(Input.MousePosition);
            else if (Input.GetMouseButton(0)) mouseMove(Input.MousePosition);
            else if (Input.GetMouseButtonUp(0)) mouseEnd();
        }
        // Outside the touch check on purpose of order: a launched ball keeps its speed even while
        // touch is disabled.
        if (_isShoot) HoldForwardSpeed();
    }

    private void HoldForwardSpeed()
    {
        Vector3 local = ToParent(_ball.Velocity);
        // Only the part toward the goal is overwritten, so gravity, steering and sideways motion
        // keep their effect.
        local.Z = _zVelocity;
        _ball.Velocity = FromParent(local);
    }

    protected override void FixedUpdate()
    {
        ballVelocity = _ball.Velocity;
        if (_ballShadow != null)
        {
            Vector3 p = _cachedTrans.Position;
            _ballShadow.Position = new Vector3(p.X, 0.015f, p.Z);
        }
    }

    public void mouseBegin(Vector3 pos)
    {
        beginPos = pos;
        _prePos = pos;
        _curPos = pos;
    }

    public void mouseMove(Vector3 pos)
    {
        if (pos == _curPos) return;
        _prePos = _curPos;
        _curPos = pos;
        Vector3 swipe = pos - beginPos;
        // After the launch the same drag goes on as steering, without having to be long or upward.
        if (_isShoot)
        {
            Steer();
            return;
        }
        // A kick needs an upward swipe of at least minDistance whose current point lies over
        // something within 100 units other than the ball. That hit gives Kick its direction.
        if (swipe.Y <= 0f || swipe.Length() < minDistance || _mainCam == null) return;
        if (!Physics.Raycast(_mainCam.ScreenPointToRay(_curPos), out _hit, 100f)) return;
        if (_hit.GameObject == GameObject) return;
        Kick(swipe);
    }

    public void mouseEnd() { }

    private void Kick(Vector3 swipe)
    {
        animLanzador?.Play(AnimatorStates.EndKick);
        if (_ballParent != null)
        {
            foreach (var animator in _ballParent.GameObject.GetComponentsInChildren<Animator>())
            {
                if (!animator.IsActiveAndEnabled) continue;
                // A random delay for each animator keeps the figures from jumping in unison.
                StartCoroutine(PlayJumpLater(animator, EngineRandom.Range(0.1f, 0.2f)));
            }
        }
        AudioManager.instance?.gameChutar_Play();
        _isShoot = true;

        Vector3 ground = _hit.Point;
        ground.Y = 0f;
        Vector3 d = _cachedTrans.InverseTransformPoint(ground);
        // Normalizing a zero vector would give NaN, so a hit right at the ball's spot counts as
        // straight ahead.
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.UnitZ;
        float theta = MathF.Atan2(d.Z, d.X);
        // Turns the angle from the X axis into one from the Z axis and takes its tangent, the
        // sideways speed per unit of forward speed. For d = (0.6, 0, 0.8), theta is 53.13 degrees,
        // the other angle 36.87 and b 0.75, so a _zVelocity of 24 gives 18 sideways.
        float b = MathF.Tan((theta * -57.29578f + 90f) * 0.017453292f);

        _ball.Velocity = FromParent(new Vector3(_zVelocity * b, swipe.Y * factorUp, _zVelocity));
        _ball.AngularVelocity = new Vector3(0f, _zVelocity * b, 0f);
        // Raised once the velocity is set; GoalDetermine opens its decision on this event.
        s_EventShoot.Value();
    }

    private static IEnumerator PlayJumpLater(Animator animator, float delay)
    {
        yield return new WaitForSeconds(delay);
        // The animator may have been destroyed during the wait.
        if (!animator.IsDestroyed) animator.Play(AnimatorStates.Jump);
    }

    private void Steer()
    {
        if (!_canControlBall) return;
        if (_cachedTrans.Position.Z < -_ballControlLimit)
        {
            Vector3 m = _curPos - _prePos;
            Vector3 local = ToParent(_ball.Velocity);
            // Moving a tenth of the screen's width adds 12.8 * 0.1 * 0.8 = 1.024 to the sideways
            // speed and 1.28 to the spin.
            local.X += m.X * factorLeftRight * factorLeftRightMultiply;
            // Downward moves use the smaller factor, so they lower the ball less than half as
            // strongly as upward moves lift it.
            local.Y += m.Y * (m.Y > 0f ? factorUp : factorDown);
            _ball.Velocity = FromParent(local);
            Vector3 spin = _ball.AngularVelocity;
            spin.Y += m.X * factorLeftRight;
            _ball.AngularVelocity = spin;
        }
        else
        {
            // Stays off until the next reset, even if the ball bounces back behind the limit.
            _canControlBall = false;
        }
    }

    public virtual void reset()
    {
        float x = -EngineRandom.Range(_distanceMinX, _distanceMaxX);
        // Negated because the field lies at negative Z: with limits 12 and 30 the ball starts
        // between -30 and -12.
        float z = -EngineRandom.Range(_distanceMinZ, _distanceMaxZ);
        reset(x, z);
    }

    /// <summary>
    /// Prepares a turn at the given spot. x and z must not both be zero, as the direction to the
    /// origin would then be undefined.
    /// </summary>
    public virtual void reset(float x, float z)
    {
        GKAnimation?.Play(AnimatorStates.GoalkeeperIdle);
        if (emptyLookAt != null) emptyLookAt.Position = new Vector3(x, emptyLookAt.Position.Y, z);
        // No trail while the ball jumps to its new place, or it would draw a streak across the
        // field. Cancelling first leaves a single pending call when resets follow quickly.
        if (_effect != null) _effect.Time = 0f;
        CancelInvoke(enableEffect);
        Invoke(enableEffect, 0.1f);

        BallPositionX = x;
        // The ball has not moved yet, so listeners must use the value passed and not its
        // transform.
        s_EventChangeBallX.Value(x);
        BallPositionZ = z;
        s_EventChangeBallZ.Value(z);

        _isShoot = false;
        _canControlBall = true;
        _isShooting = true;

        _ball.Velocity = Vector3.Zero;
        _ball.AngularVelocity = Vector3.Zero;
        _cachedTrans.LocalRotation = Quaternion.Identity;

        Vector3 d = Vector3.Normalize(Vector3.Zero - new Vector3(x, 0f, z));
        if (_ballParent != null)
            _ballParent.LocalRotation = Rotation.Euler(0f, MathF.Atan2(d.Z, d.X) * -57.29578f + 90f, 0f);
        _cachedTrans.Position = new Vector3(x, 0.16f, z);

        if (_ballTarget != null)
        {
            Vector3 target = _ballTarget.Position;
            _ballTarget.Position = new Vector3(0f, target.Y, target.Z);
        }

        float t = (MathF.Abs(_cachedTrans.LocalPosition.Z) - _distanceMinZ) / (_distanceMaxZ - _distanceMinZ);
        _zVelocity = MathUtil.Lerp(_speedMin, _speedMax, t);
        s_EventChangeSpeedZ.Value(_zVelocity);

        s_EventDidPrepareNewTurn.Value();

        triggerActivo = true;
        animLanzador?.Play(AnimatorStates.PenaltyKick);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Tag;
        if (tag is Tags.Player or Tags.Obstacle or Tags.Net or Tags.Wall)
        {
            _isShooting = false;
            if (tag == Tags.Net) _ball.Velocity /= 3f;
        }
        if (collision.Name is ObjectNames.PoleLeft or ObjectNames.PoleRight or ObjectNames.PoleTop) AudioManager.instance?.gamePalo_Play();
        s_EventOnCollisionEnter.Value(collision);
    }

    protected override void OnTriggerEnter(ICollider other)
    {
        if (!triggerActivo) return;
        string tag = other.GameObject.Tag;
        if (tag is Tags.RightDown or Tags.RightUp or Tags.LeftDown or Tags.LeftUp or Tags.Up)
        {
            GKAnimation?.Play(tag);
            triggerActivo = false;
        }
    }

    private Vector3 ToParent(Vector3 world) => _ballParent?.InverseTransformDirection(world) ?? world;
    private Vector3 FromParent(Vector3 local) => _ballParent?.TransformDirection(local) ?? local;
}
