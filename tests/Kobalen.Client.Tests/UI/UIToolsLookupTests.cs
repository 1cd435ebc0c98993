/*
 * Checks the UITools helpers that find objects and components by name or path, and the one that
 * sizes a RectTransform. The constructor gives each test a new Root/Middle/Leaf chain with a
 * Camera on Leaf. The tests then vary where the search starts, the whole scene or a given parent,
 * and whether Leaf is active.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI;

public class UIToolsLookupTests : UITest
{
    private readonly GameObject _root;
    private readonly GameObject _leaf;

    public UIToolsLookupTests()
    {
        _root = new GameObject("Root");
        var middle = new GameObject("Middle");
        middle.transform.SetParent(_root.transform, false);
        _leaf = new GameObject("Leaf");
        _leaf.transform.SetParent(middle.transform, false);
        _leaf.AddComponent<Camera>();
    }

    [Fact]
    public void Without_a_parent_only_active_objects_are_found()
    {
        Assert.Same(_leaf, UITools.GetObjByFindChild(null, "Leaf"));
        Assert.Same(_leaf, UITools.GetObjByFindChild(null, "Root/Middle/Leaf"));
        // An inactive Leaf drops out of the scene-wide search, but the path search from a parent
        // walks the hierarchy and still returns it.
        _leaf.SetActive(false);
        Assert.Null(UITools.GetObjByFindChild(null, "Leaf"));
        Assert.Same(_leaf, UITools.GetObjByFindChild(_root.transform, "Middle/Leaf"));
    }

    [Fact]
    public void The_active_form_switches_the_found_object()
    {
        // The last argument is applied to the object's active flag before it is returned; a path
        // that leads nowhere gives null.
        var found = UITools.GetObjByFindChild(_root.transform, "Middle/Leaf", false);
        Assert.Same(_leaf, found);
        Assert.False(_leaf.activeSelf);
        Assert.Null(UITools.GetObjByFindChild(_root.transform, "Middle/None", true));
    }

    [Fact]
    public void Components_are_found_by_registered_type_name_only()
    {
        ExpectError("GetComponentByFindChild: no component type named");
        Assert.IsType<Camera>(UITools.GetComponentByFindChild(_root.transform, "Middle/Leaf", "Camera"));
        Assert.IsType<Transform>(UITools.GetComponentByFindChild(_root.transform, "Middle/Leaf", "Transform"));
        Assert.Null(UITools.GetComponentByFindChild(_root.transform, "Middle/Leaf", "System.IO.File"));
        // Even the full name of a real component type is refused, so callers must pass the short
        // registered name.
        Assert.Null(UITools.GetComponentByFindChild(_root.transform, "Middle/Leaf", typeof(Camera).FullName!));
        Assert.Null(UITools.GetComponentByFindChild(_root.transform, "Nowhere", "Camera"));
    }

    [Fact]
    public void Component_in_children_skips_inactive_descendants()
    {
        Assert.Same(_leaf.GetComponent<Camera>(), UITools.GetComponentInChildren(_root, typeof(Camera)));
        _leaf.SetActive(false);
        Assert.Null(UITools.GetComponentInChildren(_root, typeof(Camera)));
        Assert.Null(UITools.GetComponentInChildren(null, typeof(Camera)));
    }

    [Fact]
    public void Rect_size_keeps_the_anchors()
    {
        var element = new GameObject("e", typeof(RectTransform));
        var rect = (RectTransform)element.transform;
        // With both anchors on one point their span is zero, so sizeDelta equals the real size,
        // here 120 × 40.
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        UITools.SetRectSize(element, 120f, 40f);
        Assert.Equal(new Vector2(120f, 40f), rect.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.anchorMin);
        // A null object must be ignored; an exception here would fail the test.
        UITools.SetRectSize(null, 1f, 1f);
    }
}
