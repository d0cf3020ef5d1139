using System.Globalization;
using Skyhop.Game.Texts;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>The language a session starts in when none is given: the one chosen in Settings, else the system's, else English.</summary>
public static class PlayerLanguage
{
    public static string Of(PlayerSettings settings) =>
        Languages.Find(settings.Language)?.Code ?? FromSystem()?.Code ?? Languages.English;

    /// <summary>The system's: the locale variables on Linux, the user's interface culture elsewhere.</summary>
    public static Language? FromSystem() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? SystemLanguage.FromEnvironment(Environment.GetEnvironmentVariable)
        : SystemLanguage.FromLocale(CultureInfo.CurrentUICulture.Name);
}
