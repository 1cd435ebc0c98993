using System.Runtime.InteropServices;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Native;

/// <summary>A native Lua module that the process cannot find; names the package that provides it.</summary>
public sealed class LuaModuleMissingException : Exception
{
    public LuaModuleMissingException(string message) : base(message) { }
}

/// <summary>
/// Opens C modules on a state by calling their openers directly (no file search by <c>require</c>): the
/// Debian Lua 5.4 modules are found in the standard C module folders and opened against the process-global
/// Lua library; our own modules (<c>pb</c>, <c>protobuf_c</c>) are native functions of this assembly.
/// Each opened module is stored in the state's table of loaded modules under its name.
/// </summary>
public static unsafe class LuaModules
{
    private static readonly object s_gate = new();
    private static readonly Dictionary<string, IntPtr> s_libraries = new();

    /// <summary>Folders searched for C modules, in order.</summary>
    public static IReadOnlyList<string> SearchFolders { get; } = BuildSearchFolders();

    /// <summary>
    /// Opens the modules the client's Lua host needs, in its order: pb (which also registers pb.slice, pb.buffer,
    /// pb.conv and pb.io), lpeg, bit, socket.core, protobuf_c (also registered as protobuf.c, the name the
    /// common protobuf wrapper script requires), then cjson and cjson.safe; leaves the stack empty.
    /// </summary>
    public static void OpenClientModules(LuaState state)
    {
        var lpeg = FindOpener("lpeg.so", "luaopen_lpeg", "lua-lpeg");
        var bit = FindOpener("bit.so", "luaopen_bit", "lua-bitop");
        var socket = FindOpener("socket/core.so", "luaopen_socket_core", "lua-socket");
        var cjson = FindOpener("cjson.so", "luaopen_cjson", "lua-cjson");
        var cjsonSafe = FindOpener("cjson.so", "luaopen_cjson_safe", "lua-cjson");
        Open(state, "pb", &Protobuf.PbModule.Open);
        Open(state, "lpeg", lpeg);
        Open(state, "bit", bit);
        Open(state, "socket.core", socket);
        Open(state, "protobuf_c", &Protobuf.ProtobufCModule.Open);
        Open(state, "cjson", cjson);
        Open(state, "cjson.safe", cjsonSafe);
        lua_settop(state.Handle, 0);
    }

    /// <summary>Calls <paramref name="opener"/>(name) in protected mode and stores its result as the loaded module.</summary>
    public static void Open(LuaState state, string name, delegate* unmanaged[Cdecl]<IntPtr, int> opener)
    {
        state.CheckThread();
        var L = state.Handle;
        int top = lua_gettop(L);
        lua_pushcclosure(L, opener, 0);
        Utf8.Push(L, name);
        if (lua_pcall(L, 1, 1, 0) != Ok)
        {
            var message = LuaStack.ToStringUnchecked(L, -1);
            lua_settop(L, top);
            throw new LuaException($"opening Lua module {name} failed: {message}");
        }
        if (lua_type(L, -1) != (int)LuaValueKind.Table)
        {
            var result = lua_type(L, -1) == (int)LuaValueKind.String ? LuaStack.ToStringUnchecked(L, -1) : "no module table";
            lua_settop(L, top);
            throw new LuaException($"opening Lua module {name} failed: {result}");
        }
        fixed (byte* k = "_LOADED"u8) lua_pushlstring(L, k, 7);
        lua_rawget(L, RegistryIndex);
        Utf8.Push(L, name);
        lua_pushvalue(L, -3);
        lua_rawset(L, -3);
        lua_settop(L, top);
    }

    /// <summary>The opener of a C module file (relative to the module folders); throws naming the package when missing.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> FindOpener(string file, string opener, string package)
    {
        LuaLibrary.MakeGlobal();
        IntPtr library = LoadModuleFile(file, package);
        IntPtr symbol;
        fixed (byte* name = Utf8.CString(opener)) symbol = LuaLibrary.dlsym(library, name);
        if (symbol == IntPtr.Zero)
            throw new LuaModuleMissingException($"Lua C module {file} has no {opener}; reinstall the Debian package {package}");
        return (delegate* unmanaged[Cdecl]<IntPtr, int>)symbol;
    }

    private static IntPtr LoadModuleFile(string file, string package)
    {
        lock (s_gate)
        {
            if (s_libraries.TryGetValue(file, out var handle)) return handle;
            foreach (var folder in SearchFolders)
            {
                var path = Path.Combine(folder, file);
                if (!File.Exists(path)) continue;
                fixed (byte* p = Utf8.CString(path)) handle = LuaLibrary.dlopen(p, LuaLibrary.OpenNow);
                if (handle == IntPtr.Zero)
                    throw new LuaModuleMissingException($"cannot load Lua C module {path}: {Marshal.PtrToStringUTF8(LuaLibrary.dlerror())}");
                s_libraries[file] = handle;
                return handle;
            }
            throw new LuaModuleMissingException(
                $"Lua C module {file} not found in {string.Join(", ", SearchFolders)}; install the Debian package {package} (scripts/setup.sh does)");
        }
    }

    private static string[] BuildSearchFolders()
    {
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.X86 => "i386-linux-gnu",
            _ => "x86_64-linux-gnu",
        };
        return
        [
            "/usr/local/lib/lua/5.4",
            $"/usr/local/lib/{triplet}/lua/5.4",
            $"/usr/lib/{triplet}/lua/5.4",
            "/usr/lib/lua/5.4",
        ];
    }
}
