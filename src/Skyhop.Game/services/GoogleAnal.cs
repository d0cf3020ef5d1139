using System.Globalization;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Services;

/// <summary>
/// Reports play statistics: the scene shown, the character of each run, and four totals when the application quits.
/// The counters other behaviours add to are the game's (<see cref="GameSession"/>); they are never stored.
/// </summary>
public sealed class GoogleAnal : GameBehaviour
{
    public const string Category = "Statistics";

    private IAnalyticsService Gav4 => Runtime.Analytics;

    protected override void Start()
    {
        var scene = Runtime.ActiveSceneName;
        Gav4.LogScreen(scene);
        if (scene != SceneNames.Game) return;
        Report("Players", GlobalData.NumberLevel);
        Session.CountGameSession++;
    }

    protected override void OnApplicationQuit()
    {
        var s = Session;
        Report("Average value platforms", s.CountGameSession == 0 ? 0 : s.CountPlatformsGame / s.CountGameSession);
        Report("Max platforms", GlobalData.BestRecord);
        Report("Count session on game", s.CountGameSession);
        Report("Count rewarded Video", s.CountVideoAds);
    }

    private void Report(string action, int label) => Gav4.LogEvent(Category, action, label.ToString(CultureInfo.InvariantCulture), 1);
}

/// <summary>The analytics object of the process: it keeps itself alive across scene loads.</summary>
public sealed class AnalyticsObject : Behaviour
{
    protected override void Awake() => Runtime.DontDestroyOnLoad(GameObject);
}
