using System.Buffers.Text;
using System.Runtime.CompilerServices;
using System.Text;
using Kobalen.Lua.Native;
using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua;

/// <summary>
/// Registration API of the binder. Calls nest like blocks: modules contain classes, static libraries,
/// enumerations, functions and other modules; every Begin is closed by its End. Member functions are native
/// functions <c>[UnmanagedCallersOnly] static int F(IntPtr L)</c> that read arguments with <see cref="LuaStack"/>,
/// push their results, return the number of results, and never let an exception escape (they return
/// <see cref="LuaStack.Error(IntPtr, Exception)"/> instead). Later registrations of a name overwrite earlier ones.
/// </summary>
/// <example>
/// Registering <c>class Hero : Unit { int Add(int a, int b); void Move(Vector3 to); void Move(float x, float y);
/// string Name { get; set; } }</c> into module <c>Game</c>:
/// <code>
/// static class Game_HeroWrap
/// {
///     public static unsafe void Register(LuaState state)
///     {
///         state.BeginClass(typeof(Hero), typeof(Unit));
///         state.RegFunction("Add", &amp;Add);
///         state.RegFunction("Move", &amp;Move);
///         state.RegFunction("New", &amp;New);
///         state.RegVar("Name", &amp;get_Name, &amp;set_Name);
///         state.EndClass();
///     }
///
///     [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
///     static int Add(IntPtr L)
///     {
///         try
///         {
///             LuaStack.CheckArgs(L, 3);
///             var self = LuaStack.CheckSelf&lt;Hero&gt;(L);
///             int a = LuaStack.CheckInt32(L, 2), b = LuaStack.CheckInt32(L, 3);
///             LuaStack.Push(L, self.Add(a, b));
///             return 1;
///         }
///         catch (Exception e) { return LuaStack.Error(L, e); }
///     }
///
///     [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
///     static int Move(IntPtr L)          // overloads: by count, then by type tests that read nothing
///     {
///         try
///         {
///             int n = LuaStack.ArgCount(L);
///             if (n == 2) { LuaStack.CheckSelf&lt;Hero&gt;(L).Move(LuaStack.CheckVector3(L, 2)); return 0; }
///             if (n == 3 &amp;&amp; LuaStack.IsNumber(L, 2) &amp;&amp; LuaStack.IsNumber(L, 3))
///             {
///                 var self = LuaStack.CheckSelf&lt;Hero&gt;(L);
///                 self.Move(LuaStack.CheckSingle(L, 2), LuaStack.CheckSingle(L, 3));
///                 return 0;
///             }
///             return LuaStack.InvalidArguments(L, "Game.Hero.Move");
///         }
///         catch (Exception e) { return LuaStack.Error(L, e); }
///     }
///
///     [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
///     static int New(IntPtr L)
///     {
///         try
///         {
///             if (LuaStack.ArgCount(L) == 0) { LuaStack.PushObject(L, new Hero()); return 1; }
///             return LuaStack.InvalidConstructor(L, "Game.Hero");
///         }
///         catch (Exception e) { return LuaStack.Error(L, e); }
///     }
///
///     [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
///     static int get_Name(IntPtr L)
///     {
///         object? o = LuaStack.ToObject(L, 1);
///         try { LuaStack.Push(L, ((Hero)o!).Name); return 1; }
///         catch (Exception e) { return LuaStack.VariableError(L, e, o, "Name"); }
///     }
///
///     [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
///     static int set_Name(IntPtr L)
///     {
///         object? o = LuaStack.ToObject(L, 1);
///         try { ((Hero)o!).Name = LuaStack.CheckString(L, 2)!; return 0; }
///         catch (Exception e) { return LuaStack.VariableError(L, e, o, "Name"); }
///     }
/// }
/// // In LuaBinder.Bind(state): state.BeginModule(null); state.BeginModule("Game");
/// //     Game_HeroWrap.Register(state); state.EndModule(); state.EndModule();
/// </code>
/// Out and ref parameters: push the method's result first, then the final value of each by-reference
/// parameter in order, and return the total count. Static methods and variables ignore argument 1 of getters.
/// </example>
public sealed unsafe partial class LuaState
{
    private enum Scope { Module, Class, Library, Enumeration }

    private readonly Stack<Scope> _scopes = new();
    private readonly Dictionary<Type, int> _classMetas = new();
    private readonly Dictionary<Type, int> _resolvedMetas = new();
    private readonly Dictionary<Type, int> _enumMetas = new();
    private readonly Dictionary<IntPtr, Type> _classTables = new();
    private int _staticMetaRef;
    private int _objectMetaRef;

    /// <summary>Opens the named table in the current module (reusing an existing table) or, with null, the global table.</summary>
    public void BeginModule(string? name)
    {
        CheckThread();
        var L = Handle;
        if (name == null)
        {
            lua_pushglobaltable(L);
            _scopes.Push(Scope.Module);
            return;
        }
        RequireScope(Scope.Module, Scope.Class, "module " + name);
        PushOrCreateField(L, name);
        _scopes.Push(Scope.Module);
    }

    public void EndModule() => End(Scope.Module);

    /// <summary>
    /// Opens the class table of <paramref name="type"/> in the current module under <paramref name="name"/>
    /// (default: the type's own name). The table is also the metatable of the class's objects. The base may be
    /// registered later: its members resolve once it is.
    /// </summary>
    public void BeginClass(Type type, Type? baseType, string? name = null)
    {
        CheckThread();
        RequireScope(Scope.Module, Scope.Class, "class " + type.Name);
        var L = Handle;
        name ??= type.Name;
        lua_rawgeti(L, RegistryIndex, ClassMetatable(type));
        _classTables[(IntPtr)lua_topointer(L, -1)] = type;
        Utf8.Push(L, name);
        LuaRaw.SetField(L, -2, ".name"u8);
        if (baseType != null)
        {
            lua_rawgeti(L, RegistryIndex, ClassMetatable(baseType));
            LuaRaw.SetField(L, -2, ".base"u8);
        }
        lua_rawgeti(L, RegistryIndex, _staticMetaRef);
        lua_setmetatable(L, -2);
        if (RegistryKeys.ValueMetaOf(type) is var valueMeta && valueMeta != null) InheritFromClass(L, valueMeta);
        Utf8.Push(L, name);
        lua_pushvalue(L, -2);
        lua_rawset(L, -4);
        _resolvedMetas.Clear();
        _scopes.Push(Scope.Class);
    }

    public void EndClass() => End(Scope.Class);

    /// <summary>
    /// Values of an engine value type travel as plain tables with the run time's metatable of that type; names
    /// that metatable lacks are looked up in the registered class on top of the stack, so <c>r:Contains(p)</c>
    /// reaches the native member.
    /// </summary>
    private static void InheritFromClass(IntPtr L, void* valueMeta)
    {
        lua_rawgetp(L, RegistryIndex, valueMeta);
        lua_createtable(L, 0, 1);
        lua_pushvalue(L, -3);
        LuaRaw.SetField(L, -2, "__index"u8);
        lua_setmetatable(L, -2);
        lua_settop(L, -2);
    }

    /// <summary>Opens a table of static functions and variables (no constructor, no base).</summary>
    public void BeginStaticLibrary(string name)
    {
        CheckThread();
        RequireScope(Scope.Module, Scope.Class, "static library " + name);
        var L = Handle;
        PushOrCreateField(L, name);
        NewAccessorTables(L);
        lua_rawgeti(L, RegistryIndex, _staticMetaRef);
        lua_setmetatable(L, -2);
        _scopes.Push(Scope.Library);
    }

    public void EndStaticLibrary() => End(Scope.Library);

    /// <summary>
    /// Opens an enumeration table named after the type; add values with <see cref="RegEnumValue"/>. Closing it
    /// adds <c>IntToEnum</c> and makes <see cref="LuaStack.PushEnum{T}"/> and <see cref="LuaStack.CheckEnum{T}"/>
    /// use its enumeration objects.
    /// </summary>
    public void BeginEnum(Type type, string? name = null)
    {
        CheckThread();
        RequireScope(Scope.Module, Scope.Class, "enumeration " + type.Name);
        var L = Handle;
        int meta = EnumMetatableOrNew(type);
        Utf8.Push(L, name ?? type.Name);
        PushRuntime(L, "enumtable"u8);
        lua_rawgeti(L, RegistryIndex, meta);
        LuaRaw.GetField(L, -1, ".values"u8);
        lua_remove(L, -2);
        if (lua_pcall(L, 1, 1, 0) != Ok) throw new LuaException(LuaStack.ToStringUnchecked(L, -1));
        lua_pushvalue(L, -1);
        lua_insert(L, -3);
        lua_rawset(L, -4);
        lua_rawgeti(L, RegistryIndex, meta);
        _scopes.Push(Scope.Enumeration);
    }

    /// <summary>
    /// Adds read-only values to the open enumeration, in declaration order, as <see cref="RegEnumValue"/> does one by
    /// one: <paramref name="values"/> lists them as "Name=number", separated by spaces (for example "Low=0 High=1"u8).
    /// </summary>
    public void RegEnumValues(ReadOnlySpan<byte> values)
    {
        while (values.Length > 0)
        {
            int end = values.IndexOf((byte)' ');
            var item = end < 0 ? values : values[..end];
            values = end < 0 ? default : values[(end + 1)..];
            if (item.IsEmpty) continue;
            int eq = item.IndexOf((byte)'=');
            if (eq < 0 || !Utf8Parser.TryParse(item[(eq + 1)..], out long value, out int used) || used != item.Length - eq - 1)
                throw new LuaException("enumeration value '" + Encoding.UTF8.GetString(item) + "' is not Name=number");
            RegEnumValue(item[..eq], value);
        }
    }

    /// <summary>Adds one read-only value to the open enumeration, in declaration order.</summary>
    public void RegEnumValue(string name, long value) => RegEnumValue(Encoding.UTF8.GetBytes(name), value);

    private void RegEnumValue(ReadOnlySpan<byte> name, long value)
    {
        CheckThread();
        RequireScope(Scope.Enumeration, Scope.Enumeration, "enumeration value " + Encoding.UTF8.GetString(name));
        var L = Handle;
        LuaRaw.GetField(L, -1, ".values"u8);
        PushName(L, name);
        lua_pushvalue(L, -3);
        LuaEnums.PushFromMeta(L, value);
        lua_rawset(L, -3);
        lua_settop(L, -2);
        LuaRaw.GetField(L, -1, ".names"u8);
        if (lua_rawgeti(L, -1, value) == (int)LuaValueKind.Nil)
        {
            PushName(L, name);
            lua_rawseti(L, -3, value);
        }
        lua_settop(L, -3);
    }

    public void EndEnum()
    {
        CheckThread();
        RequireScope(Scope.Enumeration, Scope.Enumeration, "end of enumeration");
        var L = Handle;
        lua_pushvalue(L, -1);
        PushFunction(L, &LuaEnums.IntToEnumFunction, wrap: true, upvalues: 1);
        LuaRaw.SetField(L, -3, "IntToEnum"u8);
        lua_settop(L, -3);
        _scopes.Pop();
    }

    /// <summary>Stores a native function under <paramref name="name"/> in the current table.</summary>
    public void RegFunction(string name, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        CheckThread();
        if (_scopes.Count == 0) throw new LuaException("function " + name + " outside any module");
        var L = Handle;
        int target = _scopes.Peek() == Scope.Enumeration ? -4 : -3;
        Utf8.Push(L, name);
        PushFunction(L, function, wrap: name != "__gc");
        lua_rawset(L, target);
    }

    /// <summary>
    /// Registers many members of the current table at once, every one served by <paramref name="dispatch"/>, which
    /// finds the member's number in its closure's first upvalue (<see cref="LuaStack.MemberNumber"/>).
    /// <paramref name="members"/> lists them, separated by spaces: a function is its bare name, a variable its name
    /// followed by "=r" (read-only), "=w" (write-only) or "=rw". Numbers count from 0 in that order, one per
    /// function and one per accessor, the getter before the setter. Registering them as data keeps the compiled
    /// registration code small, which is most of a process's first bind.
    /// </summary>
    /// <example><c>state.RegMembers("Add Move Name=rw Level=r"u8, &amp;Call)</c>: Add is 0, Move 1, Name's getter 2
    /// and setter 3, Level's getter 4.</example>
    public void RegMembers(ReadOnlySpan<byte> members, delegate* unmanaged[Cdecl]<IntPtr, int> dispatch)
    {
        CheckThread();
        if (_scopes.Count == 0) throw new LuaException("members outside any module");
        var L = Handle;
        int target = _scopes.Peek() == Scope.Enumeration ? -4 : -3;
        long number = 0;
        while (members.Length > 0)
        {
            int end = members.IndexOf((byte)' ');
            var item = end < 0 ? members : members[..end];
            members = end < 0 ? default : members[(end + 1)..];
            if (item.IsEmpty) continue;
            int eq = item.IndexOf((byte)'=');
            if (eq < 0)
            {
                PushName(L, item);
                lua_pushinteger(L, number++);
                PushFunction(L, dispatch, wrap: !item.SequenceEqual("__gc"u8), upvalues: 1);
                lua_rawset(L, target);
                continue;
            }
            var name = item[..eq];
            var access = item[(eq + 1)..];
            bool get = access.SequenceEqual("r"u8) || access.SequenceEqual("rw"u8), set = access.SequenceEqual("w"u8) || access.SequenceEqual("rw"u8);
            if (!get && !set) throw new LuaException("variable " + Encoding.UTF8.GetString(name) + " is neither read nor written");
            RequireScope(Scope.Class, Scope.Library, "variable " + Encoding.UTF8.GetString(name));
            if (get) SetAccessor(L, ".get"u8, name, dispatch, number++);
            if (set) SetAccessor(L, ".set"u8, name, dispatch, number++);
        }
    }

    private static void PushName(IntPtr L, ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) lua_pushlstring(L, p, (nuint)name.Length);
    }

    private static void SetAccessor(IntPtr L, ReadOnlySpan<byte> table, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> dispatch, long number)
    {
        LuaRaw.GetField(L, -1, table);
        PushName(L, name);
        lua_pushinteger(L, number);
        lua_pushcclosure(L, dispatch, 1);
        lua_rawset(L, -3);
        lua_settop(L, -2);
    }

    /// <summary>
    /// Registers a variable of the current class or static library: reading calls <paramref name="getter"/>
    /// (argument 1 is the object, or nil for a static read), assigning calls <paramref name="setter"/>
    /// (argument 2 is the value). Without a setter the variable is read-only; without a getter, write-only.
    /// </summary>
    public void RegVar(string name, delegate* unmanaged[Cdecl]<IntPtr, int> getter, delegate* unmanaged[Cdecl]<IntPtr, int> setter)
    {
        CheckThread();
        RequireScope(Scope.Class, Scope.Library, "variable " + name);
        var L = Handle;
        if (getter != null) SetAccessor(L, ".get"u8, name, getter);
        if (setter != null) SetAccessor(L, ".set"u8, name, setter);
    }

    private void SetAccessor(IntPtr L, ReadOnlySpan<byte> table, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        LuaRaw.GetField(L, -1, table);
        Utf8.Push(L, name);
        lua_pushcclosure(L, fn, 0);
        lua_rawset(L, -3);
        lua_settop(L, -2);
    }

    private void End(Scope scope)
    {
        CheckThread();
        if (_scopes.Count == 0 || _scopes.Peek() != scope)
            throw new LuaException($"end of {scope} does not match the open {(_scopes.Count == 0 ? "nothing" : _scopes.Peek())}");
        _scopes.Pop();
        lua_settop(Handle, -2);
    }

    private void RequireScope(Scope a, Scope b, string what)
    {
        if (_scopes.Count == 0 || (_scopes.Peek() != a && _scopes.Peek() != b))
            throw new LuaException(what + " registered outside any " + (a == Scope.Module ? "module" : a.ToString().ToLowerInvariant()));
    }

    /// <summary>Pushes t[name] of the table on top, creating a table there when it holds none.</summary>
    private static void PushOrCreateField(IntPtr L, string name)
    {
        Utf8.Push(L, name);
        lua_rawget(L, -2);
        if (lua_type(L, -1) == (int)LuaValueKind.Table) return;
        lua_settop(L, -2);
        lua_createtable(L, 0, 4);
        Utf8.Push(L, name);
        lua_pushvalue(L, -2);
        lua_rawset(L, -4);
    }

    private static void NewAccessorTables(IntPtr L)
    {
        EnsureTableField(L, ".get"u8);
        EnsureTableField(L, ".set"u8);
    }

    private static void EnsureTableField(IntPtr L, ReadOnlySpan<byte> name)
    {
        bool present = LuaRaw.GetField(L, -1, name) == (int)LuaValueKind.Table;
        lua_settop(L, -2);
        if (present) return;
        lua_createtable(L, 0, 0);
        LuaRaw.SetField(L, -2, name);
    }

    /// <summary>The registry reference of a class's metatable, created on first mention.</summary>
    private int ClassMetatable(Type type)
    {
        if (_classMetas.TryGetValue(type, out var reference)) return reference;
        var L = Handle;
        lua_createtable(L, 0, 8);
        NewAccessorTables(L);
        PushRuntime(L, "index"u8);
        LuaRaw.SetField(L, -2, "__index"u8);
        PushRuntime(L, "newindex"u8);
        LuaRaw.SetField(L, -2, "__newindex"u8);
        PushFunction(L, &LuaObjects.GcFunction, wrap: false);
        LuaRaw.SetField(L, -2, "__gc"u8);
        PushFunction(L, &LuaObjects.ToStringFunction, wrap: true);
        LuaRaw.SetField(L, -2, "__tostring"u8);
        Utf8.Push(L, type.Name);
        LuaRaw.SetField(L, -2, ".name"u8);
        reference = luaL_ref(L, RegistryIndex);
        _classMetas[type] = reference;
        return reference;
    }

    /// <summary>The metatable of objects of a run-time type: its nearest registered class, else the plain object one.</summary>
    internal int MetatableFor(Type type)
    {
        if (_resolvedMetas.TryGetValue(type, out var reference)) return reference;
        reference = _objectMetaRef;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_classMetas.TryGetValue(t, out var found))
            {
                reference = found;
                break;
            }
        }
        _resolvedMetas[type] = reference;
        return reference;
    }

    /// <summary>The native type of a registered class table (by the table's address), or null.</summary>
    internal Type? ClassTypeOf(IntPtr table) => _classTables.GetValueOrDefault(table);

    internal int EnumMetatable(Type type) => _enumMetas.TryGetValue(type, out var r) ? r : NoRef;

    private int EnumMetatableOrNew(Type type)
    {
        if (_enumMetas.TryGetValue(type, out var reference)) return reference;
        var L = Handle;
        lua_createtable(L, 0, 6);
        foreach (var field in new[] { ".values", ".names", ".cache" })
        {
            lua_createtable(L, 0, 0);
            LuaRaw.SetField(L, -2, System.Text.Encoding.UTF8.GetBytes(field));
        }
        PushFunction(L, &LuaEnums.ToStringFunction, wrap: false);
        LuaRaw.SetField(L, -2, "__tostring"u8);
        Utf8.Push(L, type.Name);
        LuaRaw.SetField(L, -2, "__name"u8);
        reference = luaL_ref(L, RegistryIndex);
        _enumMetas[type] = reference;
        return reference;
    }

    /// <summary>The enumeration type whose metatable is on top of the stack, if any.</summary>
    internal Type? EnumTypeOfMetatable(IntPtr L)
    {
        foreach (var (type, reference) in _enumMetas)
        {
            lua_rawgeti(L, RegistryIndex, reference);
            bool same = lua_rawequal(L, -1, -2) != 0;
            lua_settop(L, -2);
            if (same) return type;
        }
        return null;
    }

    private void CreateStaticMeta(IntPtr L)
    {
        PushRuntime(L, "static"u8);
        _staticMetaRef = luaL_ref(L, RegistryIndex);
        _objectMetaRef = ClassMetatable(typeof(object));
    }
}
