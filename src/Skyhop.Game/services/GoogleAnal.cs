using System.Globalization;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Services;

/// <summary>
/// Reports play statistics: the scene shown, the character of each run, and four totals when the application quits.
/// Owns the class-wide counters other behaviours add to; they are never stored.
/// </summary>
public sealed class GoogleAnal : Behaviour
{
    public const string Category = "Statistics";

    /// <summary>Platforms landed on in this application run.</summary>
    public static int CountPlatformsGame;

    /// <summary>Rewarded videos asked for in this application run.</summary>
    public static int CountVideoAds;

    /// <summary>Runs started in this application run.</summary>
    public static int CountGameSession;

    private IAnalyticsService Gav4 => Runtime.Analytics;

    protected override void Start()
    {
        var scene = Runtime.ActiveSceneName;
        Gav4.LogScreen(scene);
        if (scene != SceneNames.Game) return;
        Report("Players", GlobalData.NumberLevel);
        CountGameSession++;
    }

    protected override void OnApplicationQuit()
    {
        Report("Average value platforms", CountGameSession == 0 ? 0 : CountPlatformsGame / CountGameSession);
        Report("Max platforms", GlobalData.BestRecord);
        Report("Count session on game", CountGameSession);
        Report("Count rewarded Video", CountVideoAds);
    }

    private void Report(string action, int label) => Gav4.LogEvent(Category, action, label.ToString(CultureInfo.InvariantCulture), 1);

    public static void ResetClassState()
    {
        CountPlatformsGame = 0;
        CountVideoAds = 0;
        CountGameSession = 0;
    }
}

/// <summary>The analytics object of the process: it keeps itself alive across scene loads.</summary>
public sealed class AnalyticsObject : Behaviour
{
    protected override void Awake() => Runtime.DontDestroyOnLoad(GameObject);
}
