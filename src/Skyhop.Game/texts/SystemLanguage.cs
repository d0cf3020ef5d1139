namespace Skyhop.Game.Texts;

/// <summary>
/// The game's language for the system's locale: on Linux from <c>LANGUAGE</c> (a list such as <c>de:en</c>),
/// <c>LC_ALL</c>, <c>LC_MESSAGES</c> and <c>LANG</c>, in that order (the order gettext reads them in); elsewhere from
/// the user's interface culture. English when none names one of the game's languages.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The first of the game's languages the POSIX locale variables name, or null.</summary>
    public static Language? FromEnvironment(Func<string, string?> variable)
    {
        // LANGUAGE counts only with a locale set (gettext ignores it under "C"), so it is read after LC_ALL/LANG tell us that.
        var locale = First(variable("LC_ALL"), variable("LC_MESSAGES"), variable("LANG"));
        if (locale is not null && !IsPlain(locale) && variable("LANGUAGE") is { Length: > 0 } list)
        {
            foreach (var item in list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (FromLocale(item) is { } listed) return listed;
        }

        return locale is null ? null : FromLocale(locale);
    }

    /// <summary>The game's language for one locale name (<c>ja_JP.UTF-8</c>, <c>pt_BR</c>, <c>zh_CN</c>, <c>de-AT</c>, <c>sr@latin</c>), or null.</summary>
    public static Language? FromLocale(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var cut = name.IndexOfAny(['.', '@']);
        var locale = (cut < 0 ? name : name[..cut]).Replace('_', '-').Trim();
        var parts = locale.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var language = parts[0].ToLowerInvariant();
        var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToArray();
        return language switch
        {
            // Chinese in the simplified script: China, Singapore, or the script named; Taiwan's and Hong Kong's is not.
            "zh" => rest.Contains("HANT") || rest.Contains("TW") || rest.Contains("HK") || rest.Contains("MO") ? null : Languages.Find("zh-Hans"),
            // Brazil's Portuguese is the one the game has; Portugal's reads it well enough too.
            "pt" => Languages.Find("pt-BR"),
            _ => Languages.Find(language),
        };
    }

    private static string? First(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrEmpty(v));

    private static bool IsPlain(string locale) => locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal);
}
