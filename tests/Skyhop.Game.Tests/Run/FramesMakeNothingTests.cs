using Skyhop.Game.Autoplay;
using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Game.State;

namespace Skyhop.Game.Tests.Run;

/// <summary>
/// Once a run is going (its spares kept, its lists grown to their size, its texts made), its frames make no garbage:
/// hops, landings, new packs and old ones recycled, obstacles dropped and made again, scores shown.
/// </summary>
public sealed class FramesMakeNothingTests
{
    [Fact]
    public void Hops_and_landings_with_obstacles_dropping_make_nothing()
    {
        // Character 13 plays the volcano, where obstacles drop from the 51st platform on.
        var g = new GameHarness(seed: 48, character: 13);
        var drops = 0;
        g.Session.Events.ObstacleDropped += _ => drops++;
        g.Seconds(1.6f);
        Climb(g, 260);
        var dropsBefore = drops;
        var scoreBefore = g.Player.NumberPlatform;
        var reusedBefore = g.Rt.ComponentsReused;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Climb(g, 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(scoreBefore + 60, g.Player.NumberPlatform);
        Assert.True(drops - dropsBefore >= 2, $"obstacles dropped while measured: {drops - dropsBefore}");
        Assert.True(g.Rt.ComponentsReused > reusedBefore, "nothing was made again");
    }

    [Fact]
    public void The_built_in_players_frames_make_nothing_while_it_climbs()
    {
        var g = new GameHarness(seed: 3);
        var player = new AutoPlayer(g.Rt);
        Play(g, player, 600);
        var scoreBefore = g.Player.NumberPlatform;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(g, player, 600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(g.Player.NumberPlatform > scoreBefore + 20, $"it climbed from {scoreBefore} to {g.Player.NumberPlatform}");
        Assert.Empty(player.Scores);
    }

    /// <summary>Hops as a player would, onto a neighbour made plain so the run goes on for as long as the test needs.</summary>
    private static void Climb(GameHarness g, int hops)
    {
        for (var i = 0; i < hops; i++)
        {
            g.Manager.health = GameManager.MaxHealth;
            var pc = g.Player;
            var target = pc.Left ?? pc.Right;
            if (target is null) throw new InvalidOperationException("no neighbour to hop to");
            target.TypePlatform = PlatformManager.Plain;
            target.ActiveScript = true;
            g.Hop(ReferenceEquals(target, pc.Left) ? "Left" : "Right");
            g.Frames();
        }
    }

    private static void Play(GameHarness g, AutoPlayer player, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            player.BeforeFrame();
            g.Frames();
        }
    }
}
