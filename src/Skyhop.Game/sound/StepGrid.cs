namespace Skyhop.Game.Sound;

/// <summary>The time grid of a piece: a tempo, bars of beats, beats of steps, and where each step falls in samples.</summary>
internal sealed class StepGrid
{
    public StepGrid(int sampleRate, double beatsPerMinute, int bars, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bars);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerBar);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepsPerBeat);
        if (!(beatsPerMinute > 0)) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute));
        SampleRate = sampleRate;
        BeatsPerMinute = beatsPerMinute;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        StepsPerBeat = stepsPerBeat;
        SamplesPerStep = sampleRate * 60.0 / (beatsPerMinute * stepsPerBeat);
    }

    public int SampleRate { get; }

    public double BeatsPerMinute { get; }

    public int Bars { get; }

    public int BeatsPerBar { get; }

    public int StepsPerBeat { get; }

    public double SamplesPerStep { get; }

    public int StepsPerBar => BeatsPerBar * StepsPerBeat;

    public int TotalSteps => Bars * StepsPerBar;

    public int LengthInSamples => SampleOf(TotalSteps);

    /// <summary>The first sample of <paramref name="step"/>; rounded, so a tempo that does not divide the rate evenly does not drift.</summary>
    public int SampleOf(double step) => (int)Math.Round(step * SamplesPerStep);
}
