using System.Reflection;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Texts;

/// <summary>
/// The game's string tables, one file per language built into the program (<c>texts/tables/CODE.txt</c>), and the
/// language in use. A table that cannot be read, or has broken lines, is said in the log; English fills its gaps.
/// </summary>
public sealed class TextCatalog
{
    private readonly ILog _log;
    private readonly TextTable _english;
    private GameTexts _current;

    public TextCatalog(ILog log, string language = Languages.English)
    {
        _log = log;
        _english = Load(Languages.English);
        _current = Make(Languages.Find(language) ?? Languages.All[0]);
    }

    /// <summary>The texts of the language in use.</summary>
    public GameTexts Current => _current;

    /// <summary>The code of the language in use.</summary>
    public string Language => _current.Language.Code;

    /// <summary>Uses <paramref name="code"/> from now on (screens built after this show it); an unknown code keeps English.</summary>
    public void Use(string code)
    {
        if (string.Equals(code, Language, StringComparison.Ordinal)) return;
        var language = Languages.Find(code);
        if (language is null) _log.Warn($"language \"{Shown(code)}\" is not one of {Languages.Codes}; English is used");
        _current = Make(language ?? Languages.All[0]);
    }

    /// <summary>Uses <paramref name="table"/> as <paramref name="code"/>'s texts from now on (a table being checked before it ships).</summary>
    public void Use(string code, TextTable table) => _current = new GameTexts(Languages.Find(code) ?? Languages.All[0], table, _english, _log);

    private GameTexts Make(Language language) =>
        new(language, language.Code == Languages.English ? _english : Load(language.Code), _english, _log);

    /// <summary>The table of <paramref name="code"/> as built into the program, problems said in the log.</summary>
    public TextTable Load(string code)
    {
        var table = Read(code);
        foreach (var p in table.Problems) _log.Warn($"texts {code}: {p}");
        return table;
    }

    /// <summary>The built-in table of <paramref name="code"/>, unchecked (empty when the program has none).</summary>
    public static TextTable Read(string code)
    {
        using var stream = typeof(TextCatalog).Assembly.GetManifestResourceStream("texts." + code + ".txt");
        if (stream is null) return TextTable.Empty;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return TextTable.Parse(reader.ReadToEnd());
    }

    private static string Shown(string s) => s.Length > 20 ? s[..20] + "..." : s;
}
