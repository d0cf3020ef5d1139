namespace Skyhop.Game.State;

/// <summary>
/// What the run under way has reached, kept where every part that plays it can read it: the character counts the
/// score and starts the run, the run manager, the results screen and the statistics read them, and none of them
/// reads another's fields. Each run scene starts a new one.
/// </summary>
public sealed class RunState
{
    /// <summary>The score: platforms landed on in this run (the character's <c>NumberPlatform</c>).</summary>
    public int Score;

    /// <summary>From the first tap of the run until game over (the run manager's <c>IsStart</c>).</summary>
    public bool Started;
}
