using System.Reflection;
using System.Runtime.CompilerServices;
using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Tests.Flow;

/// <summary>
/// Runs come and go (restarts, the menu and back) while the game's events live on: what a left scene listened to
/// must go with it, or each later death and goal is answered again by managers that no longer exist.
/// </summary>
public class LifecycleTests
{
    /// <summary>Each run event's listeners, by the event's name.</summary>
    private static Dictionary<string, Delegate[]> Listeners(RunEvents events) =>
        typeof(RunEvents).GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .ToDictionary(f => f.Name, f => ((Delegate?)f.GetValue(events))?.GetInvocationList() ?? []);

    /// <summary>How many listen to each event; counted apart so that no listener of the first run is kept by the test.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Dictionary<string, int> Counts(RunEvents events) => Listeners(events).ToDictionary(e => e.Key, e => e.Value.Length);

    private static void Restart(GameHarness g)
    {
        g.Session.Events.RaiseDied();
        g.Frames();
        g.Seconds(1.6f);
        Assert.True(g.Click("Restart"));
        g.Seconds(1.3f);
        Assert.Equal(SceneNames.Game, g.Rt.ActiveSceneName);
    }

    private static void ToTheMenuAndBack(GameHarness g)
    {
        g.Session.Events.RaiseDied();
        g.Frames();
        g.Seconds(1.6f);
        Assert.True(g.Click("MainMenu"));
        Assert.True(g.Host.StepUntil(() => g.Rt.ActiveSceneName == SceneNames.Main, 600), "the menu came up");
        g.Seconds(3f);
        Assert.True(g.Click("Play"));
        Assert.True(g.Host.StepUntil(() => g.Rt.ActiveSceneName == SceneNames.Game, 600), "a run began again");
        g.Seconds(1.6f);
    }

    /// <summary>Weak references to the first run's managers, made where no local of the test keeps them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Ref)> Managers(GameHarness g) =>
    [
        ("GameManager", new WeakReference(g.Manager)),
        ("MissionManager", new WeakReference(g.Rt.FindObjectOfType<MissionManager>()!)),
        ("DateMissionManager", new WeakReference(g.Rt.FindObjectOfType<DateMissionManager>()!)),
        ("StatisticsKeeper", new WeakReference(g.Rt.FindObjectOfType<StatisticsKeeper>()!)),
    ];

    [Fact]
    public void After_two_restarts_and_the_menu_each_event_has_one_live_run_s_listeners_and_the_old_managers_are_gone()
    {
        var g = new GameHarness(store: GameHarness.ReturningPlayer());
        g.Seconds(1.6f);
        var first = Counts(g.Session.Events);
        var managers = Managers(g);
        Assert.All(managers, m => Assert.True(m.Ref.IsAlive, m.Name));

        Restart(g);
        Restart(g);
        ToTheMenuAndBack(g);

        var now = Listeners(g.Session.Events);
        Assert.Equal(first, Counts(g.Session.Events));
        foreach (var (name, listeners) in now)
            foreach (var listener in listeners)
                Assert.False(listener.Target is Component { GameObject.IsDestroyed: true }, $"{name} still calls a destroyed {listener.Target?.GetType().Name}");

        // Nothing else keeps them either, once the frames that recycle what was removed have passed.
        g.Frames(Runtime.RecycleAfterFrames + 2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(managers, m => Assert.False(m.Ref.IsAlive, m.Name + " of the first run is still reachable"));
    }

    [Fact]
    public void After_two_restarts_and_the_menu_one_death_is_one_game_over_and_one_goal_one_completion()
    {
        var g = new GameHarness(store: GameHarness.ReturningPlayer());
        g.Seconds(1.6f);
        Restart(g);
        Restart(g);
        ToTheMenuAndBack(g);

        var events = g.Session.Events;
        var overs = 0;
        var completions = 0;
        events.GameOver += () => overs++;
        events.MissionCompleted += () => completions++;
        var coinsBefore = g.GlobalData.Coin;

        // The open mission's goal, reached by a landing's count.
        Assert.Equal(0, g.GlobalData.MissionComplite);
        MissionCounters.Of(g.Rt)[MissionCounter.Jumps] = 100;
        g.Frames();
        Assert.Equal(1, completions);
        Assert.Single(g.Log.Lines, l => l.Contains("Mission: 0 Complite", StringComparison.Ordinal));

        events.RaiseDied();
        Assert.Equal(1, overs);
        Assert.Equal(1, g.Manager.GameOverSound!.PlayCount);
        Assert.Equal(coinsBefore, g.GlobalData.Coin);
    }
}
