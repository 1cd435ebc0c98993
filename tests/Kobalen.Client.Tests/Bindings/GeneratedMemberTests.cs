/*
 * Runs Lua chunks against the wrappers of Gauge, Picker and some client classes to fix the
 * behaviour scripts depend on: which overload is called, what comes back and in which order, and
 * which error text a bad call raises. Each test works on its own Lua state, but the
 * destroyed-object hook and Gauge.Created are static, so the tests that change them put them back.
 */
using Kobalen.Client.Tests.Bindings.Fixtures;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>Generated member functions: overload choice, results, by-reference parameters and error texts.</summary>
public class GeneratedMemberTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Add has one overload with two parameters and two with one, so the count settles Add(1, 2)
    /// and the kind of value settles Add(5) against Add('b'). A fraction passed to an int is cut
    /// towards zero: 2.9 adds 2 and -2.9 adds -2.
    /// </summary>
    [Theory]
    [InlineData("local g = Gauge.New(10) g:Add(5) return g.Value", 15L)]
    [InlineData("local g = Gauge.New(10) g:Add(1, 2) return g.Value", 13L)]
    [InlineData("local g = Gauge.New('a') return g:Add('b')", "ab")]
    [InlineData("local g = Gauge.New(0) g:Add(2.9) return g.Value", 2L)]
    [InlineData("local g = Gauge.New(0) g:Add(-2.9) return g.Value", -2L)]
    [InlineData("return Gauge.New().Value", 0L)]
    [InlineData("return Gauge.Twice(21)", 42L)]
    [InlineData("return tostring(Gauge.New(5))", "Gauge(5)")]
    public void Overloads_are_chosen_by_count_then_by_type(string chunk, object expected)
    {
        Assert.Equal(expected, _lua.Run(chunk)[0]);
    }

    /// <summary>
    /// One fractional argument is enough to select float, as in Pick(1, 0.5). Plain tables are told
    /// apart by their keys: a z makes a Vector3, and r, g, b make a Color. For Read, nil or a
    /// string in the out place gives the string overload and a table the byte one, whose bytes 1
    /// and 2 come back as a Lua string. Random with integers accepts 1 or 2 here, so the upper
    /// bound 3 is excluded.
    /// </summary>
    [Theory]
    [InlineData("return Picker.Pick(1, 10)", "int")]
    [InlineData("return Picker.Pick(0.25, 0.75)", "float")]
    [InlineData("return Picker.Pick(1, 0.5)", "float")]
    [InlineData("return Picker.Shape(Vector2.New(1, 2))", "Vector2")]
    [InlineData("return Picker.Shape(Vector3.New(1, 2, 3))", "Vector3")]
    [InlineData("return Picker.Shape({ x = 1, y = 2 })", "Vector2")]
    [InlineData("return Picker.Shape({ x = 1, y = 2, z = 3 })", "Vector3")]
    [InlineData("return Picker.Shape(Color.New(1, 0, 0))", "Color")]
    [InlineData("return Picker.Shape({ r = 1, g = 0, b = 0 })", "Color")]
    [InlineData("return Picker.Shape(Rect.New(0, 0, 2, 2))", "Rect")]
    [InlineData("return Picker.Take('ab')", "text ab")]
    [InlineData("return Picker.Take({ 7, 8 })", "bytes 7,8")]
    [InlineData("local ok, v = Picker.Read('a', nil) return v", "text of a")]
    [InlineData("local ok, v = Picker.Read('a', '') return v", "text of a")]
    [InlineData("local ok, v = Picker.Read('a', {}) return v", "\u0001\u0002")]
    [InlineData("local r = AppShell.Util.Random(0.25, 0.75) return math.type(r) .. tostring(r >= 0.25 and r <= 0.75)", "floattrue")]
    [InlineData("local r = AppShell.Util.Random(1, 3) return math.type(r) .. tostring(r == 1 or r == 2)", "integertrue")]
    public void Overloads_of_one_count_are_told_apart_by_the_kind_of_the_value(string chunk, string expected)
    {
        Assert.Equal(expected, _lua.Run(chunk)[0]);
    }

    [Fact]
    public void Out_and_ref_parameters_follow_the_result()
    {
        // The out parameter still takes up a place in the call, filled with nil. What comes back
        // is the return value, then the out value, then the ref value.
        var results = _lua.Run("local g = Gauge.New() return g:TryGet('abc', nil, 'n')");

        Assert.Equal(new object?[] { true, 3L, "n!" }, results);
    }

    [Theory]
    [InlineData("Gauge.New(1):Add(1, 2, 3)", "invalid arguments to method: Gauge.Add")]
    [InlineData("Gauge.New(1, 2)", "invalid arguments to ctor method: Gauge.New")]
    [InlineData("LanguageMgr.Config.New(1)", "invalid arguments to ctor method: LanguageMgr.Config.New")]
    [InlineData("GameBase.PoolCtrl.Release(nil, 1, 2)", "invalid arguments to method: GameBase.PoolCtrl.Release")]
    [InlineData("Gauge.New():Fail()", "gauge is broken")]
    public void Failures_raise_the_generated_texts(string chunk, string text)
    {
        Assert.Contains(text, _lua.Error(chunk));
    }

    [Fact]
    public void A_wrong_argument_count_raises_before_the_native_member_runs()
    {
        // g and fired are globals, because the chunks that follow are compiled separately and
        // could not see locals.
        _lua.Run("g = Gauge.New() fired = false g.OnChanged = function() fired = true end");

        // Fire takes one argument. Had the wrapper dropped the extra one and called it, OnChanged
        // would have set fired to true.
        _lua.Error("g:Fire(1, 2)");

        Assert.Equal(false, _lua.Value("fired"));
        Assert.Equal(0L, _lua.Value("g.Calls"));
        // Two arguments fit the count of Add(int, int) but not its types, so this call must also
        // be refused before Calls goes up.
        _lua.Error("g:Add('x', 'y')");
        Assert.Equal(0L, _lua.Value("g.Calls"));
    }

    [Fact]
    public void Variables_of_a_destroyed_object_raise_the_nil_index_text()
    {
        var previous = LuaObjects.DestroyedTest;
        // The hook is static, so the replacement still asks the earlier test about other objects
        // and the finally block restores it. Just a Gauge labelled "destroyed" counts as
        // destroyed, which lets the script make one and label it before the checks start to fail.
        LuaObjects.DestroyedTest = o => o is Gauge { Label: "destroyed" } || previous?.Invoke(o) == true;
        try
        {
            _lua.Run("g = Gauge.New() g.Label = 'destroyed'");
            Assert.Contains("attempt to index Value on a nil value", _lua.Error("return g.Value"));
            Assert.Contains("attempt to index Value on a nil value", _lua.Error("g.Value = 1"));
        }
        finally
        {
            LuaObjects.DestroyedTest = previous;
        }
    }

    [Fact]
    public void Read_only_and_write_only_variables_have_one_accessor()
    {
        _lua.Run("g = Gauge.New(3)");

        Assert.Equal(6L, _lua.Value("g.Doubled"));
        Assert.Contains("read-only", _lua.Error("g.Doubled = 1"));
        _lua.Run("g.Hidden = 4");
        Assert.Equal(-4L, _lua.Value("g.Value"));
        // Reading a write-only variable gives nil, while writing a read-only one raises an error.
        Assert.Null(_lua.Value("g.Hidden"));
    }

    [Fact]
    public void Static_variables_are_read_and_written_through_the_class_table()
    {
        _lua.Run("Gauge.Created = 7");

        Assert.Equal(7, Gauge.Created);
        Assert.Equal(7L, _lua.Value("Gauge.Created"));
        // The field outlives this test's Lua state, so it is set back to its starting value.
        Gauge.Created = 0;
    }
}
