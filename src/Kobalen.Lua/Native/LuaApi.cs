using System.Runtime.InteropServices;

namespace Kobalen.Lua.Native;

/// <summary>Kinds of Lua values, as <c>lua_type</c> reports them.</summary>
public enum LuaValueKind
{
    None = -1,
    Nil = 0,
    Boolean = 1,
    LightUserData = 2,
    Number = 3,
    String = 4,
    Table = 5,
    Function = 6,
    UserData = 7,
    Thread = 8,
}

/// <summary>
/// Direct entry points of the Lua 5.4 library that KeraLua ships (liblua54). The binding run time uses them on
/// raw state pointers so that calls from coroutine threads and native member functions need no wrapper object
/// and allocate nothing. None of these may be called where a Lua error could be raised outside a protected call.
/// The entry points marked <see cref="SuppressGCTransition"/> are the short ones that never allocate (so never reach
/// the state's allocator or a collection step, either of which may call back into managed code) and never raise:
/// they skip the GC transition.
/// </summary>
public static unsafe partial class LuaApi
{
    public const string Library = "lua54";

    static LuaApi() => LuaLibrary.MakeGlobal();

    public const int MultipleResults = -1;
    public const int RegistryIndex = -1000000 - 1000;
    public const int MainThreadIndex = 1;
    public const int GlobalsIndex = 2;
    public const int NoRef = -2;
    public const int RefNil = -1;

    public const int Ok = 0;
    public const int Yield = 1;

    /// <summary>The hook mask of count events (every given number of instructions).</summary>
    public const int HookCount = 1 << 3;

    public static int UpValueIndex(int i) => RegistryIndex - i;

    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    // Not without the transition: lowering the top runs the __close metamethods of the to-be-closed slots it drops.
    [LibraryImport(Library)] public static partial void lua_settop(IntPtr L, int index);
    /// <summary>
    /// <c>lua_settop</c> where no slot above the new top is marked to be closed (none of ours ever is: inside a
    /// native function, or after a call made from native code): lowering the top then closes nothing, so it needs
    /// no GC transition.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_settop"), SuppressGCTransition] public static partial void lua_cuttop(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rotate(IntPtr L, int index, int n);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_absindex(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_copy(IntPtr L, int from, int to);
    [LibraryImport(Library)] public static partial int lua_checkstack(IntPtr L, int n);
    [LibraryImport(Library)] public static partial void lua_xmove(IntPtr from, IntPtr to, int n);

    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int index, int* isnum);
    [LibraryImport(Library), SuppressGCTransition] public static partial long lua_tointegerx(IntPtr L, int index, int* isnum);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int index);
    [LibraryImport(Library)] public static partial byte* lua_tolstring(IntPtr L, int index, nuint* len);
    /// <summary><c>lua_tolstring</c> of a value known to be a string: no conversion, so no collection step.</summary>
    [LibraryImport(Library, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static partial byte* lua_tostringview(IntPtr L, int index, nuint* len);
    [LibraryImport(Library), SuppressGCTransition] public static partial nuint lua_rawlen(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_touserdata(IntPtr L, int index);
    [LibraryImport(Library)] public static partial IntPtr lua_tothread(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_topointer(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isinteger(IntPtr L, int index);
    [LibraryImport(Library)] public static partial int lua_isnumber(IntPtr L, int index);
    [LibraryImport(Library)] public static partial int lua_isstring(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int a, int b);

    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Library)] public static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    [LibraryImport(Library)] public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, void* p);
    [LibraryImport(Library)] public static partial int lua_pushthread(IntPtr L);

    [LibraryImport(Library)] public static partial int lua_getglobal(IntPtr L, byte* name);
    [LibraryImport(Library)] public static partial int lua_getfield(IntPtr L, int index, byte* key);
    [LibraryImport(Library)] public static partial int lua_gettable(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawget(IntPtr L, int index);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawgeti(IntPtr L, int index, long n);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawgetp(IntPtr L, int index, void* p);
    [LibraryImport(Library)] public static partial void lua_rawsetp(IntPtr L, int index, void* p);
    [LibraryImport(Library)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Library)] public static partial void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int index);

    [LibraryImport(Library)] public static partial void lua_setglobal(IntPtr L, byte* name);
    [LibraryImport(Library)] public static partial void lua_setfield(IntPtr L, int index, byte* key);
    [LibraryImport(Library)] public static partial void lua_settable(IntPtr L, int index);
    [LibraryImport(Library)] public static partial void lua_rawset(IntPtr L, int index);
    [LibraryImport(Library)] public static partial void lua_rawseti(IntPtr L, int index, long n);
    /// <summary>
    /// <see cref="lua_rawseti"/> without the transition, only for a slot of the array part the table was made with
    /// (<see cref="lua_createtable"/>) and not resized since: a store there never allocates.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_rawseti"), SuppressGCTransition] public static partial void lua_rawseti_inplace(IntPtr L, int index, long n);
    [LibraryImport(Library)] public static partial int lua_setmetatable(IntPtr L, int index);
    [LibraryImport(Library)] public static partial void lua_toclose(IntPtr L, int index);
    // Not without the transition: a key added to the table during the walk makes it raise.
    [LibraryImport(Library)] public static partial int lua_next(IntPtr L, int index);

    [LibraryImport(Library)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [LibraryImport(Library)] public static partial int lua_resume(IntPtr L, IntPtr from, int narg, int* nres);
    [LibraryImport(Library)] public static partial int lua_status(IntPtr L);
    [LibraryImport(Library)] public static partial IntPtr lua_newthread(IntPtr L);
    [LibraryImport(Library)] public static partial IntPtr lua_gethook(IntPtr L);
    [LibraryImport(Library)] public static partial int lua_gethookmask(IntPtr L);
    [LibraryImport(Library)] public static partial int lua_closethread(IntPtr L, IntPtr from);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_getallocf(IntPtr L, void** ud);
    [LibraryImport(Library)] public static partial IntPtr lua_newstate(delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> allocator, void* ud);
    /// <summary>Sets or (with a null hook) removes the hook; Lua allows this from another thread or a signal handler.</summary>
    [LibraryImport(Library)] public static partial void lua_sethook(IntPtr L, IntPtr hook, int mask, int count);
    [LibraryImport(Library)] public static partial int lua_gc(IntPtr L, int what, int arg);

    /// <summary>Full collection, for <see cref="lua_gc"/>.</summary>
    public const int GcCollect = 2;

    [LibraryImport(Library)] public static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Library)] public static partial void luaL_unref(IntPtr L, int t, int r);
    [LibraryImport(Library)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);
    [LibraryImport(Library)] public static partial void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);
    [LibraryImport(Library)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Library)] public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Library)] public static partial void lua_close(IntPtr L);

    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) =>
        lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void lua_insert(IntPtr L, int index) => lua_rotate(L, index, 1);

    public static void lua_remove(IntPtr L, int index)
    {
        lua_rotate(L, index, -1);
        lua_settop(L, -2);
    }

    public static void lua_pushglobaltable(IntPtr L) => lua_rawgeti(L, RegistryIndex, GlobalsIndex);
}
