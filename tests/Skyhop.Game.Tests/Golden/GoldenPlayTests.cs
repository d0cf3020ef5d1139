/*
 * Replays scripted, seeded runs on a GameHarness and compares the text they produce with the file
 * kept for each under plays. The test takes a name from Plays, finds its script in PlayTable and
 * runs it; the script drives the harness with taps, hops and waits, and calls Recording.Checkpoint
 * where the state is to be dumped. Frames, taps, clock changes and labels all feed that text, so
 * adding, dropping or reordering one can make the kept file stop matching.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Flow;
using Skyhop.Game.Tests.Run;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Golden;

/// <summary>
/// Seeded plays of the whole game whose state dumps, taken at fixed moments, were recorded once and must stay
/// byte-identical: a change that is not meant to alter play must leave every one of them as it is.
/// </summary>
/// <remarks>Set SKYHOP_UPDATE_GOLDEN=1 to write the files anew after a change that is meant to alter play.</remarks>
public class GoldenPlayTests
{
    /// <summary>
    /// Indentation puts values on lines of their own, so a mismatch can be reported by line. It is
    /// part of the kept text too, so changing it invalidates the kept files.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>A play writes checkpoints into the recording; the recording is compared with the kept file.</summary>
    public sealed class Recording(GameHarness g)
    {
        private readonly StringBuilder _text = new();

        public GameHarness G { get; } = g;

        /// <summary>
        /// Writes a "# " heading, which the failure message later searches for, then the dump. The
        /// JSON writer may use the platform's line ending, so it is turned into a plain line feed
        /// to give the same text on any system.
        /// </summary>
        public void Checkpoint(string label)
        {
            _text.Append("# ").Append(label).Append('\n');
            _text.Append(StateDump.Capture(G.Rt).ToJsonString(Indented).Replace("\r\n", "\n", StringComparison.Ordinal)).Append('\n');
        }

        public override string ToString() => _text.ToString();
    }

    /// <summary>Hops onto the safer side, <paramref name="hops"/> times or until the run ends; health is topped up when <paramref name="feed"/>.</summary>
    private static void Climb(Recording r, int hops, bool feed = true, int checkpointEvery = 0)
    {
        var g = r.G;
        for (var i = 1; i <= hops && !TheGame.GlobalData.IsPause; i++)
        {
            // Waits while neither neighbour scores at least 1 and the platform underfoot can still
            // be waited on, for at most 300 frames (5 s at 1/60 s). When the wait gives out, the
            // hop goes to the safer side all the same.
            for (var wait = 0; wait < 300 && Math.Max(RunPlay.Safety(g.Player.Left), RunPlay.Safety(g.Player.Right)) < 1 && RunPlay.CanWaitOn(g.Player.Standing); wait++)
                g.Frames();
            // Refilled before each hop, so that health lost on the way does not add up over a long
            // climb.
            if (feed) g.Manager.health = 100f;
            g.Hop(RunPlay.ControlFor(RunPlay.SaferWorldSide(g.Player)));
            g.Frames();
            // The zero test comes first: it turns checkpoints off and keeps the remainder from
            // dividing by zero.
            if (checkpointEvery > 0 && i % checkpointEvery == 0) r.Checkpoint("hop " + i);
        }
    }

    /// <summary>
    /// Costs one frame, stepped inside Click, so an extra tap shifts whatever follows. A missing
    /// control stops the play at once; Click's answer is dropped, so a press that did not fire
    /// shows only in later dumps.
    /// </summary>
    private static void Tap(GameHarness g, string control)
    {
        if (g.Rt.Ui.FindControl(control) is null) throw new InvalidOperationException("no control " + control);
        g.Click(control);
    }

    /// <summary>
    /// Ends the run and sets up the results screen in one frame, as these plays were recorded. The results window
    /// now comes in over 0.93 s and holds clicks until then; the two plays that press at once lift that guard for
    /// their press, so they keep the frames they were recorded with.
    /// </summary>
    private static void OverAsRecorded(GameHarness g)
    {
        Uncovered(g);
        g.Manager.GameOver();
        g.Frames();
    }

    /// <summary>
    /// Hides the entrance guard, if it is up, before pressing. Waiting out its 0.93 s instead would
    /// add about 56 frames at 1/60 s and shift the later checkpoints.
    /// </summary>
    private static void OpenCloudAsRecorded(GameHarness g)
    {
        if (Shown(EntranceGuard(g))) EntranceGuard(g).SetActive(false);
        OpenCloud(g);
    }

    public static IEnumerable<object[]> Plays() => PlayTable.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Each key is also the name of the kept file, so a renamed play finds no file, writes a new
    /// one and fails that time. The values are functions, so a play runs only when its own test
    /// calls it.
    /// </summary>
    private static readonly Dictionary<string, Func<Recording>> PlayTable = new()
    {
        // Long climbs, one per character: every theme, every platform kind, obstacles after 50, the bat's view.
        ["climb-c0"] = () => ClimbAs(0, 1),
        ["climb-c1"] = () => ClimbAs(1, 2),
        ["climb-c3"] = () => ClimbAs(3, 3),
        ["climb-c5"] = () => ClimbAs(5, 4),
        ["climb-c6"] = () => ClimbAs(6, 5),
        ["climb-c7"] = () => ClimbAs(7, 6),
        ["climb-c8"] = () => ClimbAs(8, 7),
        ["climb-c9"] = () => ClimbAs(9, 8),
        ["climb-c10"] = () => ClimbAs(10, 9),
        ["climb-c11"] = () => ClimbAs(11, 10),
        ["climb-c12"] = () => ClimbAs(12, 11),
        ["climb-c13"] = () => ClimbAs(13, 12),
        ["climb-c14"] = () => ClimbAs(14, 13),
        ["climb-c15"] = () => ClimbAs(15, 14),
        ["health-runs-out"] = HealthRunsOut,
        ["mission-completed-and-bonus-level"] = MissionAndBonus,
        ["rewarded-video"] = RewardedVideo,
        ["cloud-then-egg"] = CloudThenEgg,
        ["free-pinata-waits"] = PinataWaits,
        ["menu-carousel-and-play"] = MenuAndPlay,
    };

    private static Recording ClimbAs(int character, ulong seed)
    {
        var store = GameHarness.ReturningPlayer();
        // Marks characters 1 to 15 as opened in the store before the game starts on it.
        for (var i = 1; i < 16; i++) store.SetInt(StoredKeys.OpenedPlayer(i), 1);
        var r = new Recording(new GameHarness(seed: seed, store: store, character: character));
        r.G.Seconds(1.6f);
        r.Checkpoint("ready");
        // Dumps after hops 40, 80, 120 and 160 as far as the run lasts: one that ends at hop 97
        // leaves only the first two, followed by "end".
        Climb(r, 160, checkpointEvery: 40);
        r.G.Seconds(2f);
        r.Checkpoint("end");
        return r;
    }

    private static Recording HealthRunsOut()
    {
        // Starts on an empty store, unlike the plays that use ReturningPlayer, because this one
        // goes through the first free cloud.
        var r = new Recording(new GameHarness(seed: 21));
        r.G.Seconds(1.6f);
        Climb(r, 4, feed: false);
        // After four unfed hops the player just stands until the run ends by itself; 60 * 20 is 20
        // s worth of 1/60 s frames.
        r.G.Host.StepUntil(() => TheGame.GlobalData.IsPause, 60 * 20);
        r.G.Seconds(1f);
        r.Checkpoint("results");
        Tap(r.G, "OpenFreePinata");
        r.G.Seconds(3f);
        for (var i = 0; i < 5; i++) Tap(r.G, "ClickToCloud");
        r.G.Seconds(6f);
        Tap(r.G, "ClickToCloud");
        Tap(r.G, "CloseCloud");
        r.G.Seconds(1f);
        r.Checkpoint("after the first cloud");
        Tap(r.G, "MainMenu");
        r.G.Seconds(2.5f);
        r.Checkpoint("menu");
        return r;
    }

    private static Recording MissionAndBonus()
    {
        var store = GameHarness.ReturningPlayer();
        // A jump count that already stands at 92 lets a climb of only twelve hops get to the
        // "mission done" checkpoint.
        store.SetInt(MissionCounter.Jumps.Key, 92);
        var r = new Recording(new GameHarness(seed: 31, store: store));
        r.G.Seconds(1.6f);
        Climb(r, 12);
        r.G.Seconds(1f);
        r.Checkpoint("mission done");
        r.G.Seconds(4f);
        r.Checkpoint("countdown");
        // Emptying the health lets the game end the run in its own frames, instead of the script
        // calling GameOver.
        r.G.Manager.health = 0f;
        r.G.Seconds(1.5f);
        r.Checkpoint("results with bonus");
        Tap(r.G, "OpenBonusLevel");
        r.G.Seconds(3f);
        r.Checkpoint("bonus level");
        Climb(r, 10);
        // The clock moves before the health is emptied, so the results screen is set up at the
        // later time.
        r.G.Clock.Set(r.G.Clock.Now.AddMinutes(6));
        r.G.Manager.health = 0f;
        r.G.Seconds(1.5f);
        r.Checkpoint("bonus over, next mission");
        return r;
    }

    private static Recording RewardedVideo()
    {
        var ads = new ScriptedAds { IsRewardedVideoAvailable = true };
        var r = new Recording(new GameHarness(seed: 41, store: GameHarness.ReturningPlayer(), ads: ads));
        for (var run = 0; run < 4; run++)
        {
            r.G.Seconds(1.6f);
            Climb(r, 3, feed: false);
            r.G.Manager.health = 0f;
            r.G.Seconds(1f);
            // The interstitial count goes into the label, so a change in how often those ads come
            // breaks the comparison even where the state dump is the same.
            r.Checkpoint("results " + run + ", interstitials " + ads.Interstitials);
            if (run == 1)
            {
                Tap(r.G, "ShowRewardedVideo");
                // The scripted ads hold the callbacks back until the play answers them, here with
                // true. The list is cleared afterwards so that none is answered twice.
                foreach (var video in ads.PendingVideos) video(true);
                ads.PendingVideos.Clear();
                r.G.Frames(2);
                r.Checkpoint("video watched");
            }

            Tap(r.G, "Restart");
            r.G.Seconds(1.5f);
        }

        return r;
    }

    private static Recording CloudThenEgg()
    {
        var store = WaitingForCloud(coins: 120);
        store.SetInt(StoredKeys.PinataTickets, 1);
        var r = new Recording(new GameHarness(seed: 51, store: store));
        OverAsRecorded(r.G);
        r.Checkpoint("results with a ticket");
        OpenCloudAsRecorded(r.G);
        // Each round takes eight frames, one in Tap and seven after it, so the five taps span 40
        // frames.
        for (var i = 0; i < 5; i++)
        {
            Tap(r.G, "ClickToCloud");
            r.G.Frames(7);
        }

        r.Checkpoint("cloud tapped");
        r.G.Seconds(3f);
        Tap(r.G, "OpenCharacter");
        r.G.Seconds(3.5f);
        // The first press buys the egg; the six after the next checkpoint open it.
        Tap(r.G, "SelectEgg2");
        r.G.Seconds(0.5f);
        r.Checkpoint("egg bought");
        for (var i = 0; i < 6; i++) Tap(r.G, "SelectEgg2");
        r.G.Seconds(1f);
        r.Checkpoint("egg open");
        Tap(r.G, "Play");
        r.G.Seconds(2f);
        Climb(r, 20);
        r.Checkpoint("playing the new character");
        return r;
    }

    private static Recording PinataWaits()
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        var r = new Recording(new GameHarness(seed: 61, store: store));
        // Set after the harness has started, close to midnight on the last day of a month: the
        // five hours added below lead from 21:58:30 on 31 January to 02:58:30 on 1 February.
        r.G.Clock.Set(new DateTime(2026, 1, 31, 21, 58, 30));
        for (var round = 0; round < 4; round++)
        {
            OverAsRecorded(r.G);
            r.Checkpoint("results " + round);
            // Skips ahead only when no free pinata can be opened now, so whether a "waited"
            // checkpoint appears in a round is itself part of the recording.
            if (r.G.Rt.Ui.FindControl("OpenFreePinata") is null || TheGame.GlobalData.PinataTickets < 1)
            {
                r.G.Clock.Set(r.G.Clock.Now.AddHours(5));
                r.G.Frames(2);
                r.Checkpoint("waited " + round);
            }

            OpenCloudAsRecorded(r.G);
            Tap(r.G, "ClickToCloud");
            r.G.Seconds(4f);
            Tap(r.G, "CloseCloud");
            r.G.Frames(2);
            r.Checkpoint("spent " + round);
            r.G.Clock.Set(r.G.Clock.Now.AddMinutes(3).AddSeconds(17));
            r.G.Frames(2);
            r.Checkpoint("counting " + round);
            Tap(r.G, "Restart");
            r.G.Seconds(1.5f);
        }

        return r;
    }

    private static Recording MenuAndPlay()
    {
        var store = GameHarness.ReturningPlayer();
        foreach (var i in new[] { 2, 5, 9, 14 }) store.SetInt(StoredKeys.OpenedPlayer(i), 1);
        var r = new Recording(new GameHarness(seed: 71, store: store, character: 0, scene: SceneNames.Main));
        r.G.Seconds(2f);
        r.Checkpoint("menu");
        // From card 0 the selection goes 1, 2, 1, 2, 3, 4, 5, and so rests on 5, one of the
        // characters opened above, when Play is tapped.
        foreach (var arrow in new[] { "Right", "Right", "Left", "Right", "Right", "Right", "Right" })
        {
            Tap(r.G, arrow);
            r.G.Seconds(0.4f);
        }

        r.Checkpoint("carousel moved");
        Tap(r.G, "Play");
        r.G.Seconds(2.5f);
        r.Checkpoint("run scene");
        Climb(r, 15);
        r.Checkpoint("climbed");
        return r;
    }

    /// <summary>
    /// The compiler fills in the path of this source file when the second argument is left out, so
    /// the kept files are read and written in the source tree, not in the build output.
    /// </summary>
    private static string GoldenPath(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "plays", name + ".txt");

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_seeded_play_gives_the_dumps_kept_for_it(string play)
    {
        var actual = PlayTable[play]().ToString();
        var path = GoldenPath(play);
        // A newly written file still fails the test, so a missing or refreshed recording cannot
        // pass without having been compared.
        if (Environment.GetEnvironmentVariable("SKYHOP_UPDATE_GOLDEN") == "1" || !File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, actual);
            Assert.Fail($"wrote {path}; run again to compare");
        }

        // A checkout may have given the kept file other line endings, while the played text has
        // line feeds only.
        var expected = File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal);
        if (expected == actual) return;
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        // Finds the first differing line. If one text is merely the start of the other, the loop
        // stops at the shorter one's end and the message shows "(end)" for it.
        var line = 0;
        while (line < e.Length && line < a.Length && e[line] == a[line]) line++;
        // Looks only at lines before the difference, so when a heading itself differs, the
        // checkpoint before it is named.
        var checkpoint = e.Take(line).LastOrDefault(l => l.StartsWith("# ", StringComparison.Ordinal)) ?? "(start)";
        Assert.Fail($"{play} differs from {path} at line {line + 1}, after {checkpoint}:\n  kept:   {(line < e.Length ? e[line] : "(end)")}\n  played: {(line < a.Length ? a[line] : "(end)")}");
    }
}
