using SkiaSharp;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Text;

/// <summary>
/// The fonts the game's texts are drawn from: a main bold sans-serif and, for each character it lacks, a font the
/// system's font matching (fontconfig on Linux, the system font manager elsewhere) says has it, asked with the
/// language's tag so that, say, Japanese kanji come from a Japanese font rather than a Chinese one. Fallbacks are
/// asked for once and kept: a language's texts usually need one or two.
/// </summary>
internal sealed class FontSet
{
    private readonly SKFontManager _manager;
    private readonly string[] _languages;
    private readonly List<SKTypeface> _fallbacks = [];
    private readonly Dictionary<int, SKTypeface?> _chosen = [];

    private FontSet(SKTypeface main, string description, string identity, string language)
    {
        Main = main;
        Description = description;
        MainIdentity = identity;
        _manager = SKFontManager.Default;
        // fontconfig knows Simplified Chinese by its region, not its script.
        _languages = language switch { "" => [], "zh-Hans" => ["zh-CN"], _ => [language] };
    }

    /// <summary>The style every font is asked in: the texts are bold.</summary>
    public static SKFontStyle Style => SKFontStyle.Bold;

    public SKTypeface Main { get; }

    /// <summary>Which font is the main one, for the log.</summary>
    public string Description { get; }

    /// <summary>What decides the main font's glyphs (its file as it is on disk, or the family the system gave).</summary>
    public string MainIdentity { get; }

    /// <summary>
    /// The font <paramref name="codepoint"/> is drawn from: the main one when it has the character, else the first
    /// font the system finds with it; null when no installed font has it.
    /// </summary>
    public SKTypeface? For(int codepoint)
    {
        if (Main.ContainsGlyph(codepoint)) return Main;
        if (_chosen.TryGetValue(codepoint, out var known)) return known;
        var face = _fallbacks.Find(f => f.ContainsGlyph(codepoint));
        if (face is null && _manager.MatchCharacter(Main.FamilyName, Style, _languages, codepoint) is { } matched)
        {
            if (matched.ContainsGlyph(codepoint))
            {
                face = _fallbacks.Find(f => Identity(f) == Identity(matched));
                if (face is null) _fallbacks.Add(face = matched);
            }
        }

        _chosen[codepoint] = face;
        return face;
    }

    /// <summary>The characters of <paramref name="codepoints"/> no installed font has.</summary>
    public IReadOnlyList<int> Lacking(IEnumerable<int> codepoints) => codepoints.Where(c => c > 32 && For(c) is null).Distinct().Order().ToList();

    /// <summary>What decides the glyphs drawn: the main font and every fallback used so far.</summary>
    public string FullIdentity => string.Join("\n", [MainIdentity, .. _fallbacks.Select(Identity)]);

    /// <summary>The fallback fonts in use, for the log.</summary>
    public IEnumerable<string> FallbackNames => _fallbacks.Select(f => f.FamilyName);

    private static string Identity(SKTypeface face)
    {
        long length;
        using (var stream = face.OpenStream(out var index)) length = stream is null ? -1 : stream.Length * 64 + index;
        return $"{face.FamilyName} {face.FontWeight}/{face.FontWidth}/{face.FontSlant} {length}";
    }

    /// <summary>
    /// The fonts for <paramref name="language"/>: the named file first, then the system's bold sans-serif, then the
    /// common font files; null when none is usable (the window's built-in font is used).
    /// </summary>
    public static FontSet? Choose(string? path, string language, Func<string, bool> exists, ILog log)
    {
        if (!string.IsNullOrWhiteSpace(path))
        {
            if (!exists(path)) log.Warn($"font {path} not found; using a system font");
            else if (FromFile(path, language, log) is { } given) return given;
        }

        if (FromSystem(language) is { } system) return system;
        foreach (var candidate in FontLocator.Candidates)
            if (exists(candidate) && FromFile(candidate, language, log) is { } found) return found;
        return null;
    }

    /// <summary>The system's bold sans-serif, as its font matching gives it; null when it gives none with letters.</summary>
    public static FontSet? FromSystem(string language)
    {
        var face = SKFontManager.Default.MatchFamily("sans-serif", Style) ?? SKFontManager.Default.MatchFamily(null, Style);
        if (face is null || face.GlyphCount <= 0 || !face.ContainsGlyph('A')) return null;
        return new FontSet(face, face.FamilyName, "system " + Identity(face), language);
    }

    /// <summary>The font file at <paramref name="path"/> as the main font, or null (said in the log) when it is not usable.</summary>
    public static FontSet? FromFile(string path, string language, ILog log)
    {
        string? problem;
        if (FontLocator.Read(path, out problem) is { } bytes && FontLocator.LooksLikeFont(bytes, out problem))
        {
            using var data = SKData.CreateCopy(bytes);
            var face = SKTypeface.FromData(data);
            if (face is not null && face.GlyphCount > 0 && face.ContainsGlyph('A'))
                return new FontSet(face, Path.GetFileName(path), FileIdentity(path), language);
            problem = face is null ? "it is not a font SkiaSharp can read" : "it has no letters";
        }

        log.Warn($"font {path} is not usable ({problem})");
        return null;
    }

    private static string FileIdentity(string path)
    {
        var info = new FileInfo(path);
        return $"{info.FullName} {info.Length} bytes, {info.LastWriteTimeUtc.Ticks}";
    }
}
