namespace TopBins.Balance.Tests;

/// <summary>Tests that start an engine: its statics are process-wide, so they never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
