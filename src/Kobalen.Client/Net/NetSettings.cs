using Kobalen.Protocol;

namespace Kobalen.Client.Net;

/// <summary>Settings of the client's network session.</summary>
public sealed record NetSettings
{
    public static NetSettings Default { get; } = new();

    /// <summary>The 8-byte cipher key of both directions; the servers must use the same.</summary>
    public byte[] CipherKey { get; init; } = NetworkDefaults.CipherKey;
}
