namespace Kobalen.Protocol;

/// <summary>A frame was read whole but its payload could not be turned into a packet; the stream is still in step.</summary>
public sealed class FrameDecodeException(string message, Exception? inner = null) : Exception(message, inner);
