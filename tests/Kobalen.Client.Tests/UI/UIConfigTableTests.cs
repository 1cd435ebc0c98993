/*
 * Checks how UIManager loads the configuration tables and answers lookups by type and id or by
 * asset name. The constructor puts valid tables in memory but leaves LoadUIConfig to each test, so
 * that a test can first replace or remove a file or switch review mode on. Tests that provoke
 * logged errors announce them with ExpectError beforehand. The tables end up in configDicList,
 * indexed by type, and in assetNameDic, keyed by asset name.
 */
using System.Text;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI;

/// <summary>Configuration files held in memory by name; sprites never load.</summary>
public sealed class TableAssets : IUIAssetHost
{
    /// <summary>
    /// Ordinal keys: a file is found only under its exact name, case included.
    /// </summary>
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Null for an unknown name is how a missing file shows itself; the missing-table test relies
    /// on it.
    /// </summary>
    public byte[]? LoadConfigBytes(string name) => Files.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;

    public void LoadSprite(UIConfigTypeEnum type, int id, Action<Sprite?> done, bool releaseOnSceneChange) { }

    public Texture2D LoadBundleTexture(string relativePath) => throw new IOException("no textures");
}

public class UIConfigTableTests : UITest
{
    private readonly TableAssets _assets = new();
    private readonly UIManager _ui;

    public UIConfigTableTests()
    {
        UIHost.Assets = _assets;
        _assets.Files["client/ABFileConfigHead"] = Table((1, "heads", "head_1"), (2, "heads", "shared"));
        // Repeats id 1 and the asset name "shared" from the head table: ids are separate per
        // table, while asset names of all tables meet in one index.
        _assets.Files["client/ABFileConfigIcon"] = Table((1, "icons", "icon_1"), (5, "icons", "shared"));
        _assets.Files["client/ABFileConfigSkill"] = Table((9, "skills", "skill_9"));
        _assets.Files["client/ABFileConfigUI"] = Table((3, "ui", "server_busy"));
        // Uses the same id 3 as the UI table with another asset name, so an answer from the wrong
        // table would show.
        _assets.Files["client/ABFileConfigReview"] = Table((3, "review", "review_busy"));
        _ui = new GameObject("root").AddComponent<UIManager>();
    }

    /// <summary>
    /// Writes rows as JSON columns: (1, "heads", "head_1") and (2, "heads", "shared") give
    /// "id":[1,2] with two entries in each other column. Values are not escaped, so names must not
    /// contain quotes or backslashes.
    /// </summary>
    private static string Table(params (int Id, string Bundle, string Asset)[] rows) =>
        "{\"id\":[" + string.Join(",", rows.Select(r => r.Id)) + "],\"ab_name\":[" + string.Join(",", rows.Select(r => $"\"{r.Bundle}\"")) +
        "],\"asset_name\":[" + string.Join(",", rows.Select(r => $"\"{r.Asset}\"")) + "]}";

    [Fact]
    public void Rows_are_found_by_type_and_id_and_by_asset_name()
    {
        _ui.LoadUIConfig();
        var row = _ui.GetUIConfig(UIConfigTypeEnum.Skill, 9)!;
        Assert.Equal(("skills", "skill_9", 9), (row.ABName, row.AssetName, row.ID));
        // Both ways of looking up lead to the same row object.
        Assert.Same(row, _ui.GetUIConfig("skill_9"));
        Assert.Equal("server_busy", _ui.GetUIConfigName(3, 3));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_first_file_wins_an_asset_name_shared_by_two_tables()
    {
        _ui.LoadUIConfig();
        // The head table has "shared" with id 2 and the icon table with id 5; the head table is
        // loaded first, so 2 stays. Neither the clash nor the unknown name logs an error.
        Assert.Equal(2, _ui.GetUIConfig("shared")!.ID);
        Assert.Null(_ui.GetUIConfig("nothing"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Outside_review_mode_the_review_table_is_not_loaded()
    {
        ExpectError("GetUIConfig error: type [Review] < configDicList.Count[4]");
        _ui.LoadUIConfig();
        // The review file is in memory, so it is the mode that keeps it out. Four tables fill
        // indexes 0 to 3, and Review is index 4, hence the range error.
        Assert.Equal(4, _ui.configDicList.Count);
        Assert.Null(_ui.GetUIConfig(UIConfigTypeEnum.Review, 3));
        Assert.Contains("GetUIConfig error: type [Review] < configDicList.Count[4]", Log.Errors);
        Assert.Contains(Kobalen.Client.Common.ScriptStack.WarningChunk, Lua.Chunks);
    }

    /// <summary>The script host the shell installs: chunks run in a state bound with the client's classes.</summary>
    private sealed class BoundLua(Kobalen.Lua.LuaState state) : IUILuaHost
    {
        public void DoString(string chunk) => state.DoString(chunk);

        public object?[]? CallMethod(string module, string function, params object?[] args) => null;
    }

    [Fact]
    public void A_missing_row_logs_the_script_stack_as_a_warning_without_raising()
    {
        using var lua = new Kobalen.Client.Tests.Bindings.LuaTestState();
        // Replaces the host with a real Lua state, because the other tests only see that the chunk
        // was sent, whereas here it has to run and produce the traceback.
        UIHost.Lua = new BoundLua(lua.State);
        ExpectError("dic not ContainsKey type[Skill],id[1]");
        _ui.LoadUIConfig();
        Assert.Null(_ui.GetUIConfig(UIConfigTypeEnum.Skill, 1));
        Assert.Contains(Log.Messages, m => m.Type == LogType.Warning && m.Text.Contains("stack traceback", StringComparison.Ordinal));
    }

    [Fact]
    public void In_review_mode_the_review_table_answers()
    {
        // Must be set before loading, since that is when the set of tables is decided.
        UIHost.IsReviewMode = () => true;
        _ui.LoadUIConfig();
        Assert.Equal("review_busy", _ui.GetUIConfig(UIConfigTypeEnum.Review, 3)!.AssetName);
    }

    /// <summary>
    /// 7 and -1 are no enum members and print as numbers, while 5 is Num itself and prints its
    /// name. Type 1 with id 77 passes the range check and fails only inside the icon table.
    /// </summary>
    [Theory]
    [InlineData(7, 1, "GetUIConfig error: type [7] < UIConfigTypeEnum.Num[Num]")]
    [InlineData(5, 1, "GetUIConfig error: type [Num] < UIConfigTypeEnum.Num[Num]")]
    [InlineData(-1, 1, "GetUIConfig error: type [-1] < UIConfigTypeEnum.Num[Num]")]
    [InlineData(1, 77, "dic not ContainsKey type[Icon],id[77]")]
    public void Bad_lookups_log_their_error_and_the_script_stack(int type, int id, string error)
    {
        ExpectError(error);
        _ui.LoadUIConfig();
        Assert.Null(_ui.GetUIConfig(type, id));
        // Counted before GetUIConfigName runs, as that call repeats the failing lookup. It answers
        // an empty string where GetUIConfig answers null.
        Assert.Equal(error, Assert.Single(Log.Errors));
        Assert.Equal([Kobalen.Client.Common.ScriptStack.WarningChunk], Lua.Chunks);
        Assert.Equal("", _ui.GetUIConfigName(type, id));
    }

    [Fact]
    public void A_missing_table_keeps_its_place_so_later_types_still_reach_their_own_table()
    {
        ExpectError("LoadUIConfigByName error,[client/ABFileConfigIcon] Can't find !");
        ExpectError("configDicList[(int)type[Icon]] == null");
        // The failed load leaves a null at index 1 of the list, so Skill stays at index 2. Were
        // the entry skipped, every later type would read its neighbour's table. The second
        // expected error comes from the Icon lookup at the end.
        _assets.Files.Remove("client/ABFileConfigIcon");
        _ui.LoadUIConfig();
        Assert.Contains("LoadUIConfigByName error,[client/ABFileConfigIcon] Can't find !", Log.Errors);
        Assert.Equal("skill_9", _ui.GetUIConfig(UIConfigTypeEnum.Skill, 9)!.AssetName);
        Assert.Equal("server_busy", _ui.GetUIConfig(UIConfigTypeEnum.UIOther, 3)!.AssetName);
        Assert.Null(_ui.GetUIConfig(UIConfigTypeEnum.Icon, 1));
        Assert.Contains("configDicList[(int)type[Icon]] == null", Log.Errors);
    }

    [Fact]
    public void A_table_without_an_id_column_yields_no_rows_and_rows_without_id_read_as_zero()
    {
        // The expected message says that the data table has no id column.
        ExpectError("数据表中没有id列！！");
        _assets.Files["client/ABFileConfigHead"] = "{\"ab_name\":[\"a\"],\"asset_name\":[\"b\"]}";
        _assets.Files["client/ABFileConfigSkill"] = "{\"id\":[null],\"ab_name\":[\"s\"],\"asset_name\":[\"zero\"]}";
        _ui.LoadUIConfig();
        Assert.Null(_ui.GetUIConfig("b"));
        Assert.Equal(0, _ui.GetUIConfig("zero")!.ID);
    }

    /// <summary>
    /// The three tables break in different ways: a duplicate id, a missing asset_name column, and a
    /// number where a bundle name is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":[1,1],\"ab_name\":[\"a\",\"a\"],\"asset_name\":[\"x\",\"y\"]}")]
    [InlineData("{\"id\":[1],\"ab_name\":[\"a\"]}")]
    [InlineData("{\"id\":[1],\"ab_name\":[3],\"asset_name\":[\"x\"]}")]
    public void A_broken_row_raises_and_stops_the_later_files(string skillTable)
    {
        _assets.Files["client/ABFileConfigSkill"] = skillTable;
        Assert.ThrowsAny<Exception>(() => _ui.LoadUIConfig());
        // Files load in the order head, icon, skill, UI. The exception leaves the two finished
        // tables in place and usable, and the UI file is not reached.
        Assert.Equal(2, _ui.configDicList.Count);
        Assert.NotNull(_ui.GetUIConfig("icon_1"));
        Assert.Null(_ui.GetUIConfig("server_busy"));
    }

    [Fact]
    public void Loading_again_replaces_everything_and_clear_empties()
    {
        _ui.LoadUIConfig();
        _assets.Files["client/ABFileConfigSkill"] = Table((10, "skills", "skill_10"));
        _ui.LoadUIConfig();
        Assert.Null(_ui.GetUIConfig("skill_9"));
        Assert.NotNull(_ui.GetUIConfig("skill_10"));
        // Clear has to empty both structures, otherwise lookups by name would still return rows of
        // tables that are gone.
        _ui.Clear();
        Assert.Empty(_ui.configDicList);
        Assert.Empty(_ui.assetNameDic);
    }
}
