using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Plays one clip on scaled game time, writing its curves onto the transforms below the object
/// ("localPosition.x", "localScale.y", … by path). A clip that does not loop stops at its end, holding its last pose.
/// </summary>
public sealed class Animation : Behaviour
{
    private float _time;
    private bool _playing;

    public AnimationClip? clip { get; set; }

    /// <summary>Starts the clip when the component is first enabled.</summary>
    public bool playAutomatically { get; set; } = true;

    public bool isPlaying => _playing && clip is not null;

    /// <summary>Seconds into the clip.</summary>
    public float time => _time;

    /// <summary>Plays the clip from where it stands (from the start when it had ended); false without a clip.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        if (_time >= clip.length && !clip.isLooping) _time = 0f;
        _playing = true;
        Sample();
        return true;
    }

    /// <summary>Moves the clip back to its start, playing or not.</summary>
    public void Rewind()
    {
        _time = 0f;
        if (clip is not null) Sample();
    }

    public void Stop() => _playing = false;

    protected override void Start()
    {
        if (playAutomatically) Play();
    }

    protected internal override void Update()
    {
        if (!isPlaying) return;
        _time += Time.deltaTime;
        var length = clip!.length;
        if (_time >= length)
        {
            if (clip.isLooping && length > 0f) _time %= length;
            else
            {
                _time = length;
                _playing = false;
            }
        }
        Sample();
    }

    private void Sample()
    {
        foreach (var curve in clip!.curves)
        {
            var target = curve.Path.Length == 0 ? transform : transform.Find(curve.Path);
            if (target is null || curve.Keys.Length == 0) continue;
            var dot = curve.Property.LastIndexOf('.');
            if (dot < 0) continue;
            float value = Evaluate(curve.Keys, _time);
            var property = curve.Property[..dot];
            int axis = curve.Property[(dot + 1)..] switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
            if (axis < 0) continue;
            if (property == "localPosition") target.localPosition = With(target.localPosition, axis, value);
            else if (property == "localScale") target.localScale = With(target.localScale, axis, value);
        }
    }

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }

    /// <summary>The cubic Hermite value of the keys at a time, held flat before the first and after the last key.</summary>
    internal static float Evaluate(AnimationKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int i = 0;
        while (keys[i + 1].Time < t) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutTangent + (-2 * s3 + 3 * s2) * b.Value
            + (s3 - s2) * dt * b.InTangent;
    }
}
