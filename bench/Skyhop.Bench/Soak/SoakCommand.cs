using System.Diagnostics;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Services;

namespace Skyhop.Bench.Soak;

/// <summary>
/// Eight (or more) worlds at once in this process, each played for 200,000 frames (an hour of play) by a hostile
/// hand; prints exceptions, live objects and managed memory over time, and frames per second.
/// <c>dotnet run -c Release --project bench/Skyhop.Bench -- --soak [WORLDS] [FRAMES]</c>
/// </summary>
internal static class SoakCommand
{
    private const int Chunk = 1000;

    public static int Run(string[] args)
    {
        var worlds = args.Length > 0 ? int.Parse(args[0]) : 8;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 200_000;
        var content = GameContent.Create(new MemoryLog());
        var soak = Enumerable.Range(1, worlds).Select(i => new SoakWorld(i, content)).ToArray();
        Console.WriteLine($"{worlds} worlds, {frames} frames each, one thread each");
        Console.WriteLine("  elapsed  frames/world  live objects (all, most in one)  managed MB  frames/s  exceptions");
        var watch = Stopwatch.StartNew();
        var threads = soak.Select(w => new Thread(() =>
        {
            for (var done = 0; done < frames; done += Chunk) w.Play(Math.Min(Chunk, frames - done));
        })
        { IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();

        var samples = new List<(double Seconds, long Frames, long Bytes)>();
        long lastFrames = 0;
        var lastTime = 0.0;
        while (threads.Any(t => t.IsAlive))
        {
            threads.FirstOrDefault(t => t.IsAlive)?.Join(TimeSpan.FromMilliseconds(300));
            samples.Add(Sample(soak, watch, ref lastFrames, ref lastTime));
        }

        var exceptions = soak.Sum(w => w.Exceptions);
        Console.WriteLine();
        foreach (var (w, i) in soak.Select((w, i) => (w, i)))
            Console.WriteLine($"world {i + 1}: {w.Frames} frames, {w.Runtime.Time.Time / 60:0} min of game time, {w.Runtime.Scenes.LoadCount} scene loads, {w.Runs} runs by the built-in player, best {w.BestScore}, {w.Exceptions} exceptions, {w.Warnings} warnings");
        foreach (var f in soak.SelectMany(w => w.Faults).Take(5)) Console.WriteLine("fault: " + f);

        // Bounded: memory late in the soak against memory a fifth of the way in, after full collections.
        var early = samples[Math.Min(samples.Count - 1, samples.Count / 5)].Bytes;
        var late = samples.Skip(samples.Count * 2 / 3).Max(s => s.Bytes);
        var total = soak.Sum(w => w.Frames);
        Console.WriteLine($"exceptions {exceptions}; managed memory {early / 1e6:0.0} MB at a fifth, at most {late / 1e6:0.0} MB in the last third; {total / watch.Elapsed.TotalSeconds:0} frames/s in all ({total} frames in {watch.Elapsed.TotalSeconds:0.0} s)");
        return exceptions == 0 ? 0 : 1;
    }

    private static (double, long, long) Sample(SoakWorld[] soak, Stopwatch watch, ref long lastFrames, ref double lastTime)
    {
        // The managed heap after a full, blocking collection (worlds on other threads keep running meanwhile).
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var bytes = GC.GetGCMemoryInfo(GCKind.FullBlocking).HeapSizeBytes;
        var now = watch.Elapsed.TotalSeconds;
        var all = soak.Sum(w => w.Frames);
        // Read from another thread: a count in flight is good enough for a report.
        var live = soak.Select(w => w.Runtime.Objects.Count).ToArray();
        var fps = (all - lastFrames) / Math.Max(now - lastTime, 1e-6);
        lastFrames = all;
        lastTime = now;
        Console.WriteLine($"  {now,6:0.0}s  {soak.Min(w => w.Frames),12}  {live.Sum(),14} {live.Max(),16}  {bytes / 1e6,10:0.0}  {fps,8:0}  {soak.Sum(w => w.Exceptions),10}");
        return (now, all, bytes);
    }
}
