using System.Security.Cryptography;
using System.Text;
using Kobalen.Client.Common;

namespace Kobalen.Client.Assets;

/// <summary>
/// Single DES with the 8-character key doubling as IV, written as the hexadecimal codes of the Base64
/// text; plus a salted MD5. A legacy obfuscation scheme, not protection.
/// </summary>
public static class AssetbundleDES
{
    public static string EncryptDES(string text, string key)
    {
        using var des = Create(key);
        var base64 = Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(text), des.IV, PaddingMode.PKCS7));
        var hex = new StringBuilder(base64.Length * 2);
        foreach (var c in base64) hex.Append(((int)c).ToString("x"));
        return hex.ToString();
    }

    public static string DecryptDES(string hex, string key)
    {
        var chars = new char[hex.Length / 2];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)Convert.ToByte(hex.Substring(i * 2, 2), 16);
        using var des = Create(key);
        return Encoding.UTF8.GetString(des.DecryptCbc(Convert.FromBase64String(new string(chars)), des.IV, PaddingMode.PKCS7));
    }

    /// <summary>MD5 of text followed by salt, as 32 lower-case hexadecimal digits.</summary>
    public static string SaltMD5(string text, string salt) => UtilityHelp.GetMd5Hash(text + salt);

    private static DES Create(string key)
    {
        var bytes = Encoding.ASCII.GetBytes(key);
        if (bytes.Length != 8) throw new ArgumentException("The key must be 8 ASCII characters.", nameof(key));
        var des = DES.Create();
        des.Key = bytes;
        des.IV = bytes;
        return des;
    }
}
