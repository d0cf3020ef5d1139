using System.Collections.Immutable;

namespace Skyhop.Game.Texts;

/// <summary>One language the game is written in: its code, its name in itself, the plural rule its counts follow.</summary>
public sealed record Language(string Code, string NativeName, PluralRule Plurals);

/// <summary>The languages of the game, English first (the source every other table falls back to).</summary>
public static class Languages
{
    public const string English = "en";

    public static ImmutableArray<Language> All { get; } =
    [
        new("en", "English", PluralRule.OneIsOne),
        new("es", "Español", PluralRule.OneIsOne),
        new("fr", "Français", PluralRule.ZeroAndOneAreOne),
        new("de", "Deutsch", PluralRule.OneIsOne),
        new("it", "Italiano", PluralRule.OneIsOne),
        new("pt-BR", "Português (Brasil)", PluralRule.ZeroAndOneAreOne),
        new("ru", "Русский", PluralRule.EastSlavic),
        new("pl", "Polski", PluralRule.Polish),
        new("tr", "Türkçe", PluralRule.OneIsOne),
        new("ja", "日本語", PluralRule.NoPlural),
        new("ko", "한국어", PluralRule.NoPlural),
        new("zh-Hans", "简体中文", PluralRule.NoPlural),
    ];

    /// <summary>The language of <paramref name="code"/> (its exact code, any case), or null.</summary>
    public static Language? Find(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        foreach (var l in All)
            if (string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>The codes, for a usage message.</summary>
    public static string Codes => string.Join(" ", All.Select(l => l.Code));
}
