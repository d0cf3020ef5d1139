using System.Globalization;
using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Tests.Run;

/// <summary>Ways of playing a run that the jump-loop tests share: reading packs, and hopping where it is safe.</summary>
internal static class RunPlay
{
    public static GameObject? Pack(this GameHarness g, int n) => g.Rt.Find(LevelGenerator.PackPrefix + n.ToString(CultureInfo.InvariantCulture));

    public static IEnumerable<PlatformManager> Platforms(this GameHarness g, int pack) =>
        g.Pack(pack) is { } p ? GameHarness.PlatformsOf(p) : [];

    /// <summary>How safe a platform is to land on and stand on for a moment; below 0 it kills or may kill.</summary>
    public static int Safety(PlatformManager? p) => p?.TypePlatform switch
    {
        PlatformManager.Plain => 3,
        PlatformManager.Crumbling when !p.IsUsed => 2,
        PlatformManager.Flashing when p.TimeLeft > 0.5f => 1,
        _ => -1,
    };

    /// <summary>Standing still is safe only on a plain platform (or the start platform).</summary>
    public static bool CanWaitOn(PlatformManager? standing) => standing is null || standing.TypePlatform == PlatformManager.Plain;

    /// <summary>The side ("Left" or "Right" in the world) whose neighbour is the safer one.</summary>
    public static string SaferWorldSide(PlayerController pc) => Safety(pc.Left) >= Safety(pc.Right) ? "Left" : "Right";

    /// <summary>The control that hops to <paramref name="worldSide"/> (character 14 has them swapped).</summary>
    public static string ControlFor(string worldSide) =>
        TheGame.GlobalData.NumberLevel != Characters.Mirrored ? worldSide : worldSide == "Left" ? "Right" : "Left";

    /// <summary>Hops <paramref name="hops"/> times onto the safer neighbour, keeping health topped up so the run lasts.</summary>
    public static void ClimbSafely(this GameHarness g, int hops)
    {
        for (var i = 0; i < hops; i++)
        {
            // A fading platform beside a passive one: wait for it to come back, unless standing here is what kills.
            for (var wait = 0; wait < 300 && Math.Max(Safety(g.Player.Left), Safety(g.Player.Right)) < 1 && CanWaitOn(g.Player.Standing); wait++)
                g.Frames();
            g.Manager.health = 100f;
            var before = g.Player.NumberPlatform;
            var side = SaferWorldSide(g.Player);
            var target = side == "Left" ? g.Player.Left : g.Player.Right;
            var kind = target?.TypePlatform;
            var other = (side == "Left" ? g.Player.Right : g.Player.Left)?.TypePlatform;
            g.Hop(ControlFor(side));
            Assert.True(g.Player.NumberPlatform == before + 1, $"hop {i + 1} did not land: at {g.PlayerPosition}, hopping {g.Player.IsHopping}, left {g.Player.Left?.Transform.Position}, right {g.Player.Right?.Transform.Position}");
            Assert.False(TheGame.GlobalData.IsPause, $"the run ended at score {g.Player.NumberPlatform} on a platform of kind {kind} (active {target?.IsActive}), ");
        }
    }

    /// <summary>Hops safely until a neighbour matches <paramref name="wanted"/>, then returns its world side (null if none came).</summary>
    public static string? HopUntilNeighbour(this GameHarness g, Func<PlatformManager, bool> wanted, int maxHops = 60)
    {
        for (var i = 0; i < maxHops; i++)
        {
            if (g.Player.Left is { } l && wanted(l)) return "Left";
            if (g.Player.Right is { } r && wanted(r)) return "Right";
            g.ClimbSafely(1);
        }

        return null;
    }

    /// <summary>The picture's name of the food a platform carries, or null.</summary>
    public static string? FoodOn(PlatformManager p) =>
        p.Health && p.Transform.ChildCount > 0 ? p.Transform.GetChild(0).GameObject.GetComponent<Platform.Rendering.SpriteRenderer>()?.Sprite?.Name : null;

    /// <summary>
    /// Hops until the character lands on a platform that is <paramref name="wanted"/>, landing on the way only on
    /// solid kinds that are not wanted: each hop follows the shortest path through the packs already built to a
    /// wanted platform when there is one, else goes the way that leads furthest, and waits on a plain platform for a
    /// fading one to come back. <paramref name="beforeGoal"/> runs just before the hop onto the wanted platform.
    /// Health is kept up. False when the way was blocked or <paramref name="maxHops"/> were made.
    /// </summary>
    public static bool LandOn(this GameHarness g, Func<PlatformManager, bool> wanted, Action? beforeGoal = null, int maxHops = 200)
    {
        // Crumbling and flashing platforms cannot be waited on: step on one only when a plain or crumbling one follows.
        bool Passable(PlatformManager p) =>
            p.TypePlatform is PlatformManager.Plain or PlatformManager.Crumbling or PlatformManager.Flashing && !wanted(p)
            && (p.TypePlatform == PlatformManager.Plain || NextTo(g, p).Any(n => n.TypePlatform is PlatformManager.Plain or PlatformManager.Crumbling));
        var hops = 0;
        for (var frame = 0; hops < maxHops && frame < 5000; frame++)
        {
            g.Manager.health = 100f;
            var pc = g.Player;
            var sides = new[] { pc.Left, pc.Right }.Where(p => p is not null).Select(p => p!).ToList();
            var goal = sides.FirstOrDefault(p => wanted(p) && p.TypePlatform is PlatformManager.Plain or PlatformManager.Crumbling or PlatformManager.Flashing);
            // Crumbling and flashing platforms cannot be waited on: step on one only when a plain or crumbling one follows.
            bool CanLeave(PlatformManager p) =>
                p.TypePlatform == PlatformManager.Plain || NextTo(g, p).Any(n => n.TypePlatform is PlatformManager.Plain or PlatformManager.Crumbling);
            var ways = sides.Where(p => Passable(p) && CanLeave(p)).Select(p => (Platform: p, Depth: DepthToWanted(g, p, wanted, Passable), Reach: Reach(g, p, Passable))).ToList();
            var choice = goal
                ?? ways.Where(w => w.Depth > 0).OrderBy(w => w.Depth).Select(w => w.Platform).FirstOrDefault()
                ?? ways.OrderByDescending(w => w.Reach).Select(w => w.Platform).FirstOrDefault();
            if (choice is null) return false;
            if (Safety(choice) < 1)
            {
                // Fading: wait for it where waiting is safe, else take the other way if that one is solid now.
                if (CanWaitOn(pc.Standing))
                {
                    g.Frames();
                    continue;
                }

                choice = ways.Select(w => w.Platform).FirstOrDefault(p => p != choice && Safety(p) >= 1);
                if (choice is null) return false;
            }

            if (choice == goal) beforeGoal?.Invoke();
            var before = pc.NumberPlatform;
            g.Hop(ControlFor(choice == pc.Left ? "Left" : "Right"));
            hops++;
            Assert.True(pc.NumberPlatform == before + 1 && !TheGame.GlobalData.IsPause, $"hop {hops} onto kind {choice.TypePlatform} did not land safely");
            if (choice == goal) return true;
        }

        return false;
    }

    /// <summary>The platforms of the next pack within a hop of <paramref name="from"/> (left first).</summary>
    private static IEnumerable<PlatformManager> NextTo(GameHarness g, PlatformManager from) =>
        g.Platforms(from.numberPack + 1).Where(p => Vector2.Distance(p.Transform.Position, from.Transform.Position) < PlayerController.NeighbourReach);

    /// <summary>Hops from <paramref name="from"/> to the nearest wanted platform over passable ones; 0 when none is in the packs built.</summary>
    private static int DepthToWanted(GameHarness g, PlatformManager from, Func<PlatformManager, bool> wanted, Func<PlatformManager, bool> passable, int depth = 1)
    {
        if (depth > 12) return 0;
        var best = 0;
        foreach (var next in NextTo(g, from))
        {
            var d = wanted(next) && next.TypePlatform is PlatformManager.Plain or PlatformManager.Crumbling or PlatformManager.Flashing ? depth + 1
                : passable(next) ? DepthToWanted(g, next, wanted, passable, depth + 1) : 0;
            if (d > 0 && (best == 0 || d < best)) best = d;
        }

        return best;
    }

    /// <summary>How many packs on from <paramref name="from"/> can be reached over passable platforms.</summary>
    private static int Reach(GameHarness g, PlatformManager from, Func<PlatformManager, bool> passable, int depth = 0) =>
        depth > 12 ? depth : NextTo(g, from).Where(passable).Select(p => Reach(g, p, passable, depth + 1)).DefaultIfEmpty(depth).Max();

    /// <summary>Two points agree to within <paramref name="eps"/> on both axes.</summary>
    public static void Near(Vector2 expected, Vector2 actual, float eps = 1e-4f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= eps && MathF.Abs(expected.Y - actual.Y) <= eps, $"expected {expected}, got {actual}");
    }
}
