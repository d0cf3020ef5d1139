using BenchmarkDotNet.Attributes;
using Skyhop.Game.Art;

namespace Skyhop.Bench;

/// <summary>Start-up cost of the sixteen character pictures (the whole catalogue should paint well under 2 s).</summary>
[MemoryDiagnoser]
public class CharacterArtBench
{
    [Benchmark]
    public int PaintAllCharacters()
    {
        // A fresh catalogue each time: a texture keeps its pixels once painted.
        var catalog = new SpriteCatalog();
        CharacterArt.Register(catalog);
        var bytes = 0;
        foreach (var entry in catalog.Entries) bytes += entry.Sprite.Texture.GetPixels().Length;
        return bytes;
    }
}
