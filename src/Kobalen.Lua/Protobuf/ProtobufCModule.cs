using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Google.Protobuf.Reflection;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The <c>protobuf_c</c> module (also <c>require "protobuf.c"</c>): the low-level calls that the common Lua
/// <c>protobuf</c> wrapper script builds on. An environment answers for the types of the <c>pb</c> state that was
/// current when it was made, so sets loaded through either module serve both.
/// <list type="bullet">
/// <item>Environment: <c>_env_new()</c>, <c>_env_register(env, set)</c>, <c>_env_type(env, type[, field])</c> (field
/// kind code and its type name), <c>_env_enum_id(env, enum, name)</c>, <c>_last_error(env)</c>,
/// <c>_gc([env])</c>, <c>_add_rmessage(gc, m)</c>, <c>_add_pattern(gc, p)</c>.</item>
/// <item>Reading: <c>_rmessage_new(env, type, data[, len])</c>, <c>_rmessage_int/_real/_string/_message(m, field, i)</c>
/// (0-based index), <c>_rmessage_size(m, field)</c>, <c>_rmessage_delete(m)</c>; <c>_decode(env, cb, table, type,
/// data[, len])</c> fills the table and hands each sub-message to cb(type, bytes).</item>
/// <item>Writing: <c>_wmessage_new(env, type)</c>, <c>_wmessage_int/_real/_string(m, field, v)</c>,
/// <c>_wmessage_message(m, field)</c>, <c>_wmessage_buffer(m)</c> (pointer and length),
/// <c>_wmessage_buffer_string(m)</c>, <c>_wmessage_delete(m)</c>.</item>
/// <item>Patterns: <c>_pattern_new(env, type, "@field %d ...")</c>, <c>_pattern_size(fmt)</c>,
/// <c>_pattern_pack(p, fmt, size, ...)</c>, <c>_pattern_unpack(p, fmt, size, data[, len])</c>, <c>_pattern_delete(p)</c>.</item>
/// </list>
/// Data is a Lua string, or a pointer and length that a writer of the same environment handed out.
/// </summary>
public static unsafe class ProtobufCModule
{
    // Kind codes of _env_type, as the wrapper script reads them.
    private const int Int = 1, Real = 2, Bool = 3, Enum = 4, String = 5, Message = 6, Fixed64 = 7, Fixed32 = 8, Bytes = 9,
        Int64 = 10, UInt = 11, Repeated = 128;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Open(IntPtr L)
    {
        try
        {
            var state = LuaState.FromPointer(L);
            PbHandles.CreateMeta(L, PbHandles.LowLevelMeta);
            lua_cuttop(L, -2);
            int fixedNone = PbTrampolines.Push(L), fixedOne = fixedNone + 1;
            lua_createtable(L, 0, 32);
            state.SetFunction(L, "_env_new", &EnvNew);
            state.SetFunction(L, "_env_register", &EnvRegister);
            state.SetFunction(L, "_env_type", &EnvType);
            state.SetFunction(L, "_env_enum_id", &EnvEnumId);
            state.SetFunction(L, "_last_error", &LastError);
            state.SetFunction(L, "_gc", &Gc);
            state.SetFunction(L, "_add_rmessage", &Keep);
            state.SetFunction(L, "_add_pattern", &Keep);
            state.SetFunction(L, "_rmessage_new", &ReaderNew);
            state.SetFunction(L, "_rmessage_delete", &ReaderDelete);
            PbTrampolines.Set(L, fixedOne, "_rmessage_int", &ReaderInt);
            PbTrampolines.Set(L, fixedOne, "_rmessage_real", &ReaderReal);
            PbTrampolines.Set(L, fixedOne, "_rmessage_string", &ReaderString);
            PbTrampolines.Set(L, fixedOne, "_rmessage_message", &ReaderMessage);
            PbTrampolines.Set(L, fixedOne, "_rmessage_size", &ReaderSize);
            PbTrampolines.SetDirect(L, "_wmessage_new", &WriterNew);
            PbTrampolines.SetDirect(L, "_wmessage_delete", &WriterDelete);
            PbTrampolines.SetDirect(L, "_wmessage_int", &WriterInt);
            PbTrampolines.SetDirect(L, "_wmessage_real", &WriterReal);
            PbTrampolines.SetDirect(L, "_wmessage_string", &WriterString);
            PbTrampolines.SetDirect(L, "_wmessage_message", &WriterMessage);
            PbTrampolines.SetDirect(L, "_wmessage_buffer", &WriterBuffer);
            PbTrampolines.SetDirect(L, "_wmessage_buffer_string", &WriterBufferString);
            state.SetFunction(L, "_pattern_new", &PatternNew);
            state.SetFunction(L, "_pattern_delete", &PatternDelete);
            state.SetFunction(L, "_pattern_size", &PatternSize);
            state.SetFunction(L, "_pattern_pack", &PatternPack);
            state.SetFunction(L, "_pattern_unpack", &PatternUnpack);
            PbTrampolines.SetDirect(L, "_decode", &Decode);
            lua_copy(L, -1, fixedNone);
            lua_cuttop(L, fixedNone);
            lua_pushvalue(L, -1);
            PbLibraries.SetLoaded(L, "protobuf.c");
            return 1;
        }
        catch (Exception e)
        {
            Utf8.Push(L, e.Message);
            return 1;
        }
    }

    private static T Check<T>(IntPtr L, int index, string function) where T : class =>
        PbHandles.Get<T>(L, index, PbHandles.LowLevelMeta)
        ?? throw PbModule.BadArgument(L, index, function, $"{typeof(T).Name} expected, got {LuaStack.TypeName(L, index)}");

    private static PbcEnv Env(IntPtr L, string function) => Check<PbcEnv>(L, 1, function);

    /// <summary>
    /// The environment at argument 1 for the calls made once per message: the one found last is known by its
    /// userdata's address (<see cref="LuaState.PbcLastEnv"/>), so only another value takes the metatable check.
    /// </summary>
    private static PbcEnv Env(IntPtr L, LuaState owner, string function)
    {
        var address = (IntPtr)lua_touserdata(L, 1);
        var last = owner.PbcLastEnv;
        if (address == last.Address && address != IntPtr.Zero && lua_type(L, 1) == (int)LuaValueKind.UserData) return last.Env!;
        var env = Env(L, function);
        owner.PbcLastEnv = (address, env);
        return env;
    }

    /// <summary>A field argument of a message type; errors name the function and the field.</summary>
    private static ProtoField Field(IntPtr L, ProtoMessage message, int index, string function)
    {
        nuint len = 0;
        byte* p = lua_type(L, index) == (int)LuaValueKind.String ? lua_tostringview(L, index, &len) : null;
        if (p == null) throw PbModule.BadArgument(L, index, function, $"string expected, got {LuaStack.TypeName(L, index)}");
        return message.Find(p, (int)len)
               ?? throw new LuaException($"{function}: {message.FullName[1..]} has no field {LuaStack.ToStringUnchecked(L, index)}");
    }

    /// <summary>Data arguments: a string (cut to the length when one is given), or a pointer from a writer and its length.</summary>
    private static ReadOnlySpan<byte> Data(IntPtr L, PbcEnv env, int index, string function)
    {
        int length = lua_type(L, index + 1) > 0 ? checked((int)LuaStack.CheckInt64(L, index + 1)) : -1;
        if (lua_type(L, index) == (int)LuaValueKind.LightUserData)
        {
            var address = (IntPtr)lua_touserdata(L, index);
            if (!env.Buffers.TryGetValue(address, out var buffer) || length < 0 || length > buffer.Length)
                throw PbModule.BadArgument(L, index, function, "not a live message buffer");
            return buffer.AsSpan(0, length);
        }
        var span = PbData.Check(L, index, function);
        return length >= 0 && length < span.Length ? span[..length] : span;
    }

    /// <summary>The message type named at <paramref name="index"/>; false, with the last error set, when it is not loaded.</summary>
    private static bool TryType(IntPtr L, PbcEnv env, int index, string function, out ProtoMessage message)
    {
        message = PbModule.FindMessage(L, env.Types, index, function)!;
        if (message != null) return true;
        env.LastError = $"type '{PbModule.Name(L, index, function)}' does not exists";
        return false;
    }

    /// <summary>nil, for failures that the last error describes.</summary>
    private static int Nil(IntPtr L)
    {
        lua_pushnil(L);
        return 1;
    }

    // ---- environment --------------------------------------------------------------------------------------

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnvNew(IntPtr L)
    {
        try
        {
            // An environment knows the descriptor types from the start, so that registered sets can be read as messages.
            var types = PbModule.Current(L).Types;
            types.Require(ProtoPool.DescriptorFile);
            var state = LuaState.FromPointer(L);
            PbHandles.Push(L, new PbcEnv(types, state.PbcBuffers, state.PbcWriters), PbHandles.LowLevelMeta);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnvRegister(IntPtr L)
    {
        try
        {
            var env = Env(L, "_env_register");
            var (ok, _) = env.Types.Load(PbData.Check(L, 2, "_env_register"));
            if (!ok)
            {
                env.LastError = "register fail";
                throw new LuaException("register fail");
            }
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Without a field: whether the message type exists. With one: its kind code (0 when unknown) and type name.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnvType(IntPtr L)
    {
        try
        {
            var env = Env(L, "_env_type");
            var message = env.Types.FindMessage(PbModule.Name(L, 2, "_env_type"));
            if (lua_type(L, 3) <= 0)
            {
                lua_pushboolean(L, message != null ? 1 : 0);
                return 1;
            }
            var field = message?.Find(PbModule.Name(L, 3, "_env_type"));
            if (field == null)
            {
                lua_pushinteger(L, 0);
                return 1;
            }
            lua_pushinteger(L, KindOf(field));
            if (field.Type is not (FieldType.Message or FieldType.Enum)) return 1;
            Utf8.Push(L, field.TypeName[1..]);
            return 2;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static int KindOf(ProtoField field)
    {
        int kind = field.Type switch
        {
            FieldType.Double or FieldType.Float => Real,
            FieldType.Int64 or FieldType.SInt64 => Int64,
            FieldType.Int32 or FieldType.SInt32 => Int,
            FieldType.UInt32 or FieldType.UInt64 => UInt,
            FieldType.Fixed32 or FieldType.SFixed32 => Fixed32,
            FieldType.Fixed64 or FieldType.SFixed64 => Fixed64,
            FieldType.Bool => Bool,
            FieldType.String => String,
            FieldType.Bytes => Bytes,
            FieldType.Enum => Enum,
            FieldType.Message => Message,
            _ => 0,
        };
        return kind != 0 && field.IsRepeated ? kind | Repeated : kind;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnvEnumId(IntPtr L)
    {
        try
        {
            var env = Env(L, "_env_enum_id");
            var value = env.Types.FindEnum(PbModule.Name(L, 2, "_env_enum_id"))?.FindNumber(PbModule.Name(L, 3, "_env_enum_id"));
            if (value == null) return 0;
            lua_pushinteger(L, value.Value);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LastError(IntPtr L)
    {
        try
        {
            Utf8.Push(L, Env(L, "_last_error").LastError);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Gc(IntPtr L)
    {
        try
        {
            var env = lua_type(L, 1) > 0 ? Env(L, "_gc") : null;
            PbHandles.Push(L, new PbcCollector(env), PbHandles.LowLevelMeta);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>The collector keeps the object as long as it lives itself.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Keep(IntPtr L)
    {
        try
        {
            var collector = Check<PbcCollector>(L, 1, "_add");
            collector.Kept.Add(PbHandles.Get<object>(L, 2, PbHandles.LowLevelMeta) ?? throw PbModule.BadArgument(L, 2, "_add", "object expected"));
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    // ---- reading ------------------------------------------------------------------------------------------

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReaderNew(IntPtr L)
    {
        try
        {
            var env = Env(L, "_rmessage_new");
            if (!TryType(L, env, 2, "_rmessage_new", out var message)) return Nil(L);
            PbcReader reader;
            try
            {
                reader = PbcReader.Read(message, Data(L, env, 3, "_rmessage_new"));
            }
            catch (ProtoWireException e)
            {
                env.LastError = e.Message;
                return Nil(L);
            }
            PbHandles.Push(L, reader, PbHandles.LowLevelMeta);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReaderDelete(IntPtr L)
    {
        try
        {
            Check<PbcReader>(L, 1, "_rmessage_delete").Values.Clear();
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static (PbcReader Reader, ProtoField Field, object? Value) ReaderValue(IntPtr L, string function)
    {
        var reader = Check<PbcReader>(L, 1, function);
        var field = Field(L, reader.Message, 2, function);
        int index = lua_type(L, 3) > 0 ? (int)LuaStack.CheckInt64(L, 3) : 0;
        return (reader, field, reader.At(field, index));
    }

    /// <summary>The field's default as a reader value (explicit default, else zero), for absent singular fields.</summary>
    private static object Default(ProtoField field)
    {
        var text = field.DefaultText;
        return field.Type switch
        {
            FieldType.Double or FieldType.Float => text == null ? 0.0 : double.Parse(text, System.Globalization.CultureInfo.InvariantCulture),
            FieldType.String or FieldType.Bytes => System.Text.Encoding.UTF8.GetBytes(text ?? ""),
            FieldType.Bool => text == "true" ? 1L : 0L,
            FieldType.Enum => (long)(text != null ? field.Enum?.FindNumber(text) ?? 0 : field.Enum is { Values.Count: > 0 } e ? e.Values[0].Number : 0),
            _ => text == null ? 0L : field.IsUnsigned ? unchecked((long)ulong.Parse(text)) : long.Parse(text),
        };
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReaderInt(IntPtr L)
    {
        try
        {
            var (_, field, value) = ReaderValue(L, "_rmessage_int");
            value ??= field.IsRepeated ? 0L : Default(field);
            lua_pushinteger(L, value switch { long n => n, double d => (long)d, _ => 0 });
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReaderReal(IntPtr L)
    {
        try
        {
            var (_, field, value) = ReaderValue(L, "_rmessage_real");
            value ??= field.IsRepeated ? 0.0 : Default(field);
            lua_pushnumber(L, value switch { double d => d, long n => n, _ => 0 });
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Strings and bytes as they are; enumerations as the value's name.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReaderString(IntPtr L)
    {
        try
        {
            var (_, field, value) = ReaderValue(L, "_rmessage_string");
            if (value == null && field.IsRepeated) return 0;
            value ??= Default(field);
            if (field.Type == FieldType.Enum)
            {
                ProtoCodec.PushEnum(L, field.Enum, (long)value, s_plain);
                return 1;
            }
            if (value is not byte[] bytes) return 0;
            PbData.Push(L, bytes);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>A sub-message; an absent singular one reads as an empty message of its type.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReaderMessage(IntPtr L)
    {
        try
        {
            var (_, field, value) = ReaderValue(L, "_rmessage_message");
            if (field.Type != FieldType.Message) return 0;
            if (value == null)
            {
                if (field.IsRepeated || field.Message == null) return 0;
                value = new PbcReader(field.Message);
            }
            PbHandles.Push(L, value, PbHandles.LowLevelMeta);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReaderSize(IntPtr L)
    {
        try
        {
            var reader = Check<PbcReader>(L, 1, "_rmessage_size");
            lua_pushinteger(L, reader.Count(Field(L, reader.Message, 2, "_rmessage_size")));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Fills the table with the fields present in the data; false (and the last error) for malformed data.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(IntPtr L)
    {
        try
        {
            var owner = LuaState.FromPointer(L);
            var env = Env(L, owner, "_decode");
            bool ok = false;
            if (TryType(L, env, 4, "_decode", out var message))
            {
                if (lua_type(L, 3) != (int)LuaValueKind.Table) throw PbModule.BadArgument(L, 3, "_decode", $"table expected, got {LuaStack.TypeName(L, 3)}");
                var state = owner.Pb;
                var input = new WireReader(Data(L, env, 5, "_decode"));
                lua_cuttop(L, 6);
                var scope = state.BeginScope(L);
                try
                {
                    DecodeInto(L, message, ref input, state);
                    ok = true;
                }
                catch (ProtoWireException e)
                {
                    env.LastError = e.Message;
                }
                finally { state.EndScope(scope); }
            }
            lua_pushboolean(L, ok ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    private static void DecodeInto(IntPtr L, ProtoMessage message, ref WireReader input, PbState state)
    {
        // At most six values go above the name table, within the room Lua gives every native call (20 values).
        int top = lua_gettop(L);
        // The repeated field whose table lies on top of the stack, and its length: its next elements go there
        // without a lookup.
        ProtoField? run = null;
        // The number of the run's table's slots made for its numbers: they are stored without the transition.
        long n = 0, made = 0;
        while (PbcReader.NextField(ref input, message, out var field, out bool packed))
        {
            if (field.IsRepeated)
            {
                if (packed)
                {
                    var span = input.ReadBytes();
                    if (field != run) (n, made) = PushRun(L, field, top, state, WireReader.PackedCount(span, field.Type), ref run);
                    var inner = new WireReader(span);
                    while (!inner.AtEnd)
                    {
                        PushValue(L, ref inner, field, state);
                        if (++n <= made) lua_rawseti_inplace(L, -2, n);
                        else lua_rawseti(L, -2, n);
                    }
                }
                else
                {
                    if (field != run) (n, made) = PushRun(L, field, top, state, input.RunLength(field.Number, field.WireKind), ref run);
                    PushValue(L, ref input, field, state);
                    if (++n <= made) lua_rawseti_inplace(L, -2, n);
                    else lua_rawseti(L, -2, n);
                }
                continue;
            }
            if (run != null)
            {
                lua_cuttop(L, top);
                run = null;
            }
            ProtoCodec.PushKey(L, state, field);
            PushValue(L, ref input, field, state);
            lua_rawset(L, 3);
        }
        lua_cuttop(L, top);
    }

    /// <summary>
    /// Puts the table of a repeated field on top of the stack (made at <paramref name="size"/> when the message
    /// table has none, the size of the run ahead) for a run of its elements, and returns its length and the number
    /// of slots made for it that take a store without the transition: those of a table made here for numbers, whose
    /// pushing runs no Lua code (an allocation can run finalisers, a sub-message its callback), so nothing can
    /// resize the table before they are filled. 0 for a table the message held.
    /// </summary>
    private static (long Length, long Made) PushRun(IntPtr L, ProtoField field, int top, PbState state, int size, ref ProtoField? run)
    {
        lua_cuttop(L, top);
        run = field;
        ProtoCodec.PushKey(L, state, field);
        lua_pushvalue(L, -1);
        if (lua_rawget(L, 3) == (int)LuaValueKind.Table) return ((long)lua_rawlen(L, -1), 0);
        lua_cuttop(L, -2);
        lua_createtable(L, size, 0);
        lua_pushvalue(L, -2);
        lua_pushvalue(L, -2);
        lua_rawset(L, 3);
        return (0, field.Type is FieldType.String or FieldType.Bytes or FieldType.Enum or FieldType.Message or FieldType.Group ? 0 : size);
    }

    /// <summary>A field value as the wrapper reads it: a sub-message becomes what the callback makes of (type, bytes).</summary>
    private static void PushValue(IntPtr L, ref WireReader input, ProtoField field, PbState state)
    {
        if (field.Type == FieldType.Message)
        {
            lua_pushvalue(L, 2);
            ProtoCodec.PushKey(L, state, field.MessageKeyId, field.MessageNameUtf8);
            PbData.Push(L, input.ReadBytes());
            ProtoCodec.Call(L, 2, 1);
            return;
        }
        ProtoCodec.ReadScalar(L, ref input, field, s_plain);
    }

    /// <summary>The wrapper reads enumerations as names and 64-bit integers as integers, whatever pb's options say.</summary>
    private static readonly PbOptions s_plain = new();

    // ---- writing ------------------------------------------------------------------------------------------

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WriterNew(IntPtr L)
    {
        try
        {
            var env = Env(L, "_wmessage_new");
            if (!TryType(L, env, 2, "_wmessage_new", out var message)) return Nil(L);
            PbHandles.Push(L, new PbcWriter(message, env), PbHandles.LowLevelMeta);
            return 1;
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    /// <summary>The writer at argument 1: an outermost writer (userdata) or a sub-writer's token (light userdata).</summary>
    private static PbcWriter FindWriter(IntPtr L, string function)
    {
        if (lua_type(L, 1) != (int)LuaValueKind.LightUserData) return Check<PbcWriter>(L, 1, function);
        return LuaState.FromPointer(L).PbcWriters.Find((IntPtr)lua_touserdata(L, 1))
               ?? throw PbModule.BadArgument(L, 1, function, "not a live message writer");
    }

    private static PbcWriter Writer(IntPtr L, string function)
    {
        var writer = FindWriter(L, function);
        return writer.Deleted ? throw new LuaException(function + ": the message was deleted") : writer;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WriterDelete(IntPtr L)
    {
        try
        {
            FindWriter(L, "_wmessage_delete").Delete();
            return 0;
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WriterInt(IntPtr L)
    {
        try
        {
            var writer = Writer(L, "_wmessage_int");
            var field = WritableField(L, writer, FieldKind.Number, "_wmessage_int");
            if (!PbIntegers.TryRead(L, 3, out long value)) throw PbModule.BadArgument(L, 3, "_wmessage_int", $"number expected, got {LuaStack.TypeName(L, 3)}");
            writer.AddInteger(field, value);
            return 0;
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WriterReal(IntPtr L)
    {
        try
        {
            var writer = Writer(L, "_wmessage_real");
            var field = WritableField(L, writer, FieldKind.Number, "_wmessage_real");
            writer.AddReal(field, LuaStack.CheckDouble(L, 3));
            return 0;
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    private enum FieldKind { Number, Text, Message }

    /// <summary>The field named by argument 2, which must take values of the writing function's kind.</summary>
    private static ProtoField WritableField(IntPtr L, PbcWriter writer, FieldKind kind, string function)
    {
        var field = Field(L, writer.Message, 2, function);
        var actual = field.Type switch
        {
            FieldType.String or FieldType.Bytes => FieldKind.Text,
            FieldType.Message or FieldType.Group => FieldKind.Message,
            _ => FieldKind.Number,
        };
        if (actual == kind || kind == FieldKind.Text && field.Type == FieldType.Enum) return field;
        throw new LuaException($"{function}: field '{field.Name}' is not a {(kind == FieldKind.Text ? "string" : kind.ToString().ToLowerInvariant())}");
    }

    /// <summary>Strings and bytes; for enumerations the value's name (or its number).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WriterString(IntPtr L)
    {
        try
        {
            var writer = Writer(L, "_wmessage_string");
            var field = WritableField(L, writer, FieldKind.Text, "_wmessage_string");
            if (field.Type == FieldType.Enum)
            {
                int ok;
                long number = lua_tointegerx(L, 3, &ok);
                if (ok == 0)
                {
                    var name = PbModule.Name(L, 3, "_wmessage_string");
                    number = field.Enum?.FindNumber(name)
                             ?? throw new LuaException($"can not encode unknown enum '{name}' at field '{field.Name}'");
                }
                writer.AddInteger(field, number);
                return 0;
            }
            // A number is taken as its text, as Lua's own string arguments take numbers; a copy converts, not the argument.
            int value = 3;
            if (lua_type(L, 3) == (int)LuaValueKind.Number)
            {
                lua_pushvalue(L, 3);
                lua_tolstring(L, -1, null);
                value = lua_gettop(L);
            }
            writer.AddBytes(field, PbData.Check(L, value, "_wmessage_string"));
            return 0;
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    /// <summary>A sub-writer for a message field, as a token that the writing functions take in place of a writer.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WriterMessage(IntPtr L)
    {
        try
        {
            var writer = Writer(L, "_wmessage_message");
            var field = WritableField(L, writer, FieldKind.Message, "_wmessage_message");
            if (field.Type != FieldType.Message || field.Message == null)
                throw new LuaException($"_wmessage_message: field '{field.Name}' is not a message");
            var child = writer.AddChild(field, field.Message);
            lua_pushlightuserdata(L, (void*)writer.Env.Writers.Add(child));
            return 1;
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    private static ReadOnlySpan<byte> Serialise(PbcWriter writer, WireWriter output)
    {
        writer.WriteTo(output);
        return output.Written;
    }

    /// <summary>The encoded message as a pointer and length, valid until the writer is deleted or written again.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WriterBuffer(IntPtr L)
    {
        try
        {
            var writer = Writer(L, "_wmessage_buffer");
            var output = PbModule.Rent(L);
            try
            {
                var bytes = Serialise(writer, output);
                if (writer.Pinned != null) writer.Env.Buffers.Remove(PbcWriter.PinnedAddress(writer.Pinned));
                var pinned = GC.AllocateArray<byte>(Math.Max(bytes.Length, 1), pinned: true);
                bytes.CopyTo(pinned);
                writer.Pinned = pinned;
                var address = PbcWriter.PinnedAddress(pinned);
                writer.Env.Buffers[address] = pinned;
                lua_pushlightuserdata(L, (void*)address);
                lua_pushinteger(L, bytes.Length);
                return 2;
            }
            finally { PbModule.Return(L, output); }
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WriterBufferString(IntPtr L)
    {
        try
        {
            var writer = Writer(L, "_wmessage_buffer_string");
            var output = PbModule.Rent(L);
            try
            {
                PbData.Push(L, Serialise(writer, output));
                return 1;
            }
            finally { PbModule.Return(L, output); }
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    // ---- patterns -----------------------------------------------------------------------------------------

    /// <summary>A pattern from "@name %x name %x …"; nil (and the last error) for an unknown type or field.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PatternNew(IntPtr L)
    {
        try
        {
            var env = Env(L, "_pattern_new");
            if (!TryType(L, env, 2, "_pattern_new", out var message)) return Nil(L);
            var parts = PbModule.Name(L, 3, "_pattern_new").TrimStart('@').Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var fields = new List<ProtoField>();
            for (int i = 0; i < parts.Length; i += 2)
            {
                var field = message.Find(parts[i]);
                if (field == null)
                {
                    env.LastError = $"pattern: {message.FullName[1..]} has no field {parts[i]}";
                    return Nil(L);
                }
                fields.Add(field);
            }
            PbHandles.Push(L, new PbcPattern(env, message, fields.ToArray()), PbHandles.LowLevelMeta);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PatternDelete(IntPtr L)
    {
        try
        {
            Check<PbcPattern>(L, 1, "_pattern_delete");
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>The size of the record a format describes: 4 bytes for "i" and "b", 8 for "r" and "d", 16 for the rest.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PatternSize(IntPtr L)
    {
        try
        {
            lua_pushinteger(L, PbModule.Name(L, 1, "_pattern_size").Sum(c => c switch { 'i' or 'b' => 4, 'r' or 'd' => 8, _ => 16 }));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Encodes the values after (pattern, format, size) as the pattern's fields; nil values are left out.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PatternPack(IntPtr L)
    {
        try
        {
            var pattern = Check<PbcPattern>(L, 1, "_pattern_pack");
            var format = PbModule.Name(L, 2, "_pattern_pack");
            var writer = new PbcWriter(pattern.Message, pattern.Env);
            for (int i = 0; i < pattern.Fields.Length && i < format.Length; i++)
            {
                int arg = 4 + i;
                if (lua_type(L, arg) <= 0) continue;
                var field = pattern.Fields[i];
                if (char.IsUpper(format[i]))
                {
                    if (lua_type(L, arg) != (int)LuaValueKind.Table) throw PbModule.BadArgument(L, arg, "_pattern_pack", $"table expected, got {LuaStack.TypeName(L, arg)}");
                    for (long k = 1; lua_rawgeti(L, arg, k) > 0; k++)
                    {
                        AddPatternValue(L, writer, lua_gettop(L), field, char.ToLowerInvariant(format[i]));
                        lua_cuttop(L, -2);
                    }
                    lua_cuttop(L, -2);
                }
                else AddPatternValue(L, writer, arg, field, format[i]);
            }
            var output = PbModule.Rent(L);
            try
            {
                PbData.Push(L, Serialise(writer, output));
                return 1;
            }
            finally { PbModule.Return(L, output); }
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static void AddPatternValue(IntPtr L, PbcWriter writer, int index, ProtoField field, char letter)
    {
        switch (letter)
        {
            case 'r': writer.AddReal(field, LuaStack.CheckDouble(L, index)); break;
            case 'b': writer.AddInteger(field, lua_toboolean(L, index) != 0 ? 1L : 0L); break;
            case 's' or 'm': writer.AddBytes(field, PbData.Check(L, index, "_pattern_pack")); break;
            default:
                writer.AddInteger(field, PbIntegers.TryRead(L, index, out long v) ? v
                    : throw PbModule.BadArgument(L, index, "_pattern_pack", $"number expected, got {LuaStack.TypeName(L, index)}"));
                break;
        }
    }

    /// <summary>The pattern's fields of the data, in order (absent ones as their defaults); nothing for malformed data.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PatternUnpack(IntPtr L)
    {
        try
        {
            var pattern = Check<PbcPattern>(L, 1, "_pattern_unpack");
            var format = PbModule.Name(L, 2, "_pattern_unpack");
            var data = lua_type(L, 4) == (int)LuaValueKind.String ? PbData.Check(L, 4, "_pattern_unpack") : throw PbModule.BadArgument(L, 4, "_pattern_unpack", "string expected");
            if (lua_type(L, 5) > 0) data = data[..Math.Min(data.Length, (int)LuaStack.CheckInt64(L, 5))];
            PbcReader reader;
            try
            {
                reader = PbcReader.Read(pattern.Message, data);
            }
            catch (ProtoWireException)
            {
                return 0;
            }
            lua_checkstack(L, pattern.Fields.Length + 4);
            for (int i = 0; i < pattern.Fields.Length && i < format.Length; i++)
            {
                var field = pattern.Fields[i];
                if (char.IsUpper(format[i]))
                {
                    lua_createtable(L, reader.Count(field), 0);
                    for (int k = 0; k < reader.Count(field); k++)
                    {
                        PushPatternValue(L, reader.At(field, k)!, char.ToLowerInvariant(format[i]));
                        lua_rawseti(L, -2, k + 1);
                    }
                }
                else PushPatternValue(L, reader.At(field, 0) ?? (field.Type == FieldType.Message ? Array.Empty<byte>() : Default(field)), format[i]);
            }
            return Math.Min(pattern.Fields.Length, format.Length);
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static void PushPatternValue(IntPtr L, object value, char letter)
    {
        switch (value)
        {
            case PbcReader sub: PbData.Push(L, sub.Raw ?? []); break;
            case byte[] bytes: PbData.Push(L, bytes); break;
            case double d: lua_pushnumber(L, d); break;
            case long n when letter == 'b': lua_pushboolean(L, n != 0 ? 1 : 0); break;
            case long n: lua_pushinteger(L, n); break;
        }
    }
}
