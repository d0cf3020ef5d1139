/*
 * Writes the same seeded random bytes to a BlockStream and a MemoryStream and checks that both
 * hold the same. The sizes cover an empty stream, one exactly full block, and three blocks with 17
 * bytes in a fourth.
 */
using Skyhop.Desktop.Replays;

namespace Skyhop.Desktop.Tests.Replays;

public class BlockStreamTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(BlockStream.BlockSize)]
    [InlineData(3 * BlockStream.BlockSize + 17)]
    public void Bytes_written_across_blocks_read_back_whole_and_in_order(int total)
    {
        var blocks = new BlockStream();
        var plain = new MemoryStream();
        var hand = new Random(7);
        using var w = new BinaryWriter(blocks);
        while (plain.Length < total)
        {
            // Single bytes, the codec's floats, and runs longer than a block, so every edge is crossed each way.
            var n = (int)Math.Min(total - plain.Length, hand.Next(3) switch { 0 => 1, 1 => 4, _ => hand.Next(1, BlockStream.BlockSize + 300) });
            var chunk = new byte[n];
            hand.NextBytes(chunk);
            // A lone byte goes through the stream's WriteByte, longer chunks through Write, so
            // both ways in are covered.
            if (n == 1) w.Write(chunk[0]);
            else w.Write(chunk);
            plain.Write(chunk);
        }

        w.Flush();
        Assert.Equal(total, blocks.Length);
        Assert.Equal(plain.ToArray(), blocks.ToArray());
    }
}
