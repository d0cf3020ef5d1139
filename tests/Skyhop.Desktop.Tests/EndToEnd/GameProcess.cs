using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Skyhop.Desktop.Tests.EndToEnd;

/// <summary>Runs the real game executable (built next to the tests) as its own process, as a player's shell would.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Skyhop.dll");

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>As <see cref="Run(string[])"/>, with these variables set (or, when null, removed) in the game's environment.</summary>
    public static Result Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within 120 s");
        }

        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Writes a script into <paramref name="dir"/> and returns its path.</summary>
    public static string Script(string dir, params string[] lines)
    {
        var path = Path.Combine(dir, "script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    public static JsonObject Dump(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();
}
