using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Tests.Flow;

/// <summary>An ad service the test controls: whether a video is on offer, and what was asked of it.</summary>
public sealed class ScriptedAds : IAdService
{
    public bool IsRewardedVideoAvailable { get; set; }

    public int Interstitials { get; private set; }

    public List<Action<bool>> PendingVideos { get; } = [];

    public void Initialize()
    {
    }

    public void ShowInterstitial(Action? onClosed = null)
    {
        Interstitials++;
        onClosed?.Invoke();
    }

    public void ShowRewardedVideo(Action<bool> onComplete) => PendingVideos.Add(onComplete);
}

/// <summary>Ways into the results screen and what the player sees on it.</summary>
public static class Results
{
    public static readonly DateTime Monday = new(2026, 1, 5, 14, 0, 0);

    /// <summary>A store in which the first-launch ticket was given and spent long ago: a 4-hour wait runs from 14:00.</summary>
    public static InMemorySettingsStore WaitingForCloud(int coins = 50, InMemorySettingsStore? store = null)
    {
        store ??= new InMemorySettingsStore();
        store.SetInt(StoredKeys.Coin, coins);
        store.SetInt(StoredKeys.IsFirstOpen, 1);
        store.SetInt(StoredKeys.PinataTickets, 0);
        store.SetInt(StoredKeys.CountOpenCloud, 2);
        store.SetInt(StoredKeys.CloudComplite, 1);
        store.SetInt(StoredKeys.CurrentFreePinataDay, 5);
        store.SetInt(StoredKeys.CurrentFreePinataHour, 18);
        store.SetInt(StoredKeys.CurrentFreePinataMinute, 0);
        store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        return store;
    }

    /// <summary>Ends the run as the run manager does and lets the results screen set itself up and come in.</summary>
    public static GameOverManager Over(GameHarness g)
    {
        Uncovered(g);
        g.Manager.GameOver();
        g.Frames();
        EnteredFully(g);
        return Screen(g);
    }

    /// <summary>Steps until the results window has come in and its controls take clicks.</summary>
    public static void EnteredFully(GameHarness g) =>
        Assert.True(g.Host.StepUntil(() => !Shown(EntranceGuard(g)), 120), "the results window came in");

    /// <summary>What holds the clicks while the results window comes in.</summary>
    public static GameObject EntranceGuard(GameHarness g) => Screen(g).Transform.Find("EntranceGuard")!.GameObject;

    /// <summary>One hop, then standing still until health runs out.</summary>
    public static GameOverManager OverByStandingStill(GameHarness g)
    {
        g.Seconds(1.6f);
        g.Hop("Left");
        Assert.True(g.Host.StepUntil(() => TheGame.GlobalData.IsPause, 60 * 15), "health ran out");
        g.Frames();
        EnteredFully(g);
        return Screen(g);
    }

    /// <summary>Steps until the logo overlay that uncovers a new scene has gone, so clicks reach the screen.</summary>
    public static void Uncovered(GameHarness g) => Assert.True(g.Host.StepUntil(() => !LogoOverlay(g).ActiveSelf, 200), "the logo overlay went away");

    public static GameOverManager Screen(GameHarness g) => g.Rt.FindObjectOfType<GameOverManager>(includeInactive: true)!;

    public static CloudManager Cloud(GameHarness g) => g.Rt.FindObjectOfType<CloudManager>(includeInactive: true)!;

    public static DateMissionManager Timer(GameHarness g) => g.Rt.FindObjectOfType<DateMissionManager>()!;

    public static bool Shown(GameObject? o) => o is not null && !o.IsDestroyed && o.ActiveInHierarchy;

    public static GameObject Sub(GameObject parent, int index) => parent.Transform.GetChild(index).GameObject;

    public static GameObject LogoOverlay(GameHarness g) => g.Manager.LogotypeAnimator!.GameObject;

    /// <summary>Clicks a control that must be there and must fire.</summary>
    public static void Press(GameHarness g, string control) => Assert.True(g.Click(control), $"{control} fired");

    public static Button Control(GameHarness g, string name) => g.Rt.Ui.FindControl(name) ?? throw new InvalidOperationException($"no visible control {name}");

    /// <summary>From the results screen into the egg window (needs 150 coins), past its transition.</summary>
    public static void OpenEggWindow(GameHarness g)
    {
        Press(g, "OpenCharacter");
        g.Seconds(3.4f);
    }

    /// <summary>Spends the ticket from the results screen and waits until the cloud window is uncovered.</summary>
    public static void OpenCloud(GameHarness g)
    {
        Press(g, "OpenFreePinata");
        g.Seconds(2.8f);
    }

    public static void UnlockAllBut(params int[] locked)
    {
        for (var i = 0; i < GlobalData.CharacterCount; i++) TheGame.GlobalData.OpenedPlayer[i] = locked.Contains(i) ? 0 : 1;
    }

    public static void StoreUnlockedAllBut(InMemorySettingsStore store, params int[] locked)
    {
        for (var i = 1; i < GlobalData.CharacterCount; i++) store.SetInt(StoredKeys.OpenedPlayer(i), locked.Contains(i) ? 0 : 1);
    }
}
