using System.Runtime.InteropServices;
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

/// <summary>A sprite painted straight into a bigger picture is the same picture as one painted on its own.</summary>
public class PaintIntoTests
{
    [Theory]
    [InlineData(SpriteNames.Coin)]
    [InlineData("BG-07")]
    [InlineData(SpriteNames.TrapJaw)]
    public void Painting_into_a_cell_of_a_wider_picture_gives_the_same_bytes_and_touches_nothing_around_it(string name)
    {
        // A fresh catalogue: the shared one may already hold the pixels, which leaves nothing to paint in place.
        var sprite = SkyhopArt.Build()[name];
        var (w, h) = (sprite.Texture.Width, sprite.Texture.Height);
        const int left = 3, top = 2, marginRight = 5, marginBottom = 4;
        var stride = (w + left + marginRight) * 4;
        var page = new byte[stride * (h + top + marginBottom)];
        page.AsSpan().Fill(0x5A);

        var handle = GCHandle.Alloc(page, GCHandleType.Pinned);
        try
        {
            Assert.True(sprite.Texture.TryPaintInto(handle.AddrOfPinnedObject() + top * stride + left * 4, stride));
        }
        finally
        {
            handle.Free();
        }

        Assert.False(sprite.Texture.IsPainted);
        var alone = sprite.Texture.GetPixels();
        for (var y = 0; y < h + top + marginBottom; y++)
        {
            var row = page.AsSpan(y * stride, stride);
            if (y < top || y >= top + h)
            {
                Assert.True(row.IndexOfAnyExcept((byte)0x5A) < 0, $"row {y} outside the cell was written");
                continue;
            }

            Assert.True(row[..(left * 4)].IndexOfAnyExcept((byte)0x5A) < 0 && row[((left + w) * 4)..].IndexOfAnyExcept((byte)0x5A) < 0, $"row {y} beside the cell was written");
            Assert.True(row.Slice(left * 4, w * 4).SequenceEqual(alone.AsSpan((y - top) * w * 4, w * 4)), $"row {y - top} differs from the picture painted alone");
        }

        // Ready pixels are copied, not painted again.
        Assert.False(sprite.Texture.TryPaintInto(0, w * 4));
    }
}
