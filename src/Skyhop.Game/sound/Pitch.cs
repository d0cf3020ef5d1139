using System.Globalization;

namespace Skyhop.Game.Sound;

/// <summary>Note numbers (MIDI: 60 is middle C, 69 is the A at 440 Hz) and their names.</summary>
internal static class Pitch
{
    public static double Frequency(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Reads a name such as "C4", "F#3" or "Bb5".</summary>
    /// <exception cref="FormatException">The text is not a note name.</exception>
    public static int Parse(string name)
    {
        if (name.Length < 2) throw new FormatException($"\"{name}\" is not a note name");
        var step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{name}\" is not a note name"),
        };
        var rest = name.AsSpan(1);
        if (rest[0] == '#') { step++; rest = rest[1..]; }
        else if (rest[0] == 'b') { step--; rest = rest[1..]; }
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
            throw new FormatException($"\"{name}\" has no octave from -1 to 9");
        return (octave + 1) * 12 + step;
    }
}
