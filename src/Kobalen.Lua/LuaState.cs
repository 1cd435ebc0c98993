using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// One Lua 5.4 state over KeraLua, with the binding run time installed: object handles, value conversion,
/// references, the registration API for the binder, delegates from script functions and loading through the
/// current <see cref="LuaFileUtils"/>. Create, <see cref="Start"/>, use, <see cref="Dispose"/>.
/// Every entry must be called on the thread that created the state.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    private static int s_lastGeneration;

    private readonly int _threadId;
    private readonly ConcurrentQueue<int> _releases = new();
    private readonly Dictionary<string, LuaFunction> _functionsByName = new();
    private readonly int _runtimeRef;
    private int _tracebackRef;

    public LuaState()
    {
        LuaLibrary.MakeGlobal();
        _memory = NewMemory();
        _self = GCHandle.Alloc(this);
        _memory->Owner = GCHandle.ToIntPtr(_self);
        Handle = lua_newstate(LuaAllocator.Function, _memory);
        if (Handle == IntPtr.Zero) throw new OutOfMemoryException("cannot create a Lua state");
        luaL_openlibs(Handle);
        _threadId = Environment.CurrentManagedThreadId;
        Generation = Interlocked.Increment(ref s_lastGeneration);
        Objects = new ObjectTable();
        Delegates = new LuaDelegates(this);

        var L = Handle;
        CreateObjectCache(L);
        _runtimeRef = RunBootstrap(L);
        CreateStaticMeta(L);
        InstallLoaderHooks(L);
        RegisterGlobal(L, "IsNullObject"u8, &LuaObjects.IsNullObjectFunction);
        InstallGuard(L);
        lua_settop(L, 0);
    }

    /// <summary>The main thread of the state.</summary>
    public IntPtr Handle { get; }

    /// <summary>Unique per state in the process; references of an earlier state never match a later one.</summary>
    public int Generation { get; }

    public bool IsClosed { get; private set; }

    /// <summary>True once <see cref="Start"/> has run the prelude.</summary>
    public bool IsStarted { get; private set; }

    internal ObjectTable Objects { get; }

    /// <summary>Number of native objects that currently have a userdata in this state.</summary>
    public int ObjectHandleCount => Objects.Count;

    private Protobuf.PbState? _pb;

    /// <summary>The current state of the protobuf modules (types, options, hooks); a fresh one after it is cleared.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    internal Protobuf.PbState Pb
    {
        get => _pb ??= new Protobuf.PbState();
        set => _pb = value;
    }

    /// <summary>Scratch writers of the protobuf modules, reused across calls.</summary>
    internal Stack<Protobuf.WireWriter> PbWriters { get; } = new();

    /// <summary>Encoded messages that scripts hold as pointers (protobuf.c writers), by address.</summary>
    internal Dictionary<IntPtr, byte[]> PbcBuffers { get; } = new();

    /// <summary>The protobuf.c sub-writers that scripts hold as tokens.</summary>
    internal Protobuf.PbcWriterTable PbcWriters { get; } = new();

    /// <summary>
    /// The protobuf.c environment found last, by the address of its userdata: a call with the same userdata finds
    /// it without the metatable check. The userdata's <c>__gc</c> forgets it, before its memory can serve another.
    /// </summary>
    internal (IntPtr Address, Protobuf.PbcEnv? Env) PbcLastEnv;

    /// <summary>
    /// The folders that files named by scripts (descriptor sets for <c>pb.loadfile</c>, <c>pb.io</c>) must lie
    /// under; a relative name is taken under the first. Empty: scripts may name no file.
    /// </summary>
    public IReadOnlyList<string> FileRoots { get; set; } = [];

    /// <summary>The delegate adapters made from script functions in this state.</summary>
    public LuaDelegates Delegates { get; }

    /// <summary>
    /// The state that owns a Lua thread (main thread or coroutine): the owner that its allocator's memory record
    /// names, which every thread of the state shares.
    /// </summary>
    public static LuaState FromPointer(IntPtr L)
    {
        void* memory;
        lua_getallocf(L, &memory);
        if (memory == null) throw new LuaException("unknown Lua state");
        return (LuaState)GCHandle.FromIntPtr(((LuaMemory*)memory)->Owner).Target!;
    }

    /// <summary>Throws unless called on the state's thread and while the state is open.</summary>
    public void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _threadId)
            throw new InvalidOperationException("the Lua state is used off the thread that created it");
        if (IsClosed) throw new ObjectDisposedException(nameof(LuaState));
    }

    /// <summary>Runs the prelude script of the run time through the current loader.</summary>
    public void Start()
    {
        CheckThread();
        if (IsStarted) return;
        DoFile(LuaFileUtils.PreludeName);
        IsStarted = true;
    }

    // ---- running chunks -----------------------------------------------------------------------------------

    /// <summary>Runs a chunk of text under the given chunk name; errors are thrown.</summary>
    public object?[] DoString(string chunk, string chunkName = "LuaState") =>
        DoBuffer(System.Text.Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>Loads a script by name through the current loader and runs it.</summary>
    public object?[] DoFile(string fileName)
    {
        CheckThread();
        var bytes = LuaFileUtils.Current.ReadFile(fileName) ?? throw new LuaException($"cannot open {fileName}");
        return DoBuffer(bytes, "@" + LuaFileUtils.ChunkFileName(fileName));
    }

    /// <summary>Runs the script side's <c>require</c> for a module and returns its value.</summary>
    public object? Require(string moduleName)
    {
        CheckThread();
        var L = Handle;
        int top = lua_gettop(L);
        PushTraceback(L);
        lua_pushglobaltable(L);
        LuaRaw.GetField(L, -1, "require"u8);
        lua_remove(L, -2);
        Utf8.Push(L, moduleName);
        ProtectedCall(L, top, 1, 1);
        var result = LuaStack.ToValue(L, -1);
        lua_settop(L, top);
        return result;
    }

    public object?[] DoBuffer(byte[] chunk, string chunkName)
    {
        CheckThread();
        var L = Handle;
        int top = lua_gettop(L);
        PushTraceback(L);
        Load(L, chunk, chunkName);
        ProtectedCall(L, top, 0, MultipleResults);
        var results = Results(L, top);
        lua_settop(L, top);
        return results;
    }

    /// <summary>The results of a protected call made with its handler at <paramref name="top"/> + 1, converted with <see cref="LuaStack.ToValue"/>.</summary>
    internal static object?[] Results(IntPtr L, int top)
    {
        int count = lua_gettop(L) - top - 1;
        if (count == 0) return [];
        var results = new object?[count];
        for (int i = 0; i < results.Length; i++) results[i] = LuaStack.ToValue(L, top + 2 + i);
        return results;
    }

    /// <summary>
    /// Loads a chunk of text onto the stack; throws with Lua's message on a syntax error. Binary chunks are refused:
    /// Lua does not check them, and a damaged one crashes the process.
    /// </summary>
    internal static void Load(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName)
    {
        if (chunk.Length >= 3 && chunk[0] == 0xEF && chunk[1] == 0xBB && chunk[2] == 0xBF) chunk = chunk[3..];
        var name = Utf8.CString(chunkName);
        int status;
        fixed (byte* p = chunk)
        fixed (byte* n = name)
        fixed (byte* mode = "t"u8)
            status = luaL_loadbufferx(L, p, (nuint)chunk.Length, n, mode);
        if (status != Ok)
        {
            var message = LuaStack.ToStringUnchecked(L, -1);
            lua_settop(L, -2);
            throw new LuaScriptException(message);
        }
    }

    /// <summary>
    /// Pushes the message handler of protected calls, which adds the traceback. It is kept under an integer
    /// reference, so the registry's array part finds it without hashing a key.
    /// </summary>
    internal void PushTraceback(IntPtr L) => lua_rawgeti(L, RegistryIndex, _tracebackRef);

    /// <summary>
    /// Calls the function above <paramref name="nargs"/> arguments, with the traceback handler at
    /// <paramref name="top"/> + 1; on an error restores the stack to <paramref name="top"/> and throws.
    /// </summary>
    internal void ProtectedCall(IntPtr L, int top, int nargs, int nresults)
    {
        int status;
        Enter();
        try
        {
            status = lua_pcall(L, nargs, nresults, top + 1);
        }
        finally
        {
            Exit();
        }
        if (status == Ok) return;
        var message = lua_type(L, -1) == (int)LuaValueKind.String ? LuaStack.ToStringUnchecked(L, -1) : "error object is not a string";
        string? trace = null;
        lua_rawgeti(L, RegistryIndex, _runtimeRef);
        LuaRaw.GetField(L, -1, "trace"u8);
        if (lua_type(L, -1) == (int)LuaValueKind.String) trace = LuaStack.ToStringUnchecked(L, -1);
        lua_pushnil(L);
        LuaRaw.SetField(L, -3, "trace"u8);
        lua_settop(L, top);
        throw new LuaScriptException(message, trace);
    }

    // ---- globals and references ---------------------------------------------------------------------------

    /// <summary>
    /// The function stored under a dotted name ("Game.OnInitOK": field OnInitOK of the global table Game; a name
    /// without dots is a global), or null when there is none. References are cached per name in the state.
    /// </summary>
    public LuaFunction? GetFunction(string name)
    {
        CheckThread();
        if (_functionsByName.TryGetValue(name, out var cached) && cached.IsValid) return cached;
        var L = Handle;
        int top = lua_gettop(L);
        try
        {
            if (!PushByPath(L, name) || lua_type(L, -1) != (int)LuaValueKind.Function) return null;
            var function = new LuaFunction(this, L, -1);
            _functionsByName[name] = function;
            return function;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>The table stored under a dotted name, or null; each call makes a new reference.</summary>
    public LuaTable? GetTable(string name)
    {
        CheckThread();
        var L = Handle;
        int top = lua_gettop(L);
        try
        {
            if (!PushByPath(L, name) || lua_type(L, -1) != (int)LuaValueKind.Table) return null;
            return new LuaTable(this, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Reads or writes a global (by dotted name when reading).</summary>
    public object? this[string name]
    {
        get
        {
            CheckThread();
            var L = Handle;
            int top = lua_gettop(L);
            var value = PushByPath(L, name) ? LuaStack.ToValue(L, -1) : null;
            lua_settop(L, top);
            return value;
        }
        set
        {
            CheckThread();
            var L = Handle;
            lua_pushglobaltable(L);
            Utf8.Push(L, name);
            LuaStack.PushValue(L, value);
            lua_rawset(L, -3);
            lua_settop(L, -2);
        }
    }

    /// <summary>Pushes the value at a dotted path from the global table; false (and nothing pushed beyond garbage) on a miss.</summary>
    private static bool PushByPath(IntPtr L, string path)
    {
        lua_pushglobaltable(L);
        int start = 0;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            var part = dot < 0 ? path[start..] : path[start..dot];
            if (lua_type(L, -1) != (int)LuaValueKind.Table) return false;
            Utf8.Push(L, part);
            lua_rawget(L, -2);
            lua_remove(L, -2);
            if (dot < 0) return true;
            start = dot + 1;
        }
    }

    /// <summary>Frees the references that were dropped by finalizers; called by the looper each frame.</summary>
    public void Collect()
    {
        CheckThread();
        while (_releases.TryDequeue(out var reference)) luaL_unref(Handle, RegistryIndex, reference);
        Delegates.Prune();
    }

    internal void QueueRelease(int reference)
    {
        if (!IsClosed) _releases.Enqueue(reference);
    }

    internal void Release(int reference)
    {
        if (IsClosed) return;
        if (Environment.CurrentManagedThreadId == _threadId) luaL_unref(Handle, RegistryIndex, reference);
        else _releases.Enqueue(reference);
    }

    /// <summary>Runs a full garbage-collection cycle.</summary>
    public void FullGC()
    {
        CheckThread();
        Enter();
        try
        {
            lua_gc(Handle, GcCollect, 0);
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>Memory in use by the state, in kilobytes.</summary>
    public int MemoryKilobytes
    {
        get
        {
            CheckThread();
            return lua_gc(Handle, 3, 0);
        }
    }

    public void Dispose()
    {
        if (IsClosed) return;
        CheckThread();
        foreach (var f in _functionsByName.Values) f.Dispose();
        _functionsByName.Clear();
        // The finalizers that the close runs are timed as a call.
        Enter();
        lua_close(Handle);
        lock (_interruptGate)
        {
            IsClosed = true;
            _depth = 0;
            _watchdog?.Dispose();
            _watchdog = null;
        }
        NativeMemory.Free(_memory);
        _memory = null;
        _self.Free();
        Objects.Clear();
        while (_releases.TryDequeue(out _)) { }
    }

    // ---- set-up -------------------------------------------------------------------------------------------

    private static void CreateObjectCache(IntPtr L)
    {
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        fixed (byte* v = "v"u8) lua_pushlstring(L, v, 1);
        LuaRaw.SetField(L, -2, "__mode"u8);
        lua_setmetatable(L, -2);
        lua_rawsetp(L, RegistryIndex, RegistryKeys.ObjectCache);
    }

    private int RunBootstrap(IntPtr L)
    {
        Load(L, ReadResource("Runtime.lua"), "=runtime");
        lua_pushlightuserdata(L, RegistryKeys.ErrorMarker);
        lua_createtable(L, 0, 6);
        SetKey(L, "Vector2"u8, RegistryKeys.Vector2Meta);
        SetKey(L, "Vector3"u8, RegistryKeys.Vector3Meta);
        SetKey(L, "Vector4"u8, RegistryKeys.Vector4Meta);
        SetKey(L, "Quaternion"u8, RegistryKeys.QuaternionMeta);
        SetKey(L, "Color"u8, RegistryKeys.ColorMeta);
        SetKey(L, "Rect"u8, RegistryKeys.RectMeta);
        if (lua_pcall(L, 2, 1, 0) != Ok) throw new LuaException("run time set-up failed: " + LuaStack.ToStringUnchecked(L, -1));
        LuaRaw.GetField(L, -1, "handler"u8);
        _tracebackRef = luaL_ref(L, RegistryIndex);
        return luaL_ref(L, RegistryIndex);

        static void SetKey(IntPtr L, ReadOnlySpan<byte> name, void* key)
        {
            lua_pushlightuserdata(L, key);
            LuaRaw.SetField(L, -2, name);
        }
    }

    internal static byte[] ReadResource(string name)
    {
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("Kobalen.Lua.Scripts." + name)
            ?? throw new InvalidOperationException("missing run-time script " + name);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>Pushes a field of the run time's support table.</summary>
    internal void PushRuntime(IntPtr L, ReadOnlySpan<byte> field)
    {
        lua_rawgeti(L, RegistryIndex, _runtimeRef);
        LuaRaw.GetField(L, -1, field);
        lua_remove(L, -2);
    }

    /// <summary>Pushes a native function, wrapped in the error trampoline unless <paramref name="wrap"/> is false.</summary>
    internal void PushFunction(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, bool wrap, int upvalues = 0)
    {
        lua_pushcclosure(L, fn, upvalues);
        if (!wrap) return;
        PushRuntime(L, "wrap"u8);
        lua_insert(L, -2);
        if (lua_pcall(L, 1, 1, 0) != Ok) throw new LuaException(LuaStack.ToStringUnchecked(L, -1));
    }

    /// <summary>t[name] = wrapped native function, for the table on top of the stack.</summary>
    internal void SetFunction(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn, bool wrap = true)
    {
        Utf8.Push(L, name);
        PushFunction(L, fn, wrap);
        lua_rawset(L, -3);
    }

    private void RegisterGlobal(IntPtr L, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        PushFunction(L, fn, wrap: true);
        lua_pushglobaltable(L);
        lua_insert(L, -2);
        LuaRaw.SetField(L, -2, name);
        lua_settop(L, -2);
    }
}
