using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A camera draws the renderers of the layers in its <see cref="cullingMask"/> into its viewport of the screen or
/// into its <see cref="targetTexture"/>. Cameras draw in ascending <see cref="depth"/>, before any canvas.
/// Camera space is the engine's: left-handed, y up, the camera looking along +z. Screen points are pixels from
/// the bottom-left; viewport points go from (0, 0) to (1, 1) over the camera's rectangle; the z of both is the
/// distance in front of the camera along its forward axis. The matrices use System.Numerics' row vectors
/// (a point times the matrix), so "A then B" is A × B; they may be set explicitly (a reflection, an oblique near
/// plane) and are then used for drawing and for every conversion until reset.
/// </summary>
public sealed class Camera : Behaviour
{
    static Camera() => StaticRegistries.Register(ClearRegistry);

    /// <summary>A hook called with the camera about to draw or just drawn (<see cref="onPreRender"/>, <see cref="onPostRender"/>).</summary>
    public delegate void CameraCallback(Camera cam);

    /// <summary>Called for every camera before it draws, after its object's will-render hooks.</summary>
    public static CameraCallback? onPreRender;

    /// <summary>Called for every camera after it has drawn (and its image passes have run).</summary>
    public static CameraCallback? onPostRender;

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

    /// <summary>Kept for the settings' sake: the engine draws everything in view.</summary>
    public bool useOcclusionCulling { get; set; } = true;

    /// <summary>Which extra textures the camera makes while drawing; with Depth, "_CameraDepthTexture" holds its depth.</summary>
    public DepthTextureMode depthTextureMode { get; set; }

    /// <summary>The shader every renderer is drawn with instead of its own (see <see cref="SetReplacementShader"/>); null for none.</summary>
    public Shader? replacementShader { get; private set; }

    /// <summary>The tag <see cref="replacementShader"/> matches: only materials whose tag value equals the shader's draw.</summary>
    public string replacementTag { get; private set; } = string.Empty;

    /// <summary>
    /// Draws every renderer with <paramref name="shader"/>; with a tag ("RenderType"), only the renderers whose
    /// material has the same value for the tag as the shader, the others not at all.
    /// </summary>
    public void SetReplacementShader(Shader shader, string replacementTag)
    {
        replacementShader = shader;
        this.replacementTag = replacementTag ?? string.Empty;
    }

    public void ResetReplacementShader()
    {
        replacementShader = null;
        replacementTag = string.Empty;
    }

    /// <summary>Whether a material draws under the replacement shader (always without one).</summary>
    public bool DrawsUnderReplacement(Material? material)
    {
        if (replacementShader is null || replacementTag.Length == 0) return true;
        var wanted = replacementShader.GetTag(replacementTag);
        return material is not null && material.GetTag(replacementTag, true) == wanted;
    }

    /// <summary>
    /// While the rendering draws this camera into a texture of its own (for image passes or the depth texture):
    /// that texture, drawn whole. The backend draws into <see cref="renderTarget"/> at <see cref="renderRect"/>.
    /// </summary>
    internal RenderTexture? DrawTarget { get; set; }

    /// <summary>Set while the depth texture is drawn: every renderer draws depth.</summary>
    internal bool DrawingDepth { get; set; }

    /// <summary>The texture being drawn into now: the rendering's own for the camera, else <see cref="targetTexture"/> (null: the screen).</summary>
    public RenderTexture? renderTarget => DrawTarget ?? targetTexture;

    /// <summary>The pixels of <see cref="renderTarget"/> (or the screen) being drawn now.</summary>
    public Rect renderRect => DrawTarget is { } t ? new Rect(0f, 0f, t.width, t.height) : pixelRect;

    /// <summary>The program renderers draw with now: depth while the depth texture is drawn, else the replacement's, else none.</summary>
    public Shader? renderShader => DrawingDepth ? Shader.Find("Kobalen/DepthOnly") : replacementShader;

    /// <summary>The depth of the last frame when <see cref="depthTextureMode"/> asks for it.</summary>
    internal RenderTexture? DepthTexture { get; set; }

    /// <summary>Copies every setting of another camera, and its object's world pose and layer.</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        fieldOfView = other.fieldOfView;
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        clearFlags = other.clearFlags;
        backgroundColor = other.backgroundColor;
        cullingMask = other.cullingMask;
        depth = other.depth;
        _rect = other._rect;
        _aspect = other._aspect;
        targetTexture = other.targetTexture;
        allowHDR = other.allowHDR;
        allowMSAA = other.allowMSAA;
        useOcclusionCulling = other.useOcclusionCulling;
        depthTextureMode = other.depthTextureMode;
        replacementShader = other.replacementShader;
        replacementTag = other.replacementTag;
        _worldToCamera = other._worldToCamera;
        _projection = other._projection;
        _culling = other._culling;
        transform.SetPositionAndRotation(other.transform.position, other.transform.rotation);
        gameObject.layer = other.gameObject.layer;
    }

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

    /// <summary>
    /// The switched-on camera tagged "MainCamera" that was switched on last, or null: a scene that brings its own
    /// camera makes it the main one, and the earlier one is main again once the newer one goes.
    /// </summary>
    public static Camera? main
    {
        get
        {
            for (int i = s_enabled.Count - 1; i >= 0; i--)
                if (s_enabled[i].CompareTag(MainCameraTag)) return s_enabled[i];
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
    /// Draws the camera once, even when it is switched off: a camera with a target texture at once (its hooks
    /// included, also from inside another camera's hooks), so that what follows can use the picture; one that
    /// draws to the screen in this frame's rendering, among the others by depth.
    /// </summary>
    public void Render()
    {
        if (targetTexture is { isDestroyed: false } && EngineLoop.Current is { RenderStep: FrameRenderer frame, Backend: IRenderBackend backend })
        {
            frame.DrawCamera(backend, this);
            return;
        }
        if (!s_requested.Contains(this)) s_requested.Add(this);
    }

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>The depth texture the frame renderer made for the camera goes with it.</summary>
    protected override void OnDestroy()
    {
        DepthTexture?.Release();
        DepthTexture = null;
    }

    // ----- Matrices -----

    private Matrix4x4? _worldToCamera;
    private Matrix4x4? _projection;

    /// <summary>World to camera space: the camera's position and rotation (its scale is ignored), unless set.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => _worldToCamera ?? Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));
        set => _worldToCamera = value;
    }

    /// <summary>Goes back to the matrix of the camera's own pose.</summary>
    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// Camera space to clip space: x and y to -1..1 over the viewport, z from -1 at the near plane to 1 at the far
    /// plane, w the distance in front. This is where the engine's left-handed camera space meets the clip convention
    /// of OpenGL; the window backend uses it as it is. Computed from the lens settings unless set.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (_projection is { } set) return set;
            return orthographic
                ? OrthographicMatrix(orthographicSize, aspect, nearClipPlane, farClipPlane)
                : PerspectiveMatrix(fieldOfView, aspect, nearClipPlane, farClipPlane);
        }
        set => _projection = value;
    }

    /// <summary>Goes back to the projection of the camera's lens settings.</summary>
    public void ResetProjectionMatrix() => _projection = null;

    private Matrix4x4? _culling;

    /// <summary>
    /// World to clip space for culling: a renderer whose world box lies wholly outside this frustum is not drawn,
    /// nor counted visible, nor told the camera is about to draw it. <see cref="worldToCameraMatrix"/> ×
    /// <see cref="projectionMatrix"/> unless set (a reflection culls with the view it reflects).
    /// </summary>
    public Matrix4x4 cullingMatrix
    {
        get => _culling ?? worldToCameraMatrix * projectionMatrix;
        set => _culling = value;
    }

    /// <summary>Goes back to culling with the camera's own matrices.</summary>
    public void ResetCullingMatrix() => _culling = null;

    /// <summary>Whether any part of a world box may lie inside the frustum of a world-to-clip matrix.</summary>
    public static bool IntersectsFrustum(in Matrix4x4 worldToClip, Bounds box)
    {
        // Outside when all eight corners are beyond one and the same of the six clip planes.
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        var c = box.center;
        var e = box.extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4(c.X + ((i & 1) == 0 ? -e.X : e.X), c.Y + ((i & 2) == 0 ? -e.Y : e.Y), c.Z + ((i & 4) == 0 ? -e.Z : e.Z), 1f);
            var p = Vector4.Transform(corner, worldToClip);
            if (p.X < -p.W) left++;
            if (p.X > p.W) right++;
            if (p.Y < -p.W) below++;
            if (p.Y > p.W) above++;
            if (p.Z < -p.W) near++;
            if (p.Z > p.W) far++;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && near < 8 && far < 8;
    }

    /// <summary>
    /// The projection with its near plane replaced by a plane given in camera space (a, b, c, d: the points with
    /// a·x + b·y + c·z + d ≥ 0 stay): nothing on the far side of the plane is drawn, the far plane adapts.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => ObliqueMatrix(projectionMatrix, clipPlane);

    /// <summary>See <see cref="CalculateObliqueMatrix"/>; works on any projection of this convention.</summary>
    public static Matrix4x4 ObliqueMatrix(Matrix4x4 projection, Vector4 clipPlane)
    {
        // In column form (clip = M·v) the matrix is the transpose; its rows are this matrix's columns.
        var m = Matrix4x4.Transpose(projection);
        Matrix4x4.Invert(m, out var inverse);
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        var q = Vector4.Transform(corner, Matrix4x4.Transpose(inverse));
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        m.M31 = c.X - m.M41;
        m.M32 = c.Y - m.M42;
        m.M33 = c.Z - m.M43;
        m.M34 = c.W - m.M44;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The orthographic projection of <see cref="projectionMatrix"/> for a half height in world units.</summary>
    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        float range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0f, 0f, 0f,
            0f, 1f / size, 0f, 0f,
            0f, 0f, 2f / range, 0f,
            0f, 0f, -(far + near) / range, 1f);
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
        var clip = Vector4.Transform(new Vector4(c, 1f), projectionMatrix);
        float w = clip.W != 0f ? clip.W : 1e-7f;
        return new Vector3(0.5f + 0.5f * clip.X / w, 0.5f + 0.5f * clip.Y / w, c.Z);
    }

    /// <summary>The world point at a viewport point, <paramref name="position"/>.z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var (near, far) = CameraSpaceLine(position.X, position.Y);
        float span = far.Z - near.Z;
        float t = span != 0f ? (position.Z - near.Z) / span : 0f;
        return Vector3.Transform(Vector3.Lerp(near, far, t), cameraToWorldMatrix);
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
        var (near, far) = CameraSpaceLine(position.X, position.Y);
        var toWorld = cameraToWorldMatrix;
        var origin = Vector3.Transform(near, toWorld);
        return new Ray(origin, Vector3.Transform(far, toWorld) - origin);
    }

    /// <summary>Where a viewport point's line of sight meets the near and the far plane, in camera space.</summary>
    private (Vector3 Near, Vector3 Far) CameraSpaceLine(float viewportX, float viewportY)
    {
        Matrix4x4.Invert(projectionMatrix, out var toCamera);
        float x = viewportX * 2f - 1f, y = viewportY * 2f - 1f;
        var n = Vector4.Transform(new Vector4(x, y, -1f, 1f), toCamera);
        var f = Vector4.Transform(new Vector4(x, y, 1f, 1f), toCamera);
        return (new Vector3(n.X, n.Y, n.Z) / n.W, new Vector3(f.X, f.Y, f.Z) / f.W);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left), away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));
}
