namespace Kobalen.Lua;

/// <summary>
/// Raw bytes that travel to and from Lua as a Lua string without any text decoding (network payloads,
/// serialised messages). Read a Lua string as this type when its bytes matter; push it to get a byte string.
/// </summary>
public readonly struct LuaByteBuffer
{
    public LuaByteBuffer(byte[] buffer) => Buffer = buffer;

    public byte[] Buffer { get; }

    public int Length => Buffer?.Length ?? 0;

    public static implicit operator LuaByteBuffer(byte[] buffer) => new(buffer);
}
