using System.Security.Cryptography;
using Google.Protobuf;

namespace Kobalen.Servers;

/// <summary>Signs login tokens and checks them: an HMAC over the token's encoding without its signature.</summary>
public sealed class TokenSigner(byte[] secret)
{
    public void Sign(Packet.Token token)
    {
        token.Signature = string.Empty;
        token.Signature = Convert.ToHexString(Mac(token));
    }

    /// <summary>True when the signature matches the token's fields and the token has not expired.</summary>
    public bool Verify(Packet.Token token, DateTimeOffset now)
    {
        byte[] given;
        try
        {
            given = Convert.FromHexString(token.Signature);
        }
        catch (FormatException)
        {
            return false;
        }
        var unsigned = token.Clone();
        unsigned.Signature = string.Empty;
        return CryptographicOperations.FixedTimeEquals(given, Mac(unsigned))
            && token.Expirytime > (ulong)now.ToUnixTimeSeconds();
    }

    private byte[] Mac(Packet.Token token) => HMACSHA256.HashData(secret, token.ToByteArray());
}
