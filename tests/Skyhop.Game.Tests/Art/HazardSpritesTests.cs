/*
 * Reads the hazard names once as a set, checks each theme's platform kinds against it, and finally
 * checks that each name in it resolves in the shared catalogue.
 */
using Skyhop.Game.Art;
using Skyhop.Game.Rules;

namespace Skyhop.Game.Tests.Art;

/// <summary>"High-contrast hazards" frames what can end a run or cost health, and never the safe plain slab.</summary>
public sealed class HazardSpritesTests
{
    [Fact]
    public void Every_kind_but_plain_in_every_theme_the_trap_and_every_obstacle_are_hazards_and_plain_is_not()
    {
        var hazards = HazardSprites.Names().ToHashSet();
        for (var t = 0; t < Themes.Count; t++)
        {
            Assert.DoesNotContain(SpriteNames.PlainPlatform(t), hazards);
            foreach (var name in new[] { SpriteNames.FlashingPlatform(t), SpriteNames.FalsePlatform(t), SpriteNames.SpikedPlatform(t), SpriteNames.Crumbling(ThemeArt.CrumbleMaterialOf(t)) })
                Assert.Contains(name, hazards);
        }

        // Superset takes the expected names first, so extra hazards beyond these still pass.
        Assert.Superset(new HashSet<string>([SpriteNames.TrapBase, SpriteNames.TrapJaw, .. SpriteNames.Obstacles]), hazards);
        // This is a lookup by name only; no pixels are read here.
        Assert.All(hazards, name => Assert.True(SharedArt.Catalog.TryGet(name, out _), name + " is painted"));
    }
}
