using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// Moves <see cref="target"/> along a Catmull-Rom spline through <see cref="path"/>, from path fraction 0 to 1; the
/// spline's control points are built when the component starts.
/// </summary>
public sealed class TweenPath : Tweener
{
    public Transform? target;
    public Vector3[] path = [];
    public bool isWorld;
    private readonly float _fFrom = 0f;
    private readonly float _fTo = 1f;
    private List<Vector3> _kControlPoints = new();
    private float _fValue;

    /// <summary>The current path fraction; writing it places the target.</summary>
    public float value
    {
        get => _fValue;
        set
        {
            _fValue = value;
            if (target is null || !target || _kControlPoints.Count == 0) return;
            var point = CRSpline(_kControlPoints, value);
            if (isWorld) target.position = point;
            else target.localPosition = point;
        }
    }

    /// <summary>
    /// The path with one point added at each end: for a closed path (first equals last) the second-last point in
    /// front and the second point behind, otherwise each end mirrored through its neighbour.
    /// </summary>
    public List<Vector3> BuildCRSplinePath(List<Vector3> points)
    {
        int n = points.Count;
        var result = new List<Vector3>(n + 2);
        if (n < 2)
        {
            Debug.LogWarning("[TweenPath] a path needs at least two points");
            result.AddRange(points);
            return result;
        }
        bool closed = points[0] == points[n - 1];
        result.Add(closed ? points[n - 2] : points[0] + (points[0] - points[1]));
        result.AddRange(points);
        result.Add(closed ? points[1] : points[n - 1] + (points[n - 1] - points[n - 2]));
        return result;
    }

    /// <summary>The point at t (0 to 1) of a uniform Catmull-Rom spline over the control points.</summary>
    public Vector3 CRSpline(List<Vector3> points, float t)
    {
        int sections = points.Count - 3;
        if (sections < 1)
        {
            Debug.LogWarning("[TweenPath] a spline needs at least four control points");
            return points.Count > 0 ? points[0] : Vector3.Zero;
        }
        int i = Math.Clamp((int)MathF.Floor(t * sections), 0, sections - 1);
        float u = t * sections - i;
        Vector3 a = points[i], b = points[i + 1], c = points[i + 2], d = points[i + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (-a + c) * u + 2f * b);
    }

    /// <summary>The point of the own control points at t.</summary>
    public Vector3 GetCRSPoint(float t) => CRSpline(_kControlPoints, t);

    /// <summary>Debug drawing: the path points as wire spheres.</summary>
    public void OnDrawGizmos()
    {
        foreach (var point in path) Gizmos.DrawWireSphere(point, 1f);
    }

    // The start builds the spline; the first step comes with the next frame.
    protected override void Start()
    {
        _kControlPoints = BuildCRSplinePath(path.ToList());
        target ??= transform;
    }

    protected override void UpdateValue(float factor, bool isFinished) => value = Math.Clamp(_fFrom + (_fTo - _fFrom) * factor, 0f, 1f);
}

/// <summary>
/// Moves <see cref="target"/> (or, with <see cref="isUIRT"/>, the own UI rectangle's anchored position) along a
/// quadratic or cubic Bézier path of three or four points.
/// </summary>
public sealed class TweenBezier : Tweener
{
    public Transform? target;
    public Vector3[] path = [];
    public bool isWorld;
    public bool isUIRT;
    private float _fFrom;
    private float _fTo = 1f;
    private RectTransform? _kRect;
    private float _fValue;

    public RectTransform? cachedRectTransform => _kRect ??= transform as RectTransform;

    /// <summary>The current path fraction; writing it places the target.</summary>
    public float value
    {
        get => _fValue;
        set
        {
            _fValue = value;
            if (target is null || !target || path.Length < 3) return;
            var point = GetBezierPoint(value);
            if (isUIRT)
            {
                if (cachedRectTransform is { } rect) rect.anchoredPosition = new Vector2(point.X, point.Y);
            }
            else if (isWorld) target.position = point;
            else target.localPosition = point;
        }
    }

    public static TweenBezier? Begin(GameObject go, bool isUIRT, float duration = 1f, float delay = 0f)
    {
        var comp = Begin<TweenBezier>(go, duration);
        if (comp is null) return null;
        comp.value = 0f;
        comp._fFrom = 0f;
        comp._fTo = 1f;
        comp.duration = duration;
        comp.delay = delay;
        comp.target = go.transform;
        comp.isUIRT = isUIRT;
        return TweenBegin.Finish(comp);
    }

    public void SetPath(Vector3 p0, Vector3 p1, Vector3 p2) => SetPoints([p0, p1, p2]);

    public void SetPath(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => SetPoints([p0, p1, p2, p3]);

    /// <summary>The point at t of the own path: cubic with exactly four points, else quadratic on the first three.</summary>
    public Vector3 GetBezierPoint(float t)
    {
        if (path.Length >= 3) return GetBezierPoint(t, path);
        Debug.LogWarning("[TweenBezier] a path needs three or four points");
        return Vector3.Zero;
    }

    /// <summary>The quadratic Bézier point at t of three points.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>The cubic Bézier point at t of four points.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>Debug drawing: the path points as wire spheres.</summary>
    public void OnDrawGizmos()
    {
        foreach (var point in path) Gizmos.DrawWireSphere(point, 1f);
    }

    // The start fills in the target; the first step comes with the next frame.
    protected override void Start() => target ??= transform;

    protected override void UpdateValue(float factor, bool isFinished) => value = Math.Clamp(_fFrom + (_fTo - _fFrom) * factor, 0f, 1f);

    private static Vector3 GetBezierPoint(float t, Vector3[] points) =>
        points.Length == 4 ? GetBezierPoint(t, points[0], points[1], points[2], points[3]) : GetBezierPoint(t, points[0], points[1], points[2]);

    private void SetPoints(Vector3[] points)
    {
        if (isUIRT)
        {
            float scale = ScreenUI.Scale().X;
            if (scale != 0f)
                for (int i = 0; i < points.Length; i++) points[i] /= scale;
            if (cachedRectTransform is { } rect) rect.anchoredPosition = new Vector2(points[0].X, points[0].Y);
        }
        path = points;
    }
}
