using System.Collections.Immutable;
namespace Skyhop.Game.Rules;

/// <summary>The ribbon a character leaves behind in a hop (the index of its picture).</summary>
public enum TrailLook
{
    Sparkle = 0,
    Bubble = 1,
    BatSmoke = 2,
    Rainbow = 3,
}

/// <summary>
/// One playable character: the themes a run with it may play (one drawn at random; none keeps the scene's own
/// look), the trail it leaves, and whether it plays with the view turned upside down and its controls swapped.
/// </summary>
public sealed record Character(int Index, string Creature, IReadOnlyList<int> Themes, TrailLook Trail, bool Mirrored = false);

/// <summary>The 16 characters, by index. Behaviours, scenes and art read them from here.</summary>
public static class Characters
{
    public const int Count = 16;

    /// <summary>The bat: it hangs upside down, so its view is turned over and its left and right swapped.</summary>
    public const int Mirrored = 14;

    /// <summary>The character no egg holds; it is unlocked once all the others are.</summary>
    public const int Reward = 15;

    private static readonly ImmutableArray<Character> All =
    [
        new(0, "chick", [10, 2, 20], TrailLook.Rainbow),
        new(1, "frog", [10, 2, 20], TrailLook.Rainbow),
        new(2, "pig", [10, 2, 20], TrailLook.Rainbow),
        new(3, "panda", [11, 1, 7], TrailLook.Rainbow),
        new(4, "fox", [11, 1, 7], TrailLook.Rainbow),
        new(5, "penguin", [11, 0, 7], TrailLook.Rainbow),
        new(6, "cat", [14, 21], TrailLook.Rainbow),
        new(7, "bunny", [5, 0], TrailLook.Rainbow),
        new(8, "monkey", [6, 13], TrailLook.Rainbow),
        new(9, "robot", [12, 16], TrailLook.BatSmoke),
        new(10, "alien", [15, 19], TrailLook.BatSmoke),
        new(11, "octopus", [3, 4], TrailLook.Sparkle),
        new(12, "ghost", [17], TrailLook.Sparkle),
        new(13, "dinosaur", [8], TrailLook.Rainbow),
        new(14, "bat", [18], TrailLook.Bubble, Mirrored: true),
        new(15, "dragon", [], TrailLook.Rainbow),
    ];

    public static IReadOnlyList<Character> List => All;

    /// <summary>Character <paramref name="index"/>, or null outside 0..15.</summary>
    public static Character? Of(int index) => index >= 0 && index < All.Length ? All[index] : null;

    /// <summary>Whether character <paramref name="index"/> plays with the view turned over.</summary>
    public static bool IsMirrored(int index) => Of(index)?.Mirrored ?? false;
}
