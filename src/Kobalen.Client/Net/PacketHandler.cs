using Google.Protobuf;

namespace Kobalen.Client.Net;

/// <summary>Handles the received messages of one id on the main thread.</summary>
public abstract class PacketHandler(ushort id)
{
    private readonly ushort _id = id;

    public ushort id() => _id;

    /// <summary>Called with the packet body (possibly empty).</summary>
    public abstract void OnMessage(byte[] body);
}

/// <summary>A handler of one message class: a body that does not decode is dropped before the handler sees it.</summary>
public abstract class PacketHandler<T>(ushort id) : PacketHandler(id) where T : class, IMessage<T>, new()
{
    public sealed override void OnMessage(byte[] body)
    {
        var message = ProtoHelper.Deserialize<T>(body);
        if (message is not null) OnMessage(message);
    }

    protected abstract void OnMessage(T message);
}
