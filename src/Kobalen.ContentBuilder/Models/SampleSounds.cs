namespace Kobalen.ContentBuilder.Models;

/// <summary>Short synthesised sounds written as 16-bit mono WAV files.</summary>
internal static class SampleSounds
{
    private const int Rate = 22050;

    /// <summary>A voice line stand-in: a tone that falls by a fifth and fades out.</summary>
    public static byte[] Voice(float frequency, float seconds)
    {
        int samples = (int)(Rate * seconds);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(Rate);
        writer.Write(Rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        double phase = 0;
        for (int i = 0; i < samples; i++)
        {
            float t = i / (float)samples;
            phase += 2 * Math.PI * frequency * (1f - t / 3f) / Rate;
            writer.Write((short)(Math.Sin(phase) * (1f - t) * 9000));
        }
        writer.Flush();
        return stream.ToArray();
    }
}
