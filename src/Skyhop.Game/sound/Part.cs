namespace Skyhop.Game.Sound;

/// <summary>One instrument's line in a piece, with an optional echo.</summary>
internal sealed record Part(IVoice Voice, IReadOnlyList<Note> Notes, Echo? Echo = null);

/// <summary>Repeats of a part, each <paramref name="DelaySteps"/> later and <paramref name="Feedback"/> times as loud as the one before.</summary>
internal sealed record Echo(int DelaySteps, float Feedback, int Repeats);
