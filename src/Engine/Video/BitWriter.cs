namespace Rollway.Engine;

/// <summary>Writes JPEG entropy-coded bits, most significant first, with a zero byte stuffed after each 0xFF.</summary>
internal sealed class BitWriter(Stream output)
{
    private uint _buffer;
    private int _count;

    public void Write(int value, int length)
    {
        for (var i = length - 1; i >= 0; i--)
        {
            _buffer = (_buffer << 1) | (uint)((value >> i) & 1);
            if (++_count == 8)
                Emit();
        }
    }

    /// <summary>Pads the last byte with one bits.</summary>
    public void Flush()
    {
        while (_count != 0)
            Write(1, 1);
    }

    private void Emit()
    {
        var b = (byte)_buffer;
        output.WriteByte(b);
        if (b == 0xFF)
            output.WriteByte(0);
        _buffer = 0;
        _count = 0;
    }
}
