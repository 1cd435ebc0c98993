/*
 * Makes the functions of a script library for Protocol Buffers and the opener that puts them into
 * one table. Each entry point is an unmanaged callback that reads its arguments from the Lua stack
 * by index and returns how many values it pushed. Bodies sit inside a try because a managed
 * exception must not leave such a callback; helpers throw, and the outer catch hands the failure
 * to Lua. Functions that code messages fetch the current state, find the type, open a scope on the
 * state, let ProtoCodec work on the stack, and close the scope in a finally. Types, options and
 * hooks belong to that state, which scripts can swap.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Google.Protobuf.Reflection;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The <c>pb</c> module: Protocol Buffers for scripts, with the public API of the common Lua protobuf library,
/// on types read from serialised descriptor sets. Type names are written with or without the leading dot.
/// <list type="bullet">
/// <item><c>pb.load(data)</c>, <c>pb.loadfile(name)</c> → success, position: add a serialised FileDescriptorSet
/// (sets may come in any order); <c>pb.clear([type[, field]])</c>.</item>
/// <item><c>pb.encode(type, table[, buffer])</c> → bytes (or the buffer, appended to);
/// <c>pb.decode(type[, data[, table]])</c> → table; <c>pb.pack(type[, buffer], ...)</c> and
/// <c>pb.unpack(type, data)</c>: a message as its fields' values in number order.</item>
/// <item><c>pb.types()</c>, <c>pb.fields(type)</c>: iterators; <c>pb.type(type)</c>, <c>pb.field(type, name or number)</c>,
/// <c>pb.enum(type, name or number)</c>, <c>pb.defaults(type[, table or nil])</c>, <c>pb.typefmt(type)</c>.</item>
/// <item><c>pb.option(name)</c>, <c>pb.state([state or nil])</c>, <c>pb.hook(type[, fn])</c>, <c>pb.encode_hook(type[, fn])</c>
/// (message and enumeration types).</item>
/// <item><c>pb.tohex(data[, i, j])</c>, <c>pb.fromhex(text)</c>, <c>pb.result(data[, i, j])</c>.</item>
/// </list>
/// Data arguments are strings, <c>pb.slice</c> objects or <c>pb.buffer</c> objects. The opener also registers the
/// submodules <c>pb.slice</c>, <c>pb.buffer</c>, <c>pb.conv</c>, <c>pb.io</c> and <c>pb.unsafe</c> for <c>require</c>.
/// </summary>
public static unsafe class PbModule
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Open(IntPtr L)
    {
        try
        {
            var state = LuaState.FromPointer(L);
            PbLibraries.Register(state, L);
            int fixedOne = PbTrampolines.Push(L) + 1;
            // The 24 is only a size hint for the hash part: the 21 entries set below fit without
            // the table growing. It is pushed last, so returning 1 hands over this table and not
            // what lies below it.
            lua_createtable(L, 0, 24);
            state.SetFunction(L, "load", &Load);
            state.SetFunction(L, "loadfile", &LoadFile);
            // Encode is the only function registered with SetDirect, and the only one whose outer
            // catch ends in PbTrampolines.Raise instead of LuaStack.Error; look at both places
            // when changing either.
            PbTrampolines.SetDirect(L, "encode", &Encode);
            PbTrampolines.Set(L, fixedOne, "decode", &Decode);
            state.SetFunction(L, "clear", &Clear);
            state.SetFunction(L, "types", &Types);
            state.SetFunction(L, "type", &TypeOf);
            state.SetFunction(L, "fields", &Fields);
            state.SetFunction(L, "field", &Field);
            state.SetFunction(L, "enum", &EnumLookup);
            state.SetFunction(L, "defaults", &Defaults);
            state.SetFunction(L, "hook", &Hook);
            state.SetFunction(L, "encode_hook", &EncodeHook);
            state.SetFunction(L, "option", &Option);
            state.SetFunction(L, "state", &State);
            state.SetFunction(L, "pack", &Pack);
            state.SetFunction(L, "unpack", &Unpack);
            state.SetFunction(L, "tohex", &ToHex);
            state.SetFunction(L, "fromhex", &FromHex);
            state.SetFunction(L, "result", &Result);
            state.SetFunction(L, "typefmt", &TypeFmt);
            return 1;
        }
        catch (Exception e)
        {
            // Openers run under lua_pcall from LuaModules.Open, which reports a non-table result.
            Utf8.Push(L, e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Looked up anew by each native call, because pb.state may have put another state in place
    /// since the last one. A function that opens a scope keeps the state it got in a local, so that
    /// BeginScope and EndScope act on the same object even if a hook swaps states in between.
    /// </summary>
    internal static PbState Current(IntPtr L) => LuaState.FromPointer(L).Pb;

    /// <summary>A scratch writer of the state (encoding may run again inside a hook, so writers are pooled).</summary>
    internal static WireWriter Rent(IntPtr L) =>
        LuaState.FromPointer(L).PbWriters.TryPop(out var writer) ? writer : new WireWriter();

    /// <summary>
    /// Gives back a writer from Rent. It is emptied here, so the next renter starts at length 0,
    /// and a result must therefore be pushed before this call. A buffer passed in by a script must
    /// not come here, since it would be emptied and shared.
    /// </summary>
    internal static void Return(IntPtr L, WireWriter writer)
    {
        writer.Reset();
        LuaState.FromPointer(L).PbWriters.Push(writer);
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "?? throw BadArgument(...)"
    /// inside an expression. The index is the stack position the script's argument has, as in "bad
    /// argument #2 to 'encode' (...)".
    /// </summary>
    internal static LuaException BadArgument(IntPtr L, int index, string function, string message) =>
        new($"bad argument #{index} to '{function}' ({message})");

    /// <summary>A type name argument.</summary>
    internal static string Name(IntPtr L, int index, string function) =>
        lua_type(L, index) == (int)LuaValueKind.String
            ? LuaStack.ToStringUnchecked(L, index)
            : throw BadArgument(L, index, function, $"string expected, got {LuaStack.TypeName(L, index)}");

    /// <summary>The message type named by a string argument, or null.</summary>
    internal static ProtoMessage? FindMessage(IntPtr L, ProtoPool types, int index, string function)
    {
        // The lookup runs on the bytes of the Lua string itself, so no .NET string is made on the
        // path that succeeds. The type test comes first, so a number is refused and not taken as
        // its text. The pointer is used only while the string still sits at its argument index.
        nuint len = 0;
        byte* p = lua_type(L, index) == (int)LuaValueKind.String ? lua_tostringview(L, index, &len) : null;
        if (p == null) throw BadArgument(L, index, function, $"string expected, got {LuaStack.TypeName(L, index)}");
        return types.FindMessage(p, checked((int)len));
    }

    /// <summary>
    /// Expects the type name at argument 1. The name is made into a .NET string only for the error
    /// text, when the lookup has already failed.
    /// </summary>
    private static ProtoMessage CheckMessage(IntPtr L, PbState state, string function) =>
        FindMessage(L, state.Types, 1, function) ?? throw BadArgument(L, 1, function, $"type '{Name(L, 1, function)}' does not exists");

    /// <summary>The full name of the message or enumeration type named by argument 1.</summary>
    private static string CheckTypeName(IntPtr L, PbState state, string function)
    {
        // Messages are tried before enumerations. The result is the type's own full name, not the
        // text the script wrote, so hooks set under different spellings of one type share one key.
        var name = Name(L, 1, function);
        return state.Types.FindMessage(name)?.FullName ?? state.Types.FindEnum(name)?.FullName
            ?? throw BadArgument(L, 1, function, "type not found");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Load(IntPtr L)
    {
        try
        {
            return PushLoaded(L, Current(L).Types.Load(PbData.Check(L, 1, "load")));
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>
    /// Both values go out even when loading failed, so a script gets the position together with
    /// false.
    /// </summary>
    private static int PushLoaded(IntPtr L, (bool Ok, int Position) result)
    {
        lua_pushboolean(L, result.Ok ? 1 : 0);
        lua_pushinteger(L, result.Position);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LoadFile(IntPtr L)
    {
        try
        {
            var name = Name(L, 1, "loadfile");
            var bytes = PbLibraries.ReadScriptFile(L, name, out var error);
            // An unreadable file ends in ordinary return values built by PushFileError, not in a
            // thrown error. The "!" relies on ReadScriptFile setting the error whenever it returns
            // null.
            if (bytes == null) return PbLibraries.PushFileError(L, error!);
            return PushLoaded(L, Current(L).Types.Load(bytes));
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Encode(IntPtr L)
    {
        try
        {
            var state = Current(L);
            var message = CheckMessage(L, state, "encode");
            // lua_type gives -1 for a missing argument and 0 for nil, so "> 0" means present and
            // not nil. With encode hooks enabled such a value passes even if it is no table, and
            // dealing with it is left to the codec; without them only a table will do.
            if (lua_type(L, 2) != (int)LuaValueKind.Table && !(state.Options.EncodeHooks && lua_type(L, 2) > 0))
                throw BadArgument(L, 2, "encode", $"table expected, got {LuaStack.TypeName(L, 2)}");
            // A missing or nil third argument means no buffer, while another value that is not a
            // buffer is an error and is not silently ignored.
            var buffer = lua_type(L, 3) > 0
                ? PbHandles.Get<WireWriter>(L, 3, PbHandles.BufferMeta) ?? throw BadArgument(L, 3, "encode", $"pb.Buffer expected, got {LuaStack.TypeName(L, 3)}")
                : null;
            var output = buffer ?? Rent(L);
            // A script's buffer may already hold data, so the place where this message begins is
            // kept. If it held 10 bytes and encoding fails at 25, the catch below cuts it back to
            // 10.
            int start = output.Length;
            var scope = state.BeginScope(L);
            try
            {
                // Has to follow BeginScope, which pushes the table of field names and gives out
                // the scope number that stacked names are tied to.
                ProtoCodec.StackKeys(L, state, message);
                ProtoCodec.Encode(L, 2, message, state, output);
                // With a buffer the result is the same buffer object, so calls can be chained;
                // otherwise the bytes written are pushed.
                if (buffer != null) lua_pushvalue(L, 3);
                else PbData.Push(L, output.Written);
                return 1;
            }
            catch (LuaException e) when (e is not LuaScriptException)
            {
                // A LuaScriptException is kept out by the filter and travels on as it is; other
                // Lua exceptions are reworded as a complaint about argument 2.
                output.Truncate(start);
                throw BadArgument(L, 2, "encode", e.Message);
            }
            finally
            {
                // Puts back the outer scope's stack positions, so an encode whose hook called this
                // one goes on with its own. The writer is returned only now, after its bytes were
                // pushed, because Return empties it.
                state.EndScope(scope);
                if (buffer == null) Return(L, output);
            }
        }
        catch (Exception e) { return PbTrampolines.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(IntPtr L)
    {
        try
        {
            var state = Current(L);
            var message = CheckMessage(L, state, "decode");
            var input = new WireReader(PbData.Check(L, 2, "decode"));
            // 0 asks the codec for a new table; 3 makes it fill the table the script passed.
            // Either way the result is on top of the stack when the codec is done, which is why 1
            // is returned below.
            int target = 0;
            if (lua_type(L, 3) > 0)
            {
                if (lua_type(L, 3) != (int)LuaValueKind.Table) throw BadArgument(L, 3, "decode", $"table expected, got {LuaStack.TypeName(L, 3)}");
                target = 3;
            }
            // Malformed data makes the codec throw, so the scope is closed in a finally; otherwise
            // the state would keep stack positions of a call that has ended.
            var scope = state.BeginScope(L);
            try
            {
                ProtoCodec.Decode(L, message, ref input, state, target);
            }
            finally { state.EndScope(scope); }
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Clear(IntPtr L)
    {
        try
        {
            // Without a type both arguments become null, and a field is looked at only when a type
            // was given: clear(nil, "x") does the same as clear().
            var type = lua_type(L, 1) > 0 ? Name(L, 1, "clear") : null;
            Current(L).Types.Clear(type, type != null && lua_type(L, 2) > 0 ? Name(L, 2, "clear") : null);
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    // ---- type queries -------------------------------------------------------------------------------------

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Types(IntPtr L)
    {
        try
        {
            // The query is lazy, but PushRows runs through it before returning, so a script may
            // load or clear types inside its loop without disturbing the iteration.
            return PushRows(L, Current(L).Types.Types.Select(t => new object?[] { t.FullName, t.Name, t.Kind }));
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TypeOf(IntPtr L)
    {
        try
        {
            var name = Name(L, 1, "type");
            var types = Current(L).Types;
            if (types.FindMessage(name) is { } m) return PushValues(L, m.FullName, m.Name, m.IsMapEntry ? "map" : "message");
            if (types.FindEnum(name) is { } e) return PushValues(L, e.FullName, e.Name, "enum");
            // An unknown name is no error here: the script gets no values. Fields, Field and
            // EnumLookup answer an unknown type in the same way.
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Fields(IntPtr L)
    {
        try
        {
            var name = Name(L, 1, "fields");
            var state = Current(L);
            if (state.Types.FindMessage(name) is { } m) return PushRows(L, m.Fields.Select(FieldRow));
            // The name has to come first, because PushRows indexes rows by their first value. The
            // number would not serve, as aliases in an enumeration can share one.
            if (state.Types.FindEnum(name) is { } e) return PushRows(L, e.Values.Select(v => new object?[] { v.Name, (long)v.Number }));
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Field(IntPtr L)
    {
        try
        {
            var name = Name(L, 1, "field");
            var state = Current(L);
            // The Lua type decides, not the content: 1 is a field number, while the string "1" is
            // looked up as a name.
            bool byNumber = lua_type(L, 2) == (int)LuaValueKind.Number;
            if (state.Types.FindMessage(name) is { } m)
            {
                var field = byNumber ? m.Find(LuaStack.CheckInt32(L, 2)) : m.Find(Name(L, 2, "field"));
                return field == null ? 0 : PushValues(L, FieldRow(field));
            }
            if (state.Types.FindEnum(name) is { } e)
            {
                // CheckInt32 has already accepted the argument, so the number can be read back
                // without a success flag. The order is name, number for both kinds of lookup.
                if (byNumber) return e.FindName(LuaStack.CheckInt32(L, 2)) is { } n ? PushValues(L, n, lua_tointegerx(L, 2, null)) : 0;
                var key = Name(L, 2, "field");
                // The pattern tests for null and not for zero, so a value numbered 0 counts as
                // found.
                return e.FindNumber(key) is { } v ? PushValues(L, key, (long)v) : 0;
            }
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>name, number, type name, default (text or nil), label and, for oneof members, the oneof's name and index.</summary>
    private static object?[] FieldRow(ProtoField f)
    {
        // Only repeated fields are told apart; a field that is not repeated reads "optional"
        // however it was declared.
        var label = f.IsRepeated ? f.IsPacked ? "packed" : "repeated" : "optional";
        // The default text may be null in the middle of the row, for instance "id", 1, "int32",
        // nil, "optional". Code that handles rows must therefore carry their length and not stop
        // at the first nil.
        object?[] row = [f.Name, (long)f.Number, f.TypeName, f.DefaultText, label];
        // A row has five values, or seven for a member of a oneof, so scripts can tell the two
        // apart by the sixth value.
        return f.OneofName == null ? row : [.. row, f.OneofName, (long)f.OneofIndex];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnumLookup(IntPtr L)
    {
        try
        {
            // Answers with one value, the counterpart of what was asked: for RED = 0, the number 0
            // gives "RED" and "RED" gives 0. An unknown type, name or number gives no values.
            var type = Current(L).Types.FindEnum(Name(L, 1, "enum"));
            if (type == null) return 0;
            if (lua_type(L, 2) == (int)LuaValueKind.Number)
                return type.FindName(LuaStack.CheckInt32(L, 2)) is { } name ? PushValues(L, name) : 0;
            return type.FindNumber(Name(L, 2, "enum")) is { } number ? PushValues(L, (long)number) : 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>
    /// pb.defaults(type[, table or nil]): the defaults table of a message type (replaced, or dropped to be made
    /// again, by a second argument); "*map" and "*array" ("*arr") name the metatables of decoded maps and arrays,
    /// made on first use, and with a second argument set (a table) or dropped (nil), returning the previous one.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Defaults(IntPtr L)
    {
        try
        {
            var state = Current(L);
            var name = Name(L, 1, "defaults");
            // Counts the arguments instead of testing the type, because an explicit nil means
            // "drop" and a missing argument means "only read": defaults("T") leaves the top at 1,
            // defaults("T", nil) at 2.
            bool set = lua_gettop(L) >= 2;
            if (set && lua_type(L, 2) is not ((int)LuaValueKind.Table or (int)LuaValueKind.Nil))
                throw BadArgument(L, 2, "defaults", $"table expected, got {LuaStack.TypeName(L, 2)}");
            // Only the first four characters are compared, which covers "*array" and "*arr" alike.
            // A type name cannot begin with an asterisk, so none is shadowed.
            if (name.StartsWith("*map", StringComparison.Ordinal) || name.StartsWith("*arr", StringComparison.Ordinal))
            {
                // The second character tells map from array. The last argument is the stack index
                // of the new value; 0, which is no valid index, asks to read the metatable or make
                // it.
                state.SwapContainerMeta(L, name[1] == 'm', set ? 2 : 0);
                return 1;
            }
            var message = state.Types.FindMessage(name) ?? throw BadArgument(L, 1, "defaults", "type not found");
            // The old table is pushed before the replacement, so it becomes the result.
            // SetDefaults leaves the stack as it found it, which keeps that table on top.
            state.PushDefaults(L, message);
            if (set) state.SetDefaults(L, message, 2);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Hook(IntPtr L)
    {
        try
        {
            return SwapHook(L, PbState.HooksSlot, "hook");
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeHook(IntPtr L)
    {
        try
        {
            return SwapHook(L, PbState.EncodeHooksSlot, "encode_hook");
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Pushes the type's hook of that slot; with a second argument (a function or nil) replaces it.</summary>
    private static int SwapHook(IntPtr L, int slot, string function)
    {
        var state = Current(L);
        var typeName = CheckTypeName(L, state, function);
        // As in Defaults, the count separates hook(type), which only reads, from hook(type, nil),
        // which removes the hook.
        bool set = lua_gettop(L) >= 2;
        if (set && lua_type(L, 2) is not ((int)LuaValueKind.Function or (int)LuaValueKind.Nil))
            throw BadArgument(L, 2, function, $"function expected, got {LuaStack.TypeName(L, 2)}");
        // The stack grows to hooks, old hook; when setting, to hooks, old hook, name, new hook.
        // From there the hooks table is at -4, and lua_rawset pops the upper two, so the old hook,
        // or nil, is on top again as the result. Writing nil deletes the entry.
        state.PushTable(L, slot);
        Utf8.Push(L, typeName);
        lua_rawget(L, -2);
        if (set)
        {
            Utf8.Push(L, typeName);
            lua_pushvalue(L, 2);
            lua_rawset(L, -4);
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Option(IntPtr L)
    {
        try
        {
            var name = Name(L, 1, "option");
            // Options belong to the current state, so a setting does not follow the script into
            // another state swapped in by pb.state.
            if (!Current(L).Options.Set(name)) throw BadArgument(L, 1, "option", $"invalid option '{name}'");
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int State(IntPtr L)
    {
        try
        {
            var lua = LuaState.FromPointer(L);
            // Read before the assignment, since the state that was in use is what the script gets
            // back.
            var old = lua.Pb;
            // state() only reads, while state(nil) lets go of the current state. For a wrong
            // argument the throw comes before the assignment, so the old state stays in place.
            if (lua_gettop(L) >= 1)
            {
                if (lua_type(L, 1) == (int)LuaValueKind.Nil) lua.Pb = null;
                else lua.Pb = PbHandles.Get<PbState>(L, 1, PbHandles.StateMeta)
                              ?? throw BadArgument(L, 1, "state", $"pb.State expected, got {LuaStack.TypeName(L, 1)}");
            }
            PbLibraries.PushState(L, old);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    // ---- bytes --------------------------------------------------------------------------------------------

    /// <summary>
    /// pb.pack(type[, buffer], ...): the message whose fields, in number order, are the arguments (nil leaves a
    /// field out); appended to the buffer when one is given. The type's own encode hook is not run.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Pack(IntPtr L)
    {
        try
        {
            var state = Current(L);
            var message = CheckMessage(L, state, "pack");
            // The buffer is optional and recognised by its type alone: if argument 2 is no buffer,
            // it is already the first field value, and values start at 2 instead of 3.
            var buffer = PbHandles.Get<WireWriter>(L, 2, PbHandles.BufferMeta);
            int first = buffer == null ? 2 : 3;
            // Missing values read as nil, below the codecs' name table.
            lua_settop(L, Math.Max(lua_gettop(L), first + message.InNumberOrder.Length - 1));
            var output = buffer ?? Rent(L);
            int start = output.Length;
            var scope = state.BeginScope(L);
            try
            {
                int arg = first;
                foreach (var field in message.InNumberOrder)
                {
                    // A field that is not live uses up no argument. PushUnpacked skips the same
                    // fields, so the values unpack returns line up with those pack takes.
                    if (!field.IsLive) continue;
                    // Advanced before the nil test, so that a nil still takes its field's place:
                    // pack("T", nil, 5) leaves out the first field and writes 5 to the second.
                    int index = arg++;
                    if (lua_type(L, index) <= 0) continue;
                    try
                    {
                        ProtoCodec.WriteField(L, output, field, index, state, 0);
                    }
                    catch (LuaException e) when (e is not LuaScriptException)
                    {
                        // The stack index is the script's own argument number: the second value is
                        // reported as #3 without a buffer and as #4 with one.
                        throw BadArgument(L, index, "pack", e.Message);
                    }
                }
                if (buffer != null) lua_pushvalue(L, 2);
                else PbData.Push(L, output.Written);
                return 1;
            }
            catch
            {
                // Runs for any failure, script errors included, so a buffer is left with the
                // content it had before the call. The plain rethrow keeps the exception's type for
                // the outer catch.
                output.Truncate(start);
                throw;
            }
            finally
            {
                state.EndScope(scope);
                if (buffer == null) Return(L, output);
            }
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>
    /// pb.unpack(type, data): the message's fields in number order. Absent fields read as their defaults when the
    /// type's defaults mode fills them (message fields as an empty message of their type), else nil. The type's own
    /// decode hook is not run.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Unpack(IntPtr L)
    {
        try
        {
            var state = Current(L);
            var message = CheckMessage(L, state, "unpack");
            var input = new WireReader(PbData.Check(L, 2, "unpack"));
            // Drops surplus arguments but keeps the data at index 2, where it stays on the stack
            // while the reader goes through it.
            lua_settop(L, 2);
            var scope = state.BeginScope(L);
            try
            {
                return PushUnpacked(L, message, ref input, state);
            }
            finally { state.EndScope(scope); }
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static int PushUnpacked(IntPtr L, ProtoMessage message, ref WireReader input, PbState state)
    {
        // Finishing.None leaves the type's own finishing out; the loop below sees to defaults
        // itself, for each value it finds missing.
        ProtoCodec.Decode(L, message, ref input, state, finish: ProtoCodec.Finishing.None);
        int table = lua_gettop(L);
        bool defaults = state.Options.ModeFor(message) != DefaultMode.None;
        int count = 0;
        // Every live field leaves one value on the stack, so a message with many fields needs far
        // more room than Lua grants a native function by default. The extra 4 are for working
        // values.
        lua_checkstack(L, message.Fields.Length + 4);
        foreach (var field in message.InNumberOrder)
        {
            if (!field.IsLive) continue;
            count++;
            ProtoCodec.PushName(L, field);
            // lua_rawget replaces the name by the field's value and returns its type. A value that
            // is present stays as the result, and so does the nil of an absent field when defaults
            // are off.
            if (lua_rawget(L, table) > 0 || !defaults) continue;
            // Takes off the nil, so that the default pushed next occupies its place.
            lua_settop(L, -2);
            if (field.Message != null)
            {
                // Decoding zero bytes gives a message with nothing set. It runs at depth 1 as a
                // nested message, and without Finishing.None, so that type is finished in the
                // codec's usual way.
                var empty = new WireReader([]);
                ProtoCodec.Decode(L, field.Message, ref empty, state, depth: 1);
            }
            else if (!ProtoCodec.PushDefault(L, field, message, state.Options)) lua_pushnil(L);
        }
        // Counts nils too, so each position keeps its field: with three live fields, the middle
        // one absent and no defaults, the script may get 7, nil, "x" and the count is 3.
        return count;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ToHex(IntPtr L)
    {
        try
        {
            var data = PbData.Check(L, 1, "tohex");
            var (from, to) = PbData.Range(L, 2, data.Length);
            // Two upper-case digits per byte with a space between, so the bytes 10 and 255 give
            // "0A FF" and an empty range gives an empty string. FromHex skips the spaces, so it
            // reads this form back.
            Utf8.Push(L, string.Join(' ', data[from..to].ToArray().Select(b => b.ToString("X2"))));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FromHex(IntPtr L)
    {
        try
        {
            var text = PbData.Check(L, 1, "fromhex");
            // Half the text length is the most that can come out, so the list does not have to
            // grow.
            var bytes = new List<byte>(text.Length / 2);
            int current = 0, digits = 0;
            foreach (byte c in text)
            {
                int v = c switch
                {
                    >= (byte)'0' and <= (byte)'9' => c - '0',
                    >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
                    >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
                    _ => -1,
                };
                // Anything that is no hex digit is skipped without ending a pair: "0A FF" and "0
                // AF F" give the same two bytes.
                if (v < 0) continue;
                current = current << 4 | v;
                // Counts hex digits only, and each second one completes a byte: "1F" gives 1, then
                // 1 * 16 + 15 = 31. A single digit left at the end produces no byte, so "ABC"
                // gives just AB.
                if (++digits % 2 == 0)
                {
                    bytes.Add((byte)current);
                    current = 0;
                }
            }
            PbData.Push(L, bytes.ToArray());
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Result(IntPtr L)
    {
        try
        {
            var data = PbData.Check(L, 1, "result");
            // The range is read from arguments 2 and 3 as in ToHex, but the bytes go out as they
            // are.
            var (from, to) = PbData.Range(L, 2, data.Length);
            PbData.Push(L, data[from..to]);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>
    /// pb.typefmt(x): the type name of a format letter, or the letter of a type or wire type name ("!" for what has
    /// none); a loaded message type's name gives "message", an enumeration's "v".
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TypeFmt(IntPtr L)
    {
        try
        {
            var name = Name(L, 1, "typefmt");
            // The order of the tests decides: format letters first, then built-in names, then
            // loaded types. A single character that is no format letter falls through to the next
            // test.
            if (name.Length == 1 && PbFormat.TypeNameOf(name[0]) is { } typeName) return PushValues(L, typeName);
            if (PbFormat.LetterOf(name) is { } letter) return PushValues(L, letter.ToString());
            var types = Current(L).Types;
            // The length test keeps single characters from being looked up as loaded types, so
            // they end at "!" if the tests above did not know them.
            if (name.Length > 1 && types.FindMessage(name) != null) return PushValues(L, "message");
            if (name.Length > 1 && types.FindEnum(name) != null) return PushValues(L, "v");
            return PushValues(L, "!");
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    // ---- results ------------------------------------------------------------------------------------------

    private static int PushValues(IntPtr L, params object?[] values)
    {
        // Lua guarantees a native function only 20 free slots, so room is asked for before an
        // array of any length is pushed. An object array passed as the one argument is spread,
        // which is how a FieldRow becomes separate results.
        lua_checkstack(L, values.Length);
        foreach (var v in values) LuaStack.PushValue(L, v);
        return values.Length;
    }

    /// <summary>
    /// Pushes a generic-for iterator over rows of values: the function, which holds the rows (and each row's index
    /// by its first value) and reads only its control value, and two nils.
    /// </summary>
    private static int PushRows(IntPtr L, IEnumerable<object?[]> rows)
    {
        // One table serves as list and index. For the rows ("a", 1) and ("b", 2) it holds the rows
        // at 1 and 2, and also a = 1 and b = 2. This needs first values that are distinct and not
        // integers; here they are names.
        lua_createtable(L, 0, 0);
        long i = 0;
        foreach (var row in rows)
        {
            lua_createtable(L, row.Length + 1, 0);
            // The length is stored at index 0 because a row can contain nil, which makes Lua's own
            // length of the table unreliable.
            lua_pushinteger(L, row.Length);
            lua_rawseti(L, -2, 0);
            for (int k = 0; k < row.Length; k++)
            {
                LuaStack.PushValue(L, row[k]);
                lua_rawseti(L, -2, k + 1);
            }
            lua_rawseti(L, -2, ++i);
            LuaStack.PushValue(L, row[0]);
            lua_pushinteger(L, i);
            lua_rawset(L, -3);
        }
        // The table becomes the function's upvalue, which keeps it alive as long as the iterator.
        // The two nils are the loop's state and its first control value.
        LuaState.FromPointer(L).PushFunction(L, &NextRow, wrap: true, upvalues: 1);
        lua_pushnil(L);
        lua_pushnil(L);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NextRow(IntPtr L)
    {
        try
        {
            // The pseudo-index of the function's first upvalue, the table made by PushRows.
            int rows = RegistryIndex - 1;
            long i = 0;
            lua_settop(L, 2);
            // Nil as control value means the loop is starting, so i stays 0 and row 1 is next.
            // Otherwise the index of the previous row is looked up by its first value: after "a"
            // at 1 comes row 2. No position is kept between calls, so one iterator can serve
            // nested loops.
            if (lua_type(L, 2) > 0)
            {
                lua_pushvalue(L, 2);
                // A control value that is no row's first value ends the loop with no results.
                if (lua_rawget(L, rows) != (int)LuaValueKind.Number) return 0;
                int ok;
                i = lua_tointegerx(L, -1, &ok);
                lua_settop(L, 2);
            }
            // Past the last row the lookup gives nil, and returning nothing ends the for loop.
            if (lua_rawgeti(L, rows, i + 1) != (int)LuaValueKind.Table) return 0;
            int row = lua_gettop(L);
            lua_rawgeti(L, row, 0);
            int ok2;
            int n = (int)lua_tointegerx(L, -1, &ok2);
            lua_settop(L, row);
            lua_checkstack(L, n);
            // Pushes up to the stored count and not up to the first nil, so an absent default does
            // not cut off the label after it.
            for (int k = 1; k <= n; k++) lua_rawgeti(L, row, k);
            return n;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }
}
