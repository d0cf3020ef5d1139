namespace Skyhop.Game.Texts;

/// <summary>The plural categories of the Unicode CLDR that the game's languages use for whole numbers.</summary>
public enum PluralCategory { One, Few, Many, Other }

/// <summary>The CLDR cardinal rules the game's languages follow, for whole numbers.</summary>
public enum PluralRule
{
    /// <summary>one: 1; other: the rest (English, Spanish, German, Italian, Turkish).</summary>
    OneIsOne,

    /// <summary>one: 0 and 1; other: the rest (French, Portuguese of Brazil).</summary>
    ZeroAndOneAreOne,

    /// <summary>one: ends in 1 but not 11; few: ends in 2-4 but not 12-14; many: the rest (Russian).</summary>
    EastSlavic,

    /// <summary>one: 1; few: ends in 2-4 but not 12-14; many: the rest (Polish).</summary>
    Polish,

    /// <summary>other only (Japanese, Korean, Chinese).</summary>
    NoPlural,
}

public static class PluralRules
{
    /// <summary>The category of the count <paramref name="n"/> under <paramref name="rule"/>.</summary>
    public static PluralCategory Of(PluralRule rule, long n)
    {
        var i = Math.Abs(n);
        var units = i % 10;
        var tens = i % 100;
        var fewEnding = units is >= 2 and <= 4 && tens is not (>= 12 and <= 14);
        // Spanish, French, Italian and Portuguese also have "many" for exact millions; no count here reaches one.
        return rule switch
        {
            PluralRule.OneIsOne => i == 1 ? PluralCategory.One : PluralCategory.Other,
            PluralRule.ZeroAndOneAreOne => i <= 1 ? PluralCategory.One : PluralCategory.Other,
            PluralRule.EastSlavic => units == 1 && tens != 11 ? PluralCategory.One : fewEnding ? PluralCategory.Few : PluralCategory.Many,
            PluralRule.Polish => i == 1 ? PluralCategory.One : fewEnding ? PluralCategory.Few : PluralCategory.Many,
            _ => PluralCategory.Other,
        };
    }

    /// <summary>The suffix of a plural form's key: "one", "few", "many", "other".</summary>
    public static string Suffix(PluralCategory c) => c switch
    {
        PluralCategory.One => "one",
        PluralCategory.Few => "few",
        PluralCategory.Many => "many",
        _ => "other",
    };
}
