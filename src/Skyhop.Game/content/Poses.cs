using System.Numerics;

namespace Skyhop.Game.Content;

/// <summary>Places the scenes set up and the behaviours read back or return to.</summary>
public static class Poses
{
    /// <summary>The main camera's offset from the rig, which follows the character.</summary>
    public static readonly Vector2 CameraOffset = new(0f, 3.8f);

    /// <summary>Height of a trap's jaw, in the trap's own units, while it stands open.</summary>
    public const float TrapOpenY = 1f;
}
