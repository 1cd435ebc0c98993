/*
 * Builds a small tree of game objects with two nodes named Target and runs the search, walk,
 * activation and deletion helpers over it. The tree is made so that depth-first and breadth-first
 * order give different answers. Missing or destroyed objects are passed in as well, to pin down
 * which calls give null, which log an error and which do nothing.
 */
using Kobalen.Client.Common;
using Kobalen.Client.Tests.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common;

/// <summary>Walks and searches of the general helpers and the chat tools over a small object tree.</summary>
public class SceneHelperTests : UITest
{
    // Root
    // ├── A
    // │   ├── A1
    // │   │   └── Target      (depth 3, first branch)
    // │   └── a2
    // └── Target              (depth 1, second branch)
    //     └── B1
    private readonly GameObject _root, _a, _a1, _deepTarget, _a2, _shallowTarget, _b1;

    public SceneHelperTests()
    {
        // Creation order is sibling order, and the search and walk results depend on it: A must
        // come before the shallow Target, and A1 before a2.
        _root = new GameObject("Root");
        _a = Child(_root, "A");
        _a1 = Child(_a, "A1");
        _deepTarget = Child(_a1, "Target");
        _a2 = Child(_a, "a2");
        _shallowTarget = Child(_root, "Target");
        _b1 = Child(_shallowTarget, "B1");
    }

    /// <summary>
    /// Appends the new object as the parent's last child.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    [Fact]
    public void Search_finds_the_first_match_of_the_earlier_branch_even_when_deeper()
    {
        // The search goes Root, A, A1, Target and stops there. A breadth-first search would return
        // the Target directly under Root instead.
        Assert.Same(_deepTarget.transform, UtilityHelp.FindInChildren(_root.transform, "Target"));
        Assert.Same(_deepTarget, UtilityHelp.FindObjectInChildren(_root, "Target"));
        // B1 lies in the second branch, so the search has to come back from a first branch without
        // a match.
        Assert.Same(_b1, UtilityHelp.FindObjectInChildren(_root, "B1"));
    }

    [Theory]
    [InlineData("Root")] // the parent itself is not compared
    [InlineData("target")] // names compare case-sensitively
    [InlineData("Nowhere")]
    public void Search_without_a_match_gives_none(string name)
    {
        Assert.Null(UtilityHelp.FindInChildren(_root.transform, name));
        Assert.Null(UtilityHelp.FindObjectInChildren(_root, name));
    }

    [Fact]
    public void Search_covers_inactive_children_and_skips_destroyed_ones()
    {
        _a.SetActive(false);
        Assert.Same(_deepTarget, UtilityHelp.FindObjectInChildren(_root, "Target"));
        // No frame is stepped after Destroy, so the search itself has to pass over A and its
        // subtree. The shallow Target then becomes the first match.
        EngineObject.Destroy(_a);
        Assert.Same(_shallowTarget, UtilityHelp.FindObjectInChildren(_root, "Target"));
        Assert.Null(UtilityHelp.FindInChildren(null, "Target"));
        Assert.Null(UtilityHelp.FindObjectInChildren(null, "Target"));
    }

    [Fact]
    public void Get_or_add_reuses_an_existing_component_and_adds_a_missing_one()
    {
        // Null and, further down, a destroyed object both give null; nothing is added and no
        // exception is thrown.
        Assert.Null(UtilityHelp.GetOrAddComponent<Camera>(null));
        var added = UtilityHelp.GetOrAddComponent<Camera>(_a);
        Assert.NotNull(added);
        Assert.Same(added, UtilityHelp.GetOrAddComponent<Camera>(_a));
        // The second call returned the same camera, and the count confirms that no second one was
        // attached.
        Assert.Single(_a.GetComponents<Camera>());
        EngineObject.Destroy(_b1);
        Assert.Null(UtilityHelp.GetOrAddComponent<Camera>(_b1));
    }

    [Fact]
    public void Walk_visits_the_object_then_its_descendants_depth_first()
    {
        var visited = new List<string>();
        // The object itself comes first, unlike in the searches, which do not compare their
        // starting object.
        UtilityHelp.ForeachChildDo(_root, o => visited.Add(o.name));
        Assert.Equal(["Root", "A", "A1", "Target", "a2", "Target", "B1"], visited);
    }

    [Fact]
    public void Walk_survives_a_handler_that_moves_the_children_it_is_given()
    {
        var visited = new List<string>();
        UtilityHelp.ForeachChildDo(_a, o =>
        {
            visited.Add(o.name);
            // Taking A1 out shifts a2 into its place. A walk by index over the live child list
            // would then skip a2, so the children have to be fixed before the handlers run. A1's
            // own child is still visited after the move.
            if (o == _a1) _a1.transform.SetParent(null); // leaves A while A's children are walked
        });
        Assert.Equal(["A", "A1", "Target", "a2"], visited);
    }

    [Fact]
    public void Missing_objects_are_logged_by_operation_name()
    {
        ExpectError("ForeachChildDo");
        ExpectError("SetChildrenActive");
        UtilityHelp.ForeachChildDo(null, _ => Assert.Fail("no object to visit"));
        UtilityHelp.SetChildrenActive(null, false);
        Assert.Equal(["ForeachChildDo", "SetChildrenActive"], Log.Errors);
        // A missing handler is silently ignored, unlike a missing object: the error count stays at
        // 2.
        UtilityHelp.ForeachChildDo(_root, null);
        Assert.Equal(2, Log.Errors.Count());
    }

    [Fact]
    public void Switching_children_sets_every_object_of_the_subtree()
    {
        // The given object is switched too, not just its descendants. activeSelf is checked
        // because activeInHierarchy would be false for the whole subtree with A alone switched
        // off.
        UtilityHelp.SetChildrenActive(_a, false);
        Assert.All(new[] { _a, _a1, _deepTarget, _a2 }, o => Assert.False(o.activeSelf));
        Assert.True(_shallowTarget.activeSelf);
        // Leaves a mixed state, so switching on must work whatever each object's own flag was.
        // activeInHierarchy is true only if the ancestors are on as well.
        _a2.SetActive(true);
        UtilityHelp.SetChildrenActive(_a, true);
        Assert.All(new[] { _a, _a1, _deepTarget, _a2 }, o => Assert.True(o.activeInHierarchy));
    }

    [Fact]
    public void Deleting_children_removes_the_direct_children_with_their_subtrees_at_the_end_of_the_frame()
    {
        FriendChatTools.DeleteAllChilds(_root);
        // The objects count as dead at once, grandchildren included, while the child count is
        // checked only after the frame has ended. Code that runs in between must not rely on
        // childCount.
        Assert.All(new[] { _a, _deepTarget, _shallowTarget, _b1 }, o => Assert.False(EngineObject.IsAlive(o)));
        Assert.True(EngineObject.IsAlive(_root));
        Loop.Step();
        Assert.Equal(0, _root.transform.childCount);
        // Null and an already empty parent are both accepted without an error.
        FriendChatTools.DeleteAllChilds(null);
        FriendChatTools.DeleteAllChilds(_root);
        Assert.Empty(Log.Errors);
    }
}
