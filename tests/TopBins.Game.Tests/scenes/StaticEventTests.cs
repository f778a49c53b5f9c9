using System.Reflection;
using TopBins.Game.Scenes;
using TopBins.Platform;

namespace TopBins.Game.Tests.Scenes;

public sealed class StaticEventTests
{
    /// <summary>Every handler of every static event of the game and the platform, as "Owner.Event: handler target".</summary>
    private static List<(string Event, object? Target)> Subscriptions()
    {
        var found = new List<(string, object?)>();
        foreach (var type in new[] { typeof(Shoot).Assembly, typeof(Engine).Assembly }.SelectMany(a => a.GetTypes()))
            foreach (var e in type.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Each engine keeps an event's handlers in the slot behind it.
                var field = type.GetField("s_" + e.Name, BindingFlags.Static | BindingFlags.NonPublic);
                Assert.True(field != null, $"{type.Name}.{e.Name} has no engine slot to read");
                object? slot = field!.GetValue(null);
                if (slot?.GetType().GetProperty("Value")?.GetValue(slot) is Delegate handlers)
                    found.AddRange(handlers.GetInvocationList().Select(h => ($"{type.Name}.{e.Name}", h.Target)));
            }
        return found;
    }

    private static string[] ComponentHandlers(bool destroyed) => Subscriptions()
        .Where(s => s.Target is Component c && c.IsDestroyed == destroyed)
        .Select(s => $"{s.Event}: {s.Target!.GetType().Name}").Distinct().Order().ToArray();

    [Fact]
    public void AReplacedSceneLeavesNoHandlerOfADestroyedComponentOnAnyStaticEvent()
    {
        using var game = new GameSceneFixture();
        string[] live = ComponentHandlers(destroyed: false);
        // The scene's components do listen, so the check below has something to find.
        Assert.Contains("GoalDetermine.EventFinishShoot: BallTarget", live);

        // A restart: the whole scene is destroyed and built again.
        game.Host.LoadScene(GameScene.Name);
        game.Host.StepFrames(2);

        Assert.Empty(ComponentHandlers(destroyed: true));
        Assert.Equal(live, ComponentHandlers(destroyed: false));
    }
}
