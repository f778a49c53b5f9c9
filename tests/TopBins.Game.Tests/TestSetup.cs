using System.Runtime.CompilerServices;
using TopBins.Platform;

namespace TopBins.Game.Tests;

internal static class TestSetup
{
    // The game tests never touch the player's real saved progress.
    [ModuleInitializer]
    internal static void UseThrowawayPreferences() => Prefs.UseTemporaryFile();
}
