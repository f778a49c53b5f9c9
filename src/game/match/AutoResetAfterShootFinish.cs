/*
 * Queues a DemoShoot reset on this GameObject at each verdict and drops it once a turn is
 * prepared, so an older timer cannot reset that turn.
 */
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>The turn cycle: a new turn 1.5 s after every verdict, unless one was started meanwhile.</summary>
public class AutoResetAfterShootFinish : Component
{
    public float resetAfter = 1.5f;

    public bool RandomNewPos { get; set; }

    protected override void Start()
    {
        // Overwrites a value assigned before Start, so set false only afterwards.
        RandomNewPos = true;
        GoalDetermine.EventFinishShoot += OnShootFinished;
        Shoot.EventDidPrepareNewTurn += OnNewTurn;
    }

    protected override void OnDestroy()
    {
        GoalDetermine.EventFinishShoot -= OnShootFinished;
        Shoot.EventDidPrepareNewTurn -= OnNewTurn;
    }

    public void OnShootFinished(bool isGoal, Area area)
    {
        // Read at the verdict: changing RandomNewPos during the wait leaves the queued reset as it
        // was.
        bool random = RandomNewPos;
        RunAfter.runAfter(GameObject, () => DemoShoot.share?.Reset(random), resetAfter);
    }

    public void OnNewTurn() => RunAfter.removeTasks(GameObject);
}
