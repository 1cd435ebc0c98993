/*
 * Feeds seeded random input to the frame decoder and to a whole session, so a failing case can be
 * repeated from its seed. ValidStream makes well-formed enciphered frames, which one test then
 * damages; DecodeAll reads a byte array to its end and lets any unexpected exception fail the
 * test. The last test sends noise over a live connection and checks that the session reports
 * exactly one disconnect.
 */
using Kobalen.Protocol;

namespace Kobalen.Client.Tests.Net;

/// <summary>Garbage from the peer: the decoder either yields packets or fails with its two defined errors.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FrameDecoderFuzzTests
{
    /// <summary>
    /// Stops a decoder that no longer moves forward. A frame takes at least its 4-byte word, so
    /// 200,000 bytes hold at most 50,000 frames and a working decoder stays below this cap.
    /// </summary>
    private const int MaxFramesPerStream = 100_000;

    private static byte[] ValidStream(Random random, out int frames)
    {
        var sender = new FrameCodec(compress: true);
        sender.SetKey(NetworkDefaults.CipherKey);
        var stream = new MemoryStream();
        frames = random.Next(5, 40);
        for (var i = 0; i < frames; i++)
        {
            // About one packet in three has 129 to 4,999 bytes, above the compression threshold;
            // the others have 0 to 128, empty ones included.
            var packet = new byte[random.Next(0, 3) == 0 ? random.Next(129, 5000) : random.Next(0, 129)];
            // Half noise, half repetitive text, so that both stored and deflated frames occur.
            if (random.Next(2) == 0) random.NextBytes(packet);
            else for (var j = 0; j < packet.Length; j++) packet[j] = (byte)('a' + j % 7);
            stream.Write(sender.EncodeFrame(packet));
        }
        return stream.ToArray();
    }

    /// <summary>Reads every frame; returns how many packets came out. Only the decoder's own errors may occur.</summary>
    private static int DecodeAll(byte[] bytes)
    {
        // A new codec for each call, because the keystream has to begin at the start of the
        // stream.
        var receiver = new FrameCodec(compress: true);
        receiver.SetKey(NetworkDefaults.CipherKey);
        var stream = new MemoryStream(bytes);
        var packets = 0;
        for (var turn = 0; turn < MaxFramesPerStream; turn++)
        {
            // A frame that fails to decode has already been consumed, so the loop goes on with the
            // next one. An end of stream is final, and any other exception leaves the method and
            // fails the test.
            try
            {
                var packet = receiver.ReadFrame(stream);
                if (packet is null) return packets;
                Assert.InRange(packet.Length, 0, FrameCodec.MaxInflatedLength);
                packets++;
            }
            catch (FrameDecodeException)
            {
            }
            catch (EndOfStreamException)
            {
                return packets;
            }
        }
        Assert.Fail("decoder did not reach the end of a finite stream");
        return packets;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Random_bytes_never_escape_the_decoder(int seed)
    {
        var random = new Random(seed);
        for (var round = 0; round < 50; round++)
        {
            var bytes = new byte[random.Next(0, 200_000)];
            random.NextBytes(bytes);
            // The count is ignored: noise may happen to decode, and only an unexpected exception
            // or a stalled decoder is a failure.
            DecodeAll(bytes);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Mutated_frames_never_escape_the_decoder(int seed)
    {
        var random = new Random(seed);
        for (var round = 0; round < 200; round++)
        {
            var bytes = ValidStream(random, out var frames);
            // Checks the undamaged stream first, so that later errors can come only from the
            // damage.
            Assert.Equal(frames, DecodeAll(bytes));
            switch (random.Next(3))
            {
                case 0:
                    // The XOR value is 1 to 255 and never 0, so a flip does change its byte.
                    for (var flips = random.Next(1, 9); flips > 0; flips--) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                    break;
                case 1:
                    // The new length is 0 to one less than the old, so the cut may fall inside a
                    // frame or exactly between two.
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
                default:
                    var insert = new byte[random.Next(1, 16)];
                    random.NextBytes(insert);
                    var at = random.Next(bytes.Length);
                    // Every byte after the insertion meets the wrong part of the keystream, so the
                    // rest of the stream deciphers to noise.
                    bytes = [.. bytes[..at], .. insert, .. bytes[at..]];
                    break;
            }
            DecodeAll(bytes);
        }
    }

    [Fact]
    public void Garbage_on_the_wire_never_crashes_the_session()
    {
        using var h = new SessionHarness();
        using var log = new LogCapture(thisThreadOnly: true);
        // Whatever the garbage decodes to is logged: short frames, bodies that do not parse, a dropped stream.
        h.Engine.AllowError("");
        var peer = h.Connect();
        // Covers ids 0 to 599, which includes the highest message id, 500, so noise that decodes
        // to one of these ids does reach a handler.
        var everything = Enumerable.Range(0, 600).Select(id => new RecordingHandler((ushort)id)).ToList();
        everything.ForEach(h.Handlers.Register);
        var reports = 0;
        h.Net.OnDisconnectHandler += () => reports++;

        var random = new Random(99);
        var garbage = new byte[50_000];
        random.NextBytes(garbage);
        peer.SendRaw(garbage);
        // Noise may announce a frame longer than what follows, and the reader would then wait for
        // more. Closing the peer ensures that the session has a loss to report.
        peer.Dispose();
        h.FramesUntil(() => reports == 1, "the disconnect report");
        // Further frames would bring out a second report.
        for (var i = 0; i < 10; i++) h.Frame();
        Assert.Equal(1, reports);
    }
}
