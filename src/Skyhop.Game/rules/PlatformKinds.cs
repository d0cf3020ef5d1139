using System.Collections.Immutable;
using System.Globalization;

namespace Skyhop.Game.Rules;

/// <summary>How the character dies on a platform: impaled (the spike fall) or dropping through (the cloud).</summary>
public enum DeathLook
{
    Spikes,
    Cloud,
}

/// <summary>The two draws of a pack's slots: an active slot draws one of 50, a passive slot one of 3.</summary>
public enum SlotDraw
{
    Active,
    Passive,
}

/// <summary>What the generator puts on a platform of the kind besides its picture.</summary>
public enum Dressing
{
    None,

    /// <summary>A coin, food or cloud, by the slot's draws.</summary>
    Pickup,

    /// <summary>A copy of the trap, as its first child.</summary>
    Trap,
}

/// <summary>
/// A kind's odds: the drawn values <see cref="From"/> to <see cref="From"/> + <see cref="Weight"/> - 1 of its slot's
/// draw, or, for <see cref="Rest"/>, every value of the active draw no other kind takes. Kept as places on the draw
/// rather than bare weights, so each drawn value gives the kind (and the plain slot's pickup) it always gave.
/// </summary>
public readonly record struct Odds(SlotDraw Draw, int From, int Weight, bool Rest = false)
{
    /// <summary>Not drawn in pack 0 (its value falls to the rest there).</summary>
    public bool NotInFirstPack { get; init; }

    /// <summary>Drawn only in a theme with traps (elsewhere its value falls to the rest).</summary>
    public bool OnlyWithTraps { get; init; }

    /// <summary>The slot after it is always active.</summary>
    public bool ThenActive { get; init; }

    public bool Holds(int drawn) => drawn >= From && drawn < From + Weight;
}

/// <summary>
/// One platform kind, whole: its odds in the generator's draws, what the generator puts on it, its behaviour each
/// frame (and what the built-in player must know of it), its picture in each theme, what standing on it does to the
/// character (marked used, deadly even while solid, the death look, whether it breaks away), and the mission counter
/// a landing on it counts for.
/// </summary>
public sealed record PlatformKind(
    int Code,
    string Name,
    Odds Odds,
    Dressing Dressing,
    PlatformStep Step,
    Func<int, string>? Sprite,
    bool MarkedUsed,
    bool AlwaysDeadly,
    DeathLook Death,
    bool Breaks,
    MissionCounter? Counts = null)
{
    /// <summary>The name of the kind's picture in theme <paramref name="theme"/>, or null for a kind shown by nothing.</summary>
    public string? SpriteOf(int theme) => Sprite?.Invoke(theme);
}

/// <summary>The seven platform kinds by their code, and the draws that choose among them.</summary>
public static class PlatformKinds
{
    /// <summary>An active slot draws one of this many values; a passive slot one of <see cref="PassiveDraw"/>.</summary>
    public const int ActiveDraw = 50;

    public const int PassiveDraw = 3;

    private static Odds Active(int from, int weight) => new(SlotDraw.Active, from, weight) { NotInFirstPack = true };

    private static Odds Passive(int from, int weight) => new(SlotDraw.Passive, from, weight) { ThenActive = true };

    private static string Named(string kind, int theme) => string.Create(CultureInfo.InvariantCulture, $"{kind}_{theme:00}");

    public static readonly PlatformKind Plain = new(0, "plain", new(SlotDraw.Active, 0, 0, Rest: true), Dressing.Pickup,
        PlatformSteps.Solid, t => Named("plain", t), MarkedUsed: false, AlwaysDeadly: false, DeathLook.Spikes, Breaks: false);

    public static readonly PlatformKind Crumbling = new(1, "crumbling", Active(10, 7), Dressing.None,
        PlatformSteps.Crumbles, t => CrumbleMaterial(Themes.Of(t).CrumbleMaterial), MarkedUsed: true, AlwaysDeadly: false, DeathLook.Cloud, Breaks: false,
        Counts: MissionCounter.CrumblingPlatforms);

    public static readonly PlatformKind Flashing = new(2, "flashing", Active(20, 7), Dressing.None,
        PlatformSteps.Flashes, t => Named("flashing", t), MarkedUsed: false, AlwaysDeadly: false, DeathLook.Cloud, Breaks: false,
        Counts: MissionCounter.FlashingPlatforms);

    public static readonly PlatformKind Trap = new(3, "trap", Active(5, 1) with { OnlyWithTraps = true, ThenActive = true }, Dressing.Trap,
        PlatformSteps.Trapped, t => Named("plain", t), MarkedUsed: false, AlwaysDeadly: false, DeathLook.Cloud, Breaks: false);

    public static readonly PlatformKind Gap = new(4, "gap", Passive(0, 1), Dressing.None,
        PlatformSteps.NeverSolid, Sprite: null, MarkedUsed: false, AlwaysDeadly: false, DeathLook.Cloud, Breaks: false);

    public static readonly PlatformKind False = new(5, "false", Passive(1, 1), Dressing.None,
        PlatformSteps.NeverSolid, t => Named("false", t), MarkedUsed: false, AlwaysDeadly: true, DeathLook.Cloud, Breaks: true);

    public static readonly PlatformKind Spiked = new(6, "spiked", Passive(2, 1), Dressing.None,
        PlatformSteps.Inert, t => Named("spiked", t), MarkedUsed: false, AlwaysDeadly: false, DeathLook.Spikes, Breaks: false);

    /// <summary>Every kind, at the index of its code.</summary>
    public static readonly ImmutableArray<PlatformKind> All = [Plain, Crumbling, Flashing, Trap, Gap, False, Spiked];

    /// <summary>The kind of code <paramref name="code"/>, or null for a code of no kind (such a platform is harmless).</summary>
    public static PlatformKind? Of(int code) => code >= 0 && code < All.Length ? All[code] : null;

    /// <summary>A crumbling material's picture (1..9): the name is just the digit.</summary>
    public static string CrumbleMaterial(int material) => material.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The kind of an active slot whose draw gave <paramref name="drawn"/>: the first kind whose place on the draw
    /// holds it and that may be drawn here, else the kind that takes the rest.
    /// </summary>
    public static PlatformKind ActiveSlot(int drawn, bool firstPack, bool traps)
    {
        var rest = Plain;
        for (var i = 0; i < All.Length; i++)
        {
            var kind = All[i];
            var odds = kind.Odds;
            if (odds.Draw != SlotDraw.Active) continue;
            if (odds.Rest) rest = kind;
            else if (odds.Holds(drawn) && !(odds.NotInFirstPack && firstPack) && !(odds.OnlyWithTraps && !traps)) return kind;
        }

        return rest;
    }

    /// <summary>The kind of a passive slot whose draw gave <paramref name="drawn"/>.</summary>
    public static PlatformKind PassiveSlot(int drawn)
    {
        for (var i = 0; i < All.Length; i++)
            if (All[i].Odds is { Draw: SlotDraw.Passive } odds && odds.Holds(drawn)) return All[i];
        return Gap;
    }
}
