/*
 * Checks the coin bonus of the cloud window: what taps win, how the winnings are counted up on
 * screen and when they are stored. InCloudWindow prepares a store, ends a run and opens the
 * window; the tests then tap the cloud and step frames. A tap puts its coins into PendingCoins,
 * and the count moves them one by one to CountedCoins, so the sum of the two is what has been won
 * so far. The player's total and the store receive the winnings at the tap, ahead of the count.
 */
using Skyhop.Game.Flow;
using Skyhop.Game.State;
using static Skyhop.Game.Tests.Flow.Results;

namespace Skyhop.Game.Tests.Flow;

public class CloudBonusTests
{
    private static (GameHarness G, CloudManager Cloud) InCloudWindow(int coins = 50, bool firstCloud = false, ulong seed = 1)
    {
        var store = WaitingForCloud(coins);
        store.SetInt(StoredKeys.PinataTickets, 1);
        // The stored value runs opposite to the parameter: 0 stands for a first cloud, which
        // brings up the hint, and 1 for a later one.
        store.SetInt(StoredKeys.IsRealFirstCloud, firstCloud ? 0 : 1);
        var g = new GameHarness(seed: seed, store: store);
        Over(g);
        OpenCloud(g);
        var cloud = Cloud(g);
        Assert.True(Shown(cloud.GameObject));
        return (g, cloud);
    }

    private static void Tap(GameHarness g, int times = 1)
    {
        for (var i = 0; i < times; i++) Press(g, "ClickToCloud");
    }

    /// <summary>
    /// Stars are found by object name in the scene, leaving out destroyed ones.
    /// </summary>
    private static int StarEffects(GameHarness g) => g.Rt.Objects.Count(o => !o.IsDestroyed && o.Name == "particalStar");

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(99UL)]
    public void Five_quick_taps_win_five_amounts_of_23_to_29_that_are_then_counted_into_the_coins(ulong seed)
    {
        var (g, cloud) = InCloudWindow(coins: 10, seed: seed);
        var won = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // Counting only moves coins from pending to counted, so the rise of the sum over a tap
            // is that tap's win even if a coin is counted in the same frame.
            var pending = cloud.PendingCoins + cloud.CountedCoins;
            Tap(g);
            won.Add(cloud.PendingCoins + cloud.CountedCoins - pending);
        }

        Assert.All(won, w => Assert.InRange(w, 23, 29));
        var total = won.Sum();
        // Five wins of at most 29 make 145 coins, and at two frames a coin the count takes about
        // 290 frames, within the limit of 400.
        Assert.True(g.Host.StepUntil(() => cloud.PendingCoins == 0, 400));
        // Long past the last coin's pause: the count stops at what was won, not one after.
        g.Frames(30);
        Assert.Equal(0, cloud.PendingCoins);
        Assert.Equal(total, cloud.CountedCoins);
        Assert.Equal(10 + total, TheGame.GlobalData.Coin);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), cloud.CoinTitle!.Text);
        Assert.Equal(10 + total, g.Store.GetInt(StoredKeys.Coin));
    }

    [Fact]
    public void Coins_are_counted_one_every_second_frame()
    {
        var (g, cloud) = InCloudWindow();
        Tap(g); // the tap's own frame runs the pause down
        var before = cloud.CountedCoins;
        g.Frames(20);
        Assert.Equal(before + 10, cloud.CountedCoins);
    }

    [Fact]
    public void Later_taps_throw_stars_while_coins_are_counted_but_win_nothing()
    {
        var (g, cloud) = InCloudWindow();
        // Five taps use up the paying ones; the sixth still throws a star, which makes six stars
        // but leaves the sum as it was.
        Tap(g, 5);
        var owed = cloud.PendingCoins + cloud.CountedCoins;
        Tap(g);

        Assert.Equal(owed, cloud.PendingCoins + cloud.CountedCoins);
        Assert.Equal(5, cloud.PayingTapsDone);
        Assert.Equal(6, StarEffects(g));
        g.Seconds(1.6f);
        Assert.Equal(0, StarEffects(g));
    }

    [Fact]
    public void The_hint_closes_only_at_a_tap_after_the_count_has_finished()
    {
        var (g, cloud) = InCloudWindow(firstCloud: true);
        Assert.True(Shown(cloud.Tutorial));
        Assert.True(Shown(cloud.BackTutorial));

        Tap(g, 5);
        Assert.True(Shown(cloud.Tutorial));
        Tap(g); // still counting
        Assert.True(Shown(cloud.Tutorial));

        Assert.True(g.Host.StepUntil(() => cloud.PendingCoins == 0, 400));
        Assert.True(Shown(cloud.Tutorial), "the end of the count alone does not close it");
        // The star count is taken just before the closing tap, to show that this tap shuts the
        // hint and throws no star.
        var stars = StarEffects(g);
        Tap(g);
        Assert.False(Shown(cloud.Tutorial));
        Assert.False(Shown(cloud.BackTutorial));
        Assert.Equal(stars, StarEffects(g));
    }

    /// <summary>
    /// The two cases sit on either side of the price of 150.
    /// </summary>
    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    public void The_egg_window_control_is_there_from_the_start_with_150_coins(int coins, bool shown)
    {
        var (g, cloud) = InCloudWindow(coins);
        Assert.Equal(shown, Shown(cloud.ButtonOpenCharaters));
    }

    [Fact]
    public void A_tap_with_exactly_150_coins_at_hand_shows_the_egg_window_control()
    {
        var (g, cloud) = InCloudWindow(coins: 10);
        Tap(g);
        Assert.False(Shown(cloud.ButtonOpenCharaters));
        // One tap wins 29 at most, so 10 coins cannot reach the price by tapping here; the total
        // is set by hand to meet it exactly.
        TheGame.GlobalData.Coin = 150;
        Tap(g);
        Assert.True(Shown(cloud.ButtonOpenCharaters));
    }

    [Fact]
    public void At_240_frames_a_second_a_coin_arrives_every_fourth_frame()
    {
        const float dt = 1f / 240f;
        var (g, cloud) = InCloudWindow();
        Tap(g);
        var counted = cloud.CountedCoins;
        // Waits for a coin to arrive, so that the 40 frames begin right after one and hold ten
        // whole pauses of four frames.
        Assert.True(g.Host.StepUntil(() => cloud.CountedCoins > counted, 20, dt));
        counted = cloud.CountedCoins;
        g.Frames(40, dt);
        Assert.Equal(counted + 10, cloud.CountedCoins);
    }

    [Fact]
    public void Reaching_150_shows_the_egg_window_control_at_the_next_tap()
    {
        var (g, cloud) = InCloudWindow(coins: 130);
        // Even the smallest win of 23 takes 130 coins to 153. The control still stays hidden, and
        // neither the running count nor waiting reveals it; the next tap does.
        Tap(g);
        Assert.True(TheGame.GlobalData.Coin >= 150, "the tap's coins are the player's at once");
        Assert.False(Shown(cloud.ButtonOpenCharaters));
        g.Frames(30);
        Assert.False(Shown(cloud.ButtonOpenCharaters));

        Tap(g);
        Assert.True(Shown(cloud.ButtonOpenCharaters));
        OpenEggWindow(g);
        Assert.True(Shown(Screen(g).OpenCharaterWindow));
    }

    /// <summary>
    /// Closes the window at once, during the count and after it. Five taps win at least 115 coins,
    /// about 230 frames of counting, so 21 frames is well inside it and 400 is past the longest.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(400)]
    public void The_won_coins_are_kept_in_full_however_soon_the_window_is_closed(int framesBeforeClosing)
    {
        var (g, cloud) = InCloudWindow(coins: 50);
        Tap(g, 5);
        var won = cloud.PendingCoins + cloud.CountedCoins;
        // The store holds the full win before a single further frame is stepped, which is why the
        // moment of closing makes no difference.
        Assert.Equal(50 + won, g.Store.GetInt(StoredKeys.Coin));
        g.Frames(framesBeforeClosing);

        Press(g, "CloseCloud");
        Press(g, "Restart");
        g.Seconds(1.3f);
        g.Frames();
        // Read after the restart, so both the value in memory and the stored one have passed into
        // the next run.
        Assert.Equal(50 + won, TheGame.GlobalData.Coin);
        Assert.Equal(50 + won, g.Store.GetInt(StoredKeys.Coin));
    }

    [Fact]
    public void A_program_closed_mid_count_starts_again_with_every_coin_won()
    {
        var (g, cloud) = InCloudWindow(coins: 50);
        Tap(g, 5);
        var won = cloud.PendingCoins + cloud.CountedCoins;
        g.Frames(3);
        g.Host.Quit();

        // A second harness on the same store plays the part of the next program start; the total
        // is read after it has loaded.
        _ = new GameHarness(store: g.Store);
        Assert.Equal(50 + won, TheGame.GlobalData.Coin);
    }
}
