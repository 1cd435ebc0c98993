/*
 * Checks how materials are loaded, added to and removed from a model's renderers, switched by
 * index, shared among UI graphics and animated over time, against an engine with a headless
 * backend. xUnit makes a new instance of the class for each test, so each one gets its own host
 * and loop, and Dispose ends that host afterwards. Two small factories build the named materials
 * and the child renderers that the tests hand to the code under test. Results are mainly read back
 * through sharedMaterials, since its content and order are what that code changes.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because
/// GameTownShaderControl.GetInst and AddGUIOverlayShader.OverlayMaterial are static state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MaterialToolTests : IDisposable
{
    private readonly ClientTestHost _host = new(new HeadlessBackend());
    private readonly EngineLoop _loop;

    public MaterialToolTests() => _loop = _host.Loop;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a new object on each call, so two results with one name are still different materials.
    /// The removal tests rely on this to tell a match by object from a match by name.
    /// </summary>
    private static Material Named(string name) => new(Shader.Find("Standard")) { name = name };

    /// <summary>
    /// Without materials the params array is empty, which gives a renderer with no slots. The
    /// object starts active; a test that needs it hidden switches it off through the returned
    /// renderer.
    /// </summary>
    private static T Part<T>(GameObject parent, string name, params Material?[] materials) where T : Renderer, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var renderer = go.AddComponent<T>();
        renderer.sharedMaterials = materials;
        return renderer;
    }

    [Fact]
    public void Built_in_materials_load_from_the_material_folder()
    {
        Assert.Equal("Kobalen/UI/Overlay", MaterialTool.LoadFromResource("MatOverlay")!.shader.name);
        Assert.Equal("Kobalen/UI/ParticleMask", MaterialTool.LoadFromResource("UI_PSMask")!.shader.name);
        Assert.True(MaterialTool.LoadFromResource("MatOverlay")!.shader.isSupported);
        Assert.True(MaterialTool.LoadFromResource("UI_PSMask")!.shader.isSupported);
        // An unknown name yields null rather than an exception, so a caller has to check the
        // result.
        Assert.Null(MaterialTool.LoadFromResource("NoSuchMaterial"));
    }

    /// <summary>
    /// Each of the other objects differs from Body in one respect: Bare has no materials, Plain is
    /// a MeshRenderer and Hidden is inactive. A change to one of these filters therefore fails its
    /// own assertion.
    /// </summary>
    [Fact]
    public void Adding_appends_to_skinned_meshes_with_materials_on_active_objects_only_and_twice_gives_two()
    {
        var model = new GameObject("Model");
        var body = Part<SkinnedMeshRenderer>(model, "Body", Named("skin"));
        var bare = Part<SkinnedMeshRenderer>(model, "Bare");
        var plain = Part<MeshRenderer>(model, "Plain", Named("plain"));
        var hidden = Part<SkinnedMeshRenderer>(model, "Hidden", Named("skin"));
        hidden.gameObject.SetActive(false);
        var extra = Named("extra");

        MaterialTool.AddMaterial(model, extra);
        MaterialTool.AddMaterial(model, extra);
        Assert.Equal(["skin", "extra", "extra"], body.sharedMaterials.Select(m => m!.name));
        Assert.Empty(bare.sharedMaterials);
        Assert.Single(plain.sharedMaterials);
        Assert.Single(hidden.sharedMaterials);
        // Either argument may be null. The call then changes nothing, so Body stays at its three
        // entries.
        MaterialTool.AddMaterial(null, extra);
        MaterialTool.AddMaterial(model, null);
        Assert.Equal(3, body.sharedMaterials.Length);
    }

    [Fact]
    public void Removing_takes_every_occurrence_of_that_object_and_keeps_the_order_of_the_others()
    {
        var model = new GameObject("Model");
        var extra = Named("extra");
        var twin = Named("extra");
        var (a, b) = (Named("a"), Named("b"));
        // The slots are a, extra, b, extra, twin. Removal by object drops the second and the
        // fourth and leaves a, b, twin; twin stays although it has the same name as extra.
        var body = Part<SkinnedMeshRenderer>(model, "Body", a, extra, b, extra, twin);
        var untouched = Part<SkinnedMeshRenderer>(model, "Other", a);
        var before = untouched.sharedMaterials;
        var hidden = Part<SkinnedMeshRenderer>(model, "Hidden", extra);
        hidden.gameObject.SetActive(false);

        MaterialTool.RemoveMaterial(model, extra);
        Assert.Equal([a, b, twin], body.sharedMaterials);
        // Getting the same array instance back shows that a renderer without a match is not
        // assigned a new list.
        Assert.Same(before, untouched.sharedMaterials);
        Assert.Equal([extra], hidden.sharedMaterials);
    }

    [Fact]
    public void The_holder_switches_its_renderer_and_ignores_indices_out_of_range()
    {
        var holder = new GameObject("Holder").AddComponent<MaterialHolder>();
        var renderer = holder.gameObject.AddComponent<MeshRenderer>();
        var (a, b) = (Named("a"), Named("b"));
        holder.Render = renderer;
        holder.Mats = [a, b];
        holder.SetRenderMat(1);
        Assert.Same(b, renderer.sharedMaterial);
        // With two materials the valid indices are 0 and 1, so 2 is the first one past the end and
        // -1 the one below the start. Both leave b in place.
        holder.SetRenderMat(2);
        holder.SetRenderMat(-1);
        Assert.Same(b, renderer.sharedMaterial);
        holder.SetRenderMat(0);
        Assert.Same(a, renderer.sharedMaterial);
    }

    /// <summary>
    /// The match is case-sensitive and may sit anywhere in the name: Hero_Body_Cloth counts,
    /// Hero_body does not. The method is static and needs no control in the scene.
    /// </summary>
    [Theory]
    [InlineData("Body", true)]
    [InlineData("Body_01", true)]
    [InlineData("Hero_Body_Cloth", true)]
    [InlineData("Hero_Body", true)]
    [InlineData("body", false)]
    [InlineData("Hero_body", false)]
    public void A_renderer_counts_as_a_body_when_its_object_name_holds_Body(string name, bool body)
    {
        var model = new GameObject("Model");
        var renderer = Part<MeshRenderer>(model, name, Named("a"));
        Assert.Equal(body, GameTownShaderControl.CollectBodyRenderers(model).Contains(renderer));
    }

    [Fact]
    public void The_hologram_is_added_to_active_bodies_and_only_its_last_same_named_copy_is_removed()
    {
        var control = new GameObject("Town").AddComponent<GameTownShaderControl>();
        // The instance is already set when AddComponent returns, with no loop step in between.
        Assert.Same(control, GameTownShaderControl.GetInst());
        control.hologramMat = Named("Hologram");
        var model = new GameObject("Model");
        var body = Part<SkinnedMeshRenderer>(model, "Body", Named("skin"));
        var head = Part<MeshRenderer>(model, "Head", Named("head"));
        // This name matches, so just the inactive state keeps the object out; Head is active and
        // fails on its name.
        var hidden = Part<MeshRenderer>(model, "Body_Hidden", Named("skin"));
        hidden.gameObject.SetActive(false);

        control.AddHologramMaterial(model);
        control.AddHologramMaterial(model);
        Assert.Equal(["skin", "Hologram", "Hologram"], body.sharedMaterials.Select(m => m!.name));
        Assert.Single(head.sharedMaterials);
        Assert.Single(hidden.sharedMaterials);

        // A different object of the same name goes as well; one per renderer and call.
        var copy = Named("Hologram");
        body.sharedMaterials = [body.sharedMaterials[0], copy, control.hologramMat, Named("after")];
        // The slots are skin, copy, hologramMat, after. The last entry with the hologram's name is
        // at index 2, so this call leaves skin, copy, after, and the next call takes copy.
        control.RemoveHologramMaterial(model);
        // Entries 0 and 2 of the expected list come from the result itself, so this line fixes the
        // length at three and copy at index 1. The name checks below cover the other two.
        Assert.Equal([body.sharedMaterials[0], copy, body.sharedMaterials[2]], body.sharedMaterials);
        Assert.Equal("after", body.sharedMaterials[2]!.name);
        control.RemoveHologramMaterial(model);
        Assert.Equal(["skin", "after"], body.sharedMaterials.Select(m => m!.name));
        control.RemoveHologramMaterial(null);
    }

    [Fact]
    public void The_last_made_control_is_the_instance()
    {
        new GameObject("First").AddComponent<GameTownShaderControl>();
        var second = new GameObject("Second").AddComponent<GameTownShaderControl>();
        Assert.Same(second, GameTownShaderControl.GetInst());
    }

    [Fact]
    public void The_overlay_shader_reaches_inactive_texts_and_images_with_one_shared_material()
    {
        var root = new GameObject("Bubble", typeof(RectTransform));
        var text = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        text.transform.SetParent(root.transform, false);
        var off = new GameObject("Off", typeof(RectTransform));
        off.transform.SetParent(root.transform, false);
        var image = new GameObject("Image", typeof(RectTransform)).AddComponent<Image>();
        image.transform.SetParent(off.transform, false);
        var raw = new GameObject("Raw", typeof(RectTransform)).AddComponent<RawImage>();
        raw.transform.SetParent(off.transform, false);
        off.SetActive(false);

        // The component is added once the tree is complete, with Image and Raw under an inactive
        // parent, and the material is looked at after one step.
        root.AddComponent<AddGUIOverlayShader>();
        _loop.Step();
        var overlay = AddGUIOverlayShader.OverlayMaterial!;
        Assert.Equal("Kobalen/UI/Overlay", overlay.shader.name);
        Assert.All(new Graphic[] { text, image, raw }, g => Assert.Same(overlay, g.material));
        var other = new GameObject("Other", typeof(RectTransform));
        other.AddComponent<AddGUIOverlayShader>();
        // A second component keeps the existing static material, so graphics under different roots
        // can share one object.
        Assert.Same(overlay, AddGUIOverlayShader.OverlayMaterial);
    }

    [Fact]
    public void The_material_timer_goes_from_the_start_to_the_end_value_on_the_renderer_s_own_copy()
    {
        var target = new GameObject("Target");
        var renderer = target.AddComponent<MeshRenderer>();
        var shared = Named("shared");
        renderer.sharedMaterial = shared;
        var timers = new TimerMgr();
        // The third argument is the duration and the last two are the start and end values, so the
        // property runs as 2 + 2t while t goes from 0 to 1.
        timers.AddTimer(new MaterialTimer(0f, -1f, 1f, target, "_Cut", 2f, 4f));
        var seen = new List<float>();
        // Six updates of 0.25 make 1.5 seconds; the last one shows that the value holds at 4 once
        // the duration is over.
        for (int i = 0; i < 6; i++)
        {
            timers.OnUpdate(0.25f);
            seen.Add(renderer.sharedMaterial!.GetFloat("_Cut"));
        }
        // The value of a step is that of the time before it: 0, 0.25, … and 1 once the second has passed.
        Assert.Equal([2f, 2.5f, 3f, 3.5f, 4f, 4f], seen);
        // The timer writes to a copy that it puts on the renderer. Writing to the shared material
        // would change its other users, so that one must not even gain the property.
        Assert.NotSame(shared, renderer.sharedMaterial);
        Assert.False(shared.HasProperty("_Cut"));
    }

    [Fact]
    public void A_material_timer_without_duration_sets_the_end_value_at_once()
    {
        var target = new GameObject("Target");
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = Named("shared");
        var timers = new TimerMgr();
        // With a duration of 0 the first update already writes the end value, without passing
        // through the start value. The values are vectors here, where the test above uses floats.
        timers.AddTimer(new MaterialTimer(0f, -1f, 0f, target, "_Tint", Vector4.Zero, new Vector4(1f, 2f, 3f, 4f)));
        timers.OnUpdate(0.1f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), renderer.sharedMaterial!.GetVector("_Tint"));
    }
}
