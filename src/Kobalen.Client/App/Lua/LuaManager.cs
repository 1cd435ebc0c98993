using Kobalen.Client.Assets;
using Kobalen.Client.Bindings;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Lua;
using Kobalen.Lua.Native;

namespace Kobalen.Client.App;

/// <summary>
/// Owns the client's single Lua state: builds and starts it (native modules, scripting interface, suspension
/// functions, the client-constant chunk, "Main.lua" and <c>Main()</c>), runs chunks and scripts in it, calls its
/// functions by name and tears it down. Main thread only.
/// </summary>
public sealed class LuaManager : Manager
{
    public const string ChunkName = "LuaState";
    public const string MainScript = "Main.lua";
    public const string MainFunction = "Main";

    /// <summary>Bytes the scripts may hold; past it they get Lua's "not enough memory" error and the client goes on.</summary>
    public static long ScriptMemoryLimit { get; set; } = 1L << 30;

    /// <summary>How long one call of the client into the scripts may run before it is stopped with an error.</summary>
    public static TimeSpan ScriptCallLimit { get; set; } = TimeSpan.FromSeconds(10);

    private LuaState? _lua;
    private LuaLoader? _loader;
    private LuaLooper? _loop;
    private LuaTable? _profiler;

    /// <summary>Raised on the main thread as soon as a state is made, before any script runs in it.</summary>
    public static event Action<LuaState>? StateCreated;

    /// <summary>The running state, or null before the start and after a close.</summary>
    public LuaState? State => _lua;

    /// <summary>The loader of the running state.</summary>
    public LuaLoader? Loader => _loader;

    /// <summary>The binding's registration code compiles on helper threads from here on, while the launch runs.</summary>
    protected override void Awake() => LuaBinder.CompileAhead();

    /// <summary>Builds the state and runs the client-constant chunk, the main script and its <c>Main()</c>; script errors reach the caller.</summary>
    public void InitStart()
    {
        _loader = new LuaLoader();
        _lua = new LuaState { MemoryLimit = ScriptMemoryLimit, CallLimit = ScriptCallLimit };
        StateCreated?.Invoke(_lua);
        LuaModules.OpenClientModules(_lua);
        // Downloaded scripts start no programs, load no native code or binary chunks, reach no debug hook and open
        // files only in the client's folders.
        LuaSandbox.Apply(_lua, ScriptFolders.Resolve);
        LuaBinder.Bind(_lua);
        LuaDelegateFactories.Init();
        LuaCoroutines.Register(_lua, this);
        _lua.AddSearchPath(Path.GetFullPath(Util.DataPath + "lua"));
        // Files that scripts name (pb.loadfile, pb.io) stay in the client's folders; relative names are data-folder files.
        _lua.FileRoots = PathGuard.Roots;
        _lua.Start();
        DoString(ClientConstBuilder.SetClientConst().ToString());
        DoFile(MainScript);
        var main = _lua.GetFunction(MainFunction) ?? throw new LuaException("the main script defines no global function " + MainFunction);
        main.Call();
        main.Dispose();
        _loop = GetComponent<LuaLooper>() ?? gameObject.AddComponent<LuaLooper>();
        _loop.Attach(_lua);
    }

    /// <summary>Loads a script through the loader and runs it; errors reach the caller.</summary>
    public void DoFile(string filename) => Running.DoFile(filename);

    /// <summary>Runs a chunk named "LuaState"; nothing when there is no state; errors reach the caller.</summary>
    public void DoString(string chunk)
    {
        if (_lua is null) return;
        _lua.DoString(chunk, ChunkName);
    }

    /// <summary>Runs the script side's <c>require</c> for the module.</summary>
    public void Require(string moduleName) => Running.Require(moduleName);

    /// <summary>
    /// Calls the script function of that (dotted) name with the arguments and returns its results; nothing when
    /// there is no state or no such function, and nothing (error logged) when the call fails.
    /// </summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (_lua is null) return null;
        var function = _lua.GetFunction(funcName);
        if (function is null) return null;
        try
        {
            return function.Invoke(args);
        }
        catch (LuaException e)
        {
            Debug.LogError(e is LuaScriptException { LuaTrace: { } trace } ? e.Message + "\n" + trace : e.Message);
            return null;
        }
    }

    /// <summary>A full garbage-collection cycle of the state.</summary>
    public void LuaGC() => Running.FullGC();

    /// <summary>Lets the looper go of the state, disposes the state and forgets it and the loader.</summary>
    public void Close()
    {
        if (_loop) _loop!.Release();
        _loop = null;
        _profiler?.Dispose();
        _profiler = null;
        if (_lua is not null)
        {
            _lua.Dispose();
        }
        _lua = null;
        _loader = null;
    }

    /// <summary>Starts the run time's script profiler, once.</summary>
    public void AttachProfiler()
    {
        if (_profiler is not null) return;
        _profiler = Running.LoadProfiler();
        _profiler.GetFunction("start")?.Call(_profiler);
    }

    /// <summary>Stops the script profiler, which logs where the time went.</summary>
    public void DetachProfiler()
    {
        if (_profiler is null) return;
        _profiler.GetFunction("stop")?.Call(_profiler);
        _profiler.Dispose();
        _profiler = null;
    }

    protected override void OnDestroy() => Close();

    private LuaState Running => _lua ?? throw new InvalidOperationException("the Lua state is not running");
}
