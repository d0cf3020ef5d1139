namespace Skyhop.Desktop.Replays;

/// <summary>
/// An append-only stream kept in fixed blocks, for a recording that grows all session long: writing takes a new
/// block only when the last one is full (minutes of play apart) and never copies what is written, where a growing
/// array would reallocate and copy ever larger every time it doubled.
/// </summary>
internal sealed class BlockStream : Stream
{
    /// <summary>Under the large-object threshold; several minutes of a window's frames.</summary>
    public const int BlockSize = 64 * 1024;

    private readonly List<byte[]> _blocks;
    private int _used;

    /// <summary>The first block is taken at once, before any frame is written.</summary>
    public BlockStream() => _blocks = [new byte[BlockSize]];

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => (long)(_blocks.Count - 1) * BlockSize + _used;

    public override long Position
    {
        get => Length;
        set => throw new NotSupportedException();
    }

    public override void WriteByte(byte value)
    {
        if (_used == BlockSize) NextBlock();
        _blocks[^1][_used++] = value;
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        while (!buffer.IsEmpty)
        {
            if (_used == BlockSize) NextBlock();
            var n = Math.Min(buffer.Length, BlockSize - _used);
            buffer[..n].CopyTo(_blocks[^1].AsSpan(_used));
            _used += n;
            buffer = buffer[n..];
        }
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    /// <summary>Everything written so far, in one array.</summary>
    public byte[] ToArray()
    {
        var all = new byte[Length];
        for (var i = 0; i < _blocks.Count; i++)
        {
            var n = i == _blocks.Count - 1 ? _used : BlockSize;
            _blocks[i].AsSpan(0, n).CopyTo(all.AsSpan(i * BlockSize));
        }

        return all;
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private void NextBlock()
    {
        _blocks.Add(new byte[BlockSize]);
        _used = 0;
    }
}
