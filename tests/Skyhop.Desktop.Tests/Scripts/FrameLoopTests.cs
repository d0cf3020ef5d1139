using System.Globalization;
using Skyhop.Desktop.Hosting;
using Skyhop.Game;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Scripts;

/// <summary>
/// The program's one frame loop, headless, plays a seeded script exactly as plain stepping does: the same dump,
/// byte for byte, mid-script and at the end.
/// </summary>
public sealed class FrameLoopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-loop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string, ulong, string?> Plays => new()
    {
        // The menu, its carousel once the cover has lifted (the arrows take clicks only then), and into a run.
        { "menu", "Main", 3, "wait 2\nclick Right\nwait 0.5\ndump {dir}/right.json\nclick Left\nwait 0.5\ndump {dir}/left.json\nclick Play\nwait 2\nclick Left\nwait 0.3\ndump {dir}/mid.json\nwait 1\n" },
        // Hops, keys, a game over and the results window.
        { "run", "Game", 7, "wait 2\nclick Left\nwait 0.3\nclick Right\nwait 0.3\nkey Right\nwait 0.3\nkey Left\nwait 0.3\nclock +5m\nwait 20\n" },
        // No script: the default number of headless frames.
        { "frames", "Game", 5, null },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_seeded_headless_play_dumps_the_same_bytes_as_plain_stepping(string name, string scene, ulong seed, string? script)
    {
        var loopDir = Directory.CreateDirectory(Path.Combine(_dir, "loop")).FullName;
        var plainDir = Directory.CreateDirectory(Path.Combine(_dir, "plain")).FullName;
        string[] common = ["--headless", "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--clock", "2026-01-05T14:57:00"];

        var loopScript = WriteScript(script, loopDir);
        string[] scriptArgs = loopScript is null ? [] : ["--script", loopScript];
        Assert.Equal(0, Program.Main([.. common, .. scriptArgs, "--dump", Path.Combine(loopDir, "end.json")]));

        var clock = HostOptions.ParseClock("2026-01-05T14:57:00", "test");
        PlainSteps(new HostOptions { Headless = true, Scene = scene, Seed = seed, Clock = clock, Script = WriteScript(script, plainDir) }, Path.Combine(plainDir, "end.json"));

        var dumps = Directory.GetFiles(plainDir, "*.json").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(dumps, Directory.GetFiles(loopDir, "*.json").Select(Path.GetFileName).Order().ToArray());
        Assert.Contains("end.json", dumps);
        foreach (var dump in dumps)
            Assert.True(File.ReadAllBytes(Path.Combine(plainDir, dump!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(loopDir, dump!))), $"{name}: {dump} differs");

        // The carousel did move: a script whose clicks the cover took would compare two plays of nothing.
        if (name == "menu")
        {
            Assert.Contains("\"NumberLevel\": 1,", File.ReadAllText(Path.Combine(loopDir, "right.json")), StringComparison.Ordinal);
            Assert.Contains("\"NumberLevel\": 0,", File.ReadAllText(Path.Combine(loopDir, "left.json")), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_headless_play_leaves_out_the_feedback_pictures_and_dumps_the_same_as_one_with_them()
    {
        var script = "wait 2\nclick Left\nwait 0.3\nclick Right\nwait 0.3\nkey Right\nwait 0.3\nkey Left\nwait 0.3\nkey Left\nwait 20\n";
        var clock = HostOptions.ParseClock("2026-01-05T14:57:00", "test");
        var dumps = new List<string>();
        foreach (var headless in new[] { true, false })
        {
            var dir = Directory.CreateDirectory(Path.Combine(_dir, headless ? "headless" : "window")).FullName;
            var options = new HostOptions { Headless = headless, Scene = SceneNames.Game, Seed = 7, Clock = clock, Script = WriteScript(script, dir) };
            var session = PlainSteps(options, Path.Combine(dir, "end.json"), stepsBeforeQuit: 200);
            Assert.Equal(!headless, session.Host.Runtime.FindObjectOfType<Skyhop.Game.Effects.RunEffects>() is not null);
            dumps.Add(File.ReadAllText(Path.Combine(dir, "end.json")));
        }

        Assert.Contains("GAME OVER", dumps[0], StringComparison.Ordinal);
        Assert.Equal(dumps[1], dumps[0]);
    }

    /// <summary>The script with its dumps going to <paramref name="dir"/>; null for none.</summary>
    private static string? WriteScript(string? script, string dir)
    {
        if (script is null) return null;
        var path = Path.Combine(dir, "play.txt");
        File.WriteAllText(path, script.Replace("{dir}", dir, StringComparison.Ordinal));
        return path;
    }

    /// <summary>The game stepped by hand, as the headless rules say: the script's lines, one fixed frame, and so on; then quit and dump.</summary>
    private static Session PlainSteps(HostOptions options, string dump, int stepsBeforeQuit = 0)
    {
        // The services a headless run of the program has: house adverts, no web, no disk.
        var log = new MemoryLog();
        var content = GameContent.Create(log);
        var session = new Session(options, log, new InMemorySettingsStore(), content, new HouseAds(log));
        session.Start();
        var host = session.Host;
        if (options.Script is { } path)
        {
            var runner = new ScriptRunner(host, session.Clock, Script.Load(path), path, TextWriter.Null, session.WriteDump, windowed: false);
            while (true)
            {
                runner.BeforeFrame();
                if (runner.IsDone) break;
                host.Step(GameHost.HeadlessFrameTime);
                runner.AfterFrame();
            }
        }
        else
        {
            for (var i = 0; i < FrameLoop.DefaultHeadlessFrames; i++) host.Step(GameHost.HeadlessFrameTime);
        }

        for (var i = 0; i < stepsBeforeQuit; i++) host.Step(GameHost.HeadlessFrameTime);
        host.Quit();
        session.WriteDump(dump);
        return session;
    }
}
