/*
 * Pins down when destruction takes effect: an object reads as dead as soon as Destroy returns,
 * while OnDisable and OnDestroy wait for the end of the frame unless DestroyImmediate is used. The
 * tests step frames by hand with Loop.Step and read callback order from the shared static
 * Recorder.Journal. Tests that compare the whole journal clear it after setup, since adding a
 * Recorder to an active object already writes entries.
 */
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Objects;

public sealed class DestroyTests : EngineTest
{
    private static List<string> Journal => Recorder.Journal;

    [Fact]
    public void A_destroyed_object_is_dead_at_once_and_torn_down_at_the_end_of_the_frame()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.AddComponent<Recorder>();
        var childRecorder = child.AddComponent<Recorder>();
        Loop.Step();
        Journal.Clear();

        GameObject.Destroy(parent);
        // The C# reference still points at the object; the engine's equality reports it as null,
        // and the bool conversion below agrees.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(childRecorder == null);
        Assert.False(parent);
        Assert.False(EngineObject.IsAlive(childRecorder));
        Assert.Null(GameObject.Find("c"));
        Assert.Empty(Journal);

        Loop.Step();
        // Teardown finishes the parent, both callbacks, before it reaches the child.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy", "c.OnDisable", "c.OnDestroy" }, Journal);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Objects_destroyed_during_Update_get_no_further_callbacks_that_frame()
    {
        var victim = new GameObject("victim");
        victim.AddComponent<Recorder>();
        new GameObject("killer").AddComponent<DestroysInUpdate>().Target = victim;
        Journal.Clear();
        Loop.Step();
        // The victim updates before the killer runs; its LateUpdate is skipped; teardown ends the frame.
        Assert.Equal(new[] { "victim.Start", "victim.Update", "victim.OnDisable", "victim.OnDestroy" }, Journal);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        GameObject.Destroy(r);
        // Assert.Null tests the real reference, so GetComponent must already skip the dying
        // component before any frame has run.
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(r == null);
        Loop.Step();
        Assert.True(go);
        // The one component left is the Transform.
        Assert.Single(go.GetComponents<Component>());
        Assert.Equal("a.OnDestroy", Journal[^1]);
    }

    [Fact]
    public void The_transform_cannot_be_destroyed()
    {
        ExpectError("Can't destroy the Transform of 'a'");
        var go = new GameObject("a");
        GameObject.Destroy(go.transform);
        Assert.True(go.transform);
        Assert.Contains(Errors, e => e.Contains("Transform"));
    }

    [Fact]
    public void DestroyImmediate_runs_the_callbacks_before_returning()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Journal.Clear();
        GameObject.DestroyImmediate(go);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Journal);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void A_delayed_destroy_waits_for_scaled_time()
    {
        var go = new GameObject("a");
        // A step advances 0.25, so 0.25 < 0.5 keeps the object alive and reaching exactly 0.5
        // counts as due.
        GameObject.Destroy(go, 0.5f);
        Loop.Step(); // t = 0.25
        Assert.True(go);
        Loop.Step(); // t = 0.5: due, destroyed at the end of this frame
        Assert.False(go);
    }

    [Fact]
    public void OnDestroy_runs_only_for_behaviours_that_woke()
    {
        var sleeping = new GameObject("s");
        sleeping.SetActive(false);
        // Added while the object is inactive, so Awake never runs and OnDestroy has nothing to
        // pair with.
        sleeping.AddComponent<Recorder>();
        GameObject.Destroy(sleeping);
        Loop.Step();
        Assert.Empty(Journal);
    }

    [Fact]
    public void Destroyed_objects_still_work_as_dictionary_keys()
    {
        var go = new GameObject("a");
        var map = new Dictionary<GameObject, string> { [go] = "path" };
        GameObject.Destroy(go);
        Loop.Step();
        // Removal needs the hash code and equality with itself to survive destruction, even though
        // the key now compares equal to null.
        Assert.True(map.Remove(go));
    }

    private sealed class DestroysInUpdate : Behaviour
    {
        public GameObject? Target;

        protected override void Update()
        {
            // The bool test covers both an unset Target and one already destroyed.
            if (Target) Destroy(Target);
        }
    }
}
