/*
 * Lets AutoPlayer drive whole games in the harness and judges it by the scores it collects. Play
 * alternates one decision with one frame, so the player acts on the state the previous frame left.
 * The tests cover the average height of first runs, the promise that deciding leaves the game's
 * random sequence alone, and the way from the menu through several runs in a row.
 */
using Skyhop.Game.Autoplay;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Autoplay;

/// <summary>The built-in player: it climbs far, plays only through the screen's controls, and finds its way back into a run.</summary>
public class AutoPlayerTests
{
    /// <summary>Steps <paramref name="g"/> with the player deciding before each frame, until <paramref name="done"/> or <paramref name="maxFrames"/>.</summary>
    private static int Play(GameHarness g, AutoPlayer player, Func<bool> done, int maxFrames)
    {
        // The condition is tested before each step, so a goal already met costs no frames. Running
        // out of frames raises no error; callers have to check the outcome themselves.
        var frames = 0;
        for (; frames < maxFrames && !done(); frames++)
        {
            player.BeforeFrame();
            g.Frames();
        }

        return frames;
    }

    [Theory]
    [InlineData(0, new ulong[] { 1, 2, 3 })]
    [InlineData(14, new ulong[] { 4 })]
    [InlineData(9, new ulong[] { 5 })]
    public void First_runs_climb_past_300_on_average(int character, ulong[] seeds)
    {
        var scores = new List<int>();
        foreach (var seed in seeds)
        {
            var store = new InMemorySettingsStore();
            store.SetInt(StoredKeys.OpenedPlayer(character), 1);
            var g = new GameHarness(seed: seed, store: store, character: character);
            var player = new AutoPlayer(g.Rt);
            // A run that reaches platform 400 is cut off and counted at its current height, which
            // keeps one very long run from lifting the average much. The budget is 8000 frames, 20
            // for each of those platforms.
            Play(g, player, () => player.Scores.Count > 0 || g.Player.NumberPlatform >= 400, 400 * 20);
            scores.Add(player.Scores.Count > 0 ? player.Scores[0] : g.Player.NumberPlatform);
        }

        Assert.True(scores.Average() >= 300, "scores " + string.Join(", ", scores));
    }

    [Fact]
    public void Deciding_never_draws_from_the_games_random_numbers()
    {
        var g = new GameHarness(seed: 7);
        var player = new AutoPlayer(g.Rt) { GiveUpAt = 60 };
        for (var i = 0; i < 3000; i++)
        {
            // The count is taken afresh around BeforeFrame alone, because the frame that follows
            // may draw numbers of its own.
            var draws = g.Rt.Random.Draws;
            player.BeforeFrame();
            Assert.Equal(draws, g.Rt.Random.Draws);
            g.Frames();
        }

        // Shows that the 3000 frames included at least one finished run, not just climbing.
        Assert.NotEmpty(player.Scores);
    }

    [Fact]
    public void A_new_player_from_the_menu_goes_through_the_results_and_the_first_cloud_into_run_after_run()
    {
        var g = new GameHarness(seed: 3, scene: SceneNames.Main);
        var player = new AutoPlayer(g.Rt) { GiveUpAt = 8 };
        Play(g, player, () => player.Scores.Count >= 3, 60 * 240);

        // The message is built even when the check passes, so each active button needs a
        // RectTransform. For every one it tells whether it is switched off or what covers its
        // centre.
        Assert.True(player.Scores.Count >= 3, $"{player.Scores.Count} runs; scene {g.Rt.ActiveSceneName}; shown: {string.Join(", ", Enumerable.Range(0, g.Rt.Buttons.Count).Select(i => g.Rt.Buttons[i]).Where(b => b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyed).Select(b => b.GameObject.Name + (b.Interactable ? "" : "(off)") + (ReferenceEquals(g.Rt.Ui.HitTest(b.GameObject.GetComponent<Skyhop.Platform.UI.RectTransform>()!.CanvasRect.Centre), b.GameObject) ? "" : "(covered by " + g.Rt.Ui.HitTest(b.GameObject.GetComponent<Skyhop.Platform.UI.RectTransform>()!.CanvasRect.Centre)?.Name + ")")))}");
        Assert.All(player.Scores, s => Assert.Equal(8, s));
        // The first free cloud was opened on the way: the results screen pointed at it first.
        Assert.True(g.GlobalData.IsRealFirstCloud > 0);
    }
}
