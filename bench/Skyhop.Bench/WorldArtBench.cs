using BenchmarkDotNet.Attributes;
using Skyhop.Game.Art;

namespace Skyhop.Bench;

/// <summary>Start-up cost of painting the world's art (themes, platforms, pickups, effects, UI) from a fresh catalogue.</summary>
[MemoryDiagnoser]
public class WorldArtBench
{
    [Params(ArtFamily.Themes, ArtFamily.Platforms, ArtFamily.Pickups, ArtFamily.Effects, ArtFamily.Ui)]
    public ArtFamily Family { get; set; }

    [Benchmark]
    public int PaintFamily()
    {
        var catalog = SkyhopArt.Build();
        var bytes = 0;
        foreach (var entry in catalog.Entries)
        {
            if (entry.Family == Family) bytes += entry.Sprite.Texture.GetPixels().Length;
        }

        return bytes;
    }
}
