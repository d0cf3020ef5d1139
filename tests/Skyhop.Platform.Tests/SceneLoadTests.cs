/*
 * Checks when a scene load takes effect, what it destroys and what survives it. Most tests share
 * TwoScenes, whose Main scene asks for Game from Menu's Update in frame 2. The load waits for the
 * end of that frame, removes the objects not kept alive, then builds and wakes the new scene,
 * whose objects start in frame 3. Tests step the host past that point and read the object list,
 * the journal or the probes.
 */
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Tests;

public class SceneLoadTests
{
    private static GameHost TwoScenes(out List<string> loadsSeenDuringFrame)
    {
        // A lambda cannot capture an out parameter, so the scene builder writes to this local,
        // which is the same list the caller receives.
        var seen = new List<string>();
        loadsSeenDuringFrame = seen;
        var host = new GameHost(new RuntimeServices());
        host.Register("Main", rt =>
        {
            var keeper = rt.CreateObject("Keeper");
            keeper.AddComponent<Probe>();
            rt.CreateObject("KeeperChild", keeper.Transform);
            rt.DontDestroyOnLoad(keeper);
            var menu = rt.CreateObject("Menu").AddComponent<Probe>();
            rt.CreateObject("MenuChild", menu.Transform);
            // Created after Menu, so its Update comes later in the same frame and can see what the
            // load request has changed so far.
            var after = rt.CreateObject("After").AddComponent<Probe>();
            menu.OnUpdate = p =>
            {
                if (p.Runtime.Time.FrameCount == 2) p.Runtime.LoadScene("Game");
            };
            // Runs after the load was asked for: the old scene must still be there.
            after.OnUpdate = p =>
            {
                if (p.Runtime.Time.FrameCount == 2) seen.Add($"{p.Runtime.ActiveSceneName}:{p.Runtime.Find("Menu") is not null}");
            };
        });
        host.Register("Game", rt =>
        {
            var first = rt.CreateObject("First").AddComponent<Probe>();
            var second = rt.CreateObject("Second").AddComponent<Probe>();
            first.Configured = 1;
            second.Configured = 2;
        });
        host.Start("Main");
        return host;
    }

    [Fact]
    public void Load_asked_for_during_a_frame_happens_at_its_end_and_keeps_only_keep_alive_objects()
    {
        var host = TwoScenes(out var seen);
        var rt = host.Runtime;
        var menu = rt.Find("Menu")!;

        host.Steps(2);

        Assert.Equal(["Main:True"], seen);
        Assert.Equal("Game", rt.ActiveSceneName);
        // Starting Main counts as the first load, and the change to Game as the second.
        Assert.Equal(2, rt.Scenes.LoadCount);
        Assert.True(menu.IsDestroyed);
        // KeeperChild was never marked itself; it survives because its parent does. The survivors
        // stand ahead of the new scene's objects.
        Assert.Equal(["Keeper", "KeeperChild", "First", "Second"], rt.Objects.Select(o => o.Name));
        Assert.Contains("Menu.OnDestroy", host.Journal());
        Assert.DoesNotContain("Keeper.OnDestroy", host.Journal());
    }

    [Fact]
    public void New_scene_objects_wake_in_order_at_the_load_and_start_in_the_next_frame()
    {
        var host = TwoScenes(out _);
        host.Steps(2);
        var journal = host.Journal();
        var destroyedAt = journal.ToList().IndexOf("Menu.OnDestroy");

        // After.OnDestroy can follow Menu.OnDestroy in the journal, so destroy lines are filtered
        // out to leave only the order of waking.
        Assert.Equal(["First.Awake", "Second.Awake"], journal.Skip(destroyedAt + 1).Where(l => !l.EndsWith("OnDestroy")));
        var first = host.Runtime.Find("First")!.GetComponent<Probe>()!;
        Assert.Equal(1, first.SeenInAwake);
        Assert.Equal(-1, first.StartFrame);

        host.Step(Kit.Fps60);
        Assert.Equal(3, first.StartFrame);
        Assert.Equal(1, first.Updates);
    }

    [Fact]
    public void Keep_alive_object_keeps_running_across_the_load()
    {
        var host = TwoScenes(out _);
        var keeper = host.Runtime.Find("Keeper")!.GetComponent<Probe>()!;

        host.Steps(4);

        // One update per frame over four frames: the load at the end of frame 2 neither skips nor
        // repeats one.
        Assert.Equal(4, keeper.Updates);
        Assert.Single(host.Journal(), l => l == "Keeper.Awake");
        Assert.Single(host.Journal(), l => l == "Keeper.Start");
    }

    [Fact]
    public void Keep_alive_on_a_child_lifts_it_to_the_root_so_it_survives()
    {
        var host = new GameHost(new RuntimeServices());
        host.Register("A", rt =>
        {
            var parent = rt.CreateObject("Parent");
            var child = rt.CreateObject("Child", parent.Transform);
            rt.DontDestroyOnLoad(child);
        });
        host.Register("B", _ => { });
        host.Start("A");

        // This request comes from outside a frame, and the next step carries it out.
        host.Runtime.LoadScene("B");
        host.Step(Kit.Fps60);

        Assert.Equal(["Child"], host.Runtime.Objects.Select(o => o.Name));
        // Parent is gone with scene A, so the child must have been detached from it to remain as a
        // root object.
        Assert.Null(host.Runtime.Find("Child")!.Transform.Parent);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_a_warning_and_nothing_changes()
    {
        var host = TwoScenes(out _);

        host.Runtime.LoadScene("Nowhere");
        // One step only: in frame 2 Menu would ask for Game, and the scene would change for
        // another reason.
        host.Step(Kit.Fps60);

        Assert.Equal("Main", host.Runtime.ActiveSceneName);
        Assert.NotNull(host.Runtime.Find("Menu"));
        Assert.Contains(host.Journal(), l => l.StartsWith("warning:") && l.Contains("Nowhere"));
    }

    [Fact]
    public void Delayed_destroy_of_an_object_of_the_old_scene_does_not_reach_into_the_new_one()
    {
        var host = TwoScenes(out _);
        var rt = host.Runtime;
        rt.Destroy(rt.Find("Menu"), 0.5f);
        // Menu goes with the load before its delay is up, and the leftover delay must do no harm.
        // Keeper outlives the load, so its own delay still removes it while Game is active.
        rt.Destroy(rt.Find("Keeper"), 0.5f);

        host.StepFor(1f);

        Assert.Equal(["First", "Second"], rt.Objects.Select(o => o.Name));
    }
}
