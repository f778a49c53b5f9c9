/*
 * Places and moves the pitch cameras through a turn. reset() lines them up with the ball and the
 * world origin, where the goal stands, then raises EventReset. When Shoot raises EventShoot, a
 * coroutine lifts the main camera while its SmoothLookAt, if it has one, keeps it turned to the
 * ball; _isCameraMoving then bars another rise until the next reset(). introMovement() is a
 * separate flight along a curve, with an event at its start and one at its end.
 */
using System.Collections;
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Frames every kick: the main camera 10 m behind the ball looking at goal, the back camera behind
/// the goal looking at the ball; on the kick the main camera rises toward the goal for 3 s.
/// </summary>
public class CameraManager : Component
{
    private static readonly EngineSlot<CameraManager?> s_share = new();
    public static CameraManager? share { get => s_share.Value; set => s_share.Value = value; }

    /// <summary>
    /// The events start as empty delegates, so they can be raised with no subscriber and no null
    /// check.
    /// </summary>
    private static readonly EngineSlot<Action> s_EventReset = new(() => delegate { });
    public static event Action EventReset { add => s_EventReset.AddHandler(value); remove => s_EventReset.RemoveHandler(value); }
    private static readonly EngineSlot<Action> s_EventBeginIntroMovement = new(() => delegate { });
    public static event Action EventBeginIntroMovement { add => s_EventBeginIntroMovement.AddHandler(value); remove => s_EventBeginIntroMovement.RemoveHandler(value); }
    private static readonly EngineSlot<Action> s_EventEndIntroMovement = new(() => delegate { });
    public static event Action EventEndIntroMovement { add => s_EventEndIntroMovement.AddHandler(value); remove => s_EventEndIntroMovement.RemoveHandler(value); }


    public GameObject _cameraMain = null!;
    public GameObject? _cameraBack;
    public Camera[] _camerasMain = Array.Empty<Camera>();
    public Camera _cameraMainComponent = null!;
    private const int _FOVportrait = 40;
    private const int _FOVlandscape = 30;
    public float cameraMainDistanceToBall = -10f;
    public float cameraMainY = 1.7f;
    public float yBackCamera = 1.0f;
    /// <summary>
    /// Share of the ball's x and z at which the rise ends: with 0.8, a kick from z = -20 ends at z
    /// = -16, a fifth of the way to goal.
    /// </summary>
    public float testXZ = 0.8f;
    public float testY = 5.0f;
    /// <summary>
    /// Set by the kick and cleared by reset(), not by the end of the rise, so a second shot event
    /// in the same turn starts nothing.
    /// </summary>
    public bool _isCameraMoving;
    private Coroutine? _tweenCamera;

    public static int FovFor(int width, int height) => height > width ? _FOVportrait : _FOVlandscape;

    protected override void Awake()
    {
        share = this;
        _cameraMainComponent = _cameraMain.GetComponent<Camera>()!;
    }

    protected override void Start()
    {
        updateCameraFOV();
        Shoot.EventShoot += eventShoot;
    }

    /// <summary>
    /// EventShoot is static and would go on calling a destroyed manager, so the handler added in
    /// Start is taken off here.
    /// </summary>
    protected override void OnDestroy() => Shoot.EventShoot -= eventShoot;

    private Vector3 BallPosition => Shoot.share?._ball?.Transform.Position ?? Vector3.Zero;

    public void updateCameraFOV()
    {
        int fov = FovFor(Screen.Width, Screen.Height);
        foreach (var camera in _camerasMain)
            if (!camera.Orthographic) camera.FieldOfView = fov;
    }

    /// <summary>
    /// The angle a is the yaw from the ball to the origin, and the negative distance steps back
    /// along it. A ball at (-10, 0, -10) gives atan2(10, 10) = 45 degrees: the main camera lands
    /// near (-17.1, 1.7, -17.1), and the back camera, beyond the goal on the same line, near (7.1,
    /// 1, 7.1).
    /// </summary>
    public void resetPosition()
    {
        Vector3 b = BallPosition;
        float a = MathF.Atan2(-b.X, -b.Z) * MathUtil.Rad2Deg;
        float d = cameraMainDistanceToBall;
        float sin = MathF.Sin(a * MathUtil.Deg2Rad), cos = MathF.Cos(a * MathUtil.Deg2Rad);
        _cameraMain.Transform.Position = new Vector3(b.X + d * sin, cameraMainY, b.Z + d * cos);
        _cameraMain.Transform.WorldRotation = Rotation.Euler(4f, a, 0f);
        if (_cameraBack != null)
        {
            _cameraBack.Transform.Position = new Vector3(10f * sin, yBackCamera, 10f * cos);
            _cameraBack.Transform.LookAt(b);
        }
    }

    public void eventShoot() => MoveCameraWhenShoot();

    public void MoveCameraWhenShoot()
    {
        if (_isCameraMoving) return;
        _isCameraMoving = true;
        var look = _cameraMain.GetComponent<SmoothLookAt>();
        if (look != null) look.target = Shoot.share?._ball?.Transform;
        Vector3 b = BallPosition;
        Vector3 end = new(b.X * testXZ, testY, b.Z * testXZ);
        _tweenCamera = StartCoroutine(MoveLinear(_cameraMain.Transform, end, 3f));
    }

    /// <summary>
    /// Moves from the frame after it starts; the clamp makes the last step land exactly on the end
    /// point when a frame overshoots the duration.
    /// </summary>
    private IEnumerator MoveLinear(Transform moved, Vector3 to, float duration)
    {
        Vector3 from = moved.Position;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            moved.Position = Vector3.Lerp(from, to, MathUtil.Clamp01(elapsed / duration));
        }
        _tweenCamera = null;
        cameraFinishMoving();
    }

    public void cameraFinishMoving() { }

    public void reset()
    {
        // The rise has to stop and the look target has to go before resetPosition(), or both would
        // pull the camera off its new pose in the following frames.
        if (_tweenCamera != null)
        {
            StopCoroutine(_tweenCamera);
            _tweenCamera = null;
        }
        var look = _cameraMain.GetComponent<SmoothLookAt>();
        if (look != null) look.target = null;
        _isCameraMoving = false;
        updateCameraFOV();
        resetPosition();
        // Raised last, so subscribers find the cameras already in place.
        s_EventReset.Value();
    }

    public void introMovement(Action? callback, Transform target)
    {
        s_EventBeginIntroMovement.Value();
        Vector3 p0 = new(0f, 1.5f, -60f);
        Vector3 p2 = target.Position;
        Vector3 p1 = (p0 + p2) * 0.5f;
        p1.Y = 6f;
        // Set before the coroutine starts, because Intro takes its starting rotation from the
        // camera.
        _cameraMain.Transform.LocalRotation = Quaternion.Identity;
        _cameraMain.Transform.Position = p0;
        StartCoroutine(Intro(callback, p0, p1, p2, target.WorldRotation));
    }

    private IEnumerator Intro(Action? callback, Vector3 p0, Vector3 p1, Vector3 p2, Quaternion endRotation)
    {
        const float duration = 6f;
        Quaternion startRotation = _cameraMain.Transform.WorldRotation;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            float t = EaseInOutQuad(MathUtil.Clamp01(elapsed / duration));
            // A curve through the three points: the middle one is passed half way.
            _cameraMain.Transform.Position = CurveThrough(p0, p1, p2, t);
            _cameraMain.Transform.WorldRotation = Rotation.Slerp(startRotation, endRotation, t);
        }
        callback?.Invoke();
        s_EventEndIntroMovement.Value();
    }

    /// <summary>
    /// Slow at both ends, the halves meeting at 0.5: 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    private static float EaseInOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;

    private static Vector3 CurveThrough(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        // Quadratic with control point chosen so the curve passes through b at t = 0.5.
        Vector3 control = 2f * b - 0.5f * (a + c);
        // With end heights 1.5 and 1.7 and a middle of 6, the control height is 12 - 1.6 = 10.4,
        // and t = 0.5 gives 0.375 + 5.2 + 0.425 = 6.
        float u = 1f - t;
        return u * u * a + 2f * u * t * control + t * t * c;
    }

    public void turnOn()
    {
        _cameraMain.SetActive(true);
        _cameraBack?.SetActive(false);
    }

    public void turnOff()
    {
        _cameraMain.SetActive(false);
        _cameraBack?.SetActive(false);
    }
}
