/*
 * Lets tests turn Lua functions into typed C# delegates. Register first tells LuaDelegates how to
 * wrap a callback for each delegate type, then exposes one constructor per type to scripts under
 * System. A script calling System.Func_int_int reaches FuncIntInt, which leaves the work to
 * LuaDelegates.Construct.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kobalen.Lua.Tests.Fixtures;

/// <summary>Delegate constructors and adapters as the generated scripting interface provides them.</summary>
public static unsafe class TestDelegates
{
    public static void Register(LuaState state)
    {
        // Call suits a delegate without a result; for Invoke the last type argument is the return
        // type. A new delegate type needs both an adapter here and a constructor below.
        LuaDelegates.Register<Action<int>>(cb => cb.Call);
        LuaDelegates.Register<Func<int, int>>(cb => cb.Invoke<int, int>);
        LuaDelegates.Register<Func<bool>>(cb => cb.Invoke<bool>);
        LuaDelegates.Register<Func<string, int, char, char>>(cb => cb.Invoke<string, int, char, char>);
        state.BeginModule(null);
        state.BeginModule("System");
        state.RegFunction("Action_int", &ActionInt);
        state.RegFunction("Func_int_int", &FuncIntInt);
        state.RegFunction("Func_bool", &FuncBool);
        state.RegFunction("Func_string_int_char_char", &FuncStringIntCharChar);
        state.EndModule();
        state.EndModule();
    }

    /// <summary>
    /// Construct is generic and cannot be a native entry point itself, so each type gets a plain
    /// wrapper.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ActionInt(IntPtr L) => LuaDelegates.Construct<Action<int>>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FuncIntInt(IntPtr L) => LuaDelegates.Construct<Func<int, int>>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FuncBool(IntPtr L) => LuaDelegates.Construct<Func<bool>>(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FuncStringIntCharChar(IntPtr L) => LuaDelegates.Construct<Func<string, int, char, char>>(L);
}
