using BenchmarkDotNet.Running;
using Skyhop.Bench;

if (args is ["--sound-report"]) return SoundReport.Run();
if (args is ["--autoplay-scores", .. var seeds]) return AutoplayScores.Run(seeds);
if (args is ["--soak", .. var soak]) return Skyhop.Bench.Soak.SoakCommand.Run(soak);
if (args is ["--long-runs", .. var longRuns]) return LongRuns.Run(longRuns);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
