/*
 * Checks how Lua tables become native lists, arrays and dictionaries and how these return as
 * tables. Most tests call the Coll functions registered by CollectionWrap, so a table passes
 * through a reader and often a pusher within one chunk; the last ones convert a LuaTable reference
 * directly from native code. Sequences must have exactly the keys 1 to n, and a wrong element is
 * reported with its position. Run returns every result of a chunk, while ErrorOf demands a script
 * error and returns its message.
 */
using Kobalen.Lua.Tests.Fixtures;

namespace Kobalen.Lua.Tests;

/// <summary>Lua tables as native collections and back: readers, pushers, type tests and the raw table walks.</summary>
public class CollectionTests : IDisposable
{
    private readonly LuaState _state = new();
    private readonly Unit _a = new() { Hp = 1 }, _b = new() { Hp = 2 };

    public CollectionTests()
    {
        // HeroWrap supplies the Game classes and AnimType that the collection chunks use as
        // elements. The crate is an engine object that is no Unit, for the cases that refuse a
        // wrong class.
        HeroWrap.Register(_state);
        CollectionWrap.Register(_state);
        _state.Start();
        _state["a"] = _a;
        _state["b"] = _b;
        _state["crate"] = new Kobalen.Engine.GameObject("crate");
    }

    public void Dispose() => _state.Dispose();

    private object?[] Run(string chunk) => _state.DoString(chunk);

    private string ErrorOf(string chunk) =>
        Assert.IsType<LuaScriptException>(Record.Exception(() => _state.DoString(chunk))).Message;

    /// <summary>
    /// Each chunk sends a table to native code and inspects what comes back. Integers truncate, so
    /// 2.9 and -3.7 become 2 and -3, whereas Numbers turns 1 into the float 1.0. Objects keep their
    /// identity, and a plain table with x, y and z is accepted as a vector and returns with the
    /// Vector3 metatable. An empty table stays a table, but nil stays nil.
    /// </summary>
    public static TheoryData<string, object?[]> RoundTrips => new()
    {
        { "local t = Coll.Ints({1, 2.9, -3.7, '4'}) return #t, t[1], t[2], t[3], t[4], math.type(t[2])", [4L, 1L, 2L, -3L, 4L, "integer"] },
        { "local t = Coll.Numbers({1, 2.5}) return #t, t[1], t[2]", [2L, 1.0, 2.5] },
        { "local t = Coll.Bools({true, false, true}) return #t, t[1], t[2], t[3]", [3L, true, false, true] },
        { "local t = Coll.Strings({'a', 1, 2.5, ''}) return #t, t[1], t[2], t[3], t[4]", [4L, "a", "1", "2.5", ""] },
        { "local t = Coll.Anims({Game.AnimType.RUN, 5}) return #t, tostring(t[1]), tostring(t[2])", [2L, "RUN", "DIE"] },
        { "local t = Coll.Units({a, b, Game.Hero.New('Bo')}) return #t, t[1] == a, t[2] == b, t[2].Hp, t[3].Name", [3L, true, true, 2L, "Bo"] },
        { "local t = Coll.Vectors({Vector3.New(1, 2, 3), {x = 4, y = 5, z = 6}}) return #t, t[1].z, t[2].x, getmetatable(t[2]) == Vector3", [2L, 3.0, 4.0, true] },
        { "local t = Coll.IntArray({7, 8}) return #t, t[1], t[2]", [2L, 7L, 8L] },
        { "local t = Coll.Ints({}) return type(t), #t", ["table", 0L] },
        { "return Coll.Ints(nil), Coll.IntArray(nil)", [null, null] },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Sequences_of_every_element_kind_convert_both_ways(string chunk, object?[] expected) =>
        Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// Positions count from 1 as in Lua. The number 0 is refused as a boolean although Lua treats
    /// it as true. When the argument is no table at all, the message names the table type and gives
    /// no element position.
    /// </summary>
    [Theory]
    [InlineData("Coll.Ints({1, 'x', 3})", "bad argument #1 (number expected in element [2], got string)")]
    [InlineData("Coll.Ints({1, {2}})", "bad argument #1 (number expected in element [2], got table)")]
    [InlineData("Coll.Bools({true, 0})", "bad argument #1 (boolean expected in element [2], got number)")]
    [InlineData("Coll.Strings({'a', true})", "bad argument #1 (string expected in element [2], got boolean)")]
    [InlineData("Coll.Units({a, 'b'})", "bad argument #1 (Unit expected in element [2], got string)")]
    [InlineData("Coll.Units({a, crate})", "bad argument #1 (Unit expected in element [2], got GameObject)")]
    [InlineData("Coll.Anims({true})", "bad argument #1 (AnimType expected in element [1], got boolean)")]
    [InlineData("Coll.Vectors({1})", "bad argument #1 (Vector3 expected in element [1], got number)")]
    [InlineData("Coll.Ints(5)", "bad argument #1 (table of number expected, got number)")]
    [InlineData("Coll.Units(a)", "bad argument #1 (table of Unit expected, got Unit)")]
    public void An_element_of_the_wrong_kind_names_its_position_and_both_types(string chunk, string expected) =>
        Assert.EndsWith(expected, ErrorOf(chunk));

    /// <summary>
    /// In the first case the keys are 1 and 3, two entries that cannot be 1 to 2. Refusing such
    /// tables keeps values from being dropped silently. The key 0 also lies outside the sequence.
    /// </summary>
    [Theory]
    [InlineData("Coll.Ints({1, nil, 3})")]
    [InlineData("Coll.Ints({1, 2, x = 3})")]
    [InlineData("Coll.Ints({[2] = 1})")]
    [InlineData("Coll.Ints({[1] = 1, [3] = 3})")]
    [InlineData("Coll.Ints({[0] = 0, 1})")]
    [InlineData("Coll.IntArray({n = 1})")]
    public void Tables_with_holes_or_other_keys_are_refused(string chunk) =>
        Assert.EndsWith("bad argument #1 (sequence expected, got a table with holes or with keys other than 1..n)", ErrorOf(chunk));

    [Fact]
    public void Metamethods_of_a_table_are_not_run_while_it_is_read()
    {
        // Both metamethods raise an error, so running either would fail the chunk. The raw read
        // finds no entries in the first table and one in the second.
        var results = Run("""
            local t = setmetatable({}, { __index = function() error("index ran") end, __len = function() error("len ran") end })
            return #Coll.Ints(t), #Coll.Ints(setmetatable({5}, { __index = function() error("index ran") end }))
            """);

        Assert.Equal(new object?[] { 0L, 1L }, results);
    }

    [Fact]
    public void A_native_list_is_passed_as_itself_and_a_native_array_is_read_as_a_sequence()
    {
        var list = new List<int> { 1, 2 };
        _state["native"] = list;
        _state["array"] = new[] { 3, 4 };

        // Lua evaluates these from left to right, so Append has already added 9 to the native list
        // when Pick sums it to 12. The array sums to 7 and has two elements. The table {1} is
        // converted to a new list, which holds two values after the append.
        var results = Run("return Coll.Append(native, 9), Coll.Pick(native), Coll.Pick(array), #Coll.Ints(array), Coll.Append({1}, 2)");

        Assert.Equal(new object?[] { 3L, "list 12", "list 7", 2L, 2L }, results);
        Assert.Equal([1, 2, 9], list);
    }

    [Theory]
    [InlineData("return Coll.Pick({1, 2, 3})", "list 6")]
    [InlineData("return Coll.Pick('x')", "string x")]
    public void Overloads_tell_a_sequence_from_other_arguments_without_reading(string chunk, string expected) =>
        Assert.Equal(expected, Run(chunk)[0]);

    /// <summary>
    /// A boolean matches neither the sequence overload nor the string one, so the failure is the
    /// method error and not an element error.
    /// </summary>
    [Fact]
    public void A_sequence_test_refuses_what_no_sequence_reader_takes() =>
        Assert.EndsWith("invalid arguments to method: Coll.Pick", ErrorOf("Coll.Pick(true)"));

    [Fact]
    public void Key_value_tables_are_read_pair_by_pair_in_the_order_of_pairs()
    {
        // Lua does not fix the order of pairs, so the expected text is built by the script from
        // the same unchanged table and compared with what Ranks returns. Number keys arrive as
        // text, such as 7 in "7=DIE".
        var results = Run("""
            local t = { hero = Game.AnimType.RUN, [7] = Game.AnimType.DIE, [8] = Game.AnimType.IDLE, [2.5] = Game.AnimType.BORN }
            local seen = {}
            for k, v in pairs(t) do seen[#seen + 1] = tostring(k) .. "=" .. tostring(v) end
            return Coll.Ranks(t), table.concat(seen, ",")
            """);

        Assert.Equal(results[1], results[0]);
        Assert.Contains("7=DIE", (string)results[0]!);
        Assert.EndsWith("bad argument #1 (AnimType expected as the value of key hero, got string)", ErrorOf("Coll.Ranks({ hero = 'RUN' })"));
        Assert.EndsWith("bad argument #1 (string expected as a table key, got boolean)", ErrorOf("Coll.Ranks({ [true] = 1 })"));
    }

    [Fact]
    public void A_table_reference_converts_its_sequence_and_its_pairs_for_native_code()
    {
        var sequence = Assert.IsType<LuaTable>(Run("return {10, 20, 30}")[0]);
        var map = Assert.IsType<LuaTable>(Run("return {a = 1, b = 2.5, [3] = 'c'}")[0]);

        Assert.Equal([10, 20, 30], sequence.ToArray<int>());
        Assert.Equal(["10", "20", "30"], sequence.ToList<string>());
        Assert.Equal(new Dictionary<string, double> { ["a"] = 1, ["b"] = 2.5 }, Assert.IsType<LuaTable>(Run("return {a = 1, b = 2.5}")[0]).ToDictionary<string, double>());
        var pairs = map.Pairs();
        Assert.Equal(3, pairs.Count);
        Assert.Contains(new KeyValuePair<object, object?>(3L, "c"), pairs);
        Assert.Contains(new KeyValuePair<object, object?>("b", 2.5), pairs);
        // Pairs returns a finished list, so the table can gain keys during the loop. The keys
        // newa, newb and new3 join the three existing ones and make six; adding keys during a live
        // Lua traversal would be undefined.
        foreach (var (key, _) in pairs) map["new" + key] = true;
        Assert.Equal(6, map.Pairs().Count);
    }

    [Theory]
    [InlineData("return {1, 'x'}", "number expected in element [2], got string")]
    [InlineData("return {1, nil, 3}", "sequence expected, got a table with holes or with keys other than 1..n")]
    public void A_table_reference_that_is_no_sequence_of_the_kind_throws_without_a_lua_error(string chunk, string expected)
    {
        var table = Assert.IsType<LuaTable>(Run(chunk)[0]);
        // No Lua function is running here, so the failure is a plain LuaException without the "bad
        // argument" prefix. The chunk run afterwards shows that the state still works.
        Assert.Equal(expected, Assert.Throws<LuaException>(() => table.ToArray<int>()).Message);
        Assert.Equal(1L, Run("return 1")[0]);
    }
}
