/*
 * Checks engine features that rendering effects rest on, in two ways. The tests about cameras,
 * shaders and UI build a small scene, step the frame loop, and read what the backend or the log
 * recorded. The others call Material, GL, SystemInfo or ParticleClipAreas directly, without a
 * frame. Small helpers place cameras and cubes, count render hooks and find a canvas's clip
 * command. RenderTexture.active and the SystemInfo flags are static, so the tests that change them
 * put them back at their end.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>What the rendering effects stand on: culling, camera order, unknown shaders, immediate quads, clipping.</summary>
public sealed class EffectSupportTests : EngineTest
{
    /// <summary>
    /// The position is set before LookAt, because the turn is worked out from where the camera
    /// stands at that moment.
    /// </summary>
    private static Camera AddCamera(string name, Vector3 at, Vector3 lookAt)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.transform.position = at;
        camera.transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>
    /// With no material given, the cube keeps the one the primitive came with. A given material
    /// goes in as the shared one, so cubes given the same instance hold one material between them.
    /// </summary>
    private static MeshRenderer AddCube(string name, Vector3 position, Material? material = null)
    {
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.name = name;
        cube.transform.position = position;
        if (material is not null) cube.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return cube.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Counts only the calls made before a camera draws, so 0 after a frame means no camera
    /// announced itself to this object.
    /// </summary>
    private sealed class WillRender : Behaviour, ICameraRenderListener
    {
        public int Count;
        public void OnWillRenderCamera(Behaviour camera) => Count++;
        public void OnPostRenderCamera(Behaviour camera) { }
    }

    /// <summary>
    /// With the camera at the origin facing +Z, the cube at z -10 is behind it and the one at (40,
    /// 0, 10) lies about 76 degrees off the view axis, so only Ahead is left. The hook sits on a
    /// culled cube to show that culling comes before the will-render calls.
    /// </summary>
    [Fact]
    public void Renderers_outside_the_frustum_are_not_drawn_not_visible_and_not_told()
    {
        AddCamera("Eye", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var ahead = AddCube("Ahead", new Vector3(0f, 0f, 10f));
        var behind = AddCube("Behind", new Vector3(0f, 0f, -10f));
        var aside = AddCube("Aside", new Vector3(40f, 0f, 10f));
        var hook = behind.gameObject.AddComponent<WillRender>();
        Loop.Step();
        var drawn = Backend.DrawnCameras.Single().Renderers;
        Assert.Equal([ahead], drawn);
        Assert.True(ahead.isVisible);
        Assert.False(behind.isVisible);
        Assert.False(aside.isVisible);
        Assert.Equal(0, hook.Count);
    }

    [Fact]
    public void A_set_culling_matrix_culls_with_another_view()
    {
        var eye = AddCamera("Eye", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var behind = AddCube("Behind", new Vector3(0f, 0f, -10f));
        var other = AddCamera("Other", Vector3.Zero, new Vector3(0f, 0f, -10f));
        // Switched off, this camera only lends its matrices, and the backend still records a
        // single camera.
        other.enabled = false;
        // View times projection, in that order, as System.Numerics multiplies row vectors. The eye
        // still faces +Z, but visibility is now judged by a view towards -Z.
        eye.cullingMatrix = other.worldToCameraMatrix * other.projectionMatrix;
        Loop.Step();
        Assert.Equal([behind], Backend.DrawnCameras.Single().Renderers);
        eye.ResetCullingMatrix();
        Backend.DrawnCameras.Clear();
        Loop.Step();
        // Back on its own view the eye has nothing in sight, yet it is still recorded as drawn,
        // with an empty renderer list.
        Assert.Empty(Backend.DrawnCameras.Single().Renderers);
    }

    /// <summary>
    /// Screen and Texture share a depth and Screen was switched on first, so only the target
    /// texture can put Texture ahead. Later has a target too but depth 1, which shows that depth is
    /// compared before the target.
    /// </summary>
    [Fact]
    public void At_equal_depth_cameras_with_a_target_texture_draw_first()
    {
        AddCamera("Screen", Vector3.Zero, Vector3.UnitZ);
        var texture = AddCamera("Texture", Vector3.Zero, Vector3.UnitZ);
        texture.targetTexture = new RenderTexture(64, 64, 0);
        var later = AddCamera("Later", Vector3.Zero, Vector3.UnitZ);
        later.depth = 1f;
        later.targetTexture = new RenderTexture(64, 64, 0);
        Loop.Step();
        Assert.Equal(["Texture", "Screen", "Later"], Backend.DrawnCameras.Select(d => d.Camera.name));
    }

    /// <summary>
    /// The warning is due once per shader name, not per cube or frame: two cubes over two frames
    /// with Nowhere/Shiny give one, and Nowhere/Dull gets its own.
    /// </summary>
    [Fact]
    public void An_unknown_shader_drawn_is_warned_of_once_naming_it()
    {
        AddCamera("Eye", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var unknown = new Material(Shader.Find("Nowhere/Shiny"));
        AddCube("A", new Vector3(0f, 0f, 10f), unknown);
        AddCube("B", new Vector3(1f, 0f, 10f), unknown);
        AddCube("Known", new Vector3(-1f, 0f, 10f), new Material(Shader.Find("Standard")));
        AddCube("C", new Vector3(2f, 0f, 10f), new Material(Shader.Find("Nowhere/Dull")));
        Loop.Step();
        Loop.Step();
        var warnings = Logs.Where(l => l.Type == LogType.Warning).Select(l => l.Text).ToList();
        Assert.Single(warnings, w => w.Contains("Nowhere/Shiny", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("Nowhere/Dull", StringComparison.Ordinal));
        // The name is searched for with its quotes, so a warning that merely uses the word would
        // not fail this.
        Assert.DoesNotContain(warnings, w => w.Contains("\"Standard\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Immediate_quads_go_to_the_active_texture_with_the_pass_and_the_matrices_in_force()
    {
        var material = new Material(Shader.Find("Kobalen/Blur"));
        var target = new RenderTexture(32, 32, 0);
        RenderTexture.active = target;
        // The blur shader has three passes, so 2 is the last valid index. The refused SetPass(3)
        // leaves pass 2 in force, as the recorded draw confirms.
        Assert.True(material.SetPass(2));
        Assert.False(material.SetPass(3));
        GL.PushMatrix();
        GL.LoadOrtho();
        // Kept for the corner check below, since PopMatrix puts back the projection that was there
        // before.
        var ortho = GL.projection;
        GL.Begin(GL.QUADS);
        // Each Vertex3 takes the texture coordinate set last, so TexCoord2 has to come first; the
        // third vertex thus carries (1, 1).
        GL.TexCoord2(0f, 0f);
        GL.Vertex3(0f, 0f, 3f);
        GL.TexCoord2(1f, 0f);
        GL.Vertex3(1f, 0f, 2f);
        GL.TexCoord2(1f, 1f);
        GL.Vertex3(1f, 1f, 1f);
        GL.TexCoord2(0f, 1f);
        GL.Vertex3(0f, 1f, 0f);
        GL.End();
        GL.PopMatrix();
        var draw = Backend.QuadDraws.Single();
        Assert.Same(target, draw.Target);
        Assert.Same(material, draw.Material);
        Assert.Equal(2, draw.Pass);
        Assert.Equal([3f, 2f, 1f, 0f], draw.Vertices.Select(v => v.Position.Z));
        Assert.Equal(new Vector2(1f, 1f), draw.Vertices[2].TexCoord);
        Assert.Equal(1, target.version);
        Assert.Equal(Matrix4x4.Identity, GL.projection);
        // The unit square covers clip space, and z 0 to 3 stays inside it.
        foreach (var corner in new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 3f) })
        {
            var clip = Vector4.Transform(new Vector4(corner, 1f), ortho);
            Assert.InRange(clip.Z, -1f, 1f);
            Assert.Equal(corner.X * 2f - 1f, clip.X, 5);
        }
        RenderTexture.active = null;
    }

    [Fact]
    public void The_device_support_flags_can_be_turned_off()
    {
        Assert.True(SystemInfo.supportsImageEffects && SystemInfo.supportsRenderTextures);
        Assert.True(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.Depth));
        // Depth is refused on its own here, then everything by the general flag. ARGB32 was not
        // refused by itself, so its false below can only come from supportsRenderTextures.
        SystemInfo.SetRenderTextureFormatSupport(RenderTextureFormat.Depth, false);
        SystemInfo.supportsRenderTextures = false;
        Assert.False(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.Depth));
        Assert.False(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.ARGB32));
        SystemInfo.supportsRenderTextures = true;
        SystemInfo.SetRenderTextureFormatSupport(RenderTextureFormat.Depth, true);
        Assert.True(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.Depth));
    }

    [Theory]
    [InlineData(4f, 2f, true)]
    [InlineData(3f, 2f, true)]
    [InlineData(8f, 0f, false)]
    [InlineData(0f, 0f, false)]
    public void Particle_materials_are_clipped_to_their_mask_area_unless_they_always_pass(float compare, float reference, bool clipped)
    {
        var material = new Material(Shader.Find("Particles/Additive"));
        material.SetFloat("_StencilComp", compare);
        material.SetFloat("_Stencil", reference);
        // The area is filed under reference 2, the value the clipped rows carry in _Stencil. The
        // rows comparing with 8 or 0 must get no clip.
        ParticleClipAreas.Mark(2, new Rect(10f, 20f, 100f, 50f));
        Assert.Equal(clipped, ParticleClipAreas.TryGetClip(material, out var area));
        if (clipped) Assert.Equal(new Rect(10f, 20f, 100f, 50f), area);
        // A material with neither stencil value set stays unclipped although an area is marked.
        Assert.False(ParticleClipAreas.TryGetClip(new Material(Shader.Find("Particles/Additive")), out _));
    }

    [Fact]
    public void A_particle_mask_image_marks_its_area_and_a_clipped_graphic_is_drawn_inside_the_chosen_area()
    {
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var area = new GameObject("Area", typeof(RectTransform));
        var areaRect = (RectTransform)area.transform;
        areaRect.SetParent(canvasObject.transform, false);
        areaRect.sizeDelta = new Vector2(200f, 100f);
        var maskImage = area.AddComponent<Image>();
        maskImage.material = new Material(Shader.Find(ShaderLibrary.ParticleMaskName));
        var wide = new GameObject("Wide", typeof(RectTransform));
        wide.transform.SetParent(canvasObject.transform, false);
        ((RectTransform)wide.transform).sizeDelta = new Vector2(600f, 400f);
        var image = wide.AddComponent<Image>();
        // The 600 by 400 image is clipped to the 200 by 100 area, so the clip pushed below can
        // only have its size from that area.
        image.EnableRectClipping(areaRect);
        Loop.Step();
        var particles = new Material(Shader.Find("Particles/Additive"));
        particles.SetFloat("_StencilComp", 4f);
        particles.SetFloat("_Stencil", 2f);
        // The frame itself marked the area, because the image there uses the particle mask
        // material; no test code calls Mark.
        Assert.True(ParticleClipAreas.TryGetClip(particles, out var marked));
        Assert.Equal((200f, 100f), (marked.width, marked.height));
        var clip = PushedClip(Backend.DrawnCanvases.Last());
        Assert.Equal((200f, 100f), (clip!.Value.width, clip.Value.height));
        image.DisableRectClipping();
        Loop.Step();
        Assert.Null(PushedClip(Backend.DrawnCanvases.Last()));
    }

    /// <summary>
    /// Returns the first clip pushed in the list, or null when nothing is clipped, which is how the
    /// caller tells that clipping has been switched off.
    /// </summary>
    private static Rect? PushedClip(CanvasDrawList list)
    {
        foreach (var command in list.Commands)
            if (command.Kind == CanvasDrawKind.PushClip) return command.Clip;
        return null;
    }
}
