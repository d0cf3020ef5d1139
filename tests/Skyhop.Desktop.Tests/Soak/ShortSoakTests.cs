using Skyhop.Bench.Soak;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Soak;

/// <summary>The short form of the bench's soak: eight worlds at once under a hostile hand, a few thousand frames each.</summary>
public class ShortSoakTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));

    [Fact]
    public void Eight_worlds_under_hostile_input_at_once_throw_nothing_and_keep_their_objects_bounded()
    {
        var worlds = Enumerable.Range(1, 8).Select(i => new SoakWorld(100 + i, Content.Value)).ToArray();
        var threads = worlds.Select(w => new Thread(() => w.Play(4000))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        foreach (var w in worlds)
        {
            Assert.True(w.Exceptions == 0, string.Join("\n", w.Faults));
            Assert.Equal(4000, w.Frames);
            // A scene holds a few hundred objects; thousands would mean something is never destroyed.
            Assert.InRange(w.MostObjects, 1, 1500);
        }

        // The hand reached deep enough: scenes came and went in every world.
        Assert.All(worlds, w => Assert.True(w.Runtime.Scenes.LoadCount > 3, $"{w.Runtime.Scenes.LoadCount} scene loads"));
    }
}
