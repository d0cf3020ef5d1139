using System.Globalization;

namespace Skyhop.Game.Missions;

/// <summary>
/// The wall-clock waits of the mission schedule and the free-pinata timer. An end is kept as day of month, hour and
/// minute, and those are compared one by one, never combined into one moment.
/// </summary>
internal static class ClockWait
{
    /// <summary>
    /// True while a wait ending at <paramref name="day"/>, <paramref name="hour"/>, <paramref name="minute"/> still runs:
    /// only on that day of the month, by the hour, and by the minute when the hours are the same.
    /// </summary>
    public static bool IsWaiting(int day, int hour, int minute, DateTime now) =>
        day == now.Day && (hour == now.Hour ? minute > now.Minute : hour > now.Hour);

    /// <summary><paramref name="prefix"/> then hours ":" minutes ":" seconds, minutes and seconds in two digits.</summary>
    public static string Countdown(string prefix, int h, int m, int s)
    {
        var c = CultureInfo.InvariantCulture;
        return prefix + h.ToString("0", c) + ":" + m.ToString("00", c) + ":" + s.ToString("00", c);
    }
}
