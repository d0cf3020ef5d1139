/*
 * Checks when a destroyed object really goes. Destroy only marks it as pending; it can still be
 * found and read for the rest of the frame, and at the frame's end it is removed with its children
 * and OnDestroy runs on behaviours that had woken. The tests script this through Probe callbacks,
 * step the host, then look at the object flags, the runtime's object list and the host's journal
 * of "Name.Event" lines. Delayed destruction follows the same path once enough game time has
 * passed.
 */
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Tests;

public class DestroyTests
{
    [Fact]
    public void Destroyed_object_stays_readable_until_the_end_of_its_frame_then_is_gone_with_its_children()
    {
        var seenLater = new List<string>();
        GameObject? victim = null;
        var host = Kit.Host(rt =>
        {
            // The killer runs first; the watcher after it must still read the victim in the same frame.
            var killer = rt.CreateObject("Killer").AddComponent<Probe>();
            var watcher = rt.CreateObject("Watcher").AddComponent<Probe>();
            victim = rt.CreateObject("Victim");
            victim.AddComponent<Probe>();
            rt.CreateObject("Kid", victim.Transform).AddComponent<Probe>();
            killer.OnUpdate = p =>
            {
                // Waiting for frame 2 gives the probes one ordinary frame first, so they have
                // woken and OnDestroy is due to them.
                if (p.Runtime.Time.FrameCount == 2) p.Runtime.Destroy(p.Runtime.Find("Victim"));
            };
            watcher.OnUpdate = p =>
            {
                if (p.Runtime.Time.FrameCount != 2) return;
                var v = p.Runtime.Find("Victim");
                seenLater.Add(v is null ? "missing" : $"found destroyed={v.IsDestroyed} pending={v.IsDestroyPending}");
            };
        });
        // The references are taken before stepping, because Find returns null for both objects
        // once the frame of the destruction is over.
        var kid = victim!.GetChild(0);
        var victimProbe = victim.GetComponent<Probe>()!;

        host.Steps(2);

        // Exactly one entry proves that the watcher ran after the killer in frame 2 and found the
        // object pending but not yet destroyed.
        Assert.Equal(["found destroyed=False pending=True"], seenLater);
        Assert.True(victim.IsDestroyed);
        Assert.True(kid.IsDestroyed);
        Assert.False(victim.Exists());
        Assert.Null(host.Runtime.Find("Victim"));
        Assert.Null(host.Runtime.Find("Kid"));
        Assert.DoesNotContain(victim, host.Runtime.Objects);
        Assert.DoesNotContain(kid, host.Runtime.Objects);
        Assert.Contains("Victim.OnDestroy", host.Journal());
        Assert.Contains("Kid.OnDestroy", host.Journal());

        // Gone for good: no more updates.
        var updates = victimProbe.Updates;
        host.Steps(2);
        Assert.Equal(updates, victimProbe.Updates);
    }

    [Fact]
    public void Object_destroyed_in_an_update_gets_no_update_of_its_own_later_in_that_frame()
    {
        Probe? late = null;
        var host = Kit.Host(rt =>
        {
            var early = rt.CreateObject("Early").AddComponent<Probe>();
            late = rt.CreateObject("Late").AddComponent<Probe>();
            early.OnUpdate = p =>
            {
                if (p.Runtime.Time.FrameCount == 2) p.Runtime.Destroy(p.Runtime.Find("Late"));
            };
        });

        host.Steps(3);

        // The one update is from frame 1. In frame 2 Early runs before Late and destroys it, so
        // being pending is enough to skip its turn, and by frame 3 it is gone.
        Assert.Equal(1, late!.Updates);
    }

    [Fact]
    public void Destroying_twice_or_destroying_a_child_of_a_destroyed_parent_calls_on_destroy_once()
    {
        var host = Kit.EmptyHost();
        var rt = host.Runtime;
        var parent = rt.CreateObject("Parent");
        parent.AddComponent<Probe>();
        var child = rt.CreateObject("Child", parent.Transform);
        child.AddComponent<Probe>();

        // The child is reached twice, by its own call and through its parent, and the parent is
        // asked for twice; the journal must still hold one OnDestroy for each. Destroying null is
        // allowed and does nothing.
        rt.Destroy(child);
        rt.Destroy(parent);
        rt.Destroy(parent);
        rt.Destroy(null);
        host.Step(Kit.Fps60);

        Assert.Single(host.Journal(), l => l == "Parent.OnDestroy");
        Assert.Single(host.Journal(), l => l == "Child.OnDestroy");
        Assert.Empty(rt.Objects);
        rt.Destroy(parent); // already gone: nothing happens
        host.Step(Kit.Fps60);
    }

    [Fact]
    public void Hidden_object_that_never_woke_is_destroyed_without_on_destroy()
    {
        var host = Kit.EmptyHost();
        var rt = host.Runtime;
        var go = rt.CreateObject("Sleeper");
        // Hidden before the probe is added, so the probe never wakes. OnDestroy is paired with
        // waking, hence the empty journal.
        go.SetActive(false);
        go.AddComponent<Probe>();

        rt.Destroy(go);
        host.Step(Kit.Fps60);

        Assert.True(go.IsDestroyed);
        Assert.Empty(host.Journal());
    }

    /// <summary>
    /// The frame count is the delay times 60, rounded up: 0.5 s takes 30 frames, and 0.01 s is
    /// shorter than one frame, so the object goes at the end of the first.
    /// </summary>
    [Theory]
    // delay in seconds, frame (at 60 fps, counted from the frame of the call) at whose end the object is gone
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    public void Destroy_after_a_delay_in_game_seconds(float delay, int goneAfterFrames)
    {
        var host = Kit.EmptyHost();
        var rt = host.Runtime;
        host.Step(Kit.Fps60);
        var go = rt.CreateObject("Timed");
        rt.Destroy(go, delay);

        host.Steps(goneAfterFrames - 1);
        Assert.False(go.IsDestroyed);
        // While the delay runs the object is not even pending, so code that skips pending objects
        // still treats it as live.
        Assert.False(go.IsDestroyPending);

        host.Step(Kit.Fps60);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroy_counts_game_time_not_frames()
    {
        var host = Kit.EmptyHost();
        var go = host.Runtime.CreateObject("Timed");
        host.Runtime.Destroy(go, 1f);

        // Three frames of 0.3 s make 0.9 s, short of the delay; the fourth adds 0.1 s and reaches
        // 1 s.
        host.Steps(3, 0.3f);
        Assert.False(go.IsDestroyed);
        host.Step(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void On_destroy_may_destroy_more_and_those_go_in_the_same_frame()
    {
        var host = Kit.EmptyHost();
        var rt = host.Runtime;
        var other = rt.CreateObject("Other");
        var first = rt.CreateObject("First").AddComponent<Probe>();
        // Other is queued while the end-of-frame removal is already under way, so that work has to
        // go on until nothing is pending, not just through the objects it began with.
        first.OnDestroyed = p => p.Runtime.Destroy(p.Runtime.Find("Other"));

        rt.Destroy(first.GameObject);
        host.Step(Kit.Fps60);

        Assert.True(other.IsDestroyed);
    }
}
