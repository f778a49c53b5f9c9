using System.Numerics;
using static TopBins.Platform.Tests.PhysicsTests.PhysicsFixture;

namespace TopBins.Platform.Tests.PhysicsTests;

/// <summary>
/// Jitter2 keeps its candidate pairs in a hash table whose hashes are seeded afresh in every process.
/// Moving its id counter on by different amounts shuffles that table as another process would, and
/// the order of what the game hears may not change with it.
/// </summary>
public sealed class PhysicsOrderTests
{
    private static readonly int[] IdShifts = [1, 3, 17, 250, 4096];

    private static HeadlessHost ShiftedHost(int shift)
    {
        var host = Host();
        Jitter2.World.RequestId(shift);
        return host;
    }

    [Fact]
    public void TriggersEnteredInOneStepReportInTheOrderTheyWereMade()
    {
        foreach (int shift in IdShifts)
        {
            using var host = ShiftedHost(shift);
            Physics.Gravity = Vector3.Zero;
            PhysicsProbe ball = null!;
            host.Build(() =>
            {
                // Six volumes whose near faces line up: the ball enters all of them in the same step.
                for (int i = 0; i < 6; i++)
                {
                    Static<BoxCollider>("Zone" + i, new Vector3(i * 0.05f, 1f, 1f),
                        c => { c.Size = new Vector3(2f, 2f, 1f); c.IsTrigger = true; });
                }
                (_, _, ball) = Ball(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 6f));
            });
            host.RunFor(0.3f);
            Assert.Equal(["Zone0", "Zone1", "Zone2", "Zone3", "Zone4", "Zone5"], ball.Triggers.Select(t => t.GameObject.Name));
        }
    }
}
