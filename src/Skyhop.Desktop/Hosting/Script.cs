using System.Globalization;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>One line of a script, with its number in the file.</summary>
public abstract record ScriptLine(int Number);

/// <summary>"wait SECONDS": let game time pass.</summary>
public sealed record WaitLine(int Number, float Seconds) : ScriptLine(Number);

/// <summary>"click NAME": click the named control as a pointer would.</summary>
public sealed record ClickLine(int Number, string Control) : ScriptLine(Number);

/// <summary>"key NAME": the key (or pad button) goes down for one frame, and does what the bindings say.</summary>
public sealed record KeyLine(int Number, InputKey Key) : ScriptLine(Number);

/// <summary>"clock ISO-TIME": set the wall clock.</summary>
public sealed record ClockSetLine(int Number, DateTime Moment) : ScriptLine(Number);

/// <summary>"clock +5m": move the wall clock forward.</summary>
public sealed record ClockAdvanceLine(int Number, TimeSpan Span) : ScriptLine(Number);

/// <summary>"shot FILE": a screenshot, in a window only.</summary>
public sealed record ShotLine(int Number, string Path) : ScriptLine(Number);

/// <summary>"drop FILE": the file is dropped on the window, as a player would drop it.</summary>
public sealed record DropLine(int Number, string Path) : ScriptLine(Number);

/// <summary>"dump FILE": write the game state as JSON.</summary>
public sealed record DumpLine(int Number, string Path) : ScriptLine(Number);

/// <summary>Reads scripts: one action a line, "#" starts a comment. Every line is checked before anything runs.</summary>
public static class Script
{
    /// <summary>The largest script read, in bytes: far more than any play needs, far less than a runaway file.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The furthest one clock line moves the clock.</summary>
    public static readonly TimeSpan MaxClockStep = TimeSpan.FromDays(3660);

    /// <summary>The furthest the clock lines move the clock in all, from the last time set (or the start).</summary>
    public static readonly TimeSpan MaxClockOffset = TimeSpan.FromDays(36600);

    /// <summary>The times a script or --clock may set: the game's dates stay well inside what a date can hold.</summary>
    public static readonly DateTime EarliestClock = new(1970, 1, 1);

    public static readonly DateTime LatestClock = new(3000, 1, 1);

    public static IReadOnlyList<ScriptLine> Load(string path)
    {
        var shown = Shown.Quote(path);
        string text;
        try
        {
            // Never open what is not a plain file: /dev/zero never ends, a pipe waits for a writer.
            using var stream = Storage.SafeFile.OpenRead(path, share: FileShare.ReadWrite);
            var bytes = new byte[MaxBytes + 1];
            var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > MaxBytes) throw new UsageException($"{shown}: the script is longer than {MaxBytes / 1024} KB");
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes, 0, read);
        }
        catch (FileNotFoundException)
        {
            throw new UsageException($"{shown}: cannot read the script (no such file)");
        }
        catch (Storage.OddEntryException e)
        {
            throw new UsageException($"{shown}: cannot read the script ({Storage.FileKinds.Describe(e.Kind)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{shown}: cannot read the script ({Shown.Plain(e.Message)})");
        }

        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(path, text.ReplaceLineEndings("\n").Split('\n'));
    }

    public static IReadOnlyList<ScriptLine> Parse(string fileName, IReadOnlyList<string> lines)
    {
        var result = new List<ScriptLine>();
        var offset = TimeSpan.Zero;
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            text = text.Trim();
            if (text.Length == 0) continue;
            var number = i + 1;
            try
            {
                var line = ParseLine(number, text);
                // Bounded as a whole, so no run of clock lines can carry a date past what a date can hold.
                if (line is ClockSetLine) offset = TimeSpan.Zero;
                if (line is ClockAdvanceLine a && (offset += a.Span) > MaxClockOffset)
                    throw new FormatException($"the clock lines move the clock more than {MaxClockOffset.TotalDays:0} days in all");
                result.Add(line);
            }
            catch (FormatException e)
            {
                throw new UsageException($"{Shown.Plain(fileName)}:{number}: {e.Message}");
            }
        }

        return result;
    }

    private static ScriptLine ParseLine(int n, string text)
    {
        var space = text.IndexOfAny([' ', '\t']);
        var verb = space < 0 ? text : text[..space];
        var arg = space < 0 ? "" : text[(space + 1)..].Trim();
        return verb switch
        {
            "wait" => new WaitLine(n, Seconds(arg)),
            "click" => arg.Length is > 0 and <= 200 ? new ClickLine(n, arg)
                : throw new FormatException($"click needs the name of a control, e.g. \"click Left\" (got {Shown.Quote(arg)})"),
            "key" => new KeyLine(n, KeyOf(arg)),
            "clock" => Clock(n, arg),
            "shot" => arg.Length > 0 ? new ShotLine(n, arg) : throw new FormatException("shot needs a file name, e.g. \"shot out.png\""),
            "dump" => arg.Length > 0 ? new DumpLine(n, arg) : throw new FormatException("dump needs a file name, e.g. \"dump state.json\""),
            "drop" => arg.Length > 0 ? new DropLine(n, arg) : throw new FormatException("drop needs a file name, e.g. \"drop run.skyreplay\""),
            _ => throw new FormatException($"{Shown.Quote(verb)} is not a script command (wait, click, key, clock, shot, dump, drop)"),
        };
    }

    private static float Seconds(string arg)
    {
        if (float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 24 * 3600 && float.IsFinite(s)) return s;
        throw new FormatException($"wait needs a number of seconds from 0 to 86400, e.g. \"wait 1.5\" (got {Shown.Quote(arg)})");
    }

    private static InputKey KeyOf(string arg) =>
        KeyNames.Parse(arg) ?? throw new FormatException($"{Shown.Quote(arg)} is not a key (the names the Controls page shows: Left, Right, Up, Down, Space, Enter, "
            + "Escape, A to Z, 0 to 9, F1 to F12, Backspace, Tab, PageUp ..., PadA, PadB, PadStart, PadLB ...)");

    private static ScriptLine Clock(int n, string arg)
    {
        if (arg.StartsWith('+'))
        {
            var unit = arg.Length > 1 ? arg[^1] : ' ';
            if (int.TryParse(arg.AsSpan(1, Math.Max(0, arg.Length - 2)), NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
            {
                // Seconds in a long cannot overflow for any int amount; the step is bounded before a TimeSpan is made.
                long? seconds = unit switch
                {
                    's' => amount,
                    'm' => amount * 60L,
                    'h' => amount * 3600L,
                    'd' => amount * 86400L,
                    _ => null,
                };
                if (seconds is { } s)
                {
                    if (s > (long)MaxClockStep.TotalSeconds)
                        throw new FormatException($"clock {Shown.Quote(arg)}: one step moves the clock at most {MaxClockStep.TotalDays:0} days");
                    return new ClockAdvanceLine(n, TimeSpan.FromSeconds(s));
                }
            }

            throw new FormatException($"clock {Shown.Quote(arg)}: use +30s, +5m, +2h or +1d");
        }

        if (DateTime.TryParse(arg, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var t))
        {
            if (t < EarliestClock || t >= LatestClock)
                throw new FormatException($"clock {Shown.Quote(arg)}: the time must lie between the years {EarliestClock.Year} and {LatestClock.Year - 1}");
            return new ClockSetLine(n, t);
        }
        throw new FormatException($"clock needs a time such as 2026-01-05T14:57:00 or a step such as +5m (got {Shown.Quote(arg)})");
    }
}
