using System.Numerics;
using Skyhop.Desktop.Hosting;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// The frames of a recording, a byte of flags each and then only what changed: a new frame time, the keys, the
/// clicks, the clock's changes, the host's events. A steady headless frame with no input is one byte.
/// </summary>
/// <remarks>
/// A held entry is not a frame: the world was not stepped, and it carries only clock changes and host events (what
/// happened after a session's last frame, such as the pause it ended in).
/// </remarks>
public static class FrameCodec
{
    private const byte NewTime = 1;
    private const byte HasKeys = 2;
    private const byte HasClicks = 4;
    private const byte HasClock = 8;
    private const byte HasEvents = 16;
    private const byte IsHeld = 32;
    private const byte Known = NewTime | HasKeys | HasClicks | HasClock | HasEvents | IsHeld;

    /// <summary>The most clicks or clock changes one frame may carry; more means the file is damaged.</summary>
    public const int MaxPerFrame = 64;

    /// <summary>The longest frame a recording holds, in seconds (the window hands out at most 0.1).</summary>
    public const float MaxFrameTime = 1f;

    /// <summary>The canvas is 1080 x 1920 about its centre; clicks a little outside are kept, wild ones are damage.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>The frame time taken as the one before the first frame.</summary>
    public const float FirstTime = Skyhop.Platform.Core.GameHost.HeadlessFrameTime;

    /// <summary>Appends <paramref name="frame"/>; <paramref name="lastTime"/> is the previous frame's time, and is updated.</summary>
    public static void Write(BinaryWriter w, ReplayFrame frame, ref float lastTime)
    {
        byte flags = 0;
        if (frame.Held)
        {
            if (frame.Keys != 0 || frame.Clicks.Count > 0) throw new ArgumentException("a held entry has no input", nameof(frame));
            flags |= IsHeld;
        }
        else if (BitConverter.SingleToInt32Bits(frame.DeltaTime) != BitConverter.SingleToInt32Bits(lastTime))
        {
            flags |= NewTime;
        }

        if (frame.Keys != 0) flags |= HasKeys;
        if (frame.Clicks.Count > 0) flags |= HasClicks;
        if (frame.Clock.Count > 0) flags |= HasClock;
        if (frame.Events.Count > 0) flags |= HasEvents;
        w.Write(flags);
        if (frame.Held)
        {
            WriteRest(w, frame, flags);
            return;
        }

        if ((flags & NewTime) != 0) w.Write(frame.DeltaTime);
        lastTime = frame.DeltaTime;
        if ((flags & HasKeys) != 0) w.Write7BitEncodedInt(frame.Keys);
        if ((flags & HasClicks) != 0)
        {
            w.Write7BitEncodedInt(frame.Clicks.Count);
            foreach (var c in frame.Clicks)
            {
                w.Write(c.X);
                w.Write(c.Y);
            }
        }

        WriteRest(w, frame, flags);
    }

    private static void WriteRest(BinaryWriter w, ReplayFrame frame, byte flags)
    {
        if ((flags & HasClock) != 0)
        {
            w.Write7BitEncodedInt(frame.Clock.Count);
            foreach (var change in frame.Clock)
            {
                w.Write((byte)(change.SetTo is null ? 1 : 0));
                w.Write(change.SetTo is { } at ? at.Ticks : change.Advance.Ticks);
            }
        }

        if ((flags & HasEvents) == 0) return;
        w.Write7BitEncodedInt(frame.Events.Count);
        foreach (var e in frame.Events)
        {
            w.Write((byte)e.Action);
            if (e.Action == HostAction.Settings) e.Settings.Write(w);
            if (e is { Action: HostAction.Offered, Offer: { } offer })
            {
                w.Write(offer.Daily is { } d ? d.DayNumber : -1);
                w.Write(offer.Score);
            }
        }
    }

    /// <summary>Reads the next frame into <paramref name="frame"/>; a value no recording can hold is a <see cref="FormatException"/>.</summary>
    /// <remarks><paramref name="format"/> is the file's format (its settings events grew with format 4).</remarks>
    public static void Read(BinaryReader r, ReplayFrame frame, ref float lastTime, int format = ReplayFile.Version)
    {
        frame.Clear();
        var flags = r.ReadByte();
        if ((flags & ~Known) != 0) throw new FormatException($"a frame has unknown flags ({flags})");
        frame.Held = (flags & IsHeld) != 0;
        if (frame.Held && (flags & (NewTime | HasKeys | HasClicks)) != 0) throw new FormatException($"a held entry with input ({flags})");
        if ((flags & NewTime) != 0)
        {
            var dt = r.ReadSingle();
            if (!float.IsFinite(dt) || dt < 0f || dt > MaxFrameTime) throw new FormatException($"a frame time of {dt} s");
            lastTime = dt;
        }

        frame.DeltaTime = lastTime;
        if ((flags & HasKeys) != 0)
        {
            frame.Keys = r.Read7BitEncodedInt();
            if (frame.Keys <= 0 || (frame.Keys & ~GameInput.AllKeysMask) != 0 || !Enum.IsDefined((InputKey)(frame.Keys >> GameInput.RawKeyShift)))
                throw new FormatException($"a key mask of {frame.Keys}");
        }

        if ((flags & HasClicks) != 0)
        {
            var n = Count(r, "clicks");
            for (var i = 0; i < n; i++)
            {
                var x = r.ReadSingle();
                var y = r.ReadSingle();
                if (!(Math.Abs(x) <= MaxCoordinate) || !(Math.Abs(y) <= MaxCoordinate)) throw new FormatException($"a click at ({x}, {y})");
                frame.Clicks.Add(new Vector2(x, y));
            }
        }

        if ((flags & HasClock) != 0) ReadClock(r, frame);
        if ((flags & HasEvents) != 0) ReadEvents(r, frame, format);
    }

    private static void ReadEvents(BinaryReader r, ReplayFrame frame, int format)
    {
        var n = Count(r, "host events");
        for (var i = 0; i < n; i++)
        {
            var action = (HostAction)r.ReadByte();
            switch (action)
            {
                case HostAction.Paused or HostAction.Resumed or HostAction.QuitToMenu:
                    frame.Events.Add(new HostEvent(action));
                    break;
                case HostAction.Settings:
                    frame.Events.Add(new HostEvent(action, SettingsValues.Read(r, format)));
                    break;
                case HostAction.Offered when format >= 5:
                    var day = r.ReadInt32();
                    var score = r.ReadInt32();
                    if (score < 0 || score > MaxScore) throw new FormatException($"an offered replay of score {score}");
                    frame.Events.Add(HostEvent.Offering(new Skyhop.Game.Services.OfferedReplay(day == -1 ? null : DayOf(day, "an offered daily climb"), score)));
                    break;
                default:
                    throw new FormatException($"a host event of unknown kind {(byte)action}");
            }
        }
    }

    private static void ReadClock(BinaryReader r, ReplayFrame frame)
    {
        var changes = Count(r, "clock changes");
        for (var i = 0; i < changes; i++)
        {
            var kind = r.ReadByte();
            var ticks = r.ReadInt64();
            if (kind == 0)
            {
                if (ticks < Script.EarliestClock.Ticks || ticks >= Script.LatestClock.Ticks) throw new FormatException("a clock set outside the years the game keeps");
                frame.Clock.Add(new ClockChange(new DateTime(ticks), TimeSpan.Zero));
            }
            else if (kind == 1)
            {
                if (ticks < 0 || ticks > Script.MaxClockStep.Ticks) throw new FormatException("a clock step out of range");
                frame.Clock.Add(new ClockChange(null, TimeSpan.FromTicks(ticks)));
            }
            else
            {
                throw new FormatException($"a clock change of unknown kind {kind}");
            }
        }
    }

    /// <summary>The highest score an offered replay may claim (a run far longer than any played).</summary>
    public const int MaxScore = 10_000_000;

    /// <summary>A date as a replay holds it (its day number), within the years the game's clock keeps.</summary>
    internal static DateOnly DayOf(int dayNumber, string what) =>
        dayNumber >= DateOnly.FromDateTime(Script.EarliestClock).DayNumber && dayNumber < DateOnly.FromDateTime(Script.LatestClock).DayNumber
            ? DateOnly.FromDayNumber(dayNumber)
            : throw new FormatException($"{what} of day {dayNumber}");

    private static int Count(BinaryReader r, string what)
    {
        var n = r.Read7BitEncodedInt();
        if (n <= 0 || n > MaxPerFrame) throw new FormatException($"a frame with {n} {what}");
        return n;
    }
}
