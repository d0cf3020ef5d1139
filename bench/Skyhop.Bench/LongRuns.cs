using System.Diagnostics;
using Skyhop.Game;
using Skyhop.Game.Autoplay;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// Ten long runs by the built-in player, headless, each to score 1000 and then to its end: live objects, managed memory (after a full
/// collection) and the cost of a frame, by stretch of 100 scores, to show they stay flat as a run goes on.
/// <c>dotnet run -c Release --project bench/Skyhop.Bench -- --long-runs [SCORE]</c>
/// </summary>
internal static class LongRuns
{
    private const int Band = 100;

    public static int Run(string[] args)
    {
        var target = args.Length > 0 ? int.Parse(args[0]) : 1000;
        var content = GameContent.Create(new MemoryLog());
        var bands = target / Band;
        var cost = new double[bands];
        var objects = new int[bands];
        var bytes = new long[bands];
        Console.WriteLine($"ten runs to score {target}; per band of {Band} scores: mean us per frame, most live objects, managed KB at the band's end");
        for (var seed = 1UL; seed <= 10; seed++)
        {
            var host = new GameHost(new RuntimeServices { Seed = seed, Analytics = new CountingAnalytics() });
            SkyhopGame.Register(host, content);
            host.Start(SceneNames.Game);
            // Past the target it stops hopping and the run ends as health runs out.
            var player = new AutoPlayer(host.Runtime) { GiveUpAt = target };
            var watch = new Stopwatch();
            PlayerController? pc = null;
            var band = 0;
            long bandFrames = 0;
            var line = $"seed {seed,2}:";
            while (band < bands && player.Scores.Count == 0)
            {
                player.BeforeFrame();
                watch.Start();
                host.Step(GameHost.HeadlessFrameTime);
                watch.Stop();
                bandFrames++;
                pc ??= host.Runtime.FindObjectOfType<PlayerController>();
                objects[band] = Math.Max(objects[band], host.Runtime.Objects.Count);
                if (pc is null || pc.NumberPlatform < (band + 1) * Band) continue;
                var us = watch.Elapsed.TotalMicroseconds / bandFrames;
                cost[band] += us;
                bytes[band] += GC.GetTotalMemory(forceFullCollection: true);
                line += $" {us,5:0.0}";
                watch.Reset();
                bandFrames = 0;
                band++;
            }

            for (var i = 0; i < 60 * 60 && player.Scores.Count == 0; i++)
            {
                player.BeforeFrame();
                host.Step(GameHost.HeadlessFrameTime);
            }

            var score = player.Scores.Count > 0 ? player.Scores[0] : pc?.NumberPlatform ?? 0;
            Console.WriteLine($"{line}   (score {score}{(player.Scores.Count > 0 ? ", run over" : "")})");
            if (band < bands) return Fail($"seed {seed} ended at score {score}, before {target}");
        }

        Console.WriteLine();
        Console.WriteLine("band        us/frame  most objects  managed KB");
        for (var b = 0; b < bands; b++)
            Console.WriteLine($"{b * Band,4}-{(b + 1) * Band,-5}  {cost[b] / 10,8:0.0}  {objects[b],12}  {bytes[b] / 10 / 1024.0,10:0}");
        return 0;
    }

    private static int Fail(string why)
    {
        Console.WriteLine(why);
        return 1;
    }

    /// <summary>Analytics that keep nothing, so that memory shows the game alone.</summary>
    private sealed class CountingAnalytics : IAnalyticsService
    {
        public void LogScreen(string name)
        {
        }

        public void LogEvent(string category, string action, string label, long value)
        {
        }
    }
}
