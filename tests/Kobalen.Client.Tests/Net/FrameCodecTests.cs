/*
 * Pins the frame format and its cipher. A frame is a 4-byte little-endian word, holding a 16-bit
 * payload length and the PACKET_ZIP flag, followed by the payload; RC4 then covers word and
 * payload alike. BuildFrame makes the clear frame, EncodeFrame also enciphers it, and ReadFrame
 * undoes both. Each codec keeps its position in the keystream, so sender and receiver agree only
 * if they set the same key and pass the same bytes in the same order. Many tests check exactly
 * that, above all after a frame that fails.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using Kobalen.Protocol;

namespace Kobalen.Client.Tests.Net;

public sealed class FrameCodecTests
{
    private static byte[] Key => NetworkDefaults.CipherKey;

    /// <summary>
    /// One repeated byte deflates well, and different fills tell packets apart.
    /// </summary>
    private static byte[] Packet(int length, byte fill = 0x41)
    {
        var bytes = new byte[length];
        Array.Fill(bytes, fill);
        return bytes;
    }

    /// <summary>
    /// Only for clear frames: enciphering covers the word too, so it would read as noise.
    /// </summary>
    private static uint Word(byte[] clearFrame) => BinaryPrimitives.ReadUInt32LittleEndian(clearFrame);

    [Fact]
    public void The_default_key_is_the_agreed_one()
    {
        // Both ends must hold the same key, so a change on one side alone makes its frames
        // unreadable to the other.
        Assert.Equal("C7F0A4D1E9B3268E", Convert.ToHexString(NetworkDefaults.CipherKey));
    }

    [Fact]
    public void RC4_matches_the_published_test_vector()
    {
        var rc4 = new RC4();
        // A known vector catches an error that a round trip would hide, since RC4 enciphers and
        // deciphers with the same operation.
        rc4.SetKey("Key"u8);
        var data = "Plaintext"u8.ToArray();
        rc4.Crypt(data, 0, data.Length);
        Assert.Equal("BBF316E8D940AF0AD3", Convert.ToHexString(data));
    }

    [Fact]
    public void A_128_byte_packet_goes_unchanged_and_a_129_byte_one_deflated()
    {
        var codec = new FrameCodec(compress: true);
        var small = codec.BuildFrame(Packet(128));
        Assert.Equal(128u, Word(small));
        Assert.Equal(Packet(128), small[4..]);

        var large = codec.BuildFrame(Packet(129));
        var compressed = FrameCodec.Compress(Packet(129));
        // The word gives the compressed length, since that is how many bytes the receiver has to
        // read before it can inflate.
        Assert.Equal(FrameCodec.PACKET_ZIP | (uint)compressed.Length, Word(large));
        Assert.Equal(compressed, large[4..]);
        Assert.Equal(Packet(129), FrameCodec.Decompress(large[4..]));
    }

    [Fact]
    public void Without_compression_a_large_packet_goes_unchanged()
    {
        var frame = new FrameCodec(compress: false).BuildFrame(Packet(1000));
        Assert.Equal(1000u, Word(frame));
    }

    [Fact]
    public void A_message_without_fields_gives_a_6_byte_packet_and_word_6()
    {
        // The 6 bytes are the header's three 16-bit numbers; the body is empty. The global prefix
        // is needed because Packet alone means the helper method in this class.
        var packet = new PacketData(new PacketHead(1, 1, 0), new global::Packet.ClientPing().ToByteArray()).ToArray();
        Assert.Equal(6, packet.Length);
        Assert.Equal(6u, Word(new FrameCodec(true).BuildFrame(packet)));
    }

    [Fact]
    public void Two_frames_enciphered_one_after_the_other_equal_both_enciphered_at_once()
    {
        var codec = new FrameCodec(true);
        codec.SetKey(Key);
        var first = codec.EncodeFrame(Packet(10, 1));
        var second = codec.EncodeFrame(Packet(300, 2));

        // The first frame takes 4 + 10 bytes of keystream, so the second starts at byte 14.
        // Restarting the cipher for each frame would break this equality.
        var whole = new FrameCodec(true).BuildFrame(Packet(10, 1)).Concat(new FrameCodec(true).BuildFrame(Packet(300, 2))).ToArray();
        var single = new RC4();
        single.SetKey(Key);
        single.Crypt(whole);
        Assert.Equal(whole, first.Concat(second).ToArray());
    }

    [Fact]
    public void Rekeying_starts_the_keystream_again()
    {
        var codec = new FrameCodec(true);
        codec.SetKey(Key);
        var before = codec.EncodeFrame(Packet(20));
        // Moves the keystream on. Without this call the test could not tell a restart from a
        // cipher that never advances.
        codec.EncodeFrame(Packet(20));
        codec.SetKey(Key);
        Assert.Equal(before, codec.EncodeFrame(Packet(20)));
    }

    [Fact]
    public void A_frame_too_long_after_compression_is_refused_before_enciphering()
    {
        var codec = new FrameCodec(true);
        codec.SetKey(Key);
        var random = new Random(7);
        // Random bytes do not deflate, so 70,000 of them stay too long for the 16-bit length even
        // after compression.
        var noise = new byte[70_000];
        random.NextBytes(noise);
        var refused = Assert.Throws<FrameTooLongException>(() => codec.EncodeFrame(noise));
        Assert.True(refused.PayloadLength > FrameCodec.MaxPayloadLength);

        var fresh = new FrameCodec(true);
        fresh.SetKey(Key);
        // The refused frame must not have used any keystream: the next frame equals the first one
        // of a fresh codec. Otherwise the receiver would be out of step from here on.
        Assert.Equal(fresh.EncodeFrame(Packet(8)), codec.EncodeFrame(Packet(8)));
        // 65535 is the largest number that 16 bits hold, and it is still accepted.
        Assert.Equal(65535u, Word(new FrameCodec(false).BuildFrame(new byte[65535])));
    }

    [Fact]
    public void Frames_read_back_through_the_cipher_in_order()
    {
        var sender = new FrameCodec(true);
        // The receiver is built without compression and still inflates packets 2 and 3: the flag
        // in each word decides, and the constructor argument concerns building only.
        var receiver = new FrameCodec(false);
        sender.SetKey(Key);
        receiver.SetKey(Key);
        var stream = new MemoryStream();
        byte[][] packets = [Packet(6), Packet(129, 3), Packet(5000, 4), Packet(64, 5)];
        foreach (var p in packets) stream.Write(sender.EncodeFrame(p));
        stream.Position = 0;
        foreach (var p in packets) Assert.Equal(p, receiver.ReadFrame(stream));
        // A stream that ends between two frames gives null; an end inside a frame is an exception.
        Assert.Null(receiver.ReadFrame(stream));
    }

    [Fact]
    public async Task The_asynchronous_read_gives_what_the_blocking_read_gives()
    {
        // Two frames, one that does not inflate, one more, and a frame cut short; enciphered in stream order.
        var sender = new FrameCodec(true);
        sender.SetKey(Key);
        var bytes = new List<byte>(sender.EncodeFrame(Packet(6)));
        bytes.AddRange(sender.EncodeFrame(Packet(5000, 4)));
        var bad = sender.BuildFrame(Packet(40, 0x99));
        // Marks 40 plain bytes as compressed. This must happen before Encipher, and with the same
        // sender, so that the keystream position stays right for the frames after it.
        BinaryPrimitives.WriteUInt32LittleEndian(bad, Word(bad) | FrameCodec.PACKET_ZIP);
        sender.Encipher(bad);
        bytes.AddRange(bad);
        bytes.AddRange(sender.EncodeFrame(Packet(9, 7)));
        // The frame has 34 bytes; the first 20 hold the whole word and 16 bytes of payload.
        bytes.AddRange(sender.EncodeFrame(Packet(30, 8))[..20]);

        // Notes packets and errors in one list, so both readers can be compared step by step. A
        // frame that does not decode is noted and reading goes on; null or an end of stream
        // finishes it.
        static async Task<List<string>> ReadAll(Func<Stream, ValueTask<byte[]?>> read, Stream stream)
        {
            var seen = new List<string>();
            while (true)
            {
                try
                {
                    if (await read(stream) is not { } packet) return seen;
                    seen.Add(Convert.ToHexString(packet));
                }
                catch (Exception e) when (e is FrameDecodeException or EndOfStreamException)
                {
                    seen.Add(e.GetType().Name);
                    if (e is EndOfStreamException) return seen;
                }
            }
        }

        var blocking = new FrameCodec(false);
        var asynchronous = new FrameCodec(false);
        blocking.SetKey(Key);
        asynchronous.SetKey(Key);
        // The blocking read throws while the delegate is being called, which is inside the try
        // block, so its errors are noted like the asynchronous ones.
        var expected = await ReadAll(s => ValueTask.FromResult(blocking.ReadFrame(s)), new MemoryStream(bytes.ToArray()));
        // Two packets, the decode error, one packet, then the end of stream.
        Assert.Equal(5, expected.Count);
        Assert.Equal(expected, await ReadAll(s => asynchronous.ReadFrameAsync(s), new MemoryStream(bytes.ToArray())));
    }

    [Fact]
    public void Bits_16_to_29_and_31_of_a_received_word_are_ignored()
    {
        var frame = new FrameCodec(false).BuildFrame(Packet(7));
        // The two masks set bits 16 to 29 and bit 31. Bit 30 is left out, because it marks a
        // compressed payload and would send these 7 plain bytes to the inflater.
        BinaryPrimitives.WriteUInt32LittleEndian(frame, Word(frame) | 0x3FFF0000u | 0x80000000u);
        Assert.Equal(Packet(7), new FrameCodec(false).ReadFrame(new MemoryStream(frame)));
    }

    [Fact]
    public void A_payload_that_does_not_inflate_is_dropped_and_the_stream_stays_in_step()
    {
        var sender = new FrameCodec(false);
        var receiver = new FrameCodec(false);
        sender.SetKey(Key);
        receiver.SetKey(Key);
        var bad = sender.BuildFrame(Packet(40, 0x99));
        BinaryPrimitives.WriteUInt32LittleEndian(bad, Word(bad) | FrameCodec.PACKET_ZIP);
        sender.Encipher(bad);
        var stream = new MemoryStream(bad.Concat(sender.EncodeFrame(Packet(9, 7))).ToArray());
        Assert.Throws<FrameDecodeException>(() => receiver.ReadFrame(stream));
        // Works only if the failed read took all 44 bytes of the bad frame, from the stream and
        // from the keystream, before it threw.
        Assert.Equal(Packet(9, 7), receiver.ReadFrame(stream));
    }

    [Fact]
    public void An_inflated_frame_above_4_MiB_is_dropped_and_the_stream_stays_in_step()
    {
        // One byte above the limit. Zeros deflate so well that millions of them fit into one
        // frame, so the payload length alone cannot bound the memory needed.
        var bomb = FrameCodec.Compress(new byte[FrameCodec.MaxInflatedLength + 1]);
        Assert.True(bomb.Length <= FrameCodec.MaxPayloadLength);
        // Put together by hand, since BuildFrame expects a clear packet and would not flag data
        // that is already compressed.
        var frame = new byte[4 + bomb.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, FrameCodec.PACKET_ZIP | (uint)bomb.Length);
        bomb.CopyTo(frame, 4);
        var stream = new MemoryStream(frame.Concat(new FrameCodec(false).BuildFrame(Packet(6))).ToArray());
        var receiver = new FrameCodec(false);
        Assert.Throws<FrameDecodeException>(() => receiver.ReadFrame(stream));
        Assert.Equal(Packet(6), receiver.ReadFrame(stream));

        var exact = FrameCodec.Compress(new byte[FrameCodec.MaxInflatedLength]);
        // The limit itself is still allowed.
        Assert.Equal(FrameCodec.MaxInflatedLength, FrameCodec.Decompress(exact).Length);
    }

    [Fact]
    public void A_stream_ending_inside_a_frame_is_an_end_of_stream()
    {
        var frame = new FrameCodec(false).BuildFrame(Packet(30));
        Assert.Throws<EndOfStreamException>(() => new FrameCodec(false).ReadFrame(new MemoryStream(frame[..20])));
        // Here the cut falls inside the length word; in the case above it falls inside the
        // payload.
        Assert.Throws<EndOfStreamException>(() => new FrameCodec(false).ReadFrame(new MemoryStream(frame[..2])));
    }

    [Fact]
    public void Packet_header_is_little_endian_and_six_bytes_give_an_empty_body()
    {
        var packet = new PacketData(new PacketHead(0x0102, 0xFFFE, 7), [9, 8]);
        Assert.Equal(new byte[] { 2, 1, 0xFE, 0xFF, 7, 0, 9, 8 }, packet.ToArray());
        var parsed = new PacketData(new byte[] { 2, 1, 0xFE, 0xFF, 7, 0 });
        Assert.Empty(parsed._body);
        Assert.Equal((0x0102, 0xFFFE, 7), (parsed._head._id, parsed._head._seq, parsed._head._ack));
        // Five bytes are one short of a header.
        Assert.Throws<FormatException>(() => new PacketData(new byte[5]));
    }

    /// <summary>
    /// A number counts as acknowledged when ack - seq, taken modulo 65536, is at most 32767. For
    /// 65535 and 0 the distance is 1, so yes; for 1 and 0 it is 65535, so no. The last two rows
    /// stand on either side of the limit, with distances 32767 and 32768.
    /// </summary>
    [Theory]
    [InlineData(65534, 0, true)]
    [InlineData(65535, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(4, 5, true)]
    [InlineData(7, 5, false)]
    [InlineData(5, 32772, true)]
    [InlineData(5, 32773, false)]
    public void Serial_order_covers_the_wrap(int seq, int ack, bool acknowledged) =>
        Assert.Equal(acknowledged, SerialNumber.IsAcknowledged((ushort)seq, (ushort)ack));
}
