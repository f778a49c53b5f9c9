/*
 * Each animator move callback shifts the keeper along X by the animator's move integer, scaled by
 * the speed of the level last announced through GoalKeeperLevel.EventChangeLevel.
 */
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Turns the animator's "move" into a side-step at the level's speed, in place of the clips' own root motion.</summary>
public class GoalKeeperRootMotion : Component, IAnimatorMoveHandler
{
    private static readonly EngineSlot<GoalKeeperRootMotion?> s_share = new();
    public static GoalKeeperRootMotion? share { get => s_share.Value; set => s_share.Value = value; }


    public Animator? _animator;
    public LevelGK? _levelGK;
    public float baseSpeed = 0.4f;
    public bool _shouldMove = true;

    protected override void Awake()
    {
        share = this;
        GoalKeeperLevel.EventChangeLevel += OnChangeLevel;
    }

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void OnDestroy() => GoalKeeperLevel.EventChangeLevel -= OnChangeLevel;

    public void OnChangeLevel(LevelGK newLevel, int level) => _levelGK = newLevel;

    public void OnAnimatorMove()
    {
        // Until the first level change arrives, _levelGK is null and the keeper does not
        // side-step.
        if (_animator == null || _levelGK == null || !_shouldMove) return;
        int move = _animator.GetInteger(GoalKeeperHorizontalFly.MoveId);
        if (move == 0) return;
        var p = Transform.Position;
        // A positive move lowers X: with _moveSpeed 2, baseSpeed 0.4, a 0.02 s frame and move 1, X
        // changes by -0.016.
        p.X += _levelGK._moveSpeed * baseSpeed * Time.DeltaTime * -move;
        Transform.Position = p;
    }
}
