/*
 * Builds game objects in C#, reaches their components from Lua by name lookup, and checks the
 * effect on the C# side or in Lua globals. No test steps the loop, so each effect comes from the
 * direct call the test makes. Names a later snippet needs are Lua globals, because a local would
 * end with its own chunk.
 */
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>The UI framework's classes as scripts reach them: aliases, static and instance forms of one name.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UIClassBindingTests : IDisposable
{
    private readonly EngineLoop _loop = new(new HeadlessBackend());
    private readonly LuaTestState _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void The_script_facing_Update_of_the_message_strip_runs_its_finish_check()
    {
        var strip = new GameObject("Strip");
        var info = strip.AddComponent<UI_MessageInfo_Update>();
        info.m_ani = strip.AddComponent<Animation>();
        info.m_CompleteType = CompleteEventTypeEnum.Hide;

        // No frame has run, so only this call can deactivate the object; the Animation has had
        // nothing played on it.
        _lua.Run("Kobalen.Engine.GameObject.Find('Strip'):GetComponent(UI_MessageInfo_Update):Update()");

        Assert.False(strip.activeSelf);
    }

    [Fact]
    public void A_script_callback_of_a_widget_gets_each_argument_as_its_own()
    {
        var go = new GameObject("Drag", typeof(RectTransform));
        var drag = go.AddComponent<UIDragCtrl>();
        drag.FstParam = "first";
        _lua.Run("""
            drag = Kobalen.Engine.GameObject.Find('Drag'):GetComponent(UIDragCtrl)
            drag.OnDragBegin = function(param) began = param end
            """);
        // Raises the drag from C#, and the callback must receive FstParam itself as its parameter,
        // not wrapped in an array or table.
        drag.OnBeginDrag(new Kobalen.Engine.EventSystems.PointerEventData(null));
        Assert.Equal("first", _lua.Value("began"));
    }

    [Fact]
    public void GetComponentInChildren_is_static_on_the_class_and_an_instance_call_on_a_tools_component()
    {
        var root = new GameObject("Tools");
        root.AddComponent<UITools>();
        var child = new GameObject("Eye");
        // The search walks the hierarchy, so the camera is found from the root only once its
        // object is parented.
        child.transform.SetParent(root.transform, false);
        var camera = child.AddComponent<Camera>();

        _lua.Run("""
            E = Kobalen.Engine
            go = E.GameObject.Find('Tools')
            tools = go:GetComponent(UITools)
            """);

        // The static form takes the object to search as first argument; the instance form below
        // starts from the component's own object.
        Assert.Same(camera, _lua.Value("UITools.GetComponentInChildren(go, E.Camera)"));
        Assert.Same(camera, _lua.Value("tools:GetComponentInChildren(E.Camera)"));
        child.SetActive(false);
        // An inactive child is skipped unless the extra true argument asks for it.
        Assert.Null(_lua.Value("tools:GetComponentInChildren(E.Camera)"));
        Assert.Same(camera, _lua.Value("tools:GetComponentInChildren(E.Camera, true)"));
    }

    [Theory]
    [InlineData("tools:GetComponentInChildren(nil)")]
    [InlineData("UITools.GetComponentInChildren(go, nil)")]
    public void A_nil_type_matches_no_form_of_an_overloaded_name(string call)
    {
        new GameObject("Tools").AddComponent<UITools>();
        _lua.Run("go = Kobalen.Engine.GameObject.Find('Tools') tools = go:GetComponent(UITools)");

        // Compares only the end of the message, leaving any prefix such as a script position open.
        Assert.EndsWith("invalid arguments to method: UITools.GetComponentInChildren", _lua.Error("return " + call));
    }
}
