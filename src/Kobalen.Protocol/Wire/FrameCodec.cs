using System.Buffers.Binary;
using System.IO.Compression;

namespace Kobalen.Protocol;

/// <summary>
/// The frame codec of one connection: a 4-byte little-endian frame word (length in bits 0-15, bit 30 set when the
/// payload is a zlib stream) followed by the payload, the whole stream enciphered with one RC4 keystream per
/// direction once the codec is keyed. Sending and receiving may run on two different threads.
/// </summary>
public sealed class FrameCodec(bool compress)
{
    public const int PH_LEN = 4;
    public const int PACKET_ZIP_MIN = 128;
    public const uint PACKET_ZIP = 0x40000000;
    public const uint PACKET_MASK = 0xFFFF;

    /// <summary>The largest payload the 16-bit length field can carry.</summary>
    public const int MaxPayloadLength = 0xFFFF;

    /// <summary>An inflated packet larger than this is dropped.</summary>
    public const int MaxInflatedLength = 4 * 1024 * 1024;

    /// <summary>Whether outgoing packets longer than <see cref="PACKET_ZIP_MIN"/> bytes are deflated.</summary>
    public bool CompressEnabled { get; } = compress;

    /// <summary>The cipher, created by the first <see cref="SetKey"/>; frames travel in the clear until then.</summary>
    public Crypt? Crypt { get; private set; }

    /// <summary>Keys both directions; both keystreams start again from their first byte.</summary>
    public void SetKey(ReadOnlySpan<byte> key)
    {
        Crypt ??= new Crypt();
        Crypt.SetKey(key);
    }

    /// <summary>Builds the frame of one packet, not yet enciphered.</summary>
    /// <exception cref="FrameTooLongException">The payload would not fit the 16-bit length.</exception>
    public byte[] BuildFrame(ReadOnlySpan<byte> packet)
    {
        uint flag = 0;
        ReadOnlySpan<byte> payload = packet;
        if (CompressEnabled && packet.Length > PACKET_ZIP_MIN)
        {
            payload = Compress(packet);
            flag = PACKET_ZIP;
        }
        if (payload.Length > MaxPayloadLength) throw new FrameTooLongException(packet.Length, payload.Length);
        var frame = new byte[PH_LEN + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, flag | (uint)payload.Length);
        payload.CopyTo(frame.AsSpan(PH_LEN));
        return frame;
    }

    /// <summary>Enciphers a built frame in place with the send keystream (nothing when not keyed).</summary>
    public void Encipher(Span<byte> frame) => Crypt?.Encrypt(frame);

    /// <summary>Builds and enciphers the frame of one packet.</summary>
    public byte[] EncodeFrame(ReadOnlySpan<byte> packet)
    {
        var frame = BuildFrame(packet);
        Encipher(frame);
        return frame;
    }

    /// <summary>Deciphers the 4 frame-word bytes in place and returns the word.</summary>
    public uint DecodeWord(Span<byte> word)
    {
        Crypt?.Decrpty(word[..PH_LEN]);
        return BinaryPrimitives.ReadUInt32LittleEndian(word);
    }

    /// <summary>Payload length named by a deciphered frame word; every bit above the length but bit 30 is ignored.</summary>
    public static int PayloadLength(uint word) => (int)(word & PACKET_MASK);

    /// <summary>Deciphers a payload in place and returns the packet, inflated when the word says so.</summary>
    /// <exception cref="FrameDecodeException">The payload cannot be inflated, or inflates past the cap.</exception>
    public byte[] DecodeFrame(uint word, byte[] payload)
    {
        Crypt?.Decrpty(payload);
        return (word & PACKET_ZIP) != 0 ? Decompress(payload) : payload;
    }

    /// <summary>
    /// Reads one frame from a stream and returns its packet, or null when the stream ends before a frame starts.
    /// </summary>
    /// <exception cref="EndOfStreamException">The stream ended inside a frame.</exception>
    /// <exception cref="FrameDecodeException">The frame was read whole but its payload is unusable.</exception>
    public byte[]? ReadFrame(Stream stream)
    {
        Span<byte> word = stackalloc byte[PH_LEN];
        var read = stream.ReadAtLeast(word, PH_LEN, throwOnEndOfStream: false);
        if (read == 0) return null;
        if (read < PH_LEN) throw new EndOfStreamException("the stream ended inside a frame word");
        var value = DecodeWord(word);
        var payload = new byte[PayloadLength(value)];
        stream.ReadExactly(payload);
        return DecodeFrame(value, payload);
    }

    /// <summary>
    /// <see cref="ReadFrame"/> without holding a thread while the peer is silent: for servers that serve many
    /// connections at once.
    /// </summary>
    /// <exception cref="EndOfStreamException">The stream ended inside a frame.</exception>
    /// <exception cref="FrameDecodeException">The frame was read whole but its payload is unusable.</exception>
    public async ValueTask<byte[]?> ReadFrameAsync(Stream stream, CancellationToken cancel = default)
    {
        var word = new byte[PH_LEN];
        var read = await stream.ReadAtLeastAsync(word, PH_LEN, throwOnEndOfStream: false, cancel).ConfigureAwait(false);
        if (read == 0) return null;
        if (read < PH_LEN) throw new EndOfStreamException("the stream ended inside a frame word");
        var value = DecodeWord(word);
        var payload = new byte[PayloadLength(value)];
        await stream.ReadExactlyAsync(payload, cancel).ConfigureAwait(false);
        return DecodeFrame(value, payload);
    }

    /// <summary>zlib format at the library's default level.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> bytes)
    {
        using var output = new MemoryStream(bytes.Length / 2 + 16);
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(bytes);
        return output.ToArray();
    }

    /// <summary>Inflates a zlib stream of at most <see cref="MaxInflatedLength"/> bytes.</summary>
    /// <exception cref="FrameDecodeException">Not a valid zlib stream, or too large once inflated.</exception>
    public static byte[] Decompress(byte[] bytes)
    {
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
            using var output = new MemoryStream(bytes.Length * 4);
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = zlib.Read(buffer)) > 0)
            {
                if (output.Length + n > MaxInflatedLength)
                    throw new FrameDecodeException($"inflated frame exceeds {MaxInflatedLength} bytes; dropped");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new FrameDecodeException("frame payload is not a valid zlib stream: " + e.Message, e);
        }
    }
}
