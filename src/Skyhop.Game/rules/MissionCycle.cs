using System.Collections.Immutable;
namespace Skyhop.Game.Rules;

/// <summary>
/// One mission of the cycle: its title, the counter it is won by and the count to reach, the food it asks for (the
/// food's sprite name, for the one-food missions), and its progress text: before, the number left, then the thing.
/// </summary>
public sealed record Mission(int Number, string Title, MissionCounter Counter, int Target, string Before, string One, string Many, string? Food = null)
{
    /// <summary>The progress text with <paramref name="left"/> to go; one left names one thing.</summary>
    public string Progress(int left) => Before + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + (left == 1 ? One : Many);
}

/// <summary>The missions, in the order of the cycle.</summary>
public static class MissionCycle
{
    private static readonly ImmutableArray<Mission> All =
    [
        new(0, "Jump 100 platforms", MissionCounter.Jumps, 100, "Jump ", " platform", " platforms"),
        new(1, "Jump 150 platforms", MissionCounter.Jumps, 150, "Jump ", " platform", " platforms"),
        new(2, "Jump 200 platforms", MissionCounter.Jumps, 200, "Jump ", " platform", " platforms"),
        new(3, "Jump 250 platforms", MissionCounter.Jumps, 250, "Jump ", " platform", " platforms"),
        new(4, "Eat 50 Foods", MissionCounter.Food, 50, "Eat ", " food", " foods"),
        new(5, "Collect 15 stars", MissionCounter.Stars, 15, "Collect ", " star", " stars"),
        new(6, "Collect 20 stars", MissionCounter.Stars, 20, "Collect ", " star", " stars"),
        new(7, "Collect 25 stars", MissionCounter.Stars, 25, "Collect ", " star", " stars"),
        new(8, "Eat 15 burgers", MissionCounter.OneFood, 15, "Eat ", " burger", " burgers", "objects_11"),
        new(9, "Eat 15 donuts", MissionCounter.OneFood, 15, "Eat ", " donut", " donuts", "objects_12"),
        new(10, "Eat 15 pineapples", MissionCounter.OneFood, 15, "Eat ", " pineapple", " pineapples", "objects_8"),
        new(11, "Eat 15 icecream", MissionCounter.OneFood, 15, "Eat ", " icecream", " icecream", "objects_7"),
        new(12, "Jumping 20 crashing platforms", MissionCounter.CrumblingPlatforms, 20, "Jump ", " crush platform", " crush platforms"),
        new(13, "Jumping 20 blinking platforms", MissionCounter.FlashingPlatforms, 20, "Jump ", " flash platform", " flash platforms"),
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
