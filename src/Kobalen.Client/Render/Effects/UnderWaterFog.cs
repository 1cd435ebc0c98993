using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// A camera's image pass that adds height fog below a water surface at <see cref="height"/> and the scene's distance
/// fog (mode, start and end of the scene's fog settings, with <see cref="heightDensity"/> as the density), through
/// the "Hidden/UnderWaterFog" program. A device that cannot run it gets the picture unchanged.
/// </summary>
public sealed class UnderWaterFog : Behaviour, ICameraImageEffect
{
    public const string ShaderName = "Hidden/UnderWaterFog";

    public Color fogColor = Color.white;
    public float height = 1f;
    public float heightDensity = 2f;
    public float startDistance;
    public Shader? fogShader;
    private Material? _fogMaterial;
    private Camera? _depthAskedOf;

    /// <summary>The fog material, made once.</summary>
    public Material? FogMaterial => _fogMaterial;

    protected override void OnEnable() => CheckResources();

    /// <summary>
    /// A camera whose depth texture only the fog asked for stops drawing it while the fog is off (above the water),
    /// so that the fog then costs nothing; one that had it before keeps it.
    /// </summary>
    protected override void OnDisable()
    {
        if (_depthAskedOf is { } camera && EngineObject.IsAlive(camera)) camera.depthTextureMode &= ~DepthTextureMode.Depth;
        _depthAskedOf = null;
    }

    /// <summary>Prepares the shader and material; whether the device can run the effect (it then asks its camera for depth).</summary>
    public bool CheckResources()
    {
        fogShader ??= Shader.Find(ShaderName);
        _fogMaterial ??= new Material(fogShader) { name = "UnderWaterFog" };
        if (!SystemInfo.supportsImageEffects || !SystemInfo.supportsRenderTextures
            || !SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.Depth)) return false;
        if (GetComponent<Camera>() is { } camera && (camera.depthTextureMode & DepthTextureMode.Depth) == 0)
        {
            camera.depthTextureMode |= DepthTextureMode.Depth;
            _depthAskedOf = camera;
        }
        return true;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CheckResources() || GetComponent<Camera>() is not { } camera)
        {
            Graphics.Blit(source, destination);
            return;
        }
        SetProperties(_fogMaterial!, camera);
        FrustumQuadBlit(source, destination, _fogMaterial!, 0);
    }

    /// <summary>Every property the fog program reads, for that camera.</summary>
    public void SetProperties(Material material, Camera camera)
    {
        var t = camera.transform;
        float near = camera.nearClipPlane, far = camera.farClipPlane, aspect = camera.aspect;
        float h = MathF.Tan(camera.fieldOfView * 0.5f * 0.017453292f);
        var toRight = t.right * (near * h * aspect);
        var toTop = t.up * (near * h);
        var forward = t.forward * near;
        var topLeft = forward - toRight + toTop;
        float scale = topLeft.Length() * far / near;
        var topRight = forward + toRight + toTop;
        var bottomRight = forward + toRight - toTop;
        var bottomLeft = forward - toRight - toTop;
        var corners = new Matrix4x4();
        SetRow(ref corners, 0, Vector3.Normalize(topLeft) * scale);
        SetRow(ref corners, 1, Vector3.Normalize(topRight) * scale);
        SetRow(ref corners, 2, Vector3.Normalize(bottomRight) * scale);
        SetRow(ref corners, 3, Vector3.Normalize(bottomLeft) * scale);
        material.SetMatrix("_FrustumCornersWS", corners);

        var p = t.position;
        float above = p.Y - height;
        material.SetColor("_Color", fogColor);
        material.SetVector("_CameraWS", new Vector4(p, 0f));
        material.SetVector("_HeightParams", new Vector4(height, above, above <= 0f ? 1f : 0f, heightDensity * 0.5f));
        material.SetVector("_DistanceParams", new Vector4(-MathF.Max(startDistance, 0f), 1f, 0f, 0f));

        bool linear = RenderSettings.fogMode == FogMode.Linear;
        float start = RenderSettings.fogStartDistance, end = RenderSettings.fogEndDistance;
        float span = end - start;
        float inv = MathF.Abs(span) > 0.0001f ? 1f / span : 0f;
        material.SetVector("_SceneFogParams", new Vector4(heightDensity * 1.2011224f, heightDensity * 1.442695f, linear ? -inv : 0f, linear ? end * inv : 0f));
        material.SetVector("_SceneFogMode", new Vector4((int)RenderSettings.fogMode, 0f, 0f, 0f));
    }

    private static void SetRow(ref Matrix4x4 m, int row, Vector3 v)
    {
        switch (row)
        {
            case 0: (m.M11, m.M12, m.M13, m.M14) = (v.X, v.Y, v.Z, 0f); break;
            case 1: (m.M21, m.M22, m.M23, m.M24) = (v.X, v.Y, v.Z, 0f); break;
            case 2: (m.M31, m.M32, m.M33, m.M34) = (v.X, v.Y, v.Z, 0f); break;
            default: (m.M41, m.M42, m.M43, m.M44) = (v.X, v.Y, v.Z, 0f); break;
        }
    }

    /// <summary>
    /// One quad over the destination from the source through a pass: texture coordinates equal to the positions over
    /// the unit square, and each corner's z the row of "_FrustumCornersWS" for that corner (bottom-left 3,
    /// bottom-right 2, top-right 1, top-left 0). The active texture is restored afterwards.
    /// </summary>
    public static void FrustumQuadBlit(RenderTexture source, RenderTexture? destination, Material material, int pass)
    {
        // The destination is the target of the quad; the texture active before is given back afterwards, so that a
        // later read of the screen does not read this pass's output.
        var active = RenderTexture.active;
        RenderTexture.active = destination;
        material.SetTexture("_MainTex", source);
        GL.PushMatrix();
        GL.LoadOrtho();
        material.SetPass(pass);
        GL.Begin(GL.QUADS);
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
        RenderTexture.active = active;
    }
}

/// <summary>
/// Switches the camera's <see cref="UnderWaterFog"/> on while the camera is at or below the water surface and off
/// above it, fading the fog colour's alpha to 1 below and 0 above.
/// </summary>
public sealed class FogControl : Behaviour
{
    public float FadeSpeed = 10f;
    private float _fadeFactor = 1f;
    private UnderWaterFog? _underWaterFog;
    private Camera? _camera;

    protected override void OnEnable() => InitFogState();

    protected override void Start() => InitFogState();

    private void InitFogState()
    {
        _camera ??= GetComponent<Camera>();
        _underWaterFog ??= GetComponent<UnderWaterFog>();
        if (_camera is null || _underWaterFog is null) return;
        if (_camera.transform.position.Y >= _underWaterFog.height) _underWaterFog.fogColor.a = 0f;
    }

    protected override void Update()
    {
        if (_camera is null || _underWaterFog is null) return;
        _fadeFactor = Math.Clamp(_fadeFactor + Time.deltaTime / FadeSpeed, 0f, FadeSpeed);
        var fog = _underWaterFog;
        if (_camera.transform.position.Y <= fog.height)
        {
            if (!fog.enabled) fog.enabled = true;
            fog.fogColor.a = Mathf.Lerp(fog.fogColor.a, 1f, _fadeFactor);
        }
        else
        {
            fog.fogColor.a = Mathf.Lerp(fog.fogColor.a, 0f, 2f * _fadeFactor);
            if (fog.fogColor.a <= 0.01f) fog.enabled = false;
        }
    }
}
