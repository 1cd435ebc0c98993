/*
 * Turns JSON nodes into field values and back, with the declared type choosing the accepted JSON
 * shape. Read and Write are the two entry points; both call themselves for the elements of arrays
 * and lists, and hand engine objects to the delegate they were given. The private readers build on
 * Text, Number, Numbers and ReadInteger, which check the node's kind before taking its value. A
 * value that does not fit ends in a FieldFormatException, which ObjectTreeReader.ApplyFields
 * catches to log and skip that one field. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>A field value that does not fit its declared type; the field is skipped.</summary>
internal class FieldFormatException(string message) : Exception(message);

/// <summary>
/// Converts the values of serialised fields to and from JSON by their declared type (see
/// <see cref="ObjectTreeJson"/> for the shapes). References to engine objects go through the caller's reader or
/// writer, which knows the tree and the loaded content.
/// </summary>
internal static class FieldJson
{
    /// <summary>
    /// Tests the declared type, not the JSON, so the same array can become a vector, a colour or a
    /// list. The result is boxed as exactly the type asked for, because callers unbox it or store
    /// it in a typed array.
    /// </summary>
    public static object? Read(JsonNode? node, Type type, Func<JsonObject, Type, object?> readReference)
    {
        // A JSON null arrives here as a C# null. Strings, arrays, lists and references accept it.
        if (node is null)
        {
            // Throwing leaves the field at the value it had, where returning null would give a
            // value type nothing to hold.
            if (type.IsValueType) throw new FieldFormatException($"null is not a {type.Name}");
            return null;
        }
        if (type == typeof(string)) return Text(node, type);
        if (type == typeof(bool))
            return node is JsonValue v && v.TryGetValue<bool>(out var flag) ? flag : throw Mismatch(node, type);
        if (type.IsEnum) return ReadEnum(node, type);
        if (type == typeof(float)) return (float)Number(node, type);
        if (type == typeof(double)) return Number(node, type);
        if (IsInteger(type)) return ReadInteger(node, type);
        if (type == typeof(Vector2)) return new Vector2(Numbers(node, type, 2));
        if (type == typeof(Vector3)) return new Vector3(Numbers(node, type, 3));
        if (type == typeof(Vector4)) return new Vector4(Numbers(node, type, 4));
        if (type == typeof(Quaternion)) return ReadQuaternion(node);
        if (type == typeof(Color)) return ReadColor(node);
        if (type == typeof(Color32)) return ReadColor32(node);
        if (type == typeof(Rect)) return ReadRect(node);
        if (type == typeof(LayerMask)) return ReadLayerMask(node);
        if (type == typeof(AnimationCurve)) return ReadCurve(node);
        // Arrays of more than one dimension fall through to the refusal at the end.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(node, type, readReference);
        if (IsList(type)) return ReadList(node, type, readReference);
        // A reference has to be a JSON object; a bare name or number is refused before the
        // delegate is called. The delegate may return null, which then becomes the field's value.
        if (typeof(EngineObject).IsAssignableFrom(type))
            return node is JsonObject reference ? readReference(reference, type) : throw Mismatch(node, type);
        throw new FieldFormatException($"fields of type {type.Name} are not serialised");
    }

    /// <summary>
    /// Picks the shape by the value's runtime type; the declared type matters only for collections
    /// and the error text. Each shape written here has to stay one that Read accepts for the same
    /// type.
    /// </summary>
    public static JsonNode? Write(object? value, Type type, Func<EngineObject, JsonNode?> writeReference)
    {
        switch (value)
        {
            case null:
                return null;
            case string s:
                return JsonValue.Create(s);
            case bool b:
                return JsonValue.Create(b);
            // Combined flags come out as "A, B" and a value without a member as its digits;
            // Enum.TryParse in ReadEnum takes both forms back.
            case Enum e:
                return JsonValue.Create(e.ToString());
            case float f:
                return Finite(f);
            case double d:
                return Finite(d);
            case Vector2 v:
                return Floats(v.X, v.Y);
            case Vector3 v:
                return Floats(v.X, v.Y, v.Z);
            case Vector4 v:
                return Floats(v.X, v.Y, v.Z, v.W);
            case Quaternion q:
                return Floats(q.X, q.Y, q.Z, q.W);
            case Color c:
                return Floats(c.r, c.g, c.b, c.a);
            case Color32 c:
                return new JsonArray(c.r, c.g, c.b, c.a);
            case Rect r:
                return Floats(r.x, r.y, r.width, r.height);
            case LayerMask m:
                return JsonValue.Create(m.value);
            case AnimationCurve curve:
                return WriteCurve(curve);
            case EngineObject obj:
                // A destroyed object is still a non-null C# reference, so it is tested here and
                // written as null instead of reaching the delegate.
                return EngineObject.IsAlive(obj) ? writeReference(obj) : null;
            // The element's declared type is passed down, so nested collections work and a null
            // element is written as null.
            case IList list when type.IsArray || IsList(type):
            {
                var element = ElementType(type);
                var array = new JsonArray();
                foreach (var item in list) array.Add(Write(item, element, writeReference));
                return array;
            }
        }
        // The test uses the value's own type. Enumerations were handled above, so they do not
        // arrive here as numbers.
        if (IsInteger(value.GetType())) return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        throw new FieldFormatException($"fields of type {type.Name} are not serialised");
    }

    /// <summary>
    /// Exact type comparison: an enumeration does not count, although an integer underlies it, nor
    /// do char and decimal.
    /// </summary>
    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte) || type == typeof(ulong);

    /// <summary>
    /// Matches List&lt;T&gt; itself; a class derived from it or an interface such as IList&lt;T&gt;
    /// does not match.
    /// </summary>
    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Call it only for a type already known to be an array or a List&lt;T&gt;; another type may
    /// have no generic argument to take.
    /// </summary>
    private static Type ElementType(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    /// <summary>
    /// Returns the exception instead of throwing it, so that it can stand in throw expressions.
    /// </summary>
    private static FieldFormatException Mismatch(JsonNode node, Type type) =>
        new($"{Describe(node)} is not a {type.Name}");

    /// <summary>
    /// Cuts the JSON to 40 characters plus an ellipsis, so a large wrong value does not flood the
    /// log.
    /// </summary>
    private static string Describe(JsonNode node)
    {
        var text = node.ToJsonString();
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    /// <summary>
    /// Nothing is converted: the number 5 does not become "5".
    /// </summary>
    private static string Text(JsonNode node, Type type) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Mismatch(node, type);

    /// <summary>
    /// A number in quotes is refused, as no text is parsed here.
    /// </summary>
    private static double Number(JsonNode node, Type type) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) ? d : throw Mismatch(node, type);

    private static float[] Numbers(JsonNode node, Type type, int count)
    {
        // The count must match exactly: two numbers for a Vector3 are refused, not filled up with
        // zero.
        if (node is not JsonArray array || array.Count != count) throw new FieldFormatException($"a {type.Name} needs {count} numbers, not {Describe(node)}");
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = (float)Number(array[i] ?? throw Mismatch(array, type), type);
        return result;
    }

    /// <summary>
    /// The result is boxed as the requested type, which the casts in ReadColor32 and ReadLayerMask
    /// depend on, since unboxing to another type would throw.
    /// </summary>
    private static object ReadInteger(JsonNode node, Type type)
    {
        try
        {
            // Whole numbers are read as such, so that 64-bit values keep every digit.
            if (node is JsonValue v && v.TryGetValue<long>(out var whole)) return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            // Reached by numbers not written as a plain long, such as 2.0, which gives 2; 2.5
            // differs from its floor and is refused.
            var d = Number(node, type);
            if (d != Math.Floor(d)) throw Mismatch(node, type);
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            // Convert.ChangeType checks the range, so 300 for a byte ends here instead of wrapping
            // to 44.
            throw new FieldFormatException($"{Describe(node)} is out of range for a {type.Name}");
        }
    }

    /// <summary>
    /// Names are matched with their case.
    /// </summary>
    private static object ReadEnum(JsonNode node, Type type)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var name))
            return Enum.TryParse(type, name, false, out var parsed) ? parsed! : throw new FieldFormatException($"{type.Name} has no member \"{name}\"");
        // A number need not belong to a member; it is read as a long and converted to the
        // enumeration's underlying type.
        return Enum.ToObject(type, Convert.ToInt64(ReadInteger(node, typeof(long)), CultureInfo.InvariantCulture));
    }

    private static Rect ReadRect(JsonNode node)
    {
        var r = Numbers(node, typeof(Rect), 4);
        return new Rect(r[0], r[1], r[2], r[3]);
    }

    /// <summary>Four numbers x, y, z, w; or three Euler angles in degrees.</summary>
    private static Quaternion ReadQuaternion(JsonNode node)
    {
        if (node is JsonArray { Count: 3 })
        {
            var e = Numbers(node, typeof(Quaternion), 3);
            return Rotation.Euler(e[0], e[1], e[2]);
        }
        // Any count other than three lands here, so the error for a wrong count asks for 4
        // numbers. The components are taken as they stand, without normalising.
        var q = Numbers(node, typeof(Quaternion), 4);
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    /// <summary>[r, g, b] or [r, g, b, a] from 0 to 1, or an HTML colour "#RRGGBB" / "#RRGGBBAA".</summary>
    private static Color ReadColor(JsonNode node)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var html))
            return ColorUtility.TryParseHtmlString(html, out var parsed) ? parsed : throw new FieldFormatException($"\"{html}\" is not a colour");
        // Three numbers leave alpha at 1: [1, 0.5, 0] gives (1, 0.5, 0, 1). Two or five numbers
        // are reported as needing 4.
        var f = Numbers(node, typeof(Color), node is JsonArray { Count: 3 } ? 3 : 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>[r, g, b] or [r, g, b, a] from 0 to 255, or an HTML colour.</summary>
    private static Color32 ReadColor32(JsonNode node)
    {
        // Text is parsed as a Color and then converted, so both colour types accept the same
        // strings.
        if (node is JsonValue v && v.TryGetValue<string>(out _)) return (Color32)ReadColor(node);
        if (node is not JsonArray { Count: 3 or 4 } array) throw Mismatch(node, typeof(Color32));
        var b = new byte[4];
        // Set before the loop, so a three-item list stays opaque and a fourth item overwrites it.
        b[3] = 255;
        // Going through ReadInteger refuses 256 or 0.5, which a plain cast would wrap or truncate.
        for (var i = 0; i < array.Count; i++) b[i] = (byte)ReadInteger(array[i] ?? throw Mismatch(node, typeof(Color32)), typeof(byte));
        return new Color32(b[0], b[1], b[2], b[3]);
    }

    /// <summary>The mask as a number, or the list of its layer names.</summary>
    private static LayerMask ReadLayerMask(JsonNode node)
    {
        if (node is not JsonArray names) return new LayerMask((int)ReadInteger(node, typeof(int)));
        // An empty list leaves the mask at 0.
        var mask = 0;
        foreach (var item in names)
        {
            var name = Text(item ?? throw Mismatch(node, typeof(LayerMask)), typeof(string));
            var layer = LayerMask.NameToLayer(name);
            // Must come before the shift: C# uses only the low five bits of the count, so 1 << -1
            // would silently set bit 31.
            if (layer < 0) throw new FieldFormatException($"there is no layer \"{name}\"");
            // Layers 0 and 5 give 1 | 32 = 33.
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    /// <summary>{"keys": [[time, value] or [time, value, in slope, out slope], ...], "preWrapMode": ..., "postWrapMode": ...}.</summary>
    private static AnimationCurve ReadCurve(JsonNode node)
    {
        // "keys" is required, though it may be an empty array.
        if (node is not JsonObject json || json["keys"] is not JsonArray keys) throw Mismatch(node, typeof(AnimationCurve));
        var curve = new AnimationCurve();
        foreach (var key in keys)
        {
            // Only two or four numbers pass; a key of three is checked against 4 and refused. One
            // bad key refuses the whole curve.
            var count = key is JsonArray { Count: 2 } ? 2 : 4;
            var k = Numbers(key ?? throw Mismatch(keys, typeof(Keyframe)), typeof(Keyframe), count);
            curve.AddKey(count == 2 ? new Keyframe(k[0], k[1]) : new Keyframe(k[0], k[1], k[2], k[3]));
        }
        // A missing or null wrap mode leaves the one a new curve starts with.
        if (json["preWrapMode"] is { } pre) curve.preWrapMode = (WrapMode)ReadEnum(pre, typeof(WrapMode));
        if (json["postWrapMode"] is { } post) curve.postWrapMode = (WrapMode)ReadEnum(post, typeof(WrapMode));
        return curve;
    }

    /// <summary>
    /// Writes the four-number form of each key, so slopes survive a round trip, and the wrap modes
    /// as names that ReadEnum accepts.
    /// </summary>
    private static JsonObject WriteCurve(AnimationCurve curve)
    {
        var keys = new JsonArray();
        foreach (var k in curve.keys) keys.Add(Floats(k.time, k.value, k.inTangent, k.outTangent));
        return new JsonObject
        {
            ["keys"] = keys,
            ["preWrapMode"] = curve.preWrapMode.ToString(),
            ["postWrapMode"] = curve.postWrapMode.ToString(),
        };
    }

    /// <summary>
    /// An element that throws abandons the whole array, so the field is skipped rather than half
    /// filled. Null elements pass only where the element type can hold null.
    /// </summary>
    private static Array ReadArray(JsonNode node, Type type, Func<JsonObject, Type, object?> readReference)
    {
        if (node is not JsonArray items) throw Mismatch(node, type);
        var element = ElementType(type);
        var result = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++) result.SetValue(Read(items[i], element, readReference), i);
        return result;
    }

    private static IList ReadList(JsonNode node, Type type, Func<JsonObject, Type, object?> readReference)
    {
        if (node is not JsonArray items) throw Mismatch(node, type);
        var element = ElementType(type);
        // The count is passed as the list's capacity; the list starts empty and is filled with
        // Add.
        var result = (IList)Activator.CreateInstance(type, items.Count)!;
        foreach (var item in items) result.Add(Read(item, element, readReference));
        return result;
    }

    /// <summary>
    /// One NaN or infinite component refuses the whole value.
    /// </summary>
    private static JsonArray Floats(params float[] values) => new(values.Select(f => (JsonNode?)Finite(f)).ToArray());

    /// <summary>
    /// JSON has no notation for NaN or the infinities, so they are stopped here.
    /// </summary>
    private static JsonValue Finite(double value) =>
        double.IsFinite(value) ? JsonValue.Create(value) : throw new FieldFormatException($"{value} cannot be written as a JSON number");

    /// <summary>
    /// Kept apart from the double overload so that 0.1f is written as 0.1; widened to double it
    /// would become 0.10000000149011612.
    /// </summary>
    private static JsonValue Finite(float value) =>
        float.IsFinite(value) ? JsonValue.Create(value) : throw new FieldFormatException($"{value} cannot be written as a JSON number");
}
