using static Kobalen.Lua.Native.LuaApi;

namespace Kobalen.Lua.Protobuf;

/// <summary>How decoded 64-bit integers that do not fit in 32 bits reach scripts.</summary>
internal enum Int64Mode { Number, String, HexString }

/// <summary>Where the defaults of absent fields come from when a message is decoded.</summary>
internal enum DefaultMode { Auto, None, Copy, Metatable }

/// <summary>The coding options scripts set with <c>pb.option</c>.</summary>
internal sealed class PbOptions
{
    public bool EnumAsValue;
    public Int64Mode Int64;
    public DefaultMode Defaults;
    public bool DecodeHooks, EncodeHooks, EncodeDefaults, DefaultArray, DefaultMessage;

    /// <summary>Applies an option by name; false for a name that is no option.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsValue = false; break;
            case "enum_as_value": EnumAsValue = true; break;
            case "int64_as_number": Int64 = Int64Mode.Number; break;
            case "int64_as_string": Int64 = Int64Mode.String; break;
            case "int64_as_hexstring": Int64 = Int64Mode.HexString; break;
            case "auto_default_values": Defaults = DefaultMode.Auto; break;
            case "no_default_values": Defaults = DefaultMode.None; break;
            case "use_default_values": Defaults = DefaultMode.Copy; break;
            case "use_default_metatable": Defaults = DefaultMode.Metatable; break;
            case "enable_hooks": DecodeHooks = true; break;
            case "disable_hooks": DecodeHooks = false; break;
            case "enable_enchooks": EncodeHooks = true; break;
            case "disable_enchooks": EncodeHooks = false; break;
            case "encode_default_values": EncodeDefaults = true; break;
            case "no_encode_default_values": EncodeDefaults = false; break;
            case "decode_default_array": DefaultArray = true; break;
            case "no_decode_default_array": DefaultArray = false; break;
            case "decode_default_message": DefaultMessage = true; break;
            case "no_decode_default_message": DefaultMessage = false; break;
            // Messages are always written field by field in number order, so equal data gives equal bytes.
            case "encode_order" or "no_encode_order": break;
            default: return false;
        }
        return true;
    }

    /// <summary>The defaults mode that applies to a message type ("auto" is "copy" for proto3, else "none").</summary>
    public DefaultMode ModeFor(ProtoMessage message) =>
        Defaults == DefaultMode.Auto ? (message.IsProto3 ? DefaultMode.Copy : DefaultMode.None) : Defaults;
}

/// <summary>
/// One <c>pb</c> state: the loaded types, the options, and on the script side the tables of defaults, the
/// metatables of decoded maps and arrays, and the decode and encode hooks by type name. <c>pb.state</c> swaps
/// whole states.
/// </summary>
internal sealed unsafe class PbState
{
    /// <summary>Slots of the script-side table of the state.</summary>
    public const int DefaultsSlot = 1, ContainersSlot = 2, HooksSlot = 3, EncodeHooksSlot = 4, KeysSlot = 5;

    private int _tables = NoRef;
    private int _tablesVersion = -1;
    private readonly HashSet<string> _customDefaults = new();

    public ProtoPool Types { get; } = new();
    public PbOptions Options { get; } = new();

    /// <summary>
    /// Where the table of field name strings (by <see cref="ProtoField.KeyId"/>) lies on the stack during an encode
    /// or decode, 0 outside one; so the codecs push a kept name instead of making the string again.
    /// </summary>
    public int Keys { get; private set; }

    /// <summary>The stack index up to which the current encode or decode has made room (0: none yet).</summary>
    public int Reserved { get; set; }

    /// <summary>
    /// Starts the codecs' work for one native call (each call has its own stack, so a hook that encodes or decodes
    /// again starts its own): pushes the name table, and returns what <see cref="EndScope"/> restores.
    /// </summary>
    public (int Keys, int Reserved, int Scope) BeginScope(IntPtr L)
    {
        var previous = (Keys, Reserved, Scope);
        if (_keys == NoRef)
        {
            PushTable(L, KeysSlot);
            _keys = luaL_ref(L, RegistryIndex);
        }
        // Its own reference, so that the codecs' entry takes one look-up instead of two.
        lua_rawgeti(L, RegistryIndex, _keys);
        Keys = lua_gettop(L);
        Reserved = 0;
        Scope = ++_scopes;
        return previous;
    }

    public void EndScope((int Keys, int Reserved, int Scope) previous) => (Keys, Reserved, Scope) = previous;

    private int _scopes;

    /// <summary>The registry reference of the name table (also the script-side tables' <see cref="KeysSlot"/>).</summary>
    private int _keys = NoRef;

    /// <summary>
    /// The number of the current scope: a message type whose <see cref="ProtoMessage.KeyScope"/> is this one has
    /// the names of its fields on the stack from <see cref="ProtoMessage.KeyBase"/> on.
    /// </summary>
    public int Scope { get; private set; }

    /// <summary>Pushes one of the state's script-side tables (by slot), made on first use.</summary>
    public void PushTable(IntPtr L, int slot)
    {
        if (_tables == NoRef)
        {
            lua_createtable(L, KeysSlot, 0);
            for (int i = 1; i <= KeysSlot; i++)
            {
                // The name table is an array by key id, sized for the names known so far and some to come.
                lua_createtable(L, i == KeysSlot ? ProtoField.KeyCount + 256 : 0, 0);
                lua_rawseti(L, -2, i);
            }
            _tables = luaL_ref(L, RegistryIndex);
        }
        lua_rawgeti(L, RegistryIndex, _tables);
        if (_tablesVersion != Types.Version && slot == DefaultsSlot) DropCachedDefaults(L);
        lua_rawgeti(L, -1, slot);
        lua_rotate(L, -2, -1);
        lua_cuttop(L, -2);
    }

    /// <summary>Types changed: cached defaults go, except defaults that scripts set themselves.</summary>
    private void DropCachedDefaults(IntPtr L)
    {
        _tablesVersion = Types.Version;
        lua_rawgeti(L, -1, DefaultsSlot);
        lua_createtable(L, 0, 0);
        foreach (var name in _customDefaults)
        {
            Utf8.Push(L, name);
            Utf8.Push(L, name);
            lua_rawget(L, -4);
            lua_rawset(L, -3);
        }
        lua_rawseti(L, -3, DefaultsSlot);
        lua_settop(L, -2);
    }

    /// <summary>Pushes the hook of a type from a hooks slot; false (nothing pushed) when there is none.</summary>
    public bool PushHook(IntPtr L, int slot, string typeName)
    {
        PushTable(L, slot);
        Utf8.Push(L, typeName);
        if (lua_rawget(L, -2) == (int)Native.LuaValueKind.Function)
        {
            lua_remove(L, -2);
            return true;
        }
        lua_settop(L, -3);
        return false;
    }

    /// <summary>
    /// Pushes the defaults table of a message type: the values its absent fields read as (proto3 zero values,
    /// explicit proto2 defaults), made once and cached until the types change or a script sets its own. The table
    /// is also the metatable of decoded tables ("use_default_metatable"): its <c>__index</c> is itself.
    /// </summary>
    public void PushDefaults(IntPtr L, ProtoMessage message)
    {
        PushTable(L, DefaultsSlot);
        Utf8.Push(L, message.FullName);
        if (lua_rawget(L, -2) == (int)Native.LuaValueKind.Table)
        {
            lua_remove(L, -2);
            return;
        }
        lua_settop(L, -2);
        lua_createtable(L, 0, message.Fields.Length + 1);
        foreach (var field in message.Fields)
        {
            if (!ProtoCodec.PushDefault(L, field, message, Options)) continue;
            ProtoCodec.PushName(L, field);
            lua_insert(L, -2);
            lua_rawset(L, -3);
        }
        lua_pushvalue(L, -1);
        LuaRaw.SetField(L, -2, "__index"u8);
        Utf8.Push(L, message.FullName);
        lua_pushvalue(L, -2);
        lua_rawset(L, -4);
        lua_remove(L, -2);
    }

    /// <summary>Replaces (a table) or drops (nil) the defaults table of a type.</summary>
    public void SetDefaults(IntPtr L, ProtoMessage message, int value)
    {
        bool custom = lua_type(L, value) == (int)Native.LuaValueKind.Table;
        if (custom) _customDefaults.Add(message.FullName);
        else _customDefaults.Remove(message.FullName);
        PushTable(L, DefaultsSlot);
        Utf8.Push(L, message.FullName);
        if (custom) lua_pushvalue(L, value);
        else lua_pushnil(L);
        lua_rawset(L, -3);
        lua_settop(L, -2);
    }

    public bool HasCustomDefaults(ProtoMessage message) => _customDefaults.Contains(message.FullName);

    /// <summary>Pushes the metatable set for decoded maps or arrays; false (nothing pushed) when there is none.</summary>
    public bool PushContainerMeta(IntPtr L, bool map)
    {
        PushTable(L, ContainersSlot);
        if (lua_rawgeti(L, -1, map ? 1 : 2) == (int)Native.LuaValueKind.Table)
        {
            lua_remove(L, -2);
            return true;
        }
        lua_settop(L, -3);
        return false;
    }

    /// <summary>
    /// The metatable of decoded maps or arrays: pushes the one set before, then replaces it by the value at
    /// <paramref name="value"/> (a table, or nil to drop it) or, when <paramref name="value"/> is 0, makes one if
    /// there is none and pushes that instead.
    /// </summary>
    public void SwapContainerMeta(IntPtr L, bool map, int value)
    {
        PushTable(L, ContainersSlot);
        int slot = map ? 1 : 2;
        if (value == 0)
        {
            if (lua_rawgeti(L, -1, slot) != (int)Native.LuaValueKind.Table)
            {
                lua_settop(L, -2);
                lua_createtable(L, 0, 0);
                lua_pushvalue(L, -1);
                lua_rawseti(L, -3, slot);
            }
            lua_remove(L, -2);
            return;
        }
        lua_rawgeti(L, -1, slot);
        lua_pushvalue(L, value);
        lua_rawseti(L, -3, slot);
        lua_remove(L, -2);
    }
}
