/*
 * Turns a sprite, or a plain colour when there is none, into mesh quads for a UI rectangle, and
 * answers hit tests and layout queries about the same picture. Property setters store a value and
 * mark the graphic dirty only when it changed; OnPopulateMesh later rebuilds the mesh from scratch
 * and picks a builder by type. Drawing, hit testing and preferred size read activeSprite, so an
 * override affects them together. GetDrawingRect is shared by mesh and hit test, which keeps
 * clicks aligned with an aspect-fitted picture. Sizes in sprite pixels become canvas units by
 * dividing by pixelsPerUnit, while uv coordinates stay in fractions of the texture.
 */
using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Shows a sprite (or a plain colour without one): stretched over the rectangle, nine-sliced by its borders,
/// tiled, or filled part-way. <see cref="overrideSprite"/> shows in place of <see cref="sprite"/> while set.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    /// <summary>
    /// The numbers matter: AddFilled compares fillOrigin with 1 to decide whether filling starts at
    /// the far end, so Right here and Top in OriginVertical must both stay 1.
    /// </summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    /// <summary>
    /// Left is 1 and Right is 3 here, the reverse of Origin360. The same fillOrigin number can
    /// therefore mean another side after fillMethod changes, so set both together.
    /// </summary>
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Type _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    /// <summary>
    /// Kept within 0 to 1 by the property; the fill builders multiply lengths and angles by it
    /// without checking again.
    /// </summary>
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    /// <summary>
    /// Holds a plain number whose meaning depends on _fillMethod. Linear fills test it for 1, and
    /// radial fills use only its low two bits, so 5 acts as 1.
    /// </summary>
    private int _fillOrigin;
    /// <summary>
    /// The setter keeps this at 0.01 or more, so it can't bring pixelsPerUnit, which is used as a
    /// divisor, down to zero or below.
    /// </summary>
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            // Compares by reference, so assigning the same sprite again costs no rebuild. A
            // different sprite can change texture, mesh and preferred size, hence everything is
            // marked dirty, not just the vertices.
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>A sprite shown instead of <see cref="sprite"/> while set (state transitions, temporary pictures).</summary>
    public Sprite? overrideSprite
    {
        // Reads back the sprite being drawn: with no override set this gives sprite, not null, so
        // it can't be used to test whether an override is active. Assign null to end the override.
        get => activeSprite;
        set
        {
            if (ReferenceEquals(_overrideSprite, value)) return;
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>The sprite drawn: the override when set, else the sprite.</summary>
    public Sprite? activeSprite => _overrideSprite ?? _sprite;

    public Type type { get => _type; set => Set(ref _type, value); }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool fillCenter { get => _fillCenter; set => Set(ref _fillCenter, value); }

    public FillMethod fillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }

    /// <summary>Part of a filled image drawn, 0 to 1.</summary>
    public float fillAmount { get => _fillAmount; set => Set(ref _fillAmount, Mathf.Clamp01(value)); }

    public bool fillClockwise { get => _fillClockwise; set => Set(ref _fillClockwise, value); }

    /// <summary>Where filling starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, Origin90, 180 or 360 value.</summary>
    public int fillOrigin { get => _fillOrigin; set => Set(ref _fillOrigin, value); }

    public float pixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value)); }

    /// <summary>Hits need at least this alpha of the sprite's pixel under the point (0: the whole rectangle hits).</summary>
    public float alphaHitTestMinimumThreshold { get; set; }

    /// <summary>
    /// True when any of the four borders is non-zero. It selects slicing for sliced images, and
    /// also for tiled ones inside AddTiled.
    /// </summary>
    public bool hasBorder => activeSprite is { } s && s.border != Vector4.Zero;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public new float pixelsPerUnit
    {
        get
        {
            // A larger result makes the picture smaller. With a sprite at 200, a canvas reference
            // of 100 and a multiplier of 1 the result is 2, so 64 sprite pixels cover 32 canvas
            // units. Without a sprite or canvas, 100 stands in for the missing number.
            float spritePpu = activeSprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / reference * _pixelsPerUnitMultiplier;
        }
    }

    public override Texture? mainTexture => activeSprite?.texture ?? base.mainTexture;

    /// <summary>
    /// Shared by the properties that only reshape the mesh. The comparison sees the value after the
    /// property has clamped it, so setting fillAmount to 1.5 when it is already 1 does nothing.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>Sizes the rectangle to the sprite's pixels at the image's pixels per unit.</summary>
    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        float ppu = pixelsPerUnit;
        // The anchors are brought together first because sizeDelta is relative to the distance
        // between them; only with coinciding anchors does it equal the rectangle's real size. The
        // upper anchor moves to the lower one, so a stretched element loses its stretching.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    // ----- Mesh -----

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = activeSprite;
        if (s is null)
        {
            // Without a sprite a filled image still fills, over a plain white texture.
            if (_type == Type.Filled) AddFilled(vh, GetPixelAdjustedRect(), new Vector4(0f, 0f, 1f, 1f), color);
            else base.OnPopulateMesh(vh);
            return;
        }
        var r = GetDrawingRect(s);
        var uv = OuterUv(s);
        Color32 c = color;
        switch (_type)
        {
            // A sliced image whose sprite has no borders fails this condition and falls to the
            // default case, a single stretched quad.
            case Type.Sliced when hasBorder:
                AddSliced(vh, s, r, uv, c);
                break;
            case Type.Tiled:
                AddTiled(vh, s, r, uv, c);
                break;
            case Type.Filled:
                AddFilled(vh, r, uv, c);
                break;
            default:
                AddQuad(vh, r.min, r.max, c, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    /// <summary>The sprite's uv rectangle in its texture: x min, y min, x max, y max (y up).</summary>
    private static Vector4 OuterUv(Sprite s)
    {
        // The lower limit of 1 avoids dividing by zero for a texture without size.
        float tw = MathF.Max(1, s.texture.width), th = MathF.Max(1, s.texture.height);
        return new Vector4(s.rect.xMin / tw, s.rect.yMin / th, s.rect.xMax / tw, s.rect.yMax / th);
    }

    private Rect GetDrawingRect(Sprite s)
    {
        var r = GetPixelAdjustedRect();
        // Sliced and tiled images ignore preserveAspect, since their builders fill the whole
        // rectangle. The height checks guard the two divisions below.
        if (!_preserveAspect || _type is Type.Sliced or Type.Tiled || s.rect.height <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height, rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // The wider shape decides which side is kept. A 200 by 100 sprite in a 100 by 100
        // rectangle has ratio 2 against 1, so the full width stays and the height becomes 50. The
        // pivot shares out the spare space: at 0.5 the picture sits 25 above the bottom, at 0 it
        // rests on it.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    private static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color32 c, Vector2 uvMin, Vector2 uvMax)
    {
        // Indices are relative to the vertices already present, which lets the slicing and tiling
        // loops append many quads to one mesh.
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(min.X, max.Y, 0f), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0f), c, uvMax);
        vh.AddVert(new Vector3(max.X, min.Y, 0f), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, min.Y, 0f), c, uvMin);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    private void AddSliced(VertexHelper vh, Sprite s, Rect r, Vector4 uv, Color32 c)
    {
        float ppu = pixelsPerUnit;
        var border = s.border / ppu; // left, bottom, right, top in canvas units
        // Borders wider than the rectangle shrink in proportion.
        float sx = border.X + border.Z > r.width && border.X + border.Z > 0f ? r.width / (border.X + border.Z) : 1f;
        // Each axis shrinks separately. Borders of 20 and 20 in an extent of 30 get the factor
        // 0.75, so each takes 15 and the middle band has no size left and is skipped in the loop.
        float sy = border.Y + border.W > r.height && border.Y + border.W > 0f ? r.height / (border.Y + border.W) : 1f;
        Span<float> xs = [r.xMin, r.xMin + border.X * sx, r.xMax - border.Z * sx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + border.Y * sy, r.yMax - border.W * sy, r.yMax];
        float tw = MathF.Max(1, s.texture.width), th = MathF.Max(1, s.texture.height);
        // The uv cuts use the border in sprite pixels over the texture size, not the scaled canvas
        // border. Shrunken borders thus still show their whole border artwork, squeezed.
        Span<float> us = [uv.X, uv.X + s.border.X / tw, uv.Z - s.border.Z / tw, uv.Z];
        Span<float> vs = [uv.Y, uv.Y + s.border.Y / th, uv.W - s.border.W / th, uv.W];
        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
        {
            if (!_fillCenter && x == 1 && y == 1) continue;
            // Drops bands without area, such as the side of a zero border or a middle used up by
            // the borders.
            if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
            AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c,
                new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
        }
    }

    /// <summary>Repeats the sprite at its native size from the bottom-left corner; the last tiles are cut.</summary>
    private void AddTiled(VertexHelper vh, Sprite s, Rect r, Vector4 uv, Color32 c)
    {
        // A bordered sprite isn't repeated: it is drawn as nine slices with stretched middle
        // parts, just like a sliced image.
        if (hasBorder)
        {
            AddSliced(vh, s, r, uv, c);
            return;
        }
        float ppu = pixelsPerUnit;
        float tileW = s.rect.width / ppu, tileH = s.rect.height / ppu;
        if (tileW <= 0f || tileH <= 0f) return;
        // Too many tiles would be a mistake of the layout; draw the sprite stretched instead.
        if (r.width / tileW * (r.height / tileH) > 10000f)
        {
            AddQuad(vh, r.min, r.max, c, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
            return;
        }
        // The small tolerance stops rounding in the repeated additions from adding a sliver of a
        // tile at the far edge. A width of 250 with tiles of 100 gives tiles of 100, 100 and 50.
        for (float y = r.yMin; y < r.yMax - 1e-4f; y += tileH)
        for (float x = r.xMin; x < r.xMax - 1e-4f; x += tileW)
        {
            float x2 = MathF.Min(x + tileW, r.xMax), y2 = MathF.Min(y + tileH, r.yMax);
            // A cut tile shows only the matching share of the sprite: the 50-wide piece of a
            // 100-wide tile ends halfway through the sprite's u range, so the picture is cropped
            // and not squeezed.
            var uvMax = new Vector2(uv.X + (uv.Z - uv.X) * (x2 - x) / tileW, uv.Y + (uv.W - uv.Y) * (y2 - y) / tileH);
            AddQuad(vh, new Vector2(x, y), new Vector2(x2, y2), c, new Vector2(uv.X, uv.Y), uvMax);
        }
    }

    private void AddFilled(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        // At zero no geometry is added, leaving the mesh empty.
        if (_fillAmount <= 0f) return;
        if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var min = r.min;
            var max = r.max;
            var uvMin = new Vector2(uv.X, uv.Y);
            var uvMax = new Vector2(uv.Z, uv.W);
            int axis = _fillMethod == FillMethod.Horizontal ? 0 : 1;
            bool fromEnd = _fillOrigin == 1;
            // Position and uv are cut by the same fraction, so filling reveals the picture without
            // stretching it. For a horizontal fill of 0.25 from the right over x 0 to 200, min
            // moves to 150 and u starts three quarters along.
            float a = Get(min, axis), b = Get(max, axis), ua = Get(uvMin, axis), ub = Get(uvMax, axis);
            if (fromEnd)
            {
                min = With(min, axis, b - (b - a) * _fillAmount);
                uvMin = With(uvMin, axis, ub - (ub - ua) * _fillAmount);
            }
            else
            {
                max = With(max, axis, a + (b - a) * _fillAmount);
                uvMax = With(uvMax, axis, ua + (ub - ua) * _fillAmount);
            }
            AddQuad(vh, min, max, c, uvMin, uvMax);
            return;
        }
        AddRadial(vh, r, uv, c);
    }

    /// <summary>
    /// A radial fill: the part of the rectangle inside the sector swept from the origin's direction around the
    /// centre (360), the middle of the origin edge (180) or the origin corner (90), as triangles from the centre.
    /// </summary>
    private void AddRadial(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        Vector2 centre;
        // Angles are in degrees, 0 pointing right and growing counter-clockwise. clockwiseStart is
        // the edge where a clockwise fill begins, and range is the angle covered at a fill of 1.
        float range, clockwiseStart;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                range = 90f;
                (centre, clockwiseStart) = (Origin90)(_fillOrigin & 3) switch
                {
                    Origin90.BottomLeft => (new Vector2(r.xMin, r.yMin), 90f),
                    Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), 0f),
                    Origin90.TopRight => (new Vector2(r.xMax, r.yMax), 270f),
                    _ => (new Vector2(r.xMax, r.yMin), 180f),
                };
                break;
            case FillMethod.Radial180:
                range = 180f;
                (centre, clockwiseStart) = (Origin180)(_fillOrigin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(r.center.X, r.yMin), 180f),
                    Origin180.Left => (new Vector2(r.xMin, r.center.Y), 90f),
                    Origin180.Top => (new Vector2(r.center.X, r.yMax), 360f),
                    _ => (new Vector2(r.xMax, r.center.Y), 270f),
                };
                break;
            default:
                range = 360f;
                centre = r.center;
                clockwiseStart = (Origin360)(_fillOrigin & 3) switch
                {
                    Origin360.Bottom => 270f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                break;
        }
        float sweep = range * _fillAmount;
        float start = clockwiseStart, direction = -1f;
        // Below 360 a counter-clockwise fill must begin at the opposite edge of the same range.
        // For the bottom-left corner, clockwise runs from 90 down to 0, and counter-clockwise from
        // 0 up to 90. A full circle keeps its start and only turns the other way.
        if (!_fillClockwise)
        {
            direction = 1f;
            if (range < 360f) start = clockwiseStart - range;
        }

        // Sector boundary: the start, the rectangle corners inside the sweep, the end.
        Span<float> angles = stackalloc float[6];
        // At most six entries are needed: the start, four corners and the end. They are stored as
        // degrees swept from the start, so they grow in either direction.
        int count = 0;
        angles[count++] = 0f;
        Span<Vector2> corners = [r.min, new(r.xMin, r.yMax), r.max, new(r.xMax, r.yMin)];
        // Corners inside the sweep need their own vertex, or a slice would cut straight across
        // them. On a square filled clockwise from the top to 0.5, the sweep is 180 and the
        // right-hand corners lie at 45 and 135; the others, at 225 and 315, are left out.
        foreach (var corner in corners)
        {
            var d = corner - centre;
            // In a 90-degree fill one corner is the centre itself and has no direction.
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float rel = Mathf.Repeat((angle - start) * direction, 360f);
            if (rel > 1e-3f && rel < sweep - 1e-3f) angles[count++] = rel;
        }
        angles[count++] = sweep;
        // Only the corners between the first and last entry need sorting, as they were collected
        // in a fixed order and not in sweep order.
        angles[1..(count - 1)].Sort();

        var uvMin = new Vector2(uv.X, uv.Y);
        var uvSize = new Vector2(uv.Z - uv.X, uv.W - uv.Y);
        // Maps a point to the uv at the same relative place in the rectangle, so the picture stays
        // still while the sector grows. A rectangle without area gets the lower uv corner instead
        // of a division by zero.
        Vector2 Uv(Vector2 p) => uvMin + (r.width > 0f && r.height > 0f ? (p - r.min) / r.size : Vector2.Zero) * uvSize;
        var previous = Boundary(r, centre, start + direction * angles[0]);
        for (int i = 1; i < count; i++)
        {
            var next = Boundary(r, centre, start + direction * angles[i]);
            // Each slice is a triangle written as four vertices with the last point doubled, so
            // its second triangle has no area. This gives the same vertex and index layout as
            // AddQuad.
            int first = vh.currentVertCount;
            vh.AddVert(new Vector3(centre, 0f), c, Uv(centre));
            vh.AddVert(new Vector3(previous, 0f), c, Uv(previous));
            vh.AddVert(new Vector3(next, 0f), c, Uv(next));
            vh.AddVert(new Vector3(next, 0f), c, Uv(next));
            vh.AddTriangle(first, first + 1, first + 2);
            vh.AddTriangle(first + 2, first + 3, first);
            previous = next;
        }
    }

    /// <summary>Where a ray from the centre at an angle (degrees) leaves the rectangle.</summary>
    private static Vector2 Boundary(Rect r, Vector2 centre, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Takes the nearest distance at which the ray meets a vertical or horizontal side in its
        // direction. The 1e-6 limits matter when the centre lies on an edge: at 180 degrees the
        // sine is a tiny non-zero number, and without the limit the bottom edge would give
        // distance 0 and collapse the point onto the centre.
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - centre.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - centre.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - centre.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - centre.Y) / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        var p = centre + d * t;
        // Removes rounding errors that would put the point slightly outside the rectangle.
        return new Vector2(Mathf.Clamp(p.X, r.xMin, r.xMax), Mathf.Clamp(p.Y, r.yMin, r.yMax));
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    // ----- Hits -----

    /// <summary>With a threshold above 0, a point hits only where the sprite's pixel is at least that opaque.</summary>
    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        if (alphaHitTestMinimumThreshold <= 0f) return true;
        // No pixel can be more than fully opaque, so a threshold above 1 rejects every point
        // without looking at the sprite.
        if (alphaHitTestMinimumThreshold > 1f) return false;
        var s = activeSprite;
        if (s is null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, sp, eventCamera, out var local)) return false;
        var r = GetDrawingRect(s);
        if (r.width <= 0f || r.height <= 0f) return false;
        float u = (local.X - r.x) / r.width, v = (local.Y - r.y) / r.height;
        // Points in the margins left by preserveAspect fall outside the drawn rectangle and miss.
        if (u is < 0f or > 1f || v is < 0f or > 1f) return false;
        // At u = 1 a sprite reaching the texture's right edge would give a column one past the
        // last, so the index is held inside the texture; the row is treated likewise.
        int px = Math.Clamp((int)(s.rect.x + u * s.rect.width), 0, s.texture.width - 1);
        int py = Math.Clamp((int)(s.rect.y + v * s.rect.height), 0, s.texture.height - 1);
        // A texture holding no pixel data can't be sampled, so the point counts as a hit.
        if (s.texture.width == 0 || s.texture.height == 0 || s.texture.pixels.Length == 0) return true;
        // Alpha is a byte scaled to 0 to 1: with a threshold of 0.5, 128 hits and 127 misses.
        return s.texture.GetPixel(px, py).a / 255f >= alphaHitTestMinimumThreshold;
    }

    // ----- Layout -----

    public void CalculateLayoutInputHorizontal() { }

    /// <summary>
    /// Both calculation passes are empty because the preferred sizes are worked out from the active
    /// sprite on each read, with nothing cached.
    /// </summary>
    public void CalculateLayoutInputVertical() { }

    public float minWidth => 0f;

    public float preferredWidth
    {
        get
        {
            var s = activeSprite;
            if (s is null) return 0f;
            // Sliced and tiled images ask only for room for their borders, since the middle can
            // take any size. Borders of 10 and 10 at 2 pixels per unit give 10; without borders
            // the result is 0.
            if (_type is Type.Sliced or Type.Tiled) return (s.border.X + s.border.Z) / pixelsPerUnit;
            return s.rect.width / pixelsPerUnit;
        }
    }

    public float flexibleWidth => -1f;

    public float minHeight => 0f;

    /// <summary>
    /// Follows the same rule as preferredWidth, using the bottom and top borders or the sprite's
    /// height.
    /// </summary>
    public float preferredHeight
    {
        get
        {
            var s = activeSprite;
            if (s is null) return 0f;
            if (_type is Type.Sliced or Type.Tiled) return (s.border.Y + s.border.W) / pixelsPerUnit;
            return s.rect.height / pixelsPerUnit;
        }
    }

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;
}
