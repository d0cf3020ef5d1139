namespace Skyhop.Bench.SideBySide;

/// <summary>
/// Runs in rounds: every round runs each job once, in an order that starts further along each round, so a busy
/// stretch of a loaded machine falls on every job alike and no job is always the first or the last of its round.
/// Figures are medians over the rounds; a ratio is the median of each round's own ratio.
/// </summary>
internal static class Rounds
{
    /// <summary>The jobs in the order round <paramref name="round"/> of <paramref name="rounds"/> runs them.</summary>
    public static IReadOnlyList<T> Order<T>(IReadOnlyList<T> jobs, int round, int rounds)
    {
        if (jobs.Count == 0) return jobs;
        // Spread the starts over the list: with as many rounds as jobs each job leads one round.
        var shift = (int)((long)round * jobs.Count / Math.Max(rounds, 1) % jobs.Count);
        return [.. jobs.Skip(shift), .. jobs.Take(shift)];
    }

    /// <summary>The median, leaving out figures a run did not give (NaN); NaN when none did.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>The median over the rounds of each round's <paramref name="a"/> over its <paramref name="b"/>.</summary>
    public static double MedianRatio(IReadOnlyList<double> a, IReadOnlyList<double> b) =>
        Median(a.Zip(b, (x, y) => y is 0 or double.NaN ? double.NaN : x / y));
}
