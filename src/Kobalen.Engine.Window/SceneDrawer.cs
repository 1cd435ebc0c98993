using System.Numerics;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// Draws one camera: viewport, clear, then its renderers. The camera's own matrices go to the GPU as they are:
/// <see cref="Camera.projectionMatrix"/> already maps the engine's left-handed camera space to OpenGL's clip
/// space, so this is the one place where the two meet. The engine's front faces run clockwise on screen, so
/// while a camera draws the culled side is the one OpenGL calls the front. Main thread only.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures;
    private readonly LitShader _shader = new();
    private Raylib_cs.Material _material;

    public SceneDrawer(GpuTextures textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public void Draw(Camera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight)
    {
        var target = camera.targetTexture;
        bool toTexture = target is { width: > 0, height: > 0 } && !target.isDestroyed;
        if (toTexture) Raylib.BeginTextureMode(_textures.Target(target!));
        int surfaceWidth = toTexture ? target!.width : screenWidth, surfaceHeight = toTexture ? target!.height : screenHeight;

        var r = camera.pixelRect;
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(ForGpu(camera.projectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ForGpu(camera.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        _shader.SetScene(camera);
        try
        {
            foreach (var renderer in renderers) DrawRenderer(renderer, camera);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.Viewport(0, 0, surfaceWidth, surfaceHeight);
            if (toTexture) Raylib.EndTextureMode();
        }
    }

    /// <summary>System.Numerics multiplies row vectors, the window library column vectors: the same matrix, transposed.</summary>
    private static Matrix4x4 ForGpu(Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (camera.clearFlags == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var c = (Color32)camera.backgroundColor;
            Rlgl.ClearColor(c.r, c.g, c.b, c.a);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawRenderer(Renderer renderer, Camera camera)
    {
        switch (renderer)
        {
            case MeshRenderer m when m.Mesh is { } mesh:
                DrawMesh(mesh, renderer);
                break;
            case SkinnedMeshRenderer s when s.sharedMesh is { } mesh:
                DrawMesh(mesh, renderer);
                break;
            case SpriteRenderer s:
                DrawSprite(s);
                break;
            case LineRenderer l:
                DrawLine(l, camera);
                break;
        }
    }

    private unsafe void DrawMesh(Kobalen.Engine.Mesh mesh, Renderer renderer)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        var material = renderer.sharedMaterial;
        var colour = material is not null && material.HasProperty("_Color") ? material.GetColor("_Color") : Color.white;
        var (texture, bottomUp) = _textures.Resolve(material?.GetTexture("_MainTex"));
        _material.Maps[0].Color = ToRaylib(colour);
        _material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _shader.SetMaterial(IsLit(material), bottomUp);
        Raylib.DrawMesh(gpu, _material, ForGpu(renderer.transform.localToWorldMatrix));
    }

    private static bool IsLit(Kobalen.Engine.Material? material)
    {
        var name = material?.shader?.name ?? string.Empty;
        return !(name.Contains("Unlit", StringComparison.OrdinalIgnoreCase) || name.StartsWith("UI/", StringComparison.Ordinal)
                 || name.StartsWith("Sprites/", StringComparison.Ordinal));
    }

    private void DrawSprite(SpriteRenderer renderer)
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
    private void DrawLine(LineRenderer line, Camera camera)
    {
        int n = line.positionCount;
        if (n < 2) return;
        var eye = camera.transform.position;
        int segments = line.loop ? n : n - 1;
        BeginDoubleSided();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < segments; i++)
        {
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition((i + 1) % n);
            var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            var sa = side * (Mathf.Lerp(line.startWidth, line.endWidth, t0) * 0.5f);
            var sb = side * (Mathf.Lerp(line.startWidth, line.endWidth, t1) * 0.5f);
            var ca = (Color32)Color.Lerp(line.startColor, line.endColor, t0);
            var cb = (Color32)Color.Lerp(line.startColor, line.endColor, t1);
            LineVertex(a + sa, ca);
            LineVertex(a - sa, ca);
            LineVertex(b - sb, cb);
            LineVertex(b + sb, cb);
        }
        Rlgl.End();
        EndDoubleSided();
    }

    private static void LineVertex(Vector3 p, Color32 c)
    {
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var c32 = (Color32)c;
        return new Raylib_cs.Color(c32.r, c32.g, c32.b, c32.a);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
