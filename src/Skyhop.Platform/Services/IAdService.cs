namespace Skyhop.Platform.Services;

/// <summary>The ad-mediation service as the game sees it. One instance per application.</summary>
public interface IAdService
{
    /// <summary>Starts the service; later calls have no effect.</summary>
    void Initialize();

    /// <summary>Shows an interstitial when one can be shown, else nothing. Never fails towards the caller.</summary>
    void ShowInterstitial(Action? onClosed = null);

    /// <summary>
    /// Shows a rewarded video; <paramref name="onComplete"/> is called once, on the game thread, with true when
    /// it was watched to the end.
    /// </summary>
    void ShowRewardedVideo(Action<bool> onComplete);

    /// <summary>True when a rewarded video can be shown now.</summary>
    bool IsRewardedVideoAvailable { get; }
}

/// <summary>An ad service with nothing to show: interstitials do nothing and every video reports "not watched".</summary>
public sealed class NoAdService : IAdService
{
    public bool IsRewardedVideoAvailable => false;

    public void Initialize()
    {
    }

    public void ShowInterstitial(Action? onClosed = null) => onClosed?.Invoke();

    public void ShowRewardedVideo(Action<bool> onComplete) => onComplete(false);
}
