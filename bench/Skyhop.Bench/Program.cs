/*
 * Picks one bench mode by the leading argument and returns that mode's result as the exit code.
 */
using BenchmarkDotNet.Running;
using Skyhop.Bench;

// "side-by-side" measures whole processes against the bare anchors; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "side-by-side") return Skyhop.Bench.SideBySide.SideBySideCommand.Run(args[1..]);
// Matches only when the flag stands alone; with more arguments, BenchmarkDotNet gets them all.
if (args is ["--sound-report"]) return SoundReport.Run();
// The slice may be empty: "--autoplay-scores 3 4" passes ["3", "4"], the bare flag [].
if (args is ["--autoplay-scores", .. var seeds]) return AutoplayScores.Run(seeds);
if (args is ["--soak", .. var soak]) return Skyhop.Bench.Soak.SoakCommand.Run(soak);
if (args is ["--long-runs", .. var longRuns]) return LongRuns.Run(longRuns);
if (args is ["--slow-disk", .. var slowDisk]) return SlowDisk.Run(slowDisk);
if (args is ["--first-start", .. var firstStart]) return FirstStart.Run(firstStart);
if (args is ["--climb-draws", .. var climbDraws]) return ClimbDraws.Run(climbDraws);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
// The switcher's summaries are dropped, so they never change the exit code.
return 0;
