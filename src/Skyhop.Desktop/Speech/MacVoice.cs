using System.Diagnostics;
using System.Runtime.Versioning;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Speech;

/// <summary>
/// The system voice of macOS through <c>/usr/bin/say</c>: the voice chosen by its argument (from the voices
/// <c>say -v ?</c> lists for the language), the text written to its input, so no text is ever an argument.
/// </summary>
[SupportedOSPlatform("macos")]
public sealed class MacVoice(ILog log) : SpeechWorker(log)
{
    private const string SayProgram = "/usr/bin/say";
    private readonly Dictionary<string, string?> _voices = [];
    private Process? _speaking;

    protected override bool Present => File.Exists(SayProgram);

    public override bool SayNow(string text, string language, out string? problem)
    {
        problem = null;
        Stop();
        var psi = Start();
        if (VoiceFor(SpokenLine.Language(language)) is { } voice)
        {
            psi.ArgumentList.Add("-v");
            psi.ArgumentList.Add(voice);
        }

        var process = Process.Start(psi);
        if (process is null)
        {
            problem = "say did not start";
            return false;
        }

        process.StandardInput.Write(SpokenLine.Clean(text));
        process.StandardInput.Close();
        _speaking = process;
        return true;
    }

    private static ProcessStartInfo Start() =>
        new(SayProgram) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };

    /// <summary>The first voice whose locale is the language's ("en_US" for "en"), or null for the system's own.</summary>
    private string? VoiceFor(string language)
    {
        if (_voices.TryGetValue(language, out var known)) return known;
        string? found = null;
        var psi = Start();
        psi.ArgumentList.Add("-v");
        psi.ArgumentList.Add("?");
        using (var list = Process.Start(psi))
        {
            if (list is not null)
            {
                list.StandardInput.Close();
                // Lines read "Name   xx_YY    # sample": the name may hold spaces, the locale is the last word before '#'.
                var wanted = language.Split('-')[0];
                while (list.StandardOutput.ReadLine() is { } line)
                {
                    var hash = line.IndexOf('#');
                    var words = (hash < 0 ? line : line[..hash]).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (words.Length < 2 || !words[^1].StartsWith(wanted + "_", StringComparison.OrdinalIgnoreCase)) continue;
                    found = string.Join(' ', words[..^1]);
                    break;
                }

                list.WaitForExit(2000);
            }
        }

        _voices[language] = found;
        return found;
    }

    private void Stop()
    {
        if (_speaking is not { } p) return;
        try
        {
            if (!p.HasExited) p.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }

        p.Dispose();
        _speaking = null;
    }

    public override void Dispose()
    {
        base.Dispose();
        Stop();
    }
}
