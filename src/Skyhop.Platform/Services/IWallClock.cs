namespace Skyhop.Platform.Services;

/// <summary>The device's local wall clock. The game reads day of month, hour, minute and second of <see cref="Now"/>.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

/// <summary>
/// A clock that starts at a given moment and then moves only when told: by <see cref="Set"/>, <see cref="Advance"/>,
/// or by the host advancing it with game time.
/// </summary>
public sealed class SettableClock(DateTime start) : IWallClock
{
    public DateTime Now { get; private set; } = start;

    public void Set(DateTime moment) => Now = moment;

    public void Advance(TimeSpan span) => Now += span;
}
