using System.Collections.Frozen;
using Skyhop.Game.Art;
using Sprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// The sprites to put on the graphics card, and the sheets each one waits with for a first draw (a theme's
/// platforms: a run shows one or two of the themes); a sprite on no sheet goes on the pages made at start.
/// </summary>
internal sealed record ArtSet(IReadOnlyList<Sprite> Sprites, IReadOnlyDictionary<Sprite, IReadOnlyList<string>> Sheets)
{
    private static readonly IReadOnlyDictionary<Sprite, IReadOnlyList<string>> NoSheets = FrozenDictionary<Sprite, IReadOnlyList<string>>.Empty;

    /// <summary>These sprites, all on the pages made at start.</summary>
    public static ArtSet Of(IReadOnlyList<Sprite> sprites) => new(sprites, NoSheets);

    public static ArtSet Of(SpriteCatalog catalog)
    {
        var sprites = new List<Sprite>(catalog.Entries.Count);
        var sheets = new Dictionary<Sprite, IReadOnlyList<string>>(ReferenceEqualityComparer.Instance);
        foreach (var e in catalog.Entries)
        {
            sprites.Add(e.Sprite);
            if (e.Sheets.Count > 0) sheets[e.Sprite] = e.Sheets;
        }

        return new ArtSet(sprites, sheets);
    }
}
