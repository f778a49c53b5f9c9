/*
 * Checks that ten steps of 0.1 s bring the virtual clock to 1 s and the count to 10.
 */
namespace TopBins.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class HostSmokeTests
{
    [Fact]
    public void VirtualClockAdvancesByTheFrameTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        host.StepFrames(10);
        Assert.Equal(1f, Time.SinceStart, 4);
        Assert.Equal(10, Time.FrameCount);
    }
}
