using System.Reflection;
using System.Runtime.InteropServices;

namespace Kobalen.Lua.Native;

/// <summary>
/// Loads KeraLua's Lua library once per process and makes its symbols global, so that C modules built without a
/// link to a Lua library (Debian's lua-lpeg, lua-cjson, ...) resolve their <c>lua_*</c> calls against it.
/// Every entry of <see cref="LuaApi"/> and KeraLua itself then use this one library.
/// </summary>
public static unsafe partial class LuaLibrary
{
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;
    private static readonly object s_gate = new();
    private static IntPtr s_handle;

    /// <summary>The path of the loaded Lua library (for diagnostics).</summary>
    public static string? Path { get; private set; }

    /// <summary>Loads the library and promotes it to global symbol scope; idempotent and thread-safe.</summary>
    public static void MakeGlobal()
    {
        lock (s_gate)
        {
            if (s_handle != IntPtr.Zero) return;
            var handle = NativeLibrary.Load(LuaApi.Library, typeof(KeraLua.Lua).Assembly, null);
            var symbol = NativeLibrary.GetExport(handle, "lua_newstate");
            if (OperatingSystem.IsLinux())
            {
                DlInfo info;
                if (dladdr(symbol, &info) == 0 || info.FileName == null)
                    throw new DllNotFoundException("cannot locate the file of the Lua library");
                Path = Marshal.PtrToStringUTF8((IntPtr)info.FileName);
                var global = dlopen(info.FileName, RtldNow | RtldGlobal);
                if (global == IntPtr.Zero)
                    throw new DllNotFoundException("cannot make the Lua library global: " + Marshal.PtrToStringUTF8(dlerror()));
            }
            s_handle = handle;
            NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == LuaApi.Library ? s_handle : IntPtr.Zero;

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public byte* FileName;
        public void* FileBase;
        public byte* SymbolName;
        public void* SymbolAddress;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int dladdr(IntPtr address, DlInfo* info);

    [LibraryImport("libc.so.6", EntryPoint = "dlopen")]
    internal static partial IntPtr dlopen(byte* file, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "dlsym")]
    internal static partial IntPtr dlsym(IntPtr handle, byte* name);

    [LibraryImport("libc.so.6", EntryPoint = "dlerror")]
    internal static partial IntPtr dlerror();

    internal const int OpenNow = RtldNow;
}
