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

/// <summary>
/// The app in a window: each test starts it on a virtual screen of its own, so window tests need
/// nothing of the test process's, but each window draws in software on several cores. One at a time
/// among themselves, beside the headless tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
