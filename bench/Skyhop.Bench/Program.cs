using BenchmarkDotNet.Running;
using Skyhop.Bench;

if (args is ["--sound-report"]) return SoundReport.Run();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
