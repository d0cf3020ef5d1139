/*
 * Checks that Saturating.Add stops at the int limits instead of wrapping and is exact in between,
 * trying each pair in both orders: 2147483640 + 20 gives int.MaxValue, 50 - 150 gives -100.
 */
using Skyhop.Game.State;

namespace Skyhop.Game.Tests.State;

public sealed class SaturatingTests
{
    [Theory]
    [InlineData(2147483640, 20, int.MaxValue)] // wrapped to -2147483636 before
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MaxValue, -150, int.MaxValue - 150)]
    [InlineData(1000, 20, 1020)]
    [InlineData(50, -150, -100)]
    public void A_sum_stops_at_the_ends_and_is_exact_in_between(int a, int b, int expected)
    {
        Assert.Equal(expected, Saturating.Add(a, b));
        Assert.Equal(expected, Saturating.Add(b, a));
    }
}
