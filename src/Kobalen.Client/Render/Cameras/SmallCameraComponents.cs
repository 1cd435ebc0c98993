using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Plane = Kobalen.Engine.Plane;

namespace Kobalen.Client.Render;

/// <summary>A camera's near clipping plane in world space, onto which points between the camera and the plane are projected.</summary>
public sealed class CameraNearPlane
{
    public Plane NearPlane;
    public Vector3 Forward;
    private Ray _kRay;

    public CameraNearPlane() { }

    public CameraNearPlane(Camera camera) => SetCamera(camera);

    public void SetCamera(Camera camera)
    {
        var t = camera.transform;
        Forward = t.forward;
        NearPlane = new Plane(Forward, t.position + Forward * camera.nearClipPlane);
        _kRay = new Ray(Vector3.Zero, Forward);
    }

    /// <summary>
    /// The point moved along the camera's forward axis onto the near plane, when it lies between the camera and the
    /// plane; false (and zero) for a point beyond the plane.
    /// </summary>
    public bool ProjectPoint(Vector3 point, out Vector3 result)
    {
        result = Vector3.Zero;
        _kRay = new Ray(point, Forward);
        if (!NearPlane.Raycast(_kRay, out float enter) || enter <= 0f) return false;
        result = _kRay.GetPoint(enter);
        return true;
    }
}

/// <summary>Gives its camera a depth texture while enabled.</summary>
public sealed class CameraDepthMode : Behaviour
{
    protected override void OnEnable() => Apply(DepthTextureMode.Depth);

    protected override void Start() => Apply(DepthTextureMode.Depth);

    protected override void OnDisable() => Apply(DepthTextureMode.None);

    private void Apply(DepthTextureMode mode)
    {
        if (GetComponent<Camera>() is { } camera) camera.depthTextureMode = mode;
    }
}

/// <summary>Adds the depth texture to its camera at start, keeping the camera's other depth-texture flags.</summary>
public sealed class EnableDepthBuffer : Behaviour
{
    public bool enable = true;

    protected override void Start()
    {
        if (enable && GetComponent<Camera>() is { } camera) camera.depthTextureMode |= DepthTextureMode.Depth;
    }
}

/// <summary>Fits its camera once to the authored aspect: a wider field of view on narrower screens, pillar boxes on wider ones.</summary>
public sealed class AdjustSplitCamera : Behaviour
{
    public float DefaultWidth = 1334f;
    public float DefaultHeight = 750f;
    private bool _bAdjusted;

    protected override void Awake() => Fit();

    private void Fit()
    {
        if (_bAdjusted || GetComponent<Camera>() is not { } camera) return;
        float d = DefaultWidth / DefaultHeight;
        float s = (float)Screen.width / Screen.height;
        if (s < 1f) s = 1f / s;
        if (d > s)
        {
            camera.fieldOfView = 2f * MathF.Atan(d * MathF.Tan(camera.fieldOfView / 2f * Mathf.Deg2Rad) / s) * Mathf.Rad2Deg;
        }
        else
        {
            var r = camera.rect;
            camera.rect = new Rect((1f - d / s) / 2f + d * r.x / s, r.y, d * r.width / s, r.height);
        }
        _bAdjusted = true;
    }
}

/// <summary>Shows what a camera sees on the raw image of its object, through a 1920 × 1080 texture made at start.</summary>
public sealed class CameraPreview : Behaviour
{
    public Camera? ObjectCamera;
    private RenderTexture? _kTexture;

    /// <summary>The preview's texture, once made.</summary>
    public RenderTexture? Texture => _kTexture;

    protected override void Start()
    {
        _kTexture = new RenderTexture(1920, 1080, 0) { filterMode = FilterMode.Point, name = "CameraPreview" };
        if (ObjectCamera is not null) Show(ObjectCamera);
    }

    public void SetCamera(Camera? camera)
    {
        if (camera is null) return;
        ObjectCamera = camera;
        Show(camera);
    }

    private void Show(Camera camera)
    {
        if (_kTexture is null) return;
        camera.targetTexture = _kTexture;
        if (GetComponent<RawImage>() is { } image) image.texture = _kTexture;
    }
}
