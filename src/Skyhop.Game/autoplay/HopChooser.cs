using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Autoplay;

/// <summary>What the built-in player does next in a run: hop to a side, or wait where it stands.</summary>
public enum HopChoice
{
    Wait,
    Left,
    Right,
}

/// <summary>
/// The built-in player's judgement of a run, from what a player sees: the two neighbours and the rows above them,
/// each platform's kind and state (used, fading, the trap's jaw), the food on them and the obstacles around.
/// It reads the world and never draws from the game's random numbers, so watching changes nothing.
/// </summary>
public sealed class HopChooser(Runtime runtime)
{
    /// <summary>Rows above the neighbours read ahead.</summary>
    public const int LookAhead = 7;

    /// <summary>Below this health the player goes out of its way for food.</summary>
    public const float Hungry = 55f;

    private const float ObstacleReachX = 1.4f;

    /// <summary>Standing must stay safe this much longer for a wait to be worth it (a frame or two, and the start of the hop).</summary>
    private const float WaitMargin = 0.1f;
    private readonly List<Vector2> _obstacles = new(8);
    private readonly List<ObstracleManager> _found = new(8);
    private readonly PlatformManager?[][] _rows = NewRows();
    private readonly bool[] _rowBuilt = new bool[LookAhead + 2];
    private int _firstRow;

    /// <summary>The world side to hop to now, or <see cref="HopChoice.Wait"/>.</summary>
    public HopChoice Choose(PlayerController pc, float health)
    {
        FindObstacles();
        ReadRows(pc.Generator, pc.NumberPlatform);
        var left = pc.Left;
        var right = pc.Right;
        var hungry = health < Hungry;
        var leftNow = SafetyNow(left);
        var rightNow = SafetyNow(right);
        var leftValue = leftNow >= 0 ? Value(left!, pc.NumberPlatform, hungry) + leftNow : int.MinValue;
        var rightValue = rightNow >= 0 ? Value(right!, pc.NumberPlatform, hungry) + rightNow : int.MinValue;
        var canWait = StandingSafeFor(pc.Standing) > WaitMargin;

        // The best landing safe now, and the best that is not safe yet (a fading platform, a shut jaw, an obstacle).
        var safeValue = Math.Max(leftNow > 0 ? leftValue : int.MinValue, rightNow > 0 ? rightValue : int.MinValue);
        var soonValue = Math.Max(leftNow == 0 ? leftValue : int.MinValue, rightNow == 0 ? rightValue : int.MinValue);
        if (safeValue > int.MinValue && !(canWait && soonValue > safeValue + 1500))
            return leftNow > 0 && (rightNow <= 0 || leftValue >= rightValue) ? HopChoice.Left : HopChoice.Right;
        if (canWait) return HopChoice.Wait;
        if (soonValue > int.MinValue) return leftNow == 0 && (rightNow != 0 || leftValue >= rightValue) ? HopChoice.Left : HopChoice.Right;
        // Only deadly ones, and the ground is going: no better than standing.
        return left is not null ? HopChoice.Left : right is not null ? HopChoice.Right : HopChoice.Wait;
    }

    /// <summary>How long standing still stays safe, in seconds, from what the platform shows.</summary>
    public float StandingSafeFor(PlatformManager? standing)
    {
        if (standing is null) return float.PositiveInfinity;
        if (!standing.Exists()) return 0f;
        if (ObstacleNear(standing.Transform.Position)) return 0f;
        return KindOf(standing)?.Step.SafeToStandFor(standing) ?? 0f;
    }

    /// <summary>
    /// How safe a landing on <paramref name="p"/> is right now: above 0 safe (3 plain, 2 unused crumbling, 1 a
    /// flashing platform with time left or an open, still trap), 0 not now but maybe soon, below 0 deadly.
    /// </summary>
    private int SafetyNow(PlatformManager? p)
    {
        if (p is null || !p.Exists()) return -1;
        var safety = KindOf(p)?.Step.SafetyNow(p) ?? -1;
        if (safety > 0 && ObstacleNear(p.Transform.Position)) return 0;
        return safety;
    }

    /// <summary>A landing on <paramref name="p"/> later, when its state cannot be known yet: 3 sure, 1 likely, -1 deadly.</summary>
    private static int SafetyLater(PlatformManager p) => KindOf(p)?.Step.SafetyLater(p) ?? -1;

    // A gap shows nothing; whatever has no picture is nothing to stand on.
    private static PlatformKind? KindOf(PlatformManager p) =>
        p.GameObject.GetComponent<Skyhop.Platform.Rendering.SpriteRenderer>()?.Sprite is null ? PlatformKinds.Gap : PlatformKinds.Of(p.TypePlatform);

    /// <summary>
    /// The worth of landing on <paramref name="p"/> (in pack <paramref name="pack"/>): how many rows above it can be
    /// climbed surely, then food when hungry, then how sure the path is.
    /// </summary>
    private int Value(PlatformManager p, int pack, bool hungry)
    {
        var best = 0;
        Search(p, pack + 1, 1, hungry, p.Health ? 1 : 0, 0, ref best);
        return best;
    }

    private void Search(PlatformManager from, int pack, int depth, bool hungry, int firstFood, int doubt, ref int best)
    {
        var worth = depth * 1000 - doubt * 40 + (hungry && firstFood > 0 ? (LookAhead + 2 - firstFood) * 150 : 0);
        var k = pack - _firstRow;
        if (depth > LookAhead || k < 0 || k >= _rows.Length || !_rowBuilt[k])
        {
            if (worth > best) best = worth;
            return;
        }

        var any = false;
        var here = from.Transform.Position;
        var row = _rows[k];
        // The neighbours of a platform are the first two of the row within reach, as the character finds them.
        var found = 0;
        for (var i = 0; i < row.Length && found < 2; i++)
        {
            var next = row[i];
            if (next is null || Vector2.Distance(here, next.Transform.Position) >= PlayerController.NeighbourReach) continue;
            found++;
            var later = SafetyLater(next);
            if (later < 0) continue;
            any = true;
            var food = firstFood > 0 ? firstFood : next.Health ? depth + 1 : 0;
            Search(next, pack + 1, depth + 1, hungry, food, doubt + (3 - later), ref best);
        }

        if (!any && worth > best) best = worth;
    }

    private static PlatformManager?[][] NewRows()
    {
        var rows = new PlatformManager?[LookAhead + 2][];
        for (var i = 0; i < rows.Length; i++) rows[i] = new PlatformManager?[LevelGenerator.SlotsPerPack];
        return rows;
    }

    /// <summary>Reads the platforms of the packs from <paramref name="first"/> up, as far as they are built.</summary>
    private void ReadRows(LevelGenerator? generator, int first)
    {
        _firstRow = first;
        for (var k = 0; k < _rows.Length; k++)
        {
            Array.Clear(_rows[k]);
            // The generator knows its packs by number; a find by the built name looks through every object.
            var go = generator is not null ? generator.FindPack(first + k) : runtime.Find(LevelGenerator.PackName(first + k));
            _rowBuilt[k] = go is not null;
            if (go is null) continue;
            var t = go.Transform;
            for (var i = 0; i < t.ChildCount && i < _rows[k].Length; i++) _rows[k][i] = t.GetChild(i).GameObject.GetComponent<PlatformManager>();
        }
    }

    private void FindObstacles()
    {
        _obstacles.Clear();
        _found.Clear();
        runtime.FindObjectsOfType(_found);
        for (var i = 0; i < _found.Count; i++)
        {
            var go = _found[i].GameObject;
            if (!go.IsDestroyPending) _obstacles.Add(go.Transform.Position);
        }

        _found.Clear();
    }

    /// <summary>An obstacle stands on the platform at <paramref name="at"/>, or is falling or walking onto it.</summary>
    private bool ObstacleNear(Vector2 at)
    {
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (MathF.Abs(o.X - at.X) < ObstacleReachX && o.Y > at.Y - 0.4f && o.Y < at.Y + 4.5f) return true;
        }

        return false;
    }
}
