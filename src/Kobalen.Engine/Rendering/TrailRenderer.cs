using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A ribbon behind a moving object: after each frame's updates it adds the object's position as a new point when
/// it has moved <see cref="minVertexDistance"/> from the last one (while <see cref="emitting"/>), and drops points
/// older than <see cref="time"/> seconds of scaled time. Widths and colours run from the newest point (start) to
/// the oldest (end). A very long time keeps the ribbon as it is (pausing does that).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[16];
    private float[] _births = new float[16];
    private int _first, _count;
    private float _clock;

    /// <summary>Seconds a point stays.</summary>
    public float time { get; set; } = 5f;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Adds new points while the object moves; off, the existing ones still age out.</summary>
    public bool emitting { get; set; } = true;

    public int positionCount => _count;

    /// <summary>A point in world space, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    public override Bounds localBounds
    {
        get
        {
            if (_count == 0) return default;
            var toLocal = transform.worldToLocalMatrix;
            var b = new Bounds(Vector3.Transform(GetPosition(0), toLocal), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(Vector3.Transform(GetPosition(i), toLocal));
            b.Expand(MathF.Max(startWidth, endWidth));
            return b;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        _clock += Time.deltaTime;
        while (_count > 0 && _clock - _births[_first] > time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var here = transform.position;
        if (_count > 0 && Vector3.Distance(GetPosition(_count - 1), here) < minVertexDistance) return;
        if (_count == _points.Length) Grow();
        int slot = (_first + _count) % _points.Length;
        _points[slot] = here;
        _births[slot] = _clock;
        _count++;
    }

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var births = new float[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            points[i] = _points[(_first + i) % _points.Length];
            births[i] = _births[(_first + i) % _points.Length];
        }
        _points = points;
        _births = births;
        _first = 0;
    }
}
