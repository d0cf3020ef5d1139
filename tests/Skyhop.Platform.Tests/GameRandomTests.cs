/*
 * Checks the seeded generator through its public calls: a seed fixes the whole sequence, Range
 * keeps to its half-open bounds and spreads evenly, and Value lies below one. The tests pull
 * numbers singly or in batches through the Draws helper, then compare whole arrays, bounds or
 * simple statistics. Fixed seeds make a failure repeat on the next run.
 */
using Skyhop.Platform.Services;

namespace Skyhop.Platform.Tests;

public class GameRandomTests
{
    private static int[] Draws(GameRandom r, int n, int min, int max)
    {
        var a = new int[n];
        for (var i = 0; i < n; i++) a[i] = r.Range(min, max);
        return a;
    }

    [Fact]
    public void Same_seed_gives_the_same_draws_and_reseeding_starts_over()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var first = Draws(a, 100, 0, 1000);

        Assert.Equal(first, Draws(b, 100, 0, 1000));
        Assert.NotEqual(first, Draws(new GameRandom(43), 100, 0, 1000));

        a.Reseed(42);
        Assert.Equal(0, a.Draws);
        Assert.Equal(first, Draws(a, 100, 0, 1000));
        Assert.Equal(100, a.Draws);
    }

    [Fact]
    public void Seed_zero_still_draws_varied_numbers()
    {
        // Fifty draws out of 1000 values give about one repeat by chance, so 40 distinct leaves
        // ample room while a stuck generator fails.
        Assert.True(Draws(new GameRandom(0), 50, 0, 1000).Distinct().Count() > 40);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void Range_stays_in_min_inclusive_to_max_exclusive(int min, int max)
    {
        var r = new GameRandom(7);
        // InRange includes both ends, hence max - 1; the row (7, 8) leaves 7 as the one legal
        // value.
        foreach (var v in Draws(r, 20_000, min, max))
            Assert.InRange(v, min, max - 1);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Empty_range_returns_min_and_still_counts_as_a_draw(int min, int max)
    {
        var r = new GameRandom(1);
        Assert.Equal(min, r.Range(min, max));
        Assert.Equal(1, r.Draws);
    }

    [Theory]
    [InlineData(1UL, 0, 10)]
    [InlineData(99UL, -3, 4)]
    [InlineData(12345UL, 0, 37)]
    public void Range_is_roughly_uniform(ulong seed, int min, int max)
    {
        var r = new GameRandom(seed);
        var k = max - min;
        var counts = new int[k];
        const int n = 100_000;
        // Subtracting min turns a draw into a zero-based index: for -3 to 4, a draw of -3 lands in
        // slot 0.
        for (var i = 0; i < n; i++) counts[r.Range(min, max) - min]++;

        double expected = (double)n / k;
        var chi = counts.Sum(c => (c - expected) * (c - expected) / expected);
        // Loose: for k - 1 degrees of freedom the mean is k - 1; a skew or a dead value lands far above 3k + 30.
        Assert.True(chi < 3 * k + 30, $"chi-square {chi:F1} for {k} values");
        Assert.All(counts, c => Assert.True(c > 0));
    }

    [Fact]
    public void Value_is_in_zero_to_one()
    {
        var r = new GameRandom(3);
        var sum = 0.0;
        for (var i = 0; i < 10_000; i++)
        {
            var v = r.Value();
            // 0.99999994f is the largest float below 1, so this bound shuts out 1 itself.
            Assert.InRange(v, 0f, 0.99999994f);
            sum += v;
        }

        Assert.InRange(sum / 10_000, 0.48, 0.52);
    }
}
