/*
 * Exercises two reporting paths: GameStatsMgr, which turns event ids with JSON data into analytics
 * reports, and UserTrackData, which forwards tracking actions to the installed ITrackKit. The
 * first class reads the outcome from the test bed's recorded reports and logs, the second from a
 * RecordingTrackKit that it installs in the static TrackKitMgr.Sdk. Both subjects keep static
 * state, so the two classes share one xUnit collection and do not run in parallel. Several tests
 * also pin what may appear in the log, since ids have to be shortened there.
 */
using Kobalen.Client.Common;
using Kobalen.Client.Sdk;
using Kobalen.Client.Update;

namespace Kobalen.Client.Tests.Sdk;

[Collection(GlobalStateCollection.Name)]
public sealed class GameStatsMgrTests : IDisposable
{
    private readonly SdkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Unreadable or missing numbers fall back to 1 and log an error text, while the report still
    /// goes out. Counts must be whole, so "2.5" becomes 1, but a price of 2.5 is kept. A numeric
    /// item name is turned into text. Ids are matched as exact strings: "010001" is not "10001", so
    /// it becomes a custom event carrying the raw JSON.
    /// </summary>
    [Theory]
    [InlineData("10001", "{\"item_name\":\"Potion\",\"item_number\":3}", "UseItem Potion 3", null)]
    [InlineData("10001", "{\"item_name\":\"Potion\",\"item_number\":\"2.5\"}", "UseItem Potion 1", "获取物品使用数量失败,Exception:")]
    [InlineData("10001", "{\"item_name\":42,\"item_number\":\"2\"}", "UseItem 42 2", null)]
    [InlineData("10002", "{\"item_name\":\"Sword\",\"item_number\":\"2\",\"price\":\"abc\"}", "Purchase Sword 2 1", "获取购买物品价格失败,Exception:")]
    [InlineData("10002", "{\"item_name\":\"Sword\",\"price\":2.5}", "Purchase Sword 1 2.5", "获取购买物品数量失败,Exception:")]
    [InlineData("10003", "{\"diamond_number\":\"x\",\"source\":\"quest\"}", "Reward 1 quest", "获取购买物品价格失败,Exception:")]
    [InlineData("10003", "{\"diamond_number\":30,\"source\":\"quest\"}", "Reward 30 quest", null)]
    [InlineData("10004", "{\"game_order_id\":\"o-9\"}", "ChargeSuccess o-9", null)]
    [InlineData("010001", "{\"item_name\":\"Potion\"}", "CustomEvent 010001 {\"item_name\":\"Potion\"}", null)]
    public void Reserved_ids_become_item_currency_and_charge_reports_with_their_defaults(string id, string json, string report, string? logged)
    {
        GameStatsMgr.SetEvent(id, json);
        Assert.Equal([report], _bed.Analytics.Reports);
        if (logged != null) Assert.Contains(_bed.Logs.Texts, t => t.StartsWith(logged));
        else Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains("Exception:"));
    }

    /// <summary>
    /// JSON null and empty input both yield no data object. The call logs and returns instead of
    /// throwing, unlike an object that lacks a required text key.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    public void Json_that_parses_to_nothing_logs_the_data_source_error_and_reports_nothing(string json)
    {
        _bed.ExpectError("Json.Deserialize出错");
        _bed.ExpectError("自定义打点事件10001数据源异常");
        GameStatsMgr.SetEvent("10001", json);
        Assert.Empty(_bed.Analytics.Reports);
        Assert.Contains("自定义打点事件10001数据源异常", _bed.Logs.Errors);
    }

    [Fact]
    public void A_missing_text_key_of_a_reserved_id_fails_the_call_and_reports_nothing()
    {
        // Text keys have no default, in contrast to the numbers above: the exception reaches the
        // caller before anything is reported.
        Assert.Throws<KeyNotFoundException>(() => GameStatsMgr.SetEvent("10004", "{}"));
        Assert.Empty(_bed.Analytics.Reports);
    }

    [Fact]
    public void Missions_begin_complete_and_fail_and_other_states_report_nothing()
    {
        // State 0 begins, 1 completes and 2 fails a mission; 3 matches none of them. The reason
        // text is passed every time but appears in the failure report alone.
        LuaHelper_SetGameData("m1", 0);
        LuaHelper_SetGameData("m1", 1);
        LuaHelper_SetGameData("m1", 2);
        LuaHelper_SetGameData("m1", 3);
        Assert.Equal(["MissionBegin m1", "MissionCompleted m1", "MissionFailed m1 why"], _bed.Analytics.Reports);
    }

    /// <summary>
    /// Goes through the script-facing helper, so the tests cover its mapping of state numbers as
    /// well, with a fixed reason.
    /// </summary>
    private static void LuaHelper_SetGameData(string id, int state) => Kobalen.Client.App.LuaHelper.SetGameData(id, state, "why");

    [Fact]
    public void The_start_uses_the_configured_app_id_and_the_channel_name()
    {
        GameStatsMgr.Init();
        Assert.Equal([$"Start {Kobalen.Client.Common.Client.EventStatsAppID} {SDKManager.ChannelName}"], _bed.Analytics.Reports);
    }

    [Fact]
    public void The_desktop_service_appends_each_report_to_its_file_in_the_data_folder()
    {
        // Replaces the recording service, so the reports land in a real file.
        GameStatsMgr.Service = new DesktopGameAnalytics();
        GameStatsMgr.Purchase("Sword", 2, 1.5);
        GameStatsMgr.ChargeSuccess("o-1");
        // Fields are separated by tabs and each report ends with a line feed. The comparison
        // covers the whole file, so it also relies on the data folder holding no earlier records.
        Assert.Equal("Purchase\tSword\t2\t1.5\nChargeSuccess\to-1\n", File.ReadAllText(DesktopRecordFile.PathOf(DesktopGameAnalytics.FileName)));
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class UserTrackDataTests : IDisposable
{
    private readonly SdkTestBed _bed = new();
    private readonly RecordingTrackKit _kit = new();
    /// <summary>
    /// Field initialisers run in textual order and before the constructor body, so this captures
    /// the kit in place once the bed exists and before _kit replaces it. Dispose needs it to
    /// restore the static.
    /// </summary>
    private readonly ITrackKit _oldKit = TrackKitMgr.Sdk;

    /// <summary>
    /// Starts with the mode that disables tracking switched off, and with logging on because
    /// several tests assert on log texts.
    /// </summary>
    public UserTrackDataTests()
    {
        TrackKitMgr.Sdk = _kit;
        ResourceUpdateModule.IsIOSSPMode = false;
        DebugLog.SetEnableState(true);
    }

    public void Dispose()
    {
        TrackKitMgr.Sdk = _oldKit;
        ResourceUpdateModule.IsIOSSPMode = false;
        _bed.Dispose();
    }

    [Fact]
    public void FillLoginToken_sets_the_six_device_fields_with_the_fetched_ids_and_logs_them_redacted()
    {
        // These two actions fetch the ids from the kit and store them. They have to come before
        // FillLoginToken, which copies the stored values into the token.
        UserTrackData.CallPlugin(TrackKitActiveNameDefine.STATISTICS_USER_ID, "");
        UserTrackData.CallPlugin(TrackKitActiveNameDefine.STATISTICS_DEVICE_ID, "");
        var token = new Packet.Token { Accid = 5, Accname = "kept" };
        UserTrackData.FillLoginToken(token);
        Assert.Equal("distinct-abcdef", token.DistinctId);
        Assert.Equal("device-123456", token.Device);
        Assert.Equal(Kobalen.Engine.Application.platformName, token.Os);
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, token.OsVersion);
        Assert.Equal(Kobalen.Client.Common.Client.Version, token.AppVersion);
        Assert.Equal(Kobalen.Client.Render.DeviceTool.DeviceModel, token.Hardware);
        // Account fields that were already set must survive, since the fill is limited to the six
        // device fields.
        Assert.Equal(5UL, token.Accid);
        Assert.Equal("kept", token.Accname);
        Assert.Contains("[TrackKitMgr]FillLoginToken,DistinctId:di***,DeviceId:de***", _bed.Logs.Texts);
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains("distinct-abcdef") || t.Contains("device-123456"));
    }

    [Fact]
    public void The_review_mode_disables_every_operation()
    {
        // Setting 3 while the mode is still off gives a value to compare with. If the later
        // SetGroupID(9) took effect it would read 9, and if the logout did it would read -1;
        // staying at 3 rules out both.
        UserTrackData.SetGroupID(3);
        ResourceUpdateModule.IsIOSSPMode = true;
        UserTrackData.SetGroupID(9);
        UserTrackData.OnLogout();
        UserTrackData.CallTrack("ev", new Dictionary<string, object?>());
        UserTrackData.Upload(SDKManager.UploadType.ClientInit, "{}");
        var token = new Packet.Token();
        UserTrackData.FillLoginToken(token);
        Assert.Equal(3, UserTrackData.GroupId);
        Assert.Empty(_kit.Calls);
        Assert.Equal("", token.Os);
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains("SetGroupID,m_groupid:9"));
    }

    [Fact]
    public void A_group_id_set_from_the_scripts_is_cleared_by_the_logout()
    {
        Kobalen.Client.App.LuaHelper.SetGroupIDFromLua(5);
        Assert.Equal(5, UserTrackData.GroupId);
        Assert.Contains("[TrackKitMgr]SetGroupID,m_groupid:5", _bed.Logs.Texts);
        UserTrackData.OnLogout();
        // A cleared group id is -1, not 0.
        Assert.Equal(-1, UserTrackData.GroupId);
        Assert.Equal(["Logout"], _kit.Calls);
    }

    [Fact]
    public void An_upload_tracks_the_kind_by_name_and_an_empty_track_repeats_the_last_record()
    {
        UserTrackData.Upload(SDKManager.UploadType.ClientInit, "{\"a\":1}");
        // Empty data makes the action send the record remembered from the previous upload, so the
        // kit sees the same call twice.
        UserTrackData.CallPlugin(TrackKitActiveNameDefine.STATISTICS_TRACK, "");
        Assert.Equal(["Track ClientInit {\"a\":1}", "Track ClientInit {\"a\":1}"], _kit.Calls);
    }

    [Fact]
    public void A_track_without_an_event_name_takes_the_data_type()
    {
        // The event data is JSON inside a JSON string and is parsed a second time. An empty event
        // name counts as absent, so the data type "7" takes its place.
        UserTrackData.CallPlugin(TrackKitActiveNameDefine.STATISTICS_TRACK, "{\"event_name\":\"\",\"data_type\":\"7\",\"event_data\":\"{\\\"b\\\":2}\"}");
        Assert.Equal(["Track 7 {\"b\":2}"], _kit.Calls);
    }

    [Fact]
    public void A_track_with_malformed_event_data_is_logged_and_not_passed_on()
    {
        // The outer JSON is valid and just the nested event data is broken, so this reaches the
        // second parse, whose failure must be caught and logged.
        UserTrackData.CallPlugin(TrackKitActiveNameDefine.STATISTICS_TRACK, "{\"event_name\":\"e\",\"event_data\":\"{oops\"}");
        Assert.Empty(_kit.Calls);
        Assert.Contains(_bed.Logs.Texts, t => t.StartsWith("[TrackKitMgr]Deserialize Error:"));
    }

    [Fact]
    public void The_login_action_passes_the_user_id_and_logs_it_redacted()
    {
        UserTrackData.CallPlugin(TrackKitActiveNameDefine.STATISTICS_LOGIN, "{\"UserID\":\"player-98765\"}");
        // The kit needs the full id, while the log keeps its first two characters followed by
        // asterisks.
        Assert.Equal(["Login player-98765"], _kit.Calls);
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains("player-98765"));
        Assert.Contains(_bed.Logs.Texts, t => t.Contains("Call plugin:activeName[SET_USER_LOGIN_ID],data:") && t.Contains("pl***"));
    }

    /// <summary>
    /// Writes each action as one line of text, with the properties serialised to JSON, so that
    /// tests can compare order and content at once. Reading the two ids is not recorded, and their
    /// differing first letters keep "di***" and "de***" apart in the log checks.
    /// </summary>
    private sealed class RecordingTrackKit : ITrackKit
    {
        public List<string> Calls { get; } = [];

        public string GetDistinctId() => "distinct-abcdef";

        public string GetDeviceId() => "device-123456";

        public void SetSuperProperties(IReadOnlyDictionary<string, object?> properties) =>
            Calls.Add("Super " + Newtonsoft.Json.JsonConvert.SerializeObject(properties));

        public void Login(string userId) => Calls.Add("Login " + userId);

        public void Logout() => Calls.Add("Logout");

        public void Track(string eventName, IReadOnlyDictionary<string, object?> properties) =>
            Calls.Add("Track " + eventName + " " + Newtonsoft.Json.JsonConvert.SerializeObject(properties));
    }
}
