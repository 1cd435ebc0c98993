namespace Kobalen.Engine;

/// <summary>
/// A value over time through keys sorted by time, joined by cubic Hermite segments from each key's out slope
/// to the next key's in slope. Before the first key and after the last the wrap modes apply.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = [];

    public AnimationCurve()
    {
    }

    /// <summary>A curve of the given keys, sorted by time; a key at a time already taken is dropped.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (Keyframe key in keys) AddKey(key);
    }

    /// <summary>Used before the first key. <see cref="WrapMode.Default"/>, Once and ClampForever all clamp.</summary>
    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Used after the last key. <see cref="WrapMode.Default"/>, Once and ClampForever all clamp.</summary>
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A copy of the keys; setting replaces all keys (sorted, duplicates of a time dropped).</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            foreach (Keyframe key in value) AddKey(key);
        }
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd); empty when the times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve();
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped curve with flat ends from (timeStart, valueStart) to (timeEnd, valueEnd); empty when the times are equal.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve();
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat curve of one value between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    /// <summary>Adds a key with flat slopes; the index it got, or −1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order; the index it got, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = FindInsertIndex(key.time);
        if (index < _keys.Count && _keys[index].time == key.time) return -1;
        _keys.Insert(index, key);
        return index;
    }

    /// <summary>Replaces key <paramref name="index"/>, keeping the keys sorted; its new index, or the old index when the new time is taken by another key.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        Keyframe old = _keys[index];
        _keys.RemoveAt(index);
        int newIndex = AddKey(key);
        if (newIndex >= 0) return newIndex;
        _keys.Insert(index, old);
        return index;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys, the key's value with one key.</summary>
    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0) return 0f;
        if (count == 1) return _keys[0].value;

        float start = _keys[0].time;
        float end = _keys[count - 1].time;
        if (time < start) time = Wrap(preWrapMode, time, start, end);
        else if (time > end) time = Wrap(postWrapMode, time, start, end);

        int next = FindInsertIndex(time);
        if (next == 0) return _keys[0].value;
        if (next == count) return _keys[count - 1].value;
        Keyframe k0 = _keys[next - 1], k1 = _keys[next];
        if (time == k1.time) return k1.value;
        return Hermite(k0, k1, time);
    }

    private static float Wrap(WrapMode mode, float time, float start, float end) => mode switch
    {
        WrapMode.Loop => start + Mathf.Repeat(time - start, end - start),
        WrapMode.PingPong => start + Mathf.PingPong(time - start, end - start),
        _ => Mathf.Clamp(time, start, end),
    };

    private static float Hermite(Keyframe k0, Keyframe k1, float time)
    {
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent)) return k0.value;
        float span = k1.time - k0.time;
        float s = (time - k0.time) / span;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * k0.value
            + (s3 - 2f * s2 + s) * span * k0.outTangent
            + (-2f * s3 + 3f * s2) * k1.value
            + (s3 - s2) * span * k1.inTangent;
    }

    /// <summary>Index of the first key whose time is not below <paramref name="time"/> (binary search).</summary>
    private int FindInsertIndex(float time)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_keys[mid].time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
