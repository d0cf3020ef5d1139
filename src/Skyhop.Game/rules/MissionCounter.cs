using System.Collections.Immutable;

namespace Skyhop.Game.Rules;

/// <summary>The run's events a mission counter can be grown by (each is an event of the same name of the run).</summary>
public enum CountedBy
{
    /// <summary>A landing, once the score has counted it.</summary>
    Landed,

    /// <summary>A landing on a platform of some kind, before the platform is tested.</summary>
    SteppedOn,

    /// <summary>A coin picked up.</summary>
    CoinCollected,

    /// <summary>Food eaten.</summary>
    Ate,

    /// <summary>A cloud (a pinata ticket) picked up.</summary>
    CloudCollected,
}

/// <summary>How long a counter keeps its count.</summary>
public enum CounterScope
{
    /// <summary>Over every run until its mission is completed: stored the moment it grows, loaded when a run starts.</summary>
    AllRuns,

    /// <summary>For one run: never stored, back to zero when a run starts.</summary>
    OneRun,
}

/// <summary>
/// One mission counter: the key it is kept (and dumped) under, the event that grows it, what that event must carry
/// to count, and how long it keeps its count. A counter grows only while the open mission is one that names it.
/// </summary>
public sealed class MissionCounter
{
    public MissionCounter(string key, CountedBy countedBy, CounterScope scope = CounterScope.AllRuns, bool ownFood = false)
    {
        Key = key;
        CountedBy = countedBy;
        Scope = scope;
        OwnFood = ownFood;
    }

    public string Key { get; }

    public CountedBy CountedBy { get; }

    public CounterScope Scope { get; }

    /// <summary>Only the open mission's own food counts (its picture's name, <see cref="Mission.Food"/>).</summary>
    public bool OwnFood { get; }

    public bool IsStored => Scope == CounterScope.AllRuns;

    /// <summary>
    /// Whether an event of this counter's kind grows it while <paramref name="open"/> is the open mission; the event
    /// tells the kind of platform landed on and the food eaten where it has them. A landing counts where the kind's
    /// row names this counter (<see cref="PlatformKind.Counts"/>), so the kind says it in one place.
    /// </summary>
    public bool Counts(Mission open, int kind, string? food) =>
        ReferenceEquals(open.Counter, this)
        && (CountedBy != CountedBy.SteppedOn || ReferenceEquals(PlatformKinds.Of(kind)?.Counts, this))
        && (!OwnFood || food == open.Food);

    public override string ToString() => Key;

    /// <summary>Platforms landed on.</summary>
    public static MissionCounter Jumps { get; } = new("NumberPlatform", CountedBy.Landed);

    /// <summary>Food of any kind eaten.</summary>
    public static MissionCounter Food { get; } = new("MissionEat", CountedBy.Ate);

    /// <summary>Coins picked up (the missions call them stars).</summary>
    public static MissionCounter Stars { get; } = new("MissionStars", CountedBy.CoinCollected);

    /// <summary>Food of the mission's own kind eaten.</summary>
    public static MissionCounter OneFood { get; } = new("MissionEats", CountedBy.Ate, ownFood: true);

    /// <summary>Crumbling platforms landed on (the crumbling kind's row names it).</summary>
    public static MissionCounter CrumblingPlatforms { get; } = new("MissionDestroyPlatform", CountedBy.SteppedOn);

    /// <summary>Flashing platforms landed on (the flashing kind's row names it).</summary>
    public static MissionCounter FlashingPlatforms { get; } = new("MissionFlashingPlatform", CountedBy.SteppedOn);

    /// <summary>Every counter, in the order they are loaded, stored and dumped.</summary>
    public static ImmutableArray<MissionCounter> All { get; } = [Jumps, Food, Stars, OneFood, CrumblingPlatforms, FlashingPlatforms];

    /// <summary>The counter kept under <paramref name="key"/>, or null.</summary>
    public static MissionCounter? WithKey(string key)
    {
        for (var i = 0; i < All.Length; i++)
            if (All[i].Key == key) return All[i];
        return null;
    }
}
