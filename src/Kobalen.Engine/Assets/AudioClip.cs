using System.Buffers.Binary;
using System.Text;

namespace Kobalen.Engine;

/// <summary>Encoding of an <see cref="AudioClip"/>'s data.</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
}

/// <summary>
/// Sound data kept in its file encoding (WAV or OGG), with channels, frequency and length read from the header.
/// The audio backend decodes it when it plays.
/// </summary>
public sealed class AudioClip : Asset
{
    private byte[] _data;

    public AudioClip(byte[] data)
    {
        _data = data;
        (format, channels, frequency, samples) = ReadHeader(data);
    }

    /// <summary>The file bytes.</summary>
    public byte[] data => _data;

    public AudioFormat format { get; }

    public int channels { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Samples per channel; 0 when the header does not say.</summary>
    public long samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;

    protected override void ReleaseData() => _data = [];

    private static (AudioFormat, int, int, long) ReadHeader(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length >= 12 && span[..4].SequenceEqual("RIFF"u8) && span.Slice(8, 4).SequenceEqual("WAVE"u8))
            return ReadWav(span);
        if (span.Length >= 4 && span[..4].SequenceEqual("OggS"u8)) return ReadOgg(span);
        return (AudioFormat.Unknown, 0, 0, 0);
    }

    private static (AudioFormat, int, int, long) ReadWav(ReadOnlySpan<byte> span)
    {
        int channels = 0, frequency = 0, bits = 0;
        long samples = 0;
        for (var at = 12; at + 8 <= span.Length;)
        {
            var id = span.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= span.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                var frame = channels * Math.Max(1, bits / 8);
                var available = Math.Min(size, (uint)(span.Length - body));
                if (frame > 0) samples = available / frame;
                break;
            }
            at = (int)Math.Min(span.Length, body + (long)size + (size & 1));
        }
        return (AudioFormat.Wav, channels, frequency, samples);
    }

    private static (AudioFormat, int, int, long) ReadOgg(ReadOnlySpan<byte> span)
    {
        // First page: a 27-byte header, the segment table, then the identification packet "\x01vorbis".
        if (span.Length < 28) return (AudioFormat.Ogg, 0, 0, 0);
        var packet = 27 + span[26];
        if (packet + 16 > span.Length || span[packet] != 1 || !span.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            return (AudioFormat.Ogg, 0, 0, 0);
        var channels = span[packet + 11];
        var frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(packet + 12, 4));
        // The granule position of the last page is the total sample count per channel.
        long samples = 0;
        var last = span.LastIndexOf("OggS"u8);
        if (last >= 0 && last + 14 <= span.Length)
            samples = Math.Max(0, BinaryPrimitives.ReadInt64LittleEndian(span.Slice(last + 6, 8)));
        return (AudioFormat.Ogg, channels, frequency, samples);
    }

    /// <summary>A 16-bit PCM WAV file of silence, for tests and placeholders.</summary>
    public static byte[] SilentWav(int channels, int frequency, int samplesPerChannel)
    {
        var file = new byte[checked(44 + samplesPerChannel * channels * 2)];
        WriteWavHeader(file, channels, frequency);
        return file;
    }

    /// <summary>Fills a 16-bit PCM chunk of samples from the reader.</summary>
    public delegate void PCMReaderCallback(float[] data);

    /// <summary>Tells the reader the sample (per channel) its next chunk starts at.</summary>
    public delegate void PCMSetPositionCallback(int position);

    /// <summary>Samples per channel that one reader call fills.</summary>
    public const int ReaderChunkSamples = 4096;

    /// <summary>
    /// A clip of <paramref name="lengthSamples"/> samples per channel, made from the reader's samples (−1 to 1,
    /// interleaved, stored as 16-bit PCM): the position is set to 0, then the reader fills the clip chunk by chunk.
    /// Without a reader the clip is silent. The desktop fills a streamed clip at once too, so
    /// <paramref name="stream"/> changes nothing but is kept for callers.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream,
        PCMReaderCallback? pcmreadercallback = null, PCMSetPositionCallback? pcmsetpositioncallback = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthSamples, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        var file = SilentWav(channels, frequency, lengthSamples);
        pcmsetpositioncallback?.Invoke(0);
        if (pcmreadercallback != null)
        {
            var chunk = new float[Math.Min(lengthSamples, ReaderChunkSamples) * channels];
            var pcm = file.AsSpan(44);
            for (var at = 0; at < lengthSamples; at += ReaderChunkSamples)
            {
                var count = Math.Min(ReaderChunkSamples, lengthSamples - at) * channels;
                var data = count == chunk.Length ? chunk : new float[count];
                Array.Clear(data);
                pcmreadercallback(data);
                for (var i = 0; i < count; i++)
                {
                    var sample = (short)MathF.Round(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
                    BinaryPrimitives.WriteInt16LittleEndian(pcm[((at * channels + i) * 2)..], sample);
                }
            }
        }
        return new AudioClip(file) { name = name };
    }

    private static void WriteWavHeader(Span<byte> file, int channels, int frequency)
    {
        var dataSize = file.Length - 44;
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file[4..], (uint)(36 + dataSize));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(file[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(file[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(file[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(file[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(file[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(file[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(file[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(file[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(file[40..], (uint)dataSize);
    }
}
