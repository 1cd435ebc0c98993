/*
 * Checks the login state kept between runs (records, remembered password, daily flags) and the
 * parsing of the server and group lists. The first half works through static state: PlayerPrefs,
 * LoginRecord, and the replaceable delegates LoginSettings.KeyFolder and DailyFlag.Now. The
 * constructor clears or redirects that state and Dispose puts it back. The second half feeds UTF-8
 * JSON to a fresh ServerListConfig or GroupConfig in each test, then queries the result. There, a
 * failed Load must leave the earlier data in place.
 */
using System.Text;
using Kobalen.Client.Login;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Login;

/// <summary>Login records, remembered settings, daily flags, and the server and group lists.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SettingsAndListTests : IDisposable
{
    private readonly AppFolders _folders = new();
    private readonly LogCapture _log = new(thisThreadOnly: true);

    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so every case starts with
    /// empty preferences and a key folder of its own.
    /// </summary>
    public SettingsAndListTests()
    {
        PlayerPrefs.DeleteAll();
        LoginRecord.Reset();
        LoginSettings.KeyFolder = () => _folders.Persistent;
    }

    public void Dispose()
    {
        // The delegates are static and outlive this instance. Without this reset, later tests
        // would look for the key file in a folder that is disposed below.
        LoginSettings.KeyFolder = () => Kobalen.Client.App.Util.DataPath;
        DailyFlag.Now = () => DateTime.Now;
        PlayerPrefs.DeleteAll();
        LoginRecord.Reset();
        _log.Dispose();
        _folders.Dispose();
    }

    /// <summary>
    /// Reading stops at the first bad entry instead of skipping it: in the second row zone 3 is
    /// kept, zone "x" ends the read, and the valid zone 4 is not counted. A root that is not an
    /// array, or text that is not JSON, gives an empty list rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("[{\"zone\":3,\"level\":2},{\"zone\":\"x\",\"level\":1},{\"zone\":4,\"level\":1}]", 1)]
    [InlineData("{\"zone\":3}", 0)]
    [InlineData("not json", 0)]
    public void Stored_records_are_read_up_to_the_first_bad_one(string stored, int count)
    {
        PlayerPrefs.SetString(LoginRecord.Key, stored);
        Assert.Equal(count, LoginRecord.GetAll().Count);
        Assert.Null(LoginRecord.Get(99));
    }

    [Fact]
    public void Without_stored_records_the_list_is_empty_and_nothing_is_written()
    {
        Assert.Empty(LoginRecord.GetAll());
        Assert.False(PlayerPrefs.HasKey(LoginRecord.Key));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_password_is_stored_sealed_with_a_user_only_key_and_read_back()
    {
        LoginSettings.RememberPassword("s3cret");
        var stored = PlayerPrefs.GetString(LoginSettings.PasswordKey);
        Assert.StartsWith(LoginSettings.SealedPrefix, stored);
        Assert.DoesNotContain("s3cret", stored);
        // The text after the prefix is Base64, so it is decoded before searching; otherwise a
        // password that was merely encoded would pass the check above.
        Assert.DoesNotContain("s3cret", Encoding.UTF8.GetString(Convert.FromBase64String(stored[LoginSettings.SealedPrefix.Length..])));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LoginSettings.KeyFilePath));
        Assert.Equal(1, PlayerPrefs.GetInt(LoginSettings.RememberPasswordKey));
        Assert.Equal("s3cret", LoginSettings.RememberedPassword());

        LoginSettings.ForgetPassword();
        Assert.False(PlayerPrefs.HasKey(LoginSettings.PasswordKey));
        Assert.Equal(string.Empty, LoginSettings.RememberedPassword());
    }

    /// <summary>
    /// The rows start the file at modes 0604 and 0660, and both must end at 0600. Comparing the key
    /// bytes afterwards shows that the existing key was reused, not replaced; a new key would make
    /// passwords sealed earlier unreadable.
    /// </summary>
    [Theory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.GroupRead | UnixFileMode.GroupWrite)]
    public void A_key_file_open_to_others_is_made_private_and_kept(UnixFileMode open)
    {
        var key = new byte[32];
        key[0] = 7;
        File.WriteAllBytes(LoginSettings.KeyFilePath, key);
        File.SetUnixFileMode(LoginSettings.KeyFilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | open);
        Assert.True(LoginSettings.RememberPassword("s3cret"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LoginSettings.KeyFilePath));
        Assert.Equal(key, File.ReadAllBytes(LoginSettings.KeyFilePath));
        Assert.Equal("s3cret", LoginSettings.RememberedPassword());
    }

    /// <summary>
    /// A stored value without the sealed prefix is taken as plain text. The first read returns it
    /// and also rewrites it sealed, so the second read goes through the unsealing path and must
    /// give the same password.
    /// </summary>
    [Fact]
    public void A_password_stored_in_the_clear_is_read_and_sealed()
    {
        PlayerPrefs.SetString(LoginSettings.PasswordKey, "old-plain");
        Assert.Equal("old-plain", LoginSettings.RememberedPassword());
        Assert.StartsWith(LoginSettings.SealedPrefix, PlayerPrefs.GetString(LoginSettings.PasswordKey));
        Assert.Equal("old-plain", LoginSettings.RememberedPassword());
    }

    [Fact]
    public void A_sealed_password_that_does_not_open_reads_as_none()
    {
        LoginSettings.RememberPassword("s3cret");
        File.Delete(LoginSettings.KeyFilePath);
        Assert.Equal(string.Empty, LoginSettings.RememberedPassword());
        // The prefix marks this value as sealed, but the rest is not valid Base64; that too must
        // read as no password instead of throwing.
        PlayerPrefs.SetString(LoginSettings.PasswordKey, LoginSettings.SealedPrefix + "%%%");
        Assert.Equal(string.Empty, LoginSettings.RememberedPassword());
    }

    [Fact]
    public void A_daily_flag_holds_for_the_day_it_was_set_only()
    {
        var now = new DateTime(2026, 5, 4, 23, 59, 30);
        // The lambda captures the variable, so assigning to it later moves the clock. From
        // 23:59:30 there are 30 seconds to midnight, and one added minute lands on the next day.
        DailyFlag.Now = () => now;
        DailyFlag.SetFlag("gift");
        Assert.True(DailyFlag.HasFlag("gift"));
        Assert.Equal(30UL, DailyFlag.ZeroClickRemained);
        now = now.AddMinutes(1);
        Assert.False(DailyFlag.HasFlag("gift"));
        // Same day and month as the moved clock but a year earlier, so the year has to take part
        // in the comparison.
        PlayerPrefs.SetString("gift", "2025-05-05");
        Assert.False(DailyFlag.HasFlag("gift"));
        PlayerPrefs.SetString("gift", "garbage");
        Assert.False(DailyFlag.HasFlag("gift"));
        Assert.False(DailyFlag.HasFlag("never"));
    }

    /// <summary>
    /// Server 2 has no name and the list has no patch_url; both are optional and read back as null
    /// and as an empty string.
    /// </summary>
    private const string GoodList = """
        {"id": 1, "name": "main", "version_min": "1.0.0", "version_max": "1.2.0",
         "servers": [
           {"id": 1, "name": "One", "state": 1, "urls_login": ["127.0.0.1:1"], "urls_game": ["127.0.0.1:2"]},
           {"id": 2, "state": 5, "urls_login": [], "urls_game": []}
         ]}
        """;

    [Fact]
    public void A_server_list_is_read_with_its_servers_states_and_version_bounds()
    {
        var list = new ServerListConfig();
        Assert.Null(list.GetServerList());
        Assert.True(list.Load(Encoding.UTF8.GetBytes(GoodList)));
        Assert.Equal(2, list.GetServerList()!.Count);
        Assert.Equal("One", list.GetServerNameByID(1));
        Assert.Null(list.GetServerConfig(2)!.name);
        // An unknown id does not throw: the name falls back to "Error" and the state to 0.
        Assert.Equal("Error", list.GetServerNameByID(7));
        Assert.Equal(0, list.GetServerState(7));
        Assert.Equal(5, list.GetServerState(2));
        Assert.True(list.InVersion("1.0.0"));
        Assert.True(list.ClientVersionNewThenServer("1.2.1"));
        Assert.True(list.IsLatestVersion("1.2.0"));
        Assert.False(list.IsLatestVersion("1.1.9"));
        Assert.Equal(string.Empty, list.GetPatchServerUrl());
    }

    /// <summary>
    /// Each row is valid JSON of the wrong shape: urls_game missing, a number among the login
    /// addresses, an array as root, a numeric patch_url. The old count and maximum version must
    /// both survive, so nothing is applied partially.
    /// </summary>
    [Theory]
    [InlineData("""{"id": 2, "name": "x", "version_min": "1", "version_max": "2", "servers": [{"id": 3, "state": 1, "urls_login": []}]}""")]
    [InlineData("""{"id": 2, "name": "x", "version_min": "1", "version_max": "2", "servers": [{"id": 3, "state": 1, "urls_login": [4], "urls_game": []}]}""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{"id": 2, "name": "x", "version_min": "1", "version_max": "2", "patch_url": 5, "servers": []}""")]
    public void A_broken_server_list_fails_and_keeps_the_list_read_before(string broken)
    {
        var list = new ServerListConfig();
        Assert.True(list.Load(Encoding.UTF8.GetBytes(GoodList)));
        Assert.False(list.Load(Encoding.UTF8.GetBytes(broken)));
        Assert.Equal(2, list.GetServerList()!.Count);
        Assert.Equal("1.2.0", list.GetServerMaxVersoin());
    }

    private const string Groups = """
        [{"id": 1, "name": "a", "version": "1.2", "group": "g1", "channels": [{"id": 8, "urls": []}]},
         {"id": 2, "name": "b", "version": "1.2", "group": "g2", "channels": [{"id": 7, "urls": ["u"]}]},
         {"id": 3, "name": "c", "version": "1.5", "group": "g3", "channels": [{"id": 7, "urls": []}]}]
        """;

    /// <summary>
    /// A group serves clients up to its own version, and a third version part does not count
    /// against it: 1.2.9 still fits 1.2. For 1.3.9, g1 lacks channel 7 and g2 is too old, which
    /// leaves g3. 1.6.0 is above every group, and no group has channel 9.
    /// </summary>
    [Theory]
    [InlineData("1.3.9", 7, "g3")]
    [InlineData("1.2.9", 7, "g2")]
    [InlineData("1.6.0", 7, null)]
    [InlineData("1.0.0", 9, null)]
    public void The_group_is_the_first_that_serves_the_channel_and_the_version(string version, int channel, string? group)
    {
        var groups = new GroupConfig();
        Assert.True(groups.Load(Encoding.UTF8.GetBytes(Groups)));
        Assert.Equal(group, groups.FindGroup(version, channel)?.group);
    }

    /// <summary>
    /// The first group offers channel 7 but its version is missing or not a number. Load still
    /// succeeds, and the lookup passes over that group to g2.
    /// </summary>
    [Theory]
    [InlineData("""{"id": 1, "name": "a", "group": "g1", "channels": [{"id": 7, "urls": []}]}""")]
    [InlineData("""{"id": 1, "name": "a", "version": "next", "group": "g1", "channels": [{"id": 7, "urls": []}]}""")]
    public void A_group_without_a_comparable_version_serves_no_client(string first)
    {
        var groups = new GroupConfig();
        Assert.True(groups.Load(Encoding.UTF8.GetBytes("[" + first + """, {"id": 2, "version": "1.5", "group": "g2", "channels": [{"id": 7, "urls": []}]}]""")));
        Assert.Equal("g2", groups.FindGroup("1.2.0", 7)?.group);
    }

    [Fact]
    public void A_broken_group_file_keeps_the_groups_read_before()
    {
        var groups = new GroupConfig();
        Assert.True(groups.Load(Encoding.UTF8.GetBytes(Groups)));
        Assert.False(groups.Load(Encoding.UTF8.GetBytes("""[{"id": 4, "channels": [{"id": 1, "urls": []}]}, {"id": 5}]""")));
        // Still the three earlier groups: no entry of the failed file was added or took their
        // place.
        Assert.Equal(3, groups.Groups.Count);
    }
}
