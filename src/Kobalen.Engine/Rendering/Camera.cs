using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A camera draws the renderers of the layers in its <see cref="cullingMask"/> into its viewport of the screen or
/// into its <see cref="targetTexture"/>. Cameras draw in ascending <see cref="depth"/>, before any canvas.
/// Camera space is the engine's: left-handed, y up, the camera looking along +z. Screen points are pixels from
/// the bottom-left; viewport points go from (0, 0) to (1, 1) over the camera's rectangle; the z of both is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_enabled = new();
    private static readonly List<Camera> s_requested = new();
    private float? _aspect;
    private Rect _rect = new(0f, 0f, 1f, 1f);

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;

    public bool orthographic { get; set; }

    /// <summary>Whether the camera may draw in high dynamic range.</summary>
    public bool allowHDR { get; set; } = true;

    /// <summary>Whether the camera may draw with multisampling.</summary>
    public bool allowMSAA { get; set; } = true;

    /// <summary>Half the viewport's height in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    /// <summary>Layers drawn, bit n for layer n; all by default.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float depth { get; set; }

    /// <summary>The normalised viewport: (0, 0, 1, 1) covers the whole screen or target texture; clamped to it.</summary>
    public Rect rect
    {
        get => _rect;
        set
        {
            float xMin = Math.Clamp(value.xMin, 0f, 1f), yMin = Math.Clamp(value.yMin, 0f, 1f);
            float xMax = Math.Clamp(value.xMax, xMin, 1f), yMax = Math.Clamp(value.yMax, yMin, 1f);
            _rect = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
    }

    /// <summary>Where the camera draws instead of the screen; null for the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Width over height of the viewport, unless set; <see cref="ResetAspect"/> goes back to the viewport's.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The viewport in pixels of the screen or of the target texture.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = targetTexture?.width ?? Screen.width, h = targetTexture?.height ?? Screen.height;
            return new Rect(_rect.x * w, _rect.y * h, _rect.width * w, _rect.height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Every switched-on camera, in the order they were switched on.</summary>
    public static Camera[] allCameras => s_enabled.ToArray();

    public static int allCamerasCount => s_enabled.Count;

    /// <summary>The first switched-on camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in s_enabled)
                if (c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The camera being drawn, during its drawing (and its hooks); else null.</summary>
    public static Camera? current { get; internal set; }

    internal static List<Camera> Enabled => s_enabled;

    /// <summary>Cameras asked to draw in the coming rendering, switched on or not.</summary>
    internal static List<Camera> Requested => s_requested;

    internal static void ClearRegistry()
    {
        s_enabled.Clear();
        s_requested.Clear();
    }

    /// <summary>
    /// Draws the camera at once into its target texture (or the screen), also when it is switched off; false when
    /// the loop's backend does not draw. The window can draw only while a frame is being drawn: from the end-of-frame
    /// tasks.
    /// </summary>
    public bool RenderNow() =>
        EngineLoop.Current is { RenderStep: FrameRenderer renderer } loop && renderer.RenderCamera(loop.Backend, this);

    /// <summary>Asks for this camera to be drawn in this frame's rendering (once), even when it is switched off.</summary>
    public void Render()
    {
        if (!s_requested.Contains(this)) s_requested.Add(this);
    }

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    // ----- Matrices -----

    /// <summary>World to camera space (the camera's position and rotation; its scale is ignored).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>
    /// Camera space to clip space (row vectors, as System.Numerics multiplies): x and y to -1..1 over the viewport,
    /// z from -1 at the near plane to 1 at the far plane, w the distance in front. This is where the engine's
    /// left-handed camera space meets the clip convention of OpenGL; the window backend uses it as it is.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, range = f - n;
            if (orthographic)
            {
                float h = orthographicSize;
                return new Matrix4x4(
                    1f / (h * aspect), 0f, 0f, 0f,
                    0f, 1f / h, 0f, 0f,
                    0f, 0f, 2f / range, 0f,
                    0f, 0f, -(f + n) / range, 1f);
            }
            return PerspectiveMatrix(fieldOfView, aspect, n, f);
        }
    }

    /// <summary>The perspective projection of <see cref="projectionMatrix"/> for a vertical field of view in degrees.</summary>
    public static Matrix4x4 PerspectiveMatrix(float fieldOfView, float aspect, float near, float far)
    {
        float range = far - near;
        float cot = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            cot / aspect, 0f, 0f, 0f,
            0f, cot, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    // ----- Points and rays -----

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, worldToCameraMatrix);
        var (halfWidth, halfHeight) = HalfExtentsAt(c.Z);
        return new Vector3(0.5f + 0.5f * c.X / halfWidth, 0.5f + 0.5f * c.Y / halfHeight, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var (halfWidth, halfHeight) = HalfExtentsAt(position.Z);
        var c = new Vector3((position.X - 0.5f) * 2f * halfWidth, (position.Y - 0.5f) * 2f * halfHeight, position.Z);
        return Vector3.Transform(c, cameraToWorldMatrix);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0f ? (position.X - r.x) / r.width : 0f, r.height > 0f ? (position.Y - r.y) / r.height : 0f, position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        var direction = orthographic ? transform.forward : origin - transform.position;
        return new Ray(origin, direction);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left), away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>Half the width and height of the view at a distance in front of the camera.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float distance)
    {
        float halfHeight = orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return (halfHeight * aspect, halfHeight);
    }
}
