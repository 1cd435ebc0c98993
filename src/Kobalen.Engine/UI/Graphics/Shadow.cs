using Kobalen.Engine.EventSystems;
using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>A mesh effect: the graphic's mesh changes after it is filled, and the graphic is redrawn when the effect changes.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    protected Graphic? graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected void Refresh() => graphic?.SetVerticesDirty();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();
}

/// <summary>Draws a copy of the mesh behind it, moved by <see cref="effectDistance"/> and coloured <see cref="effectColor"/>.</summary>
public class Shadow : BaseMeshEffect
{
    private static readonly List<UIVertex> s_verts = new();
    private static readonly List<int> s_indices = new();
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    public Color effectColor { get => _effectColor; set { _effectColor = value; Refresh(); } }

    /// <summary>Offset of the copy in canvas units.</summary>
    public Vector2 effectDistance { get => _effectDistance; set { _effectDistance = value; Refresh(); } }

    /// <summary>Multiplies the copy's alpha by each vertex's own alpha.</summary>
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; Refresh(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled) return;
        Span<Vector2> offsets = [_effectDistance];
        ApplyCopies(vh, offsets);
    }

    /// <summary>Rewrites the mesh as one tinted copy per offset (behind, in order) followed by the original.</summary>
    protected void ApplyCopies(VertexHelper vh, ReadOnlySpan<Vector2> offsets)
    {
        vh.CopyTo(s_verts, s_indices);
        vh.Clear();
        foreach (var offset in offsets)
        {
            int start = vh.currentVertCount;
            foreach (var original in s_verts)
            {
                var v = original;
                v.position += new Vector3(offset, 0f);
                var c = _effectColor;
                if (_useGraphicAlpha) c.a *= v.color.a / 255f;
                v.color = c;
                vh.AddVert(v);
            }
            AddTriangles(vh, start);
        }
        int last = vh.currentVertCount;
        foreach (var v in s_verts) vh.AddVert(v);
        AddTriangles(vh, last);
    }

    private static void AddTriangles(VertexHelper vh, int start)
    {
        for (int t = 0; t + 2 < s_indices.Count; t += 3)
            vh.AddTriangle(start + s_indices[t], start + s_indices[t + 1], start + s_indices[t + 2]);
    }
}

/// <summary>Draws four copies around the mesh (the distance in both directions on both axes): an outline.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled) return;
        var d = effectDistance;
        Span<Vector2> offsets = [new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)];
        ApplyCopies(vh, offsets);
    }
}
