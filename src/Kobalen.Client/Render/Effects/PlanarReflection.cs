using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// The shared geometry of planar reflections, in the engine's row-vector matrices (a point times the matrix): the
/// reflection through a plane, a plane moved into a camera's space, and a projection whose near plane is replaced by
/// a clip plane (oblique near-plane clipping), so nothing behind the surface is drawn into the reflection.
/// </summary>
public static class PlanarReflection
{
    /// <summary>
    /// The reflection through the plane (a, b, c, d) with unit normal n = (a, b, c): the 3×3 block I − 2·n·nᵀ and the
    /// translation −2·d·n (in a column-vector matrix the fourth column; here the fourth row).
    /// </summary>
    public static Matrix4x4 BuildReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * a * a, -2f * a * b, -2f * a * c, 0f,
            -2f * b * a, 1f - 2f * b * b, -2f * b * c, 0f,
            -2f * c * a, -2f * c * b, 1f - 2f * c * c, 0f,
            -2f * d * a, -2f * d * b, -2f * d * c, 1f);
    }

    /// <summary>
    /// The plane through <paramref name="position"/> + normal × offset with that normal, in the camera's space, its
    /// normal turned by <paramref name="side"/>: (n', −dot(p', n')).
    /// </summary>
    public static Vector4 PlaneInCameraSpace(Camera camera, Vector3 position, Vector3 normal, float side, float clipPlaneOffset)
    {
        var offsetPos = position + normal * clipPlaneOffset;
        var m = camera.worldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, m);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, m)) * side;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>
    /// The projection with the camera-space clip plane as its near plane: q = inverse(P) × (sign c.x, sign c.y, 1, 1)
    /// (the sign of 0 is 0), c' = c × 2 / dot(c, q), and P's third row becomes c' minus its fourth row.
    /// </summary>
    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 clipPlane) => Camera.ObliqueMatrix(projection, clipPlane);

    /// <summary>The world-to-camera matrix of the view reflected by R: R first, then the viewing camera's.</summary>
    public static Matrix4x4 Reflected(Matrix4x4 worldToCamera, Matrix4x4 reflection) => reflection * worldToCamera;
}

/// <summary>
/// A planar mirror: for each camera about to draw it, a reflection camera of its own renders the reflected view into
/// a square texture that the mirror's material shows as "_ReflectionTex". Mirrors seen inside a reflection keep
/// their last picture (one reflection renders at a time).
/// </summary>
public sealed class Mirror : Behaviour, ICameraRenderListener
{
    public const string ReflectionTexProperty = "_ReflectionTex";

    private static bool s_insideRendering;

    public int textureSize = 256;
    public float clipPlaneOffset = 0.07f;
    public LayerMask reflectLayers = new(-1);

    private readonly Dictionary<Camera, Camera> _reflectionCameras = new();
    private RenderTexture? _reflectionTexture;
    private int _oldReflectionTextureSize;

    public RenderTexture? ReflectionTexture => _reflectionTexture;
    public IReadOnlyDictionary<Camera, Camera> ReflectionCameras => _reflectionCameras;

    /// <summary>How many reflections this mirror has rendered.</summary>
    public int Renders { get; private set; }

    /// <summary>The surface normal: built from the object's up axis u as (u.x, −u.z, −u.y).</summary>
    public Vector3 Normal
    {
        get
        {
            var u = transform.up;
            return new Vector3(u.X, -u.Z, -u.Y);
        }
    }

    void ICameraRenderListener.OnWillRenderCamera(Behaviour camera) => RenderReflection();

    void ICameraRenderListener.OnPostRenderCamera(Behaviour camera)
    {
    }

    private void RenderReflection()
    {
        var renderer = GetComponent<Renderer>();
        var current = Camera.current;
        if (Shader.globalMaximumLOD < 200 || !isActiveAndEnabled || renderer is not { enabled: true, sharedMaterial: { } material }
            || current is null || s_insideRendering) return;
        s_insideRendering = true;
        try
        {
            var reflectionCamera = EnsureReflectionObjects(current);
            var p = transform.position;
            var n = Normal;
            CopyCameraModes(current, reflectionCamera);
            var plane = new Vector4(n, -Vector3.Dot(n, p) - clipPlaneOffset);
            var r = PlanarReflection.BuildReflectionMatrix(plane);
            var oldPos = current.transform.position;
            var newPos = Vector3.Transform(oldPos, r);
            reflectionCamera.worldToCameraMatrix = PlanarReflection.Reflected(current.worldToCameraMatrix, r);
            var clip = PlanarReflection.PlaneInCameraSpace(reflectionCamera, p, n, 1f, clipPlaneOffset);
            reflectionCamera.projectionMatrix = Camera.ObliqueMatrix(current.projectionMatrix, clip);
            reflectionCamera.cullingMatrix = current.worldToCameraMatrix * current.projectionMatrix;
            reflectionCamera.cullingMask = reflectLayers.value;
            reflectionCamera.targetTexture = _reflectionTexture;
            bool culling = GL.invertCulling;
            GL.invertCulling = !culling;
            var e = current.transform.eulerAngles;
            reflectionCamera.transform.position = newPos;
            reflectionCamera.transform.eulerAngles = new Vector3(-e.X, e.Y, e.Z);
            reflectionCamera.Render();
            Renders++;
            reflectionCamera.transform.position = oldPos;
            GL.invertCulling = culling;
            material.SetTexture(ReflectionTexProperty, _reflectionTexture);
        }
        finally
        {
            s_insideRendering = false;
        }
    }

    private Camera EnsureReflectionObjects(Camera current)
    {
        if (_reflectionTexture is null || _oldReflectionTextureSize != textureSize)
        {
            _reflectionTexture?.Release();
            _reflectionTexture = new RenderTexture(textureSize, textureSize, 16)
            {
                name = "__MirrorReflection" + GetInstanceID(), hideFlags = HideFlags.DontSave,
            };
            _oldReflectionTextureSize = textureSize;
        }
        if (_reflectionCameras.TryGetValue(current, out var existing) && existing) return existing;
        var go = new GameObject("Mirror Refl Camera id" + GetInstanceID() + " for " + current.GetInstanceID());
        var camera = go.AddComponent<Camera>();
        go.AddComponent<Skybox>();
        camera.enabled = false;
        go.transform.SetPositionAndRotation(transform.position, transform.rotation);
        go.AddComponent<FlareLayer>();
        go.hideFlags = HideFlags.HideAndDontSave;
        _reflectionCameras[current] = camera;
        return camera;
    }

    private static void CopyCameraModes(Camera source, Camera destination)
    {
        destination.clearFlags = source.clearFlags;
        destination.backgroundColor = source.backgroundColor;
        if (source.clearFlags == CameraClearFlags.Skybox && destination.GetComponent<Skybox>() is { } sky)
        {
            var sourceSky = source.GetComponent<Skybox>();
            if (sourceSky is null || sourceSky.material is null) sky.enabled = false;
            else
            {
                sky.enabled = true;
                sky.material = sourceSky.material;
            }
        }
        destination.farClipPlane = source.farClipPlane;
        destination.nearClipPlane = source.nearClipPlane;
        destination.orthographic = source.orthographic;
        destination.fieldOfView = source.fieldOfView;
        destination.aspect = source.aspect;
        destination.orthographicSize = source.orthographicSize;
    }

    protected override void OnDisable()
    {
        _reflectionTexture?.Release();
        _reflectionTexture = null;
        foreach (var camera in _reflectionCameras.Values)
            if (camera) Destroy(camera.gameObject);
        _reflectionCameras.Clear();
    }
}

/// <summary>
/// A water or floor reflection: one help camera, shared by every viewing camera, renders the view reflected through
/// the surface (its own up axis through its position) at half the first camera's size, once per camera and frame,
/// into the texture the surface's material shows under <see cref="m_ReflectionTexName"/>.
/// </summary>
public sealed class MirrorReflection : Behaviour, ICameraRenderListener
{
    public LayerMask reflectionMask = new(-1);
    public Color clearColor = new(0.5f, 0.5f, 0.5f, 1f);
    public bool reflectSkybox = true;
    public bool m_DisablePixelLights;
    public bool UpdateSceneView;
    public float clipPlaneOffset = 0.07f;
    public string m_ReflectionTexName = Mirror.ReflectionTexProperty;

    private Vector3 _oldCameraPos;
    private Camera? _reflectionCamera;
    private Material? _sharedMaterial;
    private Dictionary<Camera, bool>? _servedCameras;
    private bool _rendering;

    public Camera? ReflectionCamera => _reflectionCamera;

    /// <summary>How many times the help camera has rendered.</summary>
    public int Renders { get; private set; }

    protected override void OnEnable() => setMaterial();

    protected override void Start() => setMaterial();

    /// <summary>Takes the own renderer's shared material.</summary>
    public void setMaterial() => _sharedMaterial = GetComponent<Renderer>()?.sharedMaterial;

    void ICameraRenderListener.OnWillRenderCamera(Behaviour camera)
    {
        if (Camera.current is { } current) WaterTileBeingRendered(transform, current);
    }

    void ICameraRenderListener.OnPostRenderCamera(Behaviour camera)
    {
    }

    /// <summary>Renders the reflection for the camera (once a frame) and binds the help camera's texture to the material.</summary>
    public void WaterTileBeingRendered(Transform surface, Camera camera)
    {
        RenderHelpCameras(camera);
        if (_reflectionCamera && _sharedMaterial is not null) _sharedMaterial.SetTexture(m_ReflectionTexName, _reflectionCamera!.targetTexture);
    }

    public void RenderHelpCameras(Camera camera)
    {
        // Water the help camera itself sees (off the "Water" layer) would otherwise render its reflection within the
        // reflection, without end.
        if (_rendering) return;
        _servedCameras ??= new Dictionary<Camera, bool>();
        if (!_servedCameras.ContainsKey(camera)) _servedCameras[camera] = false;
        if (_servedCameras[camera] && !UpdateSceneView) return;
        _reflectionCamera ??= EnsureReflectionCamera(camera);
        _rendering = true;
        try
        {
            RenderReflection(camera, _reflectionCamera);
        }
        finally
        {
            _rendering = false;
        }
        _servedCameras[camera] = true;
    }

    protected override void LateUpdate() => _servedCameras?.Clear();

    /// <summary>
    /// The help camera outlives scenes (it is hidden and not saved), so the water that made it takes it and its
    /// texture away when it goes; enabled again, it makes them anew.
    /// </summary>
    protected override void OnDisable()
    {
        if (_reflectionCamera is { } help && help)
        {
            if (help.targetTexture is { } texture)
            {
                help.targetTexture = null;
                texture.Release();
            }
            Destroy(help.gameObject);
        }
        _reflectionCamera = null;
    }

    private Camera EnsureReflectionCamera(Camera camera)
    {
        string objectName = name + "Reflection" + camera.name;
        var go = GameObject.Find(objectName);
        if (go is null)
        {
            go = new GameObject(objectName) { hideFlags = HideFlags.HideAndDontSave };
            go.AddComponent<Camera>();
        }
        var help = go.GetComponent<Camera>() ?? go.AddComponent<Camera>();
        help.backgroundColor = clearColor;
        help.clearFlags = reflectSkybox ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
        help.cullingMask = reflectionMask.value & ~(1 << LayerMask.NameToLayer("Water"));
        help.backgroundColor = Color.black;
        help.enabled = false;
        if (help.targetTexture is null)
            help.targetTexture = new RenderTexture((int)MathF.Floor(camera.pixelWidth * 0.5f), (int)MathF.Floor(camera.pixelHeight * 0.5f), 24)
            {
                name = objectName, hideFlags = HideFlags.DontSave,
            };
        return help;
    }

    private void RenderReflection(Camera camera, Camera? help)
    {
        if (help is null || (_sharedMaterial is not null && !_sharedMaterial.HasProperty(m_ReflectionTexName))) return;
        int pixelLights = QualitySettings.pixelLightCount;
        if (m_DisablePixelLights) QualitySettings.pixelLightCount = 0;
        help.cullingMask = reflectionMask.value & ~16;
        help.depthTextureMode = DepthTextureMode.None;
        help.backgroundColor = clearColor;
        help.clearFlags = reflectSkybox ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
        if (reflectSkybox && camera.GetComponent<Skybox>() is { } sky)
        {
            var helpSky = help.GetComponent<Skybox>() ?? help.gameObject.AddComponent<Skybox>();
            helpSky.material = sky.material;
        }
        GL.invertCulling = true;
        var e = camera.transform.eulerAngles;
        help.transform.eulerAngles = new Vector3(-e.X, e.Y, e.Z);
        help.transform.position = camera.transform.position;

        var p = transform.position;
        var n = transform.up;
        var plane = new Vector4(n, -Vector3.Dot(n, p) - clipPlaneOffset);
        var r = PlanarReflection.BuildReflectionMatrix(plane);
        _oldCameraPos = camera.transform.position;
        var newPos = Vector3.Transform(_oldCameraPos, r);
        help.worldToCameraMatrix = PlanarReflection.Reflected(camera.worldToCameraMatrix, r);
        var clip = PlanarReflection.PlaneInCameraSpace(help, p, n, 1f, clipPlaneOffset);
        help.projectionMatrix = PlanarReflection.ObliqueProjection(camera.projectionMatrix, clip);
        help.cullingMatrix = camera.worldToCameraMatrix * camera.projectionMatrix;

        help.transform.position = newPos;
        help.transform.eulerAngles = new Vector3(-e.X, e.Y, e.Z);
        help.Render();
        Renders++;
        GL.invertCulling = false;
        if (m_DisablePixelLights) QualitySettings.pixelLightCount = pixelLights;
    }
}
