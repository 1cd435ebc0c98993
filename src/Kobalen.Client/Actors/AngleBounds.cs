namespace Kobalen.Client.Actors;

/// <summary>An interval of angles in degrees; moving its start keeps its size.</summary>
public sealed class AngleBounds
{
    private float _min, _max, _extents;

    public AngleBounds(float min, float max)
    {
        _min = min;
        _max = max;
        _extents = (max - min) * 0.5f;
    }

    /// <summary>Half the interval's size.</summary>
    public float extents => _extents;

    public float max => _max;

    public float min
    {
        get => _min;
        set
        {
            _max = value + 2f * _extents;
            _min = value;
        }
    }
}
