using Google.Protobuf.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Packet;

namespace Kobalen.Client.Login;

/// <summary>
/// The roles of the logged-in account on the game server: lists them, enters the first one, or hands over to the
/// scripts (<c>EnterGame.Enter(false)</c>) when there is none; creates and removes roles. Registered with the game
/// manager as "RoleController". Every request is kept for retransmission until acknowledged.
/// </summary>
public sealed class RoleController : GameModule
{
    private static RoleController? s_instance;

    private RoleController() { }

    public static RoleController Instance => s_instance ??= new RoleController();

    /// <summary>The roles of the last successful list reply.</summary>
    public IList<ListRoleRep.Types.RoleInfo>? Roles { get; private set; }

    public void ListRole()
    {
        Debug.Log("列举角色列表...");
        LoginBoxes.ShowWaiting();
        Net.Net.Instance.Send((ushort)ID.ListroleReq, new ListRoleReq(), keep: true);
    }

    /// <summary>Keeps the list; enters its first role, or lets the scripts show the role creation.</summary>
    public void OnListRoleResponse(RepeatedField<ListRoleRep.Types.RoleInfo> list)
    {
        Roles = list;
        if (list.Count > 0)
        {
            EnterRole(list[0].Id);
            return;
        }
        LoginBoxes.HideWaiting();
        ResourceUpdateModule.ReleaseModule();
        Util.CallMethod("EnterGame", "Enter", false);
    }

    public void CreateRole(string nickname, int role)
    {
        Debug.Log($"创建角色{nickname}...");
        LoginBoxes.ShowWaiting(0f);
        Net.Net.Instance.Send((ushort)ID.CreateroleReq, new CreateRoleReq { Nickname = nickname ?? string.Empty, Role = role }, keep: true);
    }

    public void OnCreateRoleResponse(ulong roleid) => EnterRole(roleid);

    public void RemoveRole(ulong roleid)
    {
        Debug.Log($"删除角色{roleid}...");
        Net.Net.Instance.Send((ushort)ID.RemoveroleReq, new RemoveRoleReq { Roleid = roleid }, keep: true);
    }

    /// <summary>Drops the first kept role with that id; a reply before any list finds nothing to drop.</summary>
    public void OnRemoveRoleResponse(ulong roleid)
    {
        if (Roles is null) return;
        for (var i = 0; i < Roles.Count; i++)
        {
            if (Roles[i].Id != roleid) continue;
            Roles.RemoveAt(i);
            return;
        }
    }

    private static void EnterRole(ulong roleid)
    {
        Player.Self.Id = roleid;
        Debug.Log($"登陆角色{roleid}...");
        Net.Net.Instance.Send((ushort)ID.EnterroleReq, new EnterRoleReq { Roleid = roleid }, keep: true);
    }
}
