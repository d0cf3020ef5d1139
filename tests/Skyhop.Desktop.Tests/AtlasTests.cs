/*
 * Checks the arithmetic of texture atlases on plain numbers and byte arrays, without opening a
 * window. The first class covers placing, where AtlasPacker puts padded rectangles on pages and
 * AtlasPlan keeps large backgrounds apart from small pieces, and then AtlasPixels.Blit, which
 * writes a picture together with its repeated edge pixels. The second class takes Blit as the
 * yardstick for Extrude and then empties the same cell with ClearCell. The last class covers the
 * full-alpha check. Random input is seeded, so a failing case repeats.
 */
using Skyhop.Desktop.Rendering;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Desktop.Tests;

public sealed class AtlasTests
{
    /// <summary>
    /// The upper bound of Next is exclusive, so sides run from 1 to max - 1 and no size is empty.
    /// The seed fixes the whole list.
    /// </summary>
    private static (int, int)[] RandomSizes(int count, int seed, int max)
    {
        var r = new Random(seed);
        var sizes = new (int, int)[count];
        for (var i = 0; i < count; i++) sizes[i] = (r.Next(1, max), r.Next(1, max));
        return sizes;
    }

    /// <summary>
    /// In each row max plus the padding is well below the page side, so no picture is oversize and
    /// each slot can be checked against a page.
    /// </summary>
    [Theory]
    [InlineData(300, 1, 200, 1024)]
    [InlineData(60, 2, 900, 2048)]
    [InlineData(500, 3, 40, 512)]
    public void Packed_pictures_stay_inside_their_page_and_never_touch_each_other(int count, int seed, int max, int page)
    {
        const int pad = 2;
        var sizes = RandomSizes(count, seed, max);
        var packer = new AtlasPacker(page, page, pad);
        var slots = packer.Pack(sizes);

        Assert.Equal(count, slots.Length);
        // Cells hold the picture plus its padding as half-open boxes. The white block of each page
        // goes in too, so a picture that covers it also fails.
        var cells = new List<(int Page, int X0, int Y0, int X1, int Y1)>();
        for (var p = 0; p < packer.PageCount; p++)
        {
            var w = packer.WhiteSlot(p);
            cells.Add((p, w.X - pad, w.Y - pad, w.X + w.Width + pad, w.Y + w.Height + pad));
        }

        for (var i = 0; i < count; i++)
        {
            var s = slots[i];
            Assert.Equal(sizes[i], (s.Width, s.Height));
            Assert.InRange(s.Page, 0, packer.PageCount - 1);
            // The padding around the picture lies on the page too.
            Assert.True(s.X - pad >= 0 && s.Y - pad >= 0 && s.X + s.Width + pad <= page && s.Y + s.Height + pad <= packer.UsedHeight(s.Page),
                $"slot {s} leaves page {page}x{packer.UsedHeight(s.Page)}");
            cells.Add((s.Page, s.X - pad, s.Y - pad, s.X + s.Width + pad, s.Y + s.Height + pad));
        }

        for (var a = 0; a < cells.Count; a++)
            for (var b = a + 1; b < cells.Count; b++)
            {
                var (pa, ax0, ay0, ax1, ay1) = cells[a];
                var (pb, bx0, by0, bx1, by1) = cells[b];
                // Half-open boxes may share an edge: cells ending and starting at x = 124 do not
                // overlap, as 124 < 124 is false. Cells on different pages are never compared by
                // position.
                var overlap = pa == pb && ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
                Assert.False(overlap, $"cells {cells[a]} and {cells[b]} overlap");
            }
    }

    [Fact]
    public void A_new_page_opens_only_when_the_open_ones_are_full()
    {
        // 124 px cells (120 + padding): below the white block's 8 px shelf two shelves of two fit a 256 px page.
        var packer = new AtlasPacker(256, 256, 2);
        // The height fits exactly, 8 + 2 * 124 = 256, and the width takes 2 * 124 = 248. That
        // makes four pictures a page, so one more pixel of padding or white shelf would change the
        // page count.
        var slots = packer.Pack(Enumerable.Repeat((120, 120), 8).ToArray());
        Assert.Equal(2, packer.PageCount);
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1], slots.Select(s => s.Page));
    }

    [Fact]
    public void A_picture_larger_than_a_page_is_marked_for_a_texture_of_its_own()
    {
        var packer = new AtlasPacker(512, 512, 2);
        var slots = packer.Pack([(100, 100), (510, 20), (20, 600)]);
        Assert.False(slots[0].IsOversize);
        Assert.True(slots[1].IsOversize); // 510 + 2 * 2 padding does not fit 512
        Assert.True(slots[2].IsOversize);
        // Oversize pictures open no page; the one page here belongs to the 100 x 100 picture.
        Assert.Equal(1, packer.PageCount);
    }

    [Fact]
    public void Backgrounds_get_pages_of_their_own_and_the_pieces_share_one()
    {
        // The game's mix: 22 tall backgrounds, then characters, platforms, pickups and UI, then a wide glyph sheet.
        var sizes = new List<(int, int)>();
        sizes.AddRange(Enumerable.Repeat((1080, 1920), 22));
        sizes.AddRange(Enumerable.Repeat((256, 256), 16));
        sizes.AddRange(Enumerable.Repeat((200, 60), 160));
        sizes.AddRange(Enumerable.Repeat((96, 96), 40));
        sizes.AddRange(Enumerable.Repeat((600, 220), 20));
        sizes.Add((2048, 1024));
        var glyphs = sizes.Count - 1;
        // The predicate picks out the glyph sheet, the last index. Its 2,097,152 pixels exceed a
        // background's 2,073,600, yet it must land with the pieces, so size alone cannot decide
        // the group.
        var plan = AtlasPlan.Create(sizes, 4096, 2, i => i == glyphs);

        var backgroundPages = plan.Slots.Take(22).Select(s => s.Page).ToHashSet();
        var piecePages = plan.Slots.Skip(22).Select(s => s.Page).ToHashSet();
        Assert.Empty(backgroundPages.Intersect(piecePages));
        Assert.Single(piecePages);
        // Six 1080 x 1920 backgrounds fit a 4096 page (three across, two down).
        Assert.Equal(4, backgroundPages.Count);

        // The game's own backgrounds (540 x 960) are large by their area although no side reaches a quarter page.
        var game = AtlasPlan.Create([(540, 960), (220, 120), (512, 512)], 4096, 2);
        // 540 x 960 is 518,400 pixels and 512 x 512 is 262,144, so the line between background and
        // piece has to fall between these two.
        Assert.NotEqual(game.Slots[0].Page, game.Slots[1].Page);
        Assert.Equal(game.Slots[1].Page, game.Slots[2].Page);
        // The two groups together must name each page index once, from 0 up, which rules out an
        // empty page or one used by both.
        Assert.Equal(Enumerable.Range(0, plan.Pages.Count), backgroundPages.Concat(piecePages).Order());
        for (var p = 0; p < plan.Pages.Count; p++) Assert.Equal(p, plan.Pages[p].White.Page);
    }

    [Fact]
    public void Blit_copies_the_picture_and_extrudes_its_edges_into_the_padding()
    {
        // A 3x2 picture taken from the middle of a 5x4 source; every pixel a different value.
        var source = new byte[5 * 4 * 4];
        // Values start at 1, so a 0 on the page can only mean a pixel that was not written. All
        // four channels hold the same value, which lets At and Src read just the first.
        for (var i = 0; i < 20; i++) source.AsSpan(i * 4, 4).Fill((byte)(i + 1));
        const int pw = 10, ph = 8, pad = 2;
        var page = new byte[pw * ph * 4];
        // The picture lands at (3, 2) with 2 pixels of padding, so its cell spans x 1 to 7 and y 0
        // to 5. Source pixel (1, 1) has the value 7, and the cell's corner (1, 0) repeats it.
        AtlasPixels.Blit(page, pw, ph, source, 5, new RectInt(1, 1, 3, 2), 3, 2, pad);

        byte At(int x, int y) => page[(y * pw + x) * 4];
        byte Src(int x, int y) => source[(y * 5 + x) * 4];
        // Inside: the rectangle itself.
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 3; x++)
                Assert.Equal(Src(1 + x, 1 + y), At(3 + x, 2 + y));
        // Padding: the nearest edge pixel, corners included.
        for (var y = -pad; y < 2 + pad; y++)
            for (var x = -pad; x < 3 + pad; x++)
                Assert.Equal(Src(1 + Math.Clamp(x, 0, 2), 1 + Math.Clamp(y, 0, 1)), At(3 + x, 2 + y));
        // Nothing outside the padded cell is touched.
        Assert.Equal(0, At(0, 0));
        Assert.Equal(0, At(9, 7));
        // x = 8 is the first column right of the cell, so this catches padding that is one pixel
        // too wide.
        Assert.Equal(0, At(8, 2));
    }

    [Fact]
    public void Blit_refuses_a_rectangle_outside_the_page_or_the_picture()
    {
        var page = new byte[8 * 8 * 4];
        var source = new byte[4 * 4 * 4];
        // The source rectangle is valid here, but 2 pixels of padding around (1, 1) would start at
        // -1, off the page.
        Assert.Throws<ArgumentOutOfRangeException>(() => AtlasPixels.Blit(page, 8, 8, source, 4, new RectInt(0, 0, 4, 4), 1, 1, 2));
        // Here the target fits the page and the fault is in the source: 2 + 3 = 5 passes the
        // picture's side of 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => AtlasPixels.Blit(page, 8, 8, source, 4, new RectInt(2, 2, 3, 3), 2, 2, 0));
    }
}

/// <summary>A picture painted in place on the page gets the same extruded edges as one copied there.</summary>
public sealed class ExtrudeTests
{
    /// <summary>
    /// The 1 x 1 case makes one pixel serve as all edges and corners at once.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(7, 3, 1)]
    public void Extruding_in_place_matches_blitting_with_padding(int w, int h, int pad)
    {
        var r = new Random(w * 31 + h);
        var picture = new byte[w * h * 4];
        r.NextBytes(picture);
        const int pageW = 16, pageH = 12, x = 4, y = 3;

        var blitted = new byte[pageW * pageH * 4];
        AtlasPixels.Blit(blitted, pageW, pageH, picture, w, new RectInt(0, 0, w, h), x, y, pad);

        var inPlace = new byte[pageW * pageH * 4];
        // Copies row by row because the page is wider than the picture; only the padding is left
        // for Extrude to fill.
        for (var row = 0; row < h; row++) picture.AsSpan(row * w * 4, w * 4).CopyTo(inPlace.AsSpan(((y + row) * pageW + x) * 4));
        AtlasPixels.Extrude(inPlace, pageW, pageH, x, y, w, h, pad);

        Assert.Equal(blitted, inPlace);

        // The cell to clear includes the padding. Comparing the whole page with zero also shows
        // that nothing was written outside the cell.
        AtlasPixels.ClearCell(inPlace, pageW, x, y, w, h, pad);
        Assert.All(inPlace, b => Assert.Equal(0, b));
    }
}

public sealed class OpaqueTests
{
    [Theory]
    [InlineData(37, -1, true)] // odd length: the tail after the vector loop counts too
    [InlineData(64, 0, false)]
    [InlineData(64, 63, false)]
    [InlineData(37, 36, false)]
    [InlineData(0, -1, false)] // nothing is not a cover
    public void A_picture_is_opaque_only_when_every_alpha_is_full(int pixels, int seeThrough, bool opaque)
    {
        // Colour bytes stay random, so the answer can depend on nothing but each pixel's fourth
        // byte.
        var rgba = new byte[pixels * 4];
        new Random(pixels).NextBytes(rgba);
        for (var i = 0; i < pixels; i++) rgba[i * 4 + 3] = 255;
        // 254 is the closest value to full, so a check that rounds or uses a threshold would fail
        // here.
        if (seeThrough >= 0) rgba[seeThrough * 4 + 3] = 254;
        Assert.Equal(opaque, AtlasPixels.IsOpaque(rgba));
    }
}
