using BenchmarkDotNet.Running;
using Skyhop.Bench;

// "side-by-side" measures whole processes against the bare anchors; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "side-by-side") return SideBySide.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
