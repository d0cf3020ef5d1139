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

    /// <summary>Two points agree to within <paramref name="eps"/> on both axes.</summary>
    public static void Near(Vector2 expected, Vector2 actual, float eps = 1e-4f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= eps && MathF.Abs(expected.Y - actual.Y) <= eps, $"expected {expected}, got {actual}");
    }
}
