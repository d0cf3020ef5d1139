using System.Diagnostics.CodeAnalysis;
using Skyhop.Platform.Audio;

namespace Skyhop.Game.Sound;

/// <summary>Every sound of the game, each synthesised only when first heard (or asked for its samples).</summary>
/// <remarks>
/// Clips are made once per bank (the game's content holds one bank for every world of the process): they are never
/// changed after they are made. A clip comes with its length and no samples (the music takes a good fraction of a
/// second to render, the effects together tens of milliseconds), and renders when the mixer (or <see cref="Preload"/>)
/// asks: never in a muted or headless run, where nothing is heard.
/// </remarks>
public sealed class SoundBank
{
    /// <summary>
    /// Every clip is mono at this rate, the one sound devices mix at today, so nothing is resampled on the way out
    /// (a resampler leaves faint images of the treble).
    /// </summary>
    public const int SampleRate = 48000;

    /// <summary>The name of every sound the bank holds.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [
            SoundNames.Jump, SoundNames.Eat, SoundNames.Coin, SoundNames.Congratulation, SoundNames.Hit, SoundNames.GameOver,
            SoundNames.MusicCalm, SoundNames.MusicRun,
        ];

    private readonly Dictionary<string, Lazy<AudioClip>> Cache = Names.ToDictionary(
        n => n, n => new Lazy<AudioClip>(() => Synthesise(n)), StringComparer.Ordinal);

    /// <exception cref="KeyNotFoundException">No sound has that name.</exception>
    public AudioClip this[string name] => TryGet(name, out var clip)
        ? clip
        : throw new KeyNotFoundException($"no sound named \"{name}\"; the sounds are {string.Join(", ", Names)}");

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip)
    {
        clip = Cache.TryGetValue(name, out var lazy) ? lazy.Value : null;
        return clip is not null;
    }

    /// <summary>Synthesises every sound and every render of it now, the music included, side by side on the thread pool, so none is made in the middle of play.</summary>
    public void Preload() => Parallel.ForEach(
        Cache.Values.SelectMany(lazy => (AudioClip[])[lazy.Value, .. lazy.Value.Variants]), clip => _ = clip.Samples);

    /// <summary>
    /// A fresh clip, bypassing the cache: for measuring and checking synthesis itself. An effect comes with its other
    /// renders and how much each play may vary (a few percent of pitch, about a dB of level: less for the tunes,
    /// which must stay in tune with the music); the fanfare and the game over dip the music under them.
    /// </summary>
    internal static AudioClip Synthesise(string name)
    {
        var first = Render(name, 0);
        if (name.StartsWith("music", StringComparison.Ordinal)) return first;
        var variants = Enumerable.Range(1, SoundEffects.Renders(name) - 1).Select(r => Render(name, r)).ToArray();
        return new AudioClip(first.Name, first.SampleRate, first.Channels, first.FrameCount, () => first.Samples)
        {
            Variants = variants,
            Variation = name switch
            {
                SoundNames.Jump => new PlayVariation(0.035f, 1f),
                SoundNames.Eat => new PlayVariation(0.04f, 1f),
                SoundNames.Coin => new PlayVariation(0.02f, 1f),
                _ => new PlayVariation(0.01f, 0.7f),
            },
            MusicDuckDb = name is SoundNames.GameOver or SoundNames.Congratulation ? MusicDuckDb : 0,
        };
    }

    /// <summary>How far the music dips under the game over and the fanfare.</summary>
    public const float MusicDuckDb = 4;

    /// <summary>Render <paramref name="render"/> of a sound, on its own.</summary>
    internal static AudioClip Render(string name, int render) => name switch
    {
        SoundNames.Jump => SoundEffects.Jump(SampleRate, render),
        SoundNames.Eat => SoundEffects.Eat(SampleRate, render),
        SoundNames.Coin => SoundEffects.Coin(SampleRate, render),
        SoundNames.Congratulation => SoundEffects.Congratulation(SampleRate),
        SoundNames.Hit => SoundEffects.Hit(SampleRate),
        SoundNames.GameOver => SoundEffects.GameOver(SampleRate),
        SoundNames.MusicCalm => MusicTracks.Calm(SampleRate),
        SoundNames.MusicRun => MusicTracks.Run(SampleRate),
        _ => throw new KeyNotFoundException($"no sound named \"{name}\""),
    };
}
