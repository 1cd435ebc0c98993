using Kobalen.Client.Login;

namespace Kobalen.Client.App;

/// <summary>The script object of the local player's record.</summary>
public sealed class LuaPlayer
{
    private readonly Player player;
    private readonly LuaGuild guild;

    public LuaPlayer(Player player)
    {
        this.player = player;
        guild = Guild.Self.GetLua();
    }

    public ulong Id => player.Id;

    public uint Role => player.Role;

    public string? NickName => player.NickName;

    public ulong GuildId => player.GuildId;

    public string? AutoGraph => player.AutoGraph;

    public void SetRole(uint role) => player.Role = role;

    public void SetNickName(string name) => player.NickName = name;

    public void SetAutoGraph(string text) => player.AutoGraph = text;

    /// <summary>Sets the guild id; 0 (no guild) also empties the guild's values and variables.</summary>
    public void SetGuildId(ulong id)
    {
        player.GuildId = id;
        if (id == 0) guild.Clear();
    }

    public long GetVar(uint high, uint low) => player.GetVars().GetVar(high, low);

    public long GetValue(uint key) => player.GetValues().GetValue(key);

    /// <summary>The guild's script object, or null while the player has no guild.</summary>
    public LuaGuild? GetMyGuild() => player.GuildId != 0 ? guild : null;

    /// <summary>Sends the whole buffer to the game server as a script call, kept until acknowledged; the length is not used.</summary>
    public void CallServerScript(byte[] buffer, long length) =>
        Net.Net.Instance.Send((ushort)Packet.ID.ScriptcallNtf, new Packet.ScriptCallNtf { Buff = Google.Protobuf.ByteString.CopyFrom(buffer) }, keep: true);
}

/// <summary>The script object of the local player's guild record.</summary>
public sealed class LuaGuild
{
    private readonly Guild guild;

    public LuaGuild(Guild guild) => this.guild = guild;

    public ulong Id => guild.id;

    public string? Name => guild.name;

    /// <summary>The guild's declaration (a property, as scripts read it).</summary>
    public string? GetDeclaration => guild.declaration;

    public void SetName(string name) => guild.name = name;

    public void SetDeclaration(string text) => guild.declaration = text;

    public void SetJoinLvlLimit(int level) => guild.joinlimit = level;

    public int GetJionLvlLimit() => guild.joinlimit;

    public long GetVar(uint high, uint low) => guild.GetVars().GetVar(high, low);

    public long GetValue(uint key) => guild.GetValues().GetValue(key);

    /// <summary>Empties the guild's values and variables.</summary>
    public void Clear() => guild.Init();
}

/// <summary>The script object of an actor record.</summary>
public sealed class LuaActor
{
    public LuaActor(Actor actor) => this.actor = actor;

    public Actor actor { get; }
}
