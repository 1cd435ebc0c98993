using System.Security.Cryptography;
using System.Text;
using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Login;

/// <summary>
/// The login settings the login panel remembers in the key-value settings: the last server, the account, and the
/// password when the player asks for it. The password is never stored in the clear: it is sealed with a key of
/// this user kept beside the settings in the data folder, readable by the user only. A password stored in the
/// clear by an earlier client is still read, and sealed when read; a sealed value that does not open (another
/// key, damaged text) reads as no password.
/// </summary>
public static class LoginSettings
{
    public const string LastServerKey = "LastServer";
    public const string AccountKey = "Account";
    public const string PasswordKey = "Password";
    public const string RememberPasswordKey = "IsRemberPassword";

    /// <summary>Name of the key file in the data folder.</summary>
    public const string KeyFileName = "login.key";

    /// <summary>Marks a sealed value: the prefix, then Base64 of nonce, tag and cipher text.</summary>
    public const string SealedPrefix = "sealed:";

    private const int KeyLength = 32, NonceLength = 12, TagLength = 16;

    /// <summary>The folder of the key file; the client's data folder unless a test moves it.</summary>
    public static Func<string> KeyFolder { get => App.ClientHost.Current.Get<Func<string>>("LoginSettings.KeyFolder"); set => App.ClientHost.Current.Replace("LoginSettings.KeyFolder", value); }

    public static string KeyFilePath => Path.Combine(KeyFolder(), KeyFileName);

    public static int LastServer
    {
        get => PlayerPrefs.GetInt(LastServerKey);
        set => PlayerPrefs.SetInt(LastServerKey, value);
    }

    public static string Account
    {
        get => PlayerPrefs.GetString(AccountKey);
        set => PlayerPrefs.SetString(AccountKey, value);
    }

    /// <summary>
    /// Stores the password sealed and marks it remembered. When the key file cannot be made, the password is not
    /// remembered (the reason is logged) and false comes back: the sign-in goes on without it.
    /// </summary>
    public static bool RememberPassword(string password)
    {
        string sealedText;
        try
        {
            sealedText = Seal(password);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the password is not remembered: the key file " + KeyFilePath + " cannot be written: " + e.Message);
            ForgetPassword();
            return false;
        }
        PlayerPrefs.SetInt(RememberPasswordKey, 1);
        PlayerPrefs.SetString(PasswordKey, sealedText);
        return true;
    }

    /// <summary>Deletes the stored password and marks it not remembered.</summary>
    public static void ForgetPassword()
    {
        PlayerPrefs.SetInt(RememberPasswordKey, 0);
        PlayerPrefs.DeleteKey(PasswordKey);
    }

    /// <summary>The remembered password, or the empty text.</summary>
    public static string RememberedPassword()
    {
        var stored = PlayerPrefs.GetString(PasswordKey);
        if (stored.Length == 0) return string.Empty;
        if (!stored.StartsWith(SealedPrefix, StringComparison.Ordinal))
        {
            PlayerPrefs.SetString(PasswordKey, Seal(stored));
            return stored;
        }
        return Open(stored[SealedPrefix.Length..]) ?? string.Empty;
    }

    private static string Seal(string password)
    {
        var plain = Encoding.UTF8.GetBytes(password);
        var sealedBytes = new byte[NonceLength + TagLength + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceLength);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(UserKey(create: true)!, TagLength);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceLength + TagLength), sealedBytes.AsSpan(NonceLength, TagLength));
        return SealedPrefix + Convert.ToBase64String(sealedBytes);
    }

    private static string? Open(string text)
    {
        try
        {
            var key = UserKey(create: false);
            var sealedBytes = Convert.FromBase64String(text);
            if (key is null || sealedBytes.Length < NonceLength + TagLength) return null;
            var plain = new byte[sealedBytes.Length - NonceLength - TagLength];
            using var aes = new AesGcm(key, TagLength);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceLength), sealedBytes.AsSpan(NonceLength + TagLength),
                sealedBytes.AsSpan(NonceLength, TagLength), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the remembered password could not be read; it is ignored");
            return null;
        }
    }

    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The user's key from the key file; a new one (made readable by the user only) when asked to create it. A key
    /// file that others may read or write is made private first.
    /// </summary>
    private static byte[]? UserKey(bool create)
    {
        var path = KeyFilePath;
        if (File.Exists(path))
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~Private) != 0)
            {
                Debug.LogWarning("the key file " + path + " was open to others; it is made private");
                File.SetUnixFileMode(path, Private);
            }
            var key = File.ReadAllBytes(path);
            if (key.Length == KeyLength) return key;
            if (!create) return null;
        }
        else if (!create) return null;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var fresh = RandomNumberGenerator.GetBytes(KeyLength);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = Private;
        using (var stream = new FileStream(path, options)) stream.Write(fresh);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, Private);
        return fresh;
    }
}
