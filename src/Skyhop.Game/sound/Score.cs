namespace Skyhop.Game.Sound;

/// <summary>
/// A compact way to write parts. A melody is a bar per string, each a run of "pitch:steps"
/// ("E5:4 D5:2 -:2", a dash is a rest) that must fill the bar exactly. A rhythm is a bar of step
/// marks ("x...o...", x a full hit, o a soft one, a dot nothing).
/// </summary>
internal static class Score
{
    public const float SoftHit = 0.45f;

    /// <summary>A melody from <paramref name="firstBar"/> on, one string per bar.</summary>
    /// <exception cref="FormatException">A token is not "pitch:steps", or a bar is not filled exactly.</exception>
    public static List<Note> Melody(StepGrid grid, int firstBar, params string[] bars)
    {
        var notes = new List<Note>();
        for (var b = 0; b < bars.Length; b++)
        {
            var step = (firstBar + b) * grid.StepsPerBar;
            var end = step + grid.StepsPerBar;
            foreach (var token in bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = token.IndexOf(':');
                if (colon <= 0 || !int.TryParse(token.AsSpan(colon + 1), out var length) || length <= 0)
                    throw new FormatException($"bar {firstBar + b + 1}: \"{token}\" is not pitch:steps");
                var name = token[..colon];
                if (name != "-") notes.Add(new Note(step, length, Pitch.Parse(name)));
                step += length;
            }
            if (step != end) throw new FormatException($"bar {firstBar + b + 1} lasts {step - (end - grid.StepsPerBar)} steps, not {grid.StepsPerBar}");
        }
        return notes;
    }

    /// <summary>The same rhythm in every bar from <paramref name="firstBar"/> for <paramref name="barCount"/> bars, each hit one step long.</summary>
    /// <exception cref="FormatException">The pattern is not one mark per step of a bar.</exception>
    public static List<Note> Rhythm(StepGrid grid, string pattern, int firstBar, int barCount, int pitch = 0)
    {
        if (pattern.Length != grid.StepsPerBar) throw new FormatException($"rhythm \"{pattern}\" has {pattern.Length} steps, not {grid.StepsPerBar}");
        var notes = new List<Note>();
        for (var b = firstBar; b < firstBar + barCount; b++)
        {
            for (var s = 0; s < pattern.Length; s++)
            {
                var velocity = pattern[s] switch
                {
                    'x' => 1f,
                    'o' => SoftHit,
                    '.' => 0f,
                    _ => throw new FormatException($"rhythm \"{pattern}\": '{pattern[s]}' is not x, o or ."),
                };
                if (velocity > 0) notes.Add(new Note(b * grid.StepsPerBar + s, 1, pitch, velocity));
            }
        }
        return notes;
    }
}
