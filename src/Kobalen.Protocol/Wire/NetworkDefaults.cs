namespace Kobalen.Protocol;

/// <summary>Default values of the network settings that both ends of a connection must agree on.</summary>
public static class NetworkDefaults
{
    /// <summary>The default 8-byte cipher key of both directions; every call returns a fresh copy.</summary>
    public static byte[] CipherKey => [0xC7, 0xF0, 0xA4, 0xD1, 0xE9, 0xB3, 0x26, 0x8E];
}
