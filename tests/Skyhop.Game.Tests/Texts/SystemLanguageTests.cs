/*
 * Checks how the player's system settings choose one of the game's languages, or none. One test
 * gives a single locale name to the parser; the other gives a set of environment variables and
 * checks which of them decides.
 */
using Skyhop.Game.Texts;

namespace Skyhop.Game.Tests.Texts;

public sealed class SystemLanguageTests
{
    /// <summary>
    /// Encoding and modifier are ignored. Chinese is matched by script: mainland and Hans names
    /// give zh-Hans, while Taiwan and Hant names give none rather than the wrong script.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("zh_CN", "zh-Hans")]
    [InlineData("zh_CN.GB18030", "zh-Hans")]
    [InlineData("zh-Hans-SG", "zh-Hans")]
    [InlineData("zh_TW.UTF-8", null)]
    [InlineData("zh-Hant", null)]
    [InlineData("de_AT.UTF-8@euro", "de")]
    [InlineData("ru-RU", "ru")]
    [InlineData("sr_RS@latin", null)]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void A_locale_name_gives_the_game_s_language_or_none(string locale, string? expected) =>
        Assert.Equal(expected, SystemLanguage.FromLocale(locale)?.Code);

    /// <summary>
    /// LANGUAGE is a list in order of preference, so sv:fr:en gives fr, the first the game has; if
    /// none fits, the locale itself decides. The list counts only when a locale is set and is not
    /// C, hence the two null results for de.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "ja_JP.UTF-8", "ja")]
    [InlineData("de:en", null, null, "en_US.UTF-8", "de")]
    [InlineData("sv:fr:en", null, null, "sv_SE.UTF-8", "fr")]
    [InlineData("sv", null, null, "ko_KR.UTF-8", "ko")]
    [InlineData(null, "pl_PL.UTF-8", "ru_RU.UTF-8", "en_US.UTF-8", "pl")]
    [InlineData(null, null, "tr_TR.UTF-8", "en_US.UTF-8", "tr")]
    [InlineData("de", "C", null, "fr_FR.UTF-8", null)]
    [InlineData("de", null, null, null, null)]
    [InlineData(null, null, null, "nl_NL.UTF-8", null)]
    public void The_locale_variables_are_read_in_gettext_s_order(string? language, string? all, string? messages, string? lang, string? expected)
    {
        // The lookup is passed in, so the machine's own environment plays no part. An unset
        // variable reads as null.
        var vars = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(n => vars.GetValueOrDefault(n))?.Code);
    }
}
