using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Google.Protobuf.Reflection;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The <c>pb</c> module: Protocol Buffers for scripts on Google.Protobuf, with the core of the common Lua
/// protobuf API. Type names may be written with or without the leading dot (".pkg.Msg" or "pkg.Msg").
/// <list type="bullet">
/// <item><c>pb.load(bytes)</c> → true, or false and the error text: adds a serialised FileDescriptorSet.</item>
/// <item><c>pb.encode(type, table)</c> → bytes of the message.</item>
/// <item><c>pb.decode(type, bytes)</c> → table (absent proto3 scalars read as defaults, repeated and map fields
/// as empty tables, absent messages as nil, unknown fields skipped).</item>
/// <item><c>pb.enum(enumType, nameOrNumber)</c> → the number for a name, the name for a number, or nil.</item>
/// <item><c>pb.type(name)</c> → full name (with leading dot), short name, "message" or "enum"; nil when unknown.</item>
/// <item><c>pb.types()</c> → array of the full names of all loaded types.</item>
/// <item><c>pb.field(type, fieldName)</c> → name, number, type name, default, label ("optional", "repeated",
/// "required"); nil when unknown.</item>
/// <item><c>pb.fields(type)</c> → array of field names in declaration order.</item>
/// <item><c>pb.defaults(type)</c> → table of the defaults of the message's fields.</item>
/// <item><c>pb.clear([type])</c>: forgets one type, or every type.</item>
/// </list>
/// Errors (unknown type, wrong value for a field, malformed bytes) are raised as Lua errors.
/// </summary>
public static unsafe class PbModule
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Open(IntPtr L)
    {
        try
        {
            var state = LuaState.FromPointer(L);
            lua_createtable(L, 0, 10);
            state.SetFunction(L, "load", &Load);
            state.SetFunction(L, "encode", &Encode);
            state.SetFunction(L, "decode", &Decode);
            state.SetFunction(L, "enum", &EnumLookup);
            state.SetFunction(L, "type", &TypeOf);
            state.SetFunction(L, "types", &Types);
            state.SetFunction(L, "field", &Field);
            state.SetFunction(L, "fields", &Fields);
            state.SetFunction(L, "defaults", &Defaults);
            state.SetFunction(L, "clear", &Clear);
            return 1;
        }
        catch (Exception e)
        {
            // Openers run under lua_pcall from LuaModules.Open, which reports a non-table result.
            Utf8.Push(L, e.Message);
            return 1;
        }
    }

    internal static ProtoPool Pool(IntPtr L) => LuaState.FromPointer(L).Protos;

    /// <summary>A type or field name argument: a string (nil is a type error).</summary>
    internal static string Name(IntPtr L, int index) => LuaStack.CheckString(L, index) ?? throw LuaStack.BadArgument(L, index, "string");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Load(IntPtr L)
    {
        try
        {
            var bytes = LuaStack.CheckBytes(L, 1) ?? throw LuaStack.BadArgument(L, 1, "string");
            try
            {
                Pool(L).Load(bytes);
                lua_pushboolean(L, 1);
                return 1;
            }
            catch (Exception e) when (e is not LuaException || e.Message.StartsWith("descriptor set"))
            {
                lua_pushboolean(L, 0);
                Utf8.Push(L, e.Message);
                return 2;
            }
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Encode(IntPtr L)
    {
        try
        {
            var message = Pool(L).Message(Name(L, 1));
            LuaStack.Push(L, ProtoCodec.Encode(L, 2, message));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(IntPtr L)
    {
        try
        {
            var message = Pool(L).Message(Name(L, 1));
            var data = LuaStack.CheckBytes(L, 2) ?? [];
            ProtoCodec.Decode(L, message, data);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnumLookup(IntPtr L)
    {
        try
        {
            var type = Pool(L).FindEnum(Name(L, 1));
            if (type == null)
            {
                lua_pushnil(L);
                return 1;
            }
            if (lua_type(L, 2) == (int)LuaValueKind.Number)
            {
                var value = type.FindValueByNumber(LuaStack.CheckInt32(L, 2));
                if (value == null) lua_pushnil(L);
                else Utf8.Push(L, value.Name);
            }
            else
            {
                var value = type.FindValueByName(Name(L, 2));
                if (value == null) lua_pushnil(L);
                else lua_pushinteger(L, value.Number);
            }
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TypeOf(IntPtr L)
    {
        try
        {
            var name = Name(L, 1);
            var pool = Pool(L);
            if (pool.FindMessage(name) is { } message) return PushType(L, message.FullName, message.Name, "message");
            if (pool.FindEnum(name) is { } e) return PushType(L, e.FullName, e.Name, "enum");
            lua_pushnil(L);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static int PushType(IntPtr L, string fullName, string name, string kind)
    {
        Utf8.Push(L, "." + fullName);
        Utf8.Push(L, name);
        Utf8.Push(L, kind);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Types(IntPtr L)
    {
        try
        {
            PushList(L, Pool(L).TypeNames);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Field(IntPtr L)
    {
        try
        {
            var message = Pool(L).FindMessage(Name(L, 1));
            var field = message?.FindFieldByName(Name(L, 2));
            if (field == null)
            {
                lua_pushnil(L);
                return 1;
            }
            Utf8.Push(L, field.Name);
            lua_pushinteger(L, field.FieldNumber);
            Utf8.Push(L, TypeName(field));
            if (field.IsRepeated) lua_pushnil(L);
            else ProtoCodec.PushDefault(L, field);
            Utf8.Push(L, field.IsRepeated ? "repeated" : field.IsRequired ? "required" : "optional");
            return 5;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Fields(IntPtr L)
    {
        try
        {
            var message = Pool(L).Message(Name(L, 1));
            PushList(L, message.Fields.InDeclarationOrder().Select(f => f.Name));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Defaults(IntPtr L)
    {
        try
        {
            var message = Pool(L).Message(Name(L, 1));
            lua_createtable(L, 0, 0);
            ProtoCodec.FillDefaults(L, message, lua_gettop(L));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Clear(IntPtr L)
    {
        try
        {
            Pool(L).Clear(LuaStack.CheckString(L, 1));
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static void PushList(IntPtr L, IEnumerable<string> items)
    {
        lua_createtable(L, 0, 0);
        long i = 0;
        foreach (var item in items)
        {
            Utf8.Push(L, item);
            lua_rawseti(L, -2, ++i);
        }
    }

    private static string TypeName(FieldDescriptor field) => field.FieldType switch
    {
        FieldType.Message => "." + field.MessageType.FullName,
        FieldType.Enum => "." + field.EnumType.FullName,
        _ => field.FieldType.ToString().ToLowerInvariant(),
    };
}
