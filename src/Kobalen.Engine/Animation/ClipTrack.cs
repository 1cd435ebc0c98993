using System.Numerics;

namespace Kobalen.Engine;

/// <summary>The curves of one clip that move one object: up to three of position, four of rotation, three of scale.</summary>
internal sealed class ClipTrack
{
    public const int Position = 0, Rotation = 1, Scale = 2;

    private ClipTrack(string path) => Path = path;

    public string Path { get; }

    /// <summary>Per channel (position, rotation, scale) the curves of its components, null where not animated.</summary>
    public readonly AnimationKey[]?[][] Curves = [new AnimationKey[]?[3], new AnimationKey[]?[4], new AnimationKey[]?[3]];

    public bool Has(int channel)
    {
        foreach (var c in Curves[channel])
            if (c is not null) return true;
        return false;
    }

    /// <summary>The value of a channel at a time; components without a curve keep those of <paramref name="rest"/>.</summary>
    public Vector4 Evaluate(int channel, float time, Vector4 rest)
    {
        var curves = Curves[channel];
        for (int i = 0; i < curves.Length; i++)
            if (curves[i] is { Length: > 0 } keys) rest[i] = ClipCurve.Evaluate(keys, time);
        return rest;
    }

    /// <summary>Writes the clip's pose at a time onto one object.</summary>
    public void Apply(Transform target, float time)
    {
        if (Has(Position)) target.localPosition = AsVector3(Evaluate(Position, time, new Vector4(target.localPosition, 0f)));
        if (Has(Rotation))
        {
            var r = target.localRotation;
            var q = Evaluate(Rotation, time, new Vector4(r.X, r.Y, r.Z, r.W));
            target.localRotation = new Quaternion(q.X, q.Y, q.Z, q.W);
        }
        if (Has(Scale)) target.localScale = AsVector3(Evaluate(Scale, time, new Vector4(target.localScale, 0f)));
    }

    public static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    public static ClipTrack[] Build(IReadOnlyList<AnimationCurveBinding> curves)
    {
        var tracks = new List<ClipTrack>();
        foreach (var curve in curves)
        {
            var dot = curve.Property.LastIndexOf('.');
            if (dot < 0 || curve.Keys.Length == 0) continue;
            int channel = curve.Property[..dot] switch { "localPosition" => Position, "localRotation" => Rotation, "localScale" => Scale, _ => -1 };
            int component = curve.Property[(dot + 1)..] switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
            if (channel < 0 || component < 0 || component >= (channel == Rotation ? 4 : 3)) continue;
            var track = tracks.Find(t => t.Path == curve.Path);
            if (track is null) tracks.Add(track = new ClipTrack(curve.Path));
            track.Curves[channel][component] = curve.Keys;
        }
        return tracks.ToArray();
    }
}

/// <summary>Evaluation of one curve's keys.</summary>
internal static class ClipCurve
{
    /// <summary>
    /// The cubic Hermite value of the keys at a time, held flat before the first and after the last key. An
    /// infinite slope on either end of a segment holds the segment's first value (a stepped curve).
    /// </summary>
    public static float Evaluate(AnimationKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutTangent + (-2 * s3 + 3 * s2) * b.Value
            + (s3 - s2) * dt * b.InTangent;
    }
}
