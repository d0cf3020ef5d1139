using Skyhop.Platform.Animation;
using static Skyhop.Game.Content.SceneNames;

namespace Skyhop.Game.Scenes;

/// <summary>The animation states of the scenes. Motion is springy: overshoot on scale-ins, squash on landing.</summary>
public static class Clips
{
    /// <summary>Height of the character's picture above its feet point (the platform's centre).</summary>
    public const float PictureHeight = 0.92f;

    /// <summary>Landing squash of the whole character.</summary>
    public static AnimationClip JumpPlayerClip() => new AnimationClip(JumpPlayer, 0.3f)
        .Track("", AnimatedProperty.ScaleY, (0f, 0.7f), (0.1f, 1.15f), (0.2f, 0.95f), (0.3f, 1f))
        .Track("", AnimatedProperty.ScaleX, (0f, 1.25f), (0.1f, 0.9f), (0.2f, 1.03f), (0.3f, 1f));

    /// <summary>Spikes: the picture is flattened, darkened and sinks a little.</summary>
    public static AnimationClip DeathSpikeClip() => new AnimationClip(PlayerDeathSpike, 0.6f)
        .Track("Picture", AnimatedProperty.ScaleY, new Keyframe(0f, 1f), new Keyframe(0.15f, 0.35f, Ease.Out), new Keyframe(0.6f, 0.3f))
        .Track("Picture", AnimatedProperty.ScaleX, new Keyframe(0f, 1f), new Keyframe(0.15f, 1.4f, Ease.Out), new Keyframe(0.6f, 1.35f))
        .Track("Picture", AnimatedProperty.PositionY, new Keyframe(0f, PictureHeight), new Keyframe(0.15f, PictureHeight - 0.5f, Ease.Out))
        .Track("Picture", AnimatedProperty.Tint, (0f, 1f), (0.3f, 0.45f));

    /// <summary>Nothing to stand on: a hop of surprise, then a spinning fall out of the picture, fading.</summary>
    public static AnimationClip DeathCloudClip() => new AnimationClip(PlayerDeathCloud, 1.4f)
        .Track("Picture", AnimatedProperty.PositionY, new Keyframe(0f, PictureHeight), new Keyframe(0.2f, PictureHeight + 0.8f, Ease.Out), new Keyframe(1.4f, PictureHeight - 12f, Ease.InOut))
        .Track("Picture", AnimatedProperty.Rotation, (0f, 0f), (1.4f, 540f))
        .Track("Picture", AnimatedProperty.Alpha, (0f, 1f), (0.9f, 1f), (1.4f, 0f));

    /// <summary>Health ran out: the character keels over and dims where it stands.</summary>
    public static AnimationClip FaintClip() => new AnimationClip(PlayerFaint, 0.6f)
        .Track("Picture", AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.12f, 12f, Ease.Out), new Keyframe(0.5f, -82f, Ease.InOut))
        .Track("Picture", AnimatedProperty.PositionY, new Keyframe(0f, PictureHeight), new Keyframe(0.5f, PictureHeight - 0.35f, Ease.InOut))
        .Track("Picture", AnimatedProperty.Tint, (0f, 1f), (0.6f, 0.6f));

    /// <summary>A hit: a shake and a red flash on the picture.</summary>
    public static AnimationClip DamageClip() => new AnimationClip(PlayerDamage, 0.45f)
        .Track("", AnimatedProperty.PositionX, (0f, 0f), (0.05f, -0.15f), (0.1f, 0.15f), (0.15f, -0.12f), (0.2f, 0.12f), (0.3f, -0.05f), (0.45f, 0f))
        .Track("", AnimatedProperty.Tint, (0f, 1f), (0.05f, 0.55f), (0.2f, 1f), (0.25f, 0.55f), (0.45f, 1f));

    /// <summary>The mission panel shrinks away (at the first tap, and after the completion message).</summary>
    public static AnimationClip MessageCloseClip() => new AnimationClip(MessageClose, 0.35f)
        .Track("", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.1f, 1.08f, Ease.Out), new Keyframe(0.35f, 0f, Ease.InOut));

    /// <summary>The mission panel springs back in with the completion message.</summary>
    public static AnimationClip MessageOpenClip() => new AnimationClip(MessageOpen, 0.4f)
        .Track("", AnimatedProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.4f, 1f, Ease.Back));

    /// <summary>Panels pop in with a little overshoot.</summary>
    public static AnimationClip PopInClip() => new AnimationClip(PopIn, 0.35f)
        .Track("", AnimatedProperty.Scale, new Keyframe(0f, 0.4f), new Keyframe(0.35f, 1f, Ease.Back));

    /// <summary>The logo overlay comes in: the backdrop fades up, the logo springs in.</summary>
    public static AnimationClip StartLogoClip() => new AnimationClip(StartLogo, 0.5f)
        .Track("", AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.3f, 1f, Ease.Out))
        .Track("Logo", AnimatedProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(0.5f, 1f, Ease.Back))
        .Track("Logo", AnimatedProperty.Alpha, (0f, 0f), (0.2f, 1f));

    /// <summary>The logo overlay goes out: a short hold, then the logo lifts and everything fades.</summary>
    public static AnimationClip CloseLogoClip() => new AnimationClip(CloseLogo, 1.2f)
        .Track("", AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.4f, 1f), new Keyframe(1.1f, 0f, Ease.InOut))
        .Track("Logo", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.4f, 1.05f), new Keyframe(1.1f, 1.4f, Ease.InOut))
        .Track("Logo", AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.4f, 1f), new Keyframe(0.9f, 0f));

    /// <summary>The white panel covers the screen.</summary>
    public static AnimationClip OpenWhitePanelClip() => new AnimationClip(OpenWhitePanel, 0.4f)
        .Track("", AnimatedProperty.Active, (0f, 1f))
        .Track("", AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.4f, 1f, Ease.Out));

    /// <summary>The white panel uncovers the screen and hides.</summary>
    public static AnimationClip CloseWhitePanelClip() => new AnimationClip(CloseWhitePanel, 0.4f)
        .Track("", AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.39f, 0f, Ease.InOut))
        .Track("", AnimatedProperty.Active, (0f, 1f), (0.39f, 1f), (0.4f, 0f));

    /// <summary>Trap timing (open at <see cref="Poses.TrapOpenY"/>): open 1.6 s, snapping shut in 0.2 s, shut 0.5 s, opening in 0.4 s.</summary>
    public const float TrapOpenTime = 1.6f;
    public const float TrapCloseTime = 0.2f;
    public const float TrapShutTime = 0.5f;
    public const float TrapReopenTime = 0.4f;

    public static AnimationClip TrapCycleClip()
    {
        const float closed = TrapOpenTime + TrapCloseTime;
        const float reopening = closed + TrapShutTime;
        const float end = reopening + TrapReopenTime;
        return new AnimationClip(TrapCycle, end, loop: true)
            .Track("Jaw", AnimatedProperty.PositionY,
                new Keyframe(0f, Poses.TrapOpenY), new Keyframe(TrapOpenTime, Poses.TrapOpenY),
                new Keyframe(closed, 0f, Ease.InOut), new Keyframe(reopening, 0f), new Keyframe(end, Poses.TrapOpenY, Ease.Out))
            // A warning shiver just before it snaps, so a careful player can time the hop.
            .Track("Jaw", AnimatedProperty.Rotation,
                (0f, 0f), (TrapOpenTime - 0.45f, 0f), (TrapOpenTime - 0.35f, 6f), (TrapOpenTime - 0.25f, -6f),
                (TrapOpenTime - 0.15f, 6f), (TrapOpenTime - 0.05f, -6f), (TrapOpenTime, 0f));
    }

    /// <summary>The four pieces of a crumbled platform fall apart, spin and fade within the effect's 3 s.</summary>
    public static AnimationClip CrumbleClip()
    {
        var clip = new AnimationClip(Crumble, 2.2f);
        float[] drift = [-0.9f, -0.3f, 0.3f, 0.9f];
        float[] spin = [-160f, -60f, 70f, 170f];
        float[] startX = [-0.75f, -0.25f, 0.25f, 0.75f];
        for (var i = 0; i < 4; i++)
        {
            var path = "Piece" + i;
            clip.Track(path, AnimatedProperty.PositionX, new Keyframe(0f, startX[i]), new Keyframe(2.2f, startX[i] + drift[i], Ease.Out));
            clip.Track(path, AnimatedProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.15f + 0.05f * i, 0.25f, Ease.Out), new Keyframe(2.2f, -9f, Ease.InOut));
            clip.Track(path, AnimatedProperty.Rotation, (0f, 0f), (2.2f, spin[i]));
            clip.Track(path, AnimatedProperty.Alpha, (0f, 1f), (1.2f, 1f), (2.1f, 0f));
        }

        return clip;
    }

    /// <summary>A coin turns on its edge.</summary>
    public static AnimationClip CoinSpinClip() => new AnimationClip(CoinSpin, 1.2f, loop: true)
        .Track("", AnimatedProperty.ScaleX, new Keyframe(0f, 1f), new Keyframe(0.3f, 0.15f, Ease.InOut), new Keyframe(0.6f, 1f, Ease.InOut), new Keyframe(1.2f, 1f));
}
