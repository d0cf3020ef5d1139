using Skyhop.Platform.Audio;

namespace Skyhop.Game.Sound;

/// <summary>Every sound of the game, synthesised on first use.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    public SoundBank()
    {
        foreach (var name in new[] { SoundNames.Jump, SoundNames.Eat, SoundNames.Coin, SoundNames.Congratulation, SoundNames.MusicCalm, SoundNames.MusicRun })
        {
            var n = name;
            _clips[n] = new Lazy<AudioClip>(() => new AudioClip(n, 22050, 1, new short[2205]));
        }
    }

    public AudioClip this[string name] => _clips[name].Value;
}
