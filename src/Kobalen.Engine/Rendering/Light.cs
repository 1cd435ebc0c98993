namespace Kobalen.Engine;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>
/// A light for the renderers of the layers in its culling mask. A directional light shines along its object's
/// forward axis; point and spot lights reach <see cref="range"/> from the object. The window backend lights with
/// the first <see cref="QualitySettings.pixelLightCount"/> (at most four) lights whose mask holds the drawing
/// camera's layer of each renderer.
/// </summary>
public sealed class Light : Behaviour
{
    static Light() => StaticRegistries.Register(ClearRegistry);

    private static readonly List<Light> s_enabled = new();

    public LightType type { get; set; } = LightType.Point;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>How much of a directional light comes back from the surroundings: it adds to the ambient light.</summary>
    public float bounceIntensity { get; set; } = 1f;

    public float range { get; set; } = 10f;

    /// <summary>Full angle of a spot light's cone, in degrees.</summary>
    public float spotAngle { get; set; } = 30f;

    public LightShadows shadows { get; set; }

    public float shadowStrength { get; set; } = 1f;

    public int cullingMask { get; set; } = -1;

    /// <summary>Every switched-on light, in the order they were switched on.</summary>
    public static IReadOnlyList<Light> Enabled => s_enabled;

    internal static void ClearRegistry() => s_enabled.Clear();

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);
}
