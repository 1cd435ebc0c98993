/*
 * Checks the static Client facade over the built-in configuration file, and the package manager
 * that lays two further files over it. Client reads its file at first use and keeps the record
 * until ResetConfig, so tests that rewrite the file reset before they read. PackageCustomCfgMgr
 * does its reading and copying in its constructor, the package file giving way to the extra file,
 * and the results are then read back from Client. AppFolders gives a test its folders, and the
 * shared collection keeps tests on this static state from running side by side.
 */
using System.Text;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common;

using Client = Kobalen.Client.Common.Client;

[Collection(GlobalStateCollection.Name)]
public class ClientTests
{
    /// <summary>
    /// In the first row 520000 + 7 gives the channel 520007; the suffix adds 2 * 100 for the goods
    /// channel 520207, and the package id adds 3 more for 520210.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3, 520007, 520207, 520210)]
    [InlineData(0, 0, 0, 520000, 520000, 520000)]
    public void Channel_arithmetic(int sdkChannel, int suffix, int packageId, int channel, int goods, int locate)
    {
        // Both settings are static, so the old values go back in the finally block even when an
        // assertion throws.
        var oldSource = Client.SdkChannelIdSource;
        var oldSuffix = Client.groupSuffix;
        try
        {
            Client.SdkChannelIdSource = () => sdkChannel;
            Client.groupSuffix = suffix;
            Assert.Equal(channel, Client.Channel);
            Assert.Equal(sdkChannel, Client.SDKChannel);
            Assert.Equal(goods, Client.ChannelToGetGoodsId);
            Assert.Equal(locate, Client.LocateGroupChannel(packageId));
        }
        finally
        {
            Client.SdkChannelIdSource = oldSource;
            Client.groupSuffix = oldSuffix;
        }
    }

    [Fact]
    public void Shipped_configuration_points_at_the_local_file_server()
    {
        using var folders = new AppFolders();
        var config = Client.Client_Config;
        // Comparing as Uri ignores differences of spelling that do not change the address.
        Assert.Equal(new Uri($"http://127.0.0.1:{ClientConfig.LocalFileServerPort}/"), new Uri(config.FileServerUrl!));
        var package = JsonManager.DeserializeFile<PkgCustomCfg>(Path.Combine(folders.Content, BundleConfigLoader.PkgCustomCfgFileName))!;
        // The package file's address replaces the built-in one at start-up, so the two shipped
        // files have to agree.
        Assert.Equal(config.FileServerUrl, package.urls);
        Assert.False(Client.CheckFileIsEncryptor());
        Assert.Equal(0, config.XORKey);
        Assert.Equal(["Chinese", "English"], config.Languages!);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_a_missing_resource_gives_none()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        // Just two members are given; those checked below and absent here must come from the
        // defaults. Without the reset a record read earlier would still answer.
        File.WriteAllText(Client.BuiltinConfigPath, """{"Version": "2.3.1", "Sdkid": 9}""");
        Client.ResetConfig();
        Assert.Equal("default", Client.GameID);
        Assert.Equal(1, Client.LoadingGroupID);
        Assert.Equal(9, Client.sdkid);
        Assert.Equal("0", Client.BuildNumber);
        File.Delete(Client.BuiltinConfigPath);
        Client.ResetConfig();
        Assert.Null(Client.Client_Config);
        Assert.Contains(log.Errors, e => e.StartsWith("Can't find the built-in resource ClientConfig"));
    }

    /// <summary>
    /// The rows cover an absent file, JSON cut short, JSON of the wrong shape and a literal null,
    /// which parses but yields no record.
    /// </summary>
    [Theory]
    [InlineData(null, "Can't find the built-in resource ClientConfig: ")]
    [InlineData("{\"Version\": ", "The built-in resource ClientConfig cannot be read: ")]
    [InlineData("[1, 2]", "The built-in resource ClientConfig cannot be read: ")]
    [InlineData("null", "The built-in resource ClientConfig holds no configuration: ")]
    public void A_missing_or_unreadable_configuration_is_reported_once_and_a_repaired_one_is_read_at_its_next_use(string? content, string report)
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        if (content is null) File.Delete(Client.BuiltinConfigPath);
        else File.WriteAllText(Client.BuiltinConfigPath, content);
        Client.ResetConfig();
        Assert.Null(Client.Client_Config);
        // The count is taken after the first failed use, so the five uses that follow must return
        // null without logging anything more.
        int logged = log.Messages.Count;
        for (int i = 0; i < 5; i++) Assert.Null(Client.Client_Config);
        Assert.Equal(logged, log.Messages.Count);
        Assert.DoesNotContain(log.Messages, m => m.Type == LogType.Exception);
        var error = Assert.Single(log.Errors, e => e.StartsWith(report + Client.BuiltinConfigPath, StringComparison.Ordinal));
        Assert.Equal(error, Client.ConfigError);

        // The failure is not kept: once the file is there and sound, the next use reads it, and keeps it.
        File.WriteAllText(Client.BuiltinConfigPath, """{"Sdkid": 4}""");
        // No ResetConfig is called here: a failed read is tried again at the next use, and success
        // clears ConfigError.
        Assert.Equal(4, Client.sdkid);
        Assert.Null(Client.ConfigError);
        File.Delete(Client.BuiltinConfigPath);
        // With the file gone, 4 can only come from the kept record.
        Assert.Equal(4, Client.sdkid);
        Assert.Equal(logged, log.Messages.Count);
    }

    /// <summary>
    /// The last two rows differ only in the DES key: without it files still count as enciphered but
    /// bundle names do not, so the name check asks for more than the file check.
    /// </summary>
    [Theory]
    [InlineData("k", "", "d", false, false)]
    [InlineData("", "v", "d", false, false)]
    [InlineData("k", "v", "", true, false)]
    [InlineData("k", "v", "d", true, true)]
    public void Encipher_switches(string key, string iv, string desKey, bool files, bool names)
    {
        using var folders = new AppFolders();
        // This is the kept record itself, so writing to its members changes what the two checks
        // see.
        var config = Client.Client_Config;
        config.FileDESEncryptorKey = key;
        config.FileDESEncryptorIV = iv;
        config.DESKey = desKey;
        Assert.Equal(files, Client.CheckFileIsEncryptor());
        Assert.Equal(names, Client.CheckABDESFlieIsEncrypt());
    }

    [Fact]
    public void File_server_list_splits_in_order_and_summary_has_nine_lines()
    {
        using var folders = new AppFolders();
        Client.Client_Config.FileServerUrl = "http://a:1/;http://b:2/";
        // The semicolon separates the servers, and their order is kept.
        Assert.Equal(["http://a:1/", "http://b:2/"], Client.FileServerUrls);
        var lines = Client.Tostring().Split('\n');
        Assert.Equal(9, lines.Length);
        Assert.Equal("url[http://a:1/;http://b:2/]", lines[1]);
        Assert.Equal("LogoText[]", lines[8]);
        Assert.StartsWith("ver[", Client.Client_Config.ToString());
    }
}

[Collection(GlobalStateCollection.Name)]
public class PackageCustomCfgTests
{
    /// <summary>
    /// Builds a manager that reads from the given texts instead of files. A null text raises an
    /// IOException, as a missing file would, and any name but the package file's gets the extra
    /// text. The requested type decides between the typed record and a loose dictionary. Tests that
    /// ignore the result are after what the constructor writes into Client.
    /// </summary>
    private static PackageCustomCfgMgr Make(string? pkg, string? extra)
    {
        object? Read(string name, Type type)
        {
            var text = name == BundleConfigLoader.PkgCustomCfgFileName ? pkg : extra;
            if (text == null) throw new IOException("missing " + name);
            return type == typeof(PkgCustomCfg) ? JsonManager.Deserialize<PkgCustomCfg>(text) : JsonManager.Deserialize<Dictionary<string, object?>>(text);
        }
        return new PackageCustomCfgMgr(Read);
    }

    /// <summary>
    /// Text that parses as a number becomes the logo id and leaves no picture name; other text is
    /// kept as the picture name with id 0.
    /// </summary>
    [Theory]
    [InlineData("""{"loginLogoImg": "12"}""", 12, "")]
    [InlineData("""{"loginLogoImg": "pics/logo.png"}""", 0, "pics/logo.png")]
    [InlineData("""{}""", 0, "")]
    public void Login_logo_is_a_number_or_a_picture(string pkg, int logoId, string imageName)
    {
        using var folders = new AppFolders();
        var mgr = Make(pkg, "{}");
        Assert.Equal(logoId, Client.LogoID);
        Assert.Equal(imageName, mgr.LoginLogoImgName);
    }

    [Fact]
    public void Extra_file_wins_over_the_package_file()
    {
        using var folders = new AppFolders();
        Make("""{"urls": "http://pkg/", "sdkid": 4, "tdappid": "td", "splashType": 2, "splashCopyRight": "(c)"}""",
            """{"FileServerUrl": "  http://extra/  ", "SdkId": "abc"}""");
        // The extra address wins and is trimmed. Its SdkId wins as well, though "abc" is no
        // number, so the result is 0 and not the package's 4. Members the extra file lacks keep
        // the package's values.
        Assert.Equal("http://extra/", Client.FileServerUrl);
        Assert.Equal(0, Client.sdkid);
        Assert.Equal("td", Client.EventStatsAppID);
        Assert.Equal(2, Client.LogoType);
        Assert.Equal("(c)", Client.LogoText);
    }

    [Fact]
    public void Extra_address_without_http_is_ignored()
    {
        using var folders = new AppFolders();
        Make("""{"urls": "http://pkg/", "sdkid": 4}""", """{"FileServerUrl": "ftp-less", "SdkId": 11}""");
        // Members of the extra file are judged one by one: the address without http is dropped in
        // favour of the package's, while the id beside it still applies.
        Assert.Equal("http://pkg/", Client.FileServerUrl);
        Assert.Equal(11, Client.sdkid);
    }

    [Fact]
    public void Missing_package_file_falls_back_to_a_default_record_and_copies_nothing()
    {
        using var folders = new AppFolders();
        // Taken before the manager is built, to show afterwards that a failed read left the
        // address untouched.
        var builtIn = Client.FileServerUrl;
        var mgr = Make(null, null);
        Assert.False(mgr.HasPackageRecord);
        Assert.Equal(1.0f, mgr.SplashShowTime);
        Assert.Equal("0", mgr.LogoHealthAnnText1);
        Assert.Equal(builtIn, Client.FileServerUrl);
        Assert.False(mgr.CheckIsReadLoadServerJson());
    }

    /// <summary>
    /// Reading packed server files takes a flag of 1 and a limit still ahead: one minute before the
    /// limit is allowed, one minute after is not, and flag 2 is refused even in time.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, -1, false)]
    [InlineData(2, 1, false)]
    public void Packed_server_files_are_read_until_the_limit(int flag, int minutes, bool expected)
    {
        using var folders = new AppFolders();
        // A fixed clock is passed to the check, so the result does not depend on when the test
        // runs.
        var now = new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Local);
        var limit = now.AddMinutes(minutes).ToString("yyyy-MM-dd HH:mm:ss");
        // With two dollar signs, single braces are plain JSON text and double braces mark the
        // inserted values.
        var mgr = Make($$"""{"isReadLocalServerJson": {{flag}}, "ReadLocalServerJsonLimitTime": "{{limit}}"}""", "{}");
        Assert.Equal(expected, mgr.CheckIsReadLoadServerJson(now));
    }

    [Fact]
    public void Shipped_package_files_load_through_the_package_reader()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        // The manager asks with a Type at run time, while the loader is generic, so the lambda
        // maps the two types asked for to their calls.
        var mgr = new PackageCustomCfgMgr((name, type) => type == typeof(PkgCustomCfg)
            ? BundleConfigLoader.LoadBundleConfig<PkgCustomCfg>(name)
            : BundleConfigLoader.LoadBundleConfig<Dictionary<string, object?>>(name));
        Assert.True(mgr.HasPackageRecord);
        Assert.Equal($"http://127.0.0.1:{ClientConfig.LocalFileServerPort}/", Client.FileServerUrl);
        Assert.DoesNotContain(log.Errors, e => e.Contains("LoadConfig error") || e.Contains("ReadExtraJson error"));
    }

    [Fact]
    public void Enciphered_package_file_is_deciphered_and_only_its_name_and_length_are_logged()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        var config = Client.Client_Config;
        config.FileDESEncryptorKey = Kobalen.Client.Common.DESHelper.GetEncryptorKey();
        config.FileDESEncryptorIV = Kobalen.Client.Common.DESHelper.GetEncryptorIV();
        // The enciphered file lies under its own name. The load below still asks for the usual
        // package file name, and the loader turns to this one when file encryption is on.
        config.encryptPkgCustomCfgName = "p.bin";
        var secret = """{"tdappid": "SECRET-APP-ID"}""";
        File.WriteAllText(Path.Combine(folders.Content, "p.bin"),
            Kobalen.Client.Common.DESHelper.Encryptor(secret, config.FileDESEncryptorKey, config.FileDESEncryptorIV));
        var record = BundleConfigLoader.LoadBundleConfig<PkgCustomCfg>(BundleConfigLoader.PkgCustomCfgFileName)!;
        Assert.Equal("SECRET-APP-ID", record.tdappid);
        Assert.DoesNotContain(log.Texts, t => t.Contains("SECRET-APP-ID"));
        // The length logged is that of the deciphered text, so the log can confirm a good read
        // without showing its content.
        Assert.Contains(log.Texts, t => t.Contains(BundleConfigLoader.PkgCustomCfgFileName) && t.Contains(secret.Length.ToString()));
    }

    [Fact]
    public void Read_error_raises_with_the_folder()
    {
        using var folders = new AppFolders();
        var e = Assert.Throws<IOException>(() => BundleConfigLoader.LoadBundleConfig<PkgCustomCfg>("absent.json"));
        // The error reaches the caller as an exception; callers that can do without the file must
        // catch it.
        Assert.StartsWith("加载包体配置失败，路径：", e.Message);
    }
}
