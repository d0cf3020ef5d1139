/*
 * Selects the oscillator that ToneVoice.Wave samples; unlisted values fall to sine.
 */
namespace Skyhop.Game.Sound;

internal enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Pulse,
}
