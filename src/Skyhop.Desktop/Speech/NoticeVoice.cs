using Skyhop.Desktop.Window;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Speech;

/// <summary>Each notice said aloud as it is posted, while the player's "Read menus aloud" is on.</summary>
public static class NoticeVoice
{
    public static void Read(NoticeBoard notices, ISpeech speech, PlayerSettings settings, string language = "en") =>
        notices.Posted = text =>
        {
            if (settings.ReadAloud && speech.IsAvailable) speech.Say(text, language);
        };
}
