using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// A JSON table kept column by column, addressed by its mandatory integer "id" column. Row accesses
/// refill one row object owned by the table: copy out what you need before the next access.
/// </summary>
public class ConfigTable
{
    public const string IdKey = "id";
    public const string MissingIdMessage = "数据表中没有id列！！";

    private Dictionary<string, List<object?>> _columns = new();
    private List<object?>? _ids;
    private readonly ConfigRow _row = new();

    /// <summary>Takes the map as the table's columns (not copied); false and an error line without "id".</summary>
    public bool ResetData(Dictionary<string, List<object?>> columns)
    {
        _columns = columns;
        if (!columns.TryGetValue(IdKey, out _ids))
        {
            _ids = null;
            Debug.LogError(MissingIdMessage);
            return false;
        }
        return true;
    }

    public int Count => _ids?.Count ?? 0;

    /// <summary>Index of the last row with this id, or -1. Ids that are not JSON integers raise.</summary>
    public int IndexOf(int id)
    {
        if (_ids == null) return -1;
        for (var i = _ids.Count - 1; i >= 0; i--)
        {
            if (IdAt(i) == id) return i;
        }
        return -1;
    }

    /// <summary>The id of a row converted to 32 bits; 0 outside the table.</summary>
    public int GetId(int index)
    {
        if (_ids == null || index < 0 || index >= _ids.Count) return 0;
        return ConfigRow.ToInt32(_ids[index]);
    }

    public ConfigRow UseRowByIndex(int index)
    {
        Fill(index);
        return _row;
    }

    public ConfigRow? UseRow(int id)
    {
        var index = IndexOf(id);
        return index < 0 ? null : UseRowByIndex(index);
    }

    /// <summary>A new map of the row's cells, independent of the table.</summary>
    public Dictionary<string, object?> GetRowByIndex(int index)
    {
        var row = new Dictionary<string, object?>(_columns.Count);
        foreach (var (name, cells) in _columns) row.Add(name, cells[index]);
        return row;
    }

    /// <summary>The first row (from row 0) with this id, as a new map; none when absent.</summary>
    public Dictionary<string, object?>? GetRow(int id)
    {
        if (_ids == null) return null;
        for (var i = 0; i < _ids.Count; i++)
        {
            if (IdAt(i) == id) return GetRowByIndex(i);
        }
        return null;
    }

    /// <summary>All rows in order, each step refilling (and yielding) the same row object.</summary>
    public IEnumerable<ConfigRow> Iterate()
    {
        var count = Count;
        for (var i = 0; i < count; i++)
        {
            Fill(i);
            yield return _row;
        }
    }

    private long IdAt(int index) => _ids![index] is long id
        ? id
        : throw new InvalidCastException($"id cell {index} is not an integer: {_ids[index] ?? "null"}");

    private void Fill(int index)
    {
        _row.Clear();
        foreach (var (name, cells) in _columns) _row.Add(name, cells[index]);
    }
}
