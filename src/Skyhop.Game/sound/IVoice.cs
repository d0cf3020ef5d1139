namespace Skyhop.Game.Sound;

/// <summary>An instrument: plays one note into a mix. Voices hold only their settings, so one may play many notes at once.</summary>
internal interface IVoice
{
    /// <param name="start">First sample of the note in the mix.</param>
    /// <param name="gate">How many samples the note is held before it is released.</param>
    /// <param name="frequency">In Hz; voices without a pitch ignore it.</param>
    /// <param name="velocity">Loudness of this note, 1 for full.</param>
    void Play(MixBuffer mix, int start, int gate, double frequency, float velocity);
}
