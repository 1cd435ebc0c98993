using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Kobalen.Protocol;

namespace Kobalen.Bench;

/// <summary>
/// Frames encoded and decoded (RC4, framing, zlib above 128 bytes) against the floor of the machine: a plain copy
/// of the same bytes and .NET's zlib alone on the same payload. Three launches; ratios to the copy with their spread.
/// The copy's source and destination lie in one pinned buffer half a page apart: two separately allocated arrays
/// can sit a whole number of pages apart, where this CPU takes each load for a reload of the store just made and
/// the copy measures that stall (about 20 times the copy itself at 4 KiB) instead of the memory's speed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 5, iterationCount: 15)]
public class NetFrameBenchmarks
{
    private FrameCodec _sender = null!;
    private FrameCodec _receiver = null!;
    private byte[] _packet = null!;
    private byte[] _copyBuffer = null!;
    private int _copyFrom;
    private int _copyTo;
    private byte[] _deflated = null!;

    [Params(64, 4096)]
    public int PacketBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Game messages are mostly small numbers and text: repetitive enough to deflate well.
        _packet = new byte[PacketBytes];
        var random = new Random(1);
        for (var i = 0; i < _packet.Length; i++) _packet[i] = (byte)(i % 16 == 0 ? random.Next(256) : 'a' + i % 23);
        _copyBuffer = GC.AllocateArray<byte>(2 * PacketBytes + 3 * Page, pinned: true);
        _copyFrom = CacheLineOffset(_copyBuffer);
        _copyTo = _copyFrom + (PacketBytes + Page - 1) / Page * Page + Page / 2;
        _packet.CopyTo(_copyBuffer, _copyFrom);
        _deflated = FrameCodec.Compress(_packet);
        _sender = new FrameCodec(compress: true);
        _receiver = new FrameCodec(compress: true);
        _sender.SetKey(NetworkDefaults.CipherKey);
        _receiver.SetKey(NetworkDefaults.CipherKey);
    }

    private const int Page = 4096;

    /// <summary>The first index of a pinned array that starts a cache line.</summary>
    private static unsafe int CacheLineOffset(byte[] pinned)
    {
        fixed (byte* start = pinned) return (int)((64 - (long)start % 64) % 64);
    }

    [Benchmark(Baseline = true)]
    public byte[] MemoryCopy()
    {
        _copyBuffer.AsSpan(_copyFrom, PacketBytes).CopyTo(_copyBuffer.AsSpan(_copyTo, PacketBytes));
        return _copyBuffer;
    }

    [Benchmark]
    public byte[] ZlibDeflateOnly()
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(_packet);
        return output.ToArray();
    }

    [Benchmark]
    public byte[] ZlibInflateOnly()
    {
        using var zlib = new ZLibStream(new MemoryStream(_deflated), CompressionMode.Decompress);
        using var output = new MemoryStream();
        zlib.CopyTo(output);
        return output.ToArray();
    }

    [Benchmark]
    public byte[] EncodeFrame() => _sender.EncodeFrame(_packet);

    /// <summary>One frame encoded and read back through a fresh stream (the receiver's keystream follows the sender's).</summary>
    [Benchmark]
    public byte[]? EncodeAndDecodeFrame() => _receiver.ReadFrame(new MemoryStream(_sender.EncodeFrame(_packet)));
}
