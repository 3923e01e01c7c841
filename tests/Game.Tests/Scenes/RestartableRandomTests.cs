/*
 * Checks that RestartableRandom gives the same floats as a new Random with the same seed, and that
 * restarting it allocates no memory.
 */
namespace MarketBrawl.Game.Tests;

public sealed class RestartableRandomTests
{
    /// <summary>The crowd's places come from these draws: they must be the seeded generator's, bit for bit, also after a restart.</summary>
    [Theory]
    [InlineData(13)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void DrawsWhatASeededRandomDrawsAndStartsAgainInPlace(int seed)
    {
        // The different starting seed means a Restart that did nothing would show in the first
        // pass. The second pass restarts after 5,000 draws.
        var draws = new RestartableRandom(seed + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            draws.Restart(seed);
            var expected = new Random(seed);
            for (int i = 0; i < 5_000; i++)
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.NextSingle()), BitConverter.SingleToInt32Bits(draws.NextSingle()));
            }
        }
    }

    [Fact]
    public void RestartingAllocatesNothing()
    {
        var draws = new RestartableRandom(13);
        // This first restart keeps any one-time setup in Restart out of the measurement.
        draws.Restart(13);
        long before = ThreadAllocations.Start();
        draws.Restart(13);
        draws.NextSingle();
        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}
