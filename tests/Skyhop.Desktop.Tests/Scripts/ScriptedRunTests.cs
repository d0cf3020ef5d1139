using System.Globalization;
using System.Text.Json.Nodes;
using Skyhop.Desktop.Hosting;
using Skyhop.Game;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Scripts;

public sealed class ScriptedRunTests : IDisposable
{
    private const int Hops = 40;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyhop-script-" + Guid.NewGuid().ToString("N"));

    public ScriptedRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_script_of_forty_hops_ends_with_the_score_and_packs_the_rules_predict()
    {
        var (seed, lines) = LearnASurvivingRun();
        var script = Path.Combine(_dir, "forty-hops.txt");
        var dumpPath = Path.Combine(_dir, "state.json");
        File.WriteAllLines(script, lines);

        var exit = Program.Main(["--headless", "--scene", "Game", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--script", script, "--dump", dumpPath]);

        Assert.Equal(0, exit);
        var dump = JsonNode.Parse(File.ReadAllText(dumpPath))!;
        var run = dump["run"]!;
        Assert.Equal(Hops, (int)run["score"]!);
        Assert.False((bool)run["isPause"]!);
        // From the fourth landing on each landing adds a pack and removes the oldest: packs 37 to 46 are left.
        var packs = run["packs"]!.AsArray().Select(p => (string)p!).ToList();
        Assert.Equal(Enumerable.Range(Hops - 3, 10).Select(n => LevelGenerator.PackPrefix + n.ToString(CultureInfo.InvariantCulture)), packs);
        // Mission 0 is open, so every landing counts toward it.
        Assert.Equal(Hops, (int)dump["globalData"]!["NumberPlatform"]!);
        Assert.Equal("Game", (string)dump["scene"]!);
    }

    /// <summary>
    /// A scripted run cannot look at the level, so play it in-process first: the same seed and the same frames give
    /// the same level, and the sides chosen while looking become the script.
    /// </summary>
    private static (ulong Seed, List<string> Lines) LearnASurvivingRun()
    {
        var content = GameContent.Create(new MemoryLog());
        for (ulong seed = 1; seed <= 30; seed++)
        {
            var session = new Session(new HostOptions { Headless = true, Seed = seed, Scene = "Game" }, new MemoryLog(), new InMemorySettingsStore(), content);
            session.Start();
            var lines = new List<string>();
            Play(session, lines, "wait 2");
            var pc = session.Host.Runtime.FindObjectOfType<PlayerController>()!;
            for (var hop = 0; hop < Hops && !SkyhopGame.GlobalDataOf(session.Host.Runtime).IsPause; hop++)
            {
                // Wait for a fading neighbour to come back, but only where standing still is safe.
                for (var w = 0; w < 20 && Math.Max(Safety(pc.Left), Safety(pc.Right)) < 1 && pc.Standing is null or { TypePlatform: PlatformManager.Plain }; w++)
                    Play(session, lines, "wait 0.1");
                var side = Safety(pc.Left) >= Safety(pc.Right) ? "Left" : "Right";
                Play(session, lines, "click " + side, "wait 0.2");
            }

            if (pc.NumberPlatform == Hops && !SkyhopGame.GlobalDataOf(session.Host.Runtime).IsPause) return (seed, lines);
        }

        throw new InvalidOperationException("no seed up to 30 survives forty hops");
    }

    private static int Safety(PlatformManager? p) => p?.TypePlatform switch
    {
        PlatformManager.Plain => 3,
        PlatformManager.Crumbling when !p.IsUsed => 2,
        PlatformManager.Flashing when p.TimeLeft > 0.5f => 1,
        _ => -1,
    };

    private static void Play(Session session, List<string> script, params string[] lines)
    {
        script.AddRange(lines);
        var runner = new ScriptRunner(session.Host, session.Clock, Script.Parse("learning", lines), "learning", TextWriter.Null, session.WriteDump, windowed: false);
        while (true)
        {
            runner.BeforeFrame();
            if (runner.IsDone) break;
            session.Host.Step(GameHost.HeadlessFrameTime);
            runner.AfterFrame();
        }
    }
}
