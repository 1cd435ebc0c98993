using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Kobalen.Protocol;

namespace Kobalen.Bench;

/// <summary>
/// Frames encoded and decoded (RC4, framing, zlib above 128 bytes) against the floor of the machine: a plain copy
/// of the same bytes and .NET's zlib alone on the same payload. Three launches; ratios to the copy with their spread.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 5, iterationCount: 15)]
public class NetFrameBenchmarks
{
    private FrameCodec _sender = null!;
    private FrameCodec _receiver = null!;
    private byte[] _packet = null!;
    private byte[] _copy = null!;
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
        _copy = new byte[PacketBytes];
        _deflated = FrameCodec.Compress(_packet);
        _sender = new FrameCodec(compress: true);
        _receiver = new FrameCodec(compress: true);
        _sender.SetKey(NetworkDefaults.CipherKey);
        _receiver.SetKey(NetworkDefaults.CipherKey);
    }

    [Benchmark(Baseline = true)]
    public byte[] MemoryCopy()
    {
        _packet.AsSpan().CopyTo(_copy);
        return _copy;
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
