using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>Handles of the native objects that a state has seen, by slot id; identity is by reference.</summary>
internal sealed class ObjectTable
{
    private object?[] _slots = new object?[256];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _next = 1;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _ids.Count;

    public bool TryGetId(object o, out int id) => _ids.TryGetValue(o, out id);

    public int Add(object o)
    {
        int id;
        if (_freeCount > 0) id = _free[--_freeCount];
        else
        {
            id = _next++;
            if (id >= _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        }
        _slots[id] = o;
        _ids[o] = id;
        return id;
    }

    public object? Get(int id) => (uint)id < (uint)_slots.Length ? _slots[id] : null;

    public void Remove(int id)
    {
        if ((uint)id >= (uint)_slots.Length || _slots[id] is not { } o) return;
        _slots[id] = null;
        if (_ids.TryGetValue(o, out var current) && current == id) _ids.Remove(o);
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = id;
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _ids.Clear();
        _freeCount = 0;
        _next = 1;
    }
}

/// <summary>
/// Native objects as Lua userdata: one userdata per live object and state (kept in a weak-valued registry
/// table), so identity holds in scripts; <c>__gc</c> frees the handle.
/// </summary>
public static unsafe class LuaObjects
{
    internal const uint Magic = 0x4B424F4A;

    [StructLayout(LayoutKind.Sequential)]
    internal struct Box
    {
        public uint Magic;
        public int Id;
    }

    /// <summary>
    /// An extra test for objects outside the engine's object base that should also read as nil once they
    /// report themselves destroyed; destroyed engine objects always do.
    /// </summary>
    public static Func<object, bool>? DestroyedTest { get; set; }

    /// <summary>True for null, for destroyed engine objects and for objects <see cref="DestroyedTest"/> accepts.</summary>
    public static bool IsNull(object? o) =>
        o is null || (o is Kobalen.Engine.EngineObject e && !Kobalen.Engine.EngineObject.IsAlive(e))
        || (DestroyedTest is { } test && test(o));

    internal static void Push(IntPtr L, object? o)
    {
        if (IsNull(o))
        {
            lua_pushnil(L);
            return;
        }
        var state = LuaState.FromPointer(L);
        var objects = state.Objects;
        if (objects.TryGetId(o!, out var id))
        {
            lua_rawgetp(L, RegistryIndex, RegistryKeys.ObjectCache);
            if (lua_rawgeti(L, -1, id) != (int)LuaValueKind.Nil)
            {
                lua_remove(L, -2);
                return;
            }
            lua_settop(L, -3);
        }
        id = objects.Add(o!);
        var box = (Box*)lua_newuserdatauv(L, (nuint)sizeof(Box), 0);
        box->Magic = Magic;
        box->Id = id;
        lua_rawgeti(L, RegistryIndex, state.MetatableFor(o!.GetType()));
        lua_setmetatable(L, -2);
        lua_rawgetp(L, RegistryIndex, RegistryKeys.ObjectCache);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, id);
        lua_settop(L, -2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static object? TryGet(IntPtr L, int index, out bool found)
    {
        Box* box;
        if (lua_type(L, index) != (int)LuaValueKind.UserData || lua_rawlen(L, index) != (nuint)sizeof(Box)
            || (box = (Box*)lua_touserdata(L, index))->Magic != Magic)
        {
            found = false;
            return null;
        }
        found = true;
        return LuaState.FromPointer(L).Objects.Get(box->Id);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int GcFunction(IntPtr L)
    {
        try
        {
            var box = (Box*)lua_touserdata(L, 1);
            if (box != null && box->Magic == Magic && lua_rawlen(L, 1) == (nuint)sizeof(Box))
            {
                LuaState.FromPointer(L).Objects.Remove(box->Id);
                box->Magic = 0;
            }
        }
        catch
        {
            // A finalizer has nobody to report to; the handle stays until the state closes.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int ToStringFunction(IntPtr L)
    {
        try
        {
            var o = TryGet(L, 1, out _);
            if (IsNull(o)) lua_pushnil(L);
            else Utf8.Push(L, o!.ToString() ?? o.GetType().Name);
            return 1;
        }
        catch (Exception e)
        {
            return LuaStack.Error(L, e);
        }
    }

    /// <summary>
    /// The <c>__eq</c> function for classes of the engine's object base: the objects' own equality.
    /// Register it with <c>state.RegFunction("__eq", LuaObjects.EqualsFunction)</c>.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> EqualsFunction => &EqualsEntry;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EqualsEntry(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 2);
            var a = TryGet(L, 1, out _);
            var b = TryGet(L, 2, out _);
            lua_pushboolean(L, Equals(a, b) || (IsNull(a) && IsNull(b)) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return LuaStack.Error(L, e);
        }
    }

    /// <summary>Script helper behind <c>IsNull(obj)</c>: true for a destroyed engine object.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int IsNullObjectFunction(IntPtr L)
    {
        try
        {
            int kind = lua_type(L, 1);
            bool isNull = kind <= 0 || (kind == (int)LuaValueKind.UserData && TryGet(L, 1, out var found) is var o && found && IsNull(o));
            lua_pushboolean(L, isNull ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return LuaStack.Error(L, e);
        }
    }
}
