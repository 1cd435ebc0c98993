/*
 * Builds the content that the asset tests load, without binary files in the repository. Png
 * assembles an image from chunks, and Bundle writes the given files to a temporary folder, lets
 * the content scan turn them into entries and packs those into memory. LogRecorder listens to the
 * engine log so that tests can check errors, and the collection class keeps tests that open
 * bundles from running side by side.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace Kobalen.Engine.Tests.Assets;

/// <summary>Small content fixtures: PNG images written by hand, bundles in memory, a log recorder.</summary>
public static class TestContent
{
    /// <summary>An RGBA PNG whose pixel (x, y) — y from the top row — has the colour given by <paramref name="colour"/>.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> colour)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means that the pixels follow unfiltered.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = colour(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var compressed = new MemoryStream();
        // The stream must be closed before its output is read, because the last block and the
        // checksum are written then.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 with colour type 6 means RGBA, four bytes per pixel. The last three bytes
        // stay 0: standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Solid(int width, int height, byte r, byte g, byte b) => Png(width, height, (_, _) => (r, g, b, 255));

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A bundle in memory with the given (name, data) files, entries as the content folder scan makes them.</summary>
    public static byte[] Bundle(string bundleName, params (string name, byte[] data)[] files)
    {
        // A new GUID for each call keeps parallel tests out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), "kobalen-tests", Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (name, data) in files)
            {
                // Names may contain subfolders, which must exist before the file is written.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
                File.WriteAllBytes(Path.Combine(folder, name), data);
            }
            // The scan decides the entries, so their number can differ from the number of files.
            // An entry with no data path of its own is written with null data.
            var entries = ContentFolder.Entries(folder, files.Select(f => f.name));
            var memory = new MemoryStream();
            BundleFormat.Write(memory, bundleName,
                entries.Select(e => (e, e.Data == null ? null : File.ReadAllBytes(Path.Combine(folder, e.Data)))).ToList());
            return memory.ToArray();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Eight hex digits are enough to keep names apart in a test run.
    /// </summary>
    public static string UniqueName(string prefix) => prefix + "_" + Guid.NewGuid().ToString("N")[..8];

    public static JsonObject Json(string text) => (JsonObject)JsonNode.Parse(text)!;

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, so it is 0 for
    /// IEND, while the checksum also covers the type.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    /// <summary>
    /// The standard CRC-32 that PNG requires, worked out bit by bit: it starts with all bits set
    /// and inverts the result at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}

/// <summary>Collects the engine log's errors while alive.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<string> _errors = new();

    /// <summary>
    /// The event is static, so without Dispose the recorder would stay attached and collect errors
    /// of later tests.
    /// </summary>
    public LogRecorder() => Debug.LogMessageReceived += OnMessage;

    public IReadOnlyList<string> Errors
    {
        // Returns a copy taken under the lock, so a caller can enumerate it while other threads
        // still log.
        get { lock (_errors) return _errors.ToList(); }
    }

    public void Dispose() => Debug.LogMessageReceived -= OnMessage;

    private void OnMessage(string text, string stackTrace, LogType type)
    {
        // Logged exceptions count as errors; warnings and plain messages are dropped.
        if (type is LogType.Error or LogType.Exception)
            lock (_errors) _errors.Add(text);
    }
}

/// <summary>Classes that open bundles run one at a time, since some tests close every open bundle.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AssetBundleCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time; the test classes use
    /// it to join the collection.
    /// </summary>
    public const string Name = "Asset bundles";
}
