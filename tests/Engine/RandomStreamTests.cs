/*
 * Draws 10,000 numbers from two streams with the same start, to check that they agree and fill the
 * range evenly.
 */
using Checkpoint.Platform.Core;

namespace Checkpoint.Tests.Engine;

public class RandomStreamTests
{
    [Theory]
    [InlineData(0u)]            // a zero start would give only zeros
    [InlineData(1u)]
    [InlineData(0xDEADBEEFu)]
    public void A_stream_spreads_its_numbers_over_0_to_1_and_the_same_start_gives_the_same_numbers(uint start)
    {
        var a = new RandomStream(start);
        var b = new RandomStream(start);
        var tenths = new int[10];
        for (int i = 0; i < 10000; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            // The limit is the largest float below 1; a 1 would index past the ten counters.
            Assert.InRange(x, 0f, 0.99999995f);
            tenths[(int)(x * 10)]++;
        }
        Assert.All(tenths, n => Assert.InRange(n, 850, 1150));
    }
}
