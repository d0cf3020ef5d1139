/*
 * Checks that pauses, the pause panel and settings changes survive a round trip through a
 * recording. Two tests go through the command line: a text script is played and recorded, the file
 * is replayed, and the state dumps of both runs are compared as JSON text. The third drives a
 * session frame by frame in memory, so it can ask for pauses and change settings between frames,
 * then replays the written bytes and compares dump and settings.
 */
using System.Text.Json.Nodes;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Replays;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Replays;

/// <summary>What the host does outside the game's input (the pause, its panel, the settings) is in the recording and replays where it happened.</summary>
public sealed class HostEventReplayTests : IDisposable
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));
    /// <summary>
    /// xUnit builds a new instance for each test, so the fixed file names below cannot collide
    /// between tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-hostevents-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Records <paramref name="script"/> from the command line, replays the file headless, and gives both dumps.</summary>
    private (JsonNode Recorded, JsonNode Replayed) RecordAndReplay(string script)
    {
        var path = Path.Combine(_dir, "play.txt");
        File.WriteAllText(path, script);
        var (replay, rec, rep) = (Path.Combine(_dir, "q.skyreplay"), Path.Combine(_dir, "rec.json"), Path.Combine(_dir, "rep.json"));
        // This run must come first, as it writes the replay the next one reads. The second run is
        // given no scene, seed or script, so those have to come from the recording.
        Assert.Equal(0, Program.Main(["--headless", "--scene", "Game", "--seed", "5", "--script", path, "--record", replay, "--dump", rec]));
        Assert.Equal(0, Program.Main(["--replay", replay, "--headless", "--dump", rep]));
        return (JsonNode.Parse(File.ReadAllText(rec))!, JsonNode.Parse(File.ReadAllText(rep))!);
    }

    [Fact]
    public void Quit_to_menu_from_the_pause_panel_is_recorded_and_the_replay_ends_on_the_menu_too()
    {
        var (recorded, replayed) = RecordAndReplay("clock 2026-03-01T12:00:00\nwait 1.6\nkey Left\nwait 0.3\nkey Escape\nwait 0.5\nclick QuitToMenu\nwait 2\n");
        // Checked on its own because two equal dumps would also pass if the click had missed and
        // both runs had stayed in the game.
        Assert.Equal(SceneNames.Main, (string)recorded["scene"]!);
        Assert.Equal(recorded.ToJsonString(), replayed.ToJsonString());
    }

    [Fact]
    public void A_session_that_ends_while_paused_replays_to_the_same_pause()
    {
        var (recorded, replayed) = RecordAndReplay("clock 2026-03-01T12:00:00\nwait 1.6\nkey Left\nwait 0.3\nkey Escape\nwait 0.5\n");
        Assert.True((bool)recorded["paused"]!);
        Assert.Equal(recorded.ToJsonString(), replayed.ToJsonString());
    }

    [Fact]
    public void A_pause_asked_again_and_again_with_settings_changed_while_the_run_stands_still_leaves_a_replay_that_plays()
    {
        var log = new MemoryLog();
        var session = new Session(new HostOptions { Headless = true, Scene = SceneNames.Game, Seed = 5 }, log, new InMemorySettingsStore(), Content.Value, new HouseAds(log));
        var recorder = session.StartRecording();
        session.Start();
        // Gives the pause its turn first and steps the world only if it allows it; false means no
        // frame was stepped.
        bool Frame()
        {
            if (!session.Pause.BeforeStep(session, GameHost.HeadlessFrameTime, true, false)) return false;
            session.Host.Step(session.BeforeStep(GameHost.HeadlessFrameTime));
            return true;
        }

        for (var i = 0; i < 120; i++) Frame();
        // Far more pauses, resumes and changes than one frame of a recording may carry, and not a frame stepped.
        for (var i = 0; i <= 300; i++)
        {
            session.Pause.Ask();
            Assert.False(Frame());
            // The last pass, i = 300, leaves the volume at 0.2 and reduced motion on, which the
            // replay must end with too.
            session.Settings.MusicVolume = i % 2 == 0 ? 0.2f : 0.9f;
            session.Settings.ReducedMotion = i % 3 == 0;
        }

        Assert.True(session.Pause.Paused);
        var expected = session.Dump().ToJsonString();
        using var file = new MemoryStream();
        ReplayFile.Write(file, recorder.Whole(endsWithQuit: false));
        var player = ReplayPlayer.Open(ReplayFile.Read(file.ToArray()), Content.Value, log);
        player.Session.Start();
        player.PlayToEnd();
        Assert.Equal(expected, player.Session.Dump().ToJsonString());
        Assert.Equal(SettingsValues.Of(session.Settings), SettingsValues.Of(player.Session.Settings));
    }
}
