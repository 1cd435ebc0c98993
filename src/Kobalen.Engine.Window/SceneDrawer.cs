using System.Numerics;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// Draws one camera: viewport, clear, then its renderers, each material of a renderer over its sub-mesh with the
/// program its shader names (or the camera's replacement), skinned meshes skinned on the GPU with the bones' skin
/// matrices. The camera's own matrices go to the GPU as they are: <see cref="Camera.projectionMatrix"/> already maps
/// the engine's left-handed camera space to OpenGL's clip space, so this is the one place where the two meet. The
/// engine's front faces run clockwise on screen, so while a camera draws the culled side is the one OpenGL calls
/// the front. Also copies textures through materials (blits). Main thread only.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures;
    private readonly DrawSurfaces _surfaces;
    private readonly ShaderPrograms _programs = new();
    private readonly EffectDrawer _effects;
    private readonly Matrix4x4[] _bones = new Matrix4x4[ShaderSources.MaxBones];
    private readonly Texture?[] _slots = new Texture?[2];
    private readonly Kobalen.Engine.Material?[] _noMaterial = [null];
    private readonly MaterialPropertyBlock _projection = new();
    private Kobalen.Engine.Material?[] _passes = [null];
    private Raylib_cs.Material _material;
    private Matrix4x4 _keptProjection, _keptModelView;

    public SceneDrawer(GpuTextures textures, DrawSurfaces surfaces)
    {
        _textures = textures;
        _surfaces = surfaces;
        _effects = new EffectDrawer(textures, _programs);
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Draws the renderers as the camera sees them, after clearing its viewport as its flags say unless told not to.</summary>
    public void Draw(Camera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight, bool clear = true)
    {
        var target = camera.renderTarget;
        bool toTexture = target is { width: > 0, height: > 0 } && !target.isDestroyed;
        if (toTexture) _surfaces.Begin(_textures.Target(target!));
        int surfaceWidth = toTexture ? target!.width : screenWidth, surfaceHeight = toTexture ? target!.height : screenHeight;

        var r = camera.renderRect;
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        bool depthPass = camera.renderShader?.program == ShaderProgram.DepthOnly;
        if (clear) Clear(depthPass ? CameraClearFlags.SolidColor : camera.clearFlags, depthPass ? Color.white : camera.backgroundColor, x, y, w, h);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(ForGpu(camera.projectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ForGpu(camera.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(GL.invertCulling ? CullBack : CullFront);
        _programs.BeginCamera();
        try
        {
            for (int i = 0; i < renderers.Count; i++) DrawRenderer(renderers[i], camera);
            if (camera.renderShader is null) DrawProjections(renderers, camera);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.Viewport(0, 0, surfaceWidth, surfaceHeight);
            if (toTexture) _surfaces.End();
        }
    }

    /// <summary>System.Numerics multiplies row vectors, the window library column vectors: the same matrix, transposed.</summary>
    internal static Matrix4x4 ForGpu(Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static void Clear(CameraClearFlags flags, Color background, int x, int y, int w, int h)
    {
        if (flags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (flags == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var c = (Color32)background;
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
                DrawMesh(mesh, renderer, camera, 0);
                break;
            case SkinnedMeshRenderer s when s.sharedMesh is { } mesh:
                DrawMesh(mesh, renderer, camera, s.GetSkinMatrices(_bones));
                break;
            case SpriteRenderer s:
                _effects.DrawSprite(s);
                break;
            case LineRenderer l:
                _effects.DrawLine(l, camera);
                break;
            case ParticleSystemRenderer p:
                _effects.DrawParticles(p, camera);
                break;
            case TrailRenderer t:
                _effects.DrawTrail(t, camera);
                break;
        }
    }

    /// <summary>Each projector's material as one more pass over every mesh it reaches.</summary>
    private void DrawProjections(IReadOnlyList<Renderer> renderers, Camera camera)
    {
        var projectors = Kobalen.Engine.Projector.Enabled;
        for (int p = 0; p < projectors.Count; p++)
        {
            var projector = projectors[p];
            if (!projector.isActiveAndEnabled || projector.material is not { } material) continue;
            _projection.SetMatrix(Kobalen.Engine.Projector.MatrixProperty, projector.textureMatrix);
            for (int r = 0; r < renderers.Count; r++)
            {
                var renderer = renderers[r];
                if (!projector.Reaches(renderer)) continue;
                var (mesh, bones) = renderer switch
                {
                    MeshRenderer m => (m.Mesh, 0),
                    SkinnedMeshRenderer s => (s.sharedMesh, s.GetSkinMatrices(_bones)),
                    _ => (null, 0),
                };
                if (mesh is null) continue;
                if (_passes.Length < mesh.subMeshCount) _passes = new Kobalen.Engine.Material?[mesh.subMeshCount];
                Array.Fill(_passes, material);
                DrawMesh(mesh, renderer, camera, bones, _passes.AsSpan(0, mesh.subMeshCount), _projection);
            }
        }
    }

    private void DrawMesh(Kobalen.Engine.Mesh mesh, Renderer renderer, Camera camera, int boneCount) =>
        DrawMesh(mesh, renderer, camera, boneCount, renderer.sharedMaterials.Length > 0 ? renderer.sharedMaterials : _noMaterial, renderer.PropertyBlock);

    private void DrawMesh(Kobalen.Engine.Mesh mesh, Renderer renderer, Camera camera, int boneCount, ReadOnlySpan<Kobalen.Engine.Material?> materials,
        MaterialPropertyBlock? block)
    {
        var model = ForGpu(renderer.transform.localToWorldMatrix);
        int last = mesh.subMeshCount - 1;
        for (int i = 0; i < materials.Length; i++)
        {
            if (!_meshes.TryGet(mesh, Math.Min(i, last), out var gpu)) continue;
            var material = materials[i];
            var program = (camera.renderShader ?? material?.shader)?.program ?? ShaderProgram.Lit;
            var variant = _programs.Get(program, material, boneCount > 0);
            ShaderPrograms.Use(variant);
            _programs.SetScene(variant, camera, renderer.gameObject.layer);
            _programs.SetMaterial(variant, material, block, _slots);
            if (boneCount > 0)
            {
                // The upload transposes in place: the matrices are taken again for the next material.
                if (i > 0 && renderer is SkinnedMeshRenderer skinned) skinned.GetSkinMatrices(_bones);
                _programs.SetBones(variant, _bones.AsSpan(0, boneCount));
            }
            var (main, bottomUp) = _textures.Resolve(_slots[0]);
            var (second, _) = _textures.Resolve(_slots[1]);
            _programs.SetInt(variant, "textureBottomUp", bottomUp ? 1 : 0);
            _material.Shader = variant.Shader;
            unsafe
            {
                _material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                _material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = main, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _material.Maps[1].Texture = new Raylib_cs.Texture2D { Id = second, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            ApplyState(variant.Blend, variant.DepthWrite, variant.DepthTest);
            Raylib.DrawMesh(gpu, _material, model);
        }
        ApplyState(ProgramBlend.Alpha, true, true);
    }

    internal static void ApplyState(ProgramBlend blend, bool depthWrite, bool depthTest)
    {
        Rlgl.SetBlendMode(blend == ProgramBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        if (depthWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (depthTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Copies a texture over a render texture, or over the screen (the drawing camera's viewport while one draws),
    /// through a material's program and pass; the source is the material's "_MainTex" meanwhile.
    /// </summary>
    public void Blit(Texture source, Kobalen.Engine.RenderTexture? destination, Kobalen.Engine.Material? material, int pass,
        int screenWidth, int screenHeight)
    {
        bool toTexture = BeginImmediate(destination, material, pass, source, s_unitSquare, Matrix4x4.Identity, screenWidth, screenHeight);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(0f, 1f);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(1f, 0f);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(1f, 1f);
        Rlgl.End();
        EndImmediate(toTexture, screenWidth, screenHeight);
    }

    /// <summary>x and y from 0 to 1 over the target, z from -1 to 1 (the engine's row-vector form).</summary>
    private static readonly Matrix4x4 s_unitSquare = Matrix4x4.CreateOrthographicOffCenter(0f, 1f, 0f, 1f, 1f, -1f);

    /// <summary>
    /// Immediate quads through a material's pass (plain without one) into a render texture or the screen, with the
    /// given matrices; the program sees each vertex's position as it was given (its z included) and its texture
    /// coordinates. The material's "_MainTex" is the program's first texture.
    /// </summary>
    public void DrawQuads(Kobalen.Engine.RenderTexture? target, Kobalen.Engine.Material? material, int pass, Matrix4x4 projection, Matrix4x4 modelView,
        ReadOnlySpan<ImmediateVertex> vertices, int screenWidth, int screenHeight)
    {
        var main = material?.mainTexture;
        bool toTexture = BeginImmediate(target, material, pass, main, projection, modelView, screenWidth, screenHeight);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The window library draws counter-clockwise quads front-facing; both orders show with culling off.
        foreach (ref readonly var v in vertices)
        {
            Rlgl.TexCoord2f(v.TexCoord.X, v.TexCoord.Y);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        EndImmediate(toTexture, screenWidth, screenHeight);
    }

    /// <summary>
    /// Starts a program's drawing of immediate quads into a texture or the screen under the matrices (engine form),
    /// depth test and culling off. The window library's own matrices are kept aside and given back at the end: its
    /// 2-D drawing (canvases, the debug overlay) goes on under them.
    /// </summary>
    private bool BeginImmediate(Kobalen.Engine.RenderTexture? destination, Kobalen.Engine.Material? material, int pass, Texture? source,
        Matrix4x4 projection, Matrix4x4 modelView, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        bool toTexture = destination is { width: > 0, height: > 0, isDestroyed: false };
        if (toTexture) _surfaces.Begin(_textures.Target(destination!));
        // The library's matrix stack is one for both matrices, and pushing the model-view saves its transform
        // instead: the two are set and given back directly.
        _keptProjection = Rlgl.GetMatrixProjection();
        _keptModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ForGpu(projection));
        Rlgl.SetMatrixModelView(ForGpu(modelView));
        var area = toTexture ? new Rect(0, 0, destination!.width, destination.height)
            : Camera.current is { } camera ? camera.pixelRect : new Rect(0, 0, screenWidth, screenHeight);
        Rlgl.Viewport((int)area.x, (int)area.y, (int)area.width, (int)area.height);
        var variant = _programs.Get(material?.shader.program ?? ShaderProgram.Unlit, material, false);
        ShaderPrograms.Use(variant);
        _programs.SetMaterial(variant, material, null, _slots);
        var (id, bottomUp) = _textures.Resolve(source ?? _slots[0]);
        var (second, _) = _textures.Resolve(_slots[1]);
        _programs.SetInt(variant, "textureBottomUp", bottomUp ? 1 : 0);
        _programs.SetInt(variant, "pass", pass);
        _programs.UseSecondSlot(variant);
        // The drawing camera's scene values (its planes and position, for programs that rebuild depth), without fog.
        if (Camera.current is { } drawing) _programs.SetScene(variant, drawing, 0);
        _programs.SetInt(variant, "fogMode", 0);
        _programs.SetMatrix(variant, "matModel", Matrix4x4.Identity);
        variant.SceneStamp = -1;
        int w = source?.width ?? 1, h = source?.height ?? 1;
        _programs.SetVector(variant, "_MainTex_TexelSize", new Vector4(1f / Math.Max(1, w), 1f / Math.Max(1, h), w, h));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableShader();
        Raylib.BeginShaderMode(variant.Shader);
        ShaderPrograms.BindSecondTexture(second);
        Rlgl.SetTexture(id);
        return toTexture;
    }

    private void EndImmediate(bool toTexture, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // A camera's reworked picture written to the screen has no depth of its own: the screen's depth in the
        // viewport is cleared, so the camera's canvases drawn at their plane next are not hidden by stale depth.
        if (!toTexture && Camera.current is { } camera)
        {
            var r = camera.pixelRect;
            Clear(CameraClearFlags.Depth, Color.black, (int)r.x, (int)r.y, (int)r.width, (int)r.height);
        }
        Raylib.EndShaderMode();
        ShaderPrograms.UnbindSecondTexture();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(_keptProjection);
        Rlgl.SetMatrixModelView(_keptModelView);
        if (toTexture) _surfaces.End();
        else Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var c32 = (Color32)c;
        return new Raylib_cs.Color(c32.r, c32.g, c32.b, c32.a);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _programs.Dispose();
    }
}
