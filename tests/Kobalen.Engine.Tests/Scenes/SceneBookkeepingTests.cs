/*
 * Checks which scene an object belongs to as it is created, parented, unparented, moved or kept,
 * with scenes made in code and no files loaded. Membership goes by the root: a child reports the
 * scene of the object at the top of its hierarchy. Each test starts with one open, active scene.
 */
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Scenes;

public sealed class SceneBookkeepingTests : EngineTest
{
    [Fact]
    public void New_objects_go_to_the_active_scene_and_children_belong_to_their_roots_scene()
    {
        var first = SceneManager.GetActiveScene();
        var second = SceneManager.CreateScene("Scenes_Login");
        Assert.Equal(2, SceneManager.sceneCount);
        // Creating a scene opens it without making it active; new objects still go to the first
        // one until SetActiveScene is called.
        Assert.Equal(first, SceneManager.GetActiveScene());

        Assert.True(SceneManager.SetActiveScene(second));
        var go = new GameObject("a");
        var child = new GameObject("b");
        child.transform.SetParent(go.transform);
        Assert.Equal(second, go.scene);
        Assert.Equal(second, child.scene);
        // rootCount leaves out children, so two objects count as one.
        Assert.Equal(1, second.rootCount);
        Assert.Equal(0, first.rootCount);
        Assert.Equal(second, SceneManager.GetSceneByName("Scenes_Login"));
        Assert.False(SceneManager.GetSceneByName("Nope").IsValid());
    }

    [Fact]
    public void Unparenting_keeps_an_object_in_its_former_roots_scene()
    {
        var other = SceneManager.CreateScene("other");
        var root = new GameObject("root");
        SceneManager.MoveGameObjectToScene(root, other);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        // The child was made in the active scene and joined the other one through its parent.
        // Losing the parent does not send it back; it becomes a root there, listed after the
        // existing one.
        child.transform.SetParent(null);
        Assert.Equal(other, child.scene);
        Assert.Equal(new[] { root, child }, other.GetRootGameObjects());
    }

    [Fact]
    public void Kept_objects_move_with_their_root_to_the_kept_scene()
    {
        var root = new GameObject("GameManager");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        // Called on the child, yet the whole hierarchy moves, since a child cannot be in another
        // scene than its root.
        GameObject.DontDestroyOnLoad(child);

        Assert.Equal(SceneManager.KeptSceneName, root.scene.name);
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
        // The kept scene is not counted among the open ones, though Find still searches it.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Same(root, GameObject.Find("GameManager"));
    }

    [Fact]
    public void The_active_scene_changes_only_to_an_open_scene_and_is_reported()
    {
        var reported = new List<string>();
        SceneManager.activeSceneChanged += (from, to) => reported.Add($"{from.name}->{to.name}");
        var b = SceneManager.CreateScene("b");
        // A default Scene is not open, so the call is refused and raises no event; the list below
        // holds only the change to b.
        Assert.False(SceneManager.SetActiveScene(default));
        SceneManager.SetActiveScene(b);
        Assert.Equal(new[] { "Untitled->b" }, reported);
    }
}
