/*
 * Tests the VaskSDK client: the listener object that receives answers from the Java side, the stub
 * platform, and the VaskData record with its JSON parser. SetListener creates a named game object
 * carrying a listener component; JavaMessages then addresses a handler on it by name, and a loop
 * step delivers the payload. The handler parses the payload and calls one of the listener's
 * notification methods, which RecordingListener writes down as text. The named object must not
 * survive from one test to the next, because SetListener keeps an existing one.
 */
using Kobalen.Client.Sdk;
using Kobalen.Client.Sdk.vasksdk;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Sdk;

[Collection(GlobalStateCollection.Name)]
public sealed class VaskSdkClientTests : IDisposable
{
    private readonly SdkTestBed _bed = new();

    /// <summary>
    /// The bed field is initialised first, so an engine world already exists when leftover handlers
    /// are searched for.
    /// </summary>
    public VaskSdkClientTests() => DestroyHandler();

    public void Dispose()
    {
        // Handlers go first, while the bed's engine world is still there to search.
        DestroyHandler();
        _bed.Dispose();
    }

    /// <summary>
    /// Repeats because Find returns one object at a time. The destruction has to be immediate: with
    /// a deferred one, Find would keep returning the same object and the loop would not end.
    /// </summary>
    private static void DestroyHandler()
    {
        while (GameObject.Find(Constant.EVENT_HANDLER_NAME) is { } handler) EngineObject.DestroyImmediate(handler);
    }

    [Fact]
    public void The_listener_is_set_once_while_its_object_lives_and_initialising_without_one_logs_the_error()
    {
        _bed.ExpectError("You haven't set VaskSDKListener !!!");
        VaskSDK.Inst.InitSDK();
        Assert.Contains(VaskSDK.NoListenerMessage, _bed.Logs.Errors);

        VaskSDK.Inst.SetListener(typeof(RecordingListener));
        VaskSDK.Inst.SetListener(typeof(OtherListener));
        var handler = Assert.IsType<GameObject>(GameObject.Find(Constant.EVENT_HANDLER_NAME));
        // OtherListener derives from RecordingListener, so it is the null check below that proves
        // the second SetListener call added nothing.
        Assert.NotNull(handler.GetComponent<RecordingListener>());
        Assert.Null(handler.GetComponent<OtherListener>());
        // Still only the error from the first InitSDK: neither the ignored second listener nor
        // initialising with a listener present logs another.
        Assert.Single(_bed.Logs.Errors);
        VaskSDK.Inst.InitSDK();
        Assert.Single(_bed.Logs.Errors);

        // Once the object is gone a new listener type is accepted, so the guard depends on the
        // living object and not on a remembered flag.
        EngineObject.DestroyImmediate(handler);
        Assert.Null(GameObject.Find(Constant.EVENT_HANDLER_NAME));
        VaskSDK.Inst.SetListener(typeof(OtherListener));
        Assert.NotNull(GameObject.Find(Constant.EVENT_HANDLER_NAME)!.GetComponent<OtherListener>());
    }

    /// <summary>
    /// In the first five handlers 100 means success and the other codes tried mean failure; the
    /// code may be a number or numeric text. Exit answers map 401, 402 and 403 to separate
    /// notifications and ignore 404. The extra event needs no code, so even an empty payload
    /// notifies. Absent fields become empty text, which explains the trailing spaces:
    /// "OnReLoginSuccess u2" is followed by two for the missing token and parameters. Handler names
    /// are matched as text, so ExtraEventHanler must keep its spelling.
    /// </summary>
    [Theory]
    [InlineData("InitHandler", "{\"result_code\":100}", "OnInitSuccess")]
    [InlineData("InitHandler", "{\"result_code\":101,\"result_msg\":\"no net\"}", "OnInitFailure no net")]
    [InlineData("LoginHandler", "{\"result_code\":\"100\",\"user_id\":\"u1\",\"access_token\":\"t1\",\"extra_params\":\"x\"}", "OnLoginSuccess u1 t1 x")]
    [InlineData("LoginHandler", "{\"result_code\":201}", "OnLoginFailure ")]
    [InlineData("ReloginHandler", "{\"result_code\":100,\"user_id\":\"u2\"}", "OnReLoginSuccess u2  ")]
    [InlineData("ReloginHandler", "{\"result_code\":301,\"result_msg\":\"m\"}", "OnReLoginFailure m")]
    [InlineData("LogoutHandler", "{\"result_code\":100}", "OnLogoutSuccess")]
    [InlineData("LogoutHandler", "{\"result_code\":-100,\"result_msg\":\"m\"}", "OnLogoutFailure m")]
    [InlineData("PayHandler", "{\"result_code\":100}", "OnPaySuccess")]
    [InlineData("PayHandler", "{\"result_code\":502,\"result_msg\":\"cancel\"}", "OnPayFailure cancel")]
    [InlineData("ExitHandler", "{\"result_code\":401}", "OnExitConfirm")]
    [InlineData("ExitHandler", "{\"result_code\":402}", "OnExitCancel")]
    [InlineData("ExitHandler", "{\"result_code\":403}", "OnGameExit")]
    [InlineData("ExitHandler", "{\"result_code\":404}", null)]
    [InlineData("ExtraEventHanler", "{\"event_name\":\"share\",\"event_msg\":\"ok\"}", "OnExtraEventFinished share ok")]
    [InlineData("ExtraEventHanler", "", "OnExtraEventFinished  ")]
    public void Answers_delivered_by_handler_name_become_their_notifications(string handler, string payload, string? expected)
    {
        VaskSDK.Inst.SetListener(typeof(RecordingListener));
        JavaMessages.Send(Constant.EVENT_HANDLER_NAME, handler, payload);
        _bed.Frames();
        var listener = GameObject.Find(Constant.EVENT_HANDLER_NAME)!.GetComponent<RecordingListener>()!;
        // A null expectation means that no notification at all may arrive.
        Assert.Equal(expected == null ? [] : [expected], listener.Calls);
        Assert.Empty(_bed.Logs.Errors);
    }

    /// <summary>
    /// Covers a missing code, unreadable JSON, a non-numeric code and an empty payload. Each ends
    /// in a format exception that the engine logs, so the failure does not reach the Java side's
    /// caller as a listener notification.
    /// </summary>
    [Theory]
    [InlineData("InitHandler", "{}")]
    [InlineData("LoginHandler", "not json")]
    [InlineData("PayHandler", "{\"result_code\":\"abc\"}")]
    [InlineData("ExitHandler", "")]
    public void An_answer_without_an_integer_code_notifies_nothing_and_fails_with_an_error(string handler, string payload)
    {
        _bed.ExpectError("was not in a correct format");
        VaskSDK.Inst.SetListener(typeof(RecordingListener));
        JavaMessages.Send(Constant.EVENT_HANDLER_NAME, handler, payload);
        _bed.Frames();
        Assert.Empty(GameObject.Find(Constant.EVENT_HANDLER_NAME)!.GetComponent<RecordingListener>()!.Calls);
        Assert.Contains(_bed.Logs.Messages, m => m.Type == LogType.Exception);
    }

    [Fact]
    public void The_stub_platform_has_channel_0_marked_names_and_an_empty_configuration()
    {
        Assert.Equal(0, VaskSDK.Inst.ChannelID());
        Assert.Equal(VaskSDKImpl.StubChannelName, VaskSDK.Inst.ChannelName());
        Assert.Equal(VaskSDKImpl.StubVersion, VaskSDK.Inst.SDKVersion());
        // These two parse a configured value as a number, so an empty configuration throws instead
        // of yielding a default.
        Assert.Throws<FormatException>(() => VaskSDK.Inst.SDKType());
        Assert.Throws<FormatException>(() => VaskSDK.Inst.IsVaskOldMode());
    }

    [Fact]
    public void Records_store_null_as_empty_text_read_absent_numbers_as_0_and_keep_arrays_as_json()
    {
        var data = new VaskData();
        data.SetData("a", null);
        data.SetStringArray("none", null);
        data.SetStringArray("two", ["x", "y"]);
        data.SetInt("n", -3);
        data.SetBool("b", true);
        // Only the leading part is numeric, so the text as a whole fails to parse and GetFloat
        // gives 0, not 1.5.
        data.SetData("f", "1.5x");
        Assert.Equal(string.Empty, data.GetData("a"));
        Assert.Equal("[]", data.GetData("none"));
        Assert.Equal("[\"x\",\"y\"]", data.GetData("two"));
        Assert.Equal(-3, data.GetInt("n"));
        Assert.True(data.GetBool("b"));
        Assert.Equal(0f, data.GetFloat("absent"));
        Assert.Equal(0f, data.GetFloat("f"));
        // Members keep the order in which they were set and every value is written as text: -3 as
        // "-3", true as "1". The array is already JSON inside a string, hence its escaped quotes.
        Assert.Equal("{\"a\":\"\",\"none\":\"[]\",\"two\":\"[\\\"x\\\",\\\"y\\\"]\",\"n\":\"-3\",\"b\":\"1\",\"f\":\"1.5x\"}", data.DataToString());
    }

    /// <summary>
    /// Callers have to tell three outcomes apart: an empty map for null or empty text, null for
    /// malformed JSON, and an exception for valid JSON that is not an object.
    /// </summary>
    [Fact]
    public void The_parser_gives_an_empty_map_for_no_text_no_map_for_bad_json_and_a_type_error_for_a_non_object()
    {
        Assert.Empty(VaskDataParser.Deserialize(null)!);
        Assert.Empty(VaskDataParser.Deserialize("")!);
        Assert.Null(VaskDataParser.Deserialize("{bad"));
        Assert.Throws<InvalidCastException>(() => VaskDataParser.Deserialize("[1]"));
        Assert.Equal(string.Empty, VaskDataParser.Serialize(null));

        var data = new VaskData();
        // Bad input leaves the record without content, yet it stays usable: the next SetData
        // starts a fresh map holding only the new pair.
        data.StringToData("{bad");
        Assert.Equal(string.Empty, data.DataToString());
        data.SetData("k", "v");
        Assert.Equal("{\"k\":\"v\"}", data.DataToString());
    }

    /// <summary>
    /// Writes one line per notification, the method name followed by its arguments with single
    /// spaces between them, so an empty argument still leaves its space. It is left unsealed so
    /// that OtherListener can derive from it.
    /// </summary>
    public class RecordingListener : VaskSDKListener
    {
        public List<string> Calls { get; } = [];

        public override void OnInitSuccess() => Calls.Add("OnInitSuccess");
        public override void OnInitFailure(string message) => Calls.Add("OnInitFailure " + message);
        public override void OnLoginSuccess(string userId, string accessToken, string extraParams) => Calls.Add($"OnLoginSuccess {userId} {accessToken} {extraParams}");
        public override void OnLoginFailure(string message) => Calls.Add("OnLoginFailure " + message);
        public override void OnReLoginSuccess(string userId, string accessToken, string extraParams) => Calls.Add($"OnReLoginSuccess {userId} {accessToken} {extraParams}");
        public override void OnReLoginFailure(string message) => Calls.Add("OnReLoginFailure " + message);
        public override void OnLogoutSuccess() => Calls.Add("OnLogoutSuccess");
        public override void OnLogoutFailure(string message) => Calls.Add("OnLogoutFailure " + message);
        public override void OnPaySuccess() => Calls.Add("OnPaySuccess");
        public override void OnPayFailure(string message) => Calls.Add("OnPayFailure " + message);
        public override void OnExitConfirm() => Calls.Add("OnExitConfirm");
        public override void OnGameExit() => Calls.Add("OnGameExit");
        public override void OnExitCancel() => Calls.Add("OnExitCancel");
        public override void OnExtraEventFinished(string eventName, string eventMessage) => Calls.Add($"OnExtraEventFinished {eventName} {eventMessage}");
    }

    /// <summary>
    /// Adds no behaviour; it exists as a second, distinguishable type for the test that sets the
    /// listener twice.
    /// </summary>
    public sealed class OtherListener : RecordingListener;
}
