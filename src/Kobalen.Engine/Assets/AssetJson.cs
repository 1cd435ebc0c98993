/*
 * Parses asset bytes into a JSON object and reads values out of its nodes without throwing on a
 * missing or mistyped one. ParseObject is the strict entry point; the readers after it take a
 * possibly null node and answer with a fallback, null or an empty array. The vector readers build
 * on Floats, so its treatment of bad elements carries over to them.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>Small readers for the JSON asset formats (materials, models, animation clips, tables of contents).</summary>
internal static class AssetJson
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Bad syntax and a root that is not an object, JSON null included, both surface as
    /// InvalidDataException, so callers such as the sprite sheet reader catch one type; what names
    /// the source in the message.
    /// </summary>
    public static JsonObject ParseObject(byte[] data, string what)
    {
        try
        {
            return JsonNode.Parse(data, documentOptions: Options) as JsonObject
                   ?? throw new InvalidDataException(what + " is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(what + " is not valid JSON: " + e.Message, e);
        }
    }

    public static string? String(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;

    public static float Float(JsonNode? node, float fallback = 0f) =>
        node is JsonValue value && value.TryGetValue<double>(out var d) ? (float)d : fallback;

    /// <summary>
    /// Reads through double, so 2.0 is accepted and 2.9 is cut to 2.
    /// </summary>
    public static int Int(JsonNode? node, int fallback = 0) =>
        node is JsonValue value && value.TryGetValue<double>(out var d) ? (int)d : fallback;

    /// <summary>
    /// An element that is not a number becomes 0 and keeps its place, so later indexes stay
    /// aligned.
    /// </summary>
    public static float[] Floats(JsonNode? node) =>
        node is JsonArray array ? array.Select(n => Float(n)).ToArray() : [];

    public static int[] Ints(JsonNode? node) =>
        node is JsonArray array ? array.Select(n => Int(n)).ToArray() : [];

    /// <summary>
    /// Elements that are not strings are dropped, so later ones move up: ["a", 1, "b"] gives two
    /// strings.
    /// </summary>
    public static string[] Strings(JsonNode? node) =>
        node is JsonArray array ? array.Select(String).OfType<string>().ToArray() : [];

    /// <summary>
    /// Too few elements give the whole fallback and extra ones are ignored, but [0.5, "x"] gives
    /// (0.5, 0).
    /// </summary>
    public static Vector2 Vector2(JsonNode? node, Vector2 fallback)
    {
        var f = Floats(node);
        return f.Length >= 2 ? new Vector2(f[0], f[1]) : fallback;
    }

    public static Vector3 Vector3(JsonNode? node, Vector3 fallback)
    {
        var f = Floats(node);
        return f.Length >= 3 ? new Vector3(f[0], f[1], f[2]) : fallback;
    }

    public static Vector4 Vector4(JsonNode? node, Vector4 fallback)
    {
        var f = Floats(node);
        return f.Length >= 4 ? new Vector4(f[0], f[1], f[2], f[3]) : fallback;
    }

    /// <summary>
    /// Expects one flat array; integer division drops an incomplete tail, so 7 numbers give 2
    /// vectors.
    /// </summary>
    public static Vector3[] Vector3s(JsonNode? node)
    {
        var f = Floats(node);
        var result = new Vector3[f.Length / 3];
        for (var i = 0; i < result.Length; i++) result[i] = new Vector3(f[3 * i], f[3 * i + 1], f[3 * i + 2]);
        return result;
    }

    public static Vector2[] Vector2s(JsonNode? node)
    {
        var f = Floats(node);
        var result = new Vector2[f.Length / 2];
        for (var i = 0; i < result.Length; i++) result[i] = new Vector2(f[2 * i], f[2 * i + 1]);
        return result;
    }
}
