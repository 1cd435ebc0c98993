namespace Kobalen.Protocol;

/// <summary>The two cipher states of one connection: one keystream for sending, one for receiving.</summary>
public sealed class Crypt
{
    private readonly RC4 _send = new();
    private readonly RC4 _recv = new();

    /// <summary>Keys both directions with the same key; both keystreams start afresh.</summary>
    public void SetKey(ReadOnlySpan<byte> key)
    {
        _send.SetKey(key);
        _recv.SetKey(key);
    }

    /// <summary>Enciphers in place with the send keystream.</summary>
    public void Encrypt(Span<byte> buffer) => _send.Crypt(buffer);

    /// <summary>Deciphers in place with the receive keystream.</summary>
    public void Decrpty(Span<byte> buffer) => _recv.Crypt(buffer);
}
