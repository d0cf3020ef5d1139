using System.Diagnostics;

namespace Skyhop.Desktop.Tests.EndToEnd;

/// <summary>A test that starts X servers of its own; skipped, saying why, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X servers are a Linux matter";
        else if (VirtualDisplay.Server is null) Skip = "needs Xvfb on the PATH";
    }
}

/// <summary>
/// An Xvfb of the test's own, on a display it picks itself. Without -noreset: it resets whenever its last client
/// leaves, as xvfb-run's does.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public static string? Server => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    public VirtualDisplay(params string[] extra)
    {
        var psi = new ProcessStartInfo(Server!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server writes the display it took to this descriptor once it accepts connections.
        foreach (var a in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x1024x24", .. extra]) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLine();
        if (!int.TryParse(number, out _))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }

        Name = ":" + number;
    }

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    public void Dispose()
    {
        try
        {
            _server.Kill();
            _server.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
    }
}

/// <summary>Tests that load the whole machine on purpose run alone, after the others, so they slow no other test.</summary>
[CollectionDefinition("machine load", DisableParallelization = true)]
public sealed class MachineLoadCollection;

/// <summary>
/// The real executable's window start: it opens or says why, and never ends in a signal, however the X server
/// behaves (one that resets when its last client leaves, one without GLX).
/// </summary>
[Collection("machine load")]
public sealed class WindowStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameProcess.Result Start(string display, int n) =>
        GameProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XDG_CACHE_HOME"] = Path.Combine(_dir, "cache") },
            "--frames", "3", "--mute", "--data-dir", Path.Combine(_dir, "data" + n));

    private static bool BySignal(int code) => code is > 128 and <= 128 + 64;

    [XvfbFact]
    public async Task Hundred_starts_side_by_side_each_alone_on_a_resetting_server_all_open_their_window()
    {
        // One start first fills the art cache, so the others time the window rather than the painting.
        using (var display = new VirtualDisplay())
        {
            var first = Start(display.Name, 0);
            Assert.True(first.ExitCode == 0, first.Errors);
        }

        // Each start is the only client of a server of its own, which resets as soon as that client's last
        // connection closes; twice the cores' worth of starts at once keeps the machine loaded.
        var results = new GameProcess.Result[100];
        await Parallel.ForAsync(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(8, 2 * Environment.ProcessorCount) },
            (i, _) =>
            {
                using var display = new VirtualDisplay();
                results[i] = Start(display.Name, i + 1);
                return ValueTask.CompletedTask;
            });

        var codes = string.Join(", ", results.GroupBy(r => r.ExitCode).OrderBy(g => g.Key).Select(g => $"exit {g.Key}: {g.Count()}"));
        var signalled = results.Where(r => BySignal(r.ExitCode)).ToList();
        Assert.True(signalled.Count == 0, $"{codes}; the first by a signal said:\n{signalled.FirstOrDefault()?.Errors}");
        var failed = results.Where(r => r.ExitCode != 0).ToList();
        Assert.True(failed.Count == 0, $"{codes}; the first failed start said:\n{failed.FirstOrDefault()?.Errors}");
    }

    [XvfbFact]
    public void A_remembered_window_larger_than_the_screen_opens_fitted_to_it_and_the_file_keeps_what_it_had()
    {
        using var display = new VirtualDisplay();
        var data = Path.Combine(_dir, "data0");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, Skyhop.Desktop.Storage.SettingsFile.FileName);
        const string remembered = "{\"window\": {\"x\": -50000, \"y\": -50000, \"width\": 100000, \"height\": 100000}}";
        File.WriteAllText(settings, remembered);
        var shot = Path.Combine(_dir, "shot.png");
        var script = GameProcess.Script(_dir, "wait 1", "shot " + shot);
        var run = GameProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_CACHE_HOME"] = Path.Combine(_dir, "cache") },
            "--mute", "--scene", "Game", "--seed", "3", "--script", script, "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("the remembered window (100000x100000 at -50000, -50000) does not fit the monitors there are now; it opens at 1280x1024 at 0, 0", run.Errors);
        using var picture = SkiaSharp.SKBitmap.Decode(shot);
        Assert.Equal((1280, 1024), (picture.Width, picture.Height));
        Assert.Equal(remembered, File.ReadAllText(settings));
    }

    [XvfbFact]
    public void A_server_without_glx_is_named_in_one_line_and_exit_code_2()
    {
        using var display = new VirtualDisplay("-extension", "GLX");
        var run = Start(display.Name, 0);
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}: {run.Errors}");
        var said = run.Errors.Split('\n').Where(l => l.StartsWith("skyhop:")).ToList();
        Assert.Equal([$"skyhop: cannot open a window on display {display.Name}: no GL context (GLX missing)"], said);
    }
}
