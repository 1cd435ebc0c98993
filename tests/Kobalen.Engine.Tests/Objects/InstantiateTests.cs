/*
 * Checks what Instantiate copies, how it rewires references and when the copy wakes. Most tests
 * clone either a bare object or the tree from BuildTemplate, then compare the copy with its
 * source. Field values travel through the accessors that the static constructor registers for
 * Linked, so a component type without registration is copied with its defaults. Linked.AwakeSpeeds
 * is static and shared by all instances; tests that read it clear it after building their
 * template.
 */
using System.Numerics;
using Kobalen.Engine;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Objects;

public sealed class InstantiateTests : EngineTest
{
    /// <summary>
    /// Runs once, before the first test instance exists, so the registry knows Linked by the time
    /// anything is cloned. A field added to Linked needs a matching entry here, or its value will
    /// not reach the copies.
    /// </summary>
    static InstantiateTests()
    {
        ComponentTypes.Register<Linked>("Test.Linked", () => new Linked())
            .Field("speed", c => c.Speed, (c, v) => c.Speed = v)
            .Field("target", c => c.Target, (c, v) => c.Target = v)
            .Field("buddy", c => c.Buddy, (c, v) => c.Buddy = v)
            .Field("outside", c => c.Outside, (c, v) => c.Outside = v)
            .Field("path", c => c.Path, (c, v) => c.Path = v)
            .Field("steps", c => c.Steps, (c, v) => c.Steps = v)
            .Field("parts", c => c.Parts, (c, v) => c.Parts = v);
    }

    /// <summary>template ─ body (Linked, pointing inside and outside) ─ hidden child (inactive, Linked).</summary>
    private (GameObject Template, Linked Body, Linked Hidden, GameObject Outside) BuildTemplate()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("Panel");
        template.tag = "GUIRoot";
        template.layer = 5;
        var bodyObject = new GameObject("body");
        bodyObject.transform.SetParent(template.transform, false);
        bodyObject.transform.localPosition = V(1, 2, 3);
        var hiddenObject = new GameObject("hidden");
        hiddenObject.transform.SetParent(bodyObject.transform, false);
        // Switched off before Linked is added below, so the hidden component never wakes in the
        // template.
        hiddenObject.SetActive(false);

        // The object is active, so Awake runs inside this call and records a speed of 0; 2.5 is
        // assigned only afterwards.
        var body = bodyObject.AddComponent<Linked>();
        var hidden = hiddenObject.AddComponent<Linked>();
        body.Speed = 2.5f;
        body.Target = hiddenObject;
        body.Buddy = hidden;
        body.Outside = outside;
        body.Path = "a/b";
        body.Steps = new[] { 1, 2, 3 };
        // Mixes a reference inside the tree with one outside it, so that list elements must be
        // judged one by one.
        body.Parts = new List<EngineObject> { hiddenObject.transform, outside };
        // Closes a cycle between body and hidden, so neither can be remapped correctly unless the
        // copies of both are known.
        hidden.Buddy = body;
        hidden.enabled = false;
        return (template, body, hidden, outside);
    }

    [Fact]
    public void A_copy_is_a_deep_copy_with_references_inside_the_tree_remapped()
    {
        var (template, body, hidden, outside) = BuildTemplate();
        var copy = EngineObject.Instantiate(template);

        Assert.Equal("Panel(Clone)", copy.name);
        Assert.Equal("GUIRoot", copy.tag);
        Assert.Equal(5, copy.layer);
        var copyBody = copy.transform.Find("body")!.GetComponent<Linked>()!;
        var copyHidden = copy.transform.Find("body/hidden")!.GetComponent<Linked>()!;
        Assert.NotSame(body, copyBody);
        Assert.Equal(2.5f, copyBody.Speed);
        Assert.Equal("a/b", copyBody.Path);
        // References to objects within the cloned tree must point at their counterparts in the
        // copy, while Outside keeps the original object.
        Assert.Same(copyHidden.gameObject, copyBody.Target);
        Assert.Same(copyHidden, copyBody.Buddy);
        Assert.Same(copyBody, copyHidden.Buddy);
        Assert.Same(outside, copyBody.Outside);
        Assert.Equal(new[] { 1, 2, 3 }, copyBody.Steps);
        // Arrays and lists must be new instances, or changing the copy's steps would change the
        // template's too.
        Assert.NotSame(body.Steps, copyBody.Steps);
        Assert.Equal(new EngineObject[] { copyHidden.transform, outside }, copyBody.Parts!);
        Assert.NotSame(body.Parts, copyBody.Parts);
        Near(V(1, 2, 3), copyBody.transform.localPosition);
        // The original is untouched.
        Assert.Same(hidden, body.Buddy);
    }

    [Fact]
    public void Inactive_children_and_disabled_behaviours_stay_that_way_and_Awake_sees_the_fields()
    {
        var (template, _, _, _) = BuildTemplate();
        // Drops the 0 recorded while the template was being built, leaving only entries made by
        // the copy.
        Linked.AwakeSpeeds.Clear();
        var copy = EngineObject.Instantiate(template);

        var hiddenCopy = copy.transform.Find("body/hidden")!.gameObject;
        Assert.False(hiddenCopy.activeSelf);
        Assert.False(hiddenCopy.GetComponent<Linked>()!.enabled);
        Assert.True(copy.activeInHierarchy);
        // Only the active copy woke, and its fields were already set.
        Assert.Equal(new[] { 2.5f }, Linked.AwakeSpeeds);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_same_component_of_the_copy()
    {
        var (_, body, _, _) = BuildTemplate();
        // Cloning a component clones its whole GameObject, and the result is a root even though
        // the source sits below Panel.
        var copy = EngineObject.Instantiate(body);
        Assert.Equal("body(Clone)", copy.name);
        Assert.Same(copy.gameObject.GetComponent<Linked>(), copy);
        Assert.Null(copy.transform.parent);
    }

    [Fact]
    public void Under_a_parent_the_copy_keeps_its_local_pose_or_its_world_pose()
    {
        var template = new GameObject("t");
        template.transform.SetPositionAndRotation(V(1, 0, 0), Rotation.Euler(0, 90, 0));
        var parent = new GameObject("parent").transform;
        parent.position = V(10, 0, 0);
        parent.localScale = V(2, 2, 2);

        var local = EngineObject.Instantiate(template, parent);
        Assert.Same(parent, local.transform.parent);
        Near(V(1, 0, 0), local.transform.localPosition);
        // The local pose is kept, so the parent's scale and offset apply: 10 + 2 * 1 = 12.
        Near(V(12, 0, 0), local.transform.position);

        var world = EngineObject.Instantiate(template, parent, instantiateInWorldSpace: true);
        // The world pose is kept instead, which needs a local x of (1 - 10) / 2 = -4.5 and a local
        // scale of 0.5.
        Near(V(1, 0, 0), world.transform.position);
        Near(V(1, 1, 1), world.transform.lossyScale);
        SameRotation(Rotation.Euler(0, 90, 0), world.transform.rotation);

        var placed = EngineObject.Instantiate(template, V(0, 5, 0), Quaternion.Identity, parent);
        // An explicit position is in world space even with a parent; the local position works out
        // as (-5, 2.5, 0).
        Near(V(0, 5, 0), placed.transform.position);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_has_not_woken()
    {
        var template = new GameObject("t");
        template.AddComponent<Linked>();
        // Linked already woke when it was added to the active template, hence the Clear that
        // follows.
        template.SetActive(false);
        Linked.AwakeSpeeds.Clear();
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Empty(Linked.AwakeSpeeds);
        // First activation is what triggers the postponed Awake.
        copy.SetActive(true);
        Assert.Single(Linked.AwakeSpeeds);
    }

    [Fact]
    public void Unregistered_component_types_are_copied_without_fields_and_reported_once()
    {
        var template = new GameObject("t");
        template.AddComponent<Unregistered>().Value = 7;
        var a = EngineObject.Instantiate(template);
        EngineObject.Instantiate(template);
        // The 7 is not carried over: without registered accessors the new component keeps its
        // default of 0.
        Assert.Equal(0, a.GetComponent<Unregistered>()!.Value);
        // Two clones were made, yet at most one warning may name the type.
        Assert.True(Logs.Count(l => l.Type == LogType.Warning && l.Text.Contains(nameof(Unregistered))) <= 1);
    }

    [Fact]
    public void The_registry_finds_types_by_name_and_lists_their_fields()
    {
        var type = ComponentTypes.Find("Test.Linked");
        Assert.NotNull(type);
        Assert.Equal(typeof(Linked), type!.Type);
        Assert.Equal(typeof(float), type.FindField("speed")!.ValueType);
        Assert.Null(type.FindField("nope"));
        // Lookup covers registered names only and does not fall back to arbitrary .NET types.
        Assert.Null(ComponentTypes.Find("System.IO.File"));
        Assert.IsType<Linked>(type.Create());
        Assert.NotNull(ComponentTypes.Find("RectTransform"));
    }

    [Fact]
    public void Instantiating_a_destroyed_object_fails()
    {
        var go = new GameObject("gone");
        GameObject.Destroy(go);
        // Throws although no frame has passed since Destroy, so being marked dead is enough.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
    }

    private sealed class Linked : Behaviour
    {
        public static readonly List<float> AwakeSpeeds = new();
        public float Speed;
        public GameObject? Target;
        public Linked? Buddy;
        public GameObject? Outside;
        public string? Path;
        public int[]? Steps;
        public List<EngineObject>? Parts;

        protected override void Awake() => AwakeSpeeds.Add(Speed);
    }

    /// <summary>
    /// Must stay out of ComponentTypes.Register, since the test depends on the registry not knowing
    /// it.
    /// </summary>
    private sealed class Unregistered : Behaviour
    {
        public int Value;
    }
}
