using Skyhop.Tests;
using System.Text;
using System.Text.Json;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Replays;
using Skyhop.Desktop.Tests.EndToEnd;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Replays;

/// <summary>A recorded session played again in a world of its own ends in the same state; a file that cannot be played is refused.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the static field is what lets them
    /// share one content, built on first use.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>How the recorded session's frames come: steady, uneven as a window's, or uneven with the clock thrown about.</summary>
    public enum Frames
    {
        Steady,
        Uneven,
        UnevenWithClockJumps,
    }

    [Theory]
    [InlineData(Frames.Steady, SceneNames.Game)]
    [InlineData(Frames.Uneven, SceneNames.Main)]
    [InlineData(Frames.UnevenWithClockJumps, SceneNames.Game)]
    public void A_recorded_session_replayed_headless_ends_in_the_same_state(Frames frames, string scene)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.Coin, 140);
        store.SetInt(StoredKeys.BestRecord, 30);
        var options = new HostOptions { Seed = 11, Scene = scene, Autoplay = true, Headless = true };
        var session = new Session(options, new MemoryLog(), store, Content.Value, new Game.Services.HouseAds(new MemoryLog()));
        // The autoplayer ends a run at this score, which lets 4000 frames hold the two or more
        // runs asserted below.
        session.Autoplayer!.GiveUpAt = 25;
        var recorder = session.StartRecording();
        session.Start();
        var hand = new Random(5);
        for (var i = 0; i < 4000; i++)
        {
            // True at frames 350, 1050 and so on up to 3850, six jumps in all. Each moves the
            // clock 1 to 29 hours forward or back, as the upper bound of Next is exclusive.
            if (frames == Frames.UnevenWithClockJumps && i % 700 == 350)
            {
                if (hand.Next(2) == 0) session.Clock.Advance(TimeSpan.FromHours(hand.Next(1, 30)));
                else session.Clock.Set(session.Clock.Now.AddHours(-hand.Next(1, 30)));
            }

            // A window hands out the time its frames took, up to 0.1 s.
            var dt = frames == Frames.Steady ? 1f / 60f : (float)(0.004 + hand.NextDouble() * 0.05);
            // An uneven dt lies between 4 and 54 ms. The host steps by what BeforeStep returns,
            // not by dt itself.
            session.Host.Step(session.BeforeStep(dt));
        }

        // The quit comes before the dump and is declared to Whole below, so the replay can end the
        // same way before its own state is compared.
        session.Host.Quit();
        var expected = Dump(session);
        Assert.True(recorder.Runs.Count >= 2, $"{recorder.Runs.Count} runs recorded");

        // Through the file, as a player's replay goes.
        var path = Path.Combine(_dir, "session.skyreplay");
        ReplayFile.Save(path, recorder.Whole(endsWithQuit: true));
        var player = ReplayPlayer.Open(ReplayFile.Load(path), Content.Value, new MemoryLog());
        player.Session.Start();
        player.PlayToEnd();

        Assert.Equal(expected, Dump(player.Session));
        // The replay's world had a store of its own: the player's is as the session left it.
        Assert.Equal(store.Snapshot(), session.Host.Runtime.Store.Snapshot());
    }

    [Fact]
    public void A_runs_replay_ends_in_the_state_it_was_taken_in()
    {
        var options = new HostOptions { Seed = 4, Scene = SceneNames.Game, Autoplay = true, Headless = true, Clock = new DateTime(2026, 3, 1, 23, 59, 0) };
        var session = new Session(options, new MemoryLog(), new InMemorySettingsStore(), Content.Value);
        session.Autoplayer!.GiveUpAt = 12;
        var recorder = session.StartRecording();
        string? atRecorded = null;
        Replay? taken = null;
        // The state is dumped inside the handler, at the moment the run is recorded, because that
        // is where its replay must stop. A later dump could already hold the next frames. The
        // guard keeps the first run only.
        recorder.RunRecorded += run =>
        {
            if (taken is not null) return;
            taken = recorder.Of(run);
            atRecorded = Dump(session);
        };
        session.Start();
        for (var i = 0; i < 3000 && taken is null; i++) session.Host.Step(session.BeforeStep(1f / 60f));

        Assert.NotNull(taken);
        Assert.Equal(12, taken!.Runs[0].Score);
        Assert.True(taken.WatchFrom > 0);
        var player = ReplayPlayer.Open(taken, Content.Value, new MemoryLog());
        player.Session.Start();
        player.PlayToEnd();
        Assert.Equal(atRecorded, Dump(player.Session));
    }

    /// <summary>
    /// Each row holds a name, a function from the good file to the bad one, and a piece of the
    /// expected message. The file is laid out as an 8-byte mark, a 2-byte version, a 4-byte body
    /// length, the body and a 32-byte SHA-256, so 10 bytes stop just before the length and cutting
    /// 40 takes the digest and 8 bytes of the body. The sealed rows ignore their input, since a
    /// frame edited in place would no longer match the digest.
    /// </summary>
    public static IEnumerable<object[]> Damage() =>
    [
        ["empty", (Func<byte[], byte[]>)(_ => []), "not a Skyhop replay"],
        ["another file", (Func<byte[], byte[]>)(_ => Encoding.UTF8.GetBytes("{\"scene\": \"Game\"}")), "not a Skyhop replay"],
        ["the header only", (Func<byte[], byte[]>)(b => b[..10]), "cut short"],
        ["cut in the frames", (Func<byte[], byte[]>)(b => b[..(b.Length - 40)]), "cut short"],
        ["cut in the digest", (Func<byte[], byte[]>)(b => b[..(b.Length - 1)]), "cut short"],
        ["a byte changed", (Func<byte[], byte[]>)(b => Flip(b, b.Length / 2)), "damaged"],
        ["bytes after its end", (Func<byte[], byte[]>)(b => [.. b, 0, 0]), "damaged"],
        ["a newer format", (Func<byte[], byte[]>)(b => WithVersion(b, ReplayFile.Version + 1)), "newer version"],
        ["format 0", (Func<byte[], byte[]>)(b => WithVersion(b, 0)), "damaged"],
        ["an impossible length", (Func<byte[], byte[]>)(b => WithLength(b, -5)), "damaged"],
        ["sealed, but a frame time of no number", (Func<byte[], byte[]>)(_ => Sealed(w => w.Write(float.NaN))), "damaged (a frame time"],
        ["sealed, but a key that does not exist", (Func<byte[], byte[]>)(_ => Sealed(w => w.Write7BitEncodedInt(1 << 20), flags: 2)), "damaged (a key mask"],
    ];

    public static TheoryData<string> DamageNames() => CaseRows.Names(Damage());

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_replay_file_that_cannot_be_played_is_refused_with_the_reason(string what)
    {
        var c = CaseRows.Row(Damage(), what);
        var (damage, reason) = ((Func<byte[], byte[]>)c[1]!, (string)c[2]!);
        var bad = damage(GoodFile());
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(bad));
        Assert.Contains(reason, e.Message);
        Assert.False(string.IsNullOrWhiteSpace(what));
    }

    [Fact]
    public void On_the_command_line_a_damaged_replay_exits_with_code_2_and_says_why()
    {
        var path = Path.Combine(_dir, "cut.skyreplay");
        // Thirty bytes hold the 14-byte header and 16 bytes of a longer body, so the stated length
        // cannot be met.
        File.WriteAllBytes(path, GoodFile()[..30]);
        var run = GameProcess.Run("--headless", "--replay", path);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("cut short", run.Errors);
        // The player gets the reason alone, without an exception's name or trace.
        Assert.DoesNotContain("Exception", run.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_replay_of_an_older_format_still_plays_with_the_default_settings_and_format_1_offers_no_replay_controls(int version)
    {
        var current = ReplayFile.Read(GoodFile());
        Assert.NotNull(current.Start.Settings);
        if (version == 5)
        {
            // Format 5 had no accessibility switches: they are off, the rest as kept.
            var old = ReplayFile.Read(AsFormat(GoodFile(), 5));
            Assert.Equal(current.Start.Settings, old.Start.Settings);
            Assert.Equal(current.Runs.Select(r => (r.StartFrame, r.EndFrame, r.Score)), old.Runs.Select(r => (r.StartFrame, r.EndFrame, r.Score)));
            return;
        }

        if (version == 4)
        {
            // Format 4 kept the settings whole; it had no daily climbs.
            var old = ReplayFile.Read(AsFormat(GoodFile(), 4));
            Assert.Equal(current.Start.Settings, old.Start.Settings);
            Assert.Equal(current.Runs.Select(r => (r.StartFrame, r.EndFrame, r.Score)), old.Runs.Select(r => (r.StartFrame, r.EndFrame, r.Score)));
            Assert.All(old.Runs, r => Assert.Null(r.Daily));
            Assert.False(old.Start.Daily);
            return;
        }

        var player = ReplayPlayer.Open(ReplayFile.Read(AsFormat(GoodFile(), version)), Content.Value, new MemoryLog());
        Assert.Equal(current.Start.Store, player.Replay.Start.Store);
        // Format 3 kept the settings but neither the game speed nor the bindings: those are the defaults.
        if (version < 3) Assert.Null(player.Replay.Start.Settings);
        else Assert.Equal(SettingsValues.Of(new PlayerSettings()), player.Replay.Start.Settings);
        Assert.Equal(version == 1 ? default : current.Start.Offered, player.Replay.Start.Offered);
        Assert.Equal(SettingsValues.Of(new PlayerSettings()), SettingsValues.Of(player.Session.Settings));
        player.Session.Start();
        player.PlayToEnd();
        Assert.Equal(200, player.Played);
        Assert.Null(Skyhop.Game.Services.IReplays.Of(player.Session.Host.Runtime));
    }

    /// <summary>
    /// The same replay as an older format wrote it: format 5 had no accessibility switches' byte after the bindings,
    /// format 4 no daily climbs (no flag after the clock, no date
    /// after each run's score), format 3 no speed, text size or bindings after the settings' three bytes either,
    /// format 2 no settings after the replay controls' byte, format 1 not that byte either.
    /// </summary>
    private static byte[] AsFormat(byte[] file, int version)
    {
        var replay = ReplayFile.Read(file);
        var body = file[14..^32].ToList();
        var sceneLength = body[8];
        var offered = 8 + 1 + sceneLength + 4 + 1 + 1;
        var grown = 2 + KeyNames.Actions.Length * KeyBindings.Slots;
        // The accessibility switches' byte, after the bindings.
        body.RemoveAt(offered + 1 + 3 + grown + 1);
        if (version == 5) return Framed(body.ToArray(), version);
        // Each run is four numbers now, the date last; the runs end where the frame count begins.
        var runsEnd = body.Count - replay.Frames.Length - 8;
        for (var i = replay.Runs.Count - 1; i >= 0; i--) body.RemoveRange(runsEnd - (replay.Runs.Count - i) * 16 + 12, 4);
        // The daily flag, after the settings and the clock.
        body.RemoveAt(offered + 1 + 4 + grown + 8);
        if (version == 4) return Framed(body.ToArray(), version);
        // The settings: a byte that says they follow, their three bytes, the speed, the text size and a byte for each binding's slot.
        Assert.Equal(1, body[offered + 1]);
        Assert.Equal(100, body[offered + 5]);
        if (version == 3) body.RemoveRange(offered + 5, grown);
        else body.RemoveRange(offered + 1, 4 + grown);
        if (version == 1) body.RemoveAt(offered);
        return Framed(body.ToArray(), version);
    }

    private static byte[] Framed(byte[] bytes, int version)
    {
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m))
        {
            w.Write("SKYHOPRP"u8);
            w.Write((ushort)version);
            w.Write(bytes.Length);
            w.Write(bytes);
            w.Write(System.Security.Cryptography.SHA256.HashData(bytes));
        }

        return m.ToArray();
    }

    internal static List<float> FrameTimes(Replay replay)
    {
        using var r = new BinaryReader(new MemoryStream(replay.Frames));
        var frame = new ReplayFrame();
        var last = FrameCodec.FirstTime;
        var times = new List<float>();
        for (var i = 0; i < replay.FrameCount; i++)
        {
            // Each read takes the previous frame's time through last and updates it, so frames can
            // only be decoded in order from the first. The one frame object is reused, which is
            // why its time is copied out at once.
            FrameCodec.Read(r, frame, ref last);
            times.Add(frame.DeltaTime);
        }

        return times;
    }

    private static string Dump(Session s) => StateDump.Capture(s.Host.Runtime).ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>
    /// Seed and step are fixed, so each call records the same 200 autoplayed frames. No quit is
    /// recorded.
    /// </summary>
    private static byte[] GoodFile()
    {
        var session = new Session(new HostOptions { Seed = 2, Scene = SceneNames.Game, Autoplay = true, Headless = true }, new MemoryLog(), new InMemorySettingsStore(), Content.Value);
        var recorder = session.StartRecording();
        session.Start();
        for (var i = 0; i < 200; i++) session.Host.Step(session.BeforeStep(1f / 60f));
        using var m = new MemoryStream();
        ReplayFile.Write(m, recorder.Whole(endsWithQuit: false));
        return m.ToArray();
    }

    /// <summary>A file whose digest is right but whose one frame holds what no recording can.</summary>
    private static byte[] Sealed(Action<BinaryWriter> frameBody, byte flags = 1)
    {
        using var frame = new MemoryStream();
        using (var w = new BinaryWriter(frame, Encoding.UTF8, leaveOpen: true))
        {
            // The flags say what follows in the frame: the rows above pair 1 with a float time and
            // 2 with a 7-bit encoded key mask.
            w.Write(flags);
            frameBody(w);
        }

        var start = new ReplayStart(1, SceneNames.Game, null, false, new DateTime(2026, 1, 1), []);
        using var m = new MemoryStream();
        // Write computes the digest over the bad frame as it stands, so only a check of the
        // frame's values can refuse this file.
        ReplayFile.Write(m, new Replay(start, frame.ToArray(), 1, [], 0, false));
        return m.ToArray();
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // XOR with a non-zero value changes the byte whatever it held, so the damage cannot come
        // out as no change.
        c[at] ^= 0x5A;
        return c;
    }

    private static byte[] WithVersion(byte[] b, ushort version)
    {
        var c = (byte[])b.Clone();
        // The version follows the 8-byte mark. The ushort fills exactly two bytes, leaving the
        // length at offset 10 untouched.
        BitConverter.GetBytes(version).CopyTo(c, 8);
        return c;
    }

    private static byte[] WithLength(byte[] b, int length)
    {
        var c = (byte[])b.Clone();
        // Overwrites the four bytes of the body length; the body and its digest stay as they were.
        BitConverter.GetBytes(length).CopyTo(c, 10);
        return c;
    }
}
