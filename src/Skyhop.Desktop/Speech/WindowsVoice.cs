using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.Versioning;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Speech;

/// <summary>
/// The system voice of Windows: SAPI's own voice object (SAPI.SpVoice, present on every Windows since XP) called
/// through COM on the voice's thread, with no PowerShell and no extra package. The text is spoken as plain text
/// (never read as markup), asynchronously, dropping what was being said; a voice of the language is chosen when
/// one is installed.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class WindowsVoice(ILog log) : SpeechWorker(log)
{
    // SpeechVoiceSpeakFlags: SVSFlagsAsync | SVSFPurgeBeforeSpeak | SVSFIsNotXML.
    private const int SpeakFlags = 1 | 2 | 16;
    private dynamic? _voice;
    private string? _language;

    protected override bool Present => Type.GetTypeFromProgID("SAPI.SpVoice") is not null;

    // COM through dynamic needs code made at run time: Windows releases are compiled ahead of time as ReadyToRun,
    // which keeps the JIT; natively compiled releases (Linux) never make this class.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Windows only, never natively compiled")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Windows only, never natively compiled")]
    public override bool SayNow(string text, string language, out string? problem)
    {
        problem = null;
        if (_voice is null)
        {
            if (Type.GetTypeFromProgID("SAPI.SpVoice") is not { } type || Activator.CreateInstance(type) is not { } made)
            {
                problem = "no SAPI voice";
                return false;
            }

            _voice = made;
        }

        language = SpokenLine.Language(language);
        if (_language != language)
        {
            _language = language;
            try
            {
                // SAPI names a voice's language by its LCID in hex.
                var lcid = CultureInfo.GetCultureInfo(language).LCID;
                var voices = _voice.GetVoices("Language=" + lcid.ToString("X", CultureInfo.InvariantCulture), "");
                if (voices.Count > 0) _voice.Voice = voices.Item(0);
            }
            catch (CultureNotFoundException)
            {
                // The system's own voice then.
            }
        }

        _voice.Speak(SpokenLine.Clean(text), SpeakFlags);
        return true;
    }
}
