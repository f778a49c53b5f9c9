namespace TopBins.Platform.Tests.Core;

public sealed class PrecompilerTests
{
    [Fact]
    public async Task CompilesTheEngineAndAGenericHeavyLibraryWithoutFailing()
    {
        // Jitter2 is full of generic types and unsafe code: whatever cannot be compiled ahead is skipped.
        int compiled = await Precompiler.InBackground(typeof(Engine).Assembly, typeof(Jitter2.World).Assembly)
            .WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(compiled > 1000, $"{compiled} methods compiled");
    }
}
