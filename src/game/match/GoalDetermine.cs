/*
 * Follows one kick from launch to verdict. Shoot.EventShoot opens the decision by setting
 * _goalCheck; Update then compares the ball's position with the last frame's, and whichever branch
 * decides clears _goalCheck and raises EventFinishShoot. A goal first passes through Classify,
 * setGoalSuccesIcon and flashingHighScoreAreas, so the score is already updated when listeners
 * hear of it. A miss needs one of three timers to run past a second. The field lies on the lower Z
 * side of _pointDown, with the goal mouth between it and _pointBack.
 */
using System.Collections;
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Watches the kicked ball until it can say goal or miss, and in which area of the goal mouth.
/// Exactly one verdict per opened decision; goals score by area and light that area briefly.
/// </summary>
public class GoalDetermine : Component
{
    private static readonly EngineSlot<GoalDetermine?> s_share = new();
    public static GoalDetermine? share { get => s_share.Value; set => s_share.Value = value; }

    /// <summary>The verdict of every shot. Raised only when somebody listens.</summary>
    private static readonly EngineSlot<GoalEvent?> s_EventFinishShoot = new();
    public static event GoalEvent? EventFinishShoot { add => s_EventFinishShoot.AddHandler(value); remove => s_EventFinishShoot.RemoveHandler(value); }


    public bool _isGoal;
    public bool _goalCheck;
    public Transform? _ball;
    public Transform _pointLeft = null!;
    public Transform _pointRight = null!;
    public Transform _pointUp = null!;
    public Transform _pointDown = null!;
    public Transform _pointBack = null!;
    public MeshRenderer? _areaTop;
    public MeshRenderer? _areaCornerLeft;
    public MeshRenderer? _areaCornerRight;
    public MeshRenderer? _areaLeft;
    public MeshRenderer? _areaRight;
    public MeshRenderer? _effectTop;
    public MeshRenderer? _effectLeft;
    public MeshRenderer? _effectCornerLeft;
    public MeshRenderer? _effectCornerRight;
    public MeshRenderer? _effectRight;
    public Transform? _poleLeft;
    public Transform? _poleRight;
    public float maxPuntosNivel;

    /// <summary>The level being played, set by the scene's builder: its maximum points scale the bar.</summary>
    public int nivel_actual = ProgressKeys.NivelDefault;

    public Slider? sliderPuntos;
    public Vector3 _posPrev;
    public Vector3 _posCur;
    /// <summary>
    /// Seconds spent past the goal line but outside the frame; rolling back in front of the line
    /// does not clear it.
    /// </summary>
    public float _count1;
    /// <summary>
    /// Seconds in front of the line without gaining Z; cleared as soon as the ball moves forward
    /// there again.
    /// </summary>
    public float _count2;
    /// <summary>
    /// Seconds moving forward in front of the line while too wide and either drifting outward or
    /// almost stopped.
    /// </summary>
    public float _count3;
    public float _distance;
    public Text? PointsTextUI;
    public Text? PointsTextAnimated;
    public Animator? textAnimator;
    public int points;
    public int pointsAux;

    private Coroutine? _flashing;

    protected override void Awake()
    {
        share = this;
    }

    protected override void Start()
    {
        // Read here and not in Awake, because Shoot fills its share in its own Awake.
        _ball = Shoot.share?._ball?.Transform;
        Shoot.EventShoot += eventShoot;
        // Read once, so nivel_actual has to be set before Start for the bar to use the right
        // scale.
        maxPuntosNivel = getMaxPuntosNivel();
        CanvasGameControl.instance?.SetPuntosEstrellas(maxPuntosNivel);
    }

    /// <summary>
    /// The event is static and outlives this component, so the handler has to be taken off.
    /// </summary>
    protected override void OnDestroy() => Shoot.EventShoot -= eventShoot;

    public void eventShoot()
    {
        _count1 = 0f;
        _count2 = 0f;
        _count3 = 0f;
        _goalCheck = true;
        if (_ball != null)
        {
            // Update copies _posCur to _posPrev before reading the ball, so without this the first
            // comparison would use a position from the previous shot.
            _posPrev = _ball.Position;
            _posCur = _ball.Position;
        }
    }

    /// <summary>
    /// Closes the decision without raising a verdict.
    /// </summary>
    public void reset() => _goalCheck = false;

    /// <summary>The most points a level can be measured against.</summary>
    public int getMaxPuntosNivel() => LevelRules.MaxPuntos(nivel_actual);

    /// <summary>Points a goal in the area is worth.</summary>
    public static int PointsFor(Area area) => area switch
    {
        Area.Top => 50,
        Area.Left or Area.Right => 25,
        Area.CornerLeft or Area.CornerRight => 100,
        _ => 10,
    };

    protected override void Update()
    {
        if (!_goalCheck || _ball == null) return;
        float dt = Time.DeltaTime;
        _posPrev = _posCur;
        _posCur = _ball.Position;
        Vector3 c = _posCur, p = _posPrev;
        Vector3 v = Shoot.share?._ball?.Velocity ?? Vector3.Zero;
        // Squared speed, so the limits below of 0.3 and 2.0 mean about 0.55 and 1.41 units per
        // second.
        float s = v.LengthSquared();

        if (c.Z < _pointDown.Position.Z)
        {
            if (c.Z > p.Z)
            {
                _count2 = 0f;
                _distance = 10f;
                // The slower the ball, the nearer the centre it must be to be waited for: 10 units
                // to either side normally, 4 below the second limit, 0 when almost stopped. With s
                // = 1.5, a ball at X = 3 is still waited for, while one at X = 6 and moving
                // outward becomes a miss after a second.
                if (s < 0.3f) _distance = 0f;
                else if (s < 2.0f) _distance = 4f;
                if (MathF.Abs(c.X) <= _distance)
                {
                    _count3 = 0f;
                    return;
                }
                if (MathF.Abs(c.X) > MathF.Abs(p.X) || s < 0.3f) _count3 += dt;
                else
                {
                    _count3 = 0f;
                    return;
                }
                if (_count3 > 1f) Miss();
            }
            else
            {
                _count2 += dt;
                if (_count2 > 1f) Miss();
            }
            return;
        }

        // The check above has already returned for a ball in front of the line, so only the back
        // limit of Z is tested. All limits are compared with the ball's centre, not its edge.
        bool inFrame = c.Z <= _pointBack.Position.Z
            && _pointLeft.Position.X < c.X && c.X < _pointRight.Position.X
            && 0f < c.Y && c.Y < _pointUp.Position.Y;
        if (inFrame)
        {
            _count1 = 0f;
            // Closed before the listeners run, so the next Update cannot decide this shot again.
            _goalCheck = false;
            Area area = Classify(c);
            setGoalSuccesIcon(area, c);
            s_EventFinishShoot.Value?.Invoke(true, area);
            return;
        }
        // Past the line but outside the frame, the ball still has a second in total to come into
        // it.
        _count1 += dt;
        if (_count1 > 1f) Miss();
    }

    private void Miss()
    {
        _goalCheck = false;
        s_EventFinishShoot.Value?.Invoke(false, Area.None);
    }

    /// <summary>First match wins: top, then the sides, then the corners; elsewhere Normal.</summary>
    public Area Classify(Vector3 position)
    {
        if (Inside(_areaTop, position)) return Area.Top;
        if (Inside(_areaLeft, position)) return Area.Left;
        if (Inside(_areaRight, position)) return Area.Right;
        if (Inside(_areaCornerLeft, position)) return Area.CornerLeft;
        if (Inside(_areaCornerRight, position)) return Area.CornerRight;
        return Area.Normal;
    }

    /// <summary>
    /// An area without a renderer matches nothing, so a ball there falls through to the later areas
    /// or to Normal.
    /// </summary>
    private static bool Inside(MeshRenderer? area, Vector3 position) => area != null && area.Bounds.Contains(position);

    public void setGoalSuccesIcon(Area area, Vector3 position)
    {
        string name = area is Area.None or Area.Normal ? TemplateNames.CenterNormal : TemplateNames.CenterCritical;
        var template = Resources.Load<Template>(name);
        if (template != null)
        {
            var marker = Instantiate(template);
            marker.Transform.Position = position;
            Destroy(marker, 0.8f);
        }
        flashingHighScoreAreas(area);
    }

    public void flashingHighScoreAreas(Area auxArea)
    {
        pointsAux = PointsFor(auxArea);
        MeshRenderer? flash = auxArea switch
        {
            Area.Top => _effectTop,
            Area.Left => _effectLeft,
            Area.Right => _effectRight,
            Area.CornerLeft => _effectCornerLeft,
            Area.CornerRight => _effectCornerRight,
            _ => null,
        };
        if (flash != null) flash.Enabled = true;
        points += pointsAux;
        if (PointsTextUI != null) PointsTextUI.Value = points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ActualizaScore();
        if (PointsTextAnimated != null) PointsTextAnimated.Value = "+" + pointsAux.ToString(System.Globalization.CultureInfo.InvariantCulture);
        textAnimator?.Play(AnimatorStates.AnimatedPoints);
        if (flash != null)
        {
            // An older Flash left running would switch the new highlight off too early.
            if (_flashing != null) StopCoroutine(_flashing);
            _flashing = StartCoroutine(Flash());
        }
    }

    // A value run from 50/255 to 0 over 1.5 s after a 0.5 s wait: the highlight shows for 2 s.
    private IEnumerator Flash()
    {
        yield return new WaitForSeconds(0.5f);
        const float from = 50f / 255f, duration = 1.5f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            onUpdateFlashing(MathUtil.Lerp(from, 0f, elapsed / duration));
            // The last pass does not yield, so the highlight goes off in the same frame that the
            // time runs out.
            if (elapsed < duration) yield return null;
        }
        _flashing = null;
        completeFlashing();
    }

    public void onUpdateFlashing(float val) { }

    public void completeFlashing()
    {
        // Clears all the highlights, not just the latest: when a second goal stops an earlier
        // Flash, that one never gets here and its area would stay lit.
        foreach (var r in new[] { _effectTop, _effectLeft, _effectRight, _effectCornerLeft, _effectCornerRight })
            if (r != null) r.Enabled = false;
    }

    public void ActualizaScore()
    {
        // Scales the points so that maxPuntosNivel fills the bar: half of it gives half of
        // BarMaximum. The value is not capped here, so more points give more than BarMaximum.
        float v = points * LevelRules.BarMaximum / maxPuntosNivel;
        if (sliderPuntos != null) sliderPuntos.Value = v;
        CanvasGameControl.instance?.setPointsActual(v);
    }
}
