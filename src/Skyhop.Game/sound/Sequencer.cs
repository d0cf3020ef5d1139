using System.Runtime.CompilerServices;

namespace Skyhop.Game.Sound;

/// <summary>Plays the parts of a piece on its grid into one mix.</summary>
internal static class Sequencer
{
    /// <summary>More lanes cost a loop-sized buffer each and gain little past the heaviest part.</summary>
    private const int MaxLanes = 4;

    /// <summary>
    /// Renders the parts as a loop exactly <see cref="StepGrid.Bars"/> long: tails that ring past
    /// the last bar are wrapped onto the first, so the loop point cannot click.
    /// </summary>
    /// <remarks>
    /// The parts are dealt round a few lanes (part p to lane p mod lanes), each lane rendered into
    /// its own buffer on the thread pool, one part after another; the lanes are then added in
    /// order, so the result is the same sample for sample on every run. List the heaviest parts
    /// first so that they land in different lanes.
    /// </remarks>
    public static float[] RenderLoop(StepGrid grid, IReadOnlyList<Part> parts)
    {
        var length = grid.LengthInSamples;
        var lanes = new float[Math.Clamp(Math.Min(parts.Count, Environment.ProcessorCount), 1, MaxLanes)][];
        Parallel.For(0, lanes.Length, lane =>
        {
            var mix = new MixBuffer(grid.SampleRate, length, loops: true);
            MixBuffer? dry = null;
            for (var p = lane; p < parts.Count; p += lanes.Length)
            {
                var part = parts[p];
                if (part.Echo is null)
                {
                    Play(mix, grid, part);
                    continue;
                }
                dry ??= new MixBuffer(grid.SampleRate, length, loops: true);
                Array.Clear(dry.Samples);
                Play(dry, grid, part);
                AddWithEcho(mix.Samples, dry.Samples, grid.SampleOf(part.Echo.DelaySteps), part.Echo);
            }
            lanes[lane] = mix.Samples;
        });
        var sum = lanes[0];
        for (var lane = 1; lane < lanes.Length; lane++) Add(sum, lanes[lane], 1, 0);
        return sum;
    }

    public static void Play(MixBuffer mix, StepGrid grid, Part part)
    {
        foreach (var note in part.Notes)
        {
            var start = grid.SampleOf(note.Step);
            var gate = grid.SampleOf(note.Step + note.Length) - start;
            part.Voice.Play(mix, start, gate, Pitch.Frequency(note.Pitch), note.Velocity);
        }
    }

    /// <summary>Adds the dry loop and its delayed copies; the copies wrap round the loop like everything else.</summary>
    private static void AddWithEcho(float[] mix, float[] dry, int delay, Echo echo)
    {
        Add(mix, dry, 1, 0);
        var level = 1f;
        for (var r = 1; r <= echo.Repeats; r++)
        {
            level *= echo.Feedback;
            Add(mix, dry, level, (int)((long)r * delay % dry.Length));
        }
    }

    /// <summary>Adds <paramref name="source"/>, delayed by <paramref name="shift"/> samples round the loop, into <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] target, float[] source, float level, int shift)
    {
        var n = target.Length;
        // Two straight runs either side of the wrap.
        for (var i = 0; i < shift; i++) target[i] += level * source[n - shift + i];
        for (var i = shift; i < n; i++) target[i] += level * source[i - shift];
    }
}
