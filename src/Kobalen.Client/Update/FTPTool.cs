using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FluentFTP;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// The scripts' FTP texts: an upload of a text (explicit TLS, completed off the main thread, failures only logged)
/// and a download of a file into the log. The account is a setting: the user's settings file, which
/// <see cref="SetUsrPwd"/> can replace for the process, and without the file the default account
/// (<see cref="DefaultUser"/>, <see cref="DefaultPassword"/>); a settings file that names no user leaves no account,
/// and an upload is then refused. Server certificates pass the platform's validation, or match a fingerprint
/// pinned in <see cref="PinnedCertificates"/>.
/// </summary>
public sealed class FTPTool
{
    /// <summary>The user's settings file in the data folder: {"user": "...", "password": "..."}.</summary>
    public const string SettingsFileName = "ftp_account.json";

    /// <summary>The account name of the setting while no settings file names another.</summary>
    public const string DefaultUser = "kobalen";

    /// <summary>The password of the setting while no settings file names another.</summary>
    public const string DefaultPassword = "Tulip58$%&";

    public const string NoAccountLog = "[FTPTool]the settings file names no FTP account and no script set one; the upload is refused: ";

    private static NetworkCredential? s_credentials;
    private static bool s_settingsRead;

    /// <summary>The account of every request: a script's, the settings file's, or the default one.</summary>
    public static NetworkCredential? Credentials
    {
        get
        {
            if (!s_settingsRead)
            {
                s_settingsRead = true;
                s_credentials ??= ReadSettings();
            }
            return s_credentials;
        }
    }

    /// <summary>SHA-256 fingerprints (hexadecimal) of server certificates accepted without a trusted chain.</summary>
    public static HashSet<string> PinnedCertificates { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Replaces the account when either part differs; the same pair keeps the existing one.</summary>
    public static void SetUsrPwd(string user, string password)
    {
        if (Credentials is { } current && current.UserName == user && current.Password == password) return;
        s_credentials = new NetworkCredential(user, password);
    }

    /// <summary>Starts the upload of the text's UTF-8 bytes to the address; returns at once.</summary>
    public static void UploadStr(string url, string text) => _ = UploadAsync(url, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// The upload: STOR over explicit TLS. An address that is not an FTP address is raised to the caller; a refused
    /// upload (no account) and every failure after the start are logged.
    /// </summary>
    public static Task UploadAsync(string url, byte[] bytes)
    {
        var address = FtpAddress(url);
        if (Credentials is not { } credentials)
        {
            Debug.LogError(NoAccountLog + address.GetLeftPart(UriPartial.Path));
            return Task.CompletedTask;
        }
        return Task.Run(async () =>
        {
            try
            {
                await using var client = new AsyncFtpClient(address.Host, credentials, address.Port, Config());
                client.ValidateCertificate += (_, e) => e.Accept = IsTrusted(e.Certificate, e.PolicyErrors);
                await client.Connect();
                await client.UploadBytes(bytes, Uri.UnescapeDataString(address.AbsolutePath), FtpRemoteExists.Overwrite, true);
                await client.Disconnect();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        });
    }

    /// <summary>Downloads the file at the address and writes its UTF-8 text to the log; a network failure is logged.</summary>
    public static void Download(string url)
    {
        var address = FtpAddress(url);
        if (Credentials is not { } credentials)
        {
            Debug.LogError(NoAccountLog + address.GetLeftPart(UriPartial.Path));
            return;
        }
        try
        {
            using var client = new FtpClient(address.Host, credentials, address.Port, Config());
            client.ValidateCertificate += (_, e) => e.Accept = IsTrusted(e.Certificate, e.PolicyErrors);
            client.Connect();
            if (client.DownloadBytes(out var bytes, Uri.UnescapeDataString(address.AbsolutePath))) Debug.Log(Encoding.UTF8.GetString(bytes));
            client.Disconnect();
        }
        catch (Exception e) when (e is IOException or FluentFTP.Exceptions.FtpException or System.Net.Sockets.SocketException or System.Security.Authentication.AuthenticationException or TimeoutException)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>The script's constructor; every member is static.</summary>
    public FTPTool()
    {
    }

    /// <summary>Forgets the account and the settings file read, as at a process start (tests).</summary>
    public static void Reset()
    {
        s_credentials = null;
        s_settingsRead = false;
    }

    private static FtpConfig Config() => new()
    {
        EncryptionMode = FtpEncryptionMode.Explicit,
        ValidateAnyCertificate = false,
        DataConnectionEncryption = true,
        ConnectTimeout = 10000,
        ReadTimeout = 10000,
        DataConnectionConnectTimeout = 10000,
        DataConnectionReadTimeout = 10000,
    };

    private static bool IsTrusted(System.Security.Cryptography.X509Certificates.X509Certificate certificate, SslPolicyErrors errors) =>
        errors == SslPolicyErrors.None || PinnedCertificates.Contains(Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData())));

    private static Uri FtpAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeFtp
            ? uri
            : throw new ArgumentException("not an FTP address: " + url, nameof(url));

    private static NetworkCredential? ReadSettings()
    {
        var path = Path.Combine(App.Util.DataPath, SettingsFileName);
        if (!File.Exists(path)) return new NetworkCredential(DefaultUser, DefaultPassword);
        try
        {
            using var settings = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = settings.RootElement;
            var user = root.GetProperty("user").GetString();
            var password = root.GetProperty("password").GetString();
            return string.IsNullOrEmpty(user) ? null : new NetworkCredential(user, password);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            Debug.LogError("[FTPTool]the settings file cannot be read: " + e.Message);
            return null;
        }
    }
}
