/*
 * Pins down when the runtime calls a behaviour's hooks: waking, starting, updates, fixed steps,
 * enabling, disabling and quitting. Most tests build a host through Kit, step it frame by frame,
 * and compare the journal, an ordered list of logged lines, or the counters a probe keeps. Objects
 * made inside a scene or prefab build wake together when the build ends, loose ones wake at once,
 * and Start waits for a frame. Small behaviours nested in the class cover the hooks and
 * inheritance cases that need their own recording.
 */
using System.Collections;
using System.Numerics;
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void Scene_build_wakes_every_object_in_creation_order_after_the_builder_has_set_fields()
    {
        var host = Kit.Host(rt =>
        {
            var a = rt.CreateObject("A").AddComponent<Probe>();
            var b = rt.CreateObject("B").AddComponent<Probe>();
            var c = rt.CreateObject("C", b.Transform).AddComponent<Probe>();
            // Fields are set after AddComponent, as a scene editor would; Awake must still see them.
            a.Configured = 1;
            b.Configured = 2;
            c.Configured = 3;
            // Three behaviours are attached by now, yet none may have woken: waking is held back
            // until the builder returns.
            Assert.Empty(Kit.Journal(rt));
        });

        // C is a child of B, but the order comes from creation and not from the tree.
        Assert.Equal(["A.Awake", "B.Awake", "C.Awake"], host.Journal());
        var probes = host.Runtime.Objects.Select(o => o.GetComponent<Probe>()!).ToArray();
        Assert.Equal([1, 2, 3], probes.Select(p => p.SeenInAwake));
        // StartFrame reads -1 until Start has run, and no frame has been stepped yet.
        Assert.All(probes, p => Assert.Equal(-1, p.StartFrame));
    }

    [Fact]
    public void Objects_created_outside_a_build_wake_at_once()
    {
        var host = Kit.EmptyHost();
        var p = host.Runtime.CreateObject("Loose").AddComponent<Probe>();
        Assert.Equal(["Loose.Awake"], host.Journal());
        // Awake ran inside AddComponent, before the caller could set anything.
        Assert.Equal(0, p.SeenInAwake);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_of_the_first_frame()
    {
        Probe? p = null;
        var host = Kit.Host(rt => p = rt.CreateObject("P").AddComponent<Probe>());

        host.Steps(3);

        // Three frames were stepped, so a Start repeated per frame would show up here as extra
        // lines.
        Assert.Equal(["P.Awake", "P.Start"], host.Journal());
        // Frames count from 1, so Start and the first Update both fall in the first step.
        Assert.Equal(1, p!.StartFrame);
        Assert.Equal(1, p.FirstUpdateFrame);
        Assert.Equal(3, p.Updates);
    }

    [Fact]
    public void Instantiate_builds_the_whole_tree_before_any_awake()
    {
        var prefab = new Prefab("Pair", rt =>
        {
            var root = rt.CreateObject("Root");
            var rp = root.AddComponent<Probe>();
            var child = rt.CreateObject("Child", root.Transform);
            var cp = child.AddComponent<Probe>();
            rp.Configured = 10;
            cp.Configured = 20;
            // A prefab build holds waking back just as a scene build does, so both Configured
            // values are set before either Awake reads them.
            Assert.Empty(Kit.Journal(rt));
            return root;
        });
        var host = Kit.EmptyHost();

        // No scene build is running here, so the hold on Awake has to come from Instantiate
        // itself.
        var made = host.Runtime.Instantiate(prefab, new Vector2(3, 4));

        Assert.Equal(["Root.Awake", "Child.Awake"], host.Journal());
        Assert.Equal(10, made.GetComponent<Probe>()!.SeenInAwake);
        Assert.Equal(20, made.GetChild(0).GetComponent<Probe>()!.SeenInAwake);
        // The position handed to Instantiate ends up on the root object the prefab returns.
        Assert.Equal(new Vector2(3, 4), made.Transform.Position);
    }

    [Fact]
    public void Object_instantiated_during_update_starts_next_frame_and_gets_no_update_in_the_frame_it_was_made()
    {
        var prefab = new Prefab("Spawned", rt =>
        {
            var go = rt.CreateObject("Spawned");
            go.AddComponent<Probe>();
            return go;
        });
        Probe? spawned = null;
        var host = Kit.Host(rt =>
        {
            var spawner = rt.CreateObject("Spawner").AddComponent<Probe>();
            spawner.OnUpdate = p =>
            {
                // This runs inside the spawner's own Update in frame 2, so the new object joins
                // while the frame is still handing out updates.
                if (p.Runtime.Time.FrameCount == 2) spawned = p.Runtime.Instantiate(prefab, Vector2.Zero).GetComponent<Probe>();
            };
        });

        host.Steps(2);
        Assert.NotNull(spawned);
        // The spawned probe has woken but must be left out of the rest of frame 2: no Update, and
        // StartFrame still at -1.
        Assert.Equal(0, spawned.Updates);
        Assert.Equal(-1, spawned.StartFrame);

        host.Step(Kit.Fps60);
        Assert.Equal(3, spawned.StartFrame);
        Assert.Equal(3, spawned.FirstUpdateFrame);
        Assert.Equal(["Spawner.Awake", "Spawner.Start", "Spawned.Awake", "Spawned.Start"], host.Journal());
    }

    [Fact]
    public void Object_created_hidden_wakes_and_starts_only_when_first_shown()
    {
        Probe? hidden = null;
        var host = Kit.Host(rt =>
        {
            var go = rt.CreateObject("Hidden");
            hidden = go.AddComponent<Probe>();
            // The probe was attached while the object was still shown, so hiding it before the
            // builder returns must also keep it from waking when the build ends.
            go.SetActive(false);
            rt.CreateObject("Shown").AddComponent<Probe>();
        });

        host.Steps(2);
        Assert.Equal(["Shown.Awake", "Shown.Start"], host.Journal());
        Assert.Equal(0, hidden!.Updates);

        hidden.GameObject.SetActive(true);
        // Awake runs inside SetActive, before another step; Start still waits for the next frame,
        // which is frame 3.
        Assert.Equal("Hidden.Awake", host.Journal()[^1]);
        host.Step(Kit.Fps60);
        Assert.Equal(3, hidden.StartFrame);
        Assert.Equal(1, hidden.Updates);

        // Hiding and showing again does not wake or start it twice.
        hidden.GameObject.SetActive(false);
        hidden.GameObject.SetActive(true);
        host.Step(Kit.Fps60);
        Assert.Single(host.Journal(), l => l == "Hidden.Awake");
        Assert.Single(host.Journal(), l => l == "Hidden.Start");
    }

    [Fact]
    public void Child_under_a_hidden_parent_wakes_when_the_parent_is_shown()
    {
        GameObject? parent = null;
        var host = Kit.Host(rt =>
        {
            parent = rt.CreateObject("Parent");
            parent.SetActive(false);
            // The child is not switched off itself. It counts as hidden because of its parent, so
            // its probe must wait too.
            rt.CreateObject("Child", parent.Transform).AddComponent<Probe>();
        });

        host.Step(Kit.Fps60);
        Assert.Empty(host.Journal());

        parent!.SetActive(true);
        host.Step(Kit.Fps60);
        Assert.Equal(["Child.Awake", "Child.Start"], host.Journal());
    }

    [Fact]
    public void Hidden_objects_and_disabled_behaviours_get_no_update()
    {
        Probe? p = null;
        var host = Kit.Host(rt => p = rt.CreateObject("P").AddComponent<Probe>());
        host.Steps(2);

        p!.GameObject.SetActive(false);
        host.Steps(2);
        // The count stays at the 2 reached before hiding, although two more frames went by.
        Assert.Equal(2, p.Updates);

        p.GameObject.SetActive(true);
        // The object is shown again but the behaviour is off, which checks that either switch
        // alone holds back Update.
        p.Enabled = false;
        host.Steps(2);
        Assert.Equal(2, p.Updates);

        p.Enabled = true;
        host.Step(Kit.Fps60);
        // Updates pick up where they stopped: 2 from before plus 1 for this frame, with nothing
        // made up for the frames missed.
        Assert.Equal(3, p.Updates);
    }

    [Fact]
    public void Enabling_and_disabling_calls_the_hooks_once_per_change_and_disabling_ends_the_sequences()
    {
        EnableProbe? p = null;
        var host = Kit.Host(rt => p = rt.CreateObject("P").AddComponent<EnableProbe>());
        host.Step(Kit.Fps60);
        Assert.Equal(["P.OnEnable"], p!.Hooks);

        var resumed = false;
        // StartCoroutine runs Later up to its yield straight away, so resumed can only turn true
        // if a later frame goes on with it.
        p.StartCoroutine(Later());
        IEnumerator Later()
        {
            yield return null;
            resumed = true;
        }

        p.Enabled = false;
        // Setting the same value again is not a change, so the second assignment must not call
        // OnDisable again.
        p.Enabled = false;
        host.Steps(2);
        Assert.False(resumed);
        p.Enabled = true;
        p.Enabled = true;
        Assert.Equal(["P.OnEnable", "P.OnDisable", "P.OnEnable"], p.Hooks);

        // Hiding the object is disabling too, and showing it enables again; a disabled behaviour stays quiet.
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        p.Enabled = false;
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        // The first hide and show add one OnDisable and one OnEnable, and switching Enabled off
        // adds the last OnDisable. The second hide and show add nothing, because the behaviour is
        // already disabled, which leaves six entries.
        Assert.Equal(["P.OnEnable", "P.OnDisable", "P.OnEnable", "P.OnDisable", "P.OnEnable", "P.OnDisable"], p.Hooks);
    }

    [Fact]
    public void An_object_first_shown_during_a_build_wakes_at_the_end_of_the_build_after_those_already_waiting()
    {
        var host = Kit.Host(rt =>
        {
            var hidden = rt.CreateObject("First");
            hidden.SetActive(false);
            hidden.AddComponent<Probe>();
            rt.CreateObject("Second").AddComponent<Probe>();
            // Showing the object while the build is still running must not wake it on the spot, as
            // the empty journal below confirms.
            hidden.SetActive(true);
            Assert.Empty(Kit.Journal(rt));
        });

        // It joins the build's wake list when shown, so it wakes after Second, which was shown when created.
        Assert.Equal(["Second.Awake", "First.Awake"], host.Journal());
        host.Step(Kit.Fps60);
        // Start follows the order in which the two woke, not the order in which they were created.
        Assert.Equal(["Second.Awake", "First.Awake", "Second.Start", "First.Start"], host.Journal());
    }

    private sealed class EnableProbe : Behaviour
    {
        public List<string> Hooks { get; } = [];

        protected internal override void OnEnable() => Hooks.Add(Name + ".OnEnable");

        protected internal override void OnDisable() => Hooks.Add(Name + ".OnDisable");
    }

    [Fact]
    public void Quit_reaches_every_live_behaviour()
    {
        var quits = new List<string>();
        var host = Kit.Host(rt =>
        {
            // Both probes write to the test's one list in place of their own, so it shows who was
            // reached and in what order.
            rt.CreateObject("A").AddComponent<QuitProbe>().Quits = quits;
            rt.CreateObject("B").AddComponent<QuitProbe>().Quits = quits;
        });
        host.Runtime.Destroy(host.Runtime.Find("A"));
        // The step gives the destroy a whole frame to take effect before quitting, so A must not
        // hear of the quit.
        host.Step(Kit.Fps60);

        host.Quit();

        Assert.Equal(["B"], quits);
    }

    private sealed class QuitProbe : Behaviour
    {
        public List<string> Quits { get; set; } = [];

        protected internal override void OnApplicationQuit() => Quits.Add(Name);
    }

    /// <summary>
    /// Base for the inheritance cases: it overrides Update once, so a subclass without its own
    /// override must still be given updates.
    /// </summary>
    private class Stepper : Behaviour
    {
        protected internal override void Update() => Runtime.Log.Info(Name + ".Update");
    }

    // Inherits its parent's Update without overriding it.
    private sealed class InheritsStep : Stepper;

    /// <summary>
    /// Calls the base first, so one frame logs Update and then Again; a frame that called both
    /// levels itself would log Update twice.
    /// </summary>
    private sealed class StepsTwice : Stepper
    {
        protected internal override void Update()
        {
            base.Update();
            Runtime.Log.Info(Name + ".Again");
        }
    }

    private sealed class FixedOnly : Behaviour
    {
        protected internal override void FixedUpdate() => Runtime.Log.Info(Name + ".Fixed");
    }

    private sealed class NoHooks : Behaviour;

    /// <summary>
    /// Catches a runtime that picks behaviours by a method's name instead of by an override of the
    /// hook in Behaviour.
    /// </summary>
    private class HidesUpdate : Behaviour
    {
        // A new method, not the frame's hook: the frame never calls it.
        protected internal new void Update() => Runtime.Log.Info(Name + ".Hidden");
    }

    [Fact]
    public void Updates_and_fixed_steps_reach_every_behaviour_that_has_one_whoever_declared_it_in_creation_order()
    {
        var host = Kit.Host(rt =>
        {
            rt.CreateObject("A").AddComponent<NoHooks>();
            rt.CreateObject("B").AddComponent<InheritsStep>();
            rt.CreateObject("C").AddComponent<FixedOnly>();
            var d = rt.CreateObject("D");
            d.AddComponent<HidesUpdate>();
            // Stepper sits on the same object as HidesUpdate, so D.Update shows the object is
            // reached while the absence of D.Hidden shows the other method is not called.
            d.AddComponent<Stepper>();
            rt.CreateObject("E").AddComponent<StepsTwice>();
        });

        host.Step(0.02f);
        host.Step(0.02f);
        // The first frame starts them; the second gives its fixed step first, then the updates.
        Assert.Equal(["B.Update", "D.Update", "E.Update", "E.Again", "C.Fixed", "B.Update", "D.Update", "E.Update", "E.Again"], host.Journal());

        // Destroyed ones leave the frame, the others keep their order.
        host.Runtime.Destroy(host.Runtime.Find("D"));
        // This step lets the destroy take effect; its lines are left out of the comparison by
        // counting the journal afterwards.
        host.Step(0.02f);
        var journal = host.Journal();
        var before = journal.Count;
        host.Step(0.02f);
        // The list fetched before the last step is read again after it, so this relies on Journal
        // handing back a list that keeps growing, not a snapshot.
        Assert.Equal(["C.Fixed", "B.Update", "E.Update", "E.Again"], journal.Skip(before));
    }
}
