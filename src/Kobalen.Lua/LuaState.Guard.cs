using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// The guard of a state's scripts: every call from native code into the state (protected calls, coroutine resumes,
/// collections, the close) is timed by a watchdog thread, and one that runs past <see cref="CallLimit"/> is stopped
/// with <see cref="InterruptMessage"/> at the position of the code it was running; the memory scripts hold is
/// capped by <see cref="MemoryLimit"/>. Stopping a script arms the count hook of every thread that runs (the main
/// thread and the coroutines being resumed), so that the next instruction raises; the hook function is the run
/// time's own for every thread, and scripts cannot replace it once the sandbox has taken the debug library away.
/// Finalizers run with hooks switched off; where the layout of the Lua library's thread is the one checked at the
/// start, arming switches them on again for the finalizer that is running.
/// What runs inside one C function (a pattern match, a sort's own steps) is stopped only when it returns.
/// </summary>
public sealed unsafe partial class LuaState
{
    /// <summary>The error an interrupted script raises, after the position of the code it was running.</summary>
    public const string InterruptMessage = "interrupted: the script did not return in time";

    /// <summary>The error a script raises when the state holds more than <see cref="MemoryLimit"/>.</summary>
    public const string MemoryMessage = "not enough memory";

    // Offsets in Lua 5.4's thread object: the type tag after the object list link, and the flag that lets hooks run.
    private static readonly int s_threadTagOffset = IntPtr.Size;
    private static readonly int s_allowHookOffset = IntPtr.Size + 3;
    private const byte ThreadTag = 8;

    private readonly object _interruptGate = new();
    private readonly List<IntPtr> _running = new();
    private LuaMemory* _memory;
    private GCHandle _self;
    private IntPtr _interruptHook;
    private int _dispatchRef, _hookTableRef, _profileHookRef, _getInfoRef;
    private bool _reopensHooks;
    private int _probedAllowHook = -1;

    private int _depth, _serial, _expiredSerial = -1, _watchSerial = -1;
    private long _watchStart;
    private volatile bool _interrupted, _stopFinalizer;
    private bool _finalizerWatched;
    private bool _mainFreed;
    private Timer? _watchdog;
    private TimeSpan _callLimit = Timeout.InfiniteTimeSpan;
    private long _memoryLimit = long.MaxValue;
    private long _lastFullCollect = long.MinValue / 2;
    private const long FullCollectInterval = 250;

    /// <summary>
    /// How long one call from native code into the state may run before it is stopped; infinite (the default)
    /// for no limit. Nested calls count as part of the outermost one.
    /// </summary>
    public TimeSpan CallLimit
    {
        get => _callLimit;
        set
        {
            CheckThread();
            lock (_interruptGate)
            {
                _callLimit = value;
                if (value == Timeout.InfiniteTimeSpan)
                {
                    _watchdog?.Dispose();
                    _watchdog = null;
                    return;
                }
                var period = TimeSpan.FromMilliseconds(Math.Clamp(value.TotalMilliseconds / 8, 10, 250));
                _watchdog ??= new Timer(_ => Watch());
                _watchdog.Change(period, period);
            }
        }
    }

    /// <summary>Bytes the state's scripts may hold; <see cref="long.MaxValue"/> (the default) for no limit.</summary>
    public long MemoryLimit
    {
        get => _memoryLimit;
        set
        {
            CheckThread();
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _memoryLimit = value;
            _memory->Limit = value;
            _memory->HardLimit = LuaMemory.HardLimitFor(value);
        }
    }

    /// <summary>Bytes the state holds now.</summary>
    public long MemoryUsed
    {
        get
        {
            CheckThread();
            return _memory->Used;
        }
    }

    private static LuaMemory* NewMemory()
    {
        var memory = (LuaMemory*)NativeMemory.AllocZeroed((nuint)sizeof(LuaMemory));
        memory->Limit = long.MaxValue;
        memory->HardLimit = long.MaxValue;
        return memory;
    }

    // ---- the calls ----------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Enter()
    {
        if (_depth++ == 0) Volatile.Write(ref _serial, _serial + 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Exit() => _depth--;

    /// <summary>True while the running outermost call is past its time.</summary>
    private bool Expired => _depth > 0 && Volatile.Read(ref _expiredSerial) == _serial;

    private bool MustStop => _interrupted || Expired || _stopFinalizer || _memory->Over != 0;

    /// <summary>
    /// Resumes a coroutine with <paramref name="args"/> values on its stack, as a guarded call; the status and the
    /// number of results are those of <c>lua_resume</c>.
    /// </summary>
    internal int Resume(IntPtr from, IntPtr co, int args, out int results) => RunThread(from, co, args, close: false, out results);

    /// <summary>Resumes a coroutine, or closes it (its pending closings run), while the watchdog knows it runs.</summary>
    private int RunThread(IntPtr from, IntPtr co, int args, bool close, out int results)
    {
        Enter();
        int count = 0, status;
        try
        {
            UseDispatcher(from, co);
            lock (_interruptGate)
            {
                _running.Add(co);
                if (MustStop) Arm(co);
            }
            try
            {
                status = close ? lua_closethread(co, from) : lua_resume(co, from, args, &count);
            }
            finally
            {
                lock (_interruptGate) _running.RemoveAt(_running.Count - 1);
            }
        }
        finally
        {
            Exit();
        }
        results = count;
        return status;
    }

    /// <summary>Makes the run time's hook function the one of a thread.</summary>
    private void UseDispatcher(IntPtr L, IntPtr thread)
    {
        lua_rawgeti(L, RegistryIndex, _hookTableRef);
        lua_checkstack(thread, 1);
        lua_pushthread(thread);
        lua_xmove(thread, L, 1);
        lua_rawgeti(L, RegistryIndex, _dispatchRef);
        lua_rawset(L, -3);
        lua_settop(L, -2);
    }

    // ---- stopping -----------------------------------------------------------------------------------------

    /// <summary>
    /// Makes every thread that runs raise <see cref="InterruptMessage"/> at its next instruction, and every call
    /// after it until <see cref="ClearInterrupt"/>, so that a script that never returns gives control back to its
    /// native caller as a script error. The one entry that may be called from any thread; nothing once closed.
    /// </summary>
    public void Interrupt()
    {
        lock (_interruptGate)
        {
            if (IsClosed || _mainFreed) return;
            _interrupted = true;
            ArmRunning();
        }
    }

    /// <summary>Lets scripts run again after <see cref="Interrupt"/>.</summary>
    public void ClearInterrupt()
    {
        CheckThread();
        _interrupted = false;
    }

    /// <summary>Runs on the watchdog's thread: marks a call past its time and arms the threads that must stop.</summary>
    private void Watch()
    {
        lock (_interruptGate)
        {
            if (IsClosed || _mainFreed) return;
            if (Volatile.Read(ref _depth) > 0)
            {
                int serial = Volatile.Read(ref _serial);
                long now = Environment.TickCount64;
                if (serial != _watchSerial)
                {
                    _watchSerial = serial;
                    _watchStart = now;
                }
                else if (now - _watchStart >= (long)_callLimit.TotalMilliseconds)
                {
                    Volatile.Write(ref _expiredSerial, serial);
                }
            }
            else if (_reopensHooks && ((byte*)Handle)[s_allowHookOffset] == 0)
            {
                // Between calls only a finalizer runs Lua code (with hooks off): one that a native allocation started.
                long now = Environment.TickCount64;
                if (!_finalizerWatched)
                {
                    _finalizerWatched = true;
                    _watchStart = now;
                }
                else if (now - _watchStart >= (long)_callLimit.TotalMilliseconds)
                {
                    _stopFinalizer = true;
                    _finalizerWatched = false;
                }
            }
            else
            {
                _finalizerWatched = false;
            }
            // Armed again at every round: a finalizer or a script's own hook may have switched hooks off since.
            if (MustStop) ArmRunning();
        }
    }

    /// <summary>Called by the allocator, on the state's thread, when the state passes its memory limit.</summary>
    internal void OnMemoryLimit()
    {
        lock (_interruptGate) ArmRunning();
    }

    /// <summary>Called by the allocator while the state closes: the threads are gone from here on.</summary>
    internal void OnMainBlockFreed()
    {
        lock (_interruptGate) _mainFreed = true;
    }

    private void ArmRunning()
    {
        Arm(Handle);
        foreach (var co in _running) Arm(co);
    }

    private void Arm(IntPtr thread)
    {
        if (_reopensHooks) ((byte*)thread)[s_allowHookOffset] = 1;
        lua_sethook(thread, _interruptHook, lua_gethookmask(thread) | HookCount, 1);
    }

    /// <summary>
    /// The hook's question, on the thread it runs on: the error to raise and its level, or nothing; with nothing
    /// left to stop, it switches the count hook of that thread off. Past the memory limit a full collection
    /// comes first (once in <see cref="FullCollectInterval"/> milliseconds).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CheckEntry(IntPtr L)
    {
        try
        {
            var state = FromPointer(L);
            bool finalizer = state._stopFinalizer;
            state._stopFinalizer = false;
            if (state._interrupted || state.Expired || finalizer)
            {
                Utf8.Push(L, InterruptMessage);
                lua_pushinteger(L, 2);
                return 2;
            }
            var memory = state._memory;
            if (memory->Over != 0)
            {
                // A state that stays full collects at most a few times a second, not at every call.
                long now = Environment.TickCount64;
                if (now - state._lastFullCollect >= FullCollectInterval)
                {
                    lua_gc(L, GcCollect, 0);
                    state._lastFullCollect = Environment.TickCount64;
                }
                if (memory->Used > memory->Limit)
                {
                    Utf8.Push(L, MemoryMessage);
                    lua_pushinteger(L, 0);
                    return 2;
                }
                memory->Over = 0;
            }
            lua_sethook(L, lua_gethook(L), lua_gethookmask(L) & ~HookCount, 0);
            return 0;
        }
        catch
        {
            return 0;
        }
    }

    /// <summary><c>coroutine.resume</c> of the coroutine at 1 (checked by the caller) as a guarded call; it raises nothing.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ResumeEntry(IntPtr L)
    {
        try
        {
            var co = lua_tothread(L, 1);
            int args = lua_gettop(L) - 1;
            if (co == L) return Failed(L, "cannot resume non-suspended coroutine");
            if (lua_checkstack(co, args + 1) == 0) return Failed(L, "too many arguments to resume");
            lua_xmove(L, co, args);
            int status = FromPointer(L).Resume(L, co, args, out int results);
            if (status is Ok or LuaApi.Yield)
            {
                if (lua_checkstack(L, results + 1) == 0)
                {
                    lua_settop(co, -results - 1);
                    return Failed(L, "too many results to resume");
                }
                lua_pushboolean(L, 1);
                lua_xmove(co, L, results);
                return results + 1;
            }
            lua_pushboolean(L, 0);
            lua_xmove(co, L, 1);
            return 2;
        }
        catch (Exception e)
        {
            return Failed(L, e.Message);
        }

        static int Failed(IntPtr L, string message)
        {
            lua_pushboolean(L, 0);
            Utf8.Push(L, message);
            return 2;
        }
    }

    /// <summary>
    /// <c>coroutine.close</c> of the dead or suspended coroutine at 1 (checked by the caller): its pending closings
    /// run as a guarded call; it raises nothing.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CloseEntry(IntPtr L)
    {
        try
        {
            var co = lua_tothread(L, 1);
            int status = FromPointer(L).RunThread(L, co, 0, close: true, out _);
            if (status == Ok)
            {
                lua_pushboolean(L, 1);
                return 1;
            }
            lua_pushboolean(L, 0);
            lua_xmove(co, L, 1);
            return 2;
        }
        catch (Exception e)
        {
            lua_pushboolean(L, 0);
            Utf8.Push(L, e.Message);
            return 2;
        }
    }

    // ---- set-up -------------------------------------------------------------------------------------------

    /// <summary>
    /// Runs the guard script, keeps its hook function, the profiler's hook setter and the debug library's C hook,
    /// and checks that arming may switch hooks on inside a finalizer.
    /// </summary>
    private void InstallGuard(IntPtr L)
    {
        int top = lua_gettop(L);
        Load(L, ReadResource("Guard.lua"), "=guard");
        lua_createtable(L, 0, 3);
        SetFunction(L, "check", &CheckEntry, wrap: false);
        SetFunction(L, "resume", &ResumeEntry, wrap: false);
        SetFunction(L, "close", &CloseEntry, wrap: false);
        if (lua_pcall(L, 1, 2, 0) != Ok) throw new LuaException("guard set-up failed: " + LuaStack.ToStringUnchecked(L, -1));
        _interruptHook = lua_gethook(L);
        lua_sethook(L, IntPtr.Zero, 0, 0);
        _profileHookRef = luaL_ref(L, RegistryIndex);
        _dispatchRef = luaL_ref(L, RegistryIndex);
        LuaRaw.GetField(L, RegistryIndex, "_HOOKKEY"u8);
        _hookTableRef = luaL_ref(L, RegistryIndex);
        lua_pushglobaltable(L);
        LuaRaw.GetField(L, -1, "debug"u8);
        LuaRaw.GetField(L, -1, "getinfo"u8);
        _getInfoRef = luaL_ref(L, RegistryIndex);
        lua_settop(L, top);

        var thread = (byte*)L;
        if (thread[s_threadTagOffset] != ThreadTag || thread[s_allowHookOffset] != 1) return;
        Load(L, "setmetatable({}, { __gc = ... }) collectgarbage() collectgarbage()"u8, "=probe");
        PushFunction(L, &ProbeEntry, wrap: false);
        if (lua_pcall(L, 1, 0, 0) != Ok) throw new LuaException("guard set-up failed: " + LuaStack.ToStringUnchecked(L, -1));
        _reopensHooks = _probedAllowHook == 0 && thread[s_allowHookOffset] == 1;
    }

    /// <summary>Run as a finalizer at the start: reads the flag where hooks are switched off.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ProbeEntry(IntPtr L)
    {
        try
        {
            FromPointer(L)._probedAllowHook = ((byte*)L)[s_allowHookOffset];
        }
        catch
        {
            // The probe only decides whether finalizers can be stopped.
        }
        return 0;
    }

    /// <summary>
    /// Loads the run time's script profiler with the hook setter it needs, which scripts never see; the module
    /// table (<c>start</c>, <c>stop</c>).
    /// </summary>
    public LuaTable LoadProfiler()
    {
        CheckThread();
        var L = Handle;
        int top = lua_gettop(L);
        PushTraceback(L);
        Load(L, ReadResource("Profiler.lua"), "=profiler");
        lua_rawgeti(L, RegistryIndex, _profileHookRef);
        lua_rawgeti(L, RegistryIndex, _getInfoRef);
        ProtectedCall(L, top, 2, 1);
        try
        {
            if (lua_type(L, -1) != (int)LuaValueKind.Table) throw new LuaException("the profiler gives no table");
            return new LuaTable(this, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
