using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>
/// The wall clock the game reads. It runs with the system clock, unless it was started at a given time
/// (<c>--clock</c> or a script's <c>clock</c> line): then it advances with game time, so a scripted run is repeatable.
/// Scripts may also move it forward.
/// </summary>
public sealed class HostClock(Func<DateTime> systemNow, Func<double> gameTime) : IWallClock
{
    private DateTime? _base;
    private double _baseGameTime;
    private TimeSpan _offset;

    /// <summary>Heard after every <see cref="Set"/> (with the moment) and <see cref="Advance"/> (with null and the span).</summary>
    public event Action<DateTime?, TimeSpan>? Changed;

    /// <summary>The clock runs with game time from a moment set, rather than with the system clock.</summary>
    public bool FollowsGameTime => _base is not null;

    public DateTime Now => _base is { } b ? b.AddSeconds(gameTime() - _baseGameTime) + _offset : systemNow() + _offset;

    /// <summary>From now on the clock reads <paramref name="moment"/> plus the game time that passes.</summary>
    public void Set(DateTime moment)
    {
        _base = moment;
        _baseGameTime = gameTime();
        _offset = TimeSpan.Zero;
        Changed?.Invoke(moment, TimeSpan.Zero);
    }

    public void Advance(TimeSpan span)
    {
        _offset += span;
        Changed?.Invoke(null, span);
    }
}
