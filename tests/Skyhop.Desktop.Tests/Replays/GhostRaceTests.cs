using System.Text.Json;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Replays;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Replays;

/// <summary>A daily climb races a ghost in a world of its own: it climbs as recorded, and the player's world never knows.</summary>
public sealed class GhostRaceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-ghost-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));
    private static readonly DateTime Morning = new(2026, 3, 1, 9, 0, 0);

    /// <summary>A daily climb of the built-in player, given up at <paramref name="score"/>: the replay of its first run.</summary>
    internal static Replay DailyRun(int score, ulong seed = 5, int speed = PlayerSettings.NormalSpeed)
    {
        var session = new Session(new HostOptions { Seed = seed, Scene = SceneNames.Game, Daily = true, Autoplay = true, Headless = true, Clock = Morning },
            new MemoryLog(), new InMemorySettingsStore(), Content.Value, settings: new PlayerSettings { GameSpeed = speed });
        session.Autoplayer!.GiveUpAt = score;
        var recorder = session.StartRecording();
        Replay? taken = null;
        recorder.RunRecorded += run => taken ??= recorder.Of(run);
        session.Start();
        for (var i = 0; i < 4000 && taken is null; i++) session.Host.Step(session.BeforeStep(1f / 60f));
        return taken ?? throw new InvalidOperationException("the run did not end");
    }

    private sealed record Race(List<string> Dumps, List<(int Score, bool Climbing, bool Ready, long Frames)> Ghost, bool Passed, string Store, long Draws);

    /// <summary>A daily climb of another seed, a few hours later, the built-in player giving up at 30, raced against <paramref name="ghost"/> or not.</summary>
    private static Race Play(Replay? ghost, bool ghostsOn = true, int speed = PlayerSettings.NormalSpeed)
    {
        var settings = new PlayerSettings { Ghosts = ghostsOn, GameSpeed = speed };
        var session = new Session(new HostOptions { Seed = 9, Scene = SceneNames.Game, Daily = true, Autoplay = true, Headless = true, Clock = Morning.AddHours(5) },
            new MemoryLog(), new InMemorySettingsStore(), Content.Value, settings: settings);
        session.Autoplayer!.GiveUpAt = 30;
        var ghosts = session.RaceGhosts(null);
        if (ghost is not null) ghosts.Race(ghost, ghost.Runs[0]);
        session.Start();
        var race = new Race([], [], false, "", 0);
        var passed = false;
        for (var i = 0; i < 2400; i++)
        {
            session.Host.Step(session.BeforeStep(1f / 60f));
            passed |= ghosts.PassedLeft > 0f;
            if (ghosts.Current is { } g) race.Ghost.Add((g.Score, g.Climbing, g.Ready, g.FramesPlayed));
            if (i % 30 == 0) race.Dumps.Add(StateDump.Capture(session.Host.Runtime).ToJsonString());
        }

        return race with { Passed = passed, Store = JsonSerializer.Serialize(session.Host.Runtime.Store.Snapshot()), Draws = session.Host.Runtime.Random.Draws };
    }

    [Fact]
    public void The_ghost_climbs_its_recorded_run_beside_the_player_and_is_passed_when_the_player_goes_higher()
    {
        var ghost = DailyRun(score: 12);
        var race = Play(ghost);

        Assert.Contains(race.Ghost, g => g is { Ready: true, Climbing: true, Score: > 0 and < 12 });
        Assert.Equal(12, race.Ghost[^1].Score);
        Assert.False(race.Ghost[^1].Climbing);
        Assert.True(race.Passed);
    }

    [Fact]
    public void Racing_a_ghost_leaves_the_players_world_its_draws_and_its_store_as_they_are_without_one()
    {
        var with = Play(DailyRun(score: 12));
        var without = Play(null);

        Assert.NotEmpty(with.Ghost);
        Assert.Empty(without.Ghost);
        Assert.Equal(without.Dumps, with.Dumps);
        Assert.Equal(without.Store, with.Store);
        Assert.Equal(without.Draws, with.Draws);
    }

    [Theory]
    [InlineData(60, 100)]
    [InlineData(100, 75)]
    public void A_ghost_climbs_at_the_speed_it_was_played_whatever_the_racers_speed(int ghostSpeed, int racerSpeed)
    {
        var race = Play(DailyRun(score: 12, speed: ghostSpeed), speed: racerSpeed);

        // Once it is at its run, one recorded frame a frame of the racer's: each stood for the same real time.
        var climbing = race.Ghost.Where(g => g is { Ready: true, Climbing: true }).ToList();
        Assert.True(climbing.Count > 120, $"the ghost climbed for {climbing.Count} frames");
        var played = climbing[^1].Frames - climbing[0].Frames;
        Assert.InRange(played, climbing.Count - 3, climbing.Count + 1);
    }

    [Fact]
    public void With_ghosts_turned_off_no_ghost_races()
    {
        var race = Play(DailyRun(score: 12), ghostsOn: false);
        Assert.Empty(race.Ghost);
    }

    /// <summary>A daily climb of 1 March by the built-in player, given up at <paramref name="score"/>, its replays kept in the test's folder.</summary>
    /// <remarks>Returns the ghost raced in the first run, if any.</remarks>
    private GhostRun? KeptDaily(int score, ulong seed, int frames = 1500)
    {
        var session = new Session(new HostOptions { Seed = seed, Scene = SceneNames.Game, Daily = true, Autoplay = true, Headless = true, Clock = Morning },
            new MemoryLog(), new InMemorySettingsStore(), Content.Value);
        session.Autoplayer!.GiveUpAt = score;
        var kept = new KeptReplays(session.StartRecording(), Path.Combine(_dir, KeptReplays.FolderName), null, new MemoryLog());
        var ghosts = session.RaceGhosts(kept);
        session.Start();
        GhostRun? raced = null;
        for (var i = 0; i < frames; i++)
        {
            session.Host.Step(session.BeforeStep(1f / 60f));
            raced ??= ghosts.Current;
        }

        return raced;
    }

    [Fact]
    public void The_best_attempt_of_each_date_is_kept_and_raced_by_the_next_climbs_of_that_date()
    {
        var old = Path.Combine(_dir, KeptReplays.FolderName, "daily-20260130.skyreplay");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.WriteAllBytes(old, [1]);
        var first = KeptDaily(score: 8, seed: 5);
        Assert.Null(first);
        var kept = Path.Combine(_dir, KeptReplays.FolderName, "daily-20260301.skyreplay");
        Assert.Equal(8, ReplayFile.Load(kept).Runs.Max(r => r.Score));
        // Thirty days and more before the date climbed: no longer kept.
        Assert.False(File.Exists(old));

        // A worse attempt leaves the best in place, and raced it.
        var second = KeptDaily(score: 3, seed: 6);
        Assert.Equal(8, ReplayFile.Load(kept).Runs.Max(r => r.Score));
        Assert.NotNull(second);
        Assert.Equal(8, second!.Run.Score);
    }

    /// <summary>
    /// The kept best of a date that cannot be played (damaged, or holding no run) is no ghost: the next climb of that
    /// date takes its place, however low. The oldest day the game keeps stays; the day before it goes.
    /// </summary>
    [Theory]
    [InlineData("damaged")]
    [InlineData("no run")]
    public void A_kept_best_that_cannot_be_played_gives_way_to_the_next_climb_of_its_date(string what)
    {
        var folder = Path.Combine(_dir, KeptReplays.FolderName);
        Directory.CreateDirectory(folder);
        var kept = Path.Combine(folder, "daily-20260301.skyreplay");
        if (what == "damaged") File.WriteAllBytes(kept, [1, 2, 3]);
        else ReplayFile.Save(kept, new Replay(new ReplayStart(5, SceneNames.Game, null, false, Morning, []), [], 0, [], 0, endsWithQuit: false));
        // 1 March's climb keeps thirty days: 31 January to 1 March.
        var oldestKept = Path.Combine(folder, "daily-20260131.skyreplay");
        var tooOld = Path.Combine(folder, "daily-20260130.skyreplay");
        File.WriteAllBytes(oldestKept, [1]);
        File.WriteAllBytes(tooOld, [1]);

        Assert.Null(KeptDaily(score: 3, seed: 6));

        Assert.Equal(3, ReplayFile.Load(kept).Runs.Max(r => r.Score));
        Assert.True(File.Exists(oldestKept));
        Assert.False(File.Exists(tooOld));
    }
}
