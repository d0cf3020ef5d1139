using System.Numerics;
using SkiaSharp;
using Skyhop.Game.Art;
using Skyhop.Game.Sound;
using Skyhop.Game.Texts;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Content;

/// <summary>The art and sound the scenes are dressed in. Built once per process and shared by every scene load.</summary>
public sealed class GameContent(SpriteCatalog art, SoundBank sounds, ILog log)
{
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    // Keyed by name and pivot as they are: an obstacle asks for six on every drop, so no key text is made.
    private readonly Dictionary<(string Name, Vector2 Pivot), Sprite> _repivoted = [];

    public SpriteCatalog Art { get; } = art;

    public SoundBank Sounds { get; } = sounds;

    /// <summary>The string tables and the language in use, shared by every world of the program.</summary>
    public TextCatalog Texts { get; } = new(log);

    /// <summary>Builds the whole catalogue; nothing is painted until the renderer asks.</summary>
    public static GameContent Create(ILog log) => new(SkyhopArt.Build(), new SoundBank(), log);

    /// <summary>The named sprite. A missing one is reported once and replaced by a visible placeholder, so the game goes on.</summary>
    public Sprite Sprite(string name)
    {
        if (Art.TryGet(name, out var sprite)) return sprite!;
        if (_reportedMissing.Add(name)) log.Warn($"sprite \"{name}\" is missing; a placeholder is drawn");
        return Art.Add(ArtFamily.Effects, name, 32, 32, 32, static c =>
        {
            using var p = new SKPaint { Color = new SKColor(255, 0, 255) };
            c.DrawRect(0, 0, 32, 32, p);
        });
    }

    /// <summary>The named sprite with another pivot (same pixels), e.g. feet at the bottom for things that stand.</summary>
    public Sprite Sprite(string name, Vector2 pivot)
    {
        var key = (name, pivot);
        if (_repivoted.TryGetValue(key, out var s)) return s;
        var source = Sprite(name);
        s = new Sprite(source.Name, source.Texture, source.Rect, pivot, source.PixelsPerUnit);
        _repivoted[key] = s;
        return s;
    }

    public Sprite[] Sprites(IEnumerable<string> names) => names.Select(Sprite).ToArray();

    public AudioClip Sound(string name) => Sounds[name];

    /// <summary>A flat UI colour from 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float a = 1f) => Color.FromHex(rgb, a);
}
