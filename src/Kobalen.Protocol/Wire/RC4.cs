namespace Kobalen.Protocol;

/// <summary>One RC4 cipher state. The keystream runs on across calls until the next <see cref="SetKey"/>.</summary>
public sealed class RC4
{
    public sealed class KEY
    {
        public readonly byte[] state = new byte[256];
        public int x;
        public int y;
    }

    private readonly KEY _key = new();

    public KEY Key => _key;

    /// <summary>Runs the key schedule; the keystream starts again from its first byte.</summary>
    public void SetKey(ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty) throw new ArgumentException("an RC4 key needs at least one byte", nameof(key));
        var state = _key.state;
        for (var i = 0; i < 256; i++) state[i] = (byte)i;
        _key.x = 0;
        _key.y = 0;
        var j = 0;
        for (var i = 0; i < 256; i++)
        {
            j = (j + key[i % key.Length] + state[i]) & 0xFF;
            (state[i], state[j]) = (state[j], state[i]);
        }
    }

    /// <summary>Combines <paramref name="count"/> bytes from <paramref name="offset"/> with the keystream, in place.</summary>
    public void Crypt(byte[] buffer, int offset, int count) => Crypt(buffer.AsSpan(offset, count));

    public void Crypt(Span<byte> data)
    {
        var state = _key.state;
        int x = _key.x, y = _key.y;
        for (var i = 0; i < data.Length; i++)
        {
            x = (x + 1) & 0xFF;
            var sx = state[x];
            y = (y + sx) & 0xFF;
            var sy = state[y];
            state[x] = sy;
            state[y] = sx;
            data[i] ^= state[(sx + sy) & 0xFF];
        }
        _key.x = x;
        _key.y = y;
    }
}
