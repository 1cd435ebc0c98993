using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Kobalen.Engine;

namespace Kobalen.ContentBuilder;

/// <summary>
/// Makes sounds for the sample content: a file "name.tone.json" becomes the audio asset "name.wav", a 16-bit mono
/// WAV of its notes played one after the other:
/// <c>{"rate": 22050, "volume": 0.5, "wave": "sine", "fade_ms": 6, "notes": [{"hz": 880, "ms": 60}, {"hz": 0, "ms": 20}]}</c>
/// ("wave": sine, square or triangle; a note of 0 Hz is a rest; each note may set its own "wave" and "volume";
/// every note fades in and out over "fade_ms" so that it starts and ends without a click).
/// </summary>
public static class ToneSynthesizer
{
    public const string Suffix = ".tone.json";

    public static bool IsTone(string fileName) => fileName.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The audio asset a tone file becomes.</summary>
    public static AssetEntry Entry(AssetEntry tone)
    {
        var name = tone.Name[..^Suffix.Length] + ".wav";
        return new AssetEntry(name, AssetKinds.Audio, name);
    }

    public static byte[] Synthesize(byte[] json, string fileName)
    {
        JsonObject spec;
        try
        {
            spec = JsonNode.Parse(json) as JsonObject ?? throw new ContentBuildException($"{fileName} is not a JSON object");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ContentBuildException($"{fileName} is not valid JSON: {e.Message}");
        }
        int rate = (int?)spec["rate"] ?? 22050;
        float volume = (float?)spec["volume"] ?? 0.5f;
        string wave = (string?)spec["wave"] ?? "sine";
        float fade = ((float?)spec["fade_ms"] ?? 6f) / 1000f;
        if (rate is < 8000 or > 96000) throw new ContentBuildException($"{fileName}: a rate of {rate} Hz is out of range");
        var samples = new List<short>();
        foreach (var node in spec["notes"] as JsonArray ?? throw new ContentBuildException($"{fileName} has no notes"))
        {
            if (node is not JsonObject note) throw new ContentBuildException($"{fileName}: a note is not an object");
            float hz = (float?)note["hz"] ?? 0f;
            float seconds = ((float?)note["ms"] ?? 0f) / 1000f;
            float level = (float?)note["volume"] ?? volume;
            var shape = (string?)note["wave"] ?? wave;
            int count = (int)(seconds * rate);
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)rate;
                float envelope = Math.Min(1f, Math.Min(t, seconds - t) / Math.Max(fade, 1e-4f));
                float value = hz <= 0f ? 0f : Wave(shape, hz * t, fileName) * level * envelope;
                samples.Add((short)Math.Clamp(value * short.MaxValue, short.MinValue, short.MaxValue));
            }
        }
        return Wav(samples, rate);
    }

    private static float Wave(string shape, float cycles, string fileName)
    {
        float phase = cycles - MathF.Floor(cycles);
        return shape switch
        {
            "sine" => MathF.Sin(2f * MathF.PI * phase),
            "square" => phase < 0.5f ? 1f : -1f,
            "triangle" => 1f - 4f * MathF.Abs(phase - 0.5f),
            _ => throw new ContentBuildException($"{fileName}: unknown wave \"{shape}\""),
        };
    }

    /// <summary>A 16-bit mono WAV: the engine's header of that size, then the samples.</summary>
    private static byte[] Wav(List<short> samples, int rate)
    {
        var file = AudioClip.SilentWav(1, rate, samples.Count);
        var data = file.AsSpan(file.Length - samples.Count * 2);
        for (int i = 0; i < samples.Count; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        return file;
    }
}
