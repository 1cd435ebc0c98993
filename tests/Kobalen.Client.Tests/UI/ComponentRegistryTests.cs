/*
 * Tests the static registry that ties a name to a game object and attaches components to it.
 * Attach finds or creates the object, and DestoryObj and DestoryAllObj destroy what the names
 * point to. An engine object converts to false once destroyed, so Assert.False on an object means
 * that it is dead.
 */
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI;

public class ComponentRegistryTests : UITest
{
    private sealed class Probe : Behaviour { }

    /// <summary>
    /// The registry is static, so names from an earlier test would make Attach return or keep the
    /// wrong object.
    /// </summary>
    public ComponentRegistryTests() => MyComponentCtrl.DestoryAllObj();

    [Fact]
    public void Attach_by_name_twice_returns_the_same_component_and_keeps_the_first_object()
    {
        var first = MyComponentCtrl.Attach<Probe>("_Probe", true);
        var second = MyComponentCtrl.Attach<Probe>("_Probe", true);
        Assert.Same(first, second);
        Assert.Single(first.gameObject.GetComponents<Probe>());

        MyComponentCtrl.DestoryObj("_Probe");
        Assert.False(first.gameObject);
    }

    [Fact]
    public void A_later_object_under_a_registered_name_is_not_registered()
    {
        var first = new GameObject("a");
        var second = new GameObject("b");
        MyComponentCtrl.Attach<Probe>("_Same", false, first);
        // The name still points to the first object, so destroying by name kills that one and
        // leaves the second alive.
        MyComponentCtrl.Attach<Probe>("_Same", false, second);
        MyComponentCtrl.DestoryObj("_Same");
        Assert.False(first);
        Assert.True(second);
    }

    [Fact]
    public void Attach_by_name_creates_the_object_under_the_parent_only_with_set_parent()
    {
        var parent = new GameObject("parent");
        var placed = MyComponentCtrl.Attach<Probe>("_Placed", true, parent);
        // The parent is passed here too, so only setParent decides that the object stays at the
        // top level.
        var loose = MyComponentCtrl.Attach<Probe>("_Loose", true, parent, setParent: false);
        Assert.Same(parent.transform, placed.transform.parent);
        Assert.Null(loose.transform.parent);
        Assert.Equal("_Placed", placed.name);
    }

    [Fact]
    public void Attach_to_a_given_object_uses_it_and_keep_survives_scene_changes()
    {
        var root = new GameObject("root");
        var probe = MyComponentCtrl.Attach<Probe>("_Root", false, root, keep: true);
        Assert.Same(root, probe.gameObject);
        Assert.Equal(SceneManager.KeptSceneName, root.scene.name);

        var fresh = MyComponentCtrl.Attach<Probe>("_Fresh", false);
        Assert.Equal("_Fresh", fresh.name);
        Assert.NotEqual(SceneManager.KeptSceneName, fresh.gameObject.scene.name);
    }

    [Fact]
    public void Destroy_all_after_objects_died_elsewhere_ends_empty()
    {
        var a = MyComponentCtrl.Attach<Probe>("_A", true);
        var b = MyComponentCtrl.Attach<Probe>("_B", true);
        // Destroyed behind the registry's back: after the step "_A" points to a dead object, which
        // DestoryAllObj must get past without logging an error.
        EngineObject.Destroy(a.gameObject);
        Loop.Step();
        MyComponentCtrl.DestoryAllObj();
        Assert.False(b.gameObject);
        Assert.Empty(Log.Errors);

        // The names are free again: a new attach registers its own object.
        var again = MyComponentCtrl.Attach<Probe>("_B", true);
        MyComponentCtrl.DestoryObj("_B");
        Assert.False(again.gameObject);
    }
}
