using System.Text.Json.Nodes;

namespace Kobalen.Engine;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>How a transition's condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue);

public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold);

/// <summary>A state of a layer: a clip played at a speed, looping when the clip loops.</summary>
public sealed record AnimatorStateDefinition(string name, AnimationClip? clip, float speed);

/// <summary>
/// A move from one state (null: from any state) to another once every condition holds and, with an exit time,
/// once the source state's normalised time has reached it. The move blends over <c>duration</c> seconds.
/// </summary>
public sealed record AnimatorTransition(string? from, string to, float duration, float? exitTime, IReadOnlyList<AnimatorCondition> conditions);

public sealed record AnimatorLayerDefinition(string name, float weight, string defaultState,
    IReadOnlyList<AnimatorStateDefinition> states, IReadOnlyList<AnimatorTransition> transitions);

/// <summary>
/// The state machines an <see cref="Animator"/> runs: parameters, and per layer its states, its default state
/// and its transitions.
/// </summary>
/// <remarks>
/// File format (JSON, extension ".controller"): <c>{"parameters": [{"name": "DoorOpen", "type": "Bool", "default": 0}],
/// "layers": [{"name": "Base Layer", "weight": 1, "defaultState": "Default",
/// "states": [{"name": "Default", "clip": "door_idle.anim", "speed": 1}],
/// "transitions": [{"from": "Default", "to": "DoorOpen", "duration": 0.1, "exitTime": 0.9,
/// "conditions": [{"parameter": "DoorOpen", "mode": "If", "threshold": 0}]}]}]}</c>. "from" "Any" (or left out)
/// is a transition from every state; a clip is named like any asset of the same container, or by
/// <c>{"bundle": "b", "asset": "a"}</c>.
/// </remarks>
public sealed class RuntimeAnimatorController : Asset
{
    public RuntimeAnimatorController(IReadOnlyList<AnimatorControllerParameter> parameters, IReadOnlyList<AnimatorLayerDefinition> layers)
    {
        this.parameters = parameters;
        this.layers = layers;
        foreach (var layer in layers)
            if (layer.states.All(s => s.name != layer.defaultState))
                throw new InvalidDataException($"animator layer {layer.name} has no default state {layer.defaultState}");
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters { get; }

    public IReadOnlyList<AnimatorLayerDefinition> layers { get; }

    /// <summary>Every clip its states play, once each.</summary>
    public AnimationClip[] animationClips =>
        layers.SelectMany(l => l.states).Select(s => s.clip).OfType<AnimationClip>().Distinct().ToArray();

    internal static RuntimeAnimatorController Decode(AssetDecodeContext context) =>
        Parse(context.ReadBytes(), context.Name, name => context.LoadAsset(name, typeof(AnimationClip)) as AnimationClip);

    /// <summary>Reads the JSON form; clips are looked up by the names it gives.</summary>
    public static RuntimeAnimatorController Parse(byte[] data, string assetName, Func<string, AnimationClip?> clips)
    {
        var json = AssetJson.ParseObject(data, "animator controller " + assetName);
        var parameters = (json["parameters"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(p => new AnimatorControllerParameter(AssetJson.String(p["name"]) ?? string.Empty,
                Enum.Parse<AnimatorControllerParameterType>(AssetJson.String(p["type"]) ?? "Float", ignoreCase: true),
                p["default"] is JsonValue v && v.TryGetValue<bool>(out var b) ? (b ? 1f : 0f) : AssetJson.Float(p["default"])))
            .ToList();
        var layers = new List<AnimatorLayerDefinition>();
        foreach (var layer in (json["layers"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var states = (layer["states"] as JsonArray ?? []).OfType<JsonObject>()
                .Select(s => new AnimatorStateDefinition(AssetJson.String(s["name"]) ?? string.Empty, Clip(s["clip"], clips),
                    AssetJson.Float(s["speed"], 1f)))
                .ToList();
            var transitions = (layer["transitions"] as JsonArray ?? []).OfType<JsonObject>()
                .Select(t => new AnimatorTransition(AssetJson.String(t["from"]) is { } from && from != "Any" ? from : null,
                    AssetJson.String(t["to"]) ?? string.Empty, AssetJson.Float(t["duration"]),
                    t["exitTime"] is JsonValue e ? AssetJson.Float(e) : null,
                    (t["conditions"] as JsonArray ?? []).OfType<JsonObject>()
                        .Select(c => new AnimatorCondition(AssetJson.String(c["parameter"]) ?? string.Empty,
                            Enum.Parse<AnimatorConditionMode>(AssetJson.String(c["mode"]) ?? "If", ignoreCase: true), AssetJson.Float(c["threshold"])))
                        .ToList()))
                .ToList();
            layers.Add(new AnimatorLayerDefinition(AssetJson.String(layer["name"]) ?? "Base Layer", AssetJson.Float(layer["weight"], 1f),
                AssetJson.String(layer["defaultState"]) ?? states.FirstOrDefault()?.name ?? string.Empty, states, transitions));
        }
        return new RuntimeAnimatorController(parameters, layers);
    }

    private static AnimationClip? Clip(JsonNode? node, Func<string, AnimationClip?> clips) => node switch
    {
        JsonObject reference when AssetReference.TryRead(reference, out var bundle, out var asset) =>
            ObjectTreeJson.ResolveAsset(bundle, asset, typeof(AnimationClip)) as AnimationClip,
        _ when AssetJson.String(node) is { } name => clips(name),
        _ => null,
    };
}
