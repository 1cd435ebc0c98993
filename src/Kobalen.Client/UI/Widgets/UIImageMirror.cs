using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>Which parts of a mirrored image repeat the sprite.</summary>
public enum MirrorDir
{
    /// <summary>The right half mirrors the left.</summary>
    Horizontal = 0,
    /// <summary>The top half mirrors the bottom.</summary>
    Vertical = 1,
    /// <summary>The three other quarters mirror the bottom-left one.</summary>
    Quater = 2,
}

/// <summary>
/// Draws a simple image's sprite over half (or a quarter) of its rectangle and fills the rest with mirrored
/// copies, so a symmetric picture comes from a sprite of half (or a quarter) of its size.
/// </summary>
public sealed class UIImageMirror : BaseMeshEffect
{
    // The simple image's corners in the engine's vertex order (top-left, top-right, bottom-right, bottom-left),
    // by the names the mirror uses: bottom-left, top-left, top-right, bottom-right, then the added copies.
    private const int BL = 3, TL = 0, TR = 1, BR = 2;

    private static readonly List<UIVertex> s_verts = new();
    private static readonly List<int> s_indices = new();

    public MirrorDir _direction;
    private RectTransform? _rectTrans;

    public RectTransform RectTrans => _rectTrans ??= (RectTransform)transform;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || graphic is not Image { type: Image.Type.Simple } image) return;
        if (_direction is not (MirrorDir.Horizontal or MirrorDir.Vertical or MirrorDir.Quater)) return;
        vh.CopyTo(s_verts, s_indices);
        if (s_verts.Count < 4) return;
        var r = image.GetPixelAdjustedRect();
        var c = r.center;
        bool squeezeX = _direction is MirrorDir.Horizontal or MirrorDir.Quater;
        bool squeezeY = _direction is MirrorDir.Vertical or MirrorDir.Quater;
        for (int i = 0; i < s_verts.Count; i++)
        {
            var v = s_verts[i];
            var p = v.position;
            if (squeezeX) p.X = (p.X + r.x) * 0.5f;
            if (squeezeY) p.Y = (p.Y + r.y) * 0.5f;
            v.position = p;
            s_verts[i] = v;
        }
        if (_direction == MirrorDir.Vertical)
        {
            int b = AddCopy(BL, c, alongX: false), d = AddCopy(BR, c, alongX: false);
            Triangle(TR, TL, b);
            Triangle(TR, b, d);
        }
        else
        {
            int bl = AddCopy(BL, c, alongX: true), tl = AddCopy(TL, c, alongX: true);
            Triangle(TR, bl, BR);
            Triangle(TR, tl, bl);
            if (_direction == MirrorDir.Quater)
            {
                int a = AddCopy(BL, c, alongX: false), m = AddCopy(BR, c, alongX: false), e = AddCopy(bl, c, alongX: false);
                Triangle(m, TL, a);
                Triangle(m, TR, TL);
                Triangle(m, tl, TR);
                Triangle(m, e, tl);
            }
        }
        vh.Clear();
        vh.AddUIVertexStream(s_verts, s_indices);
    }

    /// <summary>Sizes the element to the mirrored sprite: twice the sprite on each mirrored axis.</summary>
    public void SetNativeSize()
    {
        if (graphic is not Image image || image.activeSprite is not { } sprite) return;
        float ppu = image.pixelsPerUnit;
        float w = sprite.rect.width / ppu, h = sprite.rect.height / ppu;
        var rt = RectTrans;
        rt.anchorMax = rt.anchorMin;
        switch (_direction)
        {
            case MirrorDir.Horizontal: rt.sizeDelta = new Vector2(2f * w, h); break;
            case MirrorDir.Vertical: rt.sizeDelta = new Vector2(w, 2f * h); break;
            case MirrorDir.Quater: rt.sizeDelta = new Vector2(2f * w, 2f * h); break;
        }
        image.SetVerticesDirty();
    }

    private static int AddCopy(int index, Vector2 centre, bool alongX)
    {
        var v = s_verts[index];
        var p = v.position;
        if (alongX) p.X = 2f * centre.X - p.X; else p.Y = 2f * centre.Y - p.Y;
        v.position = p;
        s_verts.Add(v);
        return s_verts.Count - 1;
    }

    private static void Triangle(int a, int b, int c)
    {
        s_indices.Add(a);
        s_indices.Add(b);
        s_indices.Add(c);
    }
}
