/*
 * Checks how materials, shaders and property blocks share, copy and override values. Almost
 * everything is read back straight from the objects, with no frame stepped, since these rules hold
 * before anything is drawn. The recurring question is who owns a value: a shared material, a
 * renderer's own copy, a block, or the static globals in Shader. A change to a shared or global
 * object is seen by all who use it, so the level-of-detail test puts the global limit back.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>Shared and own materials, the shader registry, property blocks and global values.</summary>
public sealed class MaterialTests : EngineTest
{
    /// <summary>
    /// Assigned as the shared material, so the renderer holds the very instance passed in and not a
    /// copy of it.
    /// </summary>
    private static MeshRenderer Cube(Material material)
    {
        var renderer = PrimitiveMeshes.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void A_shared_change_reaches_every_renderer_and_an_own_change_only_one()
    {
        var stone = new Material(Shader.Find("Standard")) { name = "Stone" };
        var a = Cube(stone);
        var b = Cube(stone);
        var c = Cube(stone);
        // Made through one renderer, this colours the common Stone material and so shows on all
        // three.
        a.sharedMaterial!.SetColor("_Color", Color.green);
        Assert.All(new[] { a, b, c }, r => Assert.Equal(Color.green, r.sharedMaterial!.GetColor("_Color")));
        // Reading material, unlike sharedMaterial, gives the renderer a copy of its own and puts
        // it in the shared slot. Red thus stays on b, while a and c keep the green Stone.
        b.material.SetColor("_Color", Color.red);
        Assert.Equal("Stone (Instance)", b.sharedMaterial!.name);
        Assert.Equal([Color.green, Color.red, Color.green], new[] { a, b, c }.Select(r => r.sharedMaterial!.GetColor("_Color")));
        // Appended materials are further passes over the same mesh.
        c.sharedMaterials = [stone, new Material(Shader.Find("Kobalen/Hologram")) { name = "S_GT_Town_01" }];
        Assert.Equal(2, c.sharedMaterials.Length);
    }

    [Theory]
    [InlineData("Standard", ShaderProgram.Lit, 2000, "Opaque")]
    [InlineData("VaskGame/Character/Standard_Toon_light", ShaderProgram.Toon, 2000, "Opaque")]
    [InlineData("VaskGame/Character/Standard_Toon_Hair_light", ShaderProgram.ToonHair, 2000, "Opaque")]
    [InlineData("Particles/Additive", ShaderProgram.Additive, 3000, "Transparent")]
    [InlineData("Particles/Alpha Blended", ShaderProgram.Transparent, 3000, "Transparent")]
    [InlineData("Kobalen/UI/Overlay", ShaderProgram.UIOverlay, 4000, "Transparent")]
    [InlineData("Kobalen/UI/Gray", ShaderProgram.UIGray, 3000, "Transparent")]
    [InlineData("UI/DefaultGray", ShaderProgram.UIGray, 3000, "Transparent")]
    [InlineData("Kobalen/Hologram", ShaderProgram.Hologram, 3000, "Transparent")]
    [InlineData("Kobalen/Character/Evolution", ShaderProgram.Evolution, 2000, "Opaque")]
    [InlineData("Made/Up", ShaderProgram.Lit, 2000, "Opaque")]
    public void Shaders_are_found_by_name_with_their_program_queue_and_type(string name, ShaderProgram program, int queue, string type)
    {
        var shader = Shader.Find(name);
        Assert.Equal((program, queue, type), (shader.program, shader.renderQueue, shader.GetTag("RenderType")));
        // An unknown name still yields a usable shader with the Lit program and queue 2000; only
        // isSupported tells it from a known one.
        Assert.Equal(name != "Made/Up", shader.isSupported);
        Assert.Equal(queue, new Material(shader).renderQueue);
        Assert.Equal(3, Shader.Find("Kobalen/Blur").passCount);
    }

    /// <summary>
    /// The toon program steps down as the limit falls: Lit at 200, Unlit at 150.
    /// </summary>
    [Fact]
    public void A_lower_level_of_detail_falls_back_and_an_own_queue_wins()
    {
        var toon = Shader.Find("VaskGame/Character/Standard_Toon_light");
        Shader.globalMaximumLOD = 200;
        Assert.Equal(ShaderProgram.Lit, toon.program);
        Shader.globalMaximumLOD = 150;
        Assert.Equal(ShaderProgram.Unlit, toon.program);
        // Lifted before the shader's own limit is tried, or the global 150 would already give
        // Unlit and the next check would prove nothing.
        Shader.globalMaximumLOD = int.MaxValue;
        toon.maximumLOD = 100;
        Assert.Equal(ShaderProgram.Unlit, toon.program);
        toon.maximumLOD = int.MaxValue;
        Assert.Equal(ShaderProgram.Toon, toon.program);
        var material = new Material(toon) { renderQueue = 4000 };
        material.EnableKeyword("_ORTHOGRAPHIC");
        // A material made from another takes over its queue and keywords, not just its shader.
        Assert.Equal(4000, new Material(material).renderQueue);
        Assert.True(new Material(material).IsKeywordEnabled("_ORTHOGRAPHIC"));
        Assert.Contains("_ORTHOGRAPHIC", toon.keywords);
    }

    /// <summary>
    /// _Glow is set at all three levels with different numbers, so each answer names its source: 5
    /// from the block, 2 from the material once the block is gone, 7 from the globals when neither
    /// is given.
    /// </summary>
    [Fact]
    public void Values_come_from_the_block_then_the_material_then_the_globals()
    {
        var material = new Material(Shader.Find("Standard"));
        material.SetFloat("_Glow", 2f);
        var renderer = Cube(material);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Glow", 5f);
        renderer.SetPropertyBlock(block);
        block.SetFloat("_Glow", 9f); // the renderer holds a copy
        Shader.SetGlobalFloat("_Glow", 7f);
        Shader.SetGlobalVector("_Wind", new Vector4(1, 2, 3, 4));
        Assert.True(ShaderValues.TryGetFloat(material, renderer.PropertyBlock, "_Glow", out var glow));
        Assert.Equal(5f, glow);
        renderer.SetPropertyBlock(null);
        Assert.False(renderer.HasPropertyBlock());
        ShaderValues.TryGetFloat(material, renderer.PropertyBlock, "_Glow", out glow);
        Assert.Equal(2f, glow);
        ShaderValues.TryGetFloat(null, null, "_Glow", out glow);
        Assert.Equal(7f, glow);
        Assert.True(ShaderValues.TryGetVector(material, null, "_Wind", out var wind));
        Assert.Equal(new Vector4(1, 2, 3, 4), wind);
        // A name set nowhere is reported by the false result, not by a default value.
        Assert.False(ShaderValues.TryGetFloat(material, null, "_Missing", out _));
        var read = new MaterialPropertyBlock();
        // Setting the block again copies its present content, so the 9 refused to the renderer
        // earlier now arrives.
        renderer.SetPropertyBlock(block);
        renderer.GetPropertyBlock(read);
        Assert.Equal(9f, read.GetFloat("_Glow"));
    }

    /// <summary>
    /// The override is looked up before the shader's own tag. A tag found in neither gives the
    /// fallback passed in, here x.
    /// </summary>
    [Fact]
    public void Tags_come_from_the_shader_unless_the_material_overrides_them()
    {
        var material = new Material(Shader.Find("Standard"));
        Assert.Equal("Opaque", material.GetTag("RenderType", true));
        material.SetOverrideTag("RenderType", "Transparent");
        Assert.Equal("Transparent", material.GetTag("RenderType", true));
        Assert.Equal("x", material.GetTag("Other", true, "x"));
    }
}
