using Skyhop.Platform.Animation;
using static Skyhop.Game.Content.SceneNames;

namespace Skyhop.Game.Scenes;

/// <summary>The animation states of the results screen, the egg window and the cloud window.</summary>
public static class ResultsClips
{
    public const string CloudStars = "CloudStars";
    public const string EggBoom = "EggBoom";
    public const string EggParticles = "EggParticles";
    public const string HintBob = "HintBob";
    public const string Enter = "ResultsEnter";

    /// <summary>How long only the death is seen before the results window begins to come in.</summary>
    public const float HoldTime = 0.78f;

    /// <summary>When the guard goes and the results window's controls take clicks.</summary>
    public const float EnterDone = 0.93f;

    /// <summary>How long each part takes to spring in.</summary>
    public const float PartTime = 0.2f;

    /// <summary>The last part starts this long before the guard goes, so every part is in sight once clicks are taken.</summary>
    public const float SeenBeforeClicks = 0.06f;

    /// <summary>When every part of the results window is drawn in place (just after its controls take clicks).</summary>
    public const float InPlace = EnterDone - SeenBeforeClicks + PartTime;

    /// <summary>Scale of the bought egg once it has come forward.</summary>
    public const float BoughtEggScale = 1.25f;

    public const int CloudStarCount = 6;
    public const int RainCoinCount = 7;
    public const int EggStarCount = 10;

    /// <summary>
    /// The results window comes in once the death has been seen: the screen dims, then the panels and buttons spring
    /// in, top first. The guard that holds the clicks goes at <see cref="EnterDone"/>, when every part has come in
    /// sight (full alpha, most of its size), so nothing takes a click while it cannot be seen.
    /// </summary>
    public static AnimationClip EnterClip(IReadOnlyList<string> parts)
    {
        var clip = new AnimationClip(Enter, InPlace + 0.02f)
            .Track("", AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(HoldTime - 0.1f, 0f), new Keyframe(HoldTime + 0.12f, 0.55f, Ease.InOut))
            .Track("EntranceGuard", AnimatedProperty.Active, (0f, 1f), (EnterDone, 1f), (EnterDone + 0.01f, 0f));
        // Parts start tiny rather than at nothing: the window is shown from the first frame, its texts with it.
        const float Tiny = 0.02f;
        const float LastStart = EnterDone - SeenBeforeClicks;
        var step = parts.Count > 1 ? (LastStart - HoldTime) / (parts.Count - 1) : 0f;
        for (var i = 0; i < parts.Count; i++)
        {
            var start = HoldTime + i * step;
            clip.Track(parts[i], AnimatedProperty.Scale, new Keyframe(0f, Tiny), new Keyframe(start, Tiny), new Keyframe(start + PartTime, 1f, Ease.Back));
            clip.Track(parts[i], AnimatedProperty.Alpha, (0f, 0f), (start, 0f), (start + 0.05f, 1f));
        }

        return clip;
    }

    /// <summary>The bought egg comes forward with a springy grow.</summary>
    public static AnimationClip EggSelectedClip() => new AnimationClip(EggSelected, 0.4f)
        .Track("", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.4f, BoughtEggScale, Ease.Back));

    /// <summary>The other eggs shrink away and are taken out of reach at the end.</summary>
    public static AnimationClip EggCloseClip() => new AnimationClip(EggClose, 0.3f)
        .Track("", AnimatedProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.3f, 0f, Ease.InOut))
        .Track("", AnimatedProperty.Alpha, (0f, 1f), (0.3f, 0f))
        .Track("", AnimatedProperty.Active, (0f, 1f), (0.28f, 1f), (0.3f, 0f));

    /// <summary>A tap on the bought egg: it wobbles and squashes.</summary>
    public static AnimationClip ClickEggClip() => new AnimationClip(ClickEgg, 0.3f)
        .Track("", AnimatedProperty.Rotation, (0f, 0f), (0.05f, -9f), (0.1f, 9f), (0.16f, -6f), (0.22f, 3f), (0.3f, 0f))
        .Track("", AnimatedProperty.ScaleX, (0f, BoughtEggScale), (0.06f, BoughtEggScale * 1.1f), (0.16f, BoughtEggScale * 0.95f), (0.3f, BoughtEggScale))
        .Track("", AnimatedProperty.ScaleY, (0f, BoughtEggScale), (0.06f, BoughtEggScale * 0.88f), (0.16f, BoughtEggScale * 1.05f), (0.3f, BoughtEggScale));

    /// <summary>A tap on the cloud: it squashes and springs back.</summary>
    public static AnimationClip ClickCloudClip() => new AnimationClip(ClickCloud, 0.3f)
        .Track("", AnimatedProperty.ScaleY, (0f, 1f), (0.08f, 0.82f), (0.18f, 1.1f), (0.3f, 1f))
        .Track("", AnimatedProperty.ScaleX, (0f, 1f), (0.08f, 1.15f), (0.18f, 0.95f), (0.3f, 1f));

    /// <summary>The glow behind the free cloud pulses while it is the only way on.</summary>
    public static AnimationClip ShadowCloudClip() => new AnimationClip(ShadowCloud, 1.2f, loop: true)
        .Track("", AnimatedProperty.Scale, new Keyframe(0f, 0.9f), new Keyframe(0.6f, 1.2f, Ease.InOut), new Keyframe(1.2f, 0.9f, Ease.InOut))
        .Track("", AnimatedProperty.Alpha, new Keyframe(0f, 0.55f), new Keyframe(0.6f, 1f, Ease.InOut), new Keyframe(1.2f, 0.55f, Ease.InOut));

    /// <summary>Stars burst up out of the tapped cloud and coins rain down from under it, all within 1.5 s.</summary>
    public static AnimationClip CloudStarsClip()
    {
        var clip = new AnimationClip(CloudStars, 1.5f);
        for (var i = 0; i < CloudStarCount; i++)
        {
            var angle = (20f + i * 28f) * MathF.PI / 180f;
            var path = "Star" + i;
            clip.Track(path, AnimatedProperty.PositionX, new Keyframe(0f, 0f), new Keyframe(0.8f, MathF.Cos(angle) * 380f, Ease.Out));
            clip.Track(path, AnimatedProperty.PositionY, new Keyframe(0f, 40f), new Keyframe(0.8f, 40f + MathF.Sin(angle) * 300f, Ease.Out), new Keyframe(1.4f, MathF.Sin(angle) * 220f, Ease.InOut));
            clip.Track(path, AnimatedProperty.Rotation, (0f, 0f), (1.4f, i % 2 == 0 ? 240f : -240f));
            clip.Track(path, AnimatedProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(0.3f, 1.2f, Ease.Back), new Keyframe(1.4f, 0.6f));
            clip.Track(path, AnimatedProperty.Alpha, (0f, 1f), (0.9f, 1f), (1.4f, 0f));
        }

        for (var i = 0; i < RainCoinCount; i++)
        {
            var path = "Coin" + i;
            var x = -240f + i * 80f;
            var delay = (i * 3 % RainCoinCount) * 0.08f;
            clip.Track(path, AnimatedProperty.PositionX, new Keyframe(0f, x), new Keyframe(1.4f, x * 1.3f));
            clip.Track(path, AnimatedProperty.PositionY, new Keyframe(0f, -110f), new Keyframe(delay, -110f), new Keyframe(1.4f, -900f, Ease.InOut));
            clip.Track(path, AnimatedProperty.ScaleX, new Keyframe(0f, 1f), new Keyframe(0.3f, 0.2f, Ease.InOut), new Keyframe(0.6f, 1f, Ease.InOut), new Keyframe(0.9f, 0.2f, Ease.InOut), new Keyframe(1.2f, 1f, Ease.InOut));
            clip.Track(path, AnimatedProperty.Alpha, (0f, 0f), (delay, 0f), (delay + 0.05f, 1f), (1.2f, 1f), (1.45f, 0f));
        }

        return clip;
    }

    /// <summary>The egg opens: a flash of rays grows and fades, the two halves of the shell fly apart.</summary>
    public static AnimationClip EggBoomClip() => new AnimationClip(EggBoom, 1.1f)
        .Track("Burst", AnimatedProperty.Scale, new Keyframe(0f, 0.2f), new Keyframe(0.3f, 1.6f, Ease.Out), new Keyframe(1.1f, 2.1f))
        .Track("Burst", AnimatedProperty.Alpha, (0f, 1f), (0.3f, 1f), (1.1f, 0f))
        .Track("Burst", AnimatedProperty.Rotation, (0f, 0f), (1.1f, 40f))
        .Track("ShellLeft", AnimatedProperty.PositionX, new Keyframe(0f, -40f), new Keyframe(1.1f, -420f, Ease.Out))
        .Track("ShellLeft", AnimatedProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.35f, 180f, Ease.Out), new Keyframe(1.1f, -700f, Ease.InOut))
        .Track("ShellLeft", AnimatedProperty.Rotation, (0f, 0f), (1.1f, 220f))
        .Track("ShellLeft", AnimatedProperty.Alpha, (0f, 1f), (0.8f, 1f), (1.1f, 0f))
        .Track("ShellRight", AnimatedProperty.PositionX, new Keyframe(0f, 40f), new Keyframe(1.1f, 420f, Ease.Out))
        .Track("ShellRight", AnimatedProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.35f, 200f, Ease.Out), new Keyframe(1.1f, -700f, Ease.InOut))
        .Track("ShellRight", AnimatedProperty.Rotation, (0f, 0f), (1.1f, -220f))
        .Track("ShellRight", AnimatedProperty.Alpha, (0f, 1f), (0.8f, 1f), (1.1f, 0f));

    /// <summary>A ring of stars flies out from the opened egg.</summary>
    public static AnimationClip EggParticlesClip()
    {
        var clip = new AnimationClip(EggParticles, 1.5f);
        for (var i = 0; i < EggStarCount; i++)
        {
            var angle = i * MathF.Tau / EggStarCount;
            var reach = i % 2 == 0 ? 460f : 340f;
            var path = "Star" + i;
            clip.Track(path, AnimatedProperty.PositionX, new Keyframe(0f, 0f), new Keyframe(1.2f, MathF.Cos(angle) * reach, Ease.Out));
            clip.Track(path, AnimatedProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(1.2f, MathF.Sin(angle) * reach, Ease.Out));
            clip.Track(path, AnimatedProperty.Scale, new Keyframe(0f, 0.2f), new Keyframe(0.25f, 1.3f, Ease.Back), new Keyframe(1.4f, 0.4f));
            clip.Track(path, AnimatedProperty.Rotation, (0f, 0f), (1.4f, 300f));
            clip.Track(path, AnimatedProperty.Alpha, (0f, 1f), (0.8f, 1f), (1.45f, 0f));
        }

        return clip;
    }

    /// <summary>The hint's arrow bobs towards what it points at.</summary>
    public static AnimationClip HintBobClip() => new AnimationClip(HintBob, 0.9f, loop: true)
        .Track("Pointer/Arrow", AnimatedProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.45f, 40f, Ease.InOut), new Keyframe(0.9f, 0f, Ease.InOut));
}
