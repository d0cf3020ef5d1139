using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Replays;
using Skyhop.Desktop.Window;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Tests.Replays;

/// <summary>
/// Every control a screen shows, every key and the window's own events, pressed at a few moments through the host's
/// frame loop, recorded and replayed headless: the replay ends in the same state. The controls are read from the
/// worlds as they are shown (and the screens they open, one level down), so a control added later is covered too.
/// </summary>
public sealed class EveryControlReplayTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));

    /// <summary>Frames after a press before the screen it opens is taken as shown (the egg window takes 3.4 s to come in).</summary>
    private const int Settle = 220;

    /// <summary>When an input is given after its screen is shown, and how long the session goes on after it (1: it ends at once).</summary>
    private static readonly (int Before, int After)[] Moments = [(0, 150), (7, 1), (40, 400)];

    /// <summary>The screens the controls do not open: where a session starts, what play and the host bring up.</summary>
    public static TheoryData<string> Screens => new(ScreenTable.Keys.Order());

    private static readonly Dictionary<string, Screen> ScreenTable = new()
    {
        ["menu"] = new(SceneNames.Main, Returning(140), false, [new Wait(150)]),
        // A first-time player's own window opens on "How to play".
        ["menu for a first-time player"] = new(SceneNames.Main, new InMemorySettingsStore(), true, [new Wait(150)]),
        // Left alone, a player's own menu plays a demo run in a world of its own; any input ends it.
        ["menu left alone"] = new(SceneNames.Main, Returning(140), false, [new Wait(150), new WaitFor("the demo", s => s.Demo is not null, 60 * 40), new Wait(150)], Demo: true),
        ["run"] = new(SceneNames.Game, Returning(140), false, [new Wait(96)]),
        ["pause panel"] = new(SceneNames.Game, Returning(140), false, [new Wait(96), new KeyDown(Key.Left), new Wait(18), new KeyDown(Key.Escape), new Wait(30)]),
        // Enough coins for an egg and a free cloud waiting: the results offer both.
        ["results"] = new(SceneNames.Game, CloudAndEgg(), false, [new Wait(96), new KeyDown(Key.Left), new WaitFor("the results", s => Shown(s).Any(c => c.Name == "Restart"), 60 * 30), new Wait(10)]),
        // A window keeps its replays and offers them: "Watch replay" on the results, "Best run" on the menu after.
        ["results in a window"] = new(SceneNames.Game, Returning(140), false,
            [new Wait(96), new KeyDown(Key.Left), new WaitFor("the run's replay offered", s => Shown(s).Any(c => c.Name == ReplayControls.WatchControl), 60 * 30), new Wait(10)], KeepsReplays: true),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_control_key_and_window_event_of_a_screen_replays_to_the_same_state(string screen)
    {
        var at = ScreenTable[screen];
        var cases = new List<Act[]>();
        var shown = Probe(at, at.LeadIn);
        foreach (var input in Inputs(shown, withKeys: true))
        {
            foreach (var (before, after) in Moments) cases.Add([.. at.LeadIn, new Wait(before), input, new Wait(after)]);
            if (input is not Press press) continue;
            // One level down: what the press brought up, each pressed once it is shown.
            Act[] opened = [.. at.LeadIn, press, new Wait(Settle)];
            var next = Probe(at, opened);
            foreach (var deeper in Inputs(next.Except(shown).ToList(), withKeys: false))
            {
                cases.Add([.. opened, deeper, new Wait(150)]);
                cases.Add([.. opened, deeper, new Wait(1)]);
            }
        }

        Assert.NotEmpty(shown);
        var failed = new ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, acts =>
        {
            var why = RecordAndReplay(at, acts);
            if (why is not null) failed.Add($"{Describe(acts[at.LeadIn.Length..])}: {why}");
        });
        Assert.True(failed.IsEmpty, $"{failed.Count} of {cases.Count} cases on the {screen} replay differently:\n  " + string.Join("\n  ", failed.Order()));
    }

    /// <summary>A screen to start from: the first scene, the stored progress, whether "How to play" is offered, and how it is reached.</summary>
    private sealed record Screen(string Scene, InMemorySettingsStore Store, bool OfferHowToPlay, Act[] LeadIn, bool KeepsReplays = false, bool Demo = false);

    private abstract record Act;

    private sealed record Wait(int Frames) : Act;

    private sealed record WaitFor(string What, Func<Session, bool> Holds, int Max) : Act;

    /// <summary>A click at the centre of the <paramref name="Ordinal"/>th shown control named <paramref name="Control"/>.</summary>
    private sealed record Press(string Control, int Ordinal) : Act;

    private sealed record KeyDown(Key Key) : Act;

    /// <summary>P or a pad's Start, which the window hands the host.</summary>
    private sealed record AskPause : Act;

    private sealed record LoseFocus : Act;

    /// <summary>The window minimised for a frame.</summary>
    private sealed record Minimise : Act;

    /// <summary>F11 or F3: the window changes itself and the settings follow, outside every world.</summary>
    private sealed record WindowKey(string Key, Action<PlayerSettings> Change) : Act;

    private static IEnumerable<Act> Inputs(IReadOnlyList<(string Name, int Ordinal, string World)> shown, bool withKeys)
    {
        foreach (var (name, ordinal, _) in shown) yield return new Press(name, ordinal);
        if (!withKeys) yield break;
        foreach (var key in Enum.GetValues<Key>()) yield return new KeyDown(key);
        yield return new AskPause();
        yield return new LoseFocus();
        yield return new Minimise();
        yield return new WindowKey("F11", p => p.Fullscreen = !p.Fullscreen);
        yield return new WindowKey("F3", p => p.ShowCounters = !p.ShowCounters);
    }

    private static string Describe(IEnumerable<Act> acts) => string.Join(", ", acts.Select(a => a switch
    {
        Wait w => $"wait {w.Frames}",
        Press p => p.Ordinal == 0 ? $"click {p.Control}" : $"click {p.Control}#{p.Ordinal}",
        KeyDown k => $"key {k.Key}",
        AskPause => "pause asked",
        LoseFocus => "focus lost",
        Minimise => "minimised",
        WindowKey k => k.Key,
        WaitFor f => $"until {f.What}",
        _ => a.ToString(),
    }));

    /// <summary>
    /// The controls a player can press now: live, topmost at their centre, in the world that takes the input (named
    /// with it, so the menu's "Settings" is not the pause panel's).
    /// </summary>
    private static List<(string Name, int Ordinal, string World)> Shown(Session s)
    {
        var rt = s.Pause.InputTarget(s.ShownWorld);
        var world = rt.ActiveSceneName;
        var found = new List<(string, int, string)>();
        var buttons = rt.Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!UiSystem.CanPress(b) || b.GameObject.GetComponent<RectTransform>() is not { } rect) continue;
            if (!ReferenceEquals(rt.Ui.HitTest(rect.CanvasRect.Centre), b.GameObject)) continue;
            found.Add((b.GameObject.Name, found.Count(f => f.Item1 == b.GameObject.Name), world));
        }

        return found;
    }

    /// <summary>Plays <paramref name="acts"/> and reads the controls shown at the end.</summary>
    private static List<(string Name, int Ordinal, string World)> Probe(Screen at, Act[] acts)
    {
        var (session, _) = Play(at, acts, record: at.KeepsReplays);
        return Shown(session);
    }

    /// <summary>Records a session of <paramref name="acts"/>, replays its file headless, and says how the two ended differently (null: they did not).</summary>
    private static string? RecordAndReplay(Screen at, Act[] acts)
    {
        try
        {
            var (session, hands) = Play(at, acts, record: true);
            if (hands.Trouble is { } trouble) return trouble;
            var expected = State(session);
            using var file = new MemoryStream();
            ReplayFile.Write(file, session.Recorder!.Whole(endsWithQuit: true));
            var player = ReplayPlayer.Open(ReplayFile.Read(file.ToArray()), Content.Value, new MemoryLog());
            player.Session.Start();
            player.PlayToEnd();
            var differ = Differences(expected, State(player.Session));
            return differ.Count == 0 ? null : $"{differ.Count} fields differ ({string.Join(", ", differ.Take(4))})";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }

    private static (Session Session, Hands Hands) Play(Screen at, Act[] acts, bool record)
    {
        var log = new MemoryLog();
        var store = new InMemorySettingsStore();
        foreach (var (key, value) in at.Store.Snapshot()) store.SetInt(key, value);
        var options = new HostOptions { Headless = true, Seed = 5, Scene = at.Scene, Clock = new DateTime(2026, 3, 1, 12, 0, 0), Frames = int.MaxValue };
        var session = new Session(options, log, store, Content.Value, new HouseAds(log), settings: new PlayerSettings { OfferHowToPlay = at.OfferHowToPlay });
        // As in a player's own window: losing the focus pauses a run.
        session.Pause.OnFocusLoss = true;
        session.DemoAllowed = at.Demo;
        if (record) session.StartRecording();
        var folder = at.KeepsReplays ? Directory.CreateTempSubdirectory("skyhop-every-control-").FullName : null;
        try
        {
            if (folder is not null) ReplayShelf.Offer(session, new KeptReplays(session.Recorder!, folder, null, log), new NoticeBoard());
            var hands = new Hands(session, acts);
            new FrameLoop(session, null, hands).Run();
            return (session, hands);
        }
        finally
        {
            if (folder is not null) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The state a replay must end in: the dump, the host's pause, and the player's settings as the world reads them.</summary>
    private static JsonObject State(Session s)
    {
        var dump = StateDump.Capture(s.Host.Runtime);
        dump["paused"] = s.Pause.Paused;
        var p = s.Settings;
        dump["settings"] = new JsonObject
        {
            ["music"] = p.MusicVolume,
            ["effects"] = p.EffectsVolume,
            ["mute"] = p.Mute,
            ["fullscreen"] = p.Fullscreen,
            ["reducedMotion"] = p.ReducedMotion,
            ["counters"] = p.ShowCounters,
            ["howToPlaySeen"] = p.HowToPlaySeen,
        };
        return dump;
    }

    /// <summary>The paths of the leaves that differ between two dumps.</summary>
    private static List<string> Differences(JsonNode? a, JsonNode? b, string path = "")
    {
        var found = new List<string>();
        switch (a, b)
        {
            case (JsonObject x, JsonObject y):
                foreach (var key in x.Select(p => p.Key).Union(y.Select(p => p.Key)))
                    found.AddRange(Differences(x[key], y[key], path + "." + key));
                break;
            case (JsonArray x, JsonArray y):
                for (var i = 0; i < Math.Max(x.Count, y.Count); i++)
                    found.AddRange(Differences(i < x.Count ? x[i] : null, i < y.Count ? y[i] : null, $"{path}[{i}]"));
                break;
            default:
                if (a?.ToJsonString() != b?.ToJsonString()) found.Add(path.Length == 0 ? "(all)" : path[1..]);
                break;
        }

        return found;
    }

    private static InMemorySettingsStore Returning(int coins)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        store.SetInt(StoredKeys.Coin, coins);
        return store;
    }

    private static InMemorySettingsStore CloudAndEgg()
    {
        var store = Returning(500);
        store.SetInt(StoredKeys.IsFirstOpen, 1);
        store.SetInt(StoredKeys.PinataTickets, 1);
        store.SetInt(StoredKeys.CloudComplite, 1);
        store.SetInt(StoredKeys.CountOpenCloud, 2);
        return store;
    }

    /// <summary>The player's hands and the window's events, frame by frame, as the window hands them to the loop.</summary>
    private sealed class Hands(Session session, Act[] acts) : IFrameOutput
    {
        private int _next;
        private int _waited;
        private bool _focusLost;
        private bool _minimised;
        private bool _pauseAsked;

        /// <summary>Why the session could not be played as written (a control that was not there), or null.</summary>
        public string? Trouble { get; private set; }

        public bool Windowed => false;

        public bool ShouldClose => _next >= acts.Length || Trouble is not null;

        public bool Paused => _minimised;

        public bool Focused => !_focusLost;

        public bool TakePauseRequest()
        {
            var asked = _pauseAsked;
            _pauseAsked = false;
            return asked;
        }

        public void PollInput(Runtime runtime)
        {
            _focusLost = _minimised = false;
            while (_next < acts.Length)
            {
                switch (acts[_next])
                {
                    case Wait w:
                        if (_waited++ < w.Frames) return;
                        _waited = 0;
                        _next++;
                        continue;
                    case WaitFor f:
                        if (f.Holds(session)) break;
                        if (_waited++ >= f.Max) Trouble = $"never {f.What}";
                        return;
                    case Press p:
                        Click(runtime, p);
                        break;
                    case KeyDown k:
                        runtime.Input.PressKey(k.Key);
                        break;
                    case AskPause:
                        _pauseAsked = true;
                        break;
                    case LoseFocus:
                        _focusLost = true;
                        break;
                    case Minimise:
                        _minimised = true;
                        break;
                    case WindowKey k:
                        k.Change(session.Settings);
                        break;
                }

                // An input takes its frame; waiting for something goes on in the same one.
                var input = acts[_next] is not WaitFor;
                _waited = 0;
                _next++;
                if (input) return;
            }
        }

        private void Click(Runtime runtime, Press p)
        {
            var seen = 0;
            var buttons = runtime.Buttons;
            for (var i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (b.GameObject.Name != p.Control || !UiSystem.CanPress(b) || b.GameObject.GetComponent<RectTransform>() is not { } rect) continue;
                if (!ReferenceEquals(runtime.Ui.HitTest(rect.CanvasRect.Centre), b.GameObject) || seen++ < p.Ordinal) continue;
                runtime.Input.QueueClick(rect.CanvasRect.Centre);
                return;
            }

            Trouble = $"{p.Control} is not shown";
        }

        public void Present(Runtime runtime, double updateMs, Runtime? panel, ReplayBar? bar)
        {
        }

        public bool Screenshot(string path) => false;

        public void Report(int frames)
        {
        }
    }
}
