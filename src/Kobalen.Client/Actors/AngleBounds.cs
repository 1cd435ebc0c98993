/*
 * Holds an interval as two ends and a stored half-size, which the end setters use to shift the
 * opposite end.
 */
using System.Globalization;

namespace Kobalen.Client.Actors;

/// <summary>A one-dimensional interval (an angle range); moving one end moves the other so that the size stays.</summary>
public sealed class AngleBounds
{
    private float _min;
    private float _max;
    private float _extents;

    public AngleBounds() { }

    public AngleBounds(float min, float max) => SetMinMax(min, max);

    /// <summary>
    /// Places both ends independently and derives the half-size from them: 10 and 50 give extents
    /// 20, center 30 and size 40.
    /// </summary>
    public void SetMinMax(float min, float max)
    {
        _min = min;
        _max = max;
        _extents = (max - min) * 0.5f;
    }

    public float min
    {
        get => _min;
        set => SetMin(value);
    }

    public float max
    {
        get => _max;
        set => SetMax(value);
    }

    public float extents
    {
        get => _extents;
        set => _extents = value;
    }

    public float center => _min + _extents;

    public float size
    {
        get => _extents * 2f;
        set => _extents = value * 0.5f;
    }

    /// <summary>
    /// Shifts the whole interval: from 10 to 50, setting min to 0 gives 0 to 40, and then setting
    /// max to 60 gives 20 to 60, so use SetMinMax to place both ends.
    /// </summary>
    public void SetMin(float value)
    {
        _min = value;
        _max = value + 2f * _extents;
    }

    public void SetMax(float value)
    {
        _max = value;
        _min = value - 2f * _extents;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "AngleBounds: center[{0}],extents[{1}],min[{2}],max[{3}]", center, extents, min, max);
}
