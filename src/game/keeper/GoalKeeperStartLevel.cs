using System.Collections;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>
/// Starts the keeper at another goalkeeper level than the computer's first (a setting for testing
/// and for players who want a harder keeper): once the keeper's own start-up has handed it to the
/// computer, it switches to the level, or to the person's control for the last one.
/// </summary>
public class GoalKeeperStartLevel : Component
{
    public int level;

    protected override void Start() => StartCoroutine(Apply());

    private IEnumerator Apply()
    {
        // The start-up switch to computer control runs at the end of the first frame.
        yield return null;
        var levels = GoalKeeperLevel.share;
        var fly = GoalKeeperHorizontalFly.share;
        if (levels == null || fly == null || level == levels._level) yield break;
        if (level == levels.getMaxLevel()) fly.IsAIControl = false;
        else levels.setLevel(level);
    }
}
