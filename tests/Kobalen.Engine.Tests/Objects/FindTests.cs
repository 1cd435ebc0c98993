/*
 * Covers the ways to look things up: objects by name, path or tag, components up and down the
 * hierarchy, and layers by name or number. The tests build small trees with Make and query them
 * without stepping a frame, so activation, renaming and destruction must show in the results at
 * once. Global searches skip inactive objects, Transform.Find walks through them, and component
 * searches include them only on request.
 */
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Objects;

public sealed class FindTests : EngineTest
{
    /// <summary>
    /// Passes false to SetParent so the child keeps its local pose, and assigns a tag only when one
    /// is given, which leaves the engine's default in place otherwise.
    /// </summary>
    private static GameObject Make(string name, GameObject? parent = null, string? tag = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        if (tag is not null) go.tag = tag;
        return go;
    }

    [Fact]
    public void Find_by_name_sees_active_objects_of_all_scenes_and_kept_objects()
    {
        var root = Make("UICanvas");
        Make("GUIRoot", root);
        var hidden = Make("Hidden");
        hidden.SetActive(false);
        var kept = Make("Kept");
        // Moves the object into the scene named KeptSceneName, which Find must search as well.
        GameObject.DontDestroyOnLoad(kept);
        var other = SceneManager.CreateScene("other");
        var elsewhere = Make("Elsewhere");
        SceneManager.MoveGameObjectToScene(elsewhere, other);

        Assert.Equal("GUIRoot", GameObject.Find("GUIRoot")?.name);
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(kept, GameObject.Find("Kept"));
        Assert.Equal(SceneManager.KeptSceneName, kept.scene.name);
        Assert.Same(elsewhere, GameObject.Find("Elsewhere"));
        // A slash separates parent from child, so this resolves GUIRoot below UICanvas.
        Assert.Same(root.transform.GetChild(0).gameObject, GameObject.Find("UICanvas/GUIRoot"));
        Assert.Null(GameObject.Find("Missing"));
    }

    [Fact]
    public void A_numbered_name_reads_as_prefix_and_number_is_found_and_gives_way_to_a_later_name()
    {
        var item = Make("Item");
        // The name reads as prefix followed by number, "Item" and 12 giving "Item12", and both the
        // Transform and Find must see that combined text.
        item.SetNumberedName("Item", 12);

        Assert.Equal("Item12", item.name);
        Assert.Equal("Item12", item.transform.name);
        Assert.Same(item, GameObject.Find("Item12"));
        // The minus sign comes from the number itself, giving "Item-3" with no added separator.
        item.SetNumberedName("Item", -3);
        Assert.Equal("Item-3", item.name);
        item.name = "Item";
        item.SetNumberedName("Row", 7);
        // A plain name must discard the stored prefix and number; if they lingered, the object
        // would still answer to "Row7".
        item.name = "Plain";
        Assert.Equal("Plain", item.name);
        Assert.Null(GameObject.Find("Row7"));
    }

    [Fact]
    public void Find_by_tag_returns_active_tagged_objects()
    {
        var a = Make("a", tag: "GUIRoot");
        var b = Make("b", tag: "Player");
        var c = Make("c", b, tag: "Player");
        var off = Make("off", tag: "Player");
        off.SetActive(false);

        Assert.Same(a, GameObject.FindWithTag("GUIRoot"));
        // Both the root b and its child c are found, in that order, while the inactive object with
        // the same tag is left out.
        Assert.Equal(new[] { b, c }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("GuiCamera"));
        Assert.True(c.CompareTag("Player"));
        Assert.Equal(GameObject.UntaggedTag, Make("d").tag);
    }

    [Fact]
    public void Transform_Find_follows_a_path_through_inactive_children()
    {
        var root = Make("BattleCamera");
        var node = Make("CameraNode", root);
        node.SetActive(false);
        var cam = Make("Camera", node);
        var black = Make("BlackCamera", cam);

        Assert.Same(black.transform, root.transform.Find("CameraNode/Camera/BlackCamera"));
        Assert.Same(node.transform, root.transform.Find("CameraNode"));
        Assert.Null(root.transform.Find("CameraNode/Nope"));
        // Each path segment matches direct children only; Camera sits one level deeper, under
        // CameraNode, so its bare name finds nothing.
        Assert.Null(root.transform.Find("Camera"));
    }

    [Fact]
    public void Component_searches_honour_include_inactive()
    {
        var root = Make("root");
        var off = Make("off", root);
        off.SetActive(false);
        var deep = Make("deep", off);
        var marker = deep.AddComponent<Recorder>();

        // The marker's own object is still switched on, but its parent is off, so it counts as
        // inactive in the hierarchy.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(marker, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(true));
        Assert.Empty(root.GetComponentsInChildren<Recorder>());

        var top = root.AddComponent<Recorder>();
        // The upward search starts at the object itself, so marker wins when inactive ones count;
        // without them it climbs to top on the active root.
        Assert.Same(marker, deep.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Same(top, deep.GetComponentInParent<Recorder>());
        // Results run from the nearest object upwards.
        Assert.Equal(new[] { marker, top }, deep.GetComponentsInParent<Recorder>(true));
    }

    [Fact]
    public void FindObjectOfType_returns_the_first_live_component_in_the_loaded_scenes()
    {
        var first = Make("first").AddComponent<Recorder>();
        var second = Make("second").AddComponent<Recorder>();
        Assert.Same(first, EngineObject.FindObjectOfType<Recorder>());
        // No frame is stepped, so the search has to pass over an object that is only marked for
        // destruction.
        GameObject.Destroy(first.gameObject);
        Assert.Same(second, EngineObject.FindObjectOfType<Recorder>());
        second.gameObject.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(second, EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Layer_names_map_both_ways()
    {
        ExpectError("The layer needs to be in the range [0...31], not 40.");
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal("", LayerMask.LayerToName(40));
        // UI gives 1 << 5 = 32 and Water 1 << 4 = 16, together 48; the unknown name contributes no
        // bit, although NameToLayer returns -1 for it.
        Assert.Equal((1 << 5) | (1 << 4), LayerMask.GetMask("UI", "Water", "NoSuchLayer"));

        var go = Make("a");
        // Valid layers are 0 to 31, so 40 is refused and the layer reads 0 afterwards.
        go.layer = 40;
        Assert.Equal(0, go.layer);
        Assert.NotEmpty(Errors);
    }
}
