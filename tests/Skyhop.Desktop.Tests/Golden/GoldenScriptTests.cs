using System.Runtime.CompilerServices;
using Skyhop.Desktop.Tests.EndToEnd;

namespace Skyhop.Desktop.Tests.Golden;

/// <summary>
/// Seeded scripts played by the real executable, headless, on a fresh data folder: every dump they write must match
/// the one recorded for it byte for byte, so a change that is not meant to alter play is proven not to.
/// </summary>
/// <remarks>Set SKYHOP_UPDATE_GOLDEN=1 to record the dumps anew after a change that is meant to alter play.</remarks>
public sealed class GoldenScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-golden-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public static TheoryData<string> Scripts() => new(Directory.GetFiles(Path.Combine(Here(), "scripts"), "*.txt").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_seeded_script_writes_the_dumps_kept_for_it(string name)
    {
        var output = Directory.CreateDirectory(Path.Combine(_dir, "out")).FullName;
        var script = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(script, File.ReadAllText(Path.Combine(Here(), "scripts", name + ".txt")).Replace("$OUT", output, StringComparison.Ordinal));
        var scene = name == "menu" ? "Main" : "Game";
        var run = GameProcess.Run("--headless", "--scene", scene, "--seed", "7", "--data-dir", Path.Combine(_dir, "data"), "--script", script);
        Assert.True(run.ExitCode == 0, run.Errors);

        var kept = Path.Combine(Here(), "dumps", name);
        var update = Environment.GetEnvironmentVariable("SKYHOP_UPDATE_GOLDEN") == "1" || !Directory.Exists(kept);
        var written = Directory.GetFiles(output, "*.json").Select(Path.GetFileName).Order().ToList();
        Assert.NotEmpty(written);
        if (update)
        {
            Directory.CreateDirectory(kept);
            foreach (var f in written) File.Copy(Path.Combine(output, f!), Path.Combine(kept, f!), overwrite: true);
            Assert.Fail($"recorded {written.Count} dumps in {kept}; run again to compare");
        }

        Assert.Equal(Directory.GetFiles(kept, "*.json").Select(Path.GetFileName).Order(), written);
        foreach (var f in written)
        {
            var expected = File.ReadAllText(Path.Combine(kept, f!)).Replace("\r\n", "\n", StringComparison.Ordinal);
            var actual = File.ReadAllText(Path.Combine(output, f!)).Replace("\r\n", "\n", StringComparison.Ordinal);
            if (expected == actual) continue;
            var e = expected.Split('\n');
            var a = actual.Split('\n');
            var line = 0;
            while (line < e.Length && line < a.Length && e[line] == a[line]) line++;
            Assert.Fail($"{name}/{f} differs at line {line + 1}:\n  kept:   {(line < e.Length ? e[line] : "(end)")}\n  played: {(line < a.Length ? a[line] : "(end)")}");
        }
    }
}
