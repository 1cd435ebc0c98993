namespace Kobalen.Engine;

/// <summary>Which tangent weights of a key are set. Evaluation treats every key as unweighted.</summary>
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = 3,
}

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes arriving and leaving.
/// An infinite out or in slope makes the segment a step that holds the earlier value.
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public float inWeight;
    public float outWeight;
    public WeightedMode weightedMode;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, 1f / 3f, 1f / 3f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        this.inWeight = inWeight;
        this.outWeight = outWeight;
        weightedMode = WeightedMode.None;
    }
}
