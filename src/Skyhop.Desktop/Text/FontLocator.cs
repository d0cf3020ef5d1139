namespace Skyhop.Desktop.Text;

/// <summary>Finds a bold sans-serif TrueType font on the system.</summary>
public static class FontLocator
{
    /// <summary>Common bold sans-serif fonts, most likely first.</summary>
    public static readonly IReadOnlyList<string> Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>The fonts to try in order: the given one (a warning when it is missing), then every candidate present.</summary>
    public static IReadOnlyList<string> Ordered(string? given, Func<string, bool> exists, Skyhop.Platform.Services.ILog log)
    {
        var list = new List<string>();
        if (!string.IsNullOrWhiteSpace(given))
        {
            if (exists(given)) list.Add(given);
            else log.Warn($"font {given} not found; using a system font");
        }

        foreach (var c in Candidates)
            if (exists(c) && !list.Contains(c)) list.Add(c);
        return list;
    }

    /// <summary>The largest font file read: real fonts with every script are a few tens of MB at most.</summary>
    public const long MaxBytes = 48L * 1024 * 1024;

    /// <summary>
    /// The bytes of the font file at <paramref name="path"/> when it is a plain file of a sane size, else null (and
    /// <paramref name="problem"/> says why): /dev/zero never ends, and a pipe would wait for ever.
    /// </summary>
    public static byte[]? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = Storage.SafeFile.OpenRead(path);
            if (stream.Length > MaxBytes)
            {
                problem = $"it is {stream.Length / (1024 * 1024)} MB, more than any font";
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (FileNotFoundException)
        {
            problem = "no such file";
            return null;
        }
        catch (Storage.OddEntryException e)
        {
            problem = Storage.FileKinds.Describe(e.Kind);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "it could not be read: " + e.Message;
            return null;
        }
    }

    /// <summary>Why the font file at <paramref name="path"/> cannot be used, or null when it can (read, checked and parsed).</summary>
    public static string? Problem(string path)
    {
        if (Read(path, out var unreadable) is not { } bytes) return unreadable;
        if (!LooksLikeFont(bytes, out var problem)) return problem;
        using var data = SkiaSharp.SKData.CreateCopy(bytes);
        using var typeface = SkiaSharp.SKTypeface.FromData(data);
        if (typeface is null || typeface.GlyphCount <= 0) return "it is not a font SkiaSharp can read";
        using var font = new SkiaSharp.SKFont(typeface, 32);
        return font.GetGlyph('A') == 0 ? "it has no letters" : null;
    }

    /// <summary>
    /// A cheap check that <paramref name="bytes"/> hold a whole TrueType or OpenType font: the font loader trusts
    /// its input, and a truncated file could take the process down with it.
    /// </summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < 12)
        {
            problem = "too short to be a font";
            return false;
        }

        var tag = ReadU32(bytes, 0);
        if (tag == 0x74746366) // 'ttcf': a collection; check its first font
        {
            if (bytes.Length < 16)
            {
                problem = "truncated font collection";
                return false;
            }

            var first = ReadU32(bytes, 12);
            if (first > (uint)bytes.Length - 12)
            {
                problem = "truncated font collection";
                return false;
            }

            return TablesFit(bytes, (int)first, out problem);
        }

        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, 'true', 'OTTO'
        {
            problem = "not a TrueType or OpenType font";
            return false;
        }

        return TablesFit(bytes, 0, out problem);
    }

    private static bool TablesFit(ReadOnlySpan<byte> bytes, int start, out string? problem)
    {
        problem = null;
        var tables = (bytes[start + 4] << 8) | bytes[start + 5];
        if (tables == 0 || start + 12 + tables * 16 > bytes.Length)
        {
            problem = "its table directory is cut off";
            return false;
        }

        for (var i = 0; i < tables; i++)
        {
            var record = start + 12 + i * 16;
            var offset = ReadU32(bytes, record + 8);
            var length = ReadU32(bytes, record + 12);
            if ((ulong)offset + length > (ulong)bytes.Length)
            {
                problem = "the file is cut off";
                return false;
            }
        }

        return true;
    }

    private static uint ReadU32(ReadOnlySpan<byte> b, int at) =>
        (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
