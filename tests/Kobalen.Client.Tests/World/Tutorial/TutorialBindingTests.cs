/*
 * Runs Lua snippets against the bound tutorial classes and checks the outcome from both sides,
 * through script globals and through the C# objects. Scene objects are created in C# and looked up
 * by name in the script, and frames are stepped by hand because searches and pointer turns finish
 * only as the loop runs.
 */
using System.Numerics;
using Kobalen.Client.Tests.Bindings;
using Kobalen.Client.World;
using Kobalen.Client.World.Tutorial;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.World.Tutorial;

/// <summary>The tutorial classes as scripts reach them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialBindingTests : IDisposable
{
    private readonly ClientTestHost _host = new(new HeadlessBackend(0.1));
    private readonly LuaTestState _lua = new();

    public TutorialBindingTests() => WorldServices.Host = new Kobalen.Client.Tests.World.RecordingHost();

    public void Dispose()
    {
        // The Lua state is disposed before the host, the reverse of the order in which the fields
        // create them.
        _lua.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_script_searches_with_the_three_argument_form_and_hears_of_the_object_found()
    {
        new GameObject("Overlay").AddComponent<TutorialHelper>();
        _lua.Run("""
            helper = Kobalen.Engine.GameObject.Find('Overlay'):GetComponent(TutorialHelper)
            helper.FindAction = function(o) found = o and o.name or 'nothing' end
            helper:FindGameObject('Statue', 0, 0)
            """);
        _host.Step(3);
        // The script's callback would store 'nothing' for a missing object, so null means that it
        // has not been called at all.
        Assert.Null(_lua.Value("found"));
        new GameObject("Statue");
        _host.Step();
        Assert.Equal("Statue", _lua.Value("found"));
    }

    [Fact]
    public void A_script_lays_a_trail_by_name_and_turns_a_pointer_toward_a_named_object()
    {
        new GameObject("Goal").transform.position = new Vector3(0f, 0f, -4f);
        var pointer = new GameObject("Pointer").AddComponent<TutorialLookAt>();
        // Only the name 'Nowhere' fails to resolve; the second SetTarget passes a transform
        // instead of a name.
        using (_host.ExpectError("target is null."))
            _lua.Run("""
                nav = TutorialNav.Instance
                nav.Distance = 2
                nav.ArrowHeight = 0.5
                nav:SetTarget('Tutorial_Trail_Marker', 'Nowhere')
                nav:SetTarget('Tutorial_Trail_Marker', Kobalen.Engine.GameObject.Find('Goal').transform)
                pointer = Kobalen.Engine.GameObject.Find('Pointer'):GetComponent(TutorialLookAt)
                pointer:LookAt('Goal')
                """);
        var nav = TutorialNav.Instance;
        Assert.Equal((2f, 0.5f), (nav.Distance, nav.ArrowHeight));
        // No town: the trail's object shows and nothing more happens.
        Assert.True(nav.gameObject.activeSelf);
        Assert.Null(_lua.Value("nav._target"));
        _host.Step();
        // The pointer stands at the origin and the goal at z = -4, straight behind it, which is a
        // turn of 180 degrees about Y.
        Assert.Equal(180f, pointer.transform.localEulerAngles.Y, 2);
        Assert.Equal("Goal", _lua.Value("pointer.Target.name"));
    }
}
