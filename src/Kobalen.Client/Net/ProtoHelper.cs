using Google.Protobuf;
using Kobalen.Engine;

namespace Kobalen.Client.Net;

/// <summary>Encoding and decoding of message bodies; failures are logged and yield null.</summary>
public static class ProtoHelper
{
    public static byte[]? Serialize<T>(T message) where T : IMessage<T>
    {
        try
        {
            return message.ToByteArray();
        }
        catch (Exception e)
        {
            Debug.LogError("Protobuf serialize error " + e.Message);
            return null;
        }
    }

    /// <summary>Decodes a whole body; an empty body gives a message with every field at its default.</summary>
    public static T? Deserialize<T>(byte[] bytes) where T : class, IMessage<T>, new()
    {
        try
        {
            var message = new T();
            message.MergeFrom(bytes);
            return message;
        }
        catch (Exception e)
        {
            Debug.LogError("Protobuf deserialize error " + e.Message);
            return null;
        }
    }
}
