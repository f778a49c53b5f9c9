using System.Reflection;
using System.Runtime.CompilerServices;
using TopBins.Platform;

[assembly: TopBins.Tests.FreshState]

namespace TopBins.Tests;

/// <summary>
/// Every thread of the test process gets a data folder of its own, a new empty one under the temp
/// folder, the first time it asks (so do the threads a test starts), and after every test the
/// thread that ran it empties its log, drops its registered resources and moves to a new, empty data
/// folder (the previous one is deleted), so the next test on that thread, constructor included,
/// starts from nothing another test left. Engines made on a thread inherit these, and engines on
/// other threads have their own, so tests run in parallel. No test and no clean-up can reach the
/// player's saved progress.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshStateAttribute : Xunit.Sdk.BeforeAfterTestAttribute
{
    private static readonly string ProcessFolder =
        Path.Combine(Path.GetTempPath(), "topbins-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    [ModuleInitializer]
    internal static void StartFresh()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(ProcessFolder);
        Application.DataFolderFallback = NewDataFolder;
    }

    public override void After(MethodInfo methodUnderTest)
    {
        Delete(Application.DataFolder);
        Application.DataFolder = NewDataFolder();
        Prefs.UseFile(null);
        Resources.Clear();
        Log.Clear();
    }

    private static string NewDataFolder() => Path.Combine(ProcessFolder, Guid.NewGuid().ToString("N"));

    private static void Delete(string folder)
    {
        // Only ever a folder of ours: a test that moved the data folder elsewhere cleans up its own.
        if (!folder.StartsWith(ProcessFolder, StringComparison.Ordinal)) return;
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
