/*
 * Tests FTPTool's uploads and downloads against a real FTPS server that runs as a Python process
 * for the length of one test. The constructor writes the certificate and the script, starts the
 * process, and learns the port from the first line it prints. Tests then pin the certificate,
 * choose an account, transfer a file, and compare it with what lies in the server's home folder or
 * in the log. The credentials and pins are static, so they are cleared both before and after each
 * test.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Kobalen.Client.Update;

namespace Kobalen.Client.Tests.Update;

/// <summary>
/// The FTP upload against a local FTPS server (pyftpdlib, explicit TLS required on control and data) started on
/// loopback with a self-signed certificate made here; the tests trust it by pinning its fingerprint.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FtpToolTests : IDisposable
{
    private const string User = "uploader", Password = "s3cret-for-this-test";

    /// <summary>
    /// The arguments are the home folder, the certificate file, then user and password in turn: a,
    /// b, c, d become the accounts (a, b) and (c, d). The constructor must pass them in this order.
    /// Port 0 lets the system pick a free port, and the flush is needed because output to a pipe is
    /// buffered, which would leave the constructor waiting for the line.
    /// </summary>
    private const string ServerScript = """
        import sys
        from pyftpdlib.authorizers import DummyAuthorizer
        from pyftpdlib.handlers import TLS_FTPHandler
        from pyftpdlib.servers import FTPServer
        home, cert = sys.argv[1:3]
        authorizer = DummyAuthorizer()
        accounts = sys.argv[3:]
        for user, password in zip(accounts[0::2], accounts[1::2]):
            authorizer.add_user(user, password, home, perm="elradfmw")
        handler = TLS_FTPHandler
        handler.certfile = cert
        handler.authorizer = authorizer
        handler.tls_control_required = True
        handler.tls_data_required = True
        handler.passive_ports = range(40000, 60000)
        server = FTPServer(("127.0.0.1", 0), handler)
        print(server.socket.getsockname()[1], flush=True)
        server.serve_forever()
        """;

    private readonly BundleTestBed _bed = new(builtInContent: false);
    /// <summary>
    /// The random name keeps test runs on the same machine out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-ftp-" + Guid.NewGuid().ToString("N"));
    private readonly Process _server;
    private readonly string _fingerprint;
    private readonly int _port;

    public FtpToolTests()
    {
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // The validity starts five minutes in the past, so a small clock difference does not make
        // the certificate count as not yet valid.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        // The fingerprint is the SHA-256 of the encoded certificate in upper-case hex, the form in
        // which the tests add it to the pins.
        _fingerprint = Convert.ToHexString(SHA256.HashData(certificate.RawData));
        var pem = Path.Combine(_folder, "server.pem");
        // The script hands the server a single certificate file, so the private key has to be in
        // it too.
        File.WriteAllText(pem, certificate.ExportCertificatePem() + "\n" + key.ExportPkcs8PrivateKeyPem() + "\n");
        var script = Path.Combine(_folder, "ftps.py");
        File.WriteAllText(script, ServerScript);
        // Redirecting the output requires UseShellExecute to be false. Without a shell, and with
        // each argument added on its own, special characters in a password arrive unchanged.
        var start = new ProcessStartInfo("/usr/bin/python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The test's account, and the client's default one.
        foreach (var arg in new[] { script, home, pem, User, Password, FTPTool.DefaultUser, "Tulip58$%&" }) start.ArgumentList.Add(arg);
        _server = Process.Start(start)!;
        // Blocks until the server has its port and prints it. If the process ends first, ReadLine
        // gives null and the process's error output becomes the exception's message.
        _port = int.Parse(_server.StandardOutput.ReadLine() ?? throw new InvalidOperationException(_server.StandardError.ReadToEnd()));
        FTPTool.Reset();
        FTPTool.PinnedCertificates.Clear();
    }

    public void Dispose()
    {
        // The process must be gone before the folder is deleted, because its home folder and
        // certificate lie inside.
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
        FTPTool.Reset();
        FTPTool.PinnedCertificates.Clear();
        _bed.Dispose();
        Directory.Delete(_folder, true);
    }

    private string Url(string file) => $"ftp://127.0.0.1:{_port}/{file}";

    private string Stored(string file) => Path.Combine(_folder, "home", file);

    [Theory]
    [InlineData("report.txt", "战斗日志 · battle log\nline two")]
    [InlineData("empty.txt", "")]
    public async Task A_text_uploads_over_TLS_to_a_pinned_server(string file, string text)
    {
        // The certificate is self-signed, so without this pin the upload would be refused before
        // any data is sent.
        FTPTool.PinnedCertificates.Add(_fingerprint);
        FTPTool.SetUsrPwd(User, Password);
        await FTPTool.UploadAsync(Url(file), new System.Text.UTF8Encoding(false).GetBytes(text));
        // A failed upload is logged and not thrown, so the logged errors serve as the message
        // here. The empty text checks that a body of zero bytes still creates the file.
        Assert.True(File.Exists(Stored(file)), string.Join("\n", _bed.Errors));
        Assert.Equal(text, File.ReadAllText(Stored(file)));
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public async Task A_server_whose_certificate_is_neither_trusted_nor_pinned_gets_nothing()
    {
        _bed.ExpectError("The remote certificate was rejected");
        FTPTool.SetUsrPwd(User, Password);
        // With no pin added, the call still completes normally, and the refusal shows only in the
        // log and in the missing file.
        await FTPTool.UploadAsync(Url("refused.txt"), [1, 2, 3]);
        Assert.False(File.Exists(Stored("refused.txt")));
        Assert.NotEmpty(_bed.Errors);
    }

    [Fact]
    public async Task Without_a_settings_file_the_upload_signs_in_with_the_default_account()
    {
        // No account is set here, and the constructor's Reset dropped any earlier one, so the
        // upload itself has to choose the credentials. The server accepts them because the
        // constructor registered that account as well.
        FTPTool.PinnedCertificates.Add(_fingerprint);
        await FTPTool.UploadAsync(Url("default.txt"), [7]);
        Assert.Equal([7], File.ReadAllBytes(Stored("default.txt")));
        Assert.Equal((FTPTool.DefaultUser, "Tulip58$%&"), (FTPTool.Credentials!.UserName, FTPTool.Credentials.Password));
    }

    [Fact]
    public async Task Without_an_account_the_upload_is_refused_with_a_log_line()
    {
        _bed.ExpectError(FTPTool.NoAccountLog);
        Directory.CreateDirectory(Kobalen.Client.App.Util.DataPath);
        // A settings file with an empty user is not the same as no file: it refuses the upload and
        // does not fall back to the default account.
        File.WriteAllText(Path.Combine(Kobalen.Client.App.Util.DataPath, FTPTool.SettingsFileName), """{"user": "", "password": ""}""");
        // The server is pinned so that the missing account is the only reason left for a refusal.
        FTPTool.PinnedCertificates.Add(_fingerprint);
        await FTPTool.UploadAsync(Url("none.txt"), [1]);
        Assert.False(File.Exists(Stored("none.txt")));
        Assert.Contains(_bed.Errors, e => e.StartsWith(FTPTool.NoAccountLog, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_account_comes_from_the_users_settings_file()
    {
        Directory.CreateDirectory(Kobalen.Client.App.Util.DataPath);
        // With two dollar signs, single braces are plain JSON and double ones insert a value.
        File.WriteAllText(Path.Combine(Kobalen.Client.App.Util.DataPath, FTPTool.SettingsFileName),
            $$"""{"user": "{{User}}", "password": "{{Password}}"}""");
        FTPTool.PinnedCertificates.Add(_fingerprint);
        await FTPTool.UploadAsync(Url("settings.txt"), [42]);
        Assert.Equal([42], File.ReadAllBytes(Stored("settings.txt")));
    }

    [Fact]
    public void The_same_account_keeps_its_credential_and_another_replaces_it()
    {
        FTPTool.SetUsrPwd("a", "b");
        var first = FTPTool.Credentials;
        FTPTool.SetUsrPwd("a", "b");
        // This compares object identity: the same pair keeps the existing credential object, while
        // a change of the password alone makes a new one.
        Assert.Same(first, FTPTool.Credentials);
        FTPTool.SetUsrPwd("a", "c");
        Assert.NotSame(first, FTPTool.Credentials);
    }

    [Fact]
    public void An_address_that_is_not_ftp_is_raised_to_the_script()
    {
        FTPTool.SetUsrPwd(User, Password);
        // A wrong scheme throws at the call itself, unlike a rejected certificate or a missing
        // account, which only reach the log.
        Assert.Throws<ArgumentException>(() => FTPTool.UploadStr("http://127.0.0.1/x.txt", "x"));
    }

    [Fact]
    public async Task A_download_writes_the_file_text_to_the_log()
    {
        // The file is put straight into the server's home folder, so the test does not depend on
        // an upload working.
        File.WriteAllText(Stored("notes.txt"), "from the server");
        FTPTool.PinnedCertificates.Add(_fingerprint);
        FTPTool.SetUsrPwd(User, Password);
        await Task.Run(() => FTPTool.Download(Url("notes.txt")));
        Assert.Contains(_bed.Logs.Messages, m => m.Text == "from the server");
    }
}
