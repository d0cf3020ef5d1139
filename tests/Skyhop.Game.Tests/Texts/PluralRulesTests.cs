/*
 * Checks how a count is turned into the plural category whose suffix ends a text key. The first
 * test goes from a language code through its rule to the suffix for a fixed row of counts, and the
 * second calls the East Slavic rule directly on the numbers where the last digit misleads.
 */
using Skyhop.Game.Texts;

namespace Skyhop.Game.Tests.Texts;

public sealed class PluralRulesTests
{
    /// <summary>
    /// The order matters: the nth word of each row below belongs to the nth count, so a new count
    /// needs a new word in all twelve rows. 11 against 21 shows whether a rule looks beyond the
    /// last digit.
    /// </summary>
    private static readonly int[] Counts = [0, 1, 2, 5, 11, 21, 22, 25, 101];

    // The CLDR cardinal categories of 0, 1, 2, 5, 11, 21, 22, 25 and 101, written out per language.
    [Theory]
    [InlineData("en", "other one other other other other other other other")]
    [InlineData("es", "other one other other other other other other other")]
    [InlineData("fr", "one one other other other other other other other")]
    [InlineData("de", "other one other other other other other other other")]
    [InlineData("it", "other one other other other other other other other")]
    [InlineData("pt-BR", "one one other other other other other other other")]
    [InlineData("ru", "many one few many many one few many one")]
    [InlineData("pl", "many one few many many many few many many")]
    [InlineData("tr", "other one other other other other other other other")]
    [InlineData("ja", "other other other other other other other other other")]
    [InlineData("ko", "other other other other other other other other other")]
    [InlineData("zh-Hans", "other other other other other other other other other")]
    public void Each_language_puts_the_counts_in_the_CLDR_categories(string code, string expected)
    {
        var rule = Languages.Find(code)!.Plurals;
        var got = string.Join(" ", Counts.Select(n => PluralRules.Suffix(PluralRules.Of(rule, n))));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The last two digits decide before the last one: 112 ends in 12 and is many despite its 2,
    /// while 104 ends in 04 and is few.
    /// </summary>
    [Theory]
    [InlineData(12, "many")]
    [InlineData(14, "many")]
    [InlineData(112, "many")]
    [InlineData(104, "few")]
    [InlineData(111, "many")]
    public void Russian_teens_are_many_even_when_they_end_in_one_to_four(int n, string expected) =>
        Assert.Equal(expected, PluralRules.Suffix(PluralRules.Of(PluralRule.EastSlavic, n)));
}
