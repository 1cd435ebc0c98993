/*
 * Checks templates whose root or child starts as a copy of a glTF model, from content build
 * through bundle load to instantiation. The constructor writes the humanoid and a template on it
 * into "chars"; a test may add more files before its first Open triggers the build. Probe
 * components record what each reference resolved to and whether Awake ran. The failure tests
 * separate a root that cannot be built, which fails the whole load, from a child that cannot be
 * built, which is dropped while the rest loads.
 */
using System.Numerics;
using Kobalen.ContentBuilder.Models;

namespace Kobalen.Engine.Tests.Serialisation;

/// <summary>Templates built on a copy of a glTF model, adding components to its nodes and referring to them by path.</summary>
public sealed class ModelTemplateTests : EngineTest
{
    /// <summary>
    /// Relative to the object's own transform, so it starts below "Hero" or "Copy". The JSON in
    /// HeroTemplate spells out the same path and has to change along with it.
    /// </summary>
    private const string HeadPath = "Root/Bip01/Bip01 Spine1/Bip01 Head";

    /// <summary>
    /// A copy of the humanoid, scaled, with a probe on its root that names the face, the body's transform and a
    /// probe added to the head; an extra child; and a probe on a child object that names a node of the copy.
    /// </summary>
    private const string HeroTemplate = """
        {"root": {
          "id": 1, "name": "Hero", "layer": 5,
          "model": {"asset": "Models/Hero.glb"},
          "transform": {"fields": {"localScale": [2, 2, 2]}},
          "components": [{"type": "Test.Probe", "fields": {
            "label": "root",
            "target": {"ref": 1, "path": "Root/Bip01/Bip01 Spine1/Bip01 Head/Face"},
            "anchor": {"ref": 1, "path": "Root/Body"},
            "buddy": {"ref": 5}}}],
          "nodes": [{"path": "Root/Bip01/Bip01 Spine1/Bip01 Head", "components": [{"type": "Test.Probe", "id": 5, "fields": {"label": "head"}}]}],
          "children": [{"name": "Extra", "components": [{"type": "Test.Probe", "fields": {"target": {"ref": 1, "path": "Root/Shadow"}}}]}]
        }}
        """;

    private readonly ContentFixture _content = new();

    /// <summary>
    /// Templates name the component as "Test.Probe", so the type has to be registered before the
    /// first template is read.
    /// </summary>
    static ModelTemplateTests() => Probe.Register();

    public ModelTemplateTests()
    {
        // The list is static and would otherwise still hold probes woken by earlier tests, which
        // would break the checks that it is empty.
        Probe.Woken.Clear();
        _content.Write("chars/Models/Hero.glb", SampleModels.Humanoid());
        _content.Write("chars/Hero.template", HeroTemplate);
    }

    public override void Dispose()
    {
        // Loaded bundles are held globally, so they are unloaded with their objects before the
        // folder with their files is deleted, and the next test can open "chars" afresh.
        AssetBundle.UnloadAllAssetBundles(true);
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Loads the model and the template from one bundle, so that the copy can be compared with its
    /// source and the source checked for side effects.
    /// </summary>
    [Fact]
    public void A_template_on_a_model_is_a_copy_of_its_tree_with_components_added_by_path()
    {
        var chars = _content.Open("chars");
        var model = chars.LoadAsset<GameObject>("Models/Hero.glb")!;
        var template = chars.LoadAsset<GameObject>("Hero")!;

        Assert.NotSame(model, template);
        Assert.Equal("Hero", template.name);
        Assert.Equal(5, template.layer);
        Assert.Equal(new Vector3(2f, 2f, 2f), template.transform.localScale);
        // A loaded template is a prototype: it counts as inactive in the hierarchy, which is why
        // neither of its probes has woken.
        Assert.False(template.activeInHierarchy);
        Assert.Empty(Probe.Woken);
        // The model's own tree: its skin binds the copy's joints, its clips came along.
        var skin = template.transform.Find("Root/Body")!.GetComponent<SkinnedMeshRenderer>()!;
        // A skin still bound to the model's joints would look right but follow the wrong skeleton,
        // so each bone must lie under the copy.
        Assert.All(skin.bones, b => Assert.True(b!.IsChildOf(template.transform)));
        Assert.True(template.GetComponent<Kobalen.Engine.Animation>()!.GetClip("Ani_Kobalen_Idle_01") is not null);

        var probe = template.GetComponent<Probe>()!;
        var head = template.transform.Find(HeadPath)!;
        // The target's path continues past the head to "Face", while the anchor's path ends at a
        // node and yields its Transform, because that is the field's type.
        Assert.Same(head.Find("Face")!.gameObject, probe.Target);
        Assert.Same(skin.transform, probe.Anchor);
        // The buddy is found by id 5, which the "nodes" entry gave to the probe it added to the
        // head.
        Assert.Same(head.GetComponent<Probe>(), probe.Buddy);
        Assert.Equal("head", probe.Buddy!.Label);
        // The reference sits on "Extra" but names id 1, so its path is followed from the root and
        // not from the child that holds it.
        Assert.Same(template.transform.Find("Root/Shadow")!.gameObject, template.transform.Find("Extra")!.GetComponent<Probe>()!.Target);
        // The model asset itself is left as it was.
        Assert.Null(model.GetComponent<Probe>());
        Assert.Null(model.transform.Find(HeadPath)!.GetComponent<Probe>());
        Assert.Null(model.transform.Find("Extra"));
        Assert.DoesNotContain(Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void An_instance_of_a_model_template_points_at_its_own_nodes()
    {
        var template = _content.Open("chars").LoadAsset<GameObject>("Hero")!;

        // Instantiating has to remap references that were resolved through model paths. Without
        // that, the instance's probe would point into the template.
        var copy = EngineObject.Instantiate(template);

        var probe = copy.GetComponent<Probe>()!;
        Assert.Same(copy.transform.Find(HeadPath + "/Face")!.gameObject, probe.Target);
        Assert.Same(copy.transform.Find(HeadPath)!.GetComponent<Probe>(), probe.Buddy);
        // Both probes wake on the instance, the one on the root and the one added to the head.
        // Contains leaves their order open.
        Assert.Contains(probe, Probe.Woken);
        Assert.Contains(probe.Buddy!, Probe.Woken);
    }

    [Fact]
    public void A_model_of_another_bundle_is_copied_and_makes_that_bundle_a_dependency()
    {
        // The root has no "name", so the object is named after its file, "Copy". Nothing but the
        // model reference mentions "chars", so the dependency found by the build must come from
        // there.
        _content.Write("other/Copy.template", """{"root": {"model": {"bundle": "chars", "asset": "Models/Hero.glb"}}}""");
        Assert.Equal(["chars"], _content.Build().Manifest.GetDirectDependencies("other"));
        // The bundle holding the model is opened first, so that it is there when "Copy" is loaded.
        _content.Open("chars");

        var copy = _content.Open("other").LoadAsset<GameObject>("Copy")!;

        Assert.Equal("Copy", copy.name);
        Assert.NotNull(copy.transform.Find(HeadPath + "/Face"));
    }

    /// <summary>
    /// Pairs a template with the reason expected in the log: a model missing from its own bundle,
    /// one missing from a named bundle, a "model" that is a plain string, and a node path absent
    /// from a model that does exist.
    /// </summary>
    public static TheoryData<string, string> RootsThatCannotBeBuilt => new()
    {
        { """{"root": {"model": {"asset": "Models/Nobody.glb"}}}""", "model \"Models/Nobody.glb\" not found" },
        { """{"root": {"model": {"bundle": "chars", "asset": "Models/Nobody.glb"}}}""", "model \"Models/Nobody.glb\" of bundle \"chars\" not found" },
        { """{"root": {"model": "Models/Hero.glb"}}""", "\"model\" needs {\"asset\": name}" },
        { """{"root": {"model": {"asset": "Models/Hero.glb"}, "nodes": [{"path": "Root/Tail", "components": [{"type": "Test.Probe"}]}]}}""",
            "no node at \"Root/Tail\"" },
    };

    [Theory]
    [MemberData(nameof(RootsThatCannotBeBuilt))]
    public void A_template_whose_root_cannot_be_built_logs_why_and_does_not_load(string text, string error)
    {
        // Written before the first Open, so the build that Open starts includes it next to the
        // valid Hero template.
        _content.Write("chars/Broken.template", text);
        var chars = _content.Open("chars");

        // Two errors are expected for one failure: the specific cause, then the failed load naming
        // the asset.
        using (ExpectError(error))
        using (ExpectError("Cannot load asset \"Broken.template\""))
            Assert.Null(chars.LoadAsset<GameObject>("Broken"));

        Assert.Empty(Probe.Woken);
        // One broken template must not spoil its bundle, so a sibling asset still loads.
        Assert.NotNull(chars.LoadAsset<GameObject>("Hero"));
    }

    [Fact]
    public void A_child_that_cannot_be_built_is_left_out_whole_and_references_into_it_stay_empty()
    {
        // Ghost fails on its model and takes its child Shade with it, so ids 3 and 4 lead nowhere.
        // Lost has a valid model but a bad node path, and is dropped whole too. Hero is built, yet
        // has no "Root/Wing" for the anchor to find.
        _content.Write("chars/Party.template", """
            {"root": {"id": 1, "name": "Party",
              "components": [{"type": "Test.Probe", "fields": {"label": "party", "target": {"ref": 3}, "buddy": {"ref": 4}, "anchor": {"ref": 2, "path": "Root/Wing"}, "parts": [{"ref": 3}, {"ref": 2}]}}],
              "children": [
                {"id": 2, "name": "Hero", "model": {"asset": "Models/Hero.glb"}},
                {"id": 3, "name": "Ghost", "model": {"asset": "Models/Ghost.glb"},
                 "children": [{"name": "Shade", "components": [{"type": "Test.Probe", "id": 4}]}]},
                {"name": "Lost", "model": {"asset": "Models/Hero.glb"}, "nodes": [{"path": "Root/Tail"}]}
              ]}}
            """);
        var chars = _content.Open("chars");

        GameObject party;
        // The errors name the object by its path from the template's root, such as "Party/Ghost",
        // and the load still returns the party.
        using (ExpectError("object \"Party/Ghost\": model \"Models/Ghost.glb\" not found; the object is left out"))
        using (ExpectError("object \"Party/Lost\": no node at \"Root/Tail\"; the object is left out"))
            party = chars.LoadAsset<GameObject>("Party")!;

        Assert.Equal(["Hero"], party.transform.Cast<Transform>().Select(t => t.name));
        var probe = party.GetComponent<Probe>()!;
        Assert.Equal("party", probe.Label);
        // The three references fail differently: the target names the dropped object itself, the
        // buddy names a component inside it, and the anchor names an existing object with a path
        // that is not there.
        Assert.Null(probe.Target);
        Assert.Null(probe.Buddy);
        Assert.Null(probe.Anchor);
        // In a list, the entry naming the object left out stays empty and the others keep their places.
        Assert.Equal(2, probe.Parts!.Count);
        // The list [ref 3, ref 2] becomes [null, Hero]. Dropping the empty entry would shift Hero
        // to index 0.
        Assert.Null(probe.Parts[0]);
        Assert.Equal("Hero", Assert.IsType<GameObject>(probe.Parts[1]).name);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Text.Contains("Test.Probe.parts: no object or component has the id 3; the entry is left empty"));
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Text.Contains("no object or component has the id 3"));
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Text.Contains("the object of id 2 has no node at \"Root/Wing\""));
    }
}
