/*
 * Ties Lua coroutines to the tasks of a host behaviour. Register passes four native entry points
 * to an embedded script as its one argument, and must run before them for a state, since they look
 * up the host it stores. Wait starts a task and files it in the host's Waits table under the
 * coroutine's pointer; when the task ends, WaitThenResume claims that entry and resumes the
 * coroutine, unless Stop took it first. ResumeEntry and WaitThenResume share Resume, which clears
 * the coroutine's stack and logs errors.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Engine;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// The suspension functions of scripts (<c>WaitForSeconds</c>, <c>WaitForFixedUpdate</c>,
/// <c>WaitForEndOfFrame</c>, <c>Yield</c>, <c>StopWait</c>, <c>StartCoroutine</c>, <c>WrapTask</c>): each wait
/// is a step-wise task on the host behaviour that resumes the coroutine when it is over. Resumption happens
/// from the engine loop, never from inside Lua; an error in a resumed coroutine is logged with its traceback.
/// </summary>
public static unsafe class LuaCoroutines
{
    private sealed class Host
    {
        public required Behaviour Behaviour;
        /// <summary>
        /// Keyed by coroutine pointer, so a coroutine has at most one entry. The LuaRef keeps the
        /// coroutine from being collected, so its address stays valid as a key.
        /// </summary>
        public readonly Dictionary<IntPtr, (StepTask Task, LuaRef Thread)> Waits = new();
    }

    /// <summary>
    /// Weak keys let a state and its host entry be collected together. Registering again replaces
    /// the host and starts with empty Waits.
    /// </summary>
    private static readonly ConditionalWeakTable<LuaState, Host> s_hosts = new();

    /// <summary>Registers the functions as globals of the state; waits run as tasks of <paramref name="host"/>.</summary>
    public static void Register(LuaState state, Behaviour host)
    {
        state.CheckThread();
        s_hosts.AddOrUpdate(state, new Host { Behaviour = host });
        var L = state.Handle;
        int top = lua_gettop(L);
        LuaState.Load(L, LuaState.ReadResource("Coroutines.lua"), "=coroutines");
        lua_createtable(L, 0, 4);
        state.SetFunction(L, "wait", &Wait);
        state.SetFunction(L, "stop", &Stop);
        state.SetFunction(L, "resume", &ResumeEntry);
        state.SetFunction(L, "wrap", &Wrap);
        int status = lua_pcall(L, 1, 0, 0);
        // The error string lives on the stack, so it is copied out before the top is restored;
        // throwing comes last.
        var message = status == Ok ? null : LuaStack.ToStringUnchecked(L, -1);
        lua_settop(L, top);
        if (message != null) throw new LuaException(message);
    }

    private static Host HostOf(LuaState state) =>
        s_hosts.TryGetValue(state, out var host) ? host : throw new LuaException("suspension functions have no host");

    private static IntPtr Thread(IntPtr L, int index) =>
        lua_type(L, index) == (int)LuaValueKind.Thread ? lua_tothread(L, index) : throw LuaStack.BadArgument(L, index, "thread");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Wait(IntPtr L)
    {
        try
        {
            var state = LuaState.FromPointer(L);
            var host = HostOf(state);
            var co = Thread(L, 1);
            // Codes 1 to 3 build an engine wait, so 1 with 0.5 gives WaitForSeconds(0.5). Another
            // code takes the object in argument 3, or null if it is not something a task can
            // yield.
            object? instruction = LuaStack.CheckInt32(L, 2) switch
            {
                1 => new WaitForSeconds(LuaStack.CheckSingle(L, 3)),
                2 => new WaitForFixedUpdate(),
                3 => new WaitForEndOfFrame(),
                _ => LuaStack.ToValue(L, 3) switch
                {
                    YieldInstruction y => y,
                    IEnumerator e => e,
                    _ => null,
                },
            };
            // Taken before the previous reference is disposed, so the coroutine stays referenced
            // throughout the swap.
            var thread = new LuaThreadRef(state, L, 1);
            if (host.Waits.Remove(co, out var previous)) previous.Thread.Dispose();
            var task = host.Behaviour.StartTask(WaitThenResume(state, host, co, instruction));
            host.Waits[co] = (task, thread);
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static IEnumerator WaitThenResume(LuaState state, Host host, IntPtr co, object? instruction)
    {
        yield return instruction;
        // A missing entry means the wait was cancelled. Removing it before resuming lets the
        // coroutine file its next wait under the same key while it runs.
        if (state.IsClosed || !host.Waits.Remove(co, out var wait)) yield break;
        using (wait.Thread) Resume(state, state.Handle, co, 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Stop(IntPtr L)
    {
        try
        {
            var state = LuaState.FromPointer(L);
            var host = HostOf(state);
            if (host.Waits.Remove(Thread(L, 1), out var wait))
            {
                host.Behaviour.StopTask(wait.Task);
                wait.Thread.Dispose();
            }
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ResumeEntry(IntPtr L)
    {
        try
        {
            var co = Thread(L, 1);
            // Everything after the coroutine is an argument: with three values on the stack, two
            // are moved.
            int args = lua_gettop(L) - 1;
            lua_checkstack(co, args + 1);
            lua_xmove(L, co, args);
            // Runs the coroutine at once, inside the calling script, which is why L is passed as
            // the resuming thread.
            Resume(LuaState.FromPointer(L), L, co, args);
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Wrap(IntPtr L)
    {
        try
        {
            var state = LuaState.FromPointer(L);
            var thread = new LuaThreadRef(state, L, 1);
            var task = HostOf(state).Behaviour.StartTask(UntilDead(state, thread, Thread(L, 1)));
            LuaStack.PushObject(L, task);
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    private static IEnumerator UntilDead(LuaState state, LuaThreadRef thread, IntPtr co)
    {
        using (thread)
        {
            // lua_status gives Ok for a coroutine not yet started as well as for a finished one,
            // so the first check comes one step later.
            yield return null;
            while (!state.IsClosed && thread.IsValid && lua_status(co) == LuaApi.Yield) yield return null;
        }
    }

    /// <summary>Resumes a coroutine with <paramref name="args"/> values already on its stack; logs its error.</summary>
    private static void Resume(LuaState state, IntPtr from, IntPtr co, int args)
    {
        int status = state.Resume(from, co, args, out _);
        if (status == Ok || status == LuaApi.Yield)
        {
            // Drops yielded or returned values, leaving the stack empty for the next resume.
            lua_settop(co, 0);
            return;
        }
        var message = lua_type(co, -1) == (int)LuaValueKind.String ? LuaStack.ToStringUnchecked(co, -1) : "error object is not a string";
        // A failed coroutine's stack is not unwound, so it can still be traced; the text is pushed
        // on the main stack and popped after copying.
        fixed (byte* m = Utf8.CString(message)) luaL_traceback(state.Handle, co, m, 0);
        var trace = LuaStack.ToStringUnchecked(state.Handle, -1);
        lua_settop(state.Handle, -2);
        lua_settop(co, 0);
        Debug.LogError(trace);
    }

    /// <summary>Keeps a coroutine alive while a wait holds it.</summary>
    private sealed class LuaThreadRef : LuaRef
    {
        public LuaThreadRef(LuaState state, IntPtr L, int index) : base(state, L, index) { }
    }
}
