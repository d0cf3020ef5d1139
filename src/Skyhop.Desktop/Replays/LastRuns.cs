using System.Globalization;
using Skyhop.Desktop.Storage;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// The last runs kept in the replays folder, each under the next number after the highest there: numbers, not times,
/// so two sessions within one second (or a clock set back) never share a name, and name order is play order.
/// </summary>
/// <remarks>
/// Kept in plain steps: the replay written whole under a name of its own (<see cref="WriteAside"/>), the next number
/// chosen (<see cref="NextNumber"/>), the file given that number in one step that fails when another copy of the game
/// took it first (<see cref="TryName"/>; then the next number), and the oldest beyond <see cref="Kept"/> let go
/// (<see cref="Prune"/>). Copies of the game keeping runs in one folder at once take numbers in turn.
/// </remarks>
internal sealed class LastRuns(string folder)
{
    public const int Kept = 10;
    private const string Prefix = "run-";
    private const string Extension = ".skyreplay";
    // Wide enough never to run out, fixed so that names sort as their numbers do.
    private const int NumberDigits = 9;
    // A number taken meanwhile is retried; this many copies of the game naming at once is far more than any player has.
    private const int Attempts = 20;

    /// <summary>
    /// Called just before a run is given its number: the moment at which another copy's run may land under the same
    /// number (tests put one there). Null in the game.
    /// </summary>
    public Action? BeforeNaming { get; init; }

    /// <summary>Keeps <paramref name="replay"/> under the next number free.</summary>
    public void Keep(Replay replay)
    {
        var aside = WriteAside(replay);
        try
        {
            for (var attempt = 1; !TryName(aside, NextNumber()); attempt++)
                if (attempt == Attempts) throw new IOException($"no free number for a run in {folder} after {Attempts} attempts");
        }
        catch
        {
            SafeFile.DeleteQuietly(aside);
            throw;
        }
    }

    /// <summary>The replay written whole and synced under a name of this process's own, not yet one of the runs.</summary>
    public string WriteAside(Replay replay) => ReplayFile.WriteAside(Path.Combine(folder, "run" + Extension), replay);

    /// <summary>The number after the highest kept.</summary>
    public long NextNumber() => Names().Select(Number).DefaultIfEmpty(0).Max() + 1;

    /// <summary>Gives the file written aside the run name of <paramref name="number"/>; false when another file has it.</summary>
    public bool TryName(string aside, long number)
    {
        BeforeNaming?.Invoke();
        return SafeFile.MoveNew(aside, PathOf(number));
    }

    /// <summary>Lets go of the oldest runs beyond the last <see cref="Kept"/>.</summary>
    public void Prune()
    {
        var names = Names().Order(Order).ToArray();
        for (var i = 0; i < names.Length - Kept; i++) File.Delete(Path.Combine(folder, names[i]));
    }

    public string PathOf(long number) =>
        Path.Combine(folder, Prefix + number.ToString(new string('0', NumberDigits), CultureInfo.InvariantCulture) + Extension);

    private IEnumerable<string> Names() => Directory.GetFiles(folder, Prefix + "*" + Extension).Select(Path.GetFileName).OfType<string>();

    /// <summary>The run's number (<c>run-NNNNNNNNN</c>), or 0 for a name of an older build (<c>run-yyyyMMdd-HHmmss-NNN</c>).</summary>
    public static long Number(string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        if (!stem.StartsWith(Prefix, StringComparison.Ordinal)) return 0;
        var digits = stem[Prefix.Length..];
        return digits.Length == NumberDigits && long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>The order they were played in, numbered ones after those of older builds.</summary>
    public static readonly IComparer<string> Order = Comparer<string>.Create(static (a, b) =>
    {
        var byNumber = Number(a).CompareTo(Number(b));
        return byNumber != 0 ? byNumber : string.CompareOrdinal(a, b);
    });
}
