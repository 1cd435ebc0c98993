using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Sdk.vasksdk;

/// <summary>An attribute record of the maker SDK: string keys in insertion order, values as texts or JSON values.</summary>
public sealed class VaskData
{
    private Dictionary<string, object?>? _map = new(StringComparer.Ordinal);

    public void SetData(string key, string? value) => AttMap()[key] = value ?? string.Empty;

    public void SetInt(string key, int value) => AttMap()[key] = value.ToString(CultureInfo.InvariantCulture);

    public void SetBool(string key, bool value) => AttMap()[key] = value ? "1" : "0";

    public void SetStringArray(string key, string[]? values) => AttMap()[key] = JsonConvert.SerializeObject(values ?? []);

    public string GetData(string key) => AttMap().TryGetValue(key, out var value) ? VaskSDKMgr.VaskBaseData.TextOf(value) : string.Empty;

    public int GetInt(string key) => int.Parse(GetData(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public bool GetBool(string key) => GetInt(key) == 1;

    /// <summary>0 for an empty or unparsable value.</summary>
    public float GetFloat(string key) =>
        float.TryParse(GetData(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    public void StringToData(string? json)
    {
        _map?.Clear();
        _map = VaskDataParser.Deserialize(json);
    }

    public string DataToString() => VaskDataParser.Serialize(_map);

    public Dictionary<string, object?> AttMap() => _map ??= new Dictionary<string, object?>(StringComparer.Ordinal);
}

/// <summary>The maker SDK's JSON reader and writer of attribute maps.</summary>
public static class VaskDataParser
{
    /// <summary>
    /// An empty map for null or empty text; no map for text that is not valid JSON; a type error for valid JSON
    /// that is not an object.
    /// </summary>
    public static Dictionary<string, object?>? Deserialize(string? json)
    {
        if (string.IsNullOrEmpty(json)) return new Dictionary<string, object?>(StringComparer.Ordinal);
        JToken token;
        try
        {
            token = JToken.Parse(json);
        }
        catch (JsonReaderException)
        {
            return null;
        }
        if (token.Type == JTokenType.Null) return null;
        if (token is not JObject obj) throw new InvalidCastException("the JSON text is not an object");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in obj.Properties()) map[property.Name] = Common.JsonManager.ToUntyped(property.Value);
        return map;
    }

    /// <summary>Compact JSON object text; the empty text for a missing map.</summary>
    public static string Serialize(Dictionary<string, object?>? map) => map == null ? string.Empty : JsonConvert.SerializeObject(map);
}
