/*
 * Checks when Resources.Load reports a missing name in the log. Each test works inside a headless
 * host and clears the static log once the host is up, so only its own loads are counted.
 */
namespace TopBins.Platform.Tests.NamedContent;

public sealed class ResourcesTests
{
    /// <summary>
    /// Keeps only error texts, in the order they were logged.
    /// </summary>
    private static string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    [Fact]
    public void LoadOfAMissingNameLogsOneErrorPerNameAndEngine()
    {
        using (new HeadlessHost())
        {
            Log.Clear();
            Assert.Null(Resources.Load<Texture>("Probe/missing"));
            // Asking for the same name as another type adds no second error, as the report goes by
            // name alone; the other name below gets its own.
            Assert.Null(Resources.Load<Template>("Probe/missing"));
            Assert.Null(Resources.Load<Texture>("Probe/other"));
            Assert.Equal(
                new[] { "Resources: nothing is registered at 'Probe/missing'.", "Resources: nothing is registered at 'Probe/other'." },
                Errors());
        }
        // A fresh engine reports again, so every test and every run sees its own faults.
        using (new HeadlessHost())
        {
            Log.Clear();
            Resources.Load<Texture>("Probe/missing");
            Assert.Single(Errors());
        }
    }

    [Fact]
    public void APresentNameLogsNothingWhateverItsType()
    {
        using var host = new HeadlessHost();
        var texture = new Texture("probe", 2, 2);
        Resources.Register("Probe/texture", texture);
        Log.Clear();

        Assert.Same(texture, Resources.Load<Texture>("Probe/texture"));
        // The name exists but holds a texture, so the result is null without an error: a wrong
        // type is not a missing name.
        Assert.Null(Resources.Load<Template>("Probe/texture"));
        Assert.Empty(Log.Entries);
    }
}
