using Kobalen.Engine;

namespace Kobalen.Client.Net;

/// <summary>The table from message id to handler that the session dispatches received packets through.</summary>
public sealed class PacketHandlerFactory
{
    private readonly Dictionary<ushort, PacketHandler> _table = new();

    /// <summary>The table of the running client.</summary>
    public static PacketHandlerFactory Default { get; } = new();

    /// <summary>Registers a handler under its id; a later one for the same id replaces the earlier.</summary>
    public void Register(PacketHandler handler) => _table[handler.id()] = handler;

    public void Process(ushort id, byte[] body)
    {
        if (_table.TryGetValue(id, out var handler)) handler.OnMessage(body);
        else Debug.Log($"[消息处理]消息未处理，消息ID = {id}");
    }
}
