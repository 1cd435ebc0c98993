/*
 * Copies state that the server pushes into the client's own objects (the clock, the player and the
 * guild) and forwards script calls. Each handler takes one message id, keeps nothing itself and
 * has no failure branch. Base information is written field by field, values go over as a whole
 * message and variables entry by entry.
 */
using Kobalen.Client.Login;
using Kobalen.Client.Sdk;
using Kobalen.Engine;
using Kobalen.Lua;
using Packet;

namespace Kobalen.Client.Net.Handlers;

public sealed class PacketHandlerServerTimeSync() : PacketHandler<ServerTimeSync>((ushort)ID.ServertimeSync)
{
    protected override void OnMessage(ServerTimeSync message) => ServerTime.Init(message.Time, message.LocalTime);
}

/// <summary>A server call into the scripts: the bytes reach "Rpc.OnCallScript" unchanged, as one Lua string.</summary>
public sealed class PacketHandlerScriptCallNtf() : PacketHandler<ScriptCallNtf>((ushort)ID.ScriptcallNtf)
{
    /// <summary>
    /// ToByteArray makes a separate array and no text decoding happens on the way, so binary
    /// content survives.
    /// </summary>
    protected override void OnMessage(ScriptCallNtf message) =>
        Player.Self.OnRemoteScriptCall(new LuaByteBuffer(message.Buff.ToByteArray()));
}

public sealed class PacketHandlerPlayerBaseInfoSync() : PacketHandler<PlayerBaseInfoSync>((ushort)ID.PlayerBaseinfoSync)
{
    protected override void OnMessage(PlayerBaseInfoSync message)
    {
        var player = Player.Self;
        player.Id = message.Id;
        player.Role = message.Role;
        player.NickName = message.Nickname;
        player.AutoGraph = message.Autograph;
        Debug.Log(string.Format("【玩家】基础信息同步，角色ID = {0}，职业 = {1}, 昵称 = {2}，创建时间 = {3}",
            player.Id, player.Role, player.NickName, message.Createtime));
        // Kept last so that Player.Self already holds the new id, role and names when the platform
        // is told; only the creation time is passed along.
        SDKManager.Instance.OnPlyerLogin(message.Createtime);
    }
}

public sealed class PacketHandlerPlayerValuesSync() : PacketHandler<PlayerValuesSync>((ushort)ID.PlayerValuesSync)
{
    protected override void OnMessage(PlayerValuesSync message) => Player.Self.GetValues().OnValuesSync(message);
}

public sealed class PacketHandlerPlayerVarsSync() : PacketHandler<PlayerVarsSync>((ushort)ID.PlayerVarsSync)
{
    protected override void OnMessage(PlayerVarsSync message)
    {
        var vars = Player.Self.GetVars();
        // Keys that are not in the message are not touched, and an empty message changes nothing.
        foreach (var entry in message.Vars) vars.OnSync(entry.Key, entry.Value);
    }
}

public sealed class PacketHandlerGuildBaseInfoSync() : PacketHandler<GuildBaseInfoSync>((ushort)ID.GuildBaseinfoSync)
{
    protected override void OnMessage(GuildBaseInfoSync message)
    {
        var guild = Guild.Self;
        guild.id = message.Id;
        guild.name = message.Name;
        guild.declaration = message.Declaration;
        guild.joinlimit = message.Joinlimit;
        guild.needapprove = message.Needapprove;
        // The level logged is the one the guild already held; this handler does not set it.
        Debug.Log(string.Format("【公会】基础信息同步，公会ID = {0}，等级 = {1}, 昵称 = {2}", guild.id, guild.level, guild.name));
    }
}

public sealed class PacketHandlerGuildValuesSync() : PacketHandler<GuildValuesSync>((ushort)ID.GuildValuesSync)
{
    protected override void OnMessage(GuildValuesSync message) => Guild.Self.GetValues().OnValuesSync(message);
}

public sealed class PacketHandlerGuildVarsSync() : PacketHandler<GuildVarsSync>((ushort)ID.GuildVarsSync)
{
    protected override void OnMessage(GuildVarsSync message)
    {
        var vars = Guild.Self.GetVars();
        foreach (var entry in message.Vars) vars.OnSync(entry.Key, entry.Value);
    }
}
