/*
 * Drives PrefabHelper through Lua calls and checks both the child objects it manages and the calls
 * it makes back into the script. The constructor binds the engine types, loads a recording
 * function and sets it as the item initialiser. Tests then call the helper, and TakeCalls fetches
 * and clears what was recorded. Layout tests call the helper from C# and look at the container's
 * size.
 */
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Bindings;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Assets;

/// <summary>The list item helper driven from a script, as the UI lists use it.</summary>
public sealed class PrefabHelperTests : IDisposable
{
    /// <summary>
    /// The callback gets item, index and extra, with the self table in front when one is set.
    /// Counting from the end reads the last three the same way in both cases: with n = 4 they are
    /// arguments 2 to 4, with n = 3 arguments 1 to 3. select('#') counts nil arguments too, which
    /// the length operator need not do.
    /// </summary>
    private const string Recorder = """
        calls = {}
        selfTable = {}
        function record(...)
          local n = select('#', ...)
          local args = {...}
          local first = n == 4 and (args[1] == selfTable and "self" or "other") or "none"
          calls[#calls + 1] = {first, args[n - 2], args[n - 1], args[n]}
        end
        """;

    private readonly LuaState _lua = new();
    /// <summary>
    /// Created with a RectTransform because the layout tests cast the container's transform to it
    /// and read sizeDelta.
    /// </summary>
    private readonly GameObject _container = new("List", typeof(RectTransform));
    private readonly GameObject _item = new("Item", typeof(RectTransform));
    private readonly PrefabHelper _helper;

    public PrefabHelperTests()
    {
        Debug.WriteToConsole = false;
        // The order counts: the types are bound before an object is handed to the script, and
        // record is defined before it is assigned as the initialiser.
        LuaBinder.Bind(_lua);
        _lua.DoString(Recorder);
        _helper = _container.AddComponent<PrefabHelper>();
        _helper.prefabObj = _item;
        _lua["helper"] = _helper;
        _lua.DoString("helper.onInitializeItemLua = record");
    }

    public void Dispose()
    {
        // The objects go first, while the Lua state whose function the helper holds is still
        // alive. Items under the container are destroyed with it.
        EngineObject.DestroyImmediate(_container);
        EngineObject.DestroyImmediate(_item);
        _lua.Dispose();
    }

    private Transform Container => _container.transform;

    /// <summary>The item calls since the last look: (first argument kind, item, index, extra).</summary>
    private List<(string Self, GameObject Item, long Index, long Extra)> TakeCalls()
    {
        var calls = (LuaTable)_lua["calls"]!;
        var result = new List<(string, GameObject, long, long)>();
        // Lua sequences start at 1, so the loop runs up to and including Length.
        for (var i = 1; i <= calls.Length; i++)
        {
            var call = (LuaTable)calls[i]!;
            result.Add(((string)call[1]!, (GameObject)call[2]!, Convert.ToInt64(call[3]), Convert.ToInt64(call[4])));
        }
        // Gives the script a new table, so the next look sees only later calls.
        _lua.DoString("calls = {}");
        return result;
    }

    private bool[] ActiveFlags() => Enumerable.Range(0, Container.childCount).Select(i => Container.GetChild(i).gameObject.activeSelf).ToArray();

    [Fact]
    public void Items_are_created_once_shown_by_count_and_initialised_in_child_order()
    {
        _lua.DoString("helper:CheckAndCreateObjs(5, 9)");
        Assert.Equal(5, Container.childCount);
        var created = Enumerable.Range(0, 5).Select(i => Container.GetChild(i).gameObject).ToArray();
        Assert.All(created, c => Assert.Equal("Item(Clone)", c.name));
        Assert.Equal(created.Select((c, i) => ("none", c, (long)i, 9L)), TakeCalls());

        // Going from 5 to 3 hides children 3 and 4 but keeps them, and only the three shown are
        // initialised. The left-out second argument arrives as 0.
        _lua.DoString("helper:CheckAndCreateObjs(3)");
        Assert.Equal([true, true, true, false, false], ActiveFlags());
        Assert.Equal(created.Take(3).Select((c, i) => ("none", c, (long)i, 0L)), TakeCalls());

        // Growing to 7 shows the five old items again and creates just two. All seven are
        // initialised, the reused ones first and in their old order.
        _lua.DoString("helper:CheckAndCreateObjs(7, 1)");
        Assert.Equal(7, Container.childCount);
        Assert.All(ActiveFlags(), Assert.True);
        var calls = TakeCalls();
        Assert.Equal(Enumerable.Range(0, 7).Select(i => (long)i), calls.Select(c => c.Index));
        Assert.Equal(created, calls.Take(5).Select(c => c.Item));
        Assert.All(calls, c => Assert.Same(Container.GetChild((int)c.Index).gameObject, c.Item));

        _lua.DoString("helper:CheckAndCreateObjs(0)");
        Assert.All(ActiveFlags(), Assert.False);
        Assert.Empty(TakeCalls());
    }

    [Fact]
    public void A_self_table_comes_first_until_it_is_cleared()
    {
        _lua.DoString("helper:SetSelf(selfTable) helper:CheckAndCreateObjs(2, 4)");
        Assert.Equal(["self", "self"], TakeCalls().Select(c => c.Self));
        // UpdateItem is given only an index, yet the call carries 4: the extra value of the last
        // CheckAndCreateObjs is remembered. Index 1 means the second child.
        _lua.DoString("helper:SetSelf(nil) helper:UpdateItem(1)");
        var call = Assert.Single(TakeCalls());
        Assert.Equal(("none", Container.GetChild(1).gameObject, 1L, 4L), call);
    }

    [Fact]
    public void No_initialiser_means_no_calls_and_an_item_index_out_of_range_is_an_error()
    {
        _lua.DoString("helper.onInitializeItemLua = nil helper:CheckAndCreateObjs(2)");
        Assert.Equal(2, Container.childCount);
        _lua.DoString("helper.onInitializeItemLua = record");
        // Two items have the indexes 0 and 1, so 2 is the first one out of range. It must fail
        // before the initialiser is called.
        Assert.ThrowsAny<Exception>(() => _lua.DoString("helper:UpdateItem(2)"));
        Assert.Empty(TakeCalls());
    }

    [Theory]
    [InlineData(100f, 100f, 0f, 10f, 4, 300f, 430f)] // one column: the height follows the count
    [InlineData(50f, 40f, 5f, 0f, 3, 160f, 200f)] // one row: the width follows the count
    [InlineData(50f, 40f, 5f, 5f, 3, 300f, 200f)] // a true grid keeps its size
    public void A_one_row_or_one_column_grid_sizes_the_container(float cellX, float cellY, float spaceX, float spaceY, int n, float width, float height)
    {
        var rect = (RectTransform)Container;
        // The rows differ in which spacing is zero. With x zero the height becomes 4 × 100 + 3 ×
        // 10 = 430; with y zero the width becomes 3 × 50 + 2 × 5 = 160. With both above zero the
        // size set here stays.
        rect.sizeDelta = new Vector2(300f, 200f);
        var grid = _container.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(cellX, cellY);
        grid.spacing = new Vector2(spaceX, spaceY);
        _lua.DoString("helper.hasGrid = true");
        // The grid was added after the helper, so the helper has to look it up on demand and not
        // only when it is created.
        Assert.Same(grid, _lua.DoString("return helper.Grid")[0]);
        _helper.CheckAndCreateObjs(n);
        Assert.Equal(new Vector2(width, height), rect.sizeDelta);
    }

    [Fact]
    public void Without_the_grid_switch_the_container_keeps_its_size()
    {
        var rect = (RectTransform)Container;
        rect.sizeDelta = new Vector2(300f, 200f);
        // The same spacing as in the one-column row above, so only the unset hasGrid keeps the
        // height at 200.
        _container.AddComponent<GridLayoutGroup>().spacing = new Vector2(0f, 10f);
        _helper.CheckAndCreateObjs(4);
        Assert.Equal(new Vector2(300f, 200f), rect.sizeDelta);
    }

    [Fact]
    public void Resetting_positions_puts_the_first_items_back_at_the_origin()
    {
        _helper.CheckAndCreateObjs(3);
        foreach (var i in new[] { 0, 1 })
        {
            Container.GetChild(i).localPosition = new Vector3(5f, 6f, 7f);
            Container.GetChild(i).localScale = new Vector3(2f, 2f, 2f);
        }
        var third = Container.GetChild(2);
        third.localPosition = new Vector3(1f, 1f, 1f);
        // The argument is a count, not an index: 2 resets children 0 and 1, and the third keeps
        // its position.
        _lua.DoString("helper:ResetObjPos(2)");
        foreach (var i in new[] { 0, 1 })
        {
            Assert.Equal(Vector3.Zero, Container.GetChild(i).localPosition);
            Assert.Equal(Vector3.One, Container.GetChild(i).localScale);
        }
        Assert.Equal(new Vector3(1f, 1f, 1f), third.localPosition);
    }
}
