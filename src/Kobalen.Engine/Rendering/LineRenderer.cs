using System.Numerics;

namespace Kobalen.Engine;

/// <summary>A strip of line segments through its positions, with widths and colours blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    /// <summary>Positions in world space when set, else in the object's space.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last position back to the first.</summary>
    public bool loop { get; set; }

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public int positionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    /// <summary>Replaces the positions (and their count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies up to the destination's length of positions; returns the count copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>A position in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    public override Bounds localBounds
    {
        get
        {
            if (_count == 0) return default;
            var toLocal = transform.worldToLocalMatrix;
            Vector3 Local(int i) => useWorldSpace ? Vector3.Transform(_positions[i], toLocal) : _positions[i];
            var b = new Bounds(Local(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(Local(i));
            b.Expand(MathF.Max(startWidth, endWidth));
            return b;
        }
    }
}
