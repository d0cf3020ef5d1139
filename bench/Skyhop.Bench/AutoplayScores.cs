using System.Diagnostics;
using Skyhop.Game;
using Skyhop.Game.Autoplay;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// The built-in player's first run on each of ten seeds, from a new player's store: the score of each and their mean.
/// <c>dotnet run -c Release --project bench/Skyhop.Bench -- --autoplay-scores</c>
/// </summary>
internal static class AutoplayScores
{
    /// <summary>An hour of play: a run still going then is stopped there.</summary>
    public const int MaxFrames = 216_000;

    public static readonly ulong[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    public static int Run(string[] args)
    {
        var seeds = args.Length > 0 ? args.Select(ulong.Parse).ToArray() : Seeds;
        var content = GameContent.Create(new MemoryLog());
        var scores = new List<int>();
        var watch = Stopwatch.StartNew();
        foreach (var seed in seeds)
        {
            var (score, frames) = FirstRun(content, seed, 0);
            scores.Add(score);
            Console.WriteLine($"seed {seed,3}: score {score,6} in {frames,7} frames{(frames >= MaxFrames ? " (still climbing)" : ", run over")}");
        }

        Console.WriteLine($"mean {scores.Average():0.0}, min {scores.Min()}, max {scores.Max()} ({watch.Elapsed.TotalSeconds:0.0} s)");
        return 0;
    }

    /// <summary>Plays the first run of a new game with <paramref name="seed"/> to its end (or an hour of play).</summary>
    public static (int Score, int Frames) FirstRun(GameContent content, ulong seed, int character)
    {
        var host = new GameHost(new RuntimeServices { Seed = seed });
        SkyhopGame.Register(host, content);
        SkyhopGame.GlobalDataOf(host.Runtime).NumberLevel = character;
        host.Start(SceneNames.Game);
        var player = new AutoPlayer(host.Runtime);
        var frames = 0;
        while (player.Scores.Count == 0 && frames < MaxFrames)
        {
            player.BeforeFrame();
            host.Step(GameHost.HeadlessFrameTime);
            frames++;
        }

        // A run still going at the end counts with the score it has reached.
        var score = player.Scores.Count > 0 ? player.Scores[0] : host.Runtime.FindObjectOfType<Skyhop.Game.Run.PlayerController>()!.NumberPlatform;
        return (score, frames);
    }
}
