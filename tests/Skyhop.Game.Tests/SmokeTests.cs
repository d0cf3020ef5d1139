/*
 * Builds a whole run scene with a fixed seed and checks that one hop to the left puts the
 * character on platform 1.
 */
namespace Skyhop.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void A_run_scene_builds_and_the_character_hops_up_a_pack()
    {
        var g = new GameHarness(seed: 7);
        g.Seconds(2f);
        Assert.Equal(10, g.Packs().Count());
        Assert.NotNull(g.Player.Left);
        Assert.NotNull(g.Player.Right);
        g.Hop("Left");
        Assert.Equal(1, g.Player.NumberPlatform);
    }
}
