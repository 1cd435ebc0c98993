using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// A counted reference from native code to a Lua value (function or table). Valid until disposed or until its
/// state closes; a reference dropped without <see cref="Dispose"/> is freed on the state's thread at the next
/// <see cref="LuaState.Collect"/>. Calls are protected: a Lua error becomes a <see cref="LuaScriptException"/>.
/// </summary>
public abstract unsafe class LuaRef : IDisposable
{
    private readonly int _generation;
    private int _reference;

    internal LuaRef(LuaState state, IntPtr L, int index)
    {
        State = state;
        _generation = state.Generation;
        lua_pushvalue(L, index);
        _reference = luaL_ref(L, RegistryIndex);
    }

    public LuaState State { get; }

    /// <summary>Stack slots that <see cref="BeginCall"/> makes sure of.</summary>
    private const int ReservedSlots = 24;

    /// <summary>True while the reference is held and its state is open.</summary>
    public bool IsValid => _reference > 0 && !State.IsClosed && State.Generation == _generation;

    internal void PushOnto(IntPtr L)
    {
        if (!IsValid || LuaState.FromPointer(L) != State)
            throw new LuaException("the reference belongs to another or a closed Lua state");
        lua_rawgeti(L, RegistryIndex, _reference);
    }

    // ---- protected calls: Begin, push arguments with LuaStack, Call, read results, End -------------------

    /// <summary>Starts a call of this value: returns the stack top to give to <see cref="PCall"/> and <see cref="EndCall"/>.</summary>
    public int BeginCall()
    {
        State.CheckThread();
        if (!IsValid) throw new LuaException("the reference is no longer valid");
        var L = State.Handle;
        int top = lua_gettop(L);
        lua_checkstack(L, ReservedSlots);
        State.PushTraceback(L);
        lua_rawgeti(L, RegistryIndex, _reference);
        return top;
    }

    /// <summary>Calls with the arguments pushed since <see cref="BeginCall"/>; results start at top + 2.</summary>
    public void PCall(int top, int results)
    {
        var L = State.Handle;
        State.ProtectedCall(L, top, lua_gettop(L) - top - 2, results);
    }

    /// <summary>
    /// Drops what the call left above <paramref name="top"/>. Nothing there is marked to be closed (the called
    /// function's own slots were closed as it returned), so no Lua code runs and the top is cut without a GC
    /// transition.
    /// </summary>
    public void EndCall(int top) => lua_cuttop(State.Handle, top);

    /// <summary>
    /// Calls with any arguments and returns every result, converted with <see cref="LuaStack.ToValue"/>. The
    /// arguments come as a span, so a call written with its arguments in line allocates no array for them; the
    /// results array is the only thing the call itself allocates (none for a call without results).
    /// </summary>
    public object?[] Invoke(params ReadOnlySpan<object?> args)
    {
        int top = BeginCall();
        var L = State.Handle;
        try
        {
            // BeginCall made room for the traceback, the function and this many arguments.
            if (args.Length > ReservedSlots - 2) lua_checkstack(L, args.Length + 2);
            foreach (var a in args) LuaStack.PushValue(L, a);
            State.ProtectedCall(L, top, args.Length, MultipleResults);
            return LuaState.Results(L, top);
        }
        finally
        {
            EndCall(top);
        }
    }

    public void Dispose()
    {
        int reference = Interlocked.Exchange(ref _reference, 0);
        if (reference > 0) State.Release(reference);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        int reference = Interlocked.Exchange(ref _reference, 0);
        if (reference > 0) State.QueueRelease(reference);
    }
}

/// <summary>A reference to a Lua function; typed calls convert arguments and the first result without boxing.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, IntPtr L, int index) : base(state, L, index) { }

    public void Call()
    {
        int top = BeginCall();
        try { PCall(top, 0); } finally { EndCall(top); }
    }

    public void Call<T1>(T1 a1)
    {
        int top = BeginCall();
        var L = State.Handle;
        try
        {
            LuaStack.Push(L, a1);
            PCall(top, 0);
        }
        finally { EndCall(top); }
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        int top = BeginCall();
        var L = State.Handle;
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            PCall(top, 0);
        }
        finally { EndCall(top); }
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        int top = BeginCall();
        var L = State.Handle;
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            LuaStack.Push(L, a3);
            PCall(top, 0);
        }
        finally { EndCall(top); }
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        int top = BeginCall();
        var L = State.Handle;
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            LuaStack.Push(L, a3);
            LuaStack.Push(L, a4);
            PCall(top, 0);
        }
        finally { EndCall(top); }
    }

    public void Call<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        int top = BeginCall();
        var L = State.Handle;
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            LuaStack.Push(L, a3);
            LuaStack.Push(L, a4);
            LuaStack.Push(L, a5);
            PCall(top, 0);
        }
        finally { EndCall(top); }
    }

    public TR Invoke<TR>()
    {
        int top = BeginCall();
        try
        {
            PCall(top, 1);
            return LuaStack.Check<TR>(State.Handle, -1);
        }
        finally { EndCall(top); }
    }

    public TR Invoke<T1, TR>(T1 a1)
    {
        int top = BeginCall();
        var L = State.Handle;
        try
        {
            LuaStack.Push(L, a1);
            PCall(top, 1);
            return LuaStack.Check<TR>(L, -1);
        }
        finally { EndCall(top); }
    }

    public TR Invoke<T1, T2, TR>(T1 a1, T2 a2)
    {
        int top = BeginCall();
        var L = State.Handle;
        try
        {
            LuaStack.Push(L, a1);
            LuaStack.Push(L, a2);
            PCall(top, 1);
            return LuaStack.Check<TR>(L, -1);
        }
        finally { EndCall(top); }
    }
}

/// <summary>A reference to a Lua table; field access is raw (metamethods are not run from native code).</summary>
public sealed unsafe class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, IntPtr L, int index) : base(state, L, index) { }

    public object? this[string key]
    {
        get => Get(L => Utf8.Push(L, key));
        set => Set(L => Utf8.Push(L, key), value);
    }

    public object? this[long key]
    {
        get => Get(L => lua_pushinteger(L, key));
        set => Set(L => lua_pushinteger(L, key), value);
    }

    /// <summary>The length of the table (its border, as the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            State.CheckThread();
            var L = State.Handle;
            PushOnto(L);
            var n = (int)lua_rawlen(L, -1);
            lua_settop(L, -2);
            return n;
        }
    }

    /// <summary>
    /// The sequence 1..n of this table as an array, each element converted as a member argument would be. A hole,
    /// a key outside 1..n or an element of another kind throws <see cref="LuaException"/>.
    /// </summary>
    public T[] ToArray<T>() => WithTable(L => LuaStack.ReadArray<T>(L, -1, 0)!);

    /// <summary>The sequence 1..n of this table as a new list; see <see cref="ToArray{T}"/>.</summary>
    public List<T> ToList<T>() => WithTable(L => LuaStack.ReadList<T>(L, -1, 0)!);

    /// <summary>Every pair of this table as a new dictionary; a key or value of another kind throws <see cref="LuaException"/>.</summary>
    public Dictionary<TKey, TValue> ToDictionary<TKey, TValue>() where TKey : notnull =>
        WithTable(L => LuaStack.ReadDictionary<TKey, TValue>(L, -1, 0)!);

    /// <summary>
    /// A snapshot of every pair in the table's traversal order, keys and values as <see cref="LuaStack.ToValue"/>
    /// reads them. The walk is raw and finishes before the list is returned, so changing the table while going
    /// through the list is safe.
    /// </summary>
    public List<KeyValuePair<object, object?>> Pairs() => WithTable(L =>
    {
        var pairs = new List<KeyValuePair<object, object?>>();
        LuaStack.AddPairs(L, -1, 0, pairs);
        return pairs;
    });

    private TResult WithTable<TResult>(Func<IntPtr, TResult> read)
    {
        State.CheckThread();
        var L = State.Handle;
        int top = lua_gettop(L);
        try
        {
            PushOnto(L);
            return read(L);
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>The function in field <paramref name="name"/>, or null.</summary>
    public LuaFunction? GetFunction(string name) => this[name] as LuaFunction;

    private object? Get(Action<IntPtr> pushKey)
    {
        State.CheckThread();
        var L = State.Handle;
        int top = lua_gettop(L);
        try
        {
            PushOnto(L);
            pushKey(L);
            lua_rawget(L, -2);
            return LuaStack.ToValue(L, -1);
        }
        finally { lua_settop(L, top); }
    }

    private void Set(Action<IntPtr> pushKey, object? value)
    {
        State.CheckThread();
        var L = State.Handle;
        int top = lua_gettop(L);
        try
        {
            PushOnto(L);
            pushKey(L);
            LuaStack.PushValue(L, value);
            lua_rawset(L, -3);
        }
        finally { lua_settop(L, top); }
    }
}
