using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Conversions between screen points and layout rectangles. A rectangle under a screen-space canvas maps
/// through the canvas (screen = canvas units × scale + screen centre; the camera argument is not needed);
/// under a world-space canvas or none, through the camera's ray, or, without a camera, with world x and y as
/// screen pixels.
/// </summary>
public static class RectTransformUtility
{
    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>The ray from a screen point that a rectangle's canvas is hit by, in world space.</summary>
    public static Ray ScreenPointToRay(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        var canvas = RootCanvasOf(rect);
        if (canvas is not null && canvas.ResolvedRenderMode != RenderMode.WorldSpace)
        {
            var canvasTransform = canvas.transform;
            float s = canvas.scaleFactor;
            var local = new Vector3((screenPoint.X - Screen.width * 0.5f) / s, (screenPoint.Y - Screen.height * 0.5f) / s, 0f);
            var origin = canvasTransform.TransformPoint(local);
            return new Ray(origin, canvasTransform.forward);
        }
        if (camera is not null) return camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        return new Ray(new Vector3(screenPoint, 0f), Vector3.UnitZ);
    }

    /// <summary>Where a screen point meets the rectangle's plane, in world space; false when the ray runs along it.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var ray = ScreenPointToRay(rect, screenPoint, camera);
        var normal = rect.rotation;
        var plane = new Plane(Vector3.Transform(-Vector3.UnitZ, normal), rect.position);
        float denominator = Vector3.Dot(ray.direction, plane.normal);
        if (MathF.Abs(denominator) < 1e-6f) return false;
        float enter = -(Vector3.Dot(ray.origin, plane.normal) + plane.distance) / denominator;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    /// <summary>A screen point in the rectangle's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        RectangleContainsScreenPoint(rect, screenPoint, camera, Vector4.Zero);

    /// <summary>Whether a screen point falls inside the rectangle grown by padding (left, bottom, right, top; negative grows).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera, Vector4 padding)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        var r = rect.rect;
        return local.X >= r.xMin + padding.X && local.X <= r.xMax - padding.Z && local.Y >= r.yMin + padding.Y && local.Y <= r.yMax - padding.W;
    }

    /// <summary>A world point on the screen: through the camera, or as its x and y without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a point of a rectangle appears on the screen, through the rectangle's canvas.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint, Camera? camera)
    {
        var world = rect.TransformPoint(new Vector3(localPoint, 0f));
        var canvas = RootCanvasOf(rect);
        if (canvas is not null && canvas.ResolvedRenderMode != RenderMode.WorldSpace)
        {
            var local = canvas.transform.InverseTransformPoint(world);
            float s = canvas.scaleFactor;
            return new Vector2(local.X * s + Screen.width * 0.5f, local.Y * s + Screen.height * 0.5f);
        }
        return WorldToScreenPoint(camera, world);
    }

    /// <summary>A point as the canvas draws it (no snapping: drawing is at float precision).</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform elementTransform, Canvas canvas) => point;

    /// <summary>Flips the rectangle's pivot (and with keepPositioning its anchors too) on one axis.</summary>
    public static void FlipLayoutOnAxis(RectTransform rect, int axis, bool keepPositioning, bool recursive)
    {
        if (recursive)
            foreach (var child in rect)
                if (child is RectTransform childRect) FlipLayoutOnAxis(childRect, axis, false, true);
        var pivot = rect.pivot;
        rect.pivot = axis == 0 ? new Vector2(1f - pivot.X, pivot.Y) : new Vector2(pivot.X, 1f - pivot.Y);
        if (keepPositioning) return;
        var position = rect.anchoredPosition;
        rect.anchoredPosition = axis == 0 ? new Vector2(-position.X, position.Y) : new Vector2(position.X, -position.Y);
        var min = rect.anchorMin;
        var max = rect.anchorMax;
        rect.anchorMin = axis == 0 ? new Vector2(1f - max.X, min.Y) : new Vector2(min.X, 1f - max.Y);
        rect.anchorMax = axis == 0 ? new Vector2(1f - min.X, max.Y) : new Vector2(max.X, 1f - min.Y);
    }

    /// <summary>The bounds of a child's rectangle (and its descendants') in the space of root.</summary>
    public static Bounds CalculateRelativeRectTransformBounds(Transform root, Transform child)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        var toRoot = root.worldToLocalMatrix;
        foreach (var rect in child.GetComponentsInChildren<RectTransform>())
        {
            rect.GetWorldCorners(s_corners);
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(s_corners[i], toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            any = true;
        }
        if (!any) return new Bounds(Vector3.Zero, Vector3.Zero);
        var bounds = new Bounds((min + max) * 0.5f, max - min);
        return bounds;
    }

    internal static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.parent)
        {
            var components = p.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas { isActiveAndEnabled: true } c) found = c;
        }
        return found;
    }
}
