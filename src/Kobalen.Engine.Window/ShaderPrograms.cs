using System.Numerics;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>How a program mixes with what is drawn: opaque, alpha blending or adding light.</summary>
internal enum ProgramBlend
{
    Opaque,
    Alpha,
    Additive,
}

/// <summary>
/// The GLSL programs behind <see cref="ShaderProgram"/>, compiled on first use per variant: each set of the
/// program's keywords that a material enables, with or without skinning, is its own compiled program. Values are
/// set by property name from the renderer's block, its material and the global shader values, in that order,
/// into the program made current by <see cref="Use"/> (one switch of program per draw, not one per value).
/// Main thread only.
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    /// <summary>A program: its fragment stage, the properties it reads and how it draws.</summary>
    private sealed record Entry(string Fragment, string[] Floats, string[] Vectors, string[] Textures, ProgramBlend Blend,
        bool DepthWrite, bool DepthTest, bool Lit, string[] Keywords, string? Define = null, string[]? Matrices = null);

    private static readonly Dictionary<ShaderProgram, Entry> s_entries = new()
    {
        [ShaderProgram.Lit] = new(ShaderSources.Lit, [], ["_Color"], ["_MainTex"], ProgramBlend.Opaque, true, true, true, []),
        [ShaderProgram.Unlit] = new(ShaderSources.Unlit, [], ["_Color"], ["_MainTex"], ProgramBlend.Opaque, true, true, false, []),
        [ShaderProgram.Toon] = new(ShaderSources.Toon, [], ["_Color", "_GlobalCharLight", "_ShadowColor"], ["_MainTex", "_BumpMap"],
            ProgramBlend.Opaque, true, true, true, ["_ORTHOGRAPHIC"]),
        [ShaderProgram.ToonHair] = new(ShaderSources.Toon, [], ["_Color", "_GlobalCharLight", "_ShadowColor"], ["_MainTex", "_BumpMap"],
            ProgramBlend.Opaque, true, true, true, ["_ORTHOGRAPHIC"], "HAIR"),
        [ShaderProgram.Transparent] = new(ShaderSources.Transparent, [], ["_Color", "_TintColor"], ["_MainTex"], ProgramBlend.Alpha, false, true, false, []),
        [ShaderProgram.Additive] = new(ShaderSources.Transparent, [], ["_Color", "_TintColor"], ["_MainTex"], ProgramBlend.Additive, false, true, false, []),
        [ShaderProgram.UIOverlay] = new(ShaderSources.Unlit, [], ["_Color"], ["_MainTex"], ProgramBlend.Alpha, false, false, false, []),
        [ShaderProgram.UIGray] = new(ShaderSources.UIGray, [], ["_Color"], ["_MainTex"], ProgramBlend.Alpha, false, true, false, []),
        [ShaderProgram.Blur] = new(ShaderSources.Blur, ["_BlurSize"], ["_Color", "_MainTex_TexelSize"], ["_MainTex"], ProgramBlend.Opaque, false, false, false, []),
        [ShaderProgram.RapidBlur] = new(ShaderSources.RapidBlur, ["_DownSampleValue"], ["_MainTex_TexelSize"], ["_MainTex"], ProgramBlend.Opaque, false, false, false, []),
        [ShaderProgram.Hologram] = new(ShaderSources.Hologram, ["_RimPower", "_ScanSpeed"], ["_Color"], ["_MainTex"], ProgramBlend.Additive, false, true, false, []),
        [ShaderProgram.DepthOnly] = new(ShaderSources.DepthOnly, [], [], [], ProgramBlend.Opaque, true, true, false, []),
        [ShaderProgram.Projector] = new(ShaderSources.Projector, [], ["_Color"], ["_MainTex"], ProgramBlend.Alpha, false, true, false, [],
            Matrices: [Kobalen.Engine.Projector.MatrixProperty]),
        [ShaderProgram.Evolution] = new(ShaderSources.Evolution, [ShaderLibrary.EvolutionValue], ["_Color", "_EvolutionColor"], ["_MainTex"],
            ProgramBlend.Opaque, true, true, true, []),
        [ShaderProgram.ShadowCaster] = new(ShaderSources.ShadowCaster, [], [], [], ProgramBlend.Opaque, true, true, false, []),
        [ShaderProgram.ProjectorShadow] = new(ShaderSources.ProjectorShadow, ["_bulerWidth", "_shadowfactor"], [], ["_ShadowTex"], ProgramBlend.Alpha,
            false, true, false, [], Matrices: [Kobalen.Engine.Projector.MatrixProperty]),
        [ShaderProgram.UnderWaterFog] = new(ShaderSources.UnderWaterFog, [],
            ["_Color", "_CameraWS", "_HeightParams", "_DistanceParams", "_SceneFogParams", "_SceneFogMode"], ["_MainTex", "_CameraDepthTexture"],
            ProgramBlend.Opaque, false, false, false, [], "CORNER_RAYS", ["_FrustumCornersWS"]),
        [ShaderProgram.Reflective] = new(ShaderSources.Reflective, ["_Reflectivity"], ["_Color"], ["_MainTex", "_ReflectionTex"], ProgramBlend.Opaque,
            true, true, false, []),
        [ShaderProgram.ParticleMask] = new(ShaderSources.ParticleMask, [], [], [], ProgramBlend.Alpha, false, false, false, []),
    };

    public const int MaxLights = 4;

    private readonly Dictionary<(ShaderProgram, bool, int), Variant> _variants = new();
    private readonly Vector4[] _lightVectors = new Vector4[MaxLights];
    private readonly Vector3[] _lightColours = new Vector3[MaxLights];
    private readonly float[] _lightRanges = new float[MaxLights];
    private int _sceneStamp;

    /// <summary>A compiled variant with its uniform locations.</summary>
    public sealed class Variant
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public Variant(Raylib_cs.Shader shader, ShaderProgram program, ProgramBlend blend, bool depthWrite, bool depthTest)
        {
            Shader = shader;
            Program = program;
            Blend = blend;
            DepthWrite = depthWrite;
            DepthTest = depthTest;
        }

        public Raylib_cs.Shader Shader { get; }
        public ShaderProgram Program { get; }
        public ProgramBlend Blend { get; }
        public bool DepthWrite { get; }
        public bool DepthTest { get; }

        /// <summary>The scene values it holds were set for this camera's drawing and this renderer layer.</summary>
        public int SceneStamp { get; set; } = -1;

        public int SceneLayer { get; set; } = -1;

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var location)) _locations[name] = location = Raylib.GetShaderLocation(Shader, name);
            return location;
        }
    }

    public static bool IsTransparent(ShaderProgram program) => s_entries[program].Blend != ProgramBlend.Opaque;

    /// <summary>The variant for a program with the material's keywords (those the program has) and skinning.</summary>
    public Variant Get(ShaderProgram program, Kobalen.Engine.Material? material, bool skinned)
    {
        var entry = s_entries[program];
        int mask = 0;
        for (int i = 0; i < entry.Keywords.Length; i++)
            if (material is not null && material.IsKeywordEnabled(entry.Keywords[i])) mask |= 1 << i;
        var key = (program, skinned, mask);
        if (_variants.TryGetValue(key, out var variant)) return variant;
        var defines = new System.Text.StringBuilder("#version 330\n#define MAX_BONES ").Append(ShaderSources.MaxBones).Append('\n');
        if (skinned) defines.Append("#define SKINNED\n");
        if (entry.Define is { } define) defines.Append("#define ").Append(define).Append('\n');
        for (int i = 0; i < entry.Keywords.Length; i++)
            if ((mask & (1 << i)) != 0) defines.Append("#define ").Append(entry.Keywords[i]).Append('\n');
        var header = defines.ToString();
        var shader = Raylib.LoadShaderFromMemory(header + ShaderSources.Vertex, header + ShaderSources.FragmentCommon + entry.Fragment);
        variant = new Variant(shader, program, entry.Blend, entry.DepthWrite, entry.DepthTest);
        _variants[key] = variant;
        return variant;
    }

    /// <summary>Makes the variant the current program, for the values set next and the draw that follows.</summary>
    public static void Use(Variant variant) => Rlgl.EnableShader(variant.Shader.Id);

    private static unsafe void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    private static unsafe void SetArray<T>(int location, T[] values, ShaderUniformDataType type) where T : unmanaged
    {
        if (location < 0) return;
        fixed (T* p = values) Rlgl.SetUniform(location, p, (int)type, values.Length);
    }

    /// <summary>Starts a camera's drawing: the scene values are set on each variant the first time it is used.</summary>
    public void BeginCamera() => _sceneStamp++;

    /// <summary>
    /// Lights (those whose culling mask holds the renderer's layer), ambient, fog and the camera's position, once
    /// per camera, variant and layer.
    /// </summary>
    public void SetScene(Variant variant, Camera camera, int layer)
    {
        if (variant.SceneStamp == _sceneStamp && variant.SceneLayer == layer) return;
        variant.SceneStamp = _sceneStamp;
        variant.SceneLayer = layer;
        int count = 0;
        var lights = Kobalen.Engine.Light.Enabled;
        int layerBit = 1 << layer;
        int limit = Math.Min(MaxLights, Math.Max(0, QualitySettings.pixelLightCount));
        for (int i = 0; i < lights.Count && count < limit; i++)
        {
            var light = lights[i];
            if (!light.isActiveAndEnabled || (light.cullingMask & layerBit) == 0) continue;
            var c = light.color * light.intensity;
            _lightColours[count] = new Vector3(c.r, c.g, c.b);
            _lightVectors[count] = light.type == LightType.Directional ? new Vector4(light.transform.forward, 0f) : new Vector4(light.transform.position, 1f);
            _lightRanges[count] = light.range;
            count++;
        }
        var ambient = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] is { isActiveAndEnabled: true, type: LightType.Directional } light && (light.cullingMask & layerBit) != 0)
                ambient += light.color * (light.intensity * light.bounceIntensity * 0.1f);
        Set(variant.Location("ambient"), new Vector3(ambient.r, ambient.g, ambient.b), ShaderUniformDataType.Vec3);
        Set(variant.Location("lightCount"), count, ShaderUniformDataType.Int);
        SetArray(variant.Location("lightVector"), _lightVectors, ShaderUniformDataType.Vec4);
        SetArray(variant.Location("lightColor"), _lightColours, ShaderUniformDataType.Vec3);
        SetArray(variant.Location("lightRange"), _lightRanges, ShaderUniformDataType.Float);
        Set(variant.Location("viewPosition"), camera.transform.position, ShaderUniformDataType.Vec3);
        var area = camera.renderRect;
        Set(variant.Location("viewportRect"), new Vector4(area.x, area.y, Math.Max(1f, area.width), Math.Max(1f, area.height)), ShaderUniformDataType.Vec4);
        Set(variant.Location("nearPlane"), camera.nearClipPlane, ShaderUniformDataType.Float);
        Set(variant.Location("farPlane"), camera.farClipPlane, ShaderUniformDataType.Float);
        Set(variant.Location("time"), Kobalen.Engine.Time.time, ShaderUniformDataType.Float);
        var fog = RenderSettings.fogColor;
        Set(variant.Location("fogMode"), RenderSettings.fog ? (int)RenderSettings.fogMode : 0, ShaderUniformDataType.Int);
        Set(variant.Location("fogColor"), new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
        Set(variant.Location("fogParams"),
            new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity), ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the program's material properties; returns its textures by slot (null where a property has none).</summary>
    public void SetMaterial(Variant variant, Kobalen.Engine.Material? material, MaterialPropertyBlock? block, Span<Texture?> textures)
    {
        var entry = s_entries[variant.Program];
        foreach (var name in entry.Floats)
            Set(variant.Location(name), ShaderValues.TryGetFloat(material, block, name, out var f) ? f : 0f, ShaderUniformDataType.Float);
        foreach (var name in entry.Vectors)
        {
            var v = ShaderValues.TryGetVector(material, block, name, out var value) ? value : name == "_Color" ? Vector4.One : Vector4.Zero;
            Set(variant.Location(name), v, ShaderUniformDataType.Vec4);
        }
        foreach (var name in entry.Matrices ?? [])
        {
            int location = variant.Location(name);
            if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(ShaderValues.TryGetMatrix(material, block, name, out var m) ? m : Matrix4x4.Identity));
        }
        for (int i = 0; i < textures.Length; i++)
            textures[i] = i < entry.Textures.Length && ShaderValues.TryGetTexture(material, block, entry.Textures[i], out var t) ? t : null;
    }

    public void SetInt(Variant variant, string name, int value) => Set(variant.Location(name), value, ShaderUniformDataType.Int);

    public void SetVector(Variant variant, string name, Vector4 value) => Set(variant.Location(name), value, ShaderUniformDataType.Vec4);

    /// <summary>A matrix in the engine's row-vector form, transposed here for the GPU.</summary>
    public void SetMatrix(Variant variant, string name, Matrix4x4 value)
    {
        int location = variant.Location(name);
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(value));
    }

    /// <summary>
    /// Points the current program's second sampler at texture slot 1, for immediate drawing (meshes bind theirs
    /// with the material); only while the program is in use (<see cref="Use"/>) does the value reach it.
    /// </summary>
    public void UseSecondSlot(Variant variant) => SetInt(variant, "texture1", 1);

    /// <summary>Binds a texture to slot 1, which <see cref="UseSecondSlot"/> gave the second sampler.</summary>
    public static void BindSecondTexture(uint id)
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Unbinds the second sampler's texture.</summary>
    public static void UnbindSecondTexture()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The skin matrices (engine row-vector form, transposed here for the GPU).</summary>
    public unsafe void SetBones(Variant variant, Span<Matrix4x4> bones)
    {
        int n = Math.Min(bones.Length, ShaderSources.MaxBones);
        for (int i = 0; i < n; i++) bones[i] = Matrix4x4.Transpose(bones[i]);
        fixed (Matrix4x4* p = bones) Rlgl.SetUniformMatrices(variant.Location("boneMatrices"), p, n);
        SetInt(variant, "boneLimit", (int)QualitySettings.blendWeights);
    }

    public void Dispose()
    {
        foreach (var v in _variants.Values) Raylib.UnloadShader(v.Shader);
        _variants.Clear();
    }
}
