using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Engine;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// Collections between Lua and native code. A sequence is a Lua table whose keys are exactly 1..n (n may be 0);
/// a map is any Lua table, read pair by pair. Elements are the kinds single values convert as: integers, numbers,
/// Booleans, strings, enumerations, vectors and the other engine value types, native objects, and untyped
/// <see cref="object"/> values. Tables are read raw (no metamethods run), so reading never raises a Lua error.
/// The run time's own native lists and arrays are accepted wherever a sequence is expected.
/// </summary>
public static unsafe partial class LuaStack
{
    // ---- sequence readers ---------------------------------------------------------------------------------

    /// <summary>
    /// An array argument: a sequence table (a new array), a native <c>T[]</c> (itself), a native <c>List&lt;T&gt;</c>
    /// (copied) or nil (null). A hole, a key outside 1..n or an element of the wrong type is an error.
    /// </summary>
    public static T[]? CheckArray<T>(IntPtr L, int index) => ReadArray<T>(L, index, index);

    internal static T[]? ReadArray<T>(IntPtr L, int index, int argument)
    {
        switch ((LuaValueKind)lua_type(L, index))
        {
            case LuaValueKind.Nil:
            case LuaValueKind.None:
                return null;
            case LuaValueKind.Table:
                index = lua_absindex(L, index);
                var values = new T[SequenceLength(L, index, argument)];
                for (int i = 0; i < values.Length; i++) values[i] = SequenceElement<T>(L, index, i + 1, argument);
                return values;
            case LuaValueKind.UserData:
                switch (LuaObjects.TryGet(L, index, out _))
                {
                    case T[] array: return array;
                    case List<T> list: return list.ToArray();
                }
                break;
        }
        throw BadArgument(L, index, SequenceName<T>());
    }

    /// <summary>
    /// A list argument (for <c>List&lt;T&gt;</c>, <c>IList&lt;T&gt;</c>, <c>IReadOnlyList&lt;T&gt;</c> and the other
    /// sequence interfaces): a sequence table (a new list), a native <c>List&lt;T&gt;</c> (itself, so the member sees
    /// the script's list object), a native <c>T[]</c> (copied) or nil (null).
    /// </summary>
    public static List<T>? CheckList<T>(IntPtr L, int index) => ReadList<T>(L, index, index);

    internal static List<T>? ReadList<T>(IntPtr L, int index, int argument)
    {
        switch ((LuaValueKind)lua_type(L, index))
        {
            case LuaValueKind.Nil:
            case LuaValueKind.None:
                return null;
            case LuaValueKind.Table:
                index = lua_absindex(L, index);
                int n = SequenceLength(L, index, argument);
                var values = new List<T>(n);
                for (int i = 1; i <= n; i++) values.Add(SequenceElement<T>(L, index, i, argument));
                return values;
            case LuaValueKind.UserData:
                switch (LuaObjects.TryGet(L, index, out _))
                {
                    case List<T> list: return list;
                    case T[] array: return new List<T>(array);
                }
                break;
        }
        throw BadArgument(L, index, SequenceName<T>());
    }

    /// <summary>True for what the sequence readers may accept: nil, a table, a native <c>T[]</c> or <c>List&lt;T&gt;</c>. Reads nothing.</summary>
    public static bool IsSequence<T>(IntPtr L, int index)
    {
        int t = lua_type(L, index);
        return t <= 0 || t == (int)LuaValueKind.Table
            || (t == (int)LuaValueKind.UserData && LuaObjects.TryGet(L, index, out _) is T[] or List<T>);
    }

    // ---- map readers --------------------------------------------------------------------------------------

    /// <summary>
    /// A key-value argument: the pairs of a table in its traversal order, a native collection of such pairs
    /// (copied) or nil (null). A key or a value of the wrong type is an error.
    /// </summary>
    public static List<KeyValuePair<TKey, TValue>>? CheckPairs<TKey, TValue>(IntPtr L, int index) => ReadPairs<TKey, TValue>(L, index, index);

    private static List<KeyValuePair<TKey, TValue>>? ReadPairs<TKey, TValue>(IntPtr L, int index, int argument)
    {
        switch ((LuaValueKind)lua_type(L, index))
        {
            case LuaValueKind.Nil:
            case LuaValueKind.None:
                return null;
            case LuaValueKind.Table:
                var pairs = new List<KeyValuePair<TKey, TValue>>();
                AddPairs(L, index, argument, pairs);
                return pairs;
            case LuaValueKind.UserData:
                if (LuaObjects.TryGet(L, index, out _) is IEnumerable<KeyValuePair<TKey, TValue>> native) return new(native);
                break;
        }
        throw BadArgument(L, index, MapName<TKey, TValue>());
    }

    /// <summary>A dictionary argument: a table's pairs (a new dictionary), a native <c>Dictionary</c> (itself) or nil (null).</summary>
    public static Dictionary<TKey, TValue>? CheckDictionary<TKey, TValue>(IntPtr L, int index) where TKey : notnull =>
        ReadDictionary<TKey, TValue>(L, index, index);

    internal static Dictionary<TKey, TValue>? ReadDictionary<TKey, TValue>(IntPtr L, int index, int argument) where TKey : notnull
    {
        if (lua_type(L, index) == (int)LuaValueKind.UserData && LuaObjects.TryGet(L, index, out _) is Dictionary<TKey, TValue> native)
            return native;
        if (ReadPairs<TKey, TValue>(L, index, argument) is not { } pairs) return null;
        var map = new Dictionary<TKey, TValue>(pairs.Count);
        foreach (var (key, value) in pairs) map[key] = value;
        return map;
    }

    /// <summary>True for what the map readers may accept: nil, a table or a native collection of pairs. Reads nothing.</summary>
    public static bool IsMap<TKey, TValue>(IntPtr L, int index)
    {
        int t = lua_type(L, index);
        return t <= 0 || t == (int)LuaValueKind.Table
            || (t == (int)LuaValueKind.UserData && LuaObjects.TryGet(L, index, out _) is IEnumerable<KeyValuePair<TKey, TValue>>);
    }

    // ---- pushers ------------------------------------------------------------------------------------------

    /// <summary>Pushes an array as a new sequence table (nil for null). Null elements leave holes, as in Lua.</summary>
    public static void PushArray<T>(IntPtr L, T[]? values)
    {
        if (values == null) lua_pushnil(L);
        else PushSequence<T>(L, values);
    }

    /// <summary>
    /// Pushes an array known only at run time (a callback's argument) as a new sequence table, as members push theirs;
    /// nil for null.
    /// </summary>
    private static void PushArray(IntPtr L, Array? values)
    {
        if (values == null)
        {
            lua_pushnil(L);
            return;
        }
        lua_checkstack(L, 4);
        lua_createtable(L, values.Length, 0);
        for (int i = 0; i < values.Length; i++)
        {
            PushValue(L, values.GetValue(i));
            lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>Pushes a list as a new sequence table (nil for null); the list itself stays native.</summary>
    public static void PushList<T>(IntPtr L, List<T>? values)
    {
        if (values == null) lua_pushnil(L);
        else PushSequence<T>(L, CollectionsMarshal.AsSpan(values));
    }

    private static void PushSequence<T>(IntPtr L, ReadOnlySpan<T> values)
    {
        lua_checkstack(L, 4);
        lua_createtable(L, values.Length, 0);
        for (int i = 0; i < values.Length; i++)
        {
            Push(L, values[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }

    // ---- table walking (shared with LuaTable) -------------------------------------------------------------

    /// <summary>
    /// The n of a sequence table at absolute <paramref name="table"/>: its border, which must also be its number of
    /// keys, so that a table with holes or with other keys is refused. <paramref name="argument"/> names the
    /// argument in errors (0 for none).
    /// </summary>
    internal static int SequenceLength(IntPtr L, int table, int argument)
    {
        long border = (long)lua_rawlen(L, table);
        long count = 0;
        lua_checkstack(L, 3);
        lua_pushnil(L);
        while (lua_next(L, table) != 0)
        {
            lua_settop(L, -2);
            count++;
        }
        if (count != border)
            throw new LuaException(Argument(argument, "sequence expected, got a table with holes or with keys other than 1..n"));
        return checked((int)border);
    }

    /// <summary>Element <paramref name="i"/> of the sequence table at absolute <paramref name="table"/>.</summary>
    internal static T SequenceElement<T>(IntPtr L, int table, int i, int argument)
    {
        lua_rawgeti(L, table, i);
        try
        {
            if (!TryElement(L, lua_gettop(L), out T value))
                throw new LuaException(Argument(argument, $"{ElementName<T>()} expected in element [{i}], got {TypeName(L, -1)}"));
            return value;
        }
        finally { lua_settop(L, -2); }
    }

    /// <summary>Adds every pair of the table at <paramref name="index"/> to <paramref name="pairs"/>, in traversal order.</summary>
    internal static void AddPairs<TKey, TValue>(IntPtr L, int index, int argument, List<KeyValuePair<TKey, TValue>> pairs)
    {
        int table = lua_absindex(L, index);
        int top = lua_gettop(L);
        lua_checkstack(L, 4);
        lua_pushnil(L);
        try
        {
            while (lua_next(L, table) != 0)
            {
                int keyIndex = top + 1, valueIndex = top + 2;
                if (!TryElement(L, keyIndex, out TKey key))
                    throw new LuaException(Argument(argument, $"{ElementName<TKey>()} expected as a table key, got {TypeName(L, keyIndex)}"));
                if (!TryElement(L, valueIndex, out TValue value))
                    throw new LuaException(Argument(argument, $"{ElementName<TValue>()} expected as the value of key {key}, got {TypeName(L, valueIndex)}"));
                pairs.Add(new KeyValuePair<TKey, TValue>(key, value));
                lua_settop(L, keyIndex);
            }
        }
        finally { lua_settop(L, top); }
    }

    private static string Argument(int argument, string problem) => argument > 0 ? $"bad argument #{argument} ({problem})" : problem;

    /// <summary>
    /// Reads the value at absolute <paramref name="index"/> as an element of type <typeparamref name="T"/>; false
    /// when it is of another kind. Never changes the value in place (a number key stays a number while a table
    /// is walked) and never throws for a wrong kind.
    /// </summary>
    private static bool TryElement<T>(IntPtr L, int index, out T value)
    {
        value = default!;
        int kind = lua_type(L, index);
        if (kind <= 0) return false;
        if (typeof(T) == typeof(int)) return TryInteger(L, index, out long v) && Set(unchecked((int)v), out value);
        if (typeof(T) == typeof(long)) return TryInteger(L, index, out long v) && Set(v, out value);
        if (typeof(T) == typeof(uint)) return TryInteger(L, index, out long v) && Set(unchecked((uint)v), out value);
        if (typeof(T) == typeof(ulong)) return TryInteger(L, index, out long v) && Set(unchecked((ulong)v), out value);
        if (typeof(T) == typeof(short)) return TryInteger(L, index, out long v) && Set(unchecked((short)v), out value);
        if (typeof(T) == typeof(ushort)) return TryInteger(L, index, out long v) && Set(unchecked((ushort)v), out value);
        if (typeof(T) == typeof(byte)) return TryInteger(L, index, out long v) && Set(unchecked((byte)v), out value);
        if (typeof(T) == typeof(sbyte)) return TryInteger(L, index, out long v) && Set(unchecked((sbyte)v), out value);
        if (typeof(T) == typeof(double)) return TryNumber(L, index, out double d) && Set(d, out value);
        if (typeof(T) == typeof(float)) return TryNumber(L, index, out double d) && Set((float)d, out value);
        if (typeof(T) == typeof(bool)) return kind == (int)LuaValueKind.Boolean && Set(lua_toboolean(L, index) != 0, out value);
        if (typeof(T) == typeof(Vector2)) return kind == (int)LuaValueKind.Table && Set(CheckVector2(L, index), out value);
        if (typeof(T) == typeof(Vector3)) return kind == (int)LuaValueKind.Table && Set(CheckVector3(L, index), out value);
        if (typeof(T) == typeof(Vector4)) return kind == (int)LuaValueKind.Table && Set(CheckVector4(L, index), out value);
        if (typeof(T) == typeof(Quaternion)) return kind == (int)LuaValueKind.Table && Set(CheckQuaternion(L, index), out value);
        if (typeof(T) == typeof(Color)) return kind == (int)LuaValueKind.Table && Set(CheckColor(L, index), out value);
        if (typeof(T) == typeof(Rect)) return kind == (int)LuaValueKind.Table && Set(CheckRect(L, index), out value);
        if (typeof(T).IsEnum)
        {
            if (!LuaEnums.TryRead(L, index, typeof(T), out long e)) return false;
            value = EnumFromInt64<T>(e);
            return true;
        }
        if (typeof(T) == typeof(string))
        {
            if (kind != (int)LuaValueKind.String && kind != (int)LuaValueKind.Number) return false;
            value = (T)(object)NumberText(L, index);
            return true;
        }
        if (typeof(T) == typeof(object))
        {
            value = (T)ToValue(L, index)!;
            return true;
        }
        var o = LuaObjects.TryGet(L, index, out var found);
        if (!found) return false;
        if (o is T t)
        {
            if (!LuaObjects.IsNull(t)) value = t;
            return true;
        }
        return o == null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Set<TV, T>(TV v, out T value)
    {
        value = Unsafe.As<TV, T>(ref v);
        return true;
    }

    /// <summary>The Lua name of an element kind in errors: "number", "boolean", "string", else the native type's name.</summary>
    private static string ElementName<T>()
    {
        var t = typeof(T);
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(string)) return "string";
        if (t == typeof(object)) return "value";
        if (t.IsPrimitive) return "number";
        return t.Name;
    }

    private static string SequenceName<T>() => "table of " + ElementName<T>();

    private static string MapName<TKey, TValue>() => $"table of {ElementName<TKey>()} to {ElementName<TValue>()}";
}
