using System.Globalization;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Common;

/// <summary>One row of a <see cref="ConfigTable"/>: column name to untyped cell value.</summary>
public class ConfigRow
{
    private readonly Dictionary<string, object?> _cells = new();

    /// <summary>The cell as T; default when absent or null; a cell of another kind raises.</summary>
    public T? Get<T>(string key)
    {
        if (!_cells.TryGetValue(key, out var value) || value == null) return default;
        return (T)value;
    }

    public object? this[string key] => Get<object>(key);

    /// <summary>The cell as a 32-bit integer (0 when absent or null); floats round half to even, texts parse.</summary>
    public int GetInt(string key) =>
        _cells.TryGetValue(key, out var value) && value != null ? ToInt32(value) : 0;

    /// <summary>A new list of the array cell's elements; none (with an error line) when absent or null.</summary>
    public List<object?>? GetList(string key)
    {
        if (!_cells.TryGetValue(key, out var value) || value == null)
        {
            Debug.LogError(key + " Can't convert to array.");
            return null;
        }
        return ((JArray)value).Select(JsonManager.ToUntyped).ToList();
    }

    public bool Contains(string key) => _cells.ContainsKey(key);

    public void Add(string key, object? value) => _cells.Add(key, value);

    public void Clear() => _cells.Clear();

    /// <summary>The conversion every integer reading of a cell uses (out-of-range and non-numeric texts raise).</summary>
    public static int ToInt32(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);
}
