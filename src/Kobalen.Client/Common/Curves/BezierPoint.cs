using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// A point of a <see cref="BezierCurve"/> on an object of its own: the object's position, two handles in the
/// object's local space (zero: no handle) and a direction (Euler angles) interpolated along the curve.
/// </summary>
public sealed class BezierPoint : Behaviour
{
    public enum HandleStyle
    {
        Connected = 0,
        Broken = 1,
        None = 2,
    }

    private BezierCurve? _curve;
    public HandleStyle handleStyle = HandleStyle.Connected;
    private Vector3 _direction;
    private Vector3 _handle1;
    private Vector3 _handle2;
    public Vector3 lastPosition;

    /// <summary>The curve that lists the point; setting it moves the point from its old curve to the end of the new one.</summary>
    public BezierCurve? curve
    {
        get => _curve;
        set
        {
            if (value is null) return;
            if (_curve is not null && _curve) _curve.RemovePoint(this);
            _curve = value;
            value.AddPoint(this);
        }
    }

    /// <summary>The curve of a point that came with its content, which lists the point itself.</summary>
    internal void AttachLoaded(BezierCurve? curve) => _curve = curve;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Vector3 localPosition
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    /// <summary>The incoming handle; a connected point mirrors it into the outgoing one.</summary>
    public Vector3 handle1
    {
        get => _handle1;
        set => SetHandle(ref _handle1, ref _handle2, value);
    }

    /// <summary>The outgoing handle; a connected point mirrors it into the incoming one.</summary>
    public Vector3 handle2
    {
        get => _handle2;
        set => SetHandle(ref _handle2, ref _handle1, value);
    }

    public Vector3 globalHandle1
    {
        get => transform.TransformPoint(_handle1);
        set => handle1 = transform.InverseTransformPoint(value);
    }

    public Vector3 globalHandle2
    {
        get => transform.TransformPoint(_handle2);
        set => handle2 = transform.InverseTransformPoint(value);
    }

    public Vector3 direction
    {
        get => _direction;
        set
        {
            if (BezierCurve.Same(value, _direction)) return;
            _direction = value;
            MarkCurve();
        }
    }

    /// <summary>A moved point marks its curve at its next check (only while the curve is measured).</summary>
    protected override void Update()
    {
        if (_curve is null || !_curve || _curve.dirty) return;
        var now = transform.position;
        if (BezierCurve.Same(now, lastPosition)) return;
        _curve.SetDirty();
        lastPosition = now;
    }

    private void SetHandle(ref Vector3 handle, ref Vector3 other, Vector3 value)
    {
        if (BezierCurve.Same(value, handle)) return;
        handle = value;
        if (handleStyle == HandleStyle.Connected) other = -value;
        else if (handleStyle == HandleStyle.None) handleStyle = HandleStyle.Broken;
        MarkCurve();
    }

    private void MarkCurve()
    {
        if (_curve is not null && _curve) _curve.SetDirty();
    }
}
