/*
 * Fixes the order and timing of behaviour callbacks: waking and enabling, the update phases,
 * activation through the hierarchy, failures in callbacks, pause and quit. Recorder components
 * append "name.Callback" to a static journal, and the tests compare it with an exact sequence.
 * Many tests clear the journal between setup and the step under test, so only the entries of
 * interest remain. Small private behaviours cover cases a Recorder cannot, such as throwing or
 * spawning in the middle of an update.
 */
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Objects;

public sealed class LifecycleTests : EngineTest
{
    private static List<string> _journal => Recorder.Journal;

    private static Recorder Add(GameObject go) => go.AddComponent<Recorder>();

    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_on_an_active_object()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void Awake_waits_for_the_first_activation_of_an_inactive_object()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        Add(child);
        Assert.Empty(_journal);

        // The child's own flag was on throughout; only the parent held it back, so activating the
        // parent wakes it for the first time.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, _journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_Update_and_FixedUpdate()
    {
        // Matches the length of one frame step, so each of the two frames holds exactly one
        // FixedUpdate.
        Time.fixedDeltaTime = 0.25f;
        var go = new GameObject("a");
        go.AddComponent<FixedRecorder>();
        _journal.Clear();
        Loop.RunFrames(2);
        // Start appears once, ahead of even the first FixedUpdate, and the second frame repeats
        // only the three update phases.
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _journal);
    }

    [Fact]
    public void A_behaviour_added_during_Update_starts_and_updates_from_the_next_frame()
    {
        var go = new GameObject("host");
        go.AddComponent<SpawnOnFirstUpdate>();
        Loop.Step();
        // The new object wakes inside the running Update, but Start, Update and LateUpdate must
        // all wait for the next frame, LateUpdate included.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, _journal);
        _journal.Clear();
        Loop.Step();
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, _journal);
    }

    [Fact]
    public void SetActive_on_a_parent_switches_the_whole_subtree()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var grandChild = new GameObject("g");
        grandChild.transform.SetParent(child.transform);
        Add(parent);
        Add(child);
        Add(grandChild);
        _journal.Clear();

        parent.SetActive(false);
        // Callbacks go from parent to child, in the same order for disabling as for enabling.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "g.OnDisable" }, _journal);
        Assert.False(grandChild.activeInHierarchy);
        // Switching the parent changes only the effective state; the grandchild's own flag stays
        // on, which is what lets it come back later.
        Assert.True(grandChild.activeSelf);

        _journal.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "g.OnEnable" }, _journal);
    }

    [Fact]
    public void An_inactive_child_stays_off_when_its_parent_is_activated()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        Add(child);
        child.SetActive(false);
        parent.SetActive(false);
        _journal.Clear();

        parent.SetActive(true);
        // The child was switched off by its own flag, so reactivating the parent must not enable
        // it.
        Assert.Empty(_journal);
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void Disabled_behaviours_get_no_updates_and_enabled_toggles_OnEnable_and_OnDisable()
    {
        var r = Add(new GameObject("a"));
        // Uses up Start, so it cannot appear in the sequence compared below.
        Loop.Step();
        _journal.Clear();

        r.enabled = false;
        Loop.Step();
        r.enabled = true;
        Loop.Step();
        // The disabled frame adds nothing between OnDisable and OnEnable, and enabling again does
        // not run Start a second time.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, _journal);
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_deactivates()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("a");
        Add(go);
        _journal.Clear();
        go.transform.SetParent(off.transform);
        // No frame is stepped: OnDisable has to run inside SetParent.
        Assert.Equal(new[] { "a.OnDisable" }, _journal);
        Assert.False(go.activeInHierarchy);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        ExpectError("update failed");
        var first = Add(new GameObject("first"));
        new GameObject("thrower").AddComponent<ThrowsInUpdate>();
        var last = Add(new GameObject("last"));
        // This first frame runs the Start callbacks and also logs one exception, so the journal
        // and the logs are both cleared before the measured frame.
        Loop.Step();
        _journal.Clear();
        Logs.Clear();

        Loop.Step();
        // The thrower sits between the two recorders, so "last.Update" shows that the exception
        // did not cut the phase short.
        Assert.Equal(new[] { "first.Update", "last.Update", "first.LateUpdate", "last.LateUpdate" }, _journal);
        var logged = Assert.Single(Logs, l => l.Type == LogType.Exception);
        Assert.Contains("update failed", logged.Text);
        // The stack has to name the throwing class, so logging the message alone is not enough.
        Assert.Contains(nameof(ThrowsInUpdate), logged.Stack);
    }

    [Fact]
    public void An_exception_in_Awake_still_leaves_the_component_attached_and_enabled()
    {
        ExpectError("awake failed");
        var go = new GameObject("a");
        // The exception must not escape AddComponent; otherwise the component would never be
        // returned to the caller.
        var c = go.AddComponent<ThrowsInAwake>();
        Assert.Single(Logs, l => l.Type == LogType.Exception);
        Assert.Same(c, go.GetComponent<ThrowsInAwake>());
        Assert.True(c.isActiveAndEnabled);
    }

    [Fact]
    public void Several_components_of_one_type_are_kept_in_order()
    {
        var go = new GameObject("a");
        var one = go.AddComponent<Recorder>();
        var two = go.AddComponent<Recorder>();
        Assert.Same(one, go.GetComponent<Recorder>());
        Assert.Equal(new[] { one, two }, go.GetComponents<Recorder>());
        // With a Recorder present, the first one is returned and no third is added.
        Assert.Same(one, go.GetOrAddComponent<Recorder>());
    }

    [Fact]
    public void A_rect_transform_replaces_the_plain_transform_and_keeps_the_hierarchy()
    {
        var parent = new GameObject("p");
        var go = new GameObject("a");
        go.transform.SetParent(parent.transform);
        var child = new GameObject("c");
        child.transform.SetParent(go.transform);

        // Adding this type swaps out the existing transform, so links held by other objects, the
        // child's parent and the parent's child entry, must be redirected to the new one.
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.transform);
        Assert.Same(rt, child.transform.parent);
        Assert.Same(parent.transform, rt.parent);
        Assert.Same(rt, parent.transform.GetChild(0));
        // A search for the base type also has to return the replacement.
        Assert.Same(rt, go.GetComponent<Transform>());
    }

    [Fact]
    public void Pause_and_quit_reach_every_active_behaviour()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<PauseWatcher>();
        Loop.SetPaused(true);
        Loop.SetPaused(false);
        Application.Quit();
        // Five frames are requested, but the pending quit ends the run early and frameCount stops
        // at 1.
        Loop.RunFrames(5);
        Assert.Equal(new[] { "pause True", "pause False", "quit" }, p.Calls);
        Assert.True(Loop.HasQuit);
        Assert.Equal(1, Time.frameCount);
    }

    private sealed class SpawnOnFirstUpdate : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            // Without this guard the second frame would spawn another "late" object and add its
            // Awake and OnEnable to the journal.
            if (_done) return;
            _done = true;
            new GameObject("late").AddComponent<Recorder>();
        }
    }

    private sealed class ThrowsInUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    private sealed class ThrowsInAwake : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("awake failed");
    }

    private sealed class PauseWatcher : Behaviour
    {
        /// <summary>
        /// Kept per instance rather than in the shared journal, because the argument of the pause
        /// call has to be recorded too.
        /// </summary>
        public List<string> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
        protected override void OnApplicationQuit() => Calls.Add("quit");
    }
}
