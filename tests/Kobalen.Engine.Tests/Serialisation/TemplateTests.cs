/*
 * Checks templates from build to unload: dependency discovery, loading, instantiation, writing
 * back to JSON, and the handling of bad input. The constructor writes the bundles "common", "fx"
 * and "ui", where Panel in "ui" refers to assets of all three; tests that need those references
 * call OpenAll, and others open "ui" alone or feed JSON straight to ObjectTreeJson. AssertPanel
 * holds the expected values of PanelTemplate, so the two must be changed together. Global state
 * such as open bundles, the resource root and the asset resolver is put back after use, because
 * the tests share it.
 */
using System.Numerics;
using System.Text;
using Kobalen.Engine;
using Kobalen.Engine.Tests.Assets;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Serialisation;

public sealed class TemplateTests : EngineTest
{
    /// <summary>
    /// Panel (rect transform, Probe with every kind of field) ─ Body (inactive, disabled Probe). The Probe refers
    /// to Body, Body's Probe and Body's transform inside the tree, and to a sprite of "common", a template of "fx"
    /// and a text of its own bundle.
    /// </summary>
    private const string PanelTemplate = """
        {
          "format": 1,
          "root": {
            "id": 1, "name": "Panel", "tag": "GUIRoot", "layer": "UI",
            "rectTransform": {"id": 2, "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0], "sizeDelta": [-20, -10]}},
            "components": [
              {"type": "Test.Probe", "id": 3, "fields": {
                "count": 7, "big": 9007199254740993, "speed": 2.5, "precise": 0.1, "flag": true, "label": "名字 label",
                "offset": [1, 2], "direction": [0, 0, 1], "weights": [1, 2, 3, 4], "turn": [0, 90, 0],
                "tint": "#FF000080", "tint32": [10, 20, 30], "area": [1, 2, 30, 40], "mood": "Angry",
                "mask": ["UI", "Character"], "curve": {"keys": [[0, 0], [1, 2, 0.5, 0.5]], "postWrapMode": "Loop"},
                "steps": [3, 1, 2], "names": ["a", "b"],
                "target": {"ref": 10}, "buddy": {"ref": 11}, "anchor": {"ref": 10}, "parts": [{"ref": 12}, {"ref": 3}, null],
                "icon": {"bundle": "common", "asset": "Icons/icon"}, "effect": {"bundle": "fx", "asset": "Boom"},
                "notes": {"asset": "notes.txt"}
              }}
            ],
            "children": [
              {"id": 10, "name": "Body", "active": false,
               "transform": {"id": 12, "fields": {"localPosition": [1, 2, 3], "localRotation": [0, 0, 90], "localScale": [2, 2, 2]}},
               "components": [{"type": "Test.Probe", "id": 11, "enabled": false, "fields": {"buddy": {"ref": 3}, "label": "body"}}]}
            ]
          }
        }
        """;

    private readonly ContentFixture _content = new();

    /// <summary>
    /// Reading looks components up by type name, so Probe has to be registered before any test
    /// loads a template.
    /// </summary>
    static TemplateTests() => Probe.Register();

    public TemplateTests()
    {
        // Static list: probes woken by an earlier test would make the checks on its exact contents
        // fail.
        Probe.Woken.Clear();
        _content.Write("common/Icons/icon.png", TestContent.Solid(2, 2, 200, 10, 10));
        // Boom has a probe of its own, so loading Panel also builds a second template as a
        // referenced asset. Its probe must not wake either.
        _content.Write("fx/Boom.template", """{"root": {"components": [{"type": "Test.Probe", "fields": {"label": "boom"}}]}}""");
        _content.Write("ui/Panel.template", PanelTemplate);
        _content.Write("ui/notes.txt", "notes");
    }

    public override void Dispose()
    {
        // Bundles go first, along with their objects, because they were opened from files in the
        // folder that is deleted next.
        AssetBundle.UnloadAllAssetBundles(true);
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Tuple elements are evaluated left to right, so "common" and "fx" are open before "ui". The
    /// first Open also runs the build.
    /// </summary>
    private (AssetBundle Common, AssetBundle Fx, AssetBundle Ui) OpenAll() => (_content.Open("common"), _content.Open("fx"), _content.Open("ui"));

    [Fact]
    public void The_builder_finds_the_bundles_a_template_refers_to()
    {
        var manifest = _content.Build().Manifest;
        // Panel's "notes.txt" reference names no bundle and so adds no dependency on "ui" itself.
        // Sorting keeps the check independent of the manifest's order.
        Assert.Equal(["common", "fx"], manifest.GetDirectDependencies("ui").Order());
    }

    [Fact]
    public void A_template_from_a_bundle_is_a_sleeping_prototype_outside_every_scene()
    {
        var (_, _, ui) = OpenAll();
        var template = ui.LoadAsset<GameObject>("Panel")!;

        Assert.Equal("Panel", template.name);
        Assert.False(template.scene.IsValid());
        // The template's own flag stays true, so its copies start active. It counts as inactive in
        // the hierarchy all the same, which keeps Awake from running.
        Assert.True(template.activeSelf);
        Assert.False(template.activeInHierarchy);
        Assert.Empty(Probe.Woken);
        Assert.Null(GameObject.Find("Panel"));
        // The full file name and the short name lead to one cached object, not to two builds of
        // the same template.
        Assert.Same(template, ui.LoadAsset("Panel.template"));
        Assert.DoesNotContain(Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void An_asynchronous_load_builds_the_template_on_the_thread_that_reads_it()
    {
        var (_, _, ui) = OpenAll();
        // Polls until the request reports that it is done. No frame is advanced here, so the load
        // has to finish without help from the main loop.
        var request = ui.LoadAssetAsync<GameObject>("Panel");
        while (!request.isDone) Thread.Yield();

        var template = Assert.IsType<GameObject>(request.asset);

        // A later synchronous load must return the object the request built. The empty Woken list
        // below shows that building it on another thread woke nothing.
        Assert.Same(template, ui.LoadAsset<GameObject>("Panel"));
        Assert.Equal(7, template.GetComponent<Probe>()!.Count);
        Assert.Empty(Probe.Woken);
    }

    [Fact]
    public void Instantiating_a_loaded_template_builds_every_field_with_references_remapped_and_assets_resolved()
    {
        var (common, fx, ui) = OpenAll();
        // Asked for in lower case although the file is "Panel.template", so the lookup has to
        // ignore case.
        var template = ui.LoadAsset<GameObject>("panel")!;

        var copy = EngineObject.Instantiate(template);

        Assert.Equal("Panel(Clone)", copy.name);
        Assert.Equal(SceneManager.GetActiveScene(), copy.scene);
        // The assets are loaded again by name and compared by identity: a copy shares sprites,
        // texts and templates it refers to outside its tree, and does not clone them.
        AssertPanel(copy, common.LoadAsset<Sprite>("Icons/icon")!, fx.LoadAsset<GameObject>("Boom")!, ui.LoadAsset<TextAsset>("notes")!);
        // One probe wakes, the one on the root. Body's probe stays asleep because its object is
        // inactive, and it is disabled as well.
        Assert.Equal([copy.GetComponent<Probe>()!], Probe.Woken);
        // The template keeps pointing at its own objects.
        var templateProbe = template.GetComponent<Probe>()!;
        // Remapping has to change the copy alone. Had it written to the template, later copies
        // would point into this one.
        Assert.Same(template.transform.Find("Body")!.gameObject, templateProbe.Target);
        Assert.DoesNotContain(Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void Writing_a_loaded_template_and_reading_it_back_gives_the_same_tree_and_the_same_text()
    {
        var (common, fx, ui) = OpenAll();
        // Writes, reads, then writes again. AssertPanel on the tree that was read back catches
        // values lost on the way, and comparing the two texts catches differences it does not look
        // at.
        var written = ObjectTreeJson.WriteTemplate(ui.LoadAsset<GameObject>("Panel")!);

        var again = ObjectTreeJson.ReadTemplate(written, "Panel.template");

        AssertPanel(again, common.LoadAsset<Sprite>("Icons/icon")!, fx.LoadAsset<GameObject>("Boom")!, ui.LoadAsset<TextAsset>("notes")!);
        Assert.Equal(Encoding.UTF8.GetString(written), Encoding.UTF8.GetString(ObjectTreeJson.WriteTemplate(again)));
        Assert.DoesNotContain(Logs, l => l.Type != LogType.Log);
    }

    /// <summary>
    /// Used for both the instantiated copy and the tree read back from text. The caller passes the
    /// assets in, so references can be checked by identity.
    /// </summary>
    private static void AssertPanel(GameObject panel, Sprite icon, GameObject boom, TextAsset notes)
    {
        Assert.Equal("GUIRoot", panel.tag);
        // The template gives the layer by name, "UI", which resolves to index 5.
        Assert.Equal(5, panel.layer);
        var rect = Assert.IsType<RectTransform>(panel.transform);
        Assert.Equal(Vector2.Zero, rect.anchorMin);
        Assert.Equal(Vector2.One, rect.anchorMax);
        Assert.Equal(new Vector2(0.5f, 0), rect.pivot);
        Assert.Equal(new Vector2(-20, -10), rect.sizeDelta);

        var body = panel.transform.Find("Body")!;
        Assert.False(body.gameObject.activeSelf);
        // Near allows for rounding, which matters most for the rotation: it goes from degrees to a
        // quaternion and back.
        Near(new Vector3(1, 2, 3), body.localPosition);
        Near(new Vector3(0, 0, 90), body.localEulerAngles);
        Near(new Vector3(2, 2, 2), body.localScale);

        var p = panel.GetComponent<Probe>()!;
        var bodyProbe = body.GetComponent<Probe>()!;
        Assert.Equal(7, p.Count);
        // This is 2^53 + 1, which a double cannot hold. Parsing it through floating point would
        // give 9007199254740992.
        Assert.Equal(9007199254740993L, p.Big);
        Assert.Equal(2.5f, p.Speed);
        Assert.Equal(0.1, p.Precise);
        Assert.True(p.Flag);
        Assert.Equal("名字 label", p.Label);
        Assert.Equal(new Vector2(1, 2), p.Offset);
        Assert.Equal(new Vector3(0, 0, 1), p.Direction);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.Weights);
        Near(new Vector3(0, 90, 0), Rotation.ToEuler(p.Turn));
        // The last two digits of "#FF000080" are alpha: hexadecimal 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        // The JSON lists three numbers, so alpha falls back to 255, fully opaque.
        Assert.Equal(new Color32(10, 20, 30, 255), p.Tint32);
        Assert.Equal(new Rect(1, 2, 30, 40), p.Area);
        Assert.Equal(Mood.Angry, p.Mood);
        // The mask is written as a list of layer names, and their bits are combined into one
        // value.
        Assert.Equal(LayerMask.GetMask("UI", "Character"), p.Mask.value);
        Assert.Equal(2, p.Curve!.length);
        Assert.Equal(WrapMode.Loop, p.Curve.postWrapMode);
        // Worked out as a cubic Hermite curve from (0, 0) with tangent 0 to (1, 2) with tangent
        // 0.5. At 0.5 the end value contributes 2 * 0.5 = 1 and its tangent 0.5 * -0.125 =
        // -0.0625, which gives 0.9375.
        Assert.Equal(0.9375f, p.Curve.Evaluate(0.5f), 4);
        Assert.Equal([3, 1, 2], p.Steps!);
        Assert.Equal(["a", "b"], p.Names);

        Assert.Same(body.gameObject, p.Target);
        Assert.Same(bodyProbe, p.Buddy);
        // The reference names id 10, Body's game object, but the field is a Transform, so it
        // receives that object's transform.
        Assert.Same(body, p.Anchor);
        // The ids may belong to a transform (12) or a component (3), even the probe holding the
        // list. A literal null stays as an entry.
        Assert.Equal([body, p, null], p.Parts!);
        Assert.Same(p, bodyProbe.Buddy);
        Assert.False(bodyProbe.enabled);
        Assert.Equal("body", bodyProbe.Label);

        Assert.Same(icon, p.Icon);
        Assert.Same(boom, p.Effect);
        Assert.Same(notes, p.Notes);
    }

    [Fact]
    public void Unknown_component_types_and_fields_are_logged_with_the_template_name_and_skipped()
    {
        // Three kinds of mistake around one valid probe: a type that is not registered, a field
        // the probe does not have, and a Transform given as an ordinary component.
        _content.Write("ui/Panels/Odd.template", """
            {"root": {"name": "Odd", "components": [
              {"type": "System.Diagnostics.Process", "fields": {"StartInfo": "sh"}},
              {"type": "Test.Probe", "fields": {"colour": [1, 1, 1], "count": 3}},
              {"type": "Transform"}
            ]}}
            """);
        var template = _content.Open("ui").LoadAsset<GameObject>("Odd")!;

        var probe = Assert.Single(template.GetComponents<Probe>());
        Assert.Equal(3, probe.Count);
        // The two are the object's own transform and the probe, so the "Transform" entry added no
        // second one.
        Assert.Equal(2, template.GetComponents<Component>().Length);
        var warnings = Logs.Where(l => l.Type == LogType.Warning).Select(l => l.Text).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("Panels/Odd.template", w));
        // The order matters: the warning on the third component comes before the one on the second
        // component's field, as component types are dealt with before fields are filled in.
        Assert.Contains("System.Diagnostics.Process", warnings[0]);
        Assert.Contains("Transform", warnings[1]);
        Assert.Contains("\"colour\"", warnings[2]);
    }

    [Theory]
    [InlineData("""{"count": "seven"}""", "count")]
    [InlineData("""{"count": 1.5}""", "count")]
    [InlineData("""{"count": 1e12}""", "count")]
    [InlineData("""{"mood": "Happy"}""", "mood")]
    [InlineData("""{"direction": [1, 2]}""", "direction")]
    [InlineData("""{"tint": "#zz"}""", "tint")]
    [InlineData("""{"steps": [1, "x"]}""", "steps")]
    [InlineData("""{"target": {"ref": 99}}""", "target")]
    [InlineData("""{"buddy": {"bundle": "ui"}}""", "buddy")]
    [InlineData("""{"mask": ["NoSuchLayer"]}""", "mask")]
    [InlineData("""{"flag": null}""", "flag")]
    public void A_value_that_does_not_fit_its_field_is_logged_and_the_other_fields_are_still_set(string fields, string field)
    {
        // Cuts the closing brace off the row's JSON and appends a valid field. {"count": "seven"}
        // becomes {"count": "seven", "label": "ok"}, so the label comes after the bad value and
        // shows that reading went on.
        var json = $$$"""{"root": {"id": 1, "components": [{"type": "Test.Probe", "fields": {{{fields[..^1]}}}, "label": "ok"}}]}}""";

        var probe = ObjectTreeJson.ReadTemplate(Encoding.UTF8.GetBytes(json), "Fit.template").GetComponent<Probe>()!;

        Assert.Equal("ok", probe.Label);
        // A rejected value leaves the default in place. It is not rounded or clamped: 1.5 does not
        // become 1, and 1e12, beyond an int's 2147483647, does not become the maximum.
        Assert.Equal(0, probe.Count);
        Assert.Equal(Mood.Calm, probe.Mood);
        // One bad element rejects the whole array, so [1, "x"] leaves null and not [1].
        Assert.Null(probe.Steps);
        Assert.Null(probe.Target);
        Assert.Null(probe.Buddy);
        var warning = Assert.Single(Logs, l => l.Type == LogType.Warning).Text;
        Assert.Contains("Fit.template", warning);
        // The leading dot matches the form "Test.Probe.count", so the field's name has to follow
        // its type's name.
        Assert.Contains("." + field, warning);
    }

    [Theory]
    [InlineData("")]
    [InlineData("""{"root": {""")]
    [InlineData("[]")]
    [InlineData("""{"root": 5}""")]
    [InlineData("""{"format": 2, "root": {}}""")]
    public void A_template_that_is_not_one_fails_to_load_with_an_error_naming_it(string text)
    {
        // The inputs fail at different depths: empty text, JSON cut short, an array in place of an
        // object, a root that is a number, and a format number of 2 where Panel uses 1.
        ExpectError("Cannot load asset \"Panels/Broken.template\"");
        // Written straight into a bundle: the content builder refuses files that are not JSON.
        var bundle = AssetBundle.LoadFromMemory(TestContent.Bundle(TestContent.UniqueName("broken"),
            ("Panels/Broken.template", TestContent.Utf8(text)), ("Panels/Fine.template", TestContent.Utf8("""{"root": {}}"""))))!;

        Assert.Null(bundle.LoadAsset<GameObject>("Broken"));

        var error = Assert.Single(Errors);
        Assert.Contains("Panels/Broken.template", error);
        // An empty root object is a valid template, and it still loads from the same bundle after
        // its neighbour failed.
        Assert.NotNull(bundle.LoadAsset<GameObject>("Fine"));
    }

    [Fact]
    public void A_template_that_names_itself_loads_without_the_self_reference()
    {
        ExpectError("template Loop.template refers to itself");
        // "Loop" without a bundle means the template's own bundle, so resolving the effect leads
        // back to the template still being built. The count follows it, to show that later fields
        // are still read.
        _content.Write("ui/Loop.template", """{"root": {"components": [{"type": "Test.Probe", "fields": {"effect": {"asset": "Loop"}, "count": 1}}]}}""");

        var template = _content.Open("ui").LoadAsset<GameObject>("Loop")!;

        Assert.Equal(1, template.GetComponent<Probe>()!.Count);
        Assert.Null(template.GetComponent<Probe>()!.Effect);
        Assert.Contains(Errors, e => e.Contains("refers to itself"));
    }

    [Fact]
    public void Unloading_with_the_objects_destroys_the_template_but_not_its_copies()
    {
        var (_, _, ui) = OpenAll();
        var template = ui.LoadAsset<GameObject>("Panel")!;
        var copy = EngineObject.Instantiate(template);
        var notes = ui.LoadAsset<TextAsset>("notes")!;

        ui.Unload(true);

        // Uses == and not Assert.Null because the variable still holds a reference. The engine's
        // operator reports a destroyed object as equal to null.
        Assert.True(template == null);
        Assert.True(notes == null);
        // The copy belongs to the scene and not to the bundle, so it outlives the template it was
        // made from.
        Assert.True(copy != null);
        Assert.NotNull(copy.GetComponent<Probe>());
    }

    [Fact]
    public void Unloading_without_the_objects_keeps_the_template_usable()
    {
        var (_, _, ui) = OpenAll();
        var template = ui.LoadAsset<GameObject>("Panel")!;

        ui.Unload(false);

        Assert.True(template != null);
        // Instantiating after the unload shows that the template kept its components and values,
        // and is more than a live reference.
        Assert.Equal(7, EngineObject.Instantiate(template).GetComponent<Probe>()!.Count);
    }

    [Fact]
    public void A_built_in_template_names_its_assets_in_the_built_in_resources()
    {
        // Disposed when the method ends, after the finally block has already moved the resource
        // root away from this folder.
        using var folder = new Platform.TempFolder();
        Directory.CreateDirectory(folder.File("UI"));
        File.WriteAllBytes(folder.File("UI/bg.png"), TestContent.Solid(2, 2, 1, 2, 3));
        File.WriteAllText(folder.File("UI/Login.template"),
            """{"root": {"components": [{"type": "Test.Probe", "fields": {"icon": {"asset": "UI/bg"}}}]}}""");
        Resources.SetRoot(folder.Path);
        try
        {
            var template = Resources.Load<GameObject>("UI/Login")!;

            Assert.Equal("Login", template.name);
            // The icon names no bundle, and a template loaded from resources has none of its own,
            // so the name is looked up under the resource root and yields the same cached sprite.
            Assert.Same(Resources.Load<Sprite>("UI/bg"), template.GetComponent<Probe>()!.Icon);
            Assert.NotNull(EngineObject.Instantiate(template).GetComponent<Probe>()!.Icon);
        }
        finally
        {
            Resources.SetRoot(null);
        }
    }

    [Fact]
    public void An_asset_resolver_takes_over_references_to_other_bundles()
    {
        var (_, _, ui) = OpenAll();
        var requests = new List<string>();
        var stand_in = new GameObject("stand-in");
        // Set before Panel is loaded, because references are resolved while the template is being
        // built. It takes precedence even though "common" and "fx" are open.
        ObjectTreeJson.AssetResolver = (bundle, asset, type) =>
        {
            requests.Add($"{bundle}/{asset}:{type.Name}");
            return type == typeof(GameObject) ? stand_in : null;
        };
        try
        {
            var probe = ui.LoadAsset<GameObject>("Panel")!.GetComponent<Probe>()!;

            // The type passed in is that of the field being filled. "notes.txt" is absent because
            // assets of the template's own bundle do not go through the resolver.
            Assert.Equal(["common/Icons/icon:Sprite", "fx/Boom:GameObject"], requests);
            Assert.Same(stand_in, probe.Effect);
            Assert.Null(probe.Icon);
            Assert.NotNull(probe.Notes);
            Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Text.Contains("Icons/icon"));
        }
        finally
        {
            // The resolver is static, so leaving it set would redirect the references of templates
            // loaded by later tests.
            ObjectTreeJson.AssetResolver = null;
        }
    }
}
