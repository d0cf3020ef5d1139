namespace Skyhop.Game.Tests.Sound;

/// <summary>Measurements of 16-bit signals shared by the sound tests.</summary>
internal static class SignalChecks
{
    public static double Peak(short[] samples) => samples.Max(s => Math.Abs((int)s)) / 32767.0;

    public static double Mean(short[] samples) => samples.Average(s => (double)s) / 32767.0;

    /// <summary>
    /// Whether going from the last sample back to the first is an ordinary step: at most twice the
    /// largest step between neighbours within <see cref="SeamNeighbourhood"/> samples either side.
    /// A loop cut mid-wave jumps far more than the wave ever moves from one sample to the next.
    /// </summary>
    public static bool SeamIsSmooth(short[] samples, out int seam, out int typical)
    {
        typical = 1;
        for (var i = 1; i <= SeamNeighbourhood; i++)
        {
            typical = Math.Max(typical, Math.Abs(samples[i] - samples[i - 1]));
            typical = Math.Max(typical, Math.Abs(samples[^i] - samples[^(i + 1)]));
        }
        seam = Math.Abs(samples[0] - samples[^1]);
        return seam <= 2 * typical;
    }

    public const int SeamNeighbourhood = 32;
}
