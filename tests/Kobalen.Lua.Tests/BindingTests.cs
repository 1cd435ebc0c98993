/*
 * Exercises the Lua binding of native classes from both sides: scripts call members of a
 * registered Hero, and the tests compare the Lua results with the state of the native object. The
 * constructor registers the wrappers, starts the state and publishes one Hero as the global hero,
 * which the chunks then use. Eval covers expressions that succeed and ErrorOf covers chunks that
 * must fail. xUnit builds a new instance for each test case, so call counts and globals do not
 * carry over.
 */
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Lua.Tests.Fixtures;

namespace Kobalen.Lua.Tests;

public class BindingTests : IDisposable
{
    private readonly LuaState _state = new();
    private readonly Hero _hero = new("Ana");

    public BindingTests()
    {
        HeroWrap.Register(_state);
        _state.Start();
        _state["hero"] = _hero;
    }

    public void Dispose() => _state.Dispose();

    /// <summary>
    /// Puts return in front, so it takes an expression and not a statement, and gives back just the
    /// first result. Lua integers arrive as long and floats as double, which is why the expected
    /// values are written 5L or 3.0.
    /// </summary>
    private object? Eval(string expression) => _state.DoString("return " + expression)[0];

    /// <summary>
    /// Record.Exception gives null when the chunk succeeds, so IsType fails then as well as for an
    /// exception of another type.
    /// </summary>
    private string ErrorOf(string chunk) =>
        Assert.IsType<LuaScriptException>(Record.Exception(() => _state.DoString(chunk))).Message;

    [Fact]
    public void Instance_method_calls_the_native_member()
    {
        Assert.Equal(5L, Eval("hero:Add(2, 3)"));
        Assert.Equal(1, _hero.Calls);
    }

    /// <summary>
    /// The first case separates truncation from flooring: 2.9 and -2.9 become 2 and -2 and add to
    /// 0, where flooring would give 2 + -3 = -1. In the second, 7.5 becomes 7 and not 8. A numeric
    /// string is converted too.
    /// </summary>
    [Theory]
    [InlineData("hero:Add(2.9, -2.9)", 0L)]
    [InlineData("hero:Add(7.5, 1)", 8L)]
    [InlineData("hero:Add('4', 1)", 5L)]
    public void Integer_parameters_truncate_toward_zero(string expression, long expected) =>
        Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// The first two calls both pass one argument, so the argument's type must decide between them;
    /// the third is told apart by its two arguments.
    /// </summary>
    [Theory]
    [InlineData("hero:Move(Vector3.New(1, 2, 3))", "vector <1, 2, 3>")]
    [InlineData("hero:Move('town')", "place town")]
    [InlineData("hero:Move(1.5, 2)", "xy 1.5 2")]
    public void Overloads_are_chosen_by_count_then_by_type(string expression, string expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void No_matching_overload_raises_the_method_error() =>
        Assert.EndsWith("invalid arguments to method: Game.Hero.Move", ErrorOf("hero:Move(true)"));

    [Theory]
    [InlineData("Game.Hero.New(1, 2)")]
    [InlineData("Game.Hero.New(true)")]
    public void No_matching_constructor_raises_the_ctor_error(string chunk) =>
        Assert.EndsWith("invalid arguments to ctor method: Game.Hero.New", ErrorOf(chunk));

    [Fact]
    public void Constructors_make_objects() =>
        Assert.Equal("Bo", Eval("Game.Hero.New('Bo').Name"));

    [Fact]
    public void Out_and_ref_parameters_come_back_as_extra_results()
    {
        // The native return value comes first, then the out and ref values in parameter order. The
        // nil holds the place of the out parameter, so 'x' still lands on the ref one and comes
        // back as "x!".
        var r = _state.DoString("return hero:TryFind(4, nil, 'x')");
        Assert.Equal(new object?[] { true, 40L, "x!" }, r);
    }

    [Fact]
    public void Extra_argument_is_an_error_and_the_member_does_not_run()
    {
        var message = ErrorOf("hero:Add(1, 2, 3)");
        Assert.Contains("wrong number of arguments", message);
        // The count stays at zero because the arguments are checked before the native member is
        // called.
        Assert.Equal(0, _hero.Calls);
    }

    [Fact]
    public void Wrong_object_class_names_both_types()
    {
        // Calling through the class table with a dot passes unit explicitly as the object, which
        // hero:Add could not do with a foreign type.
        _state["unit"] = new Unit();
        var message = ErrorOf("Game.Hero.Add(unit, 1, 2)");
        Assert.Contains("Hero expected, got Unit", message);
    }

    [Fact]
    public void Native_exception_becomes_Lua_error_with_its_message_at_the_script_line()
    {
        // The failing call sits on the second line of the chunk, so the prefix must say 2.
        // LuaState is the chunk name used when DoString is given none.
        var message = ErrorOf("local x = 1\nhero:Fail()");
        Assert.Equal("[string \"LuaState\"]:2: hero failed", message);
    }

    [Fact]
    public void Errors_can_be_caught_by_scripts()
    {
        var r = _state.DoString("local ok, e = pcall(hero.Fail, hero) return ok, e");
        Assert.Equal(false, r[0]);
        Assert.EndsWith("hero failed", (string)r[1]!);
    }

    [Fact]
    public void Properties_read_and_write()
    {
        _state.DoString("hero.Name = 'Cy'; hero.Position = Vector3.New(1, 2, 3)");
        Assert.Equal("Cy", _hero.Name);
        Assert.Equal(new Vector3(1, 2, 3), _hero.Position);
        Assert.Equal(3.0, Eval("hero.Position.z"));
    }

    [Fact]
    public void Class_registered_before_its_base_resolves_base_members()
    {
        // Hp is set natively and read by a script, then written by a script and read natively, so
        // both directions reach the same object.
        _hero.Hp = 42;
        Assert.Equal("unit 42", Eval("hero:Describe()"));
        _state.DoString("hero.Hp = 7");
        Assert.Equal(7, _hero.Hp);
    }

    [Fact]
    public void Variable_on_nil_object_raises_attempt_to_index() =>
        // Reading an instance variable through the class table passes no object to its getter.
        Assert.EndsWith("attempt to index Name on a nil value", ErrorOf("return Game.Hero.Name"));

    [Fact]
    public void Destroyed_engine_object_reads_as_nil()
    {
        // The checks before DestroyImmediate show that the object was readable, so the nil answers
        // afterwards come from its destruction. The global is not reassigned: the script still
        // holds the value, yet indexing it, IsNull and conversion back to native all treat it as
        // nil.
        var go = new GameObject("crate");
        _state["crate"] = go;
        Assert.Equal("crate", Eval("crate.name"));
        Assert.Equal(false, Eval("IsNull(crate)"));
        EngineObject.DestroyImmediate(go);
        Assert.EndsWith("attempt to index name on a nil value", ErrorOf("return crate.name"));
        Assert.Equal(true, Eval("IsNull(crate)"));
        Assert.Null(Eval("crate"));
    }

    [Theory]
    [InlineData("hero.Created = 3", "property Created is read-only")]
    [InlineData("hero.Nope = 3", "field or property Nope does not exist")]
    public void Assignments_without_setter_fail(string chunk, string expected) =>
        Assert.EndsWith(expected, ErrorOf(chunk));

    [Fact]
    public void Static_variable_reads_through_the_class_table() =>
        Assert.Equal((long)Hero.Created, Eval("Game.Hero.Created"));

    [Fact]
    public void One_userdata_per_object_and_equality_follows_the_objects()
    {
        // rawequal bypasses the equality metamethod, so it proves that pushing the same Hero twice
        // gives one userdata. The other Hero has the same name and is still unequal.
        _state["again"] = _hero;
        _state["other"] = new Hero("Ana");
        Assert.Equal(true, Eval("rawequal(hero, again)"));
        Assert.Equal(true, Eval("hero == again"));
        Assert.Equal(false, Eval("hero == other"));
        Assert.Same(_hero, Eval("hero"));
    }

    [Fact]
    public void To_string_uses_the_native_text_form() => Assert.Equal("Hero(Ana)", Eval("tostring(hero)"));

    /// <summary>
    /// 2.9 truncates to 2 and gives BORN, while text that is no number gives IDLE. The undefined 9
    /// is kept and prints as its number.
    /// </summary>
    [Theory]
    [InlineData("Game.AnimType.IntToEnum(2)", "BORN")]
    [InlineData("Game.AnimType.IntToEnum(2.9)", "BORN")]
    [InlineData("Game.AnimType.IntToEnum('x')", "IDLE")]
    [InlineData("Game.AnimType.IntToEnum(9)", "9")]
    [InlineData("Game.AnimType.DIE", "DIE")]
    public void Enumeration_objects(string expression, string text) =>
        Assert.Equal(text, Eval("tostring(" + expression + ")"));

    [Fact]
    public void Enumeration_values_are_identical_objects_and_convert_both_ways()
    {
        Assert.Equal(true, Eval("Game.AnimType.IntToEnum(2) == Game.AnimType.BORN"));
        _state.DoString("hero.Anim = Game.AnimType.RUN");
        Assert.Equal(AnimType.RUN, _hero.Anim);
        // A plain number is accepted for an enumeration property: 5 is stored as DIE, and reading
        // it back equals the entry in the enumeration table.
        _state.DoString("hero.Anim = 5");
        Assert.Equal(AnimType.DIE, _hero.Anim);
        Assert.Equal(true, Eval("hero.Anim == Game.AnimType.DIE"));
        Assert.EndsWith("read-only", ErrorOf("Game.AnimType.RUN = 3"));
    }

    [Fact]
    public void Colours_and_rects_travel_as_tables()
    {
        // The function swaps fields so that values merely passed through would fail. Red 0.25 and
        // green 0.5 change places, and the alpha left out becomes 1; the rect 1, 2, 3, 4 comes
        // back as 3, 4, 1, 2.
        var f = (LuaFunction)_state.DoString("return function(c, r) return Color.New(c.g, c.r, c.b), Rect.New(r.width, r.height, r.x, r.y) end")[0]!;
        int top = f.BeginCall();
        LuaStack.Push(_state.Handle, new Color(0.25f, 0.5f, 1f));
        LuaStack.Push(_state.Handle, new Rect(1, 2, 3, 4));
        f.PCall(top, 2);
        // Both results are still on the Lua stack, the colour below the rect, so they must be read
        // before EndCall is given the top that BeginCall returned.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), LuaStack.CheckColor(_state.Handle, -2));
        Assert.Equal(new Rect(3, 4, 1, 2), LuaStack.CheckRect(_state.Handle, -1));
        f.EndCall(top);
    }

    [Fact]
    public void Vectors_come_back_as_tables()
    {
        var r = _state.DoString("local v = hero:Scale(Vector3.New(1, 2, 3)) return v.x, v.y, v.z, getmetatable(v) == Vector3");
        Assert.Equal(new object?[] { 2.0, 4.0, 6.0, true }, r);
    }

    [Fact]
    public void Later_registration_overwrites_and_modules_reuse_tables()
    {
        // Reopens Game and Hero after the state has started; each BeginModule needs its own
        // EndModule. Add now compares objects, so hero:Add(hero) gives true, while Name still
        // works because the existing table was extended and not replaced.
        _state.BeginModule(null);
        _state.BeginModule("Game");
        _state.BeginModule("Hero");
        unsafe { _state.RegFunction("Add", LuaObjects.EqualsFunction); }
        _state.EndModule();
        _state.EndModule();
        _state.EndModule();
        Assert.Equal(true, Eval("hero:Add(hero)"));
        Assert.Equal("Ana", Eval("hero.Name"));
    }

    [Fact]
    public void Class_outside_any_module_is_refused() =>
        Assert.Throws<LuaException>(() => _state.BeginClass(typeof(Unit), null));
}
