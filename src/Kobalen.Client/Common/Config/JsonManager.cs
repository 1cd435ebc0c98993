using System.Text;
using Kobalen.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Common;

/// <summary>
/// The client's one JSON facade. Untyped reads give 64-bit integers for whole numbers, doubles for the
/// others, texts, booleans, null, and the library's <see cref="JArray"/>/<see cref="JObject"/> trees.
/// Typed reads fill public members by name; absent members keep their constructor values.
/// </summary>
public class JsonManager
{
    public const string NullResultMessage = "Json.Deserialize出错，得到null，请检查配置格式！！";

    private static JsonSerializer? s_serializer;
    private static ConfigTable? s_rowTable;

    /// <summary>The shared serializer. Date-like texts stay texts, so untyped cells keep their kinds.</summary>
    public static JsonSerializer Serializer =>
        s_serializer ??= JsonSerializer.Create(new JsonSerializerSettings { DateParseHandling = DateParseHandling.None });

    /// <summary>The one table reused by every <see cref="ParseConfigRows"/> sequence.</summary>
    public static ConfigTable RowTable => s_rowTable ??= new ConfigTable();

    /// <summary>Reads bytes (UTF-8 unless a byte-order mark says otherwise) as T; malformed JSON raises.</summary>
    public static T? Deserialize<T>(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Read<T>(reader);
    }

    public static T? Deserialize<T>(string text)
    {
        using var reader = new StringReader(text);
        return Read<T>(reader);
    }

    /// <summary>Reads a whole file as T; every failure is logged (the path, then the error) and gives default.</summary>
    public static T? DeserializeFile<T>(string path)
    {
        try
        {
            return Deserialize<T>(File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Debug.LogError(path);
            Debug.LogException(e);
            return default;
        }
    }

    /// <summary>Compact JSON of all public members; enumerations as integers.</summary>
    public static string Serialize(object? value)
    {
        using var writer = new StringWriter();
        Serializer.Serialize(writer, value);
        return writer.ToString();
    }

    /// <summary>Reads a column table; a missing "id" column gives an empty table, any error none.</summary>
    public static ConfigTable? Parse2Table(byte[] bytes)
    {
        try
        {
            var columns = Deserialize<Dictionary<string, List<object?>>>(bytes);
            if (columns == null) return null;
            var table = new ConfigTable();
            table.ResetData(columns);
            return table;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    public static ConfigTable? Parse2Table(string text) => Parse2Table(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Lazily reads a column table into the shared row table and yields its one reused row per step.
    /// JSON errors surface at the first advance. Not re-entrant.
    /// </summary>
    public static IEnumerable<ConfigRow> ParseConfigRows(byte[] bytes)
    {
        var columns = Deserialize<Dictionary<string, List<object?>>>(bytes);
        if (columns == null || !RowTable.ResetData(columns)) yield break;
        foreach (var row in RowTable.Iterate()) yield return row;
    }

    /// <summary>Turns a JSON tree node into an untyped cell value: scalars unwrapped, arrays and objects kept.</summary>
    public static object? ToUntyped(JToken? token) => token switch
    {
        null => null,
        JValue value => value.Value,
        _ => token,
    };

    private static T? Read<T>(TextReader text)
    {
        using var json = new JsonTextReader(text) { CloseInput = true };
        var result = Serializer.Deserialize<T>(json);
        if (result == null) Debug.LogError(NullResultMessage);
        return result;
    }
}
