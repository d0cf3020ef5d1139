using System.Numerics;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Window;
using Skyhop.Game;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Replays;

/// <summary>A menu left alone plays a demo run in a world of its own; any input ends it, and it never touches progress.</summary>
public class MenuDemoTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));

    /// <summary>One frame as the window loop steps it: the shown world's turn.</summary>
    private static void Frame(Session session)
    {
        var shown = session.ShownWorld;
        shown.Host.Step(shown.BeforeStep(1f / 60f));
    }

    [Fact]
    public void Thirty_seconds_alone_in_the_menu_play_a_demo_run_that_any_tap_ends_leaving_progress_alone()
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.Coin, 77);
        store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        var session = new Session(new HostOptions { Seed = 5, Clock = new DateTime(2026, 2, 2, 10, 0, 0) }, new MemoryLog(), store, Content.Value) { DemoAllowed = true };
        session.Start();
        var before = store.Snapshot();

        // A touch just before the half minute starts the count again.
        for (var i = 0; i < 29 * 60; i++) Frame(session);
        session.Host.Runtime.Input.PressKey(Key.Right);
        for (var i = 0; i < 29 * 60; i++) Frame(session);
        Assert.Null(session.Demo);
        for (var i = 0; i < 2 * 60; i++) Frame(session);
        var demo = Assert.IsType<Session>(session.Demo);
        Assert.Same(demo, session.ShownWorld);
        Assert.Equal("DEMO \u2014 press any key", Skyhop.Game.Texts.GameTexts.Of(demo.Host.Runtime)[demo.Bar!.Value.TagKey]);

        var menuFrames = session.Host.Runtime.Time.FrameCount;
        var menuDraws = session.Host.Runtime.Random.Draws;
        for (var i = 0; i < 20 * 60; i++) Frame(session);
        Assert.Equal(SceneNames.Game, demo.Host.Runtime.ActiveSceneName);
        Assert.True(demo.Host.Runtime.FindObjectOfType<PlayerController>()!.NumberPlatform > 20);
        // It says it is a demo, and the counters are the player's own as they were, whatever the demo picked up.
        Assert.True(SkyhopGame.GlobalDataOf(demo.Host.Runtime).Coin > 77, "the demo picked up no coin: nothing is shown held");
        Assert.Equal("77", demo.Host.Runtime.Find("RoundCoinTitle")!.GetComponent<Skyhop.Platform.UI.Label>()!.Text);
        Assert.Equal("Best: 0", demo.Host.Runtime.Find("BestScore")!.GetComponent<Skyhop.Platform.UI.Label>()!.Text);
        // The menu's world stood still behind it.
        Assert.Equal(menuFrames, session.Host.Runtime.Time.FrameCount);
        Assert.Equal(menuDraws, session.Host.Runtime.Random.Draws);

        // A tap, as the window puts it into the world shown, ends the demo and reaches nothing.
        demo.Host.Runtime.Input.QueueClick(Vector2.Zero);
        Frame(session);
        Assert.Null(session.Demo);
        Assert.Same(session, session.ShownWorld);
        Frame(session);
        Assert.Equal(SceneNames.Main, session.Host.Runtime.ActiveSceneName);
        Assert.Equal(before, store.Snapshot());
    }

    [Fact]
    public void A_seeded_session_shows_the_same_demos_every_time_and_each_demo_its_own_run()
    {
        ulong[] DemoSeeds()
        {
            var session = new Session(new HostOptions { Seed = 6 }, new MemoryLog(), new InMemorySettingsStore(), Content.Value) { DemoAllowed = true };
            session.Start();
            var seeds = new List<ulong>();
            for (var i = 0; i < 400 * 60 && seeds.Count < 2; i++)
            {
                var had = session.Demo;
                Frame(session);
                if (session.Demo is { } demo && !ReferenceEquals(demo, had)) seeds.Add(demo.Seed);
            }
            return [.. seeds];
        }

        var first = DemoSeeds();
        Assert.Equal(2, first.Length);
        Assert.Equal(first, DemoSeeds());
        Assert.NotEqual(first[0], first[1]);
    }

    [Fact]
    public void A_demo_ends_by_itself_when_its_run_is_over()
    {
        var session = new Session(new HostOptions { Seed = 6 }, new MemoryLog(), new InMemorySettingsStore(), Content.Value) { DemoAllowed = true };
        session.Start();
        for (var i = 0; i < 31 * 60 && session.Demo is null; i++) Frame(session);
        Assert.NotNull(session.Demo);
        for (var i = 0; i < 200 * 60 && session.Demo is not null; i++) Frame(session);
        Assert.Null(session.Demo);
    }
}
