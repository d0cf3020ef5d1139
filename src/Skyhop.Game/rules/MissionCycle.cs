using System.Collections.Immutable;
using Skyhop.Game.Texts;
namespace Skyhop.Game.Rules;

/// <summary>
/// One mission of the cycle: its name (its title's key in the texts, "mission.NAME"), the counter it is won by and
/// the count to reach, what its progress text counts (the plural "progress.THING"), and the food it asks for (the
/// food's sprite name, for the one-food missions).
/// </summary>
public sealed record Mission(int Number, string Name, MissionCounter Counter, int Target, string Thing, string? Food = null)
{
    // Made once: the title is looked up every frame of a run.
    public string TitleKey { get; } = "mission." + Name;

    public string ProgressKey { get; } = "progress." + Thing;

    public string Title(GameTexts texts) => texts[TitleKey];

    /// <summary>The progress text with <paramref name="left"/> to go, in the form the count takes.</summary>
    public string Progress(GameTexts texts, int left) => texts.Plural(ProgressKey, left);
}

/// <summary>The missions, in the order of the cycle.</summary>
public static class MissionCycle
{
    private static readonly ImmutableArray<Mission> All =
    [
        new(0, "jump-100", MissionCounter.Jumps, 100, "jump"),
        new(1, "jump-150", MissionCounter.Jumps, 150, "jump"),
        new(2, "jump-200", MissionCounter.Jumps, 200, "jump"),
        new(3, "jump-250", MissionCounter.Jumps, 250, "jump"),
        new(4, "eat-50-foods", MissionCounter.Food, 50, "food"),
        new(5, "collect-15-stars", MissionCounter.Stars, 15, "star"),
        new(6, "collect-20-stars", MissionCounter.Stars, 20, "star"),
        new(7, "collect-25-stars", MissionCounter.Stars, 25, "star"),
        new(8, "eat-15-burgers", MissionCounter.OneFood, 15, "burger", "objects_11"),
        new(9, "eat-15-donuts", MissionCounter.OneFood, 15, "donut", "objects_12"),
        new(10, "eat-15-pineapples", MissionCounter.OneFood, 15, "pineapple", "objects_8"),
        new(11, "eat-15-icecream", MissionCounter.OneFood, 15, "icecream", "objects_7"),
        new(12, "crumbling-20", MissionCounter.CrumblingPlatforms, 20, "crumbling"),
        new(13, "flashing-20", MissionCounter.FlashingPlatforms, 20, "flashing"),
    ];

    public static IReadOnlyList<Mission> List => All;

    /// <summary>The number of missions; the cycle starts again after the last.</summary>
    public static int Count => All.Length;

    /// <summary>The wait after completing mission <paramref name="number"/> until the next one opens.</summary>
    public static WallClockWait WaitAfter(int number) => number switch
    {
        0 => WallClockWait.OfMinutes(5),
        1 => WallClockWait.OfMinutes(30),
        _ => WallClockWait.OfHours(3),
    };

    /// <summary>Mission <paramref name="number"/>, or null outside the cycle.</summary>
    public static Mission? Of(int number) => number >= 0 && number < All.Length ? All[number] : null;
}
