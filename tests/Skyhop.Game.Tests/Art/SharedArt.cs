using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

/// <summary>One catalogue for all art tests: each sprite is painted once and kept.</summary>
internal static class SharedArt
{
    private static readonly Lazy<SpriteCatalog> Lazy = new(SkyhopArt.Build);

    public static SpriteCatalog Catalog => Lazy.Value;

    public static Pixels PixelsOf(string name) => new(Catalog[name]);
}
