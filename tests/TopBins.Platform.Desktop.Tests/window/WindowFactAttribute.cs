namespace TopBins.Platform.Tests.Desktop;

/// <summary>A test that needs a real window: skipped, saying why, where no virtual screen can be started.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (AppRun.ScreenProblem is string problem) Skip = problem;
    }
}
