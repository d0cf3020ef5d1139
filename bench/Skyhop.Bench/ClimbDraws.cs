using Skyhop.Desktop.Window;
using Skyhop.Game;
using Skyhop.Game.Autoplay;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// Draw calls and blended pixels of the frames of one long climb by the built-in player, drawn in a window: every
/// <c>EVERY</c>th frame is drawn (the counts depend on the picture, not the time), up to score <c>SCORE</c>.
/// <c>xvfb-run -a dotnet run -c Release --project bench/Skyhop.Bench -- --climb-draws [SCORE] [SEED] [EVERY]</c>
/// </summary>
internal static class ClimbDraws
{
    public static int Run(string[] args)
    {
        var target = args.Length > 0 ? int.Parse(args[0]) : 3000;
        var seed = args.Length > 1 ? ulong.Parse(args[1]) : 7UL;
        var every = args.Length > 2 ? int.Parse(args[2]) : 3;
        var content = GameContent.Create(new MemoryLog());
        using var window = DesktopWindow.Open(new WindowSettings { Fps = 100000, Mute = true }, new MemoryLog());
        window.LoadArt(content.Art);
        var host = new GameHost(new RuntimeServices { Seed = seed });
        SkyhopGame.Register(host, content);
        host.Start(SceneNames.Game);
        var player = new AutoPlayer(host.Runtime) { GiveUpAt = target };
        PlayerController? pc = null;
        long frames = 0, drawn = 0, calls = 0, blended = 0;
        int most = 0, mostAt = 0;
        long mostBlended = 0;
        var histogram = new int[32];
        while (player.Scores.Count == 0)
        {
            player.BeforeFrame();
            host.Step(GameHost.HeadlessFrameTime);
            frames++;
            pc ??= host.Runtime.FindObjectOfType<PlayerController>();
            if (frames % every != 0) continue;
            window.PollInput(host.Runtime);
            window.Render(host.Runtime);
            var c = window.LastFrame.DrawCalls;
            drawn++;
            calls += c;
            blended += window.LastBlendedPixels;
            mostBlended = Math.Max(mostBlended, window.LastBlendedPixels);
            histogram[Math.Min(c, histogram.Length - 1)]++;
            if (c > most)
            {
                most = c;
                mostAt = pc?.NumberPlatform ?? 0;
            }
        }

        Console.WriteLine($"climb to {player.Scores[0]} (seed {seed}): {frames} frames, {drawn} drawn; draw calls per frame mean {(double)calls / drawn:0.00}, max {most} (first at score {mostAt}); " +
            $"pixels blended per frame mean {(double)blended / drawn:0}, max {mostBlended}");
        Console.WriteLine("frames by draw calls: " + string.Join(", ", histogram.Select((n, i) => (n, i)).Where(x => x.n > 0).Select(x => $"{x.i}: {x.n}")));
        return 0;
    }
}
