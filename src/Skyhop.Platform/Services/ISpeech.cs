namespace Skyhop.Platform.Services;

/// <summary>The system's speech service as the game sees it: a line said aloud, in a language where a voice has it.</summary>
public interface ISpeech
{
    /// <summary>False when the machine has no speech service the game can reach; nothing is then said.</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Says <paramref name="text"/> in <paramref name="language"/> (an ISO 639 code such as "en"), dropping whatever
    /// this game was still saying. Returns at once and never fails towards the caller.
    /// </summary>
    void Say(string text, string language);
}

/// <summary>No speech service: nothing is said, and the setting that would use it is greyed.</summary>
public sealed class NoSpeech : ISpeech
{
    public bool IsAvailable => false;

    public void Say(string text, string language)
    {
    }
}
