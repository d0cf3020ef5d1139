using Skyhop.Game.Rules;

namespace Skyhop.Game.Art;

/// <summary>
/// The pictures of what can end a run or cost health: every platform kind but the plain one, in every theme and
/// material, the trap and the obstacles. "High-contrast hazards" outlines these.
/// </summary>
public static class HazardSprites
{
    public static IEnumerable<string> Names()
    {
        for (var t = 0; t < Themes.Count; t++)
            foreach (var kind in PlatformKinds.All)
                if (kind != PlatformKinds.Plain && kind.SpriteOf(t) is { } name && name != PlatformKinds.Plain.SpriteOf(t))
                    yield return name;
        yield return SpriteNames.TrapBase;
        yield return SpriteNames.TrapJaw;
        foreach (var obstacle in SpriteNames.Obstacles) yield return obstacle;
        yield return SpriteNames.ObstacleDefault;
    }
}
