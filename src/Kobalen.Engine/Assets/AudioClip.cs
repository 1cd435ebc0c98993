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
        var dataSize = samplesPerChannel * channels * 2;
        var file = new byte[44 + dataSize];
        var span = file.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataSize));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataSize);
        return file;
    }
}
