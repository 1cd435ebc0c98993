using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>The points of a rectangle that a placement aligns on.</summary>
public enum UIAnchorType
{
    Bottom = 0,
    BottomLeft = 1,
    BottomRight = 2,
    Left = 3,
    Right = 4,
    Top = 5,
    TopLeft = 6,
    TopRight = 7,
}

/// <summary>The acceptance test of a candidate family: whether its push-back vector is allowed.</summary>
public delegate bool VecAdapter(Vector2 push);

/// <summary>One candidate family: the target's point, the placed element's points tried on it, and the test.</summary>
public sealed class AnchorData(UIAnchorType curType, UIAnchorType[] referArray, VecAdapter adapter)
{
    public UIAnchorType curType = curType;
    public UIAnchorType[] referArray = referArray;
    public VecAdapter adapter = adapter;
}

/// <summary>
/// Places its element beside a target element so that it stays on screen: beside it on the right, on the left,
/// above, below, each with three alignments, taking the first candidate that needs no push along its own axis
/// and applying the push along the other one. All geometry is in the space of the canvas root (the object with
/// the nearest canvas scaler), where the screen is described in the same units.
/// </summary>
public sealed class UIScreenAdapter : Behaviour
{
    private Transform? _canvasRoot;
    private Rect _screenRect;
    private List<AnchorData>? _anchorDataList;

    /// <summary>Places this element next to <paramref name="target"/>.</summary>
    public void AdaptScreen(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target) throw new ArgumentException("The target is destroyed.", nameof(target));
        PlaceNextToTarget(target, GetScreenRect());
    }

    /// <summary>The screen in canvas-root units, centred on the root's origin; computed once and kept.</summary>
    public Rect GetScreenRect()
    {
        if (!IsZero(_screenRect)) return _screenRect;
        var scaler = GetComponentInParent<CanvasScaler>(true)
            ?? throw new InvalidOperationException($"'{name}' has no canvas scaler above it.");
        _canvasRoot = scaler.transform;
        int w = Screen.width, h = Screen.height;
        float factor = scaler.matchWidthOrHeight == 1f
            ? scaler.referenceResolution.Y / h
            : scaler.referenceResolution.X / w;
        _screenRect = new Rect(-(w / 2) * factor, -(h / 2) * factor, w * factor, h * factor);
        return _screenRect;
    }

    /// <summary>Tries the candidates in order and moves this element to the first that is accepted.</summary>
    public void PlaceNextToTarget(GameObject target, Rect screenRect)
    {
        if (_canvasRoot is null || !_canvasRoot)
        {
            Debug.LogError("root is null");
            return;
        }
        var t = RectTransformUtility.CalculateRelativeRectTransformBounds(_canvasRoot, target.transform);
        var s = RectTransformUtility.CalculateRelativeRectTransformBounds(_canvasRoot, transform);
        foreach (var data in GetAnchorDataList())
        {
            var attach = Center(t) - GetAnchorOffset(t, data.curType);
            foreach (var refer in data.referArray)
            {
                var centre = attach + GetAnchorOffset(s, refer);
                var moved = new Bounds(new Vector3(centre, 0f), s.size);
                var push = GetPushBack(screenRect, moved);
                if (!data.adapter(push)) continue;
                ((RectTransform)transform).anchoredPosition = centre + push;
                return;
            }
        }
    }

    /// <summary>The vector from an anchor point of the box to its centre.</summary>
    public static Vector2 GetAnchorOffset(Bounds box, UIAnchorType type)
    {
        float ex = box.extents.X, ey = box.extents.Y;
        return type switch
        {
            UIAnchorType.Bottom => new Vector2(0f, ey),
            UIAnchorType.BottomLeft => new Vector2(ex, ey),
            UIAnchorType.BottomRight => new Vector2(-ex, ey),
            UIAnchorType.Left => new Vector2(ex, 0f),
            UIAnchorType.Right => new Vector2(-ex, 0f),
            UIAnchorType.Top => new Vector2(0f, -ey),
            UIAnchorType.TopLeft => new Vector2(ex, -ey),
            UIAnchorType.TopRight => new Vector2(-ex, -ey),
            _ => Vector2.Zero,
        };
    }

    /// <summary>
    /// The push that brings the box back inside the screen rectangle (centred on the origin). On each axis only one
    /// side is corrected, the left (bottom) overflow before the right (top) one.
    /// </summary>
    public static Vector2 GetPushBack(Rect r, Bounds b)
    {
        if (IsZero(r)) return Vector2.Zero;
        var min = b.min;
        var max = b.max;
        float x = r.x > min.X ? MathF.Abs(min.X - r.x) : max.X > r.width * 0.5f ? -MathF.Abs(max.X - r.width * 0.5f) : 0f;
        float y = r.y > min.Y ? MathF.Abs(min.Y - r.y) : max.Y > r.height * 0.5f ? -MathF.Abs(max.Y - r.height * 0.5f) : 0f;
        return new Vector2(x, y);
    }

    /// <summary>The 24 candidates in their fixed order, built once.</summary>
    public List<AnchorData> GetAnchorDataList()
    {
        if (_anchorDataList is not null) return _anchorDataList;
        UIAnchorType[] leftSide = [UIAnchorType.TopLeft, UIAnchorType.Left, UIAnchorType.BottomLeft];
        UIAnchorType[] rightSide = [UIAnchorType.TopRight, UIAnchorType.Right, UIAnchorType.BottomRight];
        _anchorDataList =
        [
            new(UIAnchorType.TopRight, leftSide, IsHorizontalFit),
            new(UIAnchorType.Right, leftSide, IsHorizontalFit),
            new(UIAnchorType.BottomRight, leftSide, IsHorizontalFit),
            new(UIAnchorType.TopLeft, rightSide, IsHorizontalFit),
            new(UIAnchorType.Left, rightSide, IsHorizontalFit),
            new(UIAnchorType.BottomLeft, rightSide, IsHorizontalFit),
            new(UIAnchorType.Top, [UIAnchorType.Bottom, UIAnchorType.BottomLeft, UIAnchorType.BottomRight], IsVerticalFit),
            new(UIAnchorType.Bottom, [UIAnchorType.Top, UIAnchorType.TopLeft, UIAnchorType.TopRight], IsVerticalFit),
        ];
        return _anchorDataList;
    }

    public static bool IsHorizontalFit(Vector2 push) => push.X == 0f;

    public static bool IsVerticalFit(Vector2 push) => push.Y == 0f;

    private static Vector2 Center(Bounds b) => new(b.center.X, b.center.Y);

    private static bool IsZero(Rect r) => r.x == 0f && r.y == 0f && r.width == 0f && r.height == 0f;
}
