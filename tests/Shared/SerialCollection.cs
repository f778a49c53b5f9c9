namespace TopBins.Tests;

/// <summary>
/// The one serial collection, for tests that need something the whole process (or machine) shares:
/// a window and its virtual screen, a real browser, the terminal. They run one at a time, after the
/// parallel tests. Every other test runs in parallel: each engine keeps its run's state to itself,
/// and each thread has its own log, data folder and registered resources.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Serial";
}
