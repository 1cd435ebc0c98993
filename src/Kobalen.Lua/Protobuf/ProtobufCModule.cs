using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

public static unsafe class ProtobufCModule
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Open(IntPtr L)
    {
        lua_createtable(L, 0, 5);
        return 1;
    }
}
