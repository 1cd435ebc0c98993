namespace Kobalen.Client.Assets;

/// <summary>
/// A read-only file stream that unmasks a one-byte XOR mask as it reads. The mask hides packaged
/// bundles from casual inspection; it is obfuscation, not protection.
/// </summary>
public class XORFileStream : FileStream
{
    private readonly byte _mask;

    /// <param name="key">Only its low 8 bits are the mask.</param>
    public XORFileStream(string path, int key) : base(path, FileMode.Open, FileAccess.Read, FileShare.Read)
    {
        _mask = (byte)key;
    }

    public override bool CanWrite => false;

    public override int Read(byte[] buffer, int offset, int count)
    {
        var read = base.Read(buffer, offset, count);
        Unmask(buffer.AsSpan(offset, read), _mask);
        return read;
    }

    public override int Read(Span<byte> buffer)
    {
        var read = base.Read(buffer);
        Unmask(buffer[..read], _mask);
        return read;
    }

    public override int ReadByte()
    {
        var value = base.ReadByte();
        return value < 0 ? value : value ^ _mask;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var read = await base.ReadAsync(buffer, cancellationToken);
        Unmask(buffer.Span[..read], _mask);
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>Masks or unmasks the whole buffer in place with the key's low byte (applying it twice restores).</summary>
    public static void XOR(byte[] buffer, int key) => Unmask(buffer, (byte)key);

    private static void Unmask(Span<byte> bytes, byte mask)
    {
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= mask;
    }
}
