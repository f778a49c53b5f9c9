using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The keeper's skill table. A level sets how early the keeper may dive, how far a dive carries it,
/// how fast it side-steps and which controllers the keeper and its twin play. The last row is the
/// keeper a person steers.
/// </summary>
public class GoalKeeperLevel : Component
{
    private static readonly EngineSlot<GoalKeeperLevel?> s_share = new();
    public static GoalKeeperLevel? share { get => s_share.Value; set => s_share.Value = value; }

    private static readonly EngineSlot<Action<LevelGK, int>> s_EventChangeLevel = new(() => delegate { });
    public static event Action<LevelGK, int> EventChangeLevel { add => s_EventChangeLevel.AddHandler(value); remove => s_EventChangeLevel.RemoveHandler(value); }


    public LevelGK[] _levels = SkillTable();

    /// <summary>The fourteen rows, index = goalkeeper level; the last one is the human keeper.</summary>
    public static LevelGK[] SkillTable() => new LevelGK[]
    {
        new(1.2f, 0.5f, 0.2f),
        new(1.5f, 0.9f, 0.5f),
        new(1.8f, 1.1f, 0.8f),
        new(2.1f, 1.2f, 1.1f),
        new(2.4f, 1.3f, 1.4f),
        new(2.7f, 1.4f, 1.7f),
        new(3.0f, 1.5f, 2.0f),
        new(3.0f, 1.6f, 2.3f),
        new(3.2f, 1.7f, 2.6f),
        new(3.4f, 1.8f, 2.9f),
        new(3.6f, 1.9f, 3.0f),
        new(3.8f, 2.0f, 3.0f),
        new(4.0f, 2.1f, 3.0f),
        new(3.0f, 1.1f, 2.6f),
    };

    public AnimatorController[] _animatorControllers = Array.Empty<AnimatorController>();
    public AnimatorController[] _animatorControllerClones = Array.Empty<AnimatorController>();
    public Animator? _animator;
    public Animator? _animatorClone;
    public int _level;
    public int _previousLevel;

    protected override void Awake()
    {
        share = this;
        _level = _previousLevel = 0;
    }

    protected override void Start() => _animatorClone = GoalKeeperClone.share?.Animator;

    /// <summary>The last row of the table: the keeper a person steers.</summary>
    public const int HumanLevel = 13;

    public int getMaxLevel() => _levels.Length - 1;

    public LevelGK? getLevelGK(int level)
    {
        if (level >= _levels.Length || level < 0)
        {
            Log.Error("Level " + level + " excceed tha max level : " + _levels.Length);
            return null;
        }
        return _levels[level];
    }

    public void setLevel(int level)
    {
        var row = getLevelGK(level);
        if (row == null) return;
        // The human level never overwrites the computer level to go back to.
        if (_level != getMaxLevel()) _previousLevel = _level;
        _level = level;
        if (GoalKeeper.share != null) GoalKeeper.share._delayFactor = level switch { 0 => 0.3f, 1 => 0.7f, _ => 1f };
        GoalKeeperHorizontalFly.share?.setFlyDistance(row._flyDistance);
        if (_animator != null && level < _animatorControllers.Length) _animator.Controller = _animatorControllers[level];
        if (_animatorClone != null && level < _animatorControllerClones.Length) _animatorClone.Controller = _animatorControllerClones[level];
        s_EventChangeLevel.Value(row, level);
    }

    public void setGKControlByHuman() => setLevel(13);

    public void setGKPreviousLevel() => setLevel(_previousLevel);
}
