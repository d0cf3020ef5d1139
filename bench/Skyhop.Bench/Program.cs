using BenchmarkDotNet.Running;
using Skyhop.Bench;

if (args is ["--sound-report"]) return SoundReport.Run();
if (args is ["--autoplay-scores", .. var seeds]) return AutoplayScores.Run(seeds);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
