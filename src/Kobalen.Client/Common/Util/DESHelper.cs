using Stopwatch = System.Diagnostics.Stopwatch;
using System.Security.Cryptography;
using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// TripleDES (CBC, PKCS#7) over UTF-8 text with Base64 text in and out, and the random key, IV and
/// file-name texts in the forms it takes. This hides packaged files from casual reading; it is not protection.
/// </summary>
public class DESHelper
{
    private const string Alphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    public static string Encryptor(string text, string key, string iv)
    {
        using var des = Create(key, iv);
        var plain = Encoding.UTF8.GetBytes(text);
        return Convert.ToBase64String(des.EncryptCbc(plain, des.IV, PaddingMode.PKCS7));
    }

    /// <summary>Enciphers with the build's default key and IV (<see cref="CipherSettings"/>).</summary>
    public static string Encryptor(string text) =>
        Encryptor(text, CipherSettings.Current.DefaultDesKey, CipherSettings.Current.DefaultDesIV);

    public static string Decryptor(string text, string key, string iv)
    {
        using var des = Create(key, iv);
        var plain = des.DecryptCbc(Convert.FromBase64String(text), des.IV, PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Deciphers with the build's default key and IV (<see cref="CipherSettings"/>).</summary>
    public static string Decryptor(string text) =>
        Decryptor(text, CipherSettings.Current.DefaultDesKey, CipherSettings.Current.DefaultDesIV);

    /// <summary>Enciphers a text file into another; both paths must stay inside the client's own folders.</summary>
    public static void EncryptorFile(string src, string dst, string key, string iv)
    {
        if (!Confine(ref src, ref dst)) return;
        if (!File.Exists(src))
        {
            Debug.LogError(string.Format("加密的文件不存在：{0}", src));
            return;
        }
        File.WriteAllBytes(dst, Encoding.UTF8.GetBytes(Encryptor(File.ReadAllText(src, Encoding.UTF8), key, iv)));
    }

    /// <summary>Deciphers a text file into another; both paths must stay inside the client's own folders.</summary>
    public static void DecryptorFile(string src, string dst, string key, string iv)
    {
        if (!Confine(ref src, ref dst)) return;
        if (!File.Exists(src))
        {
            Debug.LogError(string.Format("解密的文件不存在：{0}", src));
            return;
        }
        var clock = Stopwatch.StartNew();
        File.WriteAllBytes(dst, Encoding.UTF8.GetBytes(Decryptor(File.ReadAllText(src, Encoding.UTF8), key, iv)));
        Debug.Log(string.Format("解密文件耗时:{0}毫秒", clock.Elapsed.TotalMilliseconds));
    }

    /// <summary>Random text of the 62 letters and digits; with pad the last of its length characters is "=".</summary>
    public static string GetRandomBase64StringContent(bool pad, int length)
    {
        var random = new System.Random(GetRandomSeed());
        if (length < 2) return string.Empty;
        var text = new StringBuilder(length);
        var count = pad ? length - 1 : length;
        for (var i = 0; i < count; i++) text.Append(Alphabet[random.Next(Alphabet.Length)]);
        if (pad) text.Append('=');
        return text.ToString();
    }

    public static string GetRandomBase64StringContent(bool pad) => GetRandomBase64StringContent(pad, 4);

    /// <summary>32 characters that decode as Base64 to a 24-byte key.</summary>
    public static string GetEncryptorKey() => GetRandomBase64StringContent(false, 32);

    /// <summary>12 characters ending in "=" that decode as Base64 to an 8-byte IV.</summary>
    public static string GetEncryptorIV() => GetRandomBase64StringContent(true, 12);

    public static string GetRandomFileName() => GetRandomBase64StringContent(false, 16);

    public static int GetRandomSeed() => BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4));

    /// <summary>Seconds from 1970-01-01 to now, both as local wall-clock values.</summary>
    public static long GetTimeStamp() =>
        (long)Math.Round((WallClock.Now - new DateTime(1970, 1, 1)).TotalSeconds, MidpointRounding.ToEven);

    private static TripleDES Create(string key, string iv)
    {
        var des = TripleDES.Create();
        var bytes = Convert.FromBase64String(key);
        // A two-key (16-byte) key means K1 K2 K1; spell it out, as not every cipher back end takes the short form.
        des.Key = bytes.Length == 16 ? [.. bytes, .. bytes.AsSpan(0, 8)] : bytes;
        des.IV = Convert.FromBase64String(iv);
        return des;
    }

    private static bool Confine(ref string src, ref string dst)
    {
        var source = PathGuard.Resolve(src);
        var target = PathGuard.ResolveWritable(dst);
        if (source == null || target == null) return false;
        src = source;
        dst = target;
        return true;
    }
}
