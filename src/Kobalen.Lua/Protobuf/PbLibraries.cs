/*
 * Exposes protobuf slices, buffers, number conversions and file access to Lua scripts. Register
 * builds the metatables and module tables and has to run before an object is pushed, since
 * PbHandles.Push takes the metatable from the registry. From then on Lua enters through the
 * unmanaged callbacks, which read their arguments from the stack (methods find their object in
 * slot 1), work through PbSlice, WireWriter, PbFormat or PbIntegers, and return the number of
 * results they pushed. Each callback wraps its body in a try and hands exceptions to
 * LuaStack.Error, because a managed exception must not cross into native code.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The submodules beside <c>pb</c>, registered for <c>require</c>:
/// <list type="bullet">
/// <item><c>pb.slice</c>: <c>slice.new(data[, i, j])</c> (or <c>slice(data)</c>), <c>s:unpack(fmt, ...)</c> (or
/// <c>slice.unpack(data, fmt, ...)</c>), <c>s:enter([i, j])</c> (with no range: the length-prefixed value at the
/// position), <c>s:leave([n])</c>, <c>s:level([n])</c>, <c>s:reset([data, i, j])</c>, <c>s:tohex([i, j])</c>,
/// <c>s:result([i, j])</c>, <c>s:delete()</c>, <c>#s</c>.</item>
/// <item><c>pb.buffer</c>: <c>buffer.new(...)</c> (or <c>buffer(...)</c>), <c>b:pack(fmt, ...)</c> (or
/// <c>buffer.pack(fmt, ...)</c> → bytes), <c>b:result([i, j])</c>, <c>b:tohex([i, j])</c> (both also of any data),
/// <c>b:reset(...)</c>, <c>b:delete()</c>, <c>#b</c>.</item>
/// <item><c>pb.conv</c>: encode_int32, encode_uint32, encode_sint32, encode_sint64, decode_int32, decode_uint32,
/// decode_sint32, decode_sint64, encode_float, decode_float, encode_double, decode_double.</item>
/// <item>States (<c>pb.state()</c>): <c>s:setdefault()</c>.</item>
/// <item><c>pb.io</c>: <c>read([name])</c>, <c>write(...)</c>, <c>dump(name, ...)</c>; files by name are confined to
/// the state's file roots.</item>
/// </list>
/// </summary>
internal static unsafe class PbLibraries
{
    /// <summary>
    /// Leaves the stack as high as it found it. Each module follows the same order: put its table
    /// on top, add functions to that top table, then let SetLoaded pop it. A function added after
    /// SetLoaded would land in whatever lies below.
    /// </summary>
    public static void Register(LuaState state, IntPtr L)
    {
        int top = lua_gettop(L);
        PbHandles.CreateMeta(L, PbHandles.StateMeta);
        Utf8.Push(L, "pb.State");
        LuaRaw.SetField(L, -2, "__name"u8);
        // States have no module table of their own, so a small table holding only setdefault
        // serves as __index and makes s:setdefault() resolve.
        lua_createtable(L, 0, 1);
        state.SetFunction(L, "setdefault", &StateSetDefault);
        LuaRaw.SetField(L, -2, "__index"u8);
        lua_settop(L, top);
        PbUnsafe.Register(state, L);

        // SliceNew is registered twice: here as the __call handler, and below as the plain field
        // "new". FirstArgument tells the two call forms apart.
        NewLibrary(state, L, PbHandles.SliceMeta, "pb.Slice", &SliceNew, &SliceToString);
        state.SetFunction(L, "new", &SliceNew);
        state.SetFunction(L, "delete", &SliceDelete);
        state.SetFunction(L, "reset", &SliceReset);
        state.SetFunction(L, "level", &SliceLevel);
        state.SetFunction(L, "enter", &SliceEnter);
        state.SetFunction(L, "leave", &SliceLeave);
        state.SetFunction(L, "unpack", &SliceUnpack);
        state.SetFunction(L, "tohex", &SliceToHex);
        state.SetFunction(L, "result", &SliceResult);
        SetLoaded(L, "pb.slice");

        NewLibrary(state, L, PbHandles.BufferMeta, "pb.Buffer", &BufferNew, &BufferToString);
        state.SetFunction(L, "new", &BufferNew);
        state.SetFunction(L, "delete", &BufferDelete);
        state.SetFunction(L, "reset", &BufferReset);
        state.SetFunction(L, "pack", &BufferPack);
        state.SetFunction(L, "result", &BufferResult);
        state.SetFunction(L, "tohex", &BufferToHex);
        state.SetFunction(L, "len", &BufferLength);
        SetLoaded(L, "pb.buffer");

        lua_createtable(L, 0, 12);
        state.SetFunction(L, "encode_int32", &EncodeInt32);
        state.SetFunction(L, "encode_uint32", &EncodeUInt32);
        state.SetFunction(L, "encode_sint32", &EncodeSInt32);
        state.SetFunction(L, "encode_sint64", &EncodeSInt64);
        state.SetFunction(L, "decode_int32", &DecodeInt32);
        // Shares the encoder on purpose of arithmetic: for uint32 both directions just keep the
        // low 32 bits, so one callback serves both names.
        state.SetFunction(L, "decode_uint32", &EncodeUInt32);
        state.SetFunction(L, "decode_sint32", &DecodeSInt32);
        state.SetFunction(L, "decode_sint64", &DecodeSInt64);
        state.SetFunction(L, "encode_float", &EncodeFloat);
        state.SetFunction(L, "decode_float", &DecodeFloat);
        state.SetFunction(L, "encode_double", &EncodeDouble);
        state.SetFunction(L, "decode_double", &DecodeDouble);
        SetLoaded(L, "pb.conv");

        lua_createtable(L, 0, 3);
        state.SetFunction(L, "read", &IoRead);
        state.SetFunction(L, "write", &IoWrite);
        state.SetFunction(L, "dump", &IoDump);
        SetLoaded(L, "pb.io");
        lua_settop(L, top);
    }

    /// <summary>
    /// Leaves a module table on the stack that is also the __index of its objects' metatable, with the
    /// metatable's __tostring, and callable as its constructor.
    /// </summary>
    private static void NewLibrary(LuaState state, IntPtr L, void* meta, string typeName,
        delegate* unmanaged[Cdecl]<IntPtr, int> constructor, delegate* unmanaged[Cdecl]<IntPtr, int> toString)
    {
        // The table's absolute index is kept because the pushes that follow would shift a relative
        // one.
        lua_createtable(L, 0, 10);
        int library = lua_gettop(L);
        // CreateMeta returns the registered metatable if the kind already has one, otherwise a new
        // one with __gc. Pointing its __index at the library is what makes s:unpack(...) and
        // slice.unpack(s, ...) reach the same function.
        PbHandles.CreateMeta(L, meta);
        lua_pushvalue(L, library);
        LuaRaw.SetField(L, -2, "__index"u8);
        Utf8.Push(L, typeName);
        LuaRaw.SetField(L, -2, "__name"u8);
        state.SetFunction(L, "__tostring", toString);
        Utf8.Push(L, "__len");
        // Only the slice kind gets SliceLength; any other metatable passed in gets BufferLength,
        // so a third kind of library would need its own case here.
        state.PushFunction(L, meta == PbHandles.SliceMeta ? &SliceLength : &BufferLength, wrap: true);
        lua_rawset(L, -3);
        lua_settop(L, library);
        // A second metatable, for the module table itself: Lua looks up __call in the metatable of
        // the value being called, so the objects' metatable would not make slice(data) work.
        lua_createtable(L, 0, 1);
        Utf8.Push(L, "__call");
        state.PushFunction(L, constructor, wrap: true);
        // __call passes the module table first; the constructor skips it.
        lua_rawset(L, -3);
        // Pops the small metatable and leaves the library on top, where the caller's SetFunction
        // calls expect it.
        lua_setmetatable(L, library);
    }

    /// <summary>Stores the table on top of the stack (popped) as the loaded module of that name.</summary>
    public static void SetLoaded(IntPtr L, string name)
    {
        // Looks up the registry table that require consults for loaded modules; 7 is the byte
        // length of the key. With the module at -1 before the call, the stack becomes module,
        // _LOADED, name, module; the raw set consumes the last two and the final settop drops the
        // first two.
        fixed (byte* k = "_LOADED"u8) lua_pushlstring(L, k, 7);
        lua_rawget(L, RegistryIndex);
        Utf8.Push(L, name);
        lua_pushvalue(L, -3);
        lua_rawset(L, -3);
        lua_settop(L, -3);
    }

    /// <summary>
    /// Makes a new userdata with its own handle on each call, so two userdata can stand for the
    /// same PbState and are then different values to a script.
    /// </summary>
    public static void PushState(IntPtr L, PbState state) => PbHandles.Push(L, state, PbHandles.StateMeta);

    /// <summary>s:setdefault(): makes the state the one <c>pb</c> works on; returns the state it replaced.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int StateSetDefault(IntPtr L)
    {
        try
        {
            // The kind is checked before anything is switched, so a wrong argument leaves the
            // current default in place.
            var state = PbHandles.Get<PbState>(L, 1, PbHandles.StateMeta)
                        ?? throw PbModule.BadArgument(L, 1, "setdefault", $"pb.State expected, got {LuaStack.TypeName(L, 1)}");
            var lua = LuaState.FromPointer(L);
            // The old state is read before the assignment and returned as userdata, which lets a
            // script restore it later with old:setdefault().
            var old = lua.Pb;
            lua.Pb = state;
            PushState(L, old);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    // ---- files --------------------------------------------------------------------------------------------

    /// <summary>The bytes of a file a script named, or null with the error text (missing, unreadable or outside the roots).</summary>
    public static byte[]? ReadScriptFile(IntPtr L, string name, out string? error)
    {
        // The error is set exactly when the result is null. An empty file gives an empty array, so
        // callers must test for null and not for length.
        error = null;
        var path = ScriptFiles.Resolve(LuaState.FromPointer(L), name);
        // A null path means the name was refused, and the method returns before touching the disk.
        if (path == null)
        {
            error = name + ": outside the client's folders";
            return null;
        }
        try
        {
            // Only I/O and access failures become an error text; other exceptions pass on to the
            // calling callback and end up as a Lua error.
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = name + ": " + (e is FileNotFoundException or DirectoryNotFoundException ? "No such file or directory" : e.Message);
            return null;
        }
    }

    /// <summary>nil and the error text, as file functions report failures.</summary>
    public static int PushFileError(IntPtr L, string error)
    {
        // Callers return this method's result directly, so the 2 is the callback's own result
        // count: nil first, then the text.
        lua_pushnil(L);
        Utf8.Push(L, error);
        return 2;
    }

    // ---- slice --------------------------------------------------------------------------------------------

    private static PbSlice CheckSlice(IntPtr L, string function) =>
        PbHandles.Get<PbSlice>(L, 1, PbHandles.SliceMeta)
        ?? throw PbModule.BadArgument(L, 1, function, $"pb.Slice expected, got {LuaStack.TypeName(L, 1)}");

    /// <summary>Arguments data[, i, j] from <paramref name="index"/> on: a copy of the bytes and the 0-based range.</summary>
    private static (byte[] Data, int From, int To) SliceArguments(IntPtr L, int index, string function)
    {
        // The bytes are copied because the slice outlives this call. The whole data is kept even
        // when i and j select a part of it; the range only says where the view lies, with the end
        // exclusive.
        var span = PbData.Check(L, index, function);
        var (from, to) = PbData.Range(L, index + 1, span.Length);
        return (span.ToArray(), from, to);
    }

    /// <summary>Index of the first real argument of a constructor called as a function or through the module's __call.</summary>
    private static int FirstArgument(IntPtr L) =>
        lua_type(L, 1) == (int)LuaValueKind.Table && lua_getmetatable(L, 1) != 0 && Pop(L) ? 2 : 1;

    /// <summary>
    /// Removes the metatable that lua_getmetatable pushed. It returns true so that it can sit at
    /// the end of the &amp;&amp; chain in FirstArgument, where it runs only if something was
    /// pushed.
    /// </summary>
    private static bool Pop(IntPtr L)
    {
        lua_settop(L, -2);
        return true;
    }

    /// <summary>
    /// Handles both slice.new(data), where the data is argument 1, and slice(data), where argument
    /// 1 is the module table and the data is argument 2.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceNew(IntPtr L)
    {
        try
        {
            var (data, from, to) = SliceArguments(L, FirstArgument(L), "new");
            PbHandles.Push(L, new PbSlice(data, from, to), PbHandles.SliceMeta);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>
    /// Swaps the content for an empty array but keeps the userdata and its handle, so the object is
    /// still a pb.Slice afterwards. The handle itself is freed by __gc.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceDelete(IntPtr L)
    {
        try
        {
            CheckSlice(L, "delete").Reset([], 0, 0);
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceReset(IntPtr L)
    {
        try
        {
            var slice = CheckSlice(L, "reset");
            // The arguments are read in full before the slice is changed, so an error in them
            // leaves the old view intact. The settop then leaves only the slice itself as the
            // result, which allows chained calls.
            var (data, from, to) = SliceArguments(L, 2, "reset");
            slice.Reset(data, from, to);
            lua_settop(L, 1);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceLevel(IntPtr L)
    {
        try
        {
            var slice = CheckSlice(L, "level");
            // A type of 0 or less covers both nil and an absent argument; either way the answer is
            // the current depth.
            if (lua_type(L, 2) <= 0)
            {
                lua_pushinteger(L, slice.Level);
                return 1;
            }
            long level = LuaStack.CheckInt64(L, 2);
            // Negative levels count back from the innermost: at depth 3, -1 becomes 3 and -3
            // becomes 1. A level still outside 1 to the depth, such as 0 or 4 here, yields no
            // results instead of an error.
            if (level < 0) level = slice.Level + level + 1;
            if (level < 1 || level > slice.Level) return 0;
            var (pos, start, end) = slice.At((int)level);
            // Converts to Lua's 1-based positions. The end needs no shift, because an exclusive
            // 0-based end equals an inclusive 1-based one: start 2 and end 5 are reported as 3 and
            // 5.
            lua_pushinteger(L, pos + 1);
            lua_pushinteger(L, start + 1);
            lua_pushinteger(L, end);
            return 3;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceEnter(IntPtr L)
    {
        try
        {
            var slice = CheckSlice(L, "enter");
            if (lua_type(L, 2) <= 0)
            {
                // The reader sees the data only up to the end of the view, so a length prefix
                // cannot reach past it. It has its own position, so a failed read leaves the slice
                // where it was. With the bytes 03 61 62 63 at position 0, start becomes 1 and the
                // reader ends at 4, which gives Enter(1, 4, 4).
                var input = new WireReader(slice.Data.AsSpan(0, slice.End)) { Pos = slice.Pos };
                int start;
                try
                {
                    input.ReadBytes(out start);
                }
                catch (ProtoWireException)
                {
                    // The offset in the message is 1-based and counted from the start of the
                    // current view, not from the start of the data.
                    throw new LuaException($"bytes wireformat expected at offset {slice.Pos - slice.Start + 1}");
                }
                slice.Enter(start, input.Pos, input.Pos);
            }
            else
            {
                // The range is relative to the current view, hence Start is added to both ends.
                // The third argument is the unchanged position here, whereas the length-prefixed
                // form passes the position behind the value.
                var (from, to) = PbData.Range(L, 2, slice.End - slice.Start);
                slice.Enter(slice.Start + from, slice.Start + to, slice.Pos);
            }
            lua_settop(L, 1);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceLeave(IntPtr L)
    {
        try
        {
            var slice = CheckSlice(L, "leave");
            // Without an argument one level is left. A count above the depth is refused before any
            // level is left; a count of zero or less leaves none and just reports the slice and
            // its depth.
            long count = lua_type(L, 2) > 0 ? LuaStack.CheckInt64(L, 2) : 1;
            if (count > slice.Level) throw new LuaException($"level ({count}) exceed max level {slice.Level}");
            for (long i = 0; i < count && slice.Leave(); i++) { }
            lua_settop(L, 1);
            lua_pushinteger(L, slice.Level);
            return 2;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceUnpack(IntPtr L)
    {
        try
        {
            // The object form and the data form share one layout: whichever is in slot 1, the
            // format is argument 2 and its parameters start at 3. For plain data a temporary slice
            // is made, so no position carries over to the next call.
            var slice = PbHandles.Get<PbSlice>(L, 1, PbHandles.SliceMeta);
            if (slice == null)
            {
                // slice.unpack(data, fmt, ...): reads from the start of the data.
                var data = PbData.Check(L, 1, "unpack").ToArray();
                slice = new PbSlice(data, 0, data.Length);
            }
            return PbFormat.Unpack(L, slice, PbModule.Name(L, 2, "unpack"), 3, PbModule.Current(L).Options);
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>s:tohex([i, j]): the bytes of the current view (from its start) in hexadecimal.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceToHex(IntPtr L)
    {
        try
        {
            var slice = CheckSlice(L, "tohex");
            // The view is taken from Start and not from Pos, so the result does not depend on how
            // much has already been read.
            var view = slice.Data.AsSpan(slice.Start, slice.End - slice.Start);
            var (from, to) = PbData.Range(L, 2, view.Length);
            PushHex(L, view[from..to]);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>s:result([i, j]): the bytes of the current view (from its start).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceResult(IntPtr L)
    {
        try
        {
            var slice = CheckSlice(L, "result");
            var view = slice.Data.AsSpan(slice.Start, slice.End - slice.Start);
            var (from, to) = PbData.Range(L, 2, view.Length);
            PbData.Push(L, view[from..to]);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>#s: the bytes left in the view, and the position in it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceLength(IntPtr L)
    {
        try
        {
            var slice = CheckSlice(L, "len");
            // With Start 2, Pos 4 and End 10 this pushes 6 bytes left and position 3, the latter
            // 1-based within the view.
            lua_pushinteger(L, slice.End - slice.Pos);
            lua_pushinteger(L, slice.Pos - slice.Start + 1);
            return 2;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SliceToString(IntPtr L)
    {
        try
        {
            // Uses the address of the userdata, not of the managed object, so two userdata print
            // differently.
            Utf8.Push(L, $"pb.Slice: 0x{(nint)lua_topointer(L, 1):x}");
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    // ---- buffer -------------------------------------------------------------------------------------------

    private static WireWriter CheckBuffer(IntPtr L, string function) =>
        PbHandles.Get<WireWriter>(L, 1, PbHandles.BufferMeta)
        ?? throw PbModule.BadArgument(L, 1, function, $"pb.Buffer expected, got {LuaStack.TypeName(L, 1)}");

    /// <summary>Appends every argument from <paramref name="from"/> on as raw bytes.</summary>
    private static void Append(IntPtr L, WireWriter buffer, int from, string function)
    {
        // Arguments are written one by one, so those before a refused argument are already in the
        // buffer when the exception leaves.
        for (int i = from; i <= lua_gettop(L); i++) buffer.WriteRaw(PbData.Check(L, i, function));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BufferNew(IntPtr L)
    {
        try
        {
            // The buffer becomes userdata only after it has been filled, so a bad argument raises
            // the error before any handle is allocated.
            var buffer = new WireWriter();
            Append(L, buffer, FirstArgument(L), "new");
            PbHandles.Push(L, buffer, PbHandles.BufferMeta);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BufferDelete(IntPtr L)
    {
        try
        {
            // Empties the writer but leaves the userdata valid, so a script can go on packing into
            // it.
            CheckBuffer(L, "delete").Reset();
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BufferReset(IntPtr L)
    {
        try
        {
            var buffer = CheckBuffer(L, "reset");
            buffer.Reset();
            Append(L, buffer, 2, "reset");
            lua_settop(L, 1);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BufferPack(IntPtr L)
    {
        try
        {
            // Slot 1 decides the form. For a buffer the format is argument 2 and the values start
            // at 3; otherwise the format is argument 1 and the values start at 2.
            var buffer = PbHandles.Get<WireWriter>(L, 1, PbHandles.BufferMeta);
            if (buffer == null)
            {
                // buffer.pack(fmt, ...): the packed bytes as a string.
                var output = PbModule.Rent(L);
                // The rented writer goes back even when packing fails. The bytes are pushed before
                // that, while the writer still belongs to this call.
                try
                {
                    PbFormat.Pack(L, output, PbModule.Name(L, 1, "pack"), 2);
                    PbData.Push(L, output.Written);
                }
                finally { PbModule.Return(L, output); }
                return 1;
            }
            // Makes a pack all or nothing: if the buffer holds 5 bytes and the format fails after
            // 3 more, it is cut back to 5 before the error goes on to the script.
            int start = buffer.Length;
            try
            {
                PbFormat.Pack(L, buffer, PbModule.Name(L, 2, "pack"), 3);
            }
            catch
            {
                buffer.Truncate(start);
                throw;
            }
            lua_settop(L, 1);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BufferResult(IntPtr L)
    {
        try
        {
            // Uses PbData.Check where other methods use CheckBuffer, which is why the same
            // function also works on data that is not a buffer.
            var data = PbData.Check(L, 1, "result");
            var (from, to) = PbData.Range(L, 2, data.Length);
            PbData.Push(L, data[from..to]);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BufferToHex(IntPtr L)
    {
        try
        {
            var data = PbData.Check(L, 1, "tohex");
            var (from, to) = PbData.Range(L, 2, data.Length);
            PushHex(L, data[from..to]);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    /// <summary>Pushes the bytes as upper-case hexadecimal pairs separated by spaces.</summary>
    public static void PushHex(IntPtr L, ReadOnlySpan<byte> data) =>
        Utf8.Push(L, string.Join(' ', data.ToArray().Select(b => b.ToString("X2"))));

    /// <summary>
    /// Serves both as the "len" method and as the metatable's __len.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BufferLength(IntPtr L)
    {
        try
        {
            lua_pushinteger(L, CheckBuffer(L, "len").Length);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int BufferToString(IntPtr L)
    {
        try
        {
            Utf8.Push(L, $"pb.Buffer: 0x{(nint)lua_topointer(L, 1):x}");
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    // ---- conv ---------------------------------------------------------------------------------------------

    private static long Integer(IntPtr L) =>
        PbIntegers.TryRead(L, 1, out long v) ? v : throw LuaStack.BadArgument(L, 1, "number/string");

    /// <summary>
    /// The Int64 option matters only for values that do not fit in 32 bits; smaller ones are pushed
    /// as integers in each mode. The unsigned flag changes only the text: -1 gives
    /// "#18446744073709551615" in decimal string mode, but stays the integer -1 in number mode.
    /// </summary>
    private static int PushInteger(IntPtr L, long value, bool unsigned = false)
    {
        PbIntegers.Push(L, value, unsigned, PbModule.Current(L).Options.Int64);
        return 1;
    }

    /// <summary>An int32 as it travels: sign-extended to 64 bits, read as unsigned.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeInt32(IntPtr L)
    {
        // The cast to int keeps the low 32 bits and the widening to long repeats the sign, so both
        // -1 and 4294967295 end up as 64 set bits, while 5 stays 5.
        try { return PushInteger(L, unchecked((int)Integer(L)), unsigned: true); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeInt32(IntPtr L)
    {
        // Same truncation as the encoder, but read as signed: 4294967295 gives -1.
        try { return PushInteger(L, unchecked((int)Integer(L))); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeUInt32(IntPtr L)
    {
        // The result lies between 0 and 4294967295, so it is an integer in each mode: -1 gives
        // 4294967295 and 4294967297 gives 1.
        try { return PushInteger(L, unchecked((uint)Integer(L))); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeSInt32(IntPtr L)
    {
        // ZigZag maps small magnitudes to small numbers: 0, -1, 1, -2 become 0, 1, 2, 3. The cast
        // to uint keeps large results positive, so -2147483648 gives 4294967295.
        try { return PushInteger(L, unchecked((uint)WireType.ZigZag32((int)Integer(L)))); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeSInt32(IntPtr L)
    {
        // Undoes the mapping on the low 32 bits: 1 gives -1, 2 gives 1.
        try { return PushInteger(L, WireType.UnZigZag32(unchecked((uint)Integer(L)))); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeSInt64(IntPtr L)
    {
        // The mapped value may use all 64 bits, so it has to be read as unsigned; otherwise the
        // string modes would show large results with a minus sign.
        try { return PushInteger(L, WireType.ZigZag64(Integer(L)), unsigned: true); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeSInt64(IntPtr L)
    {
        // The cast only relabels the bits, so a number that wrapped to negative and its unsigned
        // text decode to the same value.
        try { return PushInteger(L, WireType.UnZigZag64(unchecked((ulong)Integer(L)))); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeFloat(IntPtr L)
    {
        // The number is first rounded to single precision, then its bit pattern is returned as an
        // integer: 1.0 gives 1065353216.
        try { return PushInteger(L, BitConverter.SingleToUInt32Bits((float)LuaStack.CheckDouble(L, 1))); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeFloat(IntPtr L)
    {
        try
        {
            // Only the low 32 bits are used; 1065353216 gives 1.0, which widens to a Lua number
            // without loss.
            lua_pushnumber(L, BitConverter.UInt32BitsToSingle(unchecked((uint)Integer(L))));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeDouble(IntPtr L)
    {
        // 1.0 gives 4607182418800017408, which the string modes return as text. Negative numbers
        // have the top bit set and so appear as negative integers in number mode.
        try { return PushInteger(L, unchecked((long)BitConverter.DoubleToUInt64Bits(LuaStack.CheckDouble(L, 1))), unsigned: true); }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeDouble(IntPtr L)
    {
        try
        {
            // Takes the integer in any form that EncodeDouble produces, including "#" text and
            // negative integers, since only the 64 bits count.
            lua_pushnumber(L, BitConverter.UInt64BitsToDouble(unchecked((ulong)Integer(L))));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    // ---- io -----------------------------------------------------------------------------------------------

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IoRead(IntPtr L)
    {
        try
        {
            if (lua_type(L, 1) <= 0)
            {
                // With no name, reads standard input to its end, so the call does not return until
                // the input is closed.
                using var stdin = Console.OpenStandardInput();
                using var memory = new MemoryStream();
                stdin.CopyTo(memory);
                PbData.Push(L, memory.ToArray());
                return 1;
            }
            var bytes = ReadScriptFile(L, PbModule.Name(L, 1, "read"), out var error);
            if (bytes == null) return PushFileError(L, error!);
            PbData.Push(L, bytes);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IoWrite(IntPtr L)
    {
        try
        {
            // Writes to the raw stream, so bytes go out without any text encoding, in argument
            // order.
            using var stdout = Console.OpenStandardOutput();
            for (int i = 1; i <= lua_gettop(L); i++) stdout.Write(PbData.Check(L, i, "write"));
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IoDump(IntPtr L)
    {
        try
        {
            var name = PbModule.Name(L, 1, "dump");
            // Asks for a path that may be written; a refused name reports nil and a text before
            // any file is created.
            var path = ScriptFiles.Resolve(LuaState.FromPointer(L), name, write: true);
            if (path == null) return PushFileError(L, name + ": outside the client's folders");
            try
            {
                // Create empties an existing file, and a call with only a name leaves an empty
                // one. The file is closed at the end of this try block, so a failure while
                // flushing is still reported as nil and text, and true is pushed only after the
                // close. An argument that is not data raises a Lua error instead.
                using var file = File.Create(path);
                for (int i = 2; i <= lua_gettop(L); i++) file.Write(PbData.Check(L, i, "dump"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return PushFileError(L, name + ": " + (e is DirectoryNotFoundException ? "No such file or directory" : e.Message));
            }
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }
}
