/*
 * Uses the engine module from Lua and checks the effect on the native objects, and the other way
 * round. The fixture builds an engine loop and a Lua state, and the constructor stores the module
 * in the global E, which the chunks rely on. A typical test builds objects in one Run call, leaves
 * them in Lua globals and reads them back with Value, or provokes a failure and inspects the
 * message from Error.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>The engine module as scripts use it: objects, transforms, components by type, value types, equality.</summary>
[Collection(GlobalStateCollection.Name)]
public class EngineModuleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order and before the constructor, so the engine is up by the time
    /// the first chunk touches the module.
    /// </summary>
    private readonly EngineLoop _loop = new(new HeadlessBackend(0.1));
    private readonly LuaTestState _lua = new();

    public EngineModuleTests()
    {
        _lua.Run("E = Kobalen.Engine");
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void A_script_builds_a_hierarchy_and_moves_it_with_vector_tables()
    {
        _lua.Run("""
            root = E.GameObject.New("root")
            child = E.GameObject.New("child")
            child.transform:SetParent(root.transform, false)
            root.transform.position = Vector3.New(1, 2, 3)
            child.transform.localPosition = Vector3.New(0, 1, 0)
            child:SetActive(false)
            """);

        var root = (GameObject)_lua.Value("root")!;
        var child = root.transform.GetChild(0).gameObject;
        Assert.Equal("child", child.name);
        // The parent at (1, 2, 3) has no rotation or scale, so the child's local (0, 1, 0) gives
        // the world position (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), child.transform.position);
        Assert.False(child.activeSelf);
        Assert.Equal(1L, _lua.Value("root.transform.childCount"));
        // Each access to transform may yield a new handle, so this comparison depends on handles
        // being equal when they refer to the same engine object.
        Assert.Equal(true, _lua.Value("root.transform:Find('child') == child.transform"));
        Assert.Equal(3.0, _lua.Value("child.transform.position.y"));
        Assert.Equal(false, _lua.Value("child.activeSelf"));
    }

    /// <summary>
    /// A type can be given as its class table or as its registered name, and a lookup through the
    /// transform reaches the components of its game object.
    /// </summary>
    [Theory]
    [InlineData("go:GetComponent(E.Camera)")]
    [InlineData("go:GetComponent('Camera')")]
    [InlineData("go.transform:GetComponent(E.Camera)")]
    public void Components_are_found_by_class_table_or_registered_name(string lookup)
    {
        _lua.Run("go = E.GameObject.New('eye') cam = go:AddComponent(E.Camera) cam.fieldOfView = 40");

        Assert.Equal(true, _lua.Value(lookup + " == cam"));
        Assert.Equal(40f, ((GameObject)_lua.Value("go")!).GetComponent<Camera>()!.fieldOfView);
    }

    /// <summary>
    /// The colon call passes the object as argument 1, so the type is reported as argument #2. An
    /// unknown name is repeated in the message, which helps to find a misspelt component.
    /// </summary>
    [Theory]
    [InlineData("go:GetComponent(5)", "class")]
    [InlineData("go:GetComponent('NoSuchThing')", "NoSuchThing")]
    [InlineData("go:GetComponent({})", "class")]
    [InlineData("go:GetComponent(nil)", "bad argument #2 (class expected, got nil)")]
    [InlineData("go.transform:GetComponent(nil)", "bad argument #2 (class expected, got nil)")]
    [InlineData("go:AddComponent(nil)", "bad argument #2 (class expected, got nil)")]
    public void A_type_argument_of_another_kind_is_a_Lua_error(string chunk, string expected)
    {
        _lua.Run("go = E.GameObject.New('x')");

        Assert.Contains(expected, _lua.Error(chunk));
    }

    [Fact]
    public void Handles_of_one_engine_object_are_equal_and_of_two_are_not()
    {
        _lua.Run("a = E.GameObject.New('a') b = E.GameObject.New('b') ta = a.transform");

        Assert.Equal(true, _lua.Value("a.transform == ta"));
        Assert.Equal(false, _lua.Value("a.transform == b.transform"));
        Assert.Equal(false, _lua.Value("a == b"));
    }

    [Fact]
    public void A_destroyed_object_reads_as_nil_and_its_variables_raise_the_nil_index_error()
    {
        // DestroyImmediate takes effect at once, so no frame has to run before the checks.
        _lua.Run("go = E.GameObject.New('gone') E.GameObject.DestroyImmediate(go)");

        Assert.Equal(true, _lua.Value("IsNullObject(go)"));
        // The script's variable still refers to the dead object, yet indexing it raises the same
        // error as a true nil. EndsWith is used because Lua puts the chunk position in front of
        // the message.
        Assert.EndsWith("attempt to index name on a nil value", _lua.Error("return go.name"));
    }

    [Fact]
    public void Colours_and_rectangles_travel_as_tables_and_reach_the_native_members()
    {
        _lua.Run("cam = E.GameObject.New('c'):AddComponent(E.Camera) cam.backgroundColor = Color.New(1, 0.5, 0) cam.rect = Rect.New(0, 0, 0.5, 1)");

        var camera = (Camera)_lua.Value("cam")!;
        // The script gave three components, so the alpha of 1 is the default that Color.New fills
        // in.
        Assert.Equal(new Color(1, 0.5f, 0, 1), camera.backgroundColor);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), camera.rect);
        // The point (0.25, 0.5) lies inside the rectangle, which is 0.5 wide and 1 high from the
        // origin. The two unit squares on the next line start 2 apart and do not touch.
        Assert.Equal(true, _lua.Value("cam.rect:Contains(Vector2.New(0.25, 0.5))"));
        Assert.Equal(false, _lua.Value("E.Rect.New(0, 0, 1, 1):Overlaps(Rect.New(2, 2, 1, 1))"));
        // One half is exact in both float and double, so the value can be compared without a
        // tolerance.
        Assert.Equal(0.5, _lua.Value("cam.backgroundColor.g"));
    }

    /// <summary>
    /// Values made by IntToEnum must equal the named ones, since scripts may hold either. The last
    /// case wraps its statements in a function called on the spot, because an expression is needed,
    /// and shows that a written value reads back equal.
    /// </summary>
    [Theory]
    [InlineData("E.KeyCode.IntToEnum(97) == E.KeyCode.A")]
    [InlineData("E.CameraClearFlags.IntToEnum(2) == E.CameraClearFlags.SolidColor")]
    [InlineData("(function() local c = E.GameObject.New('k'):AddComponent(E.Camera) c.clearFlags = E.CameraClearFlags.Depth return c.clearFlags end)() == E.CameraClearFlags.Depth")]
    public void Engine_enumerations_compare_with_IntToEnum_and_round_trip(string expression)
    {
        Assert.Equal(true, _lua.Value(expression));
    }

    [Fact]
    public void Time_and_scenes_are_reachable_in_their_modules()
    {
        // Frames are run first so that the counter has moved. The script's value is compared with
        // the native counter and not with 3, which keeps the test independent of where counting
        // began.
        _loop.RunFrames(3);

        Assert.Equal((long)Time.frameCount, _lua.Value("E.Time.frameCount"));
        Assert.Equal(SceneManager.GetActiveScene().name, _lua.Value("E.SceneManagement.SceneManager.GetActiveScene().name"));
        Assert.Contains("read-only", _lua.Error("E.Time.frameCount = 2"));
    }
}
