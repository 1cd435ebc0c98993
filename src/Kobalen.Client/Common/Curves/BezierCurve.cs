using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// An ordered list of <see cref="BezierPoint"/>s sampled by share of its approximate length: each segment is a line,
/// a quadratic or a cubic curve by which facing handles are set, and the points' directions are interpolated
/// along it. The total length is cached until a point, handle, direction or the closed flag changes.
/// </summary>
public sealed class BezierCurve : Behaviour
{
    public static float SplinePointSize = 0.021f;
    public static float FrustrumSize = 0.3f;
    public static float CornerSize = 0.01f;

    public int resolution = 30;
    public Color drawColor = Color.white;
    private bool _close;
    private float _length;
    private BezierPoint[] _points = [];
    public bool EnableFieldOfViewFlag = true;
    public float FrustrumSizeSlider = 0.5f;

    /// <summary>The cached length is stale; a new curve measures itself on first use.</summary>
    public bool dirty { get; private set; } = true;

    public bool close
    {
        get => _close;
        set
        {
            if (_close == value) return;
            _close = value;
            dirty = true;
        }
    }

    public float length
    {
        get
        {
            if (!dirty) return _length;
            _length = 0f;
            for (int i = 0; i < _points.Length - 1; i++) _length += ApproximateLength(_points[i], _points[i + 1], resolution);
            if (_close && _points.Length > 0) _length += ApproximateLength(_points[^1], _points[0], resolution);
            dirty = false;
            return _length;
        }
    }

    public int pointCount => _points.Length;

    public BezierPoint? this[int index] => index >= 0 && index < _points.Length ? _points[index] : null;

    public BezierPoint? lastPt => _points.Length > 0 ? _points[^1] : null;

    public void SetDirty() => dirty = true;

    public bool TryGetPointByIndex(int index, out BezierPoint? point)
    {
        point = this[index];
        return point is not null;
    }

    /// <summary>The live array of points.</summary>
    public BezierPoint[] GetPoints() => _points;

    /// <summary>The point list of a curve that came with its content.</summary>
    internal void SetLoadedPoints(BezierPoint[]? loaded)
    {
        _points = loaded ?? [];
        dirty = true;
    }

    public BezierPoint[] GetAnchorPoints() => (BezierPoint[])_points.Clone();

    public int GetPointIndex(BezierPoint? point)
    {
        for (int i = 0; i < _points.Length; i++)
            if (Missing(_points[i]) ? Missing(point) : ReferenceEquals(_points[i], point)) return i;
        return -1;
    }

    public void AddPoint(BezierPoint point)
    {
        _points = [.. _points, point];
        dirty = true;
    }

    public void RemovePoint(BezierPoint point)
    {
        int index = Array.IndexOf(_points, point);
        if (index >= 0) _points = [.. _points[..index], .. _points[(index + 1)..]];
        dirty = true;
    }

    /// <summary>Destroys every point's object (at the end of the frame while the game runs) and empties the list.</summary>
    public void ClearPoint()
    {
        foreach (var point in _points)
        {
            if (Missing(point)) continue;
            if (Application.isPlaying) Destroy(point.gameObject);
            else DestroyImmediate(point.gameObject);
        }
        _points = [];
        dirty = true;
    }

    /// <summary>A new point object "Point_NN" under the curve at a local or world position, appended to the curve.</summary>
    public BezierPoint AddPointAt(Vector3 position, bool local)
    {
        var go = new GameObject("Point_" + _points.Length.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        go.transform.SetParent(transform, false);
        if (local) go.transform.localPosition = position;
        else go.transform.position = position;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        var point = go.AddComponent<BezierPoint>();
        point.curve = this;
        return point;
    }

    public void ModifyPoint(int index, Vector3 position, Vector3 handle1, Vector3 handle2, bool local)
    {
        if (this[index] is not { } point) return;
        if (local) point.localPosition = position;
        else point.position = position;
        point.handle1 = handle1;
        point.handle2 = handle2;
    }

    /// <summary>
    /// The point at share t of the curve's length and the direction there; t at or beyond the ends gives the end
    /// points exactly. A curve without points, or without length, answers its first point (logged).
    /// </summary>
    public Vector3 GetPointAt(float t, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (_points.Length == 0)
        {
            Debug.LogWarning($"[BezierCurve] {name} has no points to sample");
            return Vector3.Zero;
        }
        if (t <= 0f || _points.Length == 1)
        {
            direction = Direction(_points[0]);
            return Position(_points[0]);
        }
        if (t >= 1f)
        {
            direction = Direction(_points[^1]);
            return Position(_points[^1]);
        }
        float total = length;
        if (!(total > 0f))
        {
            Debug.LogWarning($"[BezierCurve] {name} has no length to sample");
            direction = Direction(_points[0]);
            return Position(_points[0]);
        }

        float start = 0f;
        for (int i = 0; i < _points.Length - 1; i++)
        {
            float share = ApproximateLength(_points[i], _points[i + 1], resolution) / total;
            if (t < start + share) return GetPoint(_points[i], _points[i + 1], Fraction(t, start, share), out direction);
            start += share;
        }
        if (_close)
        {
            float share = ApproximateLength(_points[^1], _points[0], resolution) / total;
            return GetPoint(_points[^1], _points[0], Fraction(t, start, share), out direction);
        }
        // Rounding left t just past the summed shares: the last segment at its end.
        return GetPoint(_points[^2], _points[^1], 1f, out direction);
    }

    /// <summary>The point at t of one segment (a line, quadratic or cubic by the facing handles) and the interpolated direction.</summary>
    public static Vector3 GetPoint(BezierPoint? p1, BezierPoint? p2, float t, out Vector3 direction)
    {
        bool has1 = !Missing(p1), has2 = !Missing(p2);
        direction = Vectors.Lerp(has1 ? p1!.direction : Vector3.Zero, has2 ? p2!.direction : Vector3.Zero, t);
        if (!has1) DebugLog.LogErrorFormat("p1 == null");
        if (!has2) DebugLog.LogErrorFormat("p2 == null");
        if (!has1 || !has2) return has1 ? p1!.position : has2 ? p2!.position : Vector3.Zero;

        bool out1 = !Same(p1!.handle2, Vector3.Zero), in2 = !Same(p2!.handle1, Vector3.Zero);
        if (out1 && in2) return GetCubicCurvePoint(p1.position, p1.globalHandle2, p2.globalHandle1, p2.position, t);
        if (out1) return GetQuadraticCurvePoint(p1.position, p1.globalHandle2, p2.position, t);
        if (in2) return GetQuadraticCurvePoint(p1.position, p2.globalHandle1, p2.position, t);
        return GetLinearPoint(p1.position, p2.position, t);
    }

    /// <summary>The length of a polyline of <paramref name="resolution"/> chords along the segment; 0 below 1 chord.</summary>
    public static float ApproximateLength(BezierPoint? p1, BezierPoint? p2, int resolution)
    {
        if (resolution < 1)
        {
            if (resolution == 0) Debug.LogWarning("[BezierCurve] a resolution of 0 measures nothing");
            return 0f;
        }
        if (Missing(p1)) return 0f;
        var prev = p1!.position;
        float sum = 0f;
        for (int i = 0; i <= resolution; i++)
        {
            var q = GetPoint(p1, p2, i / (float)resolution, out _);
            sum += (q - prev).Length();
            prev = q;
        }
        return sum;
    }

    public static Vector3 GetLinearPoint(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 GetQuadraticCurvePoint(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * a + t * 2f * u * b + t * t * c;
    }

    public static Vector3 GetCubicCurvePoint(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return MathF.Pow(u, 3f) * a + t * 3f * u * u * b + t * t * 3f * u * c + MathF.Pow(t, 3f) * d;
    }

    /// <summary>Uniform Catmull-Rom through p1 (t = 0) and p2 (t = 1); t is not clamped.</summary>
    public static Vector3 GetCatmullRomCurvePoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (t * t) + (-p0 + 3f * p1 - 3f * p2 + p3) * (t * t * t));

    /// <summary>The Bézier curve of degree n − 1 over n control points at t.</summary>
    public static Vector3 GetPoint(float t, Vector3[] controlPoints)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        int n = controlPoints.Length;
        var sum = Vector3.Zero;
        for (int i = 0; i < n; i++)
            sum += controlPoints[n - 1 - i] * (MathF.Pow(t, n - 1 - i) * GetBinomialCoefficient(n - 1, i) * MathF.Pow(u, i));
        return sum;
    }

    /// <summary>k! / (i! (k − i)!), computed by products that stay exact where the factorials would overflow.</summary>
    public static float GetBinomialCoefficient(int k, int i)
    {
        if (i < 0 || i > k) return 0f;
        double c = 1d;
        for (int j = 1; j <= i; j++) c = c * (k - i + j) / j;
        return (float)Math.Round(c);
    }

    /// <summary>1 · 2 · … · m (1 below 1), in 32 bits.</summary>
    public static int Factorial(int m)
    {
        int product = 1;
        for (int j = 2; j <= m; j++) product = unchecked(product * j);
        return product;
    }

    /// <summary>Debug drawing of the curve and a view frustum at each point, for development views.</summary>
    public void OnDrawGizmos()
    {
        Gizmos.color = drawColor;
        if (_points.Length < 2) return;
        for (int i = 1; i < _points.Length; i++) DrawCurve(_points[i - 1], _points[i], resolution);
        if (_close) DrawCurve(_points[^1], _points[0], resolution);
        DrawSplineFrustrum();
    }

    public static void DrawCurve(BezierPoint p1, BezierPoint p2, int resolution)
    {
        if (resolution < 1 || Missing(p1)) return;
        var prev = p1.position;
        for (int i = 1; i <= resolution; i++)
        {
            var q = GetPoint(p1, p2, i / (float)resolution, out _);
            Gizmos.DrawLine(prev, q);
            prev = q;
        }
    }

    public void DrawSplineFrustrum()
    {
        if (_points.Length == 0) return;
        float s = FrustrumSizeSlider * 10f;
        float pointRadius = s * SplinePointSize, cornerRadius = s * CornerSize;
        float w = s * FrustrumSize * 0.42261827f, d = s * FrustrumSize * 0.90630776f;
        foreach (var point in _points)
        {
            if (Missing(point)) continue;
            var p = point.position;
            var r = Rotation.Euler(point.direction);
            if (EnableFieldOfViewFlag)
            {
                float h = Screen.width > 0 ? w * Screen.height / Screen.width : w;
                Gizmos.color = new Color(1f, 0.92156863f, 0.015686275f, 0.5f);
                Vector3 a = p + Vector3.Transform(new Vector3(-w, h, d), r), b = p + Vector3.Transform(new Vector3(w, h, d), r);
                Vector3 c = p + Vector3.Transform(new Vector3(w, -h, d), r), e = p + Vector3.Transform(new Vector3(-w, -h, d), r);
                Gizmos.DrawLine(p, a);
                Gizmos.DrawLine(p, b);
                Gizmos.DrawLine(p, c);
                Gizmos.DrawLine(p, e);
                Gizmos.DrawLine(a, b);
                Gizmos.DrawLine(b, c);
                Gizmos.DrawLine(c, e);
                Gizmos.DrawLine(e, a);
                Gizmos.color = Color.red;
                Gizmos.DrawSphere(a, cornerRadius);
            }
            Gizmos.color = Color.white;
            Gizmos.DrawSphere(p, pointRadius);
        }
    }

    /// <summary>Vectors closer than 1e-5 count as equal.</summary>
    internal static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 9.99999944e-11f;

    private static bool Missing(BezierPoint? point) => point is null || !point || !point.gameObject;

    private static Vector3 Position(BezierPoint point) => Missing(point) ? Vector3.Zero : point.position;

    private static Vector3 Direction(BezierPoint point) => Missing(point) ? Vector3.Zero : point.direction;

    private static float Fraction(float t, float start, float share) => share > 0f ? (t - start) / share : 0f;
}
