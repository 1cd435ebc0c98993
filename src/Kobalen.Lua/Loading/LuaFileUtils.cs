using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// Loader base of the run time: every <c>require</c>, every script <c>dofile(name)</c> and
/// <see cref="LuaState.DoFile"/> read their bytes through <see cref="Current"/>'s <see cref="ReadFile"/>.
/// Constructing a loader makes it current. Outside bundle mode the base reads "name" or "name.lua" from the
/// search paths; in every mode it finally offers the run time's own prelude. Derived loaders
/// (the client's bundle loader) override <see cref="ReadFile"/> and may fall back to the base.
/// </summary>
public class LuaFileUtils
{
    /// <summary>Script name of the run time's prelude, run by <see cref="LuaState.Start"/>.</summary>
    public const string PreludeName = "Prelude";

    private static LuaFileUtils? s_current;
    private readonly List<string> _searchPaths = new();

    public LuaFileUtils() => s_current = this;

    /// <summary>The current loader (a plain file loader until one is constructed).</summary>
    public static LuaFileUtils Current => s_current ?? new LuaFileUtils();

    /// <summary>When set, scripts come from bundles only and the search paths are not read from disk.</summary>
    public bool BundleMode { get; set; }

    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>Adds an absolute folder to search; relative folders are refused.</summary>
    public void AddSearchPath(string folder)
    {
        if (!Path.IsPathFullyQualified(folder)) throw new ArgumentException("search path must be absolute: " + folder, nameof(folder));
        var full = Path.GetFullPath(folder);
        if (!_searchPaths.Contains(full)) _searchPaths.Add(full);
    }

    public void RemoveSearchPath(string folder) => _searchPaths.Remove(Path.GetFullPath(folder));

    /// <summary>The bytes of a script by name ("Main.lua", "Base/Game"), or null when it is not found.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        if (!BundleMode && FindFile(fileName) is { } path) return File.ReadAllBytes(path);
        return ReadBuiltIn(fileName);
    }

    /// <summary>The file of a script in the search paths; names that would leave a search path are refused.</summary>
    public string? FindFile(string fileName)
    {
        if (!IsSafeName(fileName)) throw new LuaException("invalid script name: " + fileName);
        var file = ChunkFileName(fileName);
        foreach (var folder in _searchPaths)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The run time's own scripts by name (the prelude), for loaders and content packaging.</summary>
    public static byte[]? ReadBuiltIn(string fileName) => ChunkFileName(fileName) switch
    {
        PreludeName + ".lua" => LuaState.ReadResource(PreludeName + ".lua"),
        _ => null,
    };

    internal static string ChunkFileName(string name) =>
        name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name : name + ".lua";

    private static bool IsSafeName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains('\\') && !name.Contains(':')
        && !name.Split('/').Any(part => part is ".." or "");
}

public sealed unsafe partial class LuaState
{
    /// <summary>Adds an absolute folder to the current loader and to the script side's module search path.</summary>
    public void AddSearchPath(string folder)
    {
        CheckThread();
        LuaFileUtils.Current.AddSearchPath(folder);
        var L = Handle;
        var full = Path.GetFullPath(folder).Replace('\\', '/').TrimEnd('/');
        lua_pushglobaltable(L);
        LuaRaw.GetField(L, -1, "package"u8);
        if (lua_type(L, -1) == (int)Native.LuaValueKind.Table)
        {
            LuaRaw.GetField(L, -1, "path"u8);
            var current = LuaStack.CheckString(L, -1) ?? "";
            lua_settop(L, -2);
            var entry = full + "/?.lua;";
            if (!current.Contains(entry)) Utf8.Push(L, entry + current);
            else Utf8.Push(L, current);
            LuaRaw.SetField(L, -2, "path"u8);
        }
        lua_settop(L, -3);
    }

    private void InstallLoaderHooks(IntPtr L)
    {
        PushRuntime(L, "installloader"u8);
        PushFunction(L, &Searcher, wrap: true);
        PushFunction(L, &LoadByName, wrap: true);
        if (lua_pcall(L, 2, 0, 0) != Ok) throw new LuaException(LuaStack.ToStringUnchecked(L, -1));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Searcher(IntPtr L)
    {
        try
        {
            var file = (LuaStack.CheckString(L, 1) ?? "").Replace('.', '/');
            var bytes = LuaFileUtils.Current.ReadFile(file);
            if (bytes == null)
            {
                Utf8.Push(L, "\n\tno script '" + file + "' in the loader");
                return 1;
            }
            Load(L, bytes, "@" + LuaFileUtils.ChunkFileName(file));
            Utf8.Push(L, file);
            return 2;
        }
        catch (Exception e)
        {
            return LuaStack.Error(L, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LoadByName(IntPtr L)
    {
        try
        {
            var name = LuaStack.CheckString(L, 1) ?? throw LuaStack.BadArgument(L, 1, "string");
            var bytes = LuaFileUtils.Current.ReadFile(name) ?? throw new LuaException("cannot open " + name);
            Load(L, bytes, "@" + LuaFileUtils.ChunkFileName(name));
            return 1;
        }
        catch (Exception e)
        {
            return LuaStack.Error(L, e);
        }
    }
}
