using TopBins.Platform;

namespace TopBins.Platform.Tests.Core;

/// <summary>
/// The engine's seeded generator: the very numbers a seeded <see cref="Random"/> gives (recorded
/// runs and tests depend on them), and a jump to any draw that lands where stepping lands.
/// </summary>
public sealed class SeededSequenceTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-42)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void ItGivesTheNumbersOfASeededRandom(int seed)
    {
        var reference = new Random(seed);
        var sequence = new SeededSequence(seed);
        for (int i = 0; i < 3000; i++)
        {
            switch (i % 4)
            {
                case 0: Assert.Equal(reference.Next((1 << 24) + 1), sequence.Next((1 << 24) + 1)); break;
                case 1: Assert.Equal(reference.Next(-5, 5), sequence.Next(-5, 5)); break;
                case 2: Assert.Equal(reference.Next(int.MinValue, int.MaxValue), sequence.Next(int.MinValue, int.MaxValue)); break;
                default: Assert.Equal(reference.Next(), sequence.Sample()); break;
            }
        }
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(7, 1)]
    [InlineData(7, 33)]
    [InlineData(7, 54)]
    [InlineData(7, 55)]
    [InlineData(7, 56)]
    [InlineData(-3, 110)]
    [InlineData(-3, 5000)]
    [InlineData(int.MinValue, 123457)]
    public void AJumpLandsWhereSteppingLands(int seed, int draws)
    {
        var stepped = new SeededSequence(seed);
        for (int i = 0; i < draws; i++) stepped.Sample();
        var jumped = new SeededSequence(seed, draws);
        for (int i = 0; i < 200; i++) Assert.Equal(stepped.Sample(), jumped.Sample());
    }

    [Fact]
    public void AJumpBeyondAnyRunAgreesWithItsNeighbour()
    {
        // 2^62 draws could never be stepped; the jump to it and to the draw before it must agree.
        const long far = 1L << 62;
        var before = new SeededSequence(99, far - 1);
        var at = new SeededSequence(99, far);
        before.Sample();
        for (int i = 0; i < 100; i++) Assert.Equal(before.Sample(), at.Sample());
    }
}
