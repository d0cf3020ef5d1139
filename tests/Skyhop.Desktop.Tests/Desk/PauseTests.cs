/*
 * Drives a headless Session frame by frame and watches the pause from outside: through the frame
 * counter, game time and pending keys of the run's runtime, and through the pause panel, which has
 * an input and a frame counter of its own. Run brings a scene to a settled state, then Frame
 * repeats the loop's order, asking Pause.BeforeStep first and stepping the host only when it
 * returns true. The last test goes through Program.Main with a script instead and compares the
 * JSON dumps that the script asks for.
 */
using System.Text.Json.Nodes;
using Skyhop.Desktop.Hosting;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Desk;

/// <summary>
/// The host's pause, as a table: what pauses and what does not, and while paused the run's world stands still
/// (no frame, no time) while the panel's world goes on.
/// </summary>
public sealed class PauseTests
{
    /// <summary>
    /// Created once and handed to each Session that Run builds, so a test that changed it would be
    /// felt by the others.
    /// </summary>
    private static readonly GameContent Content = GameContent.Create(new MemoryLog());

    /// <summary>
    /// The fixed seed makes the runs repeat, and the 120 focused frames take the scene past its
    /// start before a test reads counters or asks for a pause.
    /// </summary>
    private static Session Run(string scene = SceneNames.Game)
    {
        var log = new MemoryLog();
        var session = new Session(new HostOptions { Headless = true, Scene = scene, Seed = 7 }, log, new InMemorySettingsStore(), Content, new HouseAds(log));
        // Set by hand before the start, so the rows about lost focus do not rest on the default of
        // a headless session.
        session.Pause.OnFocusLoss = true;
        session.Start();
        for (var i = 0; i < 120; i++) Frame(session);
        return session;
    }

    /// <summary>One frame as the loop plays it: the pause first, then the step of the world when it is not paused.</summary>
    private static bool Frame(Session s, bool focused = true, bool minimised = false)
    {
        // A false here means the frame belongs to the pause: the host is not stepped and the
        // session's own BeforeStep is not called, so no time is handed to the run.
        if (!s.Pause.BeforeStep(s, GameHost.HeadlessFrameTime, focused, minimised)) return false;
        s.Host.Step(s.BeforeStep(GameHost.HeadlessFrameTime));
        return true;
    }

    /// <summary>
    /// FocusLostInAScript sends the same lost focus as FocusLost; the difference is that the test
    /// switches Pause.OnFocusLoss off first.
    /// </summary>
    public enum Trigger { Escape, P, FocusLost, Minimised, FocusLostInAScript }

    public static TheoryData<string, Trigger, bool> Table => new()
    {
        { SceneNames.Game, Trigger.Escape, true },
        { SceneNames.Game, Trigger.P, true },
        { SceneNames.Game, Trigger.FocusLost, true },
        { SceneNames.Game, Trigger.Minimised, true },
        { SceneNames.Game, Trigger.FocusLostInAScript, false },
        { SceneNames.Main, Trigger.Escape, false },
        { SceneNames.Main, Trigger.P, false },
        { SceneNames.Main, Trigger.FocusLost, false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void What_pauses_a_run_and_what_stands_still_meanwhile(string scene, Trigger trigger, bool pauses)
    {
        var s = Run(scene);
        if (trigger == Trigger.FocusLostInAScript) s.Pause.OnFocusLoss = false;
        var rt = s.Host.Runtime;
        // Escape goes in as a key of the run's input while P asks the pause directly. Both only
        // leave a request, which the first Frame below picks up, so the counters read next are
        // still those of the unpaused run.
        if (trigger == Trigger.Escape) rt.Input.PressKey(Key.Escape);
        if (trigger == Trigger.P) s.Pause.Ask();
        var (frame, time) = (rt.Time.FrameCount, rt.Time.Time);
        var lost = trigger is Trigger.FocusLost or Trigger.FocusLostInAScript;
        // Lost focus and minimising are passed as a lasting state in all 30 frames, not as a
        // single event.
        for (var i = 0; i < 30; i++) Frame(s, focused: !lost, minimised: trigger == Trigger.Minimised);

        Assert.Equal(pauses, s.Pause.Paused);
        Assert.Equal(pauses, s.Pause.Panel is not null);
        if (pauses)
        {
            // No rule sees the pause: not a frame, not a moment of game time passes in the run's world.
            Assert.Equal((frame, time), (rt.Time.FrameCount, rt.Time.Time));
            // The frame that paused steps neither world; the panel goes on from the next.
            Assert.Equal(29, s.Pause.Panel!.Time.FrameCount);
            // The Escape that opened the pause must be used up by it; left pending, it would reach
            // the run as soon as the pause ends.
            Assert.Equal(0, rt.Input.PendingKeys());
        }
        else
        {
            // With no pause each of the 30 calls steps the world once.
            Assert.Equal(frame + 30, rt.Time.FrameCount);
        }
    }

    public static TheoryData<string> Resumes => new() { "Escape", "P", "Resume" };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void Escape_P_or_Resume_end_the_pause_and_the_run_goes_on_from_where_it_stood(string how)
    {
        var s = Run();
        s.Pause.Ask();
        // The panel exists only once a frame has turned the request into a pause, so it is fetched
        // after this call.
        Frame(s);
        var frame = s.Host.Runtime.Time.FrameCount;
        var panel = s.Pause.Panel!;
        // Ten paused frames lie between the noted counter and the resume, so a step that leaked
        // through would show in the final frame + 1.
        for (var i = 0; i < 10; i++) Frame(s);
        if (how == "Escape") panel.Input.PressKey(Key.Escape);
        if (how == "P") s.Pause.Ask();
        // A click is queued as a point, so the button is looked up by name and hit in the centre
        // of its canvas rectangle.
        if (how == "Resume") panel.Input.QueueClick(panel.Ui.FindControl("Resume")!.GameObject.GetComponent<Skyhop.Platform.UI.RectTransform>()!.CanvasRect.Centre);
        // The frame that ends the pause still returns false, like the one that began it. The world
        // steps again on the frame after, which is why the counter has moved by exactly one.
        Assert.False(Frame(s));
        Assert.False(s.Pause.Paused);
        Assert.True(Frame(s));
        Assert.Equal(frame + 1, s.Host.Runtime.Time.FrameCount);
        Assert.Equal(SceneNames.Game, s.Host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Quit_to_menu_leaves_the_paused_run_for_the_menu_and_nothing_pauses_there()
    {
        var s = Run();
        s.Host.Runtime.Input.PressKey(Key.Escape);
        Frame(s);
        var panel = s.Pause.Panel!;
        panel.Input.QueueClick(panel.Ui.FindControl("QuitToMenu")!.GameObject.GetComponent<Skyhop.Platform.UI.RectTransform>()!.CanvasRect.Centre);
        Frame(s);
        // Some further frames let the change of scene finish before its name is read.
        for (var i = 0; i < 5; i++) Frame(s);
        Assert.Equal(SceneNames.Main, s.Host.Runtime.ActiveSceneName);
        s.Host.Runtime.Input.PressKey(Key.Escape);
        Frame(s);
        Assert.False(s.Pause.Paused);
    }

    [Fact]
    public void A_script_pauses_and_resumes_with_Escape_and_the_dump_says_so_while_the_run_stands_still()
    {
        var dir = Directory.CreateTempSubdirectory("skyhop-pause-").FullName;
        try
        {
            var script = Path.Combine(dir, "pause.txt");
            // The dump right after Escape must already report the pause. The wait of 2 has to run
            // out although the run's time stands still, so script waits cannot be counted in the
            // run's own game time, or the script would never reach b.json.
            File.WriteAllText(script, $"wait 1\nkey Right\nwait 0.5\nkey Escape\ndump {dir}/a.json\nwait 2\ndump {dir}/b.json\nkey Escape\nwait 0.5\ndump {dir}/c.json\n");
            // The program runs inside the test's process and returns its exit code, so the three
            // dumps are complete when they are read below.
            Assert.Equal(0, Program.Main(["--headless", "--scene", "Game", "--seed", "7", "--script", script]));
            JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, name)))!;
            var (a, b, c) = (Dump("a.json"), Dump("b.json"), Dump("c.json"));
            Assert.Equal([true, true, false], new[] { (bool)a["paused"]!, (bool)b["paused"]!, (bool)c["paused"]! });
            // Two seconds paused: the same frame and time; the run's score and place as they were.
            Assert.Equal((int)a["frame"]!, (int)b["frame"]!);
            Assert.Equal(a["run"]!.ToJsonString(), b["run"]!.ToJsonString());
            Assert.True((int)c["frame"]! > (int)b["frame"]!);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
