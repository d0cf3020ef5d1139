namespace Skyhop.Game.Rules;

/// <summary>What a kind's behaviour reads and changes of the platform it runs on.</summary>
public interface IPlatformBody
{
    /// <summary>The platform can be stood on now.</summary>
    bool IsActive { get; set; }

    /// <summary>The character has landed on it.</summary>
    bool IsUsed { get; }

    /// <summary>Crumbling: the hold left after the first landing. Flashing: the rest of the solid phase.</summary>
    float Timer { get; set; }

    /// <summary>A flashing platform's fade direction: true while fading in.</summary>
    bool FadingIn { get; set; }

    /// <summary>The platform has a picture to fade.</summary>
    bool HasLook { get; }

    /// <summary>The picture's alpha.</summary>
    float Alpha { get; set; }

    float FrameTime { get; }

    /// <summary>Distance from the platform's centre to the trap's moving part, or null without a trap.</summary>
    float? JawDistance { get; }

    /// <summary>The trap's jaw as a player sees it: wide open and still (no trap counts as open).</summary>
    bool JawOpen { get; }

    /// <summary>Hides the platform and breaks it into its pieces.</summary>
    void Crumble();

    /// <summary>The kind step has no more work: it is never run again.</summary>
    void StopStepping();
}

/// <summary>
/// A kind's behaviour: its step each frame while its pack is in range, and what the built-in player must know of it
/// (how long standing on it stays safe, how safe a landing on it is now, and later when its state cannot be known yet).
/// </summary>
public abstract class PlatformStep
{
    /// <summary>The step runs from the platform's creation on, whatever pack the character is at.</summary>
    public virtual bool StepsFromCreation => false;

    public abstract void Step(IPlatformBody p);

    /// <summary>Seconds standing on it stays safe.</summary>
    public virtual float SafeToStandFor(IPlatformBody p) => 0f;

    /// <summary>A landing now: above 0 safe (3 sure, 2 good, 1 a chance), 0 not now but maybe soon, below 0 deadly.</summary>
    public virtual int SafetyNow(IPlatformBody p) => -1;

    /// <summary>A landing later: 3 sure, 1 likely, -1 deadly.</summary>
    public virtual int SafetyLater(IPlatformBody p) => -1;
}

/// <summary>The behaviours of the kinds.</summary>
public static class PlatformSteps
{
    /// <summary>Becomes solid, and stays so.</summary>
    public static readonly PlatformStep Solid = new SolidStep();

    /// <summary>Solid; after the first landing it holds for 0.8 s, then crumbles.</summary>
    public static readonly PlatformStep Crumbles = new CrumblingStep();

    /// <summary>Solid for a while, fades out (not solid at half transparency and below), fades in, again.</summary>
    public static readonly PlatformStep Flashes = new FlashingStep();

    /// <summary>Solid except while the trap's moving part is within 0.5 units of the centre.</summary>
    public static readonly PlatformStep Trapped = new TrapStep();

    /// <summary>Never solid, and done at once.</summary>
    public static readonly PlatformStep NeverSolid = new NeverSolidStep();

    /// <summary>Does nothing, so it is never solid.</summary>
    public static readonly PlatformStep Inert = new InertStep();

    private sealed class SolidStep : PlatformStep
    {
        public override void Step(IPlatformBody p)
        {
            p.IsActive = true;
            p.StopStepping();
        }

        public override float SafeToStandFor(IPlatformBody p) => float.PositiveInfinity;

        public override int SafetyNow(IPlatformBody p) => 3;

        public override int SafetyLater(IPlatformBody p) => 3;
    }

    private sealed class CrumblingStep : PlatformStep
    {
        public const float Hold = 0.8f;

        public override void Step(IPlatformBody p)
        {
            if (!p.IsUsed)
            {
                p.IsActive = true;
            }
            else if (p.Timer > 0f)
            {
                p.IsActive = true;
                p.Timer -= p.FrameTime;
            }
            else
            {
                p.IsActive = false;
                p.Crumble();
                p.StopStepping();
            }
        }

        public override float SafeToStandFor(IPlatformBody p) => p.IsUsed ? p.Timer : Hold;

        public override int SafetyNow(IPlatformBody p) => p.IsUsed ? -1 : 2;

        public override int SafetyLater(IPlatformBody p) => p.IsUsed ? -1 : 3;
    }

    private sealed class FlashingStep : PlatformStep
    {
        /// <summary>Below this alpha (inclusive) a flashing platform is not solid.</summary>
        private const float SolidAlpha = 0.5f;

        private const float FadeRate = 3f;
        private const float SolidPhase = 2f;

        public override bool StepsFromCreation => true;

        public override void Step(IPlatformBody p)
        {
            if (!p.HasLook) return;
            var dt = p.FrameTime;
            var a = p.Alpha;
            if (p.Timer > 0f)
            {
                p.IsActive = true;
                p.Timer -= dt;
                p.FadingIn = false;
                return;
            }

            p.IsActive = a > SolidAlpha;
            if (a > 0f)
            {
                var next = p.FadingIn ? a + dt * FadeRate : a - dt * FadeRate;
                p.Alpha = next;
                if (next >= 1f) p.Timer = SolidPhase;
            }
            else
            {
                // One step at rate 1 lifts it above 0; the fade-in then runs at the full rate.
                p.FadingIn = true;
                p.Alpha = a + dt;
            }
        }

        // A little past the solid phase: the fade takes a moment to reach half.
        public override float SafeToStandFor(IPlatformBody p) => p.IsActive ? Math.Max(p.Timer, 0f) + 0.1f : 0f;

        public override int SafetyNow(IPlatformBody p) => p.IsActive && p.Timer > 0.35f ? 1 : 0;

        public override int SafetyLater(IPlatformBody p) => 1;
    }

    private sealed class TrapStep : PlatformStep
    {
        /// <summary>Within this distance of the centre the trap's moving part makes the platform unsafe.</summary>
        private const float ShutDistance = 0.5f;

        public override void Step(IPlatformBody p) => p.IsActive = p.JawDistance is not { } d || d >= ShutDistance;

        public override float SafeToStandFor(IPlatformBody p) => p.JawOpen ? 0.3f : 0f;

        public override int SafetyNow(IPlatformBody p) => p.JawOpen ? 1 : 0;

        public override int SafetyLater(IPlatformBody p) => 1;
    }

    private sealed class NeverSolidStep : PlatformStep
    {
        public override void Step(IPlatformBody p)
        {
            p.IsActive = false;
            p.StopStepping();
        }
    }

    private sealed class InertStep : PlatformStep
    {
        public override void Step(IPlatformBody p)
        {
        }
    }
}
