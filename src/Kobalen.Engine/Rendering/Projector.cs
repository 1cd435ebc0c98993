using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Projects its material onto the renderers in front of it, like a slide projector: every renderer a camera draws
/// whose layer is not in <see cref="ignoreLayers"/> and whose bounds reach into the projector's volume is drawn once
/// more with <see cref="material"/>, which finds the world-to-projector texture matrix in "_ProjectorMatrix"
/// (x and y 0 to 1 across the picture, z 0 to 1 from the near to the far plane). It looks along its object's +z.
/// </summary>
public sealed class Projector : Behaviour
{
    static Projector() => StaticRegistries.Register(ClearRegistry);

    public const string MatrixProperty = "_ProjectorMatrix";

    private static readonly List<Projector> s_enabled = new();

    public bool orthographic { get; set; }

    /// <summary>Half the height of an orthographic projector's picture, in world units.</summary>
    public float orthographicSize { get; set; } = 10f;

    /// <summary>Vertical angle of a perspective projector, in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float aspectRatio { get; set; } = 1f;

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 100f;

    /// <summary>Layers (bit n for layer n) the projector does not reach.</summary>
    public int ignoreLayers { get; set; }

    public Material? material { get; set; }

    /// <summary>Every switched-on projector, in the order they were switched on.</summary>
    public static IReadOnlyList<Projector> Enabled => s_enabled;

    internal static void ClearRegistry() => s_enabled.Clear();

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    public Matrix4x4 worldToProjectorMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    public Matrix4x4 projectionMatrix => orthographic
        ? Camera.OrthographicMatrix(orthographicSize, aspectRatio, nearClipPlane, farClipPlane)
        : Camera.PerspectiveMatrix(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);

    /// <summary>World to the picture's coordinates: clip space moved from -1..1 to 0..1 on every axis.</summary>
    public Matrix4x4 textureMatrix =>
        worldToProjectorMatrix * projectionMatrix * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    /// <summary>The box around the projector's volume, in world space.</summary>
    public Bounds worldBounds
    {
        get
        {
            Matrix4x4.Invert(worldToProjectorMatrix * projectionMatrix, out var toWorld);
            var box = new Bounds();
            for (int i = 0; i < 8; i++)
            {
                var corner = Vector4.Transform(new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f, 1f), toWorld);
                var p = new Vector3(corner.X, corner.Y, corner.Z) / corner.W;
                if (i == 0) box = new Bounds(p, Vector3.Zero);
                else box.Encapsulate(p);
            }
            return box;
        }
    }

    /// <summary>Whether a renderer gets the projector's extra pass: not on an ignored layer, and inside its volume's box.</summary>
    public bool Reaches(Renderer renderer) =>
        material is not null && (ignoreLayers & (1 << renderer.gameObject.layer)) == 0 && worldBounds.Intersects(renderer.bounds);
}
