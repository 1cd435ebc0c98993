/*
 * Tests the role reports that SDKManager sends to the Java side through SubmitGameData. A test
 * drives the manager's event methods or calls Upload directly, then parses the JSON of the last
 * recorded call and compares its keys, codes and values. The expected data comes from the login
 * calls, from the static Player.Self filled in the constructor, and from the zone and clock that
 * SdkTestBed fixes. Analytics calls caused by the same events are compared as ordered text lines.
 */
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Sdk;

namespace Kobalen.Client.Tests.Sdk;

/// <summary>
/// The player, the manager and the Java side are process-wide statics, so the class joins a shared
/// xUnit collection, whose tests do not run in parallel with one another.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SDKManagerReportTests : IDisposable
{
    /// <summary>
    /// Order matters: the tests compare this list with the report as a sequence. The paid report
    /// reuses it with one key inserted after index 0.
    /// </summary>
    private static readonly string[] s_reportKeys =
    [
        "data_ins_key", "data_type", "user_id", "user_name", "session_id", "server_id", "server_name", "role_id", "role_name",
        "role_level", "role_levelup_time", "role_create_time", "role_power", "vip_level", "party_name", "saved_balance",
    ];

    private readonly SdkTestBed _bed = new();

    /// <summary>
    /// The bed's field initialiser runs before this body and resets the player, so the values set
    /// here survive into the test. Index 5 comes out as role_level, 6 as role_power and 1 as
    /// saved_balance.
    /// </summary>
    public SDKManagerReportTests()
    {
        var player = Player.Self;
        player.Id = 42;
        player.NickName = "Hero";
        player.GetValues().SetValue(5, 35);
        player.GetValues().SetValue(6, 900);
        player.GetValues().SetValue(1, 12);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_role_entry_report_carries_the_keys_in_order_and_sets_the_analytics_account_and_level()
    {
        _bed.Sdk.OnSDKLoginGame("u1", "Name", "s1");
        _bed.Sdk.OnPlyerLogin(1_650_000_000);
        _bed.Sdk.OnRoleLogin();
        var report = _bed.LastSent("SubmitGameData");
        Assert.Equal(s_reportKeys, SdkTestBed.Keys(report));
        Assert.Equal("1", (string?)report["data_type"]);
        Assert.Equal("u1", (string?)report["user_id"]);
        Assert.Equal("s1", (string?)report["session_id"]);
        Assert.Equal("7", (string?)report["server_id"]);
        Assert.Equal("Seven", (string?)report["server_name"]);
        Assert.Equal("42", (string?)report["role_id"]);
        Assert.Equal("35", (string?)report["role_level"]);
        Assert.Equal("1650000000", (string?)report["role_create_time"]);
        // No level rise has happened yet, so the time is empty text rather than 0.
        Assert.Equal("", (string?)report["role_levelup_time"]);
        Assert.Equal("900", (string?)report["role_power"]);
        Assert.Equal("12", (string?)report["saved_balance"]);
        Assert.Equal(["SetAccount 42", "SetAccountName Hero", "SetGameServer Seven", "SetLevel 35"], _bed.Analytics.Reports);
    }

    /// <summary>
    /// No role login or creation precedes the upload, so the role fields are 0 and empty even
    /// though the constructor gave Player.Self id 42 and a nickname.
    /// </summary>
    [Fact]
    public void A_paid_report_places_the_bill_number_first_and_a_missing_role_record_reads_as_empty()
    {
        _bed.Sdk.Upload(SDKManager.UploadType.PaySuccess, "bill-1");
        var report = _bed.LastSent("SubmitGameData");
        // The bill number lands second, right after data_ins_key; the remaining fifteen keys keep
        // their order.
        Assert.Equal(["data_ins_key", "bill_number", .. s_reportKeys[1..]], SdkTestBed.Keys(report));
        Assert.Equal("7", (string?)report["data_type"]);
        Assert.Equal("0", (string?)report["role_id"]);
        Assert.Equal("", (string?)report["role_name"]);
        Assert.Equal("", (string?)report["user_id"]);
    }

    /// <summary>
    /// The second argument is the change, not the new value. Level 35 with a change of 35 means the
    /// level was 0 before, so nothing is sent; 36 with a change of 1 means it was 35, a real rise.
    /// </summary>
    [Fact]
    public void The_first_level_synchronisation_sends_no_level_up_and_a_rise_from_35_to_36_sends_data_type_3()
    {
        Player.Self.GetValues().SetValue(5, 35);
        _bed.Sdk.OnValueChanged(5, 35, 0);
        Assert.Empty(_bed.Java.CallsOf("SubmitGameData"));

        // The account must exist before SetLevel can be recorded on it, and clearing the list
        // leaves that call alone for the last check.
        GameStatsMgr.SetAccount("42", "Hero", "Seven");
        _bed.Analytics.Reports.Clear();
        Player.Self.GetValues().SetValue(5, 36);
        _bed.Sdk.OnValueChanged(5, 1, 0);
        var report = _bed.LastSent("SubmitGameData");
        Assert.Equal("3", (string?)report["data_type"]);
        Assert.Equal("36", (string?)report["role_level"]);
        // The bed's clock of 1,700,000,123,456 ms, cut to whole seconds.
        Assert.Equal("1700000123", (string?)report["role_levelup_time"]);
        Assert.Equal(["SetLevel 36"], _bed.Analytics.Reports);
    }

    [Fact]
    public void A_vip_rise_sends_data_type_8_without_a_level_and_falls_or_other_values_send_nothing()
    {
        DebugLog.SetEnableState(true);
        Player.Self.GetValues().SetValue(17, 3);
        _bed.Sdk.OnValueChanged(17, 1, 0);
        Assert.Equal("8", (string?)_bed.LastSent("SubmitGameData")["data_type"]);
        Assert.Empty(_bed.Analytics.Reports);
        Assert.Contains(_bed.Logs.Texts, t => t.Contains("OnValueChanged PLAYER_VALUE_VIP_LEVEL,   curVipLevel:3,value:1"));

        // A negative change of the level and a positive change of value 6 must both leave the
        // count at the single VIP report.
        _bed.Sdk.OnValueChanged(5, -1, 0);
        _bed.Sdk.OnValueChanged(6, 10, 0);
        Assert.Single(_bed.Java.CallsOf("SubmitGameData"));
    }

    /// <summary>
    /// The codes are not unique: EnterGame, ChangeLanguage and FillLoginToken share 1. No role
    /// record exists here, so Upload itself does not wait for one.
    /// </summary>
    [Theory]
    [InlineData(SDKManager.UploadType.CreateRole, "2")]
    [InlineData(SDKManager.UploadType.EnterGame, "1")]
    [InlineData(SDKManager.UploadType.RoleLevelUp, "3")]
    [InlineData(SDKManager.UploadType.ExitGame, "4")]
    [InlineData(SDKManager.UploadType.CompleteTutorial, "6")]
    [InlineData(SDKManager.UploadType.PaySuccess, "7")]
    [InlineData(SDKManager.UploadType.ChangeLanguage, "1")]
    [InlineData(SDKManager.UploadType.RoleVipLevelUp, "8")]
    [InlineData(SDKManager.UploadType.FillLoginToken, "1")]
    [InlineData(SDKManager.UploadType.PlayerNameChange, "204")]
    public void Each_report_kind_is_sent_with_its_data_type(SDKManager.UploadType kind, string code)
    {
        _bed.Sdk.Upload(kind, "b");
        Assert.Equal(code, (string?)_bed.LastSent("SubmitGameData")["data_type"]);
    }

    /// <summary>
    /// The wait sits in the event methods, not in Upload. OnRoleCreate supplies the record and
    /// reports level 1, although the player's own level value is 35.
    /// </summary>
    [Fact]
    public void Name_tutorial_and_paid_reports_wait_for_a_role_record()
    {
        _bed.Sdk.OnPlayerNameChange("New");
        _bed.Sdk.OnTutorialComplete();
        _bed.Sdk.OnPaySuccess("b");
        Assert.Empty(_bed.Java.CallsOf("SubmitGameData"));

        _bed.Sdk.OnRoleCreate(9, "Old", 100);
        Assert.Equal("2", (string?)_bed.LastSent("SubmitGameData")["data_type"]);
        Assert.Equal("1", (string?)_bed.LastSent("SubmitGameData")["role_level"]);
        _bed.Sdk.OnPlayerNameChange("New");
        Assert.Equal("New", (string?)_bed.LastSent("SubmitGameData")["role_name"]);
        Assert.Equal("204", (string?)_bed.LastSent("SubmitGameData")["data_type"]);
    }
}
