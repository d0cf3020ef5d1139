using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Game.Run;

/// <summary>
/// The hop under way: a straight rise to the target platform's height, then an arc of <see cref="ArcTime"/> onto
/// it, turning about a point half way across.
/// </summary>
internal sealed class HopMotion
{
    public const float RiseSpeed = 40f;
    public const float ArcSpeed = 1600f;
    public const float ArcTime = 0.1f;

    /// <summary>A hop to the left platform (the rules' <c>MoveL</c>) or to the right one (<c>MoveR</c>) is under way.</summary>
    public bool ToLeft;

    public bool ToRight;

    /// <summary>Where the rise ends: the start's x at the target's height.</summary>
    public Vector2 RiseEnd;

    /// <summary>0 rising (or standing), 1 on the arc (the rules' <c>CountPath</c>).</summary>
    public int Phase;

    /// <summary>Seconds of arc left (the rules' <c>TimerEndMove</c>).</summary>
    public float ArcLeft = ArcTime;

    /// <summary>Off the ground: the platform below is not tested (the rules' <c>InvisiblePlayer</c>).</summary>
    public bool Airborne;

    public bool UnderWay => ToLeft || ToRight;

    /// <summary>Starts a hop from <paramref name="from"/> toward a platform at <paramref name="target"/>.</summary>
    public void Begin(bool toLeft, Vector2 from, Vector2 target)
    {
        if (toLeft) ToLeft = true;
        else ToRight = true;
        RiseEnd = new Vector2(from.X, target.Y);
    }

    /// <summary>The platform went away under the hop: it ends where it is.</summary>
    public void Abandon()
    {
        ToLeft = ToRight = false;
        Airborne = false;
        Phase = 0;
    }

    /// <summary>
    /// One frame of the hop toward <paramref name="target"/>; <paramref name="turn"/> is +1 counter-clockwise (left),
    /// -1 clockwise (right). True when the arc is over: the character comes down, standing again.
    /// </summary>
    public bool Advance(Transform body, Vector2 target, float turn, float dt)
    {
        Airborne = true;
        var d = Vector2.Distance(target, RiseEnd);
        if (Phase == 0)
        {
            if (body.Position != RiseEnd)
            {
                body.Position = Vec.MoveTowards(body.Position, RiseEnd, RiseSpeed * dt);
                return false;
            }

            Phase = 1;
        }

        var pivot = new Vector2(target.X + turn * d / 2f, target.Y);
        body.RotateAround(pivot, turn * ArcSpeed * dt);
        body.Rotation = 0f;
        ArcLeft -= dt;
        if (ArcLeft > 0f) return false;
        ToLeft = ToRight = false;
        Airborne = false;
        ArcLeft = ArcTime;
        Phase = 0;
        return true;
    }
}
