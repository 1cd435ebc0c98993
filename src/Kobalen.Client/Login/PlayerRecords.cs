using Kobalen.Client.App;
using Kobalen.Client.Sdk;

namespace Kobalen.Client.Login;

/// <summary>The player value keys the client itself knows; every other key means something only to the scripts.</summary>
public static class PlayerValueDef
{
    public const int PLAYER_VALUE_DIAMOND = 1;
    public const int PLAYER_VALUE_GOLD = 2;
    public const int PLAYER_VALUE_EXP = 3;
    public const int PLAYER_VALUE_LEVEL = 5;
    public const int PLAYER_VALUE_FIGHTPOWER = 6;
    public const int PLAYER_VALUE_VIP_LEVEL = 17;
}

/// <summary>
/// Server-synchronised numeric values by key; an absent key reads 0. A synchronisation announces every change
/// (unless its source is negative) before it stores the next entry.
/// </summary>
public abstract class ValueStore
{
    private readonly Dictionary<uint, long> _values = new();

    public void Init() => _values.Clear();

    public long GetValue(uint key) => _values.GetValueOrDefault(key);

    public void SetValue(uint key, long value) => _values[key] = value;

    /// <summary>Applies the entries in order; a change is announced with its delta when the source is not negative.</summary>
    protected void Apply(IEnumerable<(uint Key, long Value)> entries, int source)
    {
        foreach (var (key, value) in entries)
        {
            var old = GetValue(key);
            _values[key] = value;
            var now = GetValue(key);
            if (source >= 0 && now != old) NotifyValueChange(key, now - old, source);
        }
    }

    protected abstract void NotifyValueChange(uint key, long delta, int source);
}

/// <summary>Server-synchronised variables by 64-bit key ((high &lt;&lt; 32) | low), stored silently; an absent key reads 0.</summary>
public class VarStore
{
    private readonly Dictionary<ulong, long> _vars = new();

    public static ulong Key(uint high, uint low) => ((ulong)high << 32) | low;

    public void Init() => _vars.Clear();

    public void Clear() => _vars.Clear();

    public long GetVar(uint high, uint low) => _vars.GetValueOrDefault(Key(high, low));

    public void SetVar(uint high, uint low, long value) => _vars[Key(high, low)] = value;

    /// <summary>Stores one variable; nothing is announced.</summary>
    public void OnSync(ulong key, long value) => _vars[key] = value;
}

/// <summary>The local player's values: changes go to the scripts' "Player.OnValueChange" and the SDK's value hook.</summary>
public sealed class PlayerValues(Player owner) : ValueStore
{
    public void OnValuesSync(Packet.PlayerValuesSync message) =>
        Apply(message.Values.Select(v => (v.Key, v.Value_)), message.Source);

    protected override void NotifyValueChange(uint key, long delta, int source)
    {
        Util.CallMethod("Player", "OnValueChange", owner.GetLua(), key, (double)delta, source);
        SDKManager.Instance.OnValueChanged(key, delta, source);
    }
}

/// <summary>The guild's values: changes go to the scripts' "Guild.OnValueChange".</summary>
public sealed class GuildValues(Guild owner) : ValueStore
{
    public void OnValuesSync(Packet.GuildValuesSync message) =>
        Apply(message.Values.Select(v => (v.Key, v.Value_)), message.Source);

    protected override void NotifyValueChange(uint key, long delta, int source) =>
        Util.CallMethod("Guild", "OnValueChange", owner.GetLua(), key, delta, source);
}

public sealed class PlayerVars : VarStore;

public sealed class GuildVars : VarStore;

/// <summary>The local player's record: base fields, the two stores and the script object; one per process.</summary>
public sealed class Player
{
    private static Player? s_self;

    private readonly LuaPlayer _lua;
    private readonly PlayerValues _values;
    private readonly PlayerVars _vars = new();

    public Player()
    {
        _lua = new LuaPlayer(this);
        _values = new PlayerValues(this);
        Init();
    }

    /// <summary>The local player, created on first use.</summary>
    public static Player Self => s_self ??= new Player();

    public ulong Id { get; set; }
    public uint Role { get; set; }
    public string? NickName { get; set; }
    public string? AutoGraph { get; set; }
    public ulong GuildId { get; set; }
    public ulong Accid { get; set; }
    public string? Accname { get; set; }

    public LuaPlayer GetLua() => _lua;

    public PlayerValues GetValues() => _values;

    public PlayerVars GetVars() => _vars;

    /// <summary>Empties the values and variables; the base fields keep their contents.</summary>
    public void Init()
    {
        _values.Init();
        _vars.Init();
    }

    /// <summary>The role has entered the game: the scripts hear of it, crash reports carry the role.</summary>
    public void OnLogin()
    {
        Util.CallMethod("Player", "OnLogin", _lua);
        CrashReport.SetUserId(string.Format("id:{0} name:{1}", Id, NickName));
    }

    public void OnLogout() => Util.CallMethod("Player", "OnLogout", _lua);

    public void Release() => Util.CallMethod("Player", "OnRelease", _lua);

    /// <summary>Hands a server script call to "Rpc.OnCallScript" as one Lua string of exactly these bytes.</summary>
    public void OnRemoteScriptCall(Kobalen.Lua.LuaByteBuffer buffer) => Util.CallMethod("Rpc", "OnCallScript", buffer);
}

/// <summary>The local player's guild record; one per process.</summary>
public sealed class Guild
{
    private static Guild? s_self;

    private readonly LuaGuild _lua;
    private readonly GuildValues _values;
    private readonly GuildVars _vars = new();

    public Guild()
    {
        _lua = new LuaGuild(this);
        _values = new GuildValues(this);
        Init();
    }

    /// <summary>The local guild, created on first use.</summary>
    public static Guild Self => s_self ??= new Guild();

    public ulong id;
    public string? name;
    /// <summary>No message fills it; it stays 0 and is only logged.</summary>
    public int level;
    public string? declaration;
    public int joinlimit;
    public int needapprove;

    public LuaGuild GetLua() => _lua;

    public GuildValues GetValues() => _values;

    public GuildVars GetVars() => _vars;

    /// <summary>Empties the guild's values and variables.</summary>
    public void Init()
    {
        _values.Init();
        _vars.Init();
    }

    public void Release() => Util.CallMethod("Guild", "OnRelease", _lua);
}
