namespace Skyhop.Game.Sound;

/// <summary>A note on a <see cref="StepGrid"/>: where it starts and how long it is held, in steps.</summary>
/// <param name="Pitch">MIDI note number; voices without a pitch ignore it.</param>
internal readonly record struct Note(int Step, int Length, int Pitch, float Velocity = 1);
