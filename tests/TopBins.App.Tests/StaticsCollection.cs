namespace TopBins.App.Tests;

/// <summary>Tests that touch the process-wide log, data folder or preference file never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticsCollection
{
    public const string Name = "Statics";
}
