using Kobalen.Client.Common;
using Kobalen.Client.Net.Handlers;

namespace Kobalen.Client.Net;

/// <summary>The game module that creates the message handlers and registers them, in a fixed order, when it starts.</summary>
public sealed class MessageManager(PacketHandlerFactory table) : GameModule
{
    private static MessageManager? s_instance;

    /// <summary>Handler constructors in registration order.</summary>
    private static readonly Func<PacketHandler>[] s_handlers =
    [
        () => new PacketHandlerLoginRep(),
        () => new PacketHandlerTokenLoginRep(),
        () => new PacketHandlerLogoutNtf(),
        () => new PacketHandlerServerTimeSync(),
        () => new PacketHandlerGameReadyNtf(),
        () => new PacketHandlerQueueInfoSync(),
        () => new PacketHandlerListRoleRep(),
        () => new PacketHandlerCreateRoleRep(),
        () => new PacketHandlerRemoveRoleRep(),
        () => new PacketHandlerEnterRoleRep(),
        () => new PacketHandlerScriptCallNtf(),
        () => new PacketHandlerClientPingRep(),
        () => new PacketHandlerPlayerBaseInfoSync(),
        () => new PacketHandlerPlayerValuesSync(),
        () => new PacketHandlerPlayerVarsSync(),
        () => new PacketHandlerGuildBaseInfoSync(),
        () => new PacketHandlerGuildValuesSync(),
        () => new PacketHandlerGuildVarsSync(),
    ];

    public static MessageManager Instance => s_instance ??= new MessageManager(PacketHandlerFactory.Default);

    /// <summary>Module start: builds one handler of each kind; handlers of an earlier start are replaced id by id.</summary>
    public override void OnStart()
    {
        foreach (var create in s_handlers) table.Register(create());
    }
}
