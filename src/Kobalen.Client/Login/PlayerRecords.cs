using Kobalen.Client.Common;

namespace Kobalen.Client.Login;

/// <summary>Server-synchronised numeric values by key; an absent key reads 0.</summary>
public class ValueStore
{
    private readonly Dictionary<uint, long> _values = new();

    public long GetValue(uint key) => _values.GetValueOrDefault(key);

    public void SetValue(uint key, long value) => _values[key] = value;

    public void Clear() => _values.Clear();
}

/// <summary>Server-synchronised variables by 64-bit key ((high &lt;&lt; 32) | low); an absent key reads 0.</summary>
public class VarStore
{
    private readonly Dictionary<ulong, long> _vars = new();

    public static ulong Key(uint high, uint low) => ((ulong)high << 32) | low;

    public long GetVar(uint high, uint low) => _vars.GetValueOrDefault(Key(high, low));

    public void SetVar(uint high, uint low, long value) => _vars[Key(high, low)] = value;

    public void Clear() => _vars.Clear();
}

public sealed class PlayerValues : ValueStore;

public sealed class PlayerVars : VarStore;

public sealed class GuildValues : ValueStore;

public sealed class GuildVars : VarStore;

/// <summary>The local player's record; it owns its script object.</summary>
public sealed class Player
{
    private static Player? s_Self;

    public Player() => Lua = new App.LuaPlayer(this);

    /// <summary>The local player, created on first use.</summary>
    public static Player Self => s_Self ??= new Player();

    public ulong Id;
    public uint Role;
    public string NickName = string.Empty;
    public ulong GuildId;
    public string AutoGraph = string.Empty;
    public readonly PlayerValues Values = new();
    public readonly PlayerVars Vars = new();

    public App.LuaPlayer Lua { get; }

    public App.LuaPlayer GetLua() => Lua;
}

/// <summary>The local player's guild record; it owns its script object.</summary>
public sealed class Guild
{
    private static Guild? s_Self;

    public Guild() => Lua = new App.LuaGuild(this);

    /// <summary>The local guild, created on first use.</summary>
    public static Guild Self => s_Self ??= new Guild();

    public ulong id;
    public string name = string.Empty;
    public string declaration = string.Empty;
    public int joinlimit;
    public readonly GuildValues Values = new();
    public readonly GuildVars Vars = new();

    public App.LuaGuild Lua { get; }

    public App.LuaGuild GetLua() => Lua;

    /// <summary>Empties the guild's values and variables.</summary>
    public void Init()
    {
        Values.Clear();
        Vars.Clear();
    }
}

/// <summary>The server clock: server time in milliseconds, kept by the time handlers.</summary>
public static class ServerTime
{
    /// <summary>Milliseconds between the server's clock and the local one, as last reported by the server.</summary>
    public static long OffsetMilliseconds { get; set; }

    /// <summary>The local clock in Unix milliseconds; tests replace it.</summary>
    public static Func<ulong> LocalMilliseconds { get; set; } = () => (ulong)WallClock.UnixMilliseconds;

    public static ulong GetCurTime() => (ulong)((long)LocalMilliseconds() + OffsetMilliseconds);

    public static ulong GetCurLocalTime() => LocalMilliseconds();
}

/// <summary>The server list of the chosen group.</summary>
public sealed class ServerListConfig
{
    private static ServerListConfig? s_Instance;
    private readonly Dictionary<int, string> _names = new();

    public static ServerListConfig Instance => s_Instance ??= new ServerListConfig();

    public void SetServerName(int id, string name) => _names[id] = name;

    /// <summary>The name of the server with that id, or the empty text.</summary>
    public string GetServerNameByID(int id) => _names.GetValueOrDefault(id, string.Empty);
}
