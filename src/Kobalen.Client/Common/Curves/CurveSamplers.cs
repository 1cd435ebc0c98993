using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>The sample array and its cursor, shared by the quadratic and cubic samplers.</summary>
public abstract class CurveSampler
{
    public int pointCount;
    protected Vector3[] points = [];
    protected int nextIndex;

    /// <summary>The curve at t (clamped to 0..1).</summary>
    public abstract Vector3 Evaluate(float t);

    public Vector3[] GetPoints() => points;

    /// <summary>The sample at the cursor, which then moves on, back to the first sample after the last.</summary>
    public Vector3 Next()
    {
        if (points.Length == 0) return Vector3.Zero;
        if (nextIndex >= points.Length) nextIndex = 0;
        return points[nextIndex++];
    }

    public void UpdatePointCount(int count)
    {
        pointCount = count;
        RebuildPoints();
    }

    /// <summary>Red lines between consecutive samples, for development views.</summary>
    public virtual void Draw()
    {
        Gizmos.color = Color.red;
        for (int i = 0; i < points.Length - 1; i++) Gizmos.DrawLine(points[i], points[i + 1]);
        Gizmos.color = Color.blue;
    }

    /// <summary>Samples at t = 0, 2/n, 3/n, …, 1 (n = <see cref="pointCount"/>); none below one sample (logged).</summary>
    protected void RebuildPoints()
    {
        if (pointCount < 1)
        {
            Debug.LogWarning($"[{GetType().Name}] a point count of {pointCount} has no samples");
            points = [];
            return;
        }
        points = new Vector3[pointCount];
        points[0] = Evaluate(0f);
        float step = 1f / pointCount;
        for (int i = 1; i < pointCount; i++) points[i] = Evaluate(step * (i + 1));
    }

    protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vectors.Lerp(a, b, t);

    protected static Vector3 Quadratic(Vector3 a, Vector3 m, Vector3 b, float t) => Lerp(Lerp(a, m, t), Lerp(m, b, t), t);
}

/// <summary>A quadratic curve from a start to an end point around one control point, with its samples.</summary>
public sealed class QuadraticCurve : CurveSampler
{
    public Vector3 startPoint;
    public Vector3 endPoint;
    public Vector3 controlPoint;

    public QuadraticCurve(Vector3 startPoint, Vector3 endPoint, Vector3 controlPoint, int pointCount)
    {
        this.startPoint = startPoint;
        this.endPoint = endPoint;
        this.controlPoint = controlPoint;
        this.pointCount = pointCount;
        RebuildPoints();
    }

    public void Update(Vector3 start, Vector3 end, Vector3 control)
    {
        startPoint = start;
        endPoint = end;
        controlPoint = control;
        RebuildPoints();
    }

    public override Vector3 Evaluate(float t) => Evaluate(startPoint, endPoint, controlPoint, t);

    /// <summary>The quadratic point at t; note the order: end point second, control point third.</summary>
    public static Vector3 Evaluate(Vector3 start, Vector3 end, Vector3 control, float t) => Quadratic(start, control, end, Math.Clamp(t, 0f, 1f));

    public override void Draw()
    {
        base.Draw();
        Gizmos.DrawLine(startPoint, controlPoint);
        Gizmos.DrawLine(endPoint, controlPoint);
    }
}

/// <summary>
/// A curve from a start to an end point made of two quadratic curves blended: start to control 1 around the end
/// point, and control 1 to the end around control 2 (not the Bernstein cubic of <see cref="BezierCurve"/>).
/// </summary>
public sealed class CubicCurve : CurveSampler
{
    public Vector3 startPoint;
    public Vector3 endPoint;
    public Vector3 controlPoint1;
    public Vector3 controlPoint2;

    public CubicCurve(Vector3 startPoint, Vector3 endPoint, Vector3 controlPoint1, Vector3 controlPoint2, int pointCount)
    {
        this.startPoint = startPoint;
        this.endPoint = endPoint;
        this.controlPoint1 = controlPoint1;
        this.controlPoint2 = controlPoint2;
        this.pointCount = pointCount;
        RebuildPoints();
    }

    public void Update(Vector3 start, Vector3 end, Vector3 control1, Vector3 control2)
    {
        startPoint = start;
        endPoint = end;
        controlPoint1 = control1;
        controlPoint2 = control2;
        RebuildPoints();
    }

    public override Vector3 Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Lerp(Quadratic(startPoint, endPoint, controlPoint1, t), Quadratic(controlPoint1, controlPoint2, endPoint, t), t);
    }

    /// <summary>The same blend of p0 = start, p1 = end, p2 = control 1, p3 = control 2, in the plane (z = 0).</summary>
    public static Vector3 Evaluate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var a = Quadratic(p0, p1, p2, t);
        var b = Quadratic(p2, p3, p1, t);
        var flat = Vectors.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), t);
        return new Vector3(flat, 0f);
    }

    public override void Draw()
    {
        base.Draw();
        Gizmos.DrawLine(startPoint, controlPoint1);
        Gizmos.DrawLine(endPoint, controlPoint1);
        Gizmos.DrawLine(startPoint, controlPoint2);
        Gizmos.DrawLine(endPoint, controlPoint2);
    }
}

/// <summary>Joins two objects by a quadratic curve around a pivot object each frame and draws it.</summary>
public sealed class SplineDrawer : Behaviour
{
    public Transform? p1;
    public Transform? p2;
    public Transform? pivot;
    public int splinePointCount = 1;
    private QuadraticCurve? _curve;

    public QuadraticCurve? Curve => _curve;

    protected override void Update()
    {
        if (p1 is null || !p1 || p2 is null || !p2 || pivot is null || !pivot) return;
        _curve ??= new QuadraticCurve(p1.position, p2.position, pivot.position, splinePointCount);
        _curve.Update(p1.position, p2.position, pivot.position);
        _curve.UpdatePointCount(splinePointCount);
        _curve.Draw();
    }
}
