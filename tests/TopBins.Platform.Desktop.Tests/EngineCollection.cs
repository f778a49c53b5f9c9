namespace TopBins.Platform.Tests.Desktop;

/// <summary>
/// Every test that starts an engine joins this collection: the engine and its statics are
/// process-wide, so such tests never run at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
