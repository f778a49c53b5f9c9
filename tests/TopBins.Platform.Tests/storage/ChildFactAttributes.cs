namespace TopBins.Platform.Tests.Storage;

/// <summary>A test that runs a preference writer as an unprivileged user: skipped, saying why, where none can be started.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (StoreChild.WhyNoUnprivilegedChild is { } why) Skip = why;
    }
}

/// <summary>A test that watches a writer's system calls: skipped, saying why, where strace is missing.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || StoreChild.FindOnPath("strace") == null)
            Skip = "strace is not installed (apt-get install strace; test.sh does it when run as root), so the writer's system calls cannot be watched.";
    }
}
