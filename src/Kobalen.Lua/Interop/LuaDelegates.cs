using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// The script side of a native delegate: a Lua function and an optional self table. Delegates made from a
/// script function target one of these; invocation pushes self first when set, calls in protected mode and
/// converts the first result. A Lua error is thrown to the native caller as <see cref="LuaScriptException"/>.
/// An empty callback (no function) does nothing and returns the result type's default.
/// </summary>
public sealed class LuaCallback
{
    internal LuaCallback(LuaFunction? function, LuaTable? self)
    {
        Function = function;
        Self = self;
    }

    public LuaFunction? Function { get; }

    public LuaTable? Self { get; }

    private int Begin(out IntPtr L)
    {
        int top = Function!.BeginCall();
        L = Function.State.Handle;
        if (Self != null) Self.PushOnto(L);
        return top;
    }

    private void Finish(int top, int results) => Function!.PCall(top, results);

    public void Call()
    {
        if (Function == null) return;
        int top = Begin(out _);
        try { Finish(top, 0); } finally { Function.EndCall(top); }
    }

    /// <summary>Calls with each element of <paramref name="args"/> as its own argument (a delegate with a params array).</summary>
    public void CallAll(object?[] args)
    {
        if (Function == null) return;
        int top = Begin(out var L);
        try
        {
            foreach (var a in args) LuaStack.Push(L, a);
            Finish(top, 0);
        }
        finally { Function.EndCall(top); }
    }

    public void Call<T1>(T1 a1)
    {
        if (Function == null) return;
        int top = Begin(out var L);
        try
        {
            LuaStack.Push(L, a1);
            Finish(top, 0);
        }
        finally { Function.EndCall(top); }
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        if (Function == null) return;
        int top = Begin(out var L);
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            Finish(top, 0);
        }
        finally { Function.EndCall(top); }
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        if (Function == null) return;
        int top = Begin(out var L);
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            LuaStack.Push(L, a3);
            Finish(top, 0);
        }
        finally { Function.EndCall(top); }
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (Function == null) return;
        int top = Begin(out var L);
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            LuaStack.Push(L, a3);
            LuaStack.Push(L, a4);
            Finish(top, 0);
        }
        finally { Function.EndCall(top); }
    }

    public TR Invoke<TR>()
    {
        if (Function == null) return default!;
        int top = Begin(out var L);
        try
        {
            Finish(top, 1);
            return LuaStack.Check<TR>(L, -1);
        }
        finally { Function.EndCall(top); }
    }

    public TR Invoke<T1, TR>(T1 a1)
    {
        if (Function == null) return default!;
        int top = Begin(out var L);
        try
        {
            LuaStack.Push(L, a1);
            Finish(top, 1);
            return LuaStack.Check<TR>(L, -1);
        }
        finally { Function.EndCall(top); }
    }

    public TR Invoke<T1, T2, TR>(T1 a1, T2 a2)
    {
        if (Function == null) return default!;
        int top = Begin(out var L);
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            Finish(top, 1);
            return LuaStack.Check<TR>(L, -1);
        }
        finally { Function.EndCall(top); }
    }

    public TR Invoke<T1, T2, T3, TR>(T1 a1, T2 a2, T3 a3)
    {
        if (Function == null) return default!;
        int top = Begin(out var L);
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            LuaStack.Push(L, a3);
            Finish(top, 1);
            return LuaStack.Check<TR>(L, -1);
        }
        finally { Function.EndCall(top); }
    }
}

/// <summary>
/// Delegates from script functions. The process-wide factory table maps each delegate type scripts may create
/// to a function that binds a new delegate to a callback (generated with the scripting interface, e.g.
/// <c>LuaDelegates.Register&lt;Action&lt;int&gt;&gt;(cb =&gt; cb.Call)</c>); each state caches one callback per
/// (function, self). A delegate constructor callable from Lua is <see cref="Construct{T}"/>.
/// </summary>
public sealed unsafe class LuaDelegates
{
    private static readonly ConcurrentDictionary<Type, Func<LuaCallback, Delegate>> s_factories = new();
    private static readonly LuaCallback s_empty = new(null, null);

    private readonly LuaState _state;
    private readonly Dictionary<(IntPtr Function, IntPtr Self), WeakReference<LuaCallback>> _callbacks = new();

    internal LuaDelegates(LuaState state) => _state = state;

    /// <summary>Adds (or replaces) the factory of a delegate type.</summary>
    public static void Register<T>(Func<LuaCallback, T> factory) where T : Delegate => s_factories[typeof(T)] = factory;

    public static bool IsRegistered(Type delegateType) => s_factories.ContainsKey(delegateType);

    /// <summary>Number of live cached callbacks (for diagnostics and tests).</summary>
    public int CallbackCount
    {
        get
        {
            Prune();
            return _callbacks.Count;
        }
    }

    /// <summary>A new delegate of <typeparamref name="T"/> bound to the callback of (function, self).</summary>
    public T Create<T>(LuaFunction? function, LuaTable? self = null) where T : Delegate
    {
        _state.CheckThread();
        if (function == null) return Bind<T>(s_empty);
        var L = _state.Handle;
        int top = lua_gettop(L);
        try
        {
            function.PushOnto(L);
            if (self != null) self.PushOnto(L);
            return Create<T>(L, top + 1, self != null ? top + 2 : 0);
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>From stack positions (0 for absent); the function position must hold a function or be 0.</summary>
    internal T Create<T>(IntPtr L, int functionIndex, int selfIndex) where T : Delegate
    {
        if (functionIndex == 0) return Bind<T>(s_empty);
        var key = ((IntPtr)lua_topointer(L, functionIndex), selfIndex == 0 ? IntPtr.Zero : (IntPtr)lua_topointer(L, selfIndex));
        if (!_callbacks.TryGetValue(key, out var weak) || !weak.TryGetTarget(out var callback)
            || callback.Function is not { IsValid: true })
        {
            callback = new LuaCallback(new LuaFunction(_state, L, functionIndex),
                selfIndex == 0 ? null : new LuaTable(_state, L, selfIndex));
            _callbacks[key] = new WeakReference<LuaCallback>(callback);
        }
        return Bind<T>(callback);
    }

    /// <summary>The callback object behind a delegate made here, or null.</summary>
    public static LuaCallback? CallbackOf(Delegate d) => d.Target as LuaCallback;

    private static T Bind<T>(LuaCallback callback) where T : Delegate
    {
        if (!s_factories.TryGetValue(typeof(T), out var factory))
            throw new LuaException("no delegate adapter for " + typeof(T).Name);
        return (T)factory(callback);
    }

    internal void Prune()
    {
        List<(IntPtr, IntPtr)>? dead = null;
        foreach (var (key, weak) in _callbacks)
            if (!weak.TryGetTarget(out _)) (dead ??= []).Add(key);
        if (dead != null) foreach (var key in dead) _callbacks.Remove(key);
    }

    /// <summary>
    /// Body of a delegate constructor: argument 1 a function or nil, argument 2 (optional) a self table or nil;
    /// further arguments are ignored. Use as
    /// <c>[UnmanagedCallersOnly] static int OnInitializeItem(IntPtr L) =&gt; LuaDelegates.Construct&lt;OnInitializeItem&gt;(L);</c>
    /// </summary>
    public static int Construct<T>(IntPtr L) where T : Delegate
    {
        try
        {
            int count = lua_gettop(L);
            int first = lua_type(L, 1);
            if (first > 0 && first != (int)LuaValueKind.Function) throw LuaStack.BadArgument(L, 1, "function");
            int selfIndex = 0;
            if (count >= 2)
            {
                int second = lua_type(L, 2);
                if (second > 0 && second != (int)LuaValueKind.Table) throw LuaStack.BadArgument(L, 2, "table");
                if (second == (int)LuaValueKind.Table) selfIndex = 2;
            }
            var state = LuaState.FromPointer(L);
            var d = state.Delegates.Create<T>(L, first == (int)LuaValueKind.Function ? 1 : 0, selfIndex);
            LuaObjects.Push(L, d);
            return 1;
        }
        catch (Exception e)
        {
            return LuaStack.Error(L, e);
        }
    }
}
