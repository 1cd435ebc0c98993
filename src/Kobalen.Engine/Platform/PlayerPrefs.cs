using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// Key-value settings (int, float, string) persisted to "settings.json" in the user data folder
/// (<see cref="Application.persistentDataPath"/>/productname/). Thread-safe.
/// </summary>
/// <remarks>
/// Changes are kept in memory until <see cref="Save"/> (also run when the process exits). A save writes a
/// temporary file beside the store, flushes it to disk and renames it over the store, so a crash mid-write
/// leaves the previously saved state intact. A key holds one value of one type; reading it as another type
/// gives the default.
/// </remarks>
public static class PlayerPrefs
{
    /// <summary>File name of the store inside the user data folder.</summary>
    public const string FileName = "settings.json";

    private const string TempSuffix = ".tmp";

    /// <summary>Suffix of the copy of a store that could not be read whole, kept beside it.</summary>
    public const string BackupSuffix = ".unreadable";
    private static readonly object s_gate = new();
    private static Dictionary<string, object>? s_values;
    private static string? s_path;
    private static bool s_dirty;
    private static bool s_exitHookInstalled;

    /// <summary>Full path of the store file.</summary>
    public static string FilePath
    {
        get { lock (s_gate) return s_path ??= DefaultPath(); }
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public static bool HasKey(string key)
    {
        lock (s_gate) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (s_gate)
            if (Values.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        lock (s_gate)
        {
            if (Values.Count > 0) s_dirty = true;
            Values.Clear();
        }
    }

    /// <summary>Writes unsaved changes to disk atomically. Failures are logged; the changes stay pending.</summary>
    public static void Save()
    {
        lock (s_gate)
        {
            if (!s_dirty || s_values == null) return;
            try
            {
                WriteAtomically(FilePath, Serialize(s_values));
                s_dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("PlayerPrefs: cannot save " + FilePath + ": " + e.Message);
            }
        }
    }

    /// <summary>
    /// Drops the in-memory state without saving and reads the store again on next use, from the current
    /// user data folder (what a restart of the process does).
    /// </summary>
    public static void Reload()
    {
        lock (s_gate)
        {
            s_values = null;
            s_path = null;
            s_dirty = false;
        }
    }

    private static Dictionary<string, object> Values
    {
        get
        {
            if (s_values != null) return s_values;
            s_values = Load(FilePath);
            if (!s_exitHookInstalled)
            {
                s_exitHookInstalled = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Save();
            }
            return s_values;
        }
    }

    private static T Get<T>(string key, T defaultValue)
    {
        lock (s_gate) return Values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            Values[key] = value;
            s_dirty = true;
        }
    }

    private static string DefaultPath() =>
        Path.Combine(Application.persistentDataPath, Application.productName.ToLowerInvariant(), FileName);

    /// <summary>
    /// Reads every well-formed entry of the store. A store with anything it cannot read (a damaged or truncated
    /// file, an entry of the wrong shape, a key twice, of which the last counts) is reported and kept beside it as
    /// <see cref="BackupSuffix"/> before a save can replace it, so that what could not be read is not lost.
    /// </summary>
    private static Dictionary<string, object> Load(string path)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        // A temporary file left by an interrupted save is incomplete by definition: the store still holds
        // the last complete save.
        TryDelete(path + TempSuffix);
        if (!File.Exists(path)) return values;
        string? problem;
        try
        {
            problem = ReadEntries(File.ReadAllBytes(path), values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return values;
        Debug.LogError("PlayerPrefs: cannot read " + path + ": " + problem + "; " + values.Count + " entries read, the file is kept as " +
                       path + BackupSuffix);
        try
        {
            File.Copy(path, path + BackupSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("PlayerPrefs: cannot keep " + path + BackupSuffix + ": " + e.Message);
        }
        return values;
    }

    /// <summary>Adds the readable entries to <paramref name="values"/>; the first problem met, or null.</summary>
    private static string? ReadEntries(ReadOnlySpan<byte> bytes, Dictionary<string, object> values)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        string? problem = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the store is not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                using var entry = JsonDocument.ParseValue(ref reader);
                if (!TryReadEntry(entry.RootElement, out var value)) problem ??= "the entry " + key + " is not a value of a known type";
                else if (!values.TryAdd(key, value))
                {
                    values[key] = value;
                    problem ??= "the key " + key + " is stored twice";
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // A damaged or truncated store: the entries before the damage are kept.
            problem ??= e.Message;
        }
        return problem;
    }

    private static bool TryReadEntry(JsonElement entry, out object value)
    {
        value = string.Empty;
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("v", out var v))
            return false;
        switch (type.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = i;
                return true;
            case "f" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = f;
                return true;
            case "s" when v.ValueKind == JsonValueKind.String:
                value = v.GetString()!;
                return true;
            default:
                return false;
        }
    }

    private static string Serialize(Dictionary<string, object> values)
    {
        var root = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["t"] = "i", ["v"] = i },
                // Floats are stored as round-trip text so NaN and infinities survive.
                float f => new JsonObject { ["t"] = "f", ["v"] = f.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
    }

    private static void WriteAtomically(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("PlayerPrefs: cannot remove " + path + ": " + e.Message);
        }
    }
}
