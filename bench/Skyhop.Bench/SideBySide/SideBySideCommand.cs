using System.Globalization;
using System.Text;

namespace Skyhop.Bench.SideBySide;

/// <summary>
/// The game in real play next to the bare anchor program (a background, 60 atlas sprites, 5 labels at 540 x 960):
/// the first screen, a climb by the built-in player and the results screen, start-up warm and with empty caches,
/// peak memory, draw calls, headless speed, allocation and the first second, for the build output and the release.
/// Every figure is a median over rounds in which each run is made once, the order rotated from round to round.
/// Needs a display: run under xvfb-run.
/// </summary>
internal static class SideBySideCommand
{
    /// <summary>Frames of a short run; a long run has <see cref="Measured"/> more, and the figures are of those.</summary>
    private const int Short = 240;
    private const int Measured = 600;
    internal const int ScriptSeconds = 60;
    private const int FirstStartFrames = 120;
    private const string Seed = "3";

    public static int Run(string[] args)
    {
        // Every figure printed reads the same on any machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var runs = IntArg(args, "--runs", 5);
        var climbTo = IntArg(args, "--climb", 3000);
        var here = AppContext.BaseDirectory;
        var anchor = Path.Combine(here, "Skyhop.Anchor.dll");
        if (!File.Exists(anchor)) return Fail($"{anchor} is missing; build bench/Skyhop.Bench in Release first");
        var work = Directory.CreateTempSubdirectory("skyhop-side-").FullName;
        try
        {
            var targets = new List<Target>();
            var build = Target.In("build output", StringArg(args, "--game") ?? here, Path.Combine(work, "cache-build"));
            if (build is null) return Fail("no Skyhop.dll or Skyhop in the game's folder");
            targets.Add(build);
            if (!args.Contains("--no-release"))
            {
                var folder = StringArg(args, "--release") ?? GameRuns.PublishRelease(Path.Combine(work, "release"));
                if (folder is null) return 2;
                var release = Target.In("release", folder, Path.Combine(work, "cache-release"));
                if (release is null) return Fail($"no Skyhop executable in {folder}");
                targets.Add(release);
            }

            var dropCaches = !args.Contains("--keep-page-cache") && GameRuns.DropPageCache();
            var plan = new Plan(work, anchor, dropCaches);
            var load = Load();
            Console.WriteLine($"warming each build's art cache ...");
            foreach (var t in targets) plan.WarmUp(t);
            var jobs = targets.SelectMany(plan.JobsFor).Concat(plan.AnchorJobs()).ToList();
            var results = jobs.ToDictionary(j => j.Key, _ => new List<ProbeLog>());
            for (var r = 0; r < runs; r++)
            {
                Console.WriteLine($"round {r + 1} of {runs} ({jobs.Count} runs) ...");
                foreach (var job in Rounds.Order(jobs, r, runs)) results[job.Key].Add(job.Run());
            }

            var climbs = climbTo > 0 ? targets.ToDictionary(t => t.Name, t => plan.LongClimb(t, climbTo)) : [];
            var table = new Table(results, targets, climbs, climbTo);
            Console.WriteLine();
            Console.WriteLine($"Side by side, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC; load average before {load}, after {Load()} ({Environment.ProcessorCount} cores)");
            foreach (var t in targets) Console.WriteLine($"{t.Name}: {t.Folder}");
            table.Print(runs, dropCaches);
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("side-by-side: " + why);
        return 2;
    }

    private static string Load()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    internal sealed record Job(string Key, Func<ProbeLog> Run);

    /// <summary>The runs of each build and of the anchor, with the scripts and folders they need.</summary>
    private sealed class Plan
    {
        private readonly string _work;
        private readonly string _anchor;
        private readonly bool _dropCaches;
        private readonly string _script;
        private readonly string _resultsShort;
        private readonly string _resultsLong;
        private int _fresh;

        public Plan(string work, string anchor, bool dropCaches)
        {
            _work = work;
            _anchor = anchor;
            _dropCaches = dropCaches;
            _script = Write("script-60s.txt", LongScript());
            // Hops left and right until the run ends (within seconds), then the results screen stays: the long
            // script's frames beyond the short one's are all results.
            var hops = new StringBuilder("wait 1.5\n");
            for (var i = 0; i < 6; i++) hops.Append("key Left\nwait 0.25\nkey Right\nwait 0.25\n");
            _resultsShort = Write("results-short.txt", hops + $"wait {Short / 60.0 + 2:0.###}\n");
            _resultsLong = Write("results-long.txt", hops + $"wait {(Short + Measured) / 60.0 + 2:0.###}\n");
        }

        private string Write(string name, string text)
        {
            var path = Path.Combine(_work, name);
            File.WriteAllText(path, text);
            return path;
        }

        private string Fresh(string what) => Directory.CreateDirectory(Path.Combine(_work, $"{what}-{++_fresh}")).FullName;

        /// <summary>The player's window, seeded, uncapped, a data folder of its own.</summary>
        private string[] Window(params string[] more) =>
            ["--mute", "--seed", Seed, "--fps", "1000", "--probe", "--data-dir", Fresh("data"), "--scene", "Game", .. more];

        /// <summary>A recorded session played back in the window: each window frame plays one recorded frame.</summary>
        private string[] Replay(string file, params string[] more) => ["--mute", "--fps", "1000", "--probe", "--data-dir", Fresh("data"), "--replay", file, .. more];

        /// <summary>
        /// Records each build's climb (the built-in player, headless) and paints its art into its cache, for the
        /// screens measured: later starts are warm.
        /// </summary>
        public void WarmUp(Target t)
        {
            if (!GameRuns.KnowsProbe(t.Program)) throw new InvalidOperationException($"{t.Program} has no --probe; measure a newer build");
            var climb = Climb(t);
            var recorded = Record(t, climb, Short + Measured);
            if (recorded.RunsOver > 0) Console.WriteLine($"note: {t.Name}'s recorded climb ended a run; its frames include results");
            GameRuns.Measure(t.Program, Window("--frames", "120"), t.Cache);
            GameRuns.Measure(t.Program, Replay(climb), t.Cache);
            GameRuns.Measure(t.Program, Window("--script", _resultsShort), t.Cache);
        }

        private string Climb(Target t) => Path.Combine(_work, $"climb-{t.Name.Replace(' ', '-')}.skyreplay");

        /// <summary>The built-in player's climb, headless and seeded, recorded to <paramref name="file"/>.</summary>
        private ProbeLog Record(Target t, string file, int frames, string? dump = null) =>
            GameRuns.Measure(t.Program,
                ["--headless", "--scene", "Game", "--seed", Seed, "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--record", file, "--probe", .. dump is null ? Array.Empty<string>() : ["--dump", dump]],
                t.Cache);

        public IEnumerable<Job> JobsFor(Target t)
        {
            string Frames(int n) => n.ToString(CultureInfo.InvariantCulture);
            yield return new($"{t.Name}/first-short", () => GameRuns.Measure(t.Program, Window("--frames", Frames(Short)), t.Cache));
            yield return new($"{t.Name}/first-long", () => GameRuns.Measure(t.Program, Window("--frames", Frames(Short + Measured)), t.Cache));
            // The climb recorded once and replayed: the same frames every round and for every build, whatever the
            // machine's speed (the built-in player in the window plays by real time, so a slow frame climbs further).
            yield return new($"{t.Name}/climb-short", () => GameRuns.Measure(t.Program, Replay(Climb(t), "--frames", Frames(Short)), t.Cache));
            yield return new($"{t.Name}/climb-long", () => GameRuns.Measure(t.Program, Replay(Climb(t), "--frames", Frames(Short + Measured)), t.Cache));
            yield return new($"{t.Name}/results-short", () => GameRuns.Measure(t.Program, Window("--script", _resultsShort), t.Cache));
            yield return new($"{t.Name}/results-long", () => GameRuns.Measure(t.Program, Window("--script", _resultsLong), t.Cache));
            yield return new($"{t.Name}/first-ever", () => FirstEver(t));
            yield return new($"{t.Name}/script", () => GameRuns.Measure(t.Program,
                ["--headless", "--scene", "Game", "--seed", Seed, "--clock", "2026-01-05T14:57:00", "--script", _script, "--probe"], t.Cache));
            yield return new($"{t.Name}/autoplay", () => GameRuns.Measure(t.Program,
                ["--headless", "--scene", "Game", "--seed", Seed, "--clock", "2026-01-05T14:57:00", "--autoplay", "--frames", Frames(ScriptSeconds * 60), "--probe"], t.Cache));
        }

        public IEnumerable<Job> AnchorJobs()
        {
            yield return new("anchor", () => GameRuns.Measure(_anchor, ["--frames", (Short + Measured).ToString(CultureInfo.InvariantCulture), "--fps", "1000"], null));
            yield return new("anchor/first-ever", () =>
            {
                var program = _anchor;
                if (!PageCacheEmptied())
                {
                    var copy = GameRuns.FreshCopy(Path.GetDirectoryName(_anchor)!, Fresh("anchor-copy"),
                        rel => rel.StartsWith("Skyhop.Anchor.", StringComparison.Ordinal) || rel.StartsWith("Raylib-cs", StringComparison.Ordinal) || rel.StartsWith("runtimes", StringComparison.Ordinal));
                    program = Path.Combine(copy, Path.GetFileName(_anchor));
                }

                return GameRuns.Measure(program, ["--frames", FirstStartFrames.ToString(CultureInfo.InvariantCulture), "--fps", "1000"], null);
            });
        }

        /// <summary>A first-ever start: no painted art kept, no progress, and the files not yet read (or, where the file cache cannot be emptied, a fresh copy).</summary>
        private ProbeLog FirstEver(Target t)
        {
            var run = PageCacheEmptied() ? t : t.From(GameRuns.FreshCopy(t.Folder, Fresh("copy")));
            return GameRuns.Measure(run.Program, Window("--frames", FirstStartFrames.ToString(CultureInfo.InvariantCulture)), Fresh("cache"));
        }

        private bool PageCacheEmptied() => _dropCaches && GameRuns.DropPageCache();

        /// <summary>
        /// A climb to the score given: played headless by the built-in player and recorded, then the recording
        /// replayed in the window (a replay plays a recorded frame each window frame, faster than a player's real
        /// time on this machine).
        /// </summary>
        public (ProbeLog Probe, int Score) LongClimb(Target t, int score)
        {
            Console.WriteLine($"{t.Name}: a climb to {score} replayed in the window ...");
            var replay = Path.Combine(Fresh("climb"), "climb.skyreplay");
            var dump = Path.Combine(_work, $"climb-{_fresh}.json");
            // The built-in player climbs a score every twelve to thirteen frames.
            var recorded = Record(t, replay, score * 13, dump);
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            var reached = json.RootElement.TryGetProperty("run", out var r) && r.TryGetProperty("score", out var s) ? s.GetInt32() : -1;
            if (recorded.RunsOver > 0) Console.WriteLine($"note: {t.Name}'s long climb ended {recorded.RunsOver} run(s) on the way");
            var probe = GameRuns.Measure(t.Program, Replay(replay), t.Cache, TimeSpan.FromMinutes(60));
            return (probe, reached);
        }
    }

    /// <summary>A minute of play: the first tap after the logo, then a hop a quarter second, left and right in turn.</summary>
    private static string LongScript()
    {
        var b = new StringBuilder("wait 1.5\n");
        for (var t = 1.5; t < ScriptSeconds; t += 0.5) b.Append("key Left\nwait 0.25\nkey Right\nwait 0.25\n");
        return b.ToString();
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
