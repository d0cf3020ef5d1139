namespace Skyhop.Game.Rules;

/// <summary>
/// A wait on the wall clock as the rules add it: minutes onto the clock's minute and hours onto its hour, with no
/// carry from minutes into hours or from hours into days, so an end may read minute 62 or hour 25.
/// </summary>
public readonly record struct WallClockWait(int Hours, int Minutes)
{
    public static WallClockWait OfMinutes(int minutes) => new(0, minutes);

    public static WallClockWait OfHours(int hours) => new(hours, 0);

    /// <summary>The end of the wait started at <paramref name="now"/>, as the day of the month, hour and minute kept.</summary>
    public (int Day, int Hour, int Minute) EndFrom(DateTime now) => (now.Day, now.Hour + Hours, now.Minute + Minutes);
}
