using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The <c>protobuf_c</c> module: the low-level calls a Lua-side protobuf wrapper builds on, sharing the
/// types loaded through <c>pb</c> in the same state.
/// <list type="bullet">
/// <item><c>protobuf_c.register(bytes)</c>: adds a serialised FileDescriptorSet; raises on malformed input.</item>
/// <item><c>protobuf_c.encode(type, table)</c> → bytes.</item>
/// <item><c>protobuf_c.decode(type, bytes)</c> → table, or nil and the error text for malformed bytes.</item>
/// <item><c>protobuf_c.check(type)</c> → true when the message type is known.</item>
/// <item><c>protobuf_c.enum_id(enumType, name)</c> → number or nil.</item>
/// </list>
/// </summary>
public static unsafe class ProtobufCModule
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Open(IntPtr L)
    {
        try
        {
            var state = LuaState.FromPointer(L);
            lua_createtable(L, 0, 5);
            state.SetFunction(L, "register", &Register);
            state.SetFunction(L, "encode", &Encode);
            state.SetFunction(L, "decode", &Decode);
            state.SetFunction(L, "check", &Check);
            state.SetFunction(L, "enum_id", &EnumId);
            return 1;
        }
        catch (Exception e)
        {
            Utf8.Push(L, e.Message);
            return 1;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Register(IntPtr L)
    {
        try
        {
            PbModule.Pool(L).Load(LuaStack.CheckBytes(L, 1) ?? throw LuaStack.BadArgument(L, 1, "string"));
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Encode(IntPtr L)
    {
        try
        {
            LuaStack.Push(L, ProtoCodec.Encode(L, 2, PbModule.Pool(L).Message(PbModule.Name(L, 1))));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(IntPtr L)
    {
        try
        {
            var message = PbModule.Pool(L).Message(PbModule.Name(L, 1));
            var data = LuaStack.CheckBytes(L, 2) ?? [];
            int top = lua_gettop(L);
            try
            {
                ProtoCodec.Decode(L, message, data);
                return 1;
            }
            catch (Google.Protobuf.InvalidProtocolBufferException e)
            {
                lua_settop(L, top);
                lua_pushnil(L);
                Utf8.Push(L, e.Message);
                return 2;
            }
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Check(IntPtr L)
    {
        try
        {
            lua_pushboolean(L, PbModule.Pool(L).FindMessage(PbModule.Name(L, 1)) != null ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnumId(IntPtr L)
    {
        try
        {
            var value = PbModule.Pool(L).FindEnum(PbModule.Name(L, 1))?.FindValueByName(PbModule.Name(L, 2));
            if (value == null) lua_pushnil(L);
            else lua_pushinteger(L, value.Number);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }
}
