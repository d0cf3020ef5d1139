using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Game.Run;

/// <summary>The camera rig follows the character: only its x while it is below height 0, the hop's target while it hops above.</summary>
internal static class HopCamera
{
    public const float HopFactor = 10f;
    public const float LowFactor = 5f;

    public static void FollowLow(GameObject? rig, Vector2 character, float dt)
    {
        if (rig is null || character.Y >= 0f) return;
        var c = rig.Transform.Position;
        rig.Transform.Position = Vec.Lerp(c, new Vector2(character.X, c.Y), LowFactor * dt);
    }

    public static void FollowHop(GameObject? rig, Vector2 character, Vector2 target, float dt)
    {
        if (rig is not null && character.Y > 0f)
            rig.Transform.Position = Vec.Lerp(rig.Transform.Position, target, HopFactor * dt);
    }
}
