using System.Reflection;
using System.Runtime.CompilerServices;
using Kobalen.Lua;

namespace Kobalen.Client.Bindings;

/// <summary>
/// Compiles the generated registration methods on helper threads. The first <see cref="LuaBinder.Bind"/> of a process
/// spends most of its time compiling them one after another on the registering thread; helpers started as it
/// begins compile them side by side (a method a helper is compiling is waited for, never compiled twice), so the
/// registering thread mostly finds them ready. Later binds find everything compiled and start no helpers.
/// </summary>
internal static class RegistrationCompiler
{
    private static int s_started;

    /// <summary>Starts the helpers, once per process.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        var work = new Work();
        int helpers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
        for (int i = 0; i < helpers; i++)
            new Thread(work.Run) { IsBackground = true, Name = "Lua registration compiler" }.Start();
    }

    private sealed class Work
    {
        private readonly Lazy<RuntimeMethodHandle[]> _methods = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);
        private int _next = -1;

        public void Run()
        {
            var methods = _methods.Value;
            for (int i = Interlocked.Increment(ref _next); i < methods.Length; i = Interlocked.Increment(ref _next))
            {
                // Compiling ahead is only a head start: whatever fails here is compiled when it is called.
                try { RuntimeHelpers.PrepareMethod(methods[i]); }
                catch (Exception) { }
            }
        }

        /// <summary>The Register methods of the generated registration classes, in the order of their classes.</summary>
        private static RuntimeMethodHandle[] Find()
        {
            var found = new List<RuntimeMethodHandle>();
            foreach (var type in typeof(LuaBinder).Assembly.GetTypes())
            {
                if (type.Namespace != typeof(LuaBinder).Namespace || !type.IsAbstract || !type.IsSealed || !type.Name.EndsWith("Wrap", StringComparison.Ordinal))
                    continue;
                if (type.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(LuaState)]) is { } register)
                    found.Add(register.MethodHandle);
            }
            return found.ToArray();
        }
    }
}
