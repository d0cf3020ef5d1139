using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Services;

/// <summary>
/// The game's front to the ad service: starts it, shows an interstitial when the results screen asks, shows a
/// rewarded video when the player asks, and tells the run a video was watched to the end.
/// </summary>
/// <remarks>Holds no state; the service itself lives for the whole application.</remarks>
public sealed class Admob_Runner : GameBehaviour
{
    private Action<bool>? _callReward;

    /// <remarks>Runs at every creation of the run scene; the service ignores all but the first start.</remarks>
    protected override void Awake() => Runtime.Ads.Initialize();

    /// <summary>Shows an interstitial, if the service has one; nobody waits for it to close.</summary>
    public void ShowInterstitial() => Runtime.Ads.ShowInterstitial(null);

    /// <summary>Counts the request for the statistics, then asks for a video that reports back to <see cref="CallReward"/>.</summary>
    public void ShowRewardedVideo()
    {
        // Counted before asking: the statistics count requests, whether or not a video is then shown or finished.
        Session.CountVideoAds++;
        Runtime.Ads.ShowRewardedVideo(_callReward ??= CallReward);
    }

    /// <summary>The end of a rewarded video: a video watched to the end earns the run manager's bonus.</summary>
    public void CallReward(bool obj)
    {
        if (!obj) return;
        // The run manager grants the bonus at most once per scene load.
        Session.Events.RaiseRewardedVideoWatched();
    }
}
