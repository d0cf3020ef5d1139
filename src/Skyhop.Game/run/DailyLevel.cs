using Skyhop.Game.Rules;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Run;

/// <summary>
/// The day's climb: one level per calendar date, the same for every player. Its theme and every row come from a
/// stream of its own seeded by the date alone, so nothing a player does (a hop, a pickup, the character chosen)
/// moves a later row.
/// </summary>
public static class DailyLevel
{
    // Set apart from any seed a player would type, so a daily never replays a seeded run's draws.
    private const ulong Salt = 0x5D41_7C1B_0000_0000UL;

    /// <summary>The seed of <paramref name="date"/>'s level.</summary>
    public static ulong Seed(DateOnly date) => Salt ^ (ulong)(date.Year * 10000 + date.Month * 100 + date.Day);

    /// <summary>A new stream of <paramref name="date"/>'s level, at its first draw.</summary>
    public static GameRandom Stream(DateOnly date) => new(Seed(date));

    /// <summary>
    /// The day's theme, the stream's first draw: any theme but the bonus level's, whatever the character (so the
    /// traps, which follow the theme, are the same for everyone).
    /// </summary>
    public static int Theme(GameRandom stream)
    {
        var t = stream.Range(0, Themes.Count - 1);
        return t >= Themes.Bonus ? t + 1 : t;
    }

    /// <summary>The date as the dump and the stored keys write it: yyyyMMdd.</summary>
    public static string Compact(DateOnly date) => date.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
}
