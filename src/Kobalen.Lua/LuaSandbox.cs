using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// Confines the scripts of a state, which arrive as downloaded content: <c>os.execute</c>, <c>os.exit</c>,
/// <c>os.tmpname</c>, <c>os.getenv</c>, <c>os.setlocale</c>, <c>io.popen</c>, <c>io.tmpfile</c>,
/// <c>package.loadlib</c>, <c>package.searchpath</c>, every searcher of native modules and the debug library but
/// its <c>traceback</c> are removed; <c>load</c> and <c>loadfile</c> take text only; and the functions that open,
/// remove or rename a file by name (<c>io.open</c>, <c>io.lines</c>, <c>io.input</c>, <c>io.output</c>,
/// <c>os.remove</c>, <c>os.rename</c>, <c>loadfile</c>, and the native modules' files) reach only the paths the
/// host's resolver accepts, for reading or for writing. The host opens the native modules it needs itself, before
/// or after.
/// </summary>
public static unsafe class LuaSandbox
{
    private static readonly ConditionalWeakTable<LuaState, Func<string, bool, string?>> s_resolvers = new();

    /// <summary>
    /// Confines the state; <paramref name="resolve"/> gives the full form of a path the scripts may read (second
    /// argument false) or write (true), or null.
    /// </summary>
    public static void Apply(LuaState state, Func<string, bool, string?> resolve)
    {
        state.CheckThread();
        s_resolvers.AddOrUpdate(state, resolve);
        var L = state.Handle;
        int top = lua_gettop(L);
        LuaState.Load(L, LuaState.ReadResource("Sandbox.lua"), "=sandbox");
        state.PushFunction(L, &Resolve, wrap: true);
        int status = lua_pcall(L, 1, 0, 0);
        var message = status == Ok ? null : LuaStack.ToStringUnchecked(L, -1);
        lua_settop(L, top);
        if (message != null) throw new LuaException("sandbox set-up failed: " + message);
    }

    /// <summary>The path as the state's resolver allows it; the path itself in a state that is not confined.</summary>
    internal static string? Confine(LuaState state, string fullPath, bool write) =>
        s_resolvers.TryGetValue(state, out var resolve) ? resolve(fullPath, write) : fullPath;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Resolve(IntPtr L)
    {
        try
        {
            var state = LuaState.FromPointer(L);
            var path = LuaStack.CheckString(L, 1) ?? string.Empty;
            var full = s_resolvers.TryGetValue(state, out var resolve) ? resolve(path, lua_toboolean(L, 2) != 0) : null;
            if (full is null) lua_pushnil(L);
            else Utf8.Push(L, full);
            return 1;
        }
        catch (Exception e)
        {
            return LuaStack.Error(L, e);
        }
    }
}
