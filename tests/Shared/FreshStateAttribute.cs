using System.Reflection;
using System.Runtime.CompilerServices;
using TopBins.Platform;

[assembly: TopBins.Tests.FreshState]

namespace TopBins.Tests;

/// <summary>
/// After every test of a serial collection (the ones allowed to touch process-wide state) the log is
/// emptied, the registered resources are dropped, and the preference store moves to a new, empty data
/// folder of its own (the previous one is deleted), so the next test, constructor included, starts
/// from nothing another test left. The test process's data folders are all throwaway ones under the
/// temp folder: no test and no clean-up can reach the player's saved progress. Tests outside a
/// collection run in parallel and must not touch the log, the store or the resources at all.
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
        UseNewDataFolder();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (methodUnderTest.ReflectedType?.GetCustomAttribute<CollectionAttribute>() == null) return;
        Delete(Application.DataFolder);
        UseNewDataFolder();
        Resources.Clear();
        Log.Clear();
    }

    private static void UseNewDataFolder()
    {
        Application.DataFolder = Path.Combine(ProcessFolder, Guid.NewGuid().ToString("N"));
        Prefs.UseFile(null);
    }

    private static void Delete(string folder)
    {
        // Only ever a folder of ours: a test that moved the data folder elsewhere cleans up its own.
        if (!folder.StartsWith(ProcessFolder, StringComparison.Ordinal)) return;
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
