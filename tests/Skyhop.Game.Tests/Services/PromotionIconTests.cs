/*
 * Tests the row of promotion icons that MyADS downloads and puts into its images. Most tests build
 * a bare scene through Row, whose fake web holds each download until the test completes or fails
 * it, so the order of requests can be watched frame by frame. The last two use ServiceHarness to
 * look at the real menu, its placeholders, its taps and what happens on a second visit.
 */
using Skyhop.Tests;
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Tests.Services;

public class PromotionIconTests
{
    /// <summary>A bare scene with a promotion object: <paramref name="addresses"/> and as many images as asked.</summary>
    private sealed class Row
    {
        /// <summary>
        /// Web and Log are set by property initialisers, which run before this body, so the host
        /// already receives the fakes the tests inspect. The closing step gives the component a
        /// frame in which to ask for its first picture.
        /// </summary>
        public Row(int addresses, int images)
        {
            Host = new GameHost(new RuntimeServices { Web = Web, Log = Log });
            Host.Register("Promo", rt =>
            {
                Ads = rt.CreateObject("Promo").AddComponent<MyADS>();
                Ads.wwwIcon = Enumerable.Range(0, addresses).Select(i => $"https://promo.test/{i}.png").ToArray();
                Ads.sprite = Enumerable.Range(0, images).Select(_ => rt.CreateObject("Icon").AddComponent<Image>()).ToArray();
            });
            Host.Start("Promo");
            Host.Step(GameHost.HeadlessFrameTime);
        }

        public GameHost Host { get; }

        public FakeWeb Web { get; } = new();

        public MemoryLog Log { get; } = new();

        public MyADS Ads { get; private set; } = null!;

        /// <summary>
        /// The images in this bare scene start without a sprite, so a non-null sprite means that a
        /// download was shown.
        /// </summary>
        public bool[] Filled => Ads.sprite.Select(s => s!.Sprite is not null).ToArray();

        public void Frames(int n = 1)
        {
            for (var i = 0; i < n; i++) Host.Step(GameHost.HeadlessFrameTime);
        }

        /// <summary>
        /// The index counts downloads in the order they were requested, so a download must have
        /// been asked for before it can be finished. The frame afterwards lets the component take
        /// the picture and request the next one.
        /// </summary>
        public void Finish(int i, int width = 128, int height = 128)
        {
            Web.Downloads[i].Complete(FakeWeb.Picture(width, height));
            Frames();
        }
    }

    [Fact]
    public void Three_icons_fill_in_order_each_download_after_the_previous_one()
    {
        var row = new Row(3, 3);
        Assert.Single(row.Web.Downloads);
        // Ten idle frames with the first download still pending must not start a second, which
        // rules out parallel loading and repeated requests.
        row.Frames(10);
        Assert.Single(row.Web.Downloads);
        Assert.Equal([false, false, false], row.Filled);

        row.Finish(0);
        Assert.Equal([true, false, false], row.Filled);
        Assert.Equal(2, row.Web.Downloads.Count);
        Assert.Equal("https://promo.test/1.png", row.Web.Downloads[1].Address);

        row.Finish(1);
        row.Finish(2);
        Assert.Equal([true, true, true], row.Filled);
        row.Frames(5);
        Assert.Equal(3, row.Web.Downloads.Count);
    }

    [Fact]
    public void No_addresses_download_nothing()
    {
        var row = new Row(0, 3);
        row.Frames(30);
        Assert.Empty(row.Web.Downloads);
    }

    /// <summary>
    /// With five addresses and three images, the fourth picture is requested once the third is in,
    /// and finishing it ends the row. The fifth address is never asked for, hence four downloads in
    /// total.
    /// </summary>
    [Fact]
    public void More_addresses_than_images_download_one_picture_more_and_stop()
    {
        var row = new Row(5, 3);
        for (var i = 0; i < 4; i++) row.Finish(i);
        row.Frames(30);

        Assert.Equal([true, true, true], row.Filled);
        Assert.Equal(4, row.Web.Downloads.Count);
    }

    [Fact]
    public void A_failed_download_keeps_its_placeholder_and_the_next_icons_still_load()
    {
        var row = new Row(3, 3);
        // Taken before the failure so that the same reference, here null, can be compared
        // afterwards.
        var placeholder = row.Ads.sprite[0]!.Sprite;
        row.Web.Downloads[0].Fail("404 Not Found");
        row.Frames();
        row.Finish(1);
        row.Finish(2);

        Assert.Same(placeholder, row.Ads.sprite[0]!.Sprite);
        Assert.Equal([false, true, true], row.Filled);
        Assert.Contains(row.Log.Lines, l => l.Contains("404 Not Found", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives width, height and the expected cut. The cut is at most 100 on a side and its
    /// top is the height less the cut's height: 180 - 100 = 80 for the second row, and 40 - 40 = 0
    /// for the third.
    /// </summary>
    public static TheoryData<int, int, RectInt> Cuts => new()
    {
        // The square at the picture's bottom-left corner; texture rows count from the top.
        { 100, 100, new RectInt(0, 0, 100, 100) },
        { 256, 180, new RectInt(0, 80, 100, 100) },
        // A smaller picture shows what it has.
        { 64, 40, new RectInt(0, 0, 64, 40) },
        { 300, 60, new RectInt(0, 0, 100, 60) },
    };

    /// <summary>
    /// The theory receives a row number from here and fetches the values itself through
    /// CaseRows.Row, so the RectInt is not passed as a theory argument.
    /// </summary>
    public static TheoryData<int> CutRows => CaseRows.Numbers(Cuts);

    [Theory]
    [MemberData(nameof(CutRows))]
    public void The_icon_is_the_bottom_left_square_of_its_picture(int cut)
    {
        var c = CaseRows.Row(Cuts, cut);
        var (width, height, expected) = ((int)c[0]!, (int)c[1]!, (RectInt)c[2]!);
        var row = new Row(1, 1);
        row.Finish(0, width, height);
        var icon = row.Ads.sprite[0]!.Sprite!;
        Assert.Equal(expected, icon.Rect);
        Assert.Equal(new Vector2(0.1f, 0.1f), icon.Pivot);
        Assert.Same(row.Web.Downloads[0].Texture, icon.Texture);
    }

    [Fact]
    public void The_menu_row_shows_its_placeholders_and_each_tap_opens_its_own_page()
    {
        var g = new ServiceHarness(SceneNames.Main);
        var ads = g.Rt.FindObjectOfType<MyADS>()!;
        Assert.Equal(PromoRow.IconAddresses, ads.wwwIcon);
        Assert.Equal(PromoSpriteNames.Placeholder(1), ads.sprite[1]!.Sprite!.Name);
        Assert.All(ads.wwwIcon, a => Assert.StartsWith("https://promo.skyhop.invalid/", a, StringComparison.Ordinal));

        // The logo overlay covers the menu while it opens.
        g.Frames(120);
        // Click reports success only when the control found by name is the one that fired, so an
        // overlay still catching the tap would fail here. Buttons 1 and 2 must open the pages at
        // the same indices.
        Assert.True(g.Click("Promo1"));
        Assert.True(g.Click("Promo2"));
        Assert.Equal([PromoRow.PageAddresses[1], PromoRow.PageAddresses[2]], g.Web.Opened);
    }

    [Fact]
    public void Every_visit_to_the_menu_downloads_the_pictures_again()
    {
        var g = new ServiceHarness(SceneNames.Main);
        // Completing the first picture brings the second request, so two downloads exist when the
        // menu is loaded again. The reload makes the third, at index 2, and it must start over
        // from the first address.
        g.Web.Downloads[0].Complete(FakeWeb.Picture(100, 100));
        g.Frames(2);
        g.Load(SceneNames.Main);
        Assert.Equal(3, g.Web.Downloads.Count);
        Assert.Equal(PromoRow.IconAddresses[0], g.Web.Downloads[2].Address);
    }
}
