namespace Skyhop.Game.Sound;

/// <summary>
/// Attack, decay, sustain, release, in seconds. The curves are rounded (quadratic) so that decays
/// sound natural, and the release always lands exactly on silence, so a note never ends in a click.
/// </summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A percussive shape: up in <paramref name="attack"/>, then down to silence over <paramref name="decay"/>.</summary>
    public static Adsr Hit(double attack, double decay) => new(attack, decay, 0, Math.Min(decay, 0.01));

    /// <summary>How long a note held for <paramref name="gate"/> seconds sounds, release included.</summary>
    public double Length(double gate) => gate + Release;

    /// <summary>The level in [0, 1] at <paramref name="time"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public double Level(double time, double gate)
    {
        if (time < 0) return 0;
        if (time < gate) return Held(time);
        var afterRelease = time - gate;
        if (afterRelease >= Release) return 0;
        var k = 1 - afterRelease / Release;
        return Held(gate) * k * k;
    }

    private double Held(double time)
    {
        if (time < Attack) return time / Attack;
        time -= Attack;
        if (time < Decay)
        {
            var k = 1 - time / Decay;
            return Sustain + (1 - Sustain) * k * k;
        }
        return Sustain;
    }
}
