using System.Globalization;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// The duel's running score: the kicker's goals and the keeper's saves (a shot the keeper got to
/// that did not go in; a shot that misses the goal counts for neither), and the shots taken.
/// </summary>
public class DuelScore : Component
{
    public Text? goalsText;
    public Text? savesText;
    public Text? shotsText;

    public int goals;
    public int saves;
    public int shots;

    private bool _touched;

    protected override void Start()
    {
        Shoot.EventShoot += OnKick;
        GoalKeeper.EventBallHitGK += OnKeeperTouch;
        GoalDetermine.EventFinishShoot += OnVerdict;
        Show();
    }

    protected override void OnDestroy()
    {
        Shoot.EventShoot -= OnKick;
        GoalKeeper.EventBallHitGK -= OnKeeperTouch;
        GoalDetermine.EventFinishShoot -= OnVerdict;
    }

    private void OnKick() => _touched = false;

    private void OnKeeperTouch() => _touched = true;

    private void OnVerdict(bool isGoal, Area area)
    {
        shots++;
        if (isGoal) goals++;
        else if (_touched) saves++;
        _touched = false;
        Show();
    }

    private void Show()
    {
        if (goalsText != null) goalsText.Value = goals.ToString(CultureInfo.InvariantCulture);
        if (savesText != null) savesText.Value = saves.ToString(CultureInfo.InvariantCulture);
        if (shotsText != null) shotsText.Value = shots == 1 ? GameTexts.Get("1 shot") : GameTexts.Format("{0} shots", shots);
    }
}
