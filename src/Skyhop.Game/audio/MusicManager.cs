using Skyhop.Platform.Core;

namespace Skyhop.Game.Audio;

/// <summary>
/// The process-wide music object. <see cref="StartMusic"/> is true while a run is being played
/// (a hop sets it, game over clears it); the music follows it.
/// </summary>
public sealed class MusicManager : Behaviour
{
    /// <summary>The run music should play.</summary>
    public bool StartMusic;
}
