/*
 * Checks how JSON text and bytes become column tables, reusable rows, typed objects and config
 * objects. Table tests parse a small text of parallel columns, where the position in each column
 * is the row index and the id column sets the row count. Row tests read single cells by key, and
 * the facade tests go through the typed Deserialize and Serialize calls. Errors either reach the
 * caller as exceptions or end up in the log, so many tests open a LogCapture before the call they
 * check. The config tests drive Load through a probe that records which hooks ran.
 */
using System.Text;
using Kobalen.Client.Common;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Tests.Common;

[Collection(GlobalStateCollection.Name)]
public class ColumnTableTests
{
    /// <summary>
    /// Parse2Table gives null for text it can't parse, so this helper suits only well-formed JSON.
    /// </summary>
    private static ConfigTable Table(string json) => JsonManager.Parse2Table(json)!;

    /// <summary>
    /// With ids 3, 5, 3, IndexOf(3) gives 2 and UseRow(3) reads v = 3 there, while GetRow(3) stops
    /// at index 0 and reads v = 1. GetId gives 0 for an index outside 0 to 2, so a result of 0
    /// can't be told from a real id of 0.
    /// </summary>
    [Fact]
    public void Repeated_ids_find_last_by_index_and_first_by_row()
    {
        var table = Table("""{"id": [3, 5, 3], "v": [1, 2, 3]}""");
        Assert.Equal(3, table.Count);
        Assert.Equal(2, table.IndexOf(3));
        Assert.Equal(3L, table.UseRow(3)!["v"]);
        Assert.Equal(1L, table.GetRow(3)!["v"]);
        Assert.Equal(5, table.GetId(1));
        Assert.Equal(0, table.GetId(3));
        Assert.Equal(0, table.GetId(-1));
        Assert.Null(table.UseRow(4));
        Assert.Equal(-1, table.IndexOf(4));
    }

    /// <summary>
    /// 3.0 parses as a double and "3" as a string. IndexOf casts the cells it scans and raises on
    /// both, while GetId converts the cell and gives 3.
    /// </summary>
    [Theory]
    [InlineData("""{"id": [3.0], "v": [1]}""")]
    [InlineData("""{"id": ["3"], "v": [1]}""")]
    public void Ids_that_are_not_integers_raise_on_scan_but_convert_for_GetId(string json)
    {
        var table = Table(json);
        Assert.Throws<InvalidCastException>(() => table.IndexOf(3));
        Assert.Equal(3, table.GetId(0));
    }

    /// <summary>
    /// A missing id column is not a parse failure: the caller gets a table with zero rows rather
    /// than null, and only the log tells the reason.
    /// </summary>
    [Fact]
    public void Table_without_id_column_is_empty_and_logged()
    {
        using var log = new LogCapture();
        var table = JsonManager.Parse2Table("""{"name": ["a"]}""");
        Assert.NotNull(table);
        Assert.Equal(0, table!.Count);
        Assert.Contains(ConfigTable.MissingIdMessage, log.Errors);
        Assert.Empty(JsonManager.ParseConfigRows(Encoding.UTF8.GetBytes("""{"name": ["a"]}""")));
    }

    /// <summary>
    /// Empty input raises nothing. Callers have to check for null, since the log entry is the only
    /// other sign.
    /// </summary>
    [Fact]
    public void Empty_bytes_give_none_with_the_null_message()
    {
        using var log = new LogCapture();
        Assert.Null(JsonManager.Deserialize<Dictionary<string, object>>(Array.Empty<byte>()));
        Assert.Contains(JsonManager.NullResultMessage, log.Errors);
        Assert.Null(JsonManager.Parse2Table(Array.Empty<byte>()));
    }

    /// <summary>
    /// Parse2Table catches the parse error itself, whereas Deserialize lets the same kind of error
    /// through to its caller.
    /// </summary>
    [Fact]
    public void Malformed_table_is_logged_and_gives_none()
    {
        using var log = new LogCapture();
        Assert.Null(JsonManager.Parse2Table("{\"id\": [1,"));
        Assert.NotEmpty(log.Errors);
    }

    /// <summary>
    /// Rows must be read before the next one is fetched. ToList runs the loop to its end, so both
    /// list entries are the one row object, now standing at index 1 and showing "b".
    /// </summary>
    [Fact]
    public void Rows_are_one_reused_object_showing_the_last_row_read()
    {
        var table = Table("""{"id": [1, 2], "s": ["a", "b"]}""");
        var rows = table.Iterate().ToList();
        Assert.Same(rows[0], rows[1]);
        Assert.Equal("b", rows[0].Get<string>("s"));
        Assert.Same(table.UseRow(1), table.UseRow(2));
        // GetRowByIndex gives a row that outlives later reads: it still shows "a" after the shared
        // row has moved to index 1.
        var copy = table.GetRowByIndex(0);
        table.UseRowByIndex(1);
        Assert.Equal("a", copy["s"]);
    }

    /// <summary>
    /// Two loops over Iterate give 1, 2, 3 twice, so no position is carried over from one
    /// enumeration to the next. The casts unbox, which works only because the ids are stored as
    /// exactly long.
    /// </summary>
    [Fact]
    public void Iterate_takes_the_count_once_and_restarts_per_enumeration()
    {
        var table = Table("""{"id": [1, 2, 3]}""");
        var ids = new List<long>();
        foreach (var row in table.Iterate()) ids.Add((long)row["id"]!);
        foreach (var row in table.Iterate()) ids.Add((long)row["id"]!);
        Assert.Equal(new long[] { 1, 2, 3, 1, 2, 3 }, ids);
        using var enumerator = table.Iterate().GetEnumerator();
        // C# iterator methods don't support Reset; starting over takes a new enumerator.
        Assert.Throws<NotSupportedException>(() => enumerator.Reset());
    }

    /// <summary>
    /// Select takes each name out while its row is current, so the list doesn't depend on what the
    /// row shows later. Count then enumerates the same sequence a second time.
    /// </summary>
    [Fact]
    public void ParseConfigRows_reads_lazily_into_the_shared_table()
    {
        var bytes = Encoding.UTF8.GetBytes("""{"id": [7, 8], "name": ["x", "y"]}""");
        var sequence = JsonManager.ParseConfigRows(bytes);
        var names = sequence.Select(row => row.Get<string>("name")).ToList();
        Assert.Equal(["x", "y"], names);
        Assert.Equal(2, JsonManager.RowTable.Count);
        Assert.Equal(2, sequence.Count());
        // ToList belongs inside the lambda, because a lazy sequence may raise only once it is
        // enumerated.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => JsonManager.ParseConfigRows(Encoding.UTF8.GetBytes("{")).ToList());
    }

    /// <summary>
    /// The id column sets the count to 2, but v has no value at index 1. The row read raises
    /// instead of treating the cell as absent.
    /// </summary>
    [Fact]
    public void Short_column_raises_index_error_on_row_access()
    {
        var table = Table("""{"id": [1, 2], "v": [1]}""");
        Assert.Throws<ArgumentOutOfRangeException>(() => table.UseRowByIndex(1));
    }
}

public class ConfigRowTests
{
    /// <summary>
    /// Each call parses a new table, so tests can't disturb one another through a reused row. The
    /// columns hold one kind of cell each: doubles, a numeric text, 2 to the power 32, null, a
    /// mixed list and a boolean.
    /// </summary>
    private static ConfigRow Row() => JsonManager.Parse2Table(
        """{"id": [1], "half": [2.5], "odd": [3.5], "text": ["12"], "big": [4294967296], "none": [null], "list": [[1, 2.5, "a", [3]]], "flag": [true]}""")!.UseRowByIndex(0);

    /// <summary>
    /// Midpoints round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. An absent key and a
    /// null cell both give 0, so GetInt can't tell them from a stored 0.
    /// </summary>
    [Theory]
    [InlineData("half", 2)]
    [InlineData("odd", 4)]
    [InlineData("text", 12)]
    [InlineData("absent", 0)]
    [InlineData("none", 0)]
    [InlineData("id", 1)]
    [InlineData("flag", 1)]
    public void GetInt_converts_cells(string key, int expected) => Assert.Equal(expected, Row().GetInt(key));

    /// <summary>
    /// 4294967296 is above the int maximum of 2147483647, and the conversion raises rather than
    /// wrapping round to 0.
    /// </summary>
    [Fact]
    public void GetInt_out_of_range_raises() => Assert.Throws<OverflowException>(() => Row().GetInt("big"));

    /// <summary>
    /// Get casts without converting, so a double asked for as a string raises. Absent and null
    /// cells both read as null; Contains is what separates them.
    /// </summary>
    [Fact]
    public void Get_of_another_kind_raises_and_absent_or_null_gives_none()
    {
        var row = Row();
        Assert.Throws<InvalidCastException>(() => row.Get<string>("half"));
        Assert.Null(row.Get<string>("absent"));
        Assert.Null(row["none"]);
        Assert.True(row.Contains("none"));
        Assert.False(row.Contains("absent"));
        Assert.IsType<JArray>(row["list"]);
    }

    /// <summary>
    /// GetList turns simple elements into plain values (1 as long, 2.5 as double) but leaves the
    /// nested [3] as a JArray. A null cell is logged under its key and gives null, while a text
    /// cell raises.
    /// </summary>
    [Fact]
    public void GetList_unwraps_scalars_and_logs_missing_cells()
    {
        using var log = new LogCapture();
        var list = Row().GetList("list")!;
        Assert.Equal(1L, list[0]);
        Assert.Equal(2.5, list[1]);
        Assert.Equal("a", list[2]);
        Assert.IsType<JArray>(list[3]);
        Assert.Null(Row().GetList("none"));
        Assert.Contains("none Can't convert to array.", log.Errors);
        Assert.Throws<InvalidCastException>(() => Row().GetList("text"));
    }

    /// <summary>
    /// Add doesn't overwrite, so a key can be added just once per row.
    /// </summary>
    [Fact]
    public void Add_of_a_present_key_raises()
    {
        var row = new ConfigRow();
        row.Add("a", 1);
        Assert.Throws<ArgumentException>(() => row.Add("a", 2));
    }
}

[Collection(GlobalStateCollection.Name)]
public class JsonFacadeTests
{
    /// <summary>
    /// Number and Name start with values other than the type defaults, which shows whether reading
    /// left a member alone or reset it.
    /// </summary>
    public class Record
    {
        public int Number = 7;
        public string Name = "default";
        public List<int>? Items;
    }

    [Fact]
    public void Typed_reading_keeps_defaults_of_absent_members_and_ignores_unknown_ones()
    {
        var record = JsonManager.Deserialize<Record>("""{"Name": "x", "Other": 3}""")!;
        Assert.Equal(7, record.Number);
        Assert.Equal("x", record.Name);
        Assert.Null(record.Items);
    }

    /// <summary>
    /// The preamble bytes stand before the opening brace and would otherwise reach the parser as a
    /// stray character.
    /// </summary>
    [Fact]
    public void Byte_order_mark_is_not_part_of_the_text()
    {
        var plain = Encoding.UTF8.GetBytes("""{"Name": "中文"}""");
        var marked = Encoding.UTF8.GetPreamble().Concat(plain).ToArray();
        Assert.Equal("中文", JsonManager.Deserialize<Record>(marked)!.Name);
    }

    /// <summary>
    /// Newtonsoft.Json turns date-like strings into DateTime by default, so this holds only while
    /// the manager's settings switch that off.
    /// </summary>
    [Fact]
    public void Untyped_numbers_are_64_bit_integers_and_doubles_and_dates_stay_texts()
    {
        var map = JsonManager.Deserialize<Dictionary<string, object?>>("""{"i": 5, "f": 1.5, "d": "2024-01-02T03:04:05"}""")!;
        Assert.IsType<long>(map["i"]);
        Assert.IsType<double>(map["f"]);
        Assert.Equal("2024-01-02T03:04:05", map["d"]);
    }

    [Fact]
    public void Malformed_json_raises_to_the_caller() =>
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => JsonManager.Deserialize<Record>("{\"Name\": "));

    /// <summary>
    /// The GUID makes sure that no such file exists. IndexOf gives -1 if the path was not logged,
    /// and the second condition requires another entry after it, the error itself.
    /// </summary>
    [Fact]
    public void DeserializeFile_logs_the_path_then_the_error()
    {
        using var log = new LogCapture();
        var path = Path.Combine(Path.GetTempPath(), "missing-" + Guid.NewGuid().ToString("N") + ".json");
        Assert.Null(JsonManager.DeserializeFile<Record>(path));
        var errors = log.Errors.ToList();
        var at = errors.IndexOf(path);
        Assert.True(at >= 0 && at + 1 < errors.Count);
    }

    /// <summary>
    /// B has the value 1, which is the number expected in the text below.
    /// </summary>
    private enum Kind { A, B }

    [Fact]
    public void Serialize_is_compact_with_enumerations_as_integers() =>
        Assert.Equal("""{"k":1,"s":"x"}""", JsonManager.Serialize(new { k = Kind.B, s = "x" }));
}

[Collection(GlobalStateCollection.Name)]
public class JsonConfigBaseTests
{
    /// <summary>
    /// Records what Load calls. Root starts as "unset" so that a Parse call with null can be told
    /// from no call at all.
    /// </summary>
    private sealed class Probe : JsonConfigBase
    {
        public int ParseCalls;
        public object? Root = "unset";
        public bool KeptRaw;

        protected override void KeepRawText(byte[] bytes) => KeptRaw = true;

        /// <summary>
        /// The default constraint is needed for T? to match the unconstrained type parameter of the
        /// base method; without it the compiler reads T? as Nullable.
        /// </summary>
        protected override void Parse<T>(T? root) where T : default
        {
            ParseCalls++;
            Root = root;
        }
    }

    /// <summary>
    /// True from Load doesn't mean that data was found: for a missing file Parse still runs once,
    /// with null, and KeepRawText is skipped.
    /// </summary>
    [Fact]
    public void Load_from_a_missing_path_returns_true_and_parses_none()
    {
        using var log = new LogCapture();
        var probe = new Probe();
        Assert.True(probe.Load<Dictionary<string, object?>>("/nonexistent/" + Guid.NewGuid() + ".json"));
        Assert.Equal(1, probe.ParseCalls);
        Assert.Null(probe.Root);
        Assert.False(probe.KeptRaw);
    }

    /// <summary>
    /// Bad bytes reach neither hook. The same probe then loads "{}" successfully, so a failed load
    /// leaves the object usable.
    /// </summary>
    [Fact]
    public void Load_from_malformed_bytes_returns_false_without_keeping_text()
    {
        using var log = new LogCapture();
        var probe = new Probe();
        Assert.False(probe.Load<Dictionary<string, object?>>(Encoding.UTF8.GetBytes("{oops")));
        Assert.False(probe.KeptRaw);
        Assert.Equal(0, probe.ParseCalls);
        Assert.True(probe.Load<Dictionary<string, object?>>(Encoding.UTF8.GetBytes("{}")));
        Assert.True(probe.KeptRaw);
    }
}
