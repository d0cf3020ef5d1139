using Skyhop.Game.Missions;
using Skyhop.Game.State;
using Skyhop.Platform.Core;

namespace Skyhop.Game.Tests;

/// <summary>
/// The game a test is playing: the world of the harness or fixture made last in this test. Each test runs in its
/// own flow, so tests running side by side never see each other's game.
/// </summary>
public static class TheGame
{
    private static readonly AsyncLocal<Runtime?> Current = new();

    /// <summary>From now on this test plays the game of <paramref name="runtime"/>.</summary>
    public static void Playing(Runtime runtime) => Current.Value = runtime;

    /// <summary>The world of the game the current test plays.</summary>
    public static Runtime Runtime => Current.Value ?? throw new InvalidOperationException("this test has not started a game");

    public static GameSession Session => GameSession.Of(Current.Value ?? throw new InvalidOperationException("this test has not started a game"));

    public static GlobalData GlobalData => Session.GlobalData;

    /// <summary>The mission counters of the game this test plays.</summary>
    public static MissionCounters Counters => MissionCounters.Of(Current.Value ?? throw new InvalidOperationException("this test has not started a game"));
}
