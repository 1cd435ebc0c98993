using System.Numerics;
using System.Runtime.CompilerServices;
using Kobalen.Engine;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// Conversion of values between the Lua stack and native code, for native member functions (generated or
/// hand-written) and for the run time itself. Pushers never fail; checkers validate and throw
/// <see cref="LuaException"/> with a message naming the expected and the received type; <c>Is…</c> tests read
/// nothing and never throw. Integers, numbers, Booleans, vectors and already-cached objects convert without any
/// managed allocation.
/// <para>
/// Native functions must never raise a Lua error themselves: they catch every exception and return
/// <see cref="Error(IntPtr, Exception)"/>, which the run time's Lua trampoline turns into <c>error(message)</c>.
/// </para>
/// </summary>
public static unsafe partial class LuaStack
{
    // ---- errors -------------------------------------------------------------------------------------------

    /// <summary>Reports a failure of a native function: <c>return LuaStack.Error(L, e);</c>.</summary>
    public static int Error(IntPtr L, Exception exception) => Error(L, exception.Message);

    /// <summary>Reports a failure of a native function with the given Lua error text.</summary>
    public static int Error(IntPtr L, string message)
    {
        lua_checkstack(L, 2);
        lua_pushlightuserdata(L, RegistryKeys.ErrorMarker);
        Utf8.Push(L, message);
        return 2;
    }

    /// <summary>
    /// Failure of an instance variable's getter or setter: "attempt to index {name} on a nil value" when the
    /// object is nil or destroyed, else the exception's own message.
    /// </summary>
    public static int VariableError(IntPtr L, Exception exception, object? target, string name) =>
        Error(L, LuaObjects.IsNull(target) ? "attempt to index " + name + " on a nil value" : exception.Message);

    /// <summary>No overload matched: "invalid arguments to method: {Class.Method}".</summary>
    public static int InvalidArguments(IntPtr L, string qualifiedMethod) =>
        Error(L, "invalid arguments to method: " + qualifiedMethod);

    /// <summary>No constructor matched: "invalid arguments to ctor method: {Class}.New".</summary>
    public static int InvalidConstructor(IntPtr L, string qualifiedClass) =>
        Error(L, "invalid arguments to ctor method: " + qualifiedClass + ".New");

    /// <summary>Throws unless exactly <paramref name="count"/> arguments were passed.</summary>
    public static void CheckArgs(IntPtr L, int count)
    {
        int top = lua_gettop(L);
        if (top != count)
            throw new LuaException($"wrong number of arguments: {count} expected, got {top}");
    }

    public static int ArgCount(IntPtr L) => lua_gettop(L);

    /// <summary>
    /// The member a function registered with <see cref="LuaState.RegMembers"/> is called as: its number, kept in the
    /// closure's first upvalue.
    /// </summary>
    public static int MemberNumber(IntPtr L) => (int)lua_tointegerx(L, UpValueIndex(1), null);

    /// <summary>A member number the dispatching function does not know (the registration and the function disagree).</summary>
    public static int UnknownMember(IntPtr L) => Error(L, "no native member number " + MemberNumber(L));

    public static LuaValueKind Kind(IntPtr L, int index) => (LuaValueKind)lua_type(L, index);

    public static string TypeName(IntPtr L, int index)
    {
        var kind = Kind(L, index);
        if (kind == LuaValueKind.UserData)
        {
            var o = LuaObjects.TryGet(L, index, out var found);
            if (found) return o?.GetType().Name ?? "nil";
        }
        return kind switch
        {
            LuaValueKind.None => "no value",
            LuaValueKind.Nil => "nil",
            LuaValueKind.Boolean => "boolean",
            LuaValueKind.LightUserData => "userdata",
            LuaValueKind.Number => "number",
            LuaValueKind.String => "string",
            LuaValueKind.Table => "table",
            LuaValueKind.Function => "function",
            LuaValueKind.UserData => "userdata",
            _ => "thread",
        };
    }

    /// <summary>The error of a member given a first argument that is not an object of its class.</summary>
    public static LuaException WrongSelf(IntPtr L, string expected) => BadArgument(L, 1, expected);

    internal static LuaException BadArgument(IntPtr L, int index, string expected) =>
        new($"bad argument #{index} ({expected} expected, got {TypeName(L, index)})");

    // ---- push ---------------------------------------------------------------------------------------------

    public static void Push(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);
    public static void Push(IntPtr L, int value) => lua_pushinteger(L, value);
    public static void Push(IntPtr L, uint value) => lua_pushinteger(L, value);
    public static void Push(IntPtr L, long value) => lua_pushinteger(L, value);
    public static void Push(IntPtr L, short value) => lua_pushinteger(L, value);
    public static void Push(IntPtr L, ushort value) => lua_pushinteger(L, value);
    public static void Push(IntPtr L, byte value) => lua_pushinteger(L, value);
    public static void Push(IntPtr L, sbyte value) => lua_pushinteger(L, value);

    /// <summary>Pushed as a Lua integer with the same 64 bits, so ids above 2^63 pass through unchanged.</summary>
    public static void Push(IntPtr L, ulong value) => lua_pushinteger(L, unchecked((long)value));

    public static void Push(IntPtr L, float value) => lua_pushnumber(L, value);
    public static void Push(IntPtr L, double value) => lua_pushnumber(L, value);

    public static void Push(IntPtr L, string? value)
    {
        if (value == null) lua_pushnil(L);
        else Utf8.Push(L, value);
    }

    public static void Push(IntPtr L, LuaByteBuffer value) => Push(L, value.Buffer);

    /// <summary>Bytes are pushed as a Lua string holding exactly these bytes.</summary>
    public static void Push(IntPtr L, byte[]? value)
    {
        if (value == null) { lua_pushnil(L); return; }
        fixed (byte* p = value) lua_pushlstring(L, p, (nuint)value.Length);
    }

    public static void Push(IntPtr L, Vector2 v) => PushFields(L, RegistryKeys.Vector2Meta, Xyzw, 2, v.X, v.Y, 0, 0);
    public static void Push(IntPtr L, Vector3 v) => PushFields(L, RegistryKeys.Vector3Meta, Xyzw, 3, v.X, v.Y, v.Z, 0);
    public static void Push(IntPtr L, Vector4 v) => PushFields(L, RegistryKeys.Vector4Meta, Xyzw, 4, v.X, v.Y, v.Z, v.W);
    public static void Push(IntPtr L, Quaternion q) => PushFields(L, RegistryKeys.QuaternionMeta, Xyzw, 4, q.X, q.Y, q.Z, q.W);
    public static void Push(IntPtr L, Color c) => PushFields(L, RegistryKeys.ColorMeta, Rgba, 4, c.r, c.g, c.b, c.a);
    public static void Push(IntPtr L, Rect r) => PushFields(L, RegistryKeys.RectMeta, XyWh, 4, r.x, r.y, r.width, r.height);

    private enum FieldSet { Xyzw, Rgba, XyWh }

    private const FieldSet Xyzw = FieldSet.Xyzw, Rgba = FieldSet.Rgba, XyWh = FieldSet.XyWh;

    private static ReadOnlySpan<byte> Key(FieldSet set, int i) => (set, i) switch
    {
        (FieldSet.Rgba, 0) => "r"u8,
        (FieldSet.Rgba, 1) => "g"u8,
        (FieldSet.Rgba, 2) => "b"u8,
        (FieldSet.Rgba, _) => "a"u8,
        (FieldSet.XyWh, 2) => "width"u8,
        (FieldSet.XyWh, 3) => "height"u8,
        (_, 0) => "x"u8,
        (_, 1) => "y"u8,
        (_, 2) => "z"u8,
        _ => "w"u8,
    };

    private static void PushFields(IntPtr L, void* meta, FieldSet set, int n, double v0, double v1, double v2, double v3)
    {
        lua_createtable(L, 0, n);
        for (int i = 0; i < n; i++)
        {
            lua_pushnumber(L, i switch { 0 => v0, 1 => v1, 2 => v2, _ => v3 });
            LuaRaw.SetField(L, -2, Key(set, i));
        }
        lua_rawgetp(L, RegistryIndex, meta);
        lua_setmetatable(L, -2);
    }

    /// <summary>Pushes a native object as its cached userdata (nil for null or a destroyed engine object).</summary>
    public static void PushObject(IntPtr L, object? value) => LuaObjects.Push(L, value);

    /// <summary>Pushes an enumeration value as its enumeration object (registered enumerations), else as an integer.</summary>
    public static void PushEnum<T>(IntPtr L, T value) where T : struct, Enum => LuaEnums.Push(L, typeof(T), EnumValueOf(value));

    public static void Push(IntPtr L, LuaRef? reference)
    {
        if (reference == null || !reference.IsValid) lua_pushnil(L);
        else reference.PushOnto(L);
    }

    /// <summary>Pushes a value of a type known at compile time; value types convert without boxing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(IntPtr L, T value)
    {
        if (typeof(T) == typeof(int)) Push(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) Push(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(ulong)) Push(L, Unsafe.As<T, ulong>(ref value));
        else if (typeof(T) == typeof(uint)) Push(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(short)) Push(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) Push(L, Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) Push(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte)) Push(L, Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(char)) Push(L, (int)Unsafe.As<T, char>(ref value));
        else if (typeof(T) == typeof(double)) Push(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) Push(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(bool)) Push(L, Unsafe.As<T, bool>(ref value));
        else if (typeof(T) == typeof(Vector2)) Push(L, Unsafe.As<T, Vector2>(ref value));
        else if (typeof(T) == typeof(Vector3)) Push(L, Unsafe.As<T, Vector3>(ref value));
        else if (typeof(T) == typeof(Vector4)) Push(L, Unsafe.As<T, Vector4>(ref value));
        else if (typeof(T) == typeof(Quaternion)) Push(L, Unsafe.As<T, Quaternion>(ref value));
        else if (typeof(T) == typeof(Color)) Push(L, Unsafe.As<T, Color>(ref value));
        else if (typeof(T) == typeof(Rect)) Push(L, Unsafe.As<T, Rect>(ref value));
        else if (typeof(T) == typeof(LuaByteBuffer)) Push(L, Unsafe.As<T, LuaByteBuffer>(ref value));
        else if (typeof(T).IsEnum) LuaEnums.Push(L, typeof(T), EnumValueOf(value));
        else if (typeof(T).IsArray && typeof(T) != typeof(byte[])) PushArray(L, (Array?)(object?)value);
        else PushValue(L, value);
    }

    /// <summary>Pushes any value, choosing the representation by its run-time type.</summary>
    public static void PushValue(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); break;
            case bool b: Push(L, b); break;
            case int i: Push(L, i); break;
            case long l: Push(L, l); break;
            case ulong u: Push(L, u); break;
            case uint u: Push(L, u); break;
            case short s: Push(L, s); break;
            case ushort s: Push(L, s); break;
            case byte b: Push(L, b); break;
            case sbyte b: Push(L, b); break;
            case char c: Push(L, (int)c); break;
            case double d: Push(L, d); break;
            case float f: Push(L, f); break;
            case decimal m: Push(L, (double)m); break;
            case string s: Utf8.Push(L, s); break;
            case byte[] bytes: Push(L, bytes); break;
            case LuaByteBuffer buffer: Push(L, buffer); break;
            case Vector2 v: Push(L, v); break;
            case Vector3 v: Push(L, v); break;
            case Vector4 v: Push(L, v); break;
            case Quaternion q: Push(L, q); break;
            case Color c: Push(L, c); break;
            case Rect r: Push(L, r); break;
            case LuaRef r: Push(L, r); break;
            case Enum e: LuaEnums.Push(L, e.GetType(), Convert.ToInt64(e)); break;
            default: LuaObjects.Push(L, value); break;
        }
    }

    // ---- check (validating readers) -----------------------------------------------------------------------

    /// <summary>Lua integers as they are, other numbers truncated toward zero; false for anything else.</summary>
    private static bool TryInteger(IntPtr L, int index, out long value)
    {
        int ok;
        value = lua_tointegerx(L, index, &ok);
        if (ok != 0) return true;
        double d = lua_tonumberx(L, index, &ok);
        value = ok != 0 ? (long)Math.Truncate(d) : 0;
        return ok != 0;
    }

    private static bool TryNumber(IntPtr L, int index, out double value)
    {
        int ok;
        value = lua_tonumberx(L, index, &ok);
        return ok != 0;
    }

    /// <summary>An integer argument: Lua integers as they are, other numbers truncated toward zero.</summary>
    public static long CheckInt64(IntPtr L, int index) =>
        TryInteger(L, index, out long v) ? v : throw BadArgument(L, index, "number");

    public static int CheckInt32(IntPtr L, int index) => unchecked((int)CheckInt64(L, index));
    public static uint CheckUInt32(IntPtr L, int index) => unchecked((uint)CheckInt64(L, index));
    public static ulong CheckUInt64(IntPtr L, int index) => unchecked((ulong)CheckInt64(L, index));
    public static short CheckInt16(IntPtr L, int index) => unchecked((short)CheckInt64(L, index));
    public static byte CheckByte(IntPtr L, int index) => unchecked((byte)CheckInt64(L, index));

    public static double CheckDouble(IntPtr L, int index) =>
        TryNumber(L, index, out double d) ? d : throw BadArgument(L, index, "number");

    public static float CheckSingle(IntPtr L, int index) => (float)CheckDouble(L, index);

    public static bool CheckBoolean(IntPtr L, int index)
    {
        if (lua_type(L, index) != (int)LuaValueKind.Boolean) throw BadArgument(L, index, "boolean");
        return lua_toboolean(L, index) != 0;
    }

    /// <summary>A string argument (nil gives null; a number gives its Lua text form).</summary>
    public static string? CheckString(IntPtr L, int index)
    {
        switch ((LuaValueKind)lua_type(L, index))
        {
            case LuaValueKind.Nil:
            case LuaValueKind.None:
                return null;
            case LuaValueKind.String:
                return ToStringUnchecked(L, index);
            case LuaValueKind.Number:
                return NumberText(L, index);
            default:
                throw BadArgument(L, index, "string");
        }
    }

    internal static string ToStringUnchecked(IntPtr L, int index)
    {
        nuint len;
        byte* p = lua_tolstring(L, index, &len);
        return Utf8.Read(p, len);
    }

    /// <summary>The Lua text form of a number (or a string), read from a copy so the value itself stays a number.</summary>
    private static string NumberText(IntPtr L, int index)
    {
        lua_pushvalue(L, index);
        var text = ToStringUnchecked(L, -1);
        lua_settop(L, -2);
        return text;
    }

    /// <summary>
    /// A byte array: the raw bytes of a Lua string, a sequence table of byte values, a native byte array
    /// (itself), or nil (null).
    /// </summary>
    public static byte[]? CheckBytes(IntPtr L, int index)
    {
        var kind = (LuaValueKind)lua_type(L, index);
        if (kind is LuaValueKind.Nil or LuaValueKind.None) return null;
        if (kind is LuaValueKind.Table or LuaValueKind.UserData) return ReadArray<byte>(L, index, index);
        if (kind != LuaValueKind.String) throw BadArgument(L, index, "string");
        nuint len;
        byte* p = lua_tolstring(L, index, &len);
        return new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    public static LuaByteBuffer CheckByteBuffer(IntPtr L, int index) => new(CheckBytes(L, index) ?? []);

    public static Vector2 CheckVector2(IntPtr L, int index)
    {
        ReadFields(L, index, Xyzw, 2, "Vector2", out var v);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 CheckVector3(IntPtr L, int index)
    {
        ReadFields(L, index, Xyzw, 3, "Vector3", out var v);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Vector4 CheckVector4(IntPtr L, int index)
    {
        ReadFields(L, index, Xyzw, 4, "Vector4", out var v);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    public static Quaternion CheckQuaternion(IntPtr L, int index)
    {
        ReadFields(L, index, Xyzw, 4, "Quaternion", out var v);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    /// <summary>A colour table {r, g, b, a}; a missing alpha reads as 1.</summary>
    public static Color CheckColor(IntPtr L, int index)
    {
        ReadFields(L, index, Rgba, 4, "Color", out var v, missingLast: 1);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public static Rect CheckRect(IntPtr L, int index)
    {
        ReadFields(L, index, XyWh, 4, "Rect", out var v);
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    [InlineArray(4)]
    private struct Four
    {
        private float _first;
    }

    private static void ReadFields(IntPtr L, int index, FieldSet set, int n, string typeName, out Four values, float missingLast = 0)
    {
        if (lua_type(L, index) != (int)LuaValueKind.Table) throw BadArgument(L, index, typeName);
        index = lua_absindex(L, index);
        values = default;
        for (int i = 0; i < n; i++)
        {
            int ok;
            LuaRaw.GetField(L, index, Key(set, i));
            double d = lua_tonumberx(L, -1, &ok);
            values[i] = ok != 0 ? (float)d : i == 3 ? missingLast : 0;
        }
        lua_settop(L, -n - 1);
    }

    /// <summary>
    /// A native object of class <typeparamref name="T"/> (or a subclass): nil, and a destroyed engine object,
    /// give null; anything else is a type error naming both types.
    /// </summary>
    public static T? CheckObject<T>(IntPtr L, int index) where T : class
    {
        int kind = lua_type(L, index);
        if (kind == (int)LuaValueKind.Nil || kind == (int)LuaValueKind.None) return null;
        var o = LuaObjects.TryGet(L, index, out var found);
        if (found)
        {
            if (o is T t) return LuaObjects.IsNull(t) ? null : t;
            if (o == null) return null;
        }
        throw BadArgument(L, index, typeof(T).Name);
    }

    /// <summary>Argument 1 of an instance member: an object of <typeparamref name="T"/>; nil or destroyed is an error.</summary>
    public static T CheckSelf<T>(IntPtr L) where T : class =>
        CheckObject<T>(L, 1) ?? throw BadArgument(L, 1, typeof(T).Name);

    /// <summary>
    /// Argument 1 of an instance member of a value type: a value of <typeparamref name="T"/> (a table for the engine's
    /// value types that travel as tables); anything else is an error.
    /// </summary>
    public static T CheckSelfValue<T>(IntPtr L) where T : struct
    {
        if (RegistryKeys.ValueMetaOf(typeof(T)) != null) return Check<T>(L, 1);
        return LuaObjects.TryGet(L, 1, out _) is T t ? t : throw BadArgument(L, 1, typeof(T).Name);
    }

    /// <summary>The native object at the position, without a type check (null when it is none or destroyed).</summary>
    public static object? ToObject(IntPtr L, int index)
    {
        var o = LuaObjects.TryGet(L, index, out _);
        return LuaObjects.IsNull(o) ? null : o;
    }

    /// <summary>A value of a registered enumeration: its enumeration object or a number.</summary>
    public static T CheckEnum<T>(IntPtr L, int index) where T : struct, Enum => ReadEnum<T>(L, index);

    public static LuaFunction? CheckFunction(IntPtr L, int index)
    {
        int kind = lua_type(L, index);
        if (kind == (int)LuaValueKind.Nil || kind == (int)LuaValueKind.None) return null;
        if (kind != (int)LuaValueKind.Function) throw BadArgument(L, index, "function");
        return new LuaFunction(LuaState.FromPointer(L), L, index);
    }

    public static LuaTable? CheckTable(IntPtr L, int index)
    {
        int kind = lua_type(L, index);
        if (kind == (int)LuaValueKind.Nil || kind == (int)LuaValueKind.None) return null;
        if (kind != (int)LuaValueKind.Table) throw BadArgument(L, index, "table");
        return new LuaTable(LuaState.FromPointer(L), L, index);
    }

    /// <summary>A delegate argument: a native delegate, a Lua function (converted per state) or nil.</summary>
    public static T? CheckDelegate<T>(IntPtr L, int index) where T : Delegate
    {
        switch ((LuaValueKind)lua_type(L, index))
        {
            case LuaValueKind.Nil:
            case LuaValueKind.None:
                return null;
            case LuaValueKind.Function:
                return LuaState.FromPointer(L).Delegates.Create<T>(L, index, 0);
            case LuaValueKind.UserData:
                if (LuaObjects.TryGet(L, index, out _) is T d) return d;
                break;
        }
        throw BadArgument(L, index, typeof(T).Name);
    }

    /// <summary>
    /// A type argument: a registered class table (<c>go:GetComponent(Kobalen.Engine.Camera)</c>), the name of a
    /// registered component type (<c>go:GetComponent("Camera")</c>), a native type object, or nil.
    /// </summary>
    public static Type? CheckType(IntPtr L, int index)
    {
        switch ((LuaValueKind)lua_type(L, index))
        {
            case LuaValueKind.Nil:
            case LuaValueKind.None:
                return null;
            case LuaValueKind.Table:
                if (LuaState.FromPointer(L).ClassTypeOf((IntPtr)lua_topointer(L, index)) is { } type) return type;
                break;
            case LuaValueKind.String:
                var name = ToStringUnchecked(L, index);
                return Kobalen.Engine.ComponentTypes.Find(name)?.Type
                    ?? throw new LuaException("no component type is registered as " + name);
            case LuaValueKind.UserData:
                if (ToObject(L, index) is Type t) return t;
                break;
        }
        throw BadArgument(L, index, "class");
    }

    /// <summary>A type argument that must be given: as <see cref="CheckType"/>, but nil is a type error.</summary>
    public static Type CheckClass(IntPtr L, int index) => CheckType(L, index) ?? throw BadArgument(L, index, "class");

    /// <summary>Reads a value of a type known at compile time (used for delegate results and generic code).</summary>
    public static T Check<T>(IntPtr L, int index)
    {
        if (typeof(T) == typeof(int)) { var v = CheckInt32(L, index); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { var v = CheckInt64(L, index); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(ulong)) { var v = CheckUInt64(L, index); return Unsafe.As<ulong, T>(ref v); }
        if (typeof(T) == typeof(uint)) { var v = CheckUInt32(L, index); return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(char)) { var v = unchecked((char)CheckInt64(L, index)); return Unsafe.As<char, T>(ref v); }
        if (typeof(T) == typeof(double)) { var v = CheckDouble(L, index); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(float)) { var v = CheckSingle(L, index); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(bool)) { var v = lua_toboolean(L, index) != 0; return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(Vector2)) { var v = CheckVector2(L, index); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { var v = CheckVector3(L, index); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Vector4)) { var v = CheckVector4(L, index); return Unsafe.As<Vector4, T>(ref v); }
        if (typeof(T) == typeof(Quaternion)) { var v = CheckQuaternion(L, index); return Unsafe.As<Quaternion, T>(ref v); }
        if (typeof(T) == typeof(Color)) { var v = CheckColor(L, index); return Unsafe.As<Color, T>(ref v); }
        if (typeof(T) == typeof(Rect)) { var v = CheckRect(L, index); return Unsafe.As<Rect, T>(ref v); }
        if (typeof(T) == typeof(LuaByteBuffer)) { var v = CheckByteBuffer(L, index); return Unsafe.As<LuaByteBuffer, T>(ref v); }
        if (typeof(T) == typeof(string)) return (T)(object?)CheckString(L, index)!;
        if (typeof(T) == typeof(byte[])) return (T)(object?)CheckBytes(L, index)!;
        if (typeof(T).IsEnum) return ReadEnum<T>(L, index);
        var value = ToValue(L, index);
        if (value is null) return default!;
        if (value is T t) return t;
        throw BadArgument(L, index, typeof(T).Name);
    }

    /// <summary>The smallest integer of <see cref="s_boxedIntegers"/>.</summary>
    private const long FirstBoxedInteger = -128;

    /// <summary>Boxes of the small integers scripts return most, made once: a box is never changed, so it is shared.</summary>
    private static readonly object[] s_boxedIntegers = Enumerable.Range(0, 1152).Select(i => (object)(i + FirstBoxedInteger)).ToArray();

    /// <summary>
    /// Reads any Lua value as a native value: nil → null, Booleans, integers as <see cref="long"/>, other numbers
    /// as <see cref="double"/>, strings as text, functions and tables as new references, native objects as they are.
    /// </summary>
    public static object? ToValue(IntPtr L, int index)
    {
        switch ((LuaValueKind)lua_type(L, index))
        {
            case LuaValueKind.Boolean: return lua_toboolean(L, index) != 0;
            case LuaValueKind.Number:
                int ok;
                if (lua_isinteger(L, index) == 0) return lua_tonumberx(L, index, &ok);
                long integer = lua_tointegerx(L, index, &ok);
                ulong slot = (ulong)(integer - FirstBoxedInteger);
                return slot < (ulong)s_boxedIntegers.Length ? s_boxedIntegers[slot] : integer;
            case LuaValueKind.String: return ToStringUnchecked(L, index);
            case LuaValueKind.Function: return new LuaFunction(LuaState.FromPointer(L), L, index);
            case LuaValueKind.Table: return new LuaTable(LuaState.FromPointer(L), L, index);
            case LuaValueKind.UserData:
                var o = LuaObjects.TryGet(L, index, out var found);
                if (found) return LuaObjects.IsNull(o) ? null : o;
                return LuaEnums.TryBoxed(L, index);
            default: return null;
        }
    }

    /// <summary>A trailing variable argument list: every Lua argument from <paramref name="start"/> on.</summary>
    public static object?[] CheckParams(IntPtr L, int start)
    {
        int top = lua_gettop(L);
        if (top < start) return [];
        var values = new object?[top - start + 1];
        for (int i = start; i <= top; i++) values[i - start] = ToValue(L, i);
        return values;
    }

    // ---- type tests (read nothing, never throw) -----------------------------------------------------------

    public static bool IsNumber(IntPtr L, int index) => lua_type(L, index) == (int)LuaValueKind.Number;

    /// <summary>A number of the integer subtype (1, not 1.0).</summary>
    public static bool IsInteger(IntPtr L, int index) => lua_isinteger(L, index) != 0;
    public static bool IsBoolean(IntPtr L, int index) => lua_type(L, index) == (int)LuaValueKind.Boolean;
    public static bool IsNil(IntPtr L, int index) => lua_type(L, index) <= 0;

    public static bool IsString(IntPtr L, int index)
    {
        int t = lua_type(L, index);
        return t == (int)LuaValueKind.String || t <= 0;
    }

    public static bool IsFunction(IntPtr L, int index)
    {
        int t = lua_type(L, index);
        return t == (int)LuaValueKind.Function || t <= 0;
    }

    public static bool IsTable(IntPtr L, int index)
    {
        int t = lua_type(L, index);
        return t == (int)LuaValueKind.Table || t <= 0;
    }

    /// <summary>True for what <see cref="CheckBytes"/> may accept: nil, a string, a table or a native byte array.</summary>
    public static bool IsBytes(IntPtr L, int index)
    {
        int t = lua_type(L, index);
        return t <= 0 || t == (int)LuaValueKind.String || t == (int)LuaValueKind.Table
            || (t == (int)LuaValueKind.UserData && LuaObjects.TryGet(L, index, out _) is byte[]);
    }

    // A value type's table is told by its metatable; a plain table by its fields: the type's fields are numbers
    // and the field that the next wider type adds is absent, so {x, y} is a Vector2 and {x, y, z} a Vector3.
    public static bool IsVector2(IntPtr L, int index) => IsShape(L, index, RegistryKeys.Vector2Meta, Xyzw, 2, "z"u8);
    public static bool IsVector3(IntPtr L, int index) => IsShape(L, index, RegistryKeys.Vector3Meta, Xyzw, 3, "w"u8);
    public static bool IsVector4(IntPtr L, int index) => IsShape(L, index, RegistryKeys.Vector4Meta, Xyzw, 4, default);
    public static bool IsQuaternion(IntPtr L, int index) => IsShape(L, index, RegistryKeys.QuaternionMeta, Xyzw, 4, default);

    /// <summary>A colour table: r, g and b are numbers; alpha may be absent.</summary>
    public static bool IsColor(IntPtr L, int index) => IsShape(L, index, RegistryKeys.ColorMeta, Rgba, 3, default);
    public static bool IsRect(IntPtr L, int index) => IsShape(L, index, RegistryKeys.RectMeta, XyWh, 4, default);

    private static bool IsShape(IntPtr L, int index, void* meta, FieldSet set, int numbers, ReadOnlySpan<byte> absent)
    {
        if (lua_type(L, index) != (int)LuaValueKind.Table) return false;
        index = lua_absindex(L, index);
        if (lua_getmetatable(L, index) != 0)
        {
            lua_rawgetp(L, RegistryIndex, meta);
            bool own = lua_rawequal(L, -1, -2) != 0;
            lua_settop(L, -3);
            if (own) return true;
            if (IsValueMetatable(L, index)) return false;
        }
        for (int i = 0; i < numbers; i++)
        {
            bool number = LuaRaw.GetField(L, index, Key(set, i)) == (int)LuaValueKind.Number;
            lua_settop(L, -2);
            if (!number) return false;
        }
        if (absent.IsEmpty) return true;
        bool missing = LuaRaw.GetField(L, index, absent) <= 0;
        lua_settop(L, -2);
        return missing;
    }

    /// <summary>Whether the table's metatable is one of the engine value types' metatables.</summary>
    private static bool IsValueMetatable(IntPtr L, int index)
    {
        lua_getmetatable(L, index);
        bool found = false;
        foreach (var meta in s_valueMetas)
        {
            lua_rawgetp(L, RegistryIndex, (void*)meta);
            found = lua_rawequal(L, -1, -2) != 0;
            lua_settop(L, -2);
            if (found) break;
        }
        lua_settop(L, -2);
        return found;
    }

    private static readonly IntPtr[] s_valueMetas =
    [
        (IntPtr)RegistryKeys.Vector2Meta, (IntPtr)RegistryKeys.Vector3Meta, (IntPtr)RegistryKeys.Vector4Meta,
        (IntPtr)RegistryKeys.QuaternionMeta, (IntPtr)RegistryKeys.ColorMeta, (IntPtr)RegistryKeys.RectMeta,
    ];

    public static bool IsObject<T>(IntPtr L, int index) where T : class
    {
        int t = lua_type(L, index);
        if (t <= 0) return true;
        if (t != (int)LuaValueKind.UserData) return false;
        var o = LuaObjects.TryGet(L, index, out var found);
        return found && (o == null || o is T);
    }

    /// <summary>True for what <see cref="CheckType"/> may accept: nil, a table, a string or a native object.</summary>
    public static bool IsType(IntPtr L, int index)
    {
        int t = lua_type(L, index);
        return t <= 0 || t == (int)LuaValueKind.Table || t == (int)LuaValueKind.String
            || (t == (int)LuaValueKind.UserData && ToObject(L, index) is Type);
    }

    /// <summary>True for what <see cref="CheckClass"/> may accept: as <see cref="IsType"/> without nil.</summary>
    public static bool IsClass(IntPtr L, int index) => !IsNil(L, index) && IsType(L, index);

    public static bool IsEnum<T>(IntPtr L, int index) where T : struct, Enum =>
        LuaEnums.TryRead(L, index, typeof(T), out _);

    public static bool IsDelegate<T>(IntPtr L, int index) where T : Delegate
    {
        int t = lua_type(L, index);
        return t <= 0 || t == (int)LuaValueKind.Function || (t == (int)LuaValueKind.UserData && ToObject(L, index) is T);
    }

    // ---- enumeration bits ---------------------------------------------------------------------------------

    private static long EnumValueOf<T>(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    private static T ReadEnum<T>(IntPtr L, int index) =>
        LuaEnums.TryRead(L, index, typeof(T), out long value) ? EnumFromInt64<T>(value) : throw BadArgument(L, index, typeof(T).Name);

    private static T EnumFromInt64<T>(long value)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { var b = unchecked((byte)value); return Unsafe.As<byte, T>(ref b); }
            case 2: { var s = unchecked((short)value); return Unsafe.As<short, T>(ref s); }
            case 4: { var i = unchecked((int)value); return Unsafe.As<int, T>(ref i); }
            default: return Unsafe.As<long, T>(ref value);
        }
    }
}
