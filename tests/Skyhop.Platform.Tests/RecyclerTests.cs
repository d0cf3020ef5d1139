/*
 * Checks when the runtime hands a removed object or component out again instead of making a new
 * one. World builds a host with two empty scenes and recycling on or off; RecycleOne leaves one
 * removed object behind. The tests then step frames, load a scene or set spares aside before
 * creating more, and read the runtime's ObjectsReused and ComponentsReused counters to see what
 * was reused.
 */
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Platform.Tests;

public class RecyclerTests
{
    private static GameHost World(bool recycling)
    {
        var host = new GameHost(new RuntimeServices());
        host.Register("Main", _ => { });
        host.Register("Other", _ => { });
        host.Start("Main");
        host.Runtime.Recycling = recycling;
        return host;
    }

    /// <summary>A recycled object with a reusable component, removed at the end of the first frame.</summary>
    private static (GameObject Object, SpriteRenderer Sprite) RecycleOne(GameHost host)
    {
        var go = host.Runtime.CreateObject("Left");
        var sprite = go.AddComponent<SpriteRenderer>();
        host.Runtime.Recycle(go);
        host.Steps(1);
        return (go, sprite);
    }

    /// <summary>
    /// One frame short of RecycleAfterFrames gives a new object, exactly that many gives the old
    /// one back, and with recycling off the same wait gives a new one.
    /// </summary>
    [Theory]
    [InlineData(true, Runtime.RecycleAfterFrames - 1, false)]
    [InlineData(true, Runtime.RecycleAfterFrames, true)]
    [InlineData(false, Runtime.RecycleAfterFrames, false)]
    public void A_recycled_object_waits_its_frames_destroyed_and_unchanged_before_it_is_made_again(bool recycling, int framesAfter, bool reused)
    {
        var host = World(recycling);
        var rt = host.Runtime;
        var (old, sprite) = RecycleOne(host);
        // Read before the next create, because in the reuse case old and made are one object,
        // whose index changes when it is made again.
        var index = old.CreationIndex;

        host.Steps(framesAfter);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Left", old.Name);

        var made = rt.CreateObject("New");
        var madeSprite = made.AddComponent<SpriteRenderer>();
        Assert.Equal(reused, ReferenceEquals(old, made));
        Assert.Equal(reused, ReferenceEquals(sprite, madeSprite));
        Assert.Equal(reused ? 1 : 0, rt.ObjectsReused);
        Assert.Equal(reused ? 1 : 0, rt.ComponentsReused);
        Assert.False(made.IsDestroyed);
        Assert.Equal("New", made.Name);
        Assert.True(made.CreationIndex > index, "made again, it counts as created now");
        Assert.Same(made, rt.Objects[^1]);
    }

    [Fact]
    public void A_scene_load_forgets_what_was_kept_so_the_new_scene_makes_its_own()
    {
        var host = World(recycling: true);
        var rt = host.Runtime;
        RecycleOne(host);
        rt.KeepSpareObjects(2);
        rt.KeepSpares<SpriteRenderer>(2);
        // Waits out the removed object's frames, so that being too recent cannot be why the
        // counters stay at 0.
        host.Steps(Runtime.RecycleAfterFrames);

        rt.LoadScene("Other");
        host.Steps(1);
        rt.CreateObject("A").AddComponent<SpriteRenderer>();
        rt.CreateObject("B").AddComponent<SpriteRenderer>();

        Assert.Equal(0, rt.ObjectsReused);
        Assert.Equal(0, rt.ComponentsReused);
    }

    [Fact]
    public void Spares_kept_ahead_are_handed_out_at_once_and_only_as_many_as_were_kept()
    {
        var host = World(recycling: true);
        var rt = host.Runtime;
        rt.KeepSpareObjects(2);
        rt.KeepSpares<SpriteRenderer>(1);

        // Three of each are asked for with no frame stepped: two objects and one component come
        // from the spares, while one object and two components are new.
        for (var i = 0; i < 3; i++) rt.CreateObject("Made" + i).AddComponent<SpriteRenderer>();

        Assert.Equal(2, rt.ObjectsReused);
        Assert.Equal(1, rt.ComponentsReused);
        Assert.All(rt.Objects, o => Assert.False(o.IsDestroyed));
        Assert.Equal(["Made0", "Made1", "Made2"], rt.Objects.Select(o => o.Name));
    }
}
