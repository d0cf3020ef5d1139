using System.Globalization;
using Skyhop.Platform.Services;

namespace Skyhop.Game.State;

/// <summary>
/// The best score of each day's climb, one stored key a date ("DailyBest-yyyyMMdd"), kept for the last
/// <see cref="KeptDays"/> days: older keys are dropped whenever a day's best is written or the strip is read.
/// </summary>
public sealed class DailyBests(ISettingsStore store)
{
    public const string Prefix = "DailyBest-";
    public const int KeptDays = 30;

    public static string Key(DateOnly date) => Prefix + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The day's best of <paramref name="date"/>, or null when that day was not played.</summary>
    public int? Of(DateOnly date) => store.HasKey(Key(date)) ? Math.Max(0, store.GetInt(Key(date))) : null;

    /// <summary>A daily climb of <paramref name="date"/> ended with <paramref name="score"/>; <paramref name="today"/> decides what is too old to keep.</summary>
    public void Record(DateOnly date, int score, DateOnly today)
    {
        score = Math.Max(0, score);
        if (Of(date) is not { } best || score > best) store.SetInt(Key(date), score);
        Prune(today);
    }

    /// <summary>
    /// The last <see cref="KeptDays"/> days up to <paramref name="today"/>, oldest first, each with its best or
    /// null. Keys older than that are dropped first.
    /// </summary>
    public IReadOnlyList<(DateOnly Date, int? Best)> Strip(DateOnly today)
    {
        Prune(today);
        var days = new (DateOnly, int?)[KeptDays];
        for (var i = 0; i < KeptDays; i++)
        {
            var date = today.AddDays(i - (KeptDays - 1));
            days[i] = (date, Of(date));
        }

        return days;
    }

    /// <summary>Drops the days before the kept ones (and keys of this prefix that name no date).</summary>
    public void Prune(DateOnly today)
    {
        var first = today.AddDays(-(KeptDays - 1));
        foreach (var (key, _) in store.Snapshot())
        {
            if (!key.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            // A date after today is kept: the clock may have been set back, and that day's best is still the player's.
            if (!DateOnly.TryParseExact(key.AsSpan(Prefix.Length), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) || date < first)
                store.DeleteKey(key);
        }
    }
}
