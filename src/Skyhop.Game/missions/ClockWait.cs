using System.Globalization;

using Skyhop.Game.Texts;

namespace Skyhop.Game.Missions;

/// <summary>
/// The wall-clock waits of the mission schedule and the free-pinata timer. An end is kept as day of month, hour and
/// minute, and those are compared one by one, never combined into one moment.
/// </summary>
internal static class ClockWait
{
    private const int SecondsPerDay = 24 * 60 * 60;

    /// <summary>
    /// True while a wait ending at <paramref name="day"/>, <paramref name="hour"/>, <paramref name="minute"/> still runs:
    /// only on that day of the month, by the hour, and by the minute when the hours are the same.
    /// </summary>
    public static bool IsWaiting(int day, int hour, int minute, DateTime now) =>
        day == now.Day && (hour == now.Hour ? minute > now.Minute : hour > now.Hour);

    /// <summary>
    /// Whole seconds from <paramref name="now"/> until <see cref="IsWaiting"/> turns false, 0 when it is false already.
    /// </summary>
    /// <remarks>
    /// The field-by-field test ends a wait at the stored hour and minute of the same day, with a minute of 60 or more
    /// ending it when that hour is over and an hour of 24 or more ending it at midnight, when the day changes.
    /// </remarks>
    public static int SecondsLeft(int day, int hour, int minute, DateTime now)
    {
        if (!IsWaiting(day, hour, minute, now)) return 0;
        var end = hour >= 24 ? SecondsPerDay : hour * 3600 + Math.Clamp(minute, 0, 60) * 60;
        var current = now.Hour * 3600 + now.Minute * 60 + now.Second;
        return Math.Max(1, end - current);
    }

    /// <summary>The time left as hours ":" minutes ":" seconds, minutes and seconds in two digits, in every language.</summary>
    public static string Time(int secondsLeft) => Countdown(new TextTemplate("", ""), secondsLeft);

    /// <summary><paramref name="text"/> with its <c>{time}</c> the time left.</summary>
    /// <remarks>Shown a new text every second of a wait: the text is the only string made.</remarks>
    public static string Countdown(TextTemplate text, int secondsLeft)
    {
        var left = Math.Max(0, secondsLeft);
        return string.Create(CultureInfo.InvariantCulture, stackalloc char[128], $"{text.Before}{left / 3600}:{left / 60 % 60:00}:{left % 60:00}{text.After}");
    }
}
