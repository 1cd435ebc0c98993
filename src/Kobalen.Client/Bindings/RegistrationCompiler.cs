using System.Reflection;
using System.Runtime.CompilerServices;
using Kobalen.Lua;

namespace Kobalen.Client.Bindings;

/// <summary>
/// Compiles the binder's registration code on a helper thread, so that a bind made later in the process finds it
/// compiled (a method the helper is compiling is waited for, never compiled twice): the binder's own method, the one
/// method holding every entry's registration calls, and the state's registration functions they call.
/// </summary>
internal static class RegistrationCompiler
{
    private static int s_started;

    /// <summary>Starts the helper, once per process.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        new Thread(Compile) { IsBackground = true, Name = "Lua registration compiler" }.Start();
    }

    private static void Compile()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var methods = new List<MethodInfo>
        {
            typeof(LuaBinder).GetMethod(nameof(LuaBinder.Bind))!,
            typeof(LuaRegistrations).GetMethod(nameof(LuaRegistrations.Register))!,
        };
        methods.AddRange(typeof(LuaState).GetMethods(all).Where(m => m.Name.StartsWith("Reg", StringComparison.Ordinal)
            || m.Name.StartsWith("Begin", StringComparison.Ordinal) || m.Name.StartsWith("End", StringComparison.Ordinal)));
        foreach (var method in methods)
        {
            // Compiling ahead is only a head start: whatever fails here is compiled when it is called.
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception) { }
        }
    }
}
