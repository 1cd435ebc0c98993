using System.Globalization;

namespace Kobalen.Client.Actors;

/// <summary>A one-dimensional interval (an angle range); moving one end moves the other so that the size stays.</summary>
public sealed class AngleBounds
{
    private float m_Min;
    private float m_Max;
    private float m_Extents;

    public AngleBounds() { }

    public AngleBounds(float min, float max) => SetMinMax(min, max);

    public void SetMinMax(float min, float max)
    {
        m_Min = min;
        m_Max = max;
        m_Extents = (max - min) * 0.5f;
    }

    public float min
    {
        get => m_Min;
        set => SetMin(value);
    }

    public float max
    {
        get => m_Max;
        set => SetMax(value);
    }

    public float extents
    {
        get => m_Extents;
        set => m_Extents = value;
    }

    public float center => m_Min + m_Extents;

    public float size
    {
        get => m_Extents * 2f;
        set => m_Extents = value * 0.5f;
    }

    public void SetMin(float value)
    {
        m_Min = value;
        m_Max = value + 2f * m_Extents;
    }

    public void SetMax(float value)
    {
        m_Max = value;
        m_Min = value - 2f * m_Extents;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "AngleBounds: center[{0}],extents[{1}],min[{2}],max[{3}]", center, extents, min, max);
}
