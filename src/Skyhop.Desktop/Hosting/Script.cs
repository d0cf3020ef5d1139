using System.Globalization;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>One line of a script, with its number in the file.</summary>
public abstract record ScriptLine(int Number);

/// <summary>"wait SECONDS": let game time pass.</summary>
public sealed record WaitLine(int Number, float Seconds) : ScriptLine(Number);

/// <summary>"click NAME": click the named control as a pointer would.</summary>
public sealed record ClickLine(int Number, string Control) : ScriptLine(Number);

/// <summary>"key NAME": the key goes down for one frame.</summary>
public sealed record KeyLine(int Number, Key Key) : ScriptLine(Number);

/// <summary>"clock ISO-TIME": set the wall clock.</summary>
public sealed record ClockSetLine(int Number, DateTime Moment) : ScriptLine(Number);

/// <summary>"clock +5m": move the wall clock forward.</summary>
public sealed record ClockAdvanceLine(int Number, TimeSpan Span) : ScriptLine(Number);

/// <summary>"shot FILE": a screenshot, in a window only.</summary>
public sealed record ShotLine(int Number, string Path) : ScriptLine(Number);

/// <summary>"dump FILE": write the game state as JSON.</summary>
public sealed record DumpLine(int Number, string Path) : ScriptLine(Number);

/// <summary>Reads scripts: one action a line, "#" starts a comment. Every line is checked before anything runs.</summary>
public static class Script
{
    public static IReadOnlyList<ScriptLine> Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{path}: cannot read the script ({e.Message})");
        }

        return Parse(path, lines);
    }

    public static IReadOnlyList<ScriptLine> Parse(string fileName, IReadOnlyList<string> lines)
    {
        var result = new List<ScriptLine>();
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
                result.Add(ParseLine(number, text));
            }
            catch (FormatException e)
            {
                throw new UsageException($"{fileName}:{number}: {e.Message}");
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
            "click" => arg.Length > 0 ? new ClickLine(n, arg) : throw new FormatException("click needs the name of a control, e.g. \"click Left\""),
            "key" => new KeyLine(n, KeyOf(arg)),
            "clock" => Clock(n, arg),
            "shot" => arg.Length > 0 ? new ShotLine(n, arg) : throw new FormatException("shot needs a file name, e.g. \"shot out.png\""),
            "dump" => arg.Length > 0 ? new DumpLine(n, arg) : throw new FormatException("dump needs a file name, e.g. \"dump state.json\""),
            _ => throw new FormatException($"\"{verb}\" is not a script command (wait, click, key, clock, shot, dump)"),
        };
    }

    private static float Seconds(string arg)
    {
        if (float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 24 * 3600 && float.IsFinite(s)) return s;
        throw new FormatException($"wait needs a number of seconds from 0 up, e.g. \"wait 1.5\" (got \"{arg}\")");
    }

    private static Key KeyOf(string arg)
    {
        foreach (var k in Enum.GetValues<Key>())
            if (string.Equals(k.ToString(), arg, StringComparison.OrdinalIgnoreCase)) return k;
        throw new FormatException($"\"{arg}\" is not a key ({string.Join(", ", Enum.GetNames<Key>())})");
    }

    private static ScriptLine Clock(int n, string arg)
    {
        if (arg.StartsWith('+'))
        {
            var unit = arg.Length > 1 ? arg[^1] : ' ';
            if (int.TryParse(arg.AsSpan(1, Math.Max(0, arg.Length - 2)), NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
            {
                TimeSpan? span = unit switch
                {
                    's' => TimeSpan.FromSeconds(amount),
                    'm' => TimeSpan.FromMinutes(amount),
                    'h' => TimeSpan.FromHours(amount),
                    'd' => TimeSpan.FromDays(amount),
                    _ => null,
                };
                if (span is { } s) return new ClockAdvanceLine(n, s);
            }

            throw new FormatException($"clock {arg}: use +30s, +5m, +2h or +1d");
        }

        if (DateTime.TryParse(arg, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var t)) return new ClockSetLine(n, t);
        throw new FormatException($"clock needs a time such as 2026-01-05T14:57:00 or a step such as +5m (got \"{arg}\")");
    }
}
