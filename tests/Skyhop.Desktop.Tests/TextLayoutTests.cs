/*
 * Checks how a line of text is sized and positioned inside a box, using arithmetic in place of a
 * real font so that expected values can be worked out by hand. Each test passes a measurer that
 * logs its requests to TextLayout.Place, then compares the returned size, spacing, measured extent
 * and position with the box. The growth test first runs the size through TextLayout.Grown, and
 * Place then applies the width limit to the result.
 */
using System.Numerics;
using Skyhop.Desktop.Text;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph half as wide as the size, plus the spacing between glyphs; remembers what it was asked.</summary>
    private sealed class FakeMeasurer : ITextMeasurer
    {
        /// <summary>
        /// In call order, so a test can tell the first measurement from the one repeated after
        /// shrinking.
        /// </summary>
        public List<(float Size, float Spacing)> Calls { get; } = [];

        public Vector2 Measure(string text, float size, float spacing)
        {
            Calls.Add((size, spacing));
            // Four glyphs at size 40 give 4 * 20 plus three gaps. The Max keeps an empty text at
            // width 0 instead of minus one gap. The height is the size itself, so a text fills the
            // box's height at size 80.
            return new Vector2(text.Length * size * 0.5f + Math.Max(text.Length - 1, 0) * spacing, size);
        }
    }

    private static readonly PixelRect Box = new(100, 50, 400, 80);

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void Aligns_horizontally_and_centres_vertically(TextAlign align)
    {
        var m = new FakeMeasurer();
        var place = TextLayout.Place(m, "ABCD", Box, 40f, align);
        var width = 4 * 20f + 3 * TextLayout.SpacingFor(40f);
        Assert.Equal(width, place.Measured.X, 3);
        var expected = align switch
        {
            TextAlign.Left => Box.X,
            TextAlign.Right => Box.Right - width,
            _ => Box.X + (Box.Width - width) / 2f,
        };
        Assert.Equal(expected, place.Position.X, 3);
        // 50 + (80 - 40) / 2 = 70, whatever the horizontal alignment.
        Assert.Equal(50f + (80f - 40f) / 2f, place.Position.Y, 3);
        Assert.Equal(40f, place.Size);
    }

    [Fact]
    public void Measures_at_exactly_the_size_and_spacing_it_draws_with()
    {
        var m = new FakeMeasurer();
        var place = TextLayout.Place(m, "HELLO", Box, 60f, TextAlign.Center);
        // The last call counts, since an earlier one may have measured a size that was then given
        // up.
        Assert.Equal((place.Size, place.Spacing), m.Calls[^1]);
        Assert.Equal(TextLayout.SpacingFor(place.Size), place.Spacing);
    }

    [Fact]
    public void Shrinks_a_line_too_wide_for_its_box_and_measures_it_again()
    {
        var m = new FakeMeasurer();
        var text = new string('W', 30); // 30 * 30 px at size 60: far wider than 400
        var place = TextLayout.Place(m, text, Box, 60f, TextAlign.Left);
        Assert.True(place.Size < 60f);
        Assert.InRange(place.Measured.X, 0f, Box.Width + 0.01f);
        // One call at the asked size and one at the shrunk size; a search by repeated measuring
        // would fail here.
        Assert.Equal(2, m.Calls.Count);
        Assert.Equal((place.Size, place.Spacing), m.Calls[1]);
        Assert.Equal(Box.X, place.Position.X);
        // Vertically centred at the new size.
        Assert.Equal(Box.Y + (Box.Height - place.Size) / 2f, place.Position.Y, 3);
    }

    /// <summary>
    /// NaN and infinity need their own rows: a plain "size &lt;= 0" test is false for both.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_is_not_positive_draws_nothing(float size)
    {
        var place = TextLayout.Place(new FakeMeasurer(), "X", Box, size, TextAlign.Center);
        Assert.Equal(0f, place.Size);
    }

    public static TheoryData<string, float, float, float> Grown => new()
    {
        // Room to grow: half again as large.
        { "OK", 40f, 1.5f, 60f },
        { "OK", 40f, 1.25f, 50f },
        // A text that already fills its box's height grows no further.
        { "OK", 80f, 1.5f, 80f },
        { "OK", 70f, 1.5f, 80f },
        // A long line grows only until it fills the width, then shrinks no smaller than it was placed at first.
        { "ABCDEFGHIJKLMNOPQRST", 40f, 1.5f, 400f / (20 * 0.5f + 19 * TextLayout.SpacingRatio) },
        { "OK", 40f, 1f, 40f },
    };

    [Theory]
    [MemberData(nameof(Grown))]
    public void A_larger_text_size_grows_a_text_within_its_box_and_never_past_it(string text, float size, float grow, float drawn)
    {
        var m = new FakeMeasurer();
        // For "OK" at 70, 70 * 1.5 = 105 is held to the box height of 80. The twenty letters
        // exceed 400 px already at 40, so their drawn size comes from the width.
        var place = TextLayout.Place(m, text, Box, TextLayout.Grown(size, grow, Box), TextAlign.Left);
        Assert.Equal(drawn, place.Size, 2);
        Assert.InRange(place.Measured.X, 0f, Box.Width + 0.01f);
        Assert.InRange(place.Measured.Y, 0f, Box.Height + 0.01f);
        Assert.True(place.Position.X >= Box.X && place.Position.Y >= Box.Y - 0.01f);
    }
}
