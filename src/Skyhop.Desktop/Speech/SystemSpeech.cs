using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Speech;

/// <summary>The speech service of the machine the game runs on.</summary>
public static class SystemSpeech
{
    public static ISpeech Open(ILog log)
    {
        if (OperatingSystem.IsLinux()) return new SpeechDispatcher(log);
        if (OperatingSystem.IsMacOS()) return new MacVoice(log);
        if (OperatingSystem.IsWindows()) return new WindowsVoice(log);
        return new NoSpeech();
    }
}
