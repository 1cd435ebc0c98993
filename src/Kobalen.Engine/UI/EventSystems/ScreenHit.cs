using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.EventSystems;

/// <summary>
/// Where a player reaches an object on the screen, and what a pointer there hits: for a UI element the front-most
/// object of the running event system's ray casts, the same hit test a mouse press or a touch goes through; for a
/// 3-D object the nearest collider on the ray of the camera that shows it, the test touch gestures make.
/// </summary>
public static class ScreenHit
{
    private static readonly List<RaycastResult> s_results = new();

    /// <summary>
    /// The screen point (pixels from the bottom-left) of an object's middle: through its canvas for a rectangle, else
    /// its position as its canvas's camera, or the main camera, sees it.
    /// </summary>
    public static Vector2 PointOf(GameObject target)
    {
        if (target.transform is RectTransform rect)
        {
            var canvas = target.GetComponentInParent<Canvas>()?.rootCanvas;
            return RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center, canvas?.worldCamera ?? Camera.main);
        }
        var point = CameraOf(target).WorldToScreenPoint(target.transform.position);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>The camera that shows a 3-D object: its canvas's camera when it stands in a canvas, else the main camera.</summary>
    private static Camera CameraOf(GameObject target) =>
        target.GetComponentInParent<Canvas>()?.rootCanvas.worldCamera ?? Camera.main
        ?? throw new InvalidOperationException($"no camera shows '{target.name}'");

    /// <summary>The front-most object a pointer at the screen point hits, or null (no event system, or nothing there).</summary>
    public static GameObject? FrontMost(Vector2 at)
    {
        var system = EventSystem.current;
        if (system is null) return null;
        var data = new PointerEventData(system) { position = at };
        system.RaycastAll(data, s_results);
        try
        {
            return BaseInputModule.FindFirstRaycast(s_results).gameObject;
        }
        finally
        {
            s_results.Clear();
        }
    }

    /// <summary>
    /// Why a pointer at the object's screen point would not reach it: null when the front-most hit there is the
    /// object or lies below it, else what is hit instead ("nothing" when nothing is).
    /// </summary>
    public static string? Blocker(GameObject target, Vector2 at)
    {
        var front = target.transform is RectTransform ? FrontMost(at) : NearestCollider(target, at);
        if (front is null) return "nothing";
        return front.transform.IsChildOf(target.transform) ? null : PathOf(front);
    }

    private static GameObject? NearestCollider(GameObject target, Vector2 at) =>
        Physics.Raycast(CameraOf(target).ScreenPointToRay(new Vector3(at, 0f)), out var hit) ? hit.collider?.gameObject : null;

    /// <summary>The object's name with the names of its parents before it ("Canvas/Panel/Button").</summary>
    public static string PathOf(GameObject target)
    {
        var names = new List<string>();
        for (var t = target.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
