using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>A key of an animation curve: time, value and the in and out slopes of the cubic Hermite segment.</summary>
public readonly record struct AnimationKey(float Time, float Value, float InTangent, float OutTangent);

/// <summary>The keys that animate one property of one object, named by its path below the animated root.</summary>
public sealed record AnimationCurveBinding(string Path, string Property, AnimationKey[] Keys);

/// <summary>A named call at a time of the clip, with its optional arguments.</summary>
public sealed record AnimationClipEvent(float Time, string Function, string StringParameter, float FloatParameter, int IntParameter);

/// <summary>
/// Keyed animation data: curves of the local position ("localPosition.x", .y, .z), rotation ("localRotation.x",
/// .y, .z, .w) and scale ("localScale.x", .y, .z) of the objects below the animated root, by path. Clips come
/// from ".anim" files or with an imported model.
/// </summary>
/// <remarks>
/// File format (JSON, extension ".anim"): <c>{"length": 1.5, "frameRate": 30, "loop": true, "wrapMode": 4,
/// "curves": [{"path": "root/arm", "property": "localPosition.x", "keys": [[time, value, inSlope, outSlope], ...]}],
/// "events": [{"time": 0.5, "function": "OnHit", "string": "", "float": 0, "int": 0}]}</c>.
/// </remarks>
public sealed class AnimationClip : Asset
{
    public AnimationClip(float length, float frameRate, bool loop, IReadOnlyList<AnimationCurveBinding> curves,
        IReadOnlyList<AnimationClipEvent> events)
    {
        this.length = length;
        this.frameRate = frameRate;
        isLooping = loop;
        this.curves = curves;
        this.events = events;
        wrapMode = loop ? WrapMode.Loop : WrapMode.Default;
    }

    public float length { get; }

    public float frameRate { get; }

    public bool isLooping { get; }

    /// <summary>What a state of this clip does at its end when the state's own wrap mode is Default.</summary>
    public WrapMode wrapMode { get; set; }

    public IReadOnlyList<AnimationCurveBinding> curves { get; private set; }

    private ClipTrack[]? _tracks;

    /// <summary>The curves grouped per animated object, made on first use.</summary>
    internal ClipTrack[] Tracks => _tracks ??= ClipTrack.Build(curves);

    /// <summary>Poses the objects below <paramref name="root"/> as the clip has them at a time (held at its ends).</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var t = Math.Clamp(time, 0f, length);
        foreach (var track in Tracks)
        {
            var target = track.Path.Length == 0 ? root.transform : root.transform.Find(track.Path);
            if (target is not null) track.Apply(target, t);
        }
    }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationClipEvent> events { get; }

    protected override void ReleaseData()
    {
        curves = [];
        _tracks = [];
    }

    internal static AnimationClip Decode(byte[] data, string assetName)
    {
        var json = AssetJson.ParseObject(data, "animation clip " + assetName);
        var curves = new List<AnimationCurveBinding>();
        foreach (var node in json["curves"] as JsonArray ?? [])
        {
            if (node is not JsonObject curve) continue;
            var keys = new List<AnimationKey>();
            foreach (var key in curve["keys"] as JsonArray ?? [])
            {
                var f = AssetJson.Floats(key);
                if (f.Length >= 2) keys.Add(new AnimationKey(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f));
            }
            keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            curves.Add(new AnimationCurveBinding(AssetJson.String(curve["path"]) ?? string.Empty,
                AssetJson.String(curve["property"]) ?? string.Empty, keys.ToArray()));
        }
        var events = (json["events"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(e => new AnimationClipEvent(AssetJson.Float(e["time"]), AssetJson.String(e["function"]) ?? string.Empty,
                AssetJson.String(e["string"]) ?? string.Empty, AssetJson.Float(e["float"]), AssetJson.Int(e["int"])))
            .OrderBy(e => e.Time).ToList();
        var length = AssetJson.Float(json["length"], curves.SelectMany(c => c.Keys).Select(k => k.Time).DefaultIfEmpty(0f).Max());
        var loop = json["loop"]?.GetValue<bool>() ?? false;
        return new AnimationClip(length, AssetJson.Float(json["frameRate"], 30f), loop, curves, events)
        {
            wrapMode = (WrapMode)AssetJson.Int(json["wrapMode"], (int)(loop ? WrapMode.Loop : WrapMode.Default)),
        };
    }
}
