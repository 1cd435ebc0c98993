using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>What a gradient spans.</summary>
public enum GradientMode
{
    /// <summary>One gradient over the bounds of the whole mesh.</summary>
    Global = 0,
    /// <summary>The whole gradient over each quad of the mesh (each glyph of a text).</summary>
    Local = 1,
}

/// <summary>Which way a gradient runs from <see cref="Gradient.vertex1"/> to <see cref="Gradient.vertex2"/>.</summary>
public enum GradientDir
{
    /// <summary>From the top down.</summary>
    Vertical = 0,
    /// <summary>From the left to the right.</summary>
    Horizontal = 1,
    /// <summary>From the top-left corner to the bottom-right one.</summary>
    DiagonalLeftToRight = 2,
    /// <summary>From the top-right corner to the bottom-left one.</summary>
    DiagonalRightToLeft = 3,
}

/// <summary>
/// Colours a graphic's vertices along a gradient from <see cref="vertex1"/> to <see cref="vertex2"/>, over the whole
/// mesh or over each of its quads. The gradient tints the vertices' own colours, or replaces them when
/// <see cref="overwriteAllColor"/> is set. A change of any setting redraws the graphic.
/// </summary>
public sealed class Gradient : BaseMeshEffect
{
    private const int QuadVertices = 4;
    private GradientMode _mode = GradientMode.Global;
    private GradientDir _dir = GradientDir.Vertical;
    private bool _overwriteAllColor;
    private Color _vertex1 = Color.white;
    private Color _vertex2 = Color.black;

    public GradientMode gradientMode { get => _mode; set { _mode = value; Refresh(); } }

    public GradientDir gradientDir { get => _dir; set { _dir = value; Refresh(); } }

    /// <summary>The gradient's colours replace the vertices' colours instead of tinting them.</summary>
    public bool overwriteAllColor { get => _overwriteAllColor; set { _overwriteAllColor = value; Refresh(); } }

    /// <summary>The colour where the gradient starts: the top, the left, or the top corner of a diagonal.</summary>
    public Color vertex1 { get => _vertex1; set { _vertex1 = value; Refresh(); } }

    /// <summary>The colour where the gradient ends: the bottom, the right, or the bottom corner of a diagonal.</summary>
    public Color vertex2 { get => _vertex2; set { _vertex2 = value; Refresh(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled) return;
        int count = vh.currentVertCount;
        var vertex = new UIVertex();
        for (int start = 0; start < count; start += Span(count))
        {
            int end = Math.Min(count, start + Span(count));
            var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
            for (int i = start; i < end; i++)
            {
                vh.PopulateUIVertex(ref vertex, i);
                (min, max) = Grow(min, max, vertex.position);
            }
            for (int i = start; i < end; i++)
            {
                vh.PopulateUIVertex(ref vertex, i);
                vertex.color = Colour(vertex.color, vertex.position, min, max);
                vh.SetUIVertex(vertex, i);
            }
        }
    }

    /// <summary>Colours a mesh's vertices the same way, its quads being each four vertices in turn.</summary>
    public void ModifyMesh(Mesh mesh)
    {
        if (!isActiveAndEnabled) return;
        var positions = mesh.vertices;
        var colours = mesh.colors32;
        if (colours.Length != positions.Length) colours = Enumerable.Repeat((Color32)Color.white, positions.Length).ToArray();
        for (int start = 0; start < positions.Length; start += Span(positions.Length))
        {
            int end = Math.Min(positions.Length, start + Span(positions.Length));
            var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
            for (int i = start; i < end; i++) (min, max) = Grow(min, max, positions[i]);
            for (int i = start; i < end; i++) colours[i] = Colour(colours[i], positions[i], min, max);
        }
        mesh.colors32 = colours;
    }

    /// <summary>How many vertices one gradient spans: all of them, or one quad.</summary>
    private int Span(int count) => _mode == GradientMode.Local ? QuadVertices : Math.Max(count, 1);

    private static (Vector2 Min, Vector2 Max) Grow(Vector2 min, Vector2 max, Vector3 position)
    {
        var p = new Vector2(position.X, position.Y);
        return (Vector2.Min(min, p), Vector2.Max(max, p));
    }

    private Color32 Colour(Color32 own, Vector3 position, Vector2 min, Vector2 max)
    {
        var size = max - min;
        float across = size.X > 0f ? (position.X - min.X) / size.X : 0f;
        float down = size.Y > 0f ? (max.Y - position.Y) / size.Y : 0f;
        float t = _dir switch
        {
            GradientDir.Horizontal => across,
            GradientDir.DiagonalLeftToRight => (across + down) * 0.5f,
            GradientDir.DiagonalRightToLeft => (1f - across + down) * 0.5f,
            _ => down,
        };
        var colour = Color.Lerp(_vertex1, _vertex2, t);
        return _overwriteAllColor ? colour : colour * (Color)own;
    }
}
