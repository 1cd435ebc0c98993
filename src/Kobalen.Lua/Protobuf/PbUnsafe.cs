using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The <c>pb.unsafe</c> submodule: data handed over as a userdata and a length instead of a string.
/// <c>touserdata(string)</c> gives a userdata holding a copy of the bytes and their length (for other values a
/// null pointer and the given length); <c>decode(type, ud, len)</c>, <c>slice(ud, len)</c> and <c>load(ud, len)</c>
/// take such a userdata, or a message buffer that <c>protobuf_c</c> handed out, with a length within it: other
/// userdata and pointers are refused, so no script reads memory it was not given. <c>use(scope)</c> is accepted
/// ("global" or "local") and changes nothing, states being per Lua state already.
/// </summary>
internal static unsafe class PbUnsafe
{
    public static void Register(LuaState state, IntPtr L)
    {
        PbHandles.CreateMeta(L, PbHandles.UnsafeMeta);
        Utf8.Push(L, "pb.UnsafeBytes");
        LuaRaw.SetField(L, -2, "__name"u8);
        lua_settop(L, -2);
        lua_createtable(L, 0, 5);
        state.SetFunction(L, "touserdata", &ToUserData);
        state.SetFunction(L, "decode", &Decode);
        state.SetFunction(L, "slice", &Slice);
        state.SetFunction(L, "load", &Load);
        state.SetFunction(L, "use", &Use);
        PbLibraries.SetLoaded(L, "pb.unsafe");
    }

    /// <summary>The bytes of a userdata argument and the length argument after it.</summary>
    private static ReadOnlySpan<byte> Bytes(IntPtr L, int index, string function)
    {
        int kind = lua_type(L, index);
        if (kind is not ((int)LuaValueKind.UserData or (int)LuaValueKind.LightUserData))
            throw PbModule.BadArgument(L, index, function, $"userdata expected, got {LuaStack.TypeName(L, index)}");
        long length = LuaStack.CheckInt64(L, index + 1);
        byte[]? data = PbHandles.Get<byte[]>(L, index, PbHandles.UnsafeMeta);
        if (data == null && kind == (int)LuaValueKind.LightUserData)
            LuaState.FromPointer(L).PbcBuffers.TryGetValue((IntPtr)lua_touserdata(L, index), out data);
        if (data == null) throw PbModule.BadArgument(L, index, function, "userdata expected, got userdata");
        if (length < 0 || length > data.Length)
            throw PbModule.BadArgument(L, index + 1, function, $"length {length} out of range 0..{data.Length}");
        return data.AsSpan(0, (int)length);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ToUserData(IntPtr L)
    {
        try
        {
            if (lua_type(L, 1) == (int)LuaValueKind.String)
            {
                var bytes = PbData.Check(L, 1, "touserdata").ToArray();
                PbHandles.Push(L, bytes, PbHandles.UnsafeMeta);
                lua_pushinteger(L, bytes.Length);
                return 2;
            }
            long length = lua_type(L, 2) > 0 ? LuaStack.CheckInt64(L, 2) : 0;
            lua_pushlightuserdata(L, null);
            lua_pushinteger(L, length);
            return 2;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(IntPtr L)
    {
        try
        {
            var state = PbModule.Current(L);
            var name = PbModule.Name(L, 1, "decode");
            var data = Bytes(L, 2, "decode");
            var message = state.Types.FindMessage(name) ?? throw PbModule.BadArgument(L, 1, "decode", $"type '{name}' does not exists");
            var input = new WireReader(data);
            lua_settop(L, 3);
            var scope = state.BeginScope(L);
            try
            {
                ProtoCodec.Decode(L, message, ref input, state);
            }
            finally { state.EndScope(scope); }
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Slice(IntPtr L)
    {
        try
        {
            var data = Bytes(L, 1, "slice").ToArray();
            PbHandles.Push(L, new PbSlice(data, 0, data.Length), PbHandles.SliceMeta);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Load(IntPtr L)
    {
        try
        {
            var (ok, position) = PbModule.Current(L).Types.Load(Bytes(L, 1, "load"));
            lua_pushboolean(L, ok ? 1 : 0);
            lua_pushinteger(L, position);
            return 2;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Use(IntPtr L)
    {
        try
        {
            var scope = PbModule.Name(L, 1, "use");
            if (scope is not ("global" or "local")) throw PbModule.BadArgument(L, 1, "use", $"invalid scope '{scope}'");
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }
}
