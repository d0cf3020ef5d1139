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

    /// <summary>
    /// The font to load: the given one when it exists, else the first candidate that exists, else null (the
    /// library's built-in font). <paramref name="problem"/> says why a given font was passed over.
    /// </summary>
    public static string? Find(string? given, Func<string, bool> exists, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrWhiteSpace(given))
        {
            if (exists(given)) return given;
            problem = $"font {given} not found; using a system font";
        }

        foreach (var c in Candidates)
            if (exists(c)) return c;
        return null;
    }
}
