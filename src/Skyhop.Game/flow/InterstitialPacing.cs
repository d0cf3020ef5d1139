using Skyhop.Game.State;

namespace Skyhop.Game.Flow;

/// <summary>One interstitial on every fourth results screen of a game.</summary>
internal static class InterstitialPacing
{
    /// <summary>Counts a results screen; true when this one shows an interstitial (and the count starts again).</summary>
    public static bool CountScreen(GameSession session)
    {
        if (session.CountShowAds >= GameOverManager.ScreensBetweenAds)
        {
            session.CountShowAds = 0;
            return true;
        }

        session.CountShowAds++;
        return false;
    }
}
