/*
 * Drives SDKManager through initialisation, login, account switch and logout against a fake Java
 * activity, then covers the channel identity, the desktop settings and the purchase record. A call
 * such as Login is recorded by the activity, whose prepared answer waits in JavaMessages until
 * _bed.Frames() delivers it, whereas _bed.Answer hands over a notification whose effect is visible
 * on return. Tests therefore check once right after the call and again after the frames. The
 * manager's flags are static, so the class runs in the global-state collection.
 */
using Kobalen.Client.Sdk;

namespace Kobalen.Client.Tests.Sdk;

[Collection(GlobalStateCollection.Name)]
public sealed class SDKManagerLoginTests : IDisposable
{
    private readonly SdkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_login_before_the_init_answer_waits_for_it_then_sends_exactly_one_login_whose_answer_runs_the_first_action()
    {
        // Both logins are made before initialisation has answered, so neither reaches Java yet;
        // isInitRetry marks that a login is waiting. The second one passes null and must not
        // displace the action of the first.
        var succeeded = 0;
        _bed.Sdk.Login(() => succeeded++);
        _bed.Sdk.Login(null);
        Assert.Empty(_bed.Java.CallsOf("Login"));
        Assert.Equal(2, _bed.Java.CallsOf("InitSDK").Count);
        Assert.True(SDKManager.isInitRetry);

        // The initialisation answer arrives here and releases a single login. That login's own
        // answer is still outstanding, so succeeded remains 0 until later frames.
        _bed.Frames();
        Assert.True(SDKManager.isInitSucc);
        Assert.False(SDKManager.isInitRetry);
        Assert.Single(_bed.Java.CallsOf("Login"));
        Assert.Equal(0, succeeded);

        _bed.Frames(3);
        Assert.Single(_bed.Java.CallsOf("Login"));
        Assert.Equal(1, succeeded);
        Assert.Equal("{\"id\":\"u1\",\"token\":\"s1\",\"data\":\"ch1\",\"version\":\"v9\"}", SDKManager.loginSDKCBInfo);
    }

    [Fact]
    public void Answers_arrive_on_a_later_frame_never_inside_the_call()
    {
        // Initialisation is answered beforehand, so Login goes straight to Java and the one
        // pending message can only be its answer.
        _bed.Answer("NotifyInitFinish", "{\"result_code\":100}");
        var succeeded = false;
        _bed.Sdk.Login(() => succeeded = true);
        Assert.Single(_bed.Java.CallsOf("Login"));
        Assert.False(succeeded);
        Assert.Equal(1, JavaMessages.Pending);
        _bed.Frames();
        Assert.True(succeeded);
    }

    [Fact]
    public void An_init_failure_while_a_login_waits_runs_the_failure_action_once()
    {
        // Code 101 is a refusal, so the waiting login ends in the failure action and is never sent
        // to Java.
        _bed.Java.Activity.SetAnswer("InitSDK", "{\"result_code\":101}");
        var failed = 0;
        _bed.Sdk.SetLoginFailedListener(() => failed++);
        _bed.Sdk.Login(() => Assert.Fail("no login succeeded"));
        _bed.Frames(2);
        Assert.Equal(1, failed);
        Assert.False(SDKManager.isInitRetry);
        Assert.Empty(_bed.Java.CallsOf("Login"));
        // A failed login answer that comes afterwards must not run the same failure action a
        // second time.
        _bed.Answer("NotifyLogin", "{\"result_code\":202}");
        Assert.Equal(1, failed);
    }

    [Fact]
    public void A_login_whose_init_never_answers_fails_after_the_time_out()
    {
        _bed.ExpectError("did not answer in time");
        // A null answer makes the fake activity stay silent, which leaves the login waiting.
        _bed.Java.Activity.SetAnswer("InitSDK", null);
        var failed = 0;
        _bed.Sdk.SetLoginFailedListener(() => failed++);
        _bed.Sdk.Login(() => { });
        _bed.Frames(3);
        Assert.Equal(0, failed);

        // With a limit of zero, whatever time has passed is already too long, so the next frame
        // ends the wait without the test having to sleep.
        SDKManager.InitAnswerTimeout = TimeSpan.Zero;
        _bed.Frames();
        Assert.Equal(1, failed);
        Assert.False(SDKManager.isInitRetry);
        Assert.Contains(_bed.Logs.Errors, e => e.Contains("did not answer in time"));
    }

    /// <summary>
    /// Code 100 is accepted as a number or as text. A readable code such as 202 is a plain failure
    /// with no malformed-answer error, whereas a missing, fractional or non-numeric code, or a
    /// payload that is not an object, is logged as malformed and still fails the login.
    /// </summary>
    [Theory]
    [InlineData("{\"result_code\":100}", true)]
    [InlineData("{\"result_code\":\"100\"}", true)]
    [InlineData("{\"result_code\":202}", false)]
    [InlineData("{}", false, "malformed answer")]
    [InlineData("", false, "malformed answer")]
    [InlineData("null", false, "Json.Deserialize出错", "malformed answer")]
    [InlineData("not json", false, "malformed answer")]
    [InlineData("[1,2]", false, "malformed answer")]
    [InlineData("{\"result_code\":\"abc\"}", false, "malformed answer")]
    [InlineData("{\"result_code\":100.5}", false, "malformed answer")]
    public void A_login_answer_succeeds_only_with_an_integer_code_of_100_and_anything_else_runs_the_failure_action(string payload, bool success, params string[] errors)
    {
        foreach (var error in errors) _bed.ExpectError(error);
        _bed.Answer("NotifyInitFinish", "{\"result_code\":100}");
        var succeeded = 0;
        var failed = 0;
        _bed.Sdk.SetLoginFailedListener(() => failed++);
        _bed.Java.Activity.SetAnswer("Login", payload);
        _bed.Sdk.Login(() => succeeded++);
        _bed.Frames();
        Assert.Equal(success ? 1 : 0, succeeded);
        Assert.Equal(success ? 0 : 1, failed);
        // The login info is stored on success and must stay null otherwise.
        Assert.Equal(success, SDKManager.loginSDKCBInfo != null);
        // Bad payloads have to be handled as ordinary errors; an exception in the log would mean
        // that parsing had escaped its handling.
        Assert.DoesNotContain(_bed.Logs.Messages, m => m.Type == Kobalen.Engine.LogType.Exception);
    }

    [Fact]
    public void A_successful_account_switch_sets_the_switch_flags_and_the_new_login_info()
    {
        _bed.Answer("NotifyRelogin", "{\"result_code\":100,\"user_id\":\"u2\",\"session_id\":\"s2\"}");
        Assert.True(SDKManager.isSwitchAcc);
        Assert.True(SDKManager.hasReceiveRelogin);
        // The user id and session id of the answer become id and token. Data and version are not
        // part of the answer, so they come from elsewhere.
        Assert.Equal("{\"id\":\"u2\",\"token\":\"s2\",\"data\":\"ch1\",\"version\":\"v9\"}", SDKManager.loginSDKCBInfo);
    }

    [Fact]
    public void A_failed_account_switch_leaves_the_login_info_untouched_and_reports_the_failure()
    {
        _bed.ExpectError("account switch failed, result_code:301");
        _bed.Answer("NotifyInitFinish", "{\"result_code\":100}");
        // Logs in first so that there is real login info to preserve; without it the later
        // comparison would be between two nulls.
        _bed.Sdk.Login(null);
        _bed.Frames();
        var info = SDKManager.loginSDKCBInfo;
        Assert.NotNull(info);
        var failed = 0;
        _bed.Sdk.SetLoginFailedListener(() => failed++);

        _bed.Answer("NotifyRelogin", "{\"result_code\":301}");
        Assert.False(SDKManager.isSwitchAcc);
        Assert.False(SDKManager.hasReceiveRelogin);
        Assert.Equal(info, SDKManager.loginSDKCBInfo);
        Assert.Equal(1, failed);
        Assert.Contains(_bed.Logs.Errors, e => e.Contains("account switch failed"));
    }

    [Fact]
    public void The_logout_answer_after_a_logout_without_reply_only_re_initialises_the_facade()
    {
        // Set by hand so that the test can see the logout answer clear it.
        SDKManager.hasCallSDKLogin = true;
        _bed.Sdk.LogoutDoNotNeedRep();
        Assert.True(_bed.Sdk.LogoutWithoutReply);
        _bed.Frames();
        // The answer is used up by the re-initialisation and is not published as a logout result,
        // in contrast to a plain logout.
        Assert.False(SDKManager.isLogoutSucc);
        Assert.True(SDKManager.hasCallInitialize);
        Assert.False(SDKManager.hasCallSDKLogin);
        Assert.False(SDKManager.logoutDoNotNeedRep);
    }

    [Theory]
    [InlineData("{\"result_code\":100}", true)]
    [InlineData("{\"result_code\":501}", false)]
    [InlineData("garbage", false, "malformed answer")]
    public void A_plain_logout_answer_sets_the_logout_result_and_clears_the_login_info(string payload, bool success, params string[] errors)
    {
        foreach (var error in errors) _bed.ExpectError(error);
        // Any non-null value will do: it shows that the info is cleared even when the logout is
        // refused or its answer cannot be read.
        SDKManager.loginSDKCBInfo = "{}";
        _bed.Java.Activity.SetAnswer("Logout", payload);
        _bed.Sdk.Logout();
        _bed.Frames();
        Assert.Equal(success, SDKManager.isLogoutSucc);
        Assert.Equal(success, SDKManager.hasLogout);
        Assert.Null(SDKManager.loginSDKCBInfo);
        // A plain logout does not initialise the facade again, which is the difference from
        // LogoutDoNotNeedRep.
        Assert.False(SDKManager.hasCallInitialize);
    }

    [Fact]
    public void A_check_review_answer_and_an_unknown_receiver_method_change_nothing()
    {
        // Both answers carry 100, the code that means success for other notifications, so a
        // wrongly routed one would set a flag or the login info.
        _bed.Answer("NotifyCheckReview", "{\"result_code\":100}");
        _bed.Answer("NotifySomethingElse", "{\"result_code\":100}");
        Assert.False(SDKManager.isInitSucc);
        Assert.Null(SDKManager.loginSDKCBInfo);
        Assert.Contains(_bed.Logs.Texts, t => t.Contains("NotifySomethingElse has no receiver"));
    }

    [Fact]
    public void The_confirmed_login_keeps_the_account_clears_the_login_flags_and_logs_no_full_user_id_or_token()
    {
        // Both login fields are filled first so that their clearing can be observed.
        SDKManager.hasCallSDKLogin = true;
        SDKManager.loginSDKCBInfo = "{}";
        _bed.Sdk.OnSDKLoginGame("user-123456", "Name", "secret-token");
        Assert.Equal(new SDKManager.UserAttribute("user-123456", "Name", "secret-token"), SDKManager.userAttribute);
        Assert.False(SDKManager.hasCallSDKLogin);
        Assert.Null(SDKManager.loginSDKCBInfo);
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains("user-123456") || t.Contains("secret-token"));
        Assert.Contains(_bed.Logs.Texts, t => t.StartsWith("OnSDKLoginGame:user_id:us***user_name:Name"));
    }

    [Fact]
    public void The_channel_identity_reads_0_and_520000_and_a_stable_default_name_while_unset()
    {
        Assert.Equal(0, SDKManager.ChannelId);
        Assert.Equal(520000, SDKManager.GetGroupChannel());
        // The first read settles the name, so changing the default afterwards must have no effect
        // on it.
        var first = SDKManager.ChannelName;
        SDKManager.DefaultChannelName = "other";
        try
        {
            Assert.Equal(first, SDKManager.ChannelName);
        }
        finally
        {
            // The default is static and would leak into later tests if the assertion failed before
            // it was put back.
            SDKManager.DefaultChannelName = "kobalen";
        }
    }

    /// <summary>
    /// A missing file gives the defaults silently, and a truncated one gives them with an error
    /// naming the file. The middle case has no user id, so it also shows that an absent key falls
    /// back separately while the others are taken.
    /// </summary>
    [Theory]
    [InlineData(null, "desktop", "1.0.0", false)]
    [InlineData("{\"channel\":\"c7\",\"version\":\"2.0\"}", "c7", "2.0", false)]
    [InlineData("{\"channel\":", "desktop", "1.0.0", true)]
    public void The_desktop_settings_come_from_their_file_in_the_data_folder_and_fall_back_to_the_defaults(string? file, string channel, string version, bool logged)
    {
        if (logged) _bed.ExpectError(DesktopSdkSettings.FileName + " unreadable");
        if (file != null) File.WriteAllText(Path.Combine(_bed.Folders.Persistent, DesktopSdkSettings.FileName), file);
        var settings = DesktopSdkSettings.Load();
        Assert.Equal((channel, version, "desktop-user"), (settings.Channel, settings.Version, settings.UserId));
        Assert.Equal(logged, _bed.Logs.Errors.Any(e => e.Contains(DesktopSdkSettings.FileName)));
    }

    [Fact]
    public void Records_carry_consecutive_sequence_numbers()
    {
        var a = new VaskSDKMgr.VaskBaseData();
        var b = new VaskSDKMgr.VaskBaseData();
        // The counter is shared by all records, so the numbers are consecutive only if no other
        // record is created between the two lines.
        Assert.Equal(int.Parse(a.GetData("data_ins_key")) + 1, int.Parse(b.GetData("data_ins_key")));
    }

    [Fact]
    public void The_purchase_report_goes_out_only_for_event_10004()
    {
        // Same data under another id, so the event id alone decides whether a report is sent.
        VaskSDKMgr.Inst.LogEvents("10003", "{\"price\":6,\"item_name\":\"Gem\",\"game_order_id\":\"o1\"}");
        Assert.Empty(_bed.Java.CallsOf("SubmitGameData"));
        VaskSDKMgr.Inst.LogEvents("10004", "{\"price\":6,\"item_name\":\"Gem\",\"game_order_id\":\"o1\"}");
        var report = _bed.LastSent("SubmitGameData");
        // The comparison includes the order of the keys. The price 6 is sent as the text "6", and
        // the game order id travels as bill_number.
        Assert.Equal(["data_ins_key", "data_type", "real_price", "item_name", "bill_number"], SdkTestBed.Keys(report));
        Assert.Equal("5", (string?)report["data_type"]);
        Assert.Equal("6", (string?)report["real_price"]);
        Assert.Equal("o1", (string?)report["bill_number"]);
    }
}
