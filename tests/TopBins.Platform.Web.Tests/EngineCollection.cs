namespace TopBins.Platform.Web.Tests;

/// <summary>Tests that start an engine (process-wide statics) never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
