using System.Numerics;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// The renderers drawn as immediate quads rather than meshes: sprites, debug lines, particle billboards (one batch
/// per particle system, with its material's program) and trail ribbons. Used by <see cref="SceneDrawer"/> inside a
/// camera's drawing, whose matrices are in force. Main thread only.
/// </summary>
internal sealed class EffectDrawer
{
    private readonly GpuTextures _textures;
    private readonly ShaderPrograms _programs;
    private readonly Texture?[] _slots = new Texture?[2];

    public EffectDrawer(GpuTextures textures, ShaderPrograms programs)
    {
        _textures = textures;
        _programs = programs;
    }

    public void DrawSprite(SpriteRenderer renderer)
    {
        if (renderer.sprite is not { } sprite || sprite.texture.width == 0) return;
        var rect = renderer.LocalRect;
        var tex = sprite.texture;
        var (id, _) = _textures.Resolve(tex);
        float u0 = sprite.rect.xMin / tex.width, u1 = sprite.rect.xMax / tex.width;
        // Texture rows run top-down on the GPU; the sprite's rectangle measures y from the bottom.
        float t0 = 1f - sprite.rect.yMax / tex.height, t1 = 1f - sprite.rect.yMin / tex.height;
        if (renderer.flipX) (u0, u1) = (u1, u0);
        if (renderer.flipY) (t0, t1) = (t1, t0);
        var m = renderer.transform.localToWorldMatrix;
        var c = (Color32)renderer.color;
        BeginDoubleSided();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Vertex(m, rect.xMin, rect.yMax, u0, t0);
        Vertex(m, rect.xMin, rect.yMin, u0, t1);
        Vertex(m, rect.xMax, rect.yMin, u1, t1);
        Vertex(m, rect.xMax, rect.yMax, u1, t0);
        Rlgl.End();
        EndDoubleSided();
    }

    private static void Vertex(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Each segment as a band of its width, turned to face the camera.</summary>
    public void DrawLine(LineRenderer line, Camera camera)
    {
        int n = line.positionCount;
        if (n < 2) return;
        int segments = line.loop ? n : n - 1;
        BeginDoubleSided();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < segments; i++)
        {
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            Band(line.GetWorldPosition(i), line.GetWorldPosition((i + 1) % n), Mathf.Lerp(line.startWidth, line.endWidth, t0),
                Mathf.Lerp(line.startWidth, line.endWidth, t1), Color.Lerp(line.startColor, line.endColor, t0),
                Color.Lerp(line.startColor, line.endColor, t1), camera);
        }
        Rlgl.End();
        EndDoubleSided();
    }

    /// <summary>The ribbon from the newest point (start width and colour) back to the oldest, with the trail's material.</summary>
    public void DrawTrail(TrailRenderer trail, Camera camera)
    {
        int n = trail.positionCount;
        if (n < 2) return;
        Begin(trail, camera);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n - 1; i++)
        {
            // t runs 0 at the newest point to 1 at the oldest.
            float ta = (n - 1 - i) / (float)(n - 1), tb = (n - 2 - i) / (float)(n - 1);
            Band(trail.GetPosition(i), trail.GetPosition(i + 1), Mathf.Lerp(trail.startWidth, trail.endWidth, ta),
                Mathf.Lerp(trail.startWidth, trail.endWidth, tb), Color.Lerp(trail.startColor, trail.endColor, ta),
                Color.Lerp(trail.startColor, trail.endColor, tb), camera);
        }
        Rlgl.End();
        End();
    }

    /// <summary>Every live particle as a quad facing the camera, in one batch with the renderer's material.</summary>
    public void DrawParticles(ParticleSystemRenderer renderer, Camera camera)
    {
        if (renderer.system is not { particleCount: > 0 } system) return;
        var right = camera.transform.right;
        var up = camera.transform.up;
        var local = system.simulationSpace == ParticleSystemSimulationSpace.Local ? renderer.transform.localToWorldMatrix : Matrix4x4.Identity;
        float scale = renderer.sizeScale;
        // Particles under a panel's mask draw only inside the area its mask image marked (a scissor box, y up).
        bool clipped = ParticleClipAreas.TryGetClip(renderer.sharedMaterial, out var area);
        if (clipped && (area.width <= 0f || area.height <= 0f)) return;
        Begin(renderer, camera);
        if (clipped)
        {
            int x = (int)MathF.Floor(area.xMin), y = (int)MathF.Floor(area.yMin);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, (int)MathF.Ceiling(area.xMax) - x, (int)MathF.Ceiling(area.yMax) - y);
        }
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in system.particles)
        {
            var centre = Vector3.Transform(p.position, local);
            float half = system.SizeOf(p) * scale * 0.5f;
            var c = (Color32)system.ColorOf(p);
            var a = right * half;
            var b = up * half;
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            Corner(centre - a + b, 0f, 1f);
            Corner(centre - a - b, 0f, 0f);
            Corner(centre + a - b, 1f, 0f);
            Corner(centre + a + b, 1f, 1f);
        }
        Rlgl.End();
        End();
        if (clipped) Rlgl.DisableScissorTest();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Band(Vector3 a, Vector3 b, float widthA, float widthB, Color colourA, Color colourB, Camera camera)
    {
        var eye = camera.transform.position;
        var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
        var sa = side * (widthA * 0.5f);
        var sb = side * (widthB * 0.5f);
        var ca = (Color32)colourA;
        var cb = (Color32)colourB;
        LineVertex(a + sa, ca, 0f, 1f);
        LineVertex(a - sa, ca, 0f, 0f);
        LineVertex(b - sb, cb, 1f, 0f);
        LineVertex(b + sb, cb, 1f, 1f);
    }

    private static void LineVertex(Vector3 p, Color32 c, float u, float v)
    {
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Starts a batch with the renderer's first material: its program, values, texture and blending.</summary>
    private void Begin(Renderer renderer, Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var material = renderer.sharedMaterial;
        var program = (camera.renderShader ?? material?.shader)?.program ?? ShaderProgram.Additive;
        var variant = _programs.Get(program, material, false);
        ShaderPrograms.Use(variant);
        _programs.SetScene(variant, camera, renderer.gameObject.layer);
        _programs.SetMaterial(variant, material, renderer.PropertyBlock, _slots);
        var (id, bottomUp) = _textures.Resolve(_slots[0]);
        _programs.SetInt(variant, "textureBottomUp", bottomUp ? 1 : 0);
        Rlgl.DisableShader();
        SceneDrawer.ApplyState(variant.Blend, variant.DepthWrite && variant.Blend == ProgramBlend.Opaque, variant.DepthTest);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(variant.Shader);
        Rlgl.SetTexture(id);
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        SceneDrawer.ApplyState(ProgramBlend.Alpha, true, true);
    }

    private static void BeginDoubleSided()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndDoubleSided()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }
}
