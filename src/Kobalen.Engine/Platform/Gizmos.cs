using System.Numerics;

namespace Kobalen.Engine;

/// <summary>A debug shape recorded for the frame in which it was drawn.</summary>
public readonly record struct GizmoShape(GizmoKind Kind, Vector3 From, Vector3 To, float Radius, Color Color);

public enum GizmoKind
{
    Line,
    Sphere,
    WireSphere,
}

/// <summary>
/// Debug drawing for development views: lines and spheres in world space in the current <see cref="color"/>, kept
/// for the frame they were drawn in (the engine loop forgets them when the next frame starts). They have no effect
/// on the game.
/// </summary>
public static class Gizmos
{
    private static readonly List<GizmoShape> s_shapes = new();
    private static int s_frame = -1;

    public static Color color { get; set; } = Color.white;

    /// <summary>The shapes drawn in the current frame.</summary>
    public static IReadOnlyList<GizmoShape> Shapes
    {
        get
        {
            ForgetOldFrame();
            return s_shapes;
        }
    }

    public static void DrawLine(Vector3 from, Vector3 to) => Add(new GizmoShape(GizmoKind.Line, from, to, 0f, color));

    public static void DrawSphere(Vector3 center, float radius) => Add(new GizmoShape(GizmoKind.Sphere, center, center, radius, color));

    public static void DrawWireSphere(Vector3 center, float radius) => Add(new GizmoShape(GizmoKind.WireSphere, center, center, radius, color));

    private static void Add(GizmoShape shape)
    {
        ForgetOldFrame();
        s_shapes.Add(shape);
    }

    private static void ForgetOldFrame()
    {
        if (s_frame == Time.frameCount) return;
        s_frame = Time.frameCount;
        s_shapes.Clear();
    }
}
