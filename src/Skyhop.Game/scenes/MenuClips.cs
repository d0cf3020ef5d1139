using Skyhop.Platform.Animation;

namespace Skyhop.Game.Scenes;

/// <summary>The menu's own animation states.</summary>
public static class MenuClips
{
    public const string Glow = "MenuGlow";

    /// <summary>The glow behind the selected card turns slowly; its size is the menu's to set.</summary>
    public static AnimationClip GlowClip() => new AnimationClip(Glow, 24f, loop: true)
        .Track("", AnimatedProperty.Rotation, (0f, 0f), (24f, -360f));
}
