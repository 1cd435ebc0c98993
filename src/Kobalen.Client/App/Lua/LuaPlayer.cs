using Kobalen.Client.Login;

namespace Kobalen.Client.App;

/// <summary>The script object of the local player's record.</summary>
public sealed class LuaPlayer
{
    private readonly Player _player;
    private readonly LuaGuild _guild;

    public LuaPlayer(Player player)
    {
        this._player = player;
        _guild = Guild.Self.GetLua();
    }

    public ulong Id => _player.Id;

    public uint Role => _player.Role;

    public string? NickName => _player.NickName;

    public ulong GuildId => _player.GuildId;

    public string? AutoGraph => _player.AutoGraph;

    public void SetRole(uint role) => _player.Role = role;

    public void SetNickName(string name) => _player.NickName = name;

    public void SetAutoGraph(string text) => _player.AutoGraph = text;

    /// <summary>Sets the guild id; 0 (no guild) also empties the guild's values and variables.</summary>
    public void SetGuildId(ulong id)
    {
        _player.GuildId = id;
        if (id == 0) _guild.Clear();
    }

    public long GetVar(uint high, uint low) => _player.GetVars().GetVar(high, low);

    public long GetValue(uint key) => _player.GetValues().GetValue(key);

    /// <summary>The guild's script object, or null while the player has no guild.</summary>
    public LuaGuild? GetMyGuild() => _player.GuildId != 0 ? _guild : null;

    /// <summary>Sends the whole buffer to the game server as a script call, kept until acknowledged; the length is not used.</summary>
    public void CallServerScript(byte[] buffer, long length) =>
        Net.Net.Instance.Send((ushort)Packet.ID.ScriptcallNtf, new Packet.ScriptCallNtf { Buff = Google.Protobuf.ByteString.CopyFrom(buffer) }, keep: true);
}

/// <summary>The script object of the local player's guild record.</summary>
public sealed class LuaGuild
{
    private readonly Guild _guild;

    public LuaGuild(Guild guild) => this._guild = guild;

    public ulong Id => _guild.id;

    public string? Name => _guild.name;

    /// <summary>The guild's declaration (a property, as scripts read it).</summary>
    public string? GetDeclaration => _guild.declaration;

    public void SetName(string name) => _guild.name = name;

    public void SetDeclaration(string text) => _guild.declaration = text;

    public void SetJoinLvlLimit(int level) => _guild.joinlimit = level;

    public int GetJionLvlLimit() => _guild.joinlimit;

    public long GetVar(uint high, uint low) => _guild.GetVars().GetVar(high, low);

    public long GetValue(uint key) => _guild.GetValues().GetValue(key);

    /// <summary>Empties the guild's values and variables.</summary>
    public void Clear() => _guild.Init();
}

/// <summary>The script object of an actor record.</summary>
public sealed class LuaActor
{
    public LuaActor(Actor actor) => this.actor = actor;

    public Actor actor { get; }
}
