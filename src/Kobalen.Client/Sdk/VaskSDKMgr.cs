/*
 * Turns requests of the game into calls on the running Java activity and passes the activity's
 * answers on to SDKManager. Calls without a result go through the private Call, which takes the
 * activity from GetActivity and names the Java method as text; the version and channel queries ask
 * the activity directly because they need the returned string. Orders and reports cross as the
 * text form of a VaskBaseData. In the other direction OnVaskSDKEvent parses the payload into such
 * a record, reads its result code and applies both. The activity is cached in static fields and
 * looked up again when the current Java side changes.
 */
using Kobalen.Engine;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The bridge to the platform SDK in the application's Java activity: named Java calls with text or boolean
/// arguments, and the answers, which the Java side sends as messages to "sdk_receiver" and which are applied to
/// <see cref="SDKManager"/> here.
/// </summary>
public sealed partial class VaskSDKMgr
{
    public static readonly string ENTER_GAME = "1";
    public static readonly string CREATE_ROLE = "2";
    public static readonly string ROLE_LEVEL_UP = "3";
    public static readonly string EXIT_GAME = "4";
    /// <summary>
    /// LogEvents puts this text under AttrName.DATA_TYPE, so the value itself is what marks a
    /// report as a purchase.
    /// </summary>
    public static readonly string GAME_PURCHASE = "5";
    public static readonly string COMPLETE_TUTORIAL = "6";
    public static readonly string PAY_SUCCESS = "7";
    public static readonly string ROLE_VIP_LEVEL_UP = "8";
    public static readonly string CHANGE_LANGUAGE = "201";
    public static readonly string PLAYERNAME_CHANGE = "204";
    public static readonly string UNZIP_RES_COMPLETE = "301";
    public static readonly string UPDATE_RES_COMPLETE = "302";
    public static readonly string LOADING_COMPLETE = "303";
    public static readonly string SDK_RECEIVER = "sdk_receiver";
    /// <summary>
    /// These four reuse the texts "1" to "4" already taken by ENTER_GAME to EXIT_GAME, so a bare
    /// value does not tell which group it belongs to.
    /// </summary>
    public static readonly string IAP = "1";
    public static readonly string THIRDPAY = "2";
    public static readonly string EXTRA = "3";
    public static readonly string EXTRA2 = "4";

    /// <summary>The engine's Java player class, whose static field "currentActivity" holds the running activity.</summary>
    public static readonly string PLAYER_CLASS_NAME = "com.kobalen.engine.player.EnginePlayerActivity";

    /// <summary>
    /// Held as a number but compared as text, because LogEvents receives its event id as a string.
    /// </summary>
    public const int GAME_PURCHASE_EVENT_ID = 10004;

    private static VaskSDKMgr? s_inst;
    /// <summary>
    /// The Java side on which s_activity was looked up; GetActivity compares it by reference to
    /// notice that the cached activity belongs to another side.
    /// </summary>
    private static IJavaSide? s_side;
    private static JavaClass? s_playerClass;
    private static JavaObject? s_activity;

    public static VaskSDKMgr Inst => s_inst ??= new VaskSDKMgr();

    /// <summary>
    /// The numeric order matters: OnVaskSDKEvent drops every type greater than Pay, so a value
    /// added after Pay is logged but not applied unless that test changes too.
    /// </summary>
    public enum VaskEventType
    {
        Init = 0,
        Login = 1,
        Logout = 2,
        Relogin = 3,
        VipInfo = 4,
        ExitGame = 5,
        Pay = 6,
        CheckReview = 7,
    }

    /// <summary>
    /// FAILURE has a second source besides the Java side: OnVaskSDKEvent assigns it itself when an
    /// answer cannot be read.
    /// </summary>
    public static class ErrorCode
    {
        public const int FAILURE = -100;
        public const int SUCCESS = 100;
        public const int INIT_FAILURE = 101;
        public const int LOGIN_CANCEL = 201;
        public const int LOGIN_FAILURE = 202;
        public const int LOGIN_OTHER = 203;
        public const int SWITCH_FAILURE = 301;
        public const int EXIT_COMFIRM = 401;
        public const int EXIT_CANCEL = 402;
        public const int PAY_FAILURE = 501;
        public const int PAY_CANCEL = 502;
        public const int PAY_PAYING = 503;
        public const int PAY_NOCALLBACK = 504;
        public const int PAY_OTHER = 505;
        public const int VIP_FAILURE = 601;
    }

    /// <summary>
    /// Keys of the VaskBaseData records, used in both directions: LogEvents writes DATA_TYPE and
    /// REAL_PRICE, for example, while RESULT_CODE, USER_ID and SESSION_ID are read from answers.
    /// The texts must match what the Java side uses, so their spelling is part of the exchange.
    /// </summary>
    public static class AttrName
    {
        public static readonly string APP_NAME = "app_name";
        public static readonly string APP_KEY = "app_key";
        public static readonly string APP_ID = "app_id";
        public static readonly string CHANNEL_ID = "channel_id";
        public static readonly string USER_NAME = "user_name";
        public static readonly string USER_ID = "user_id";
        public static readonly string SESSION_ID = "session_id";
        public static readonly string ACCOUNT_TYPE = "account_type";
        public static readonly string ROLE_ID = "role_id";
        public static readonly string ROLE_NAME = "role_name";
        public static readonly string ROLE_LEVEL = "role_level";
        public static readonly string ROLE_CREATE_TIME = "role_create_time";
        public static readonly string ROLE_LEVELUP_TIME = "role_levelup_time";
        public static readonly string ROLE_POWER = "role_power";
        public static readonly string ZONE_ID = "zone_id";
        public static readonly string ZONE_NAME = "zone_name";
        public static readonly string SERVER_ID = "server_id";
        public static readonly string SERVER_NAME = "server_name";
        public static readonly string SAVED_BALANCE = "saved_balance";
        public static readonly string VIP_LEVEL = "vip_level";
        public static readonly string IS_VIP = "isVip";
        public static readonly string LEVEL = "level";
        public static readonly string TYPE = "type";
        public static readonly string PARTY_NAME = "party_name";
        public static readonly string PAY_TYPE = "pay_type";
        public static readonly string REAL_PRICE = "real_price";
        public static readonly string ORGIN_PRICE = "orgin_price";
        public static readonly string ITEM_COUNT = "item_count";
        public static readonly string GOODS_NUM = "goods_num";
        public static readonly string ITEM_ID = "item_id";
        public static readonly string ITEM_LOCAL_ID = "item_local_id";
        public static readonly string ITEM_SERVER_ID = "item_server_id";
        public static readonly string ITEM_NAME = "item_name";
        public static readonly string ITEM_DESC = "item_desc";
        public static readonly string BILL_NUMBER = "bill_number";
        public static readonly string GIFT_ID = "gift_id";
        public static readonly string RATIO = "ratio";
        public static readonly string COIN_NUM = "coin_num";
        public static readonly string CP_CALLBACK_URL = "cp_callback_url";
        public static readonly string DATA_TYPE = "data_type";
        public static readonly string EXTRA_PARAMS = "extra_params";
        public static readonly string LANGUAGE_NAME = "language_name";
        public static readonly string RESERVED_PARAM_1 = "reserved_param_1";
        public static readonly string RESERVED_PARAM_2 = "reserved_param_2";
        public static readonly string RESERVED_PARAM_3 = "reserved_param_3";
        public static readonly string RESULT_CODE = "result_code";
    }

    public void Init() => Call("InitSDK");

    public void Login() => Call("Login");

    public void Logout() => Call("Logout");

    public void AccountChange() => Call("SwitchAccount");

    /// <summary>
    /// The order is flattened into one string, so the Java method receives a single text argument
    /// and not an object.
    /// </summary>
    public void PayItem(VaskBaseData order) => Call("PayItem", order.DataToString());

    public void UploadGameInfo(VaskBaseData report) => Call("SubmitGameData", report.DataToString());

    public void ExitGame() => Call("ExitGame");

    public void QuitGame() => Call("QuitGame");

    /// <summary>
    /// Passes one string argument where ExitGame and QuitGame pass none; the argument list is part
    /// of how a Java method is matched.
    /// </summary>
    public void OnExitGame() => Call("OnExitGame", string.Empty);

    public void ShowToolBar(bool show) => Call("ShowToolBar", show);

    public string GetSdkVersion() => GetActivity().CallString("GetVersion");

    public string GetChannel() => GetActivity().CallString("GetChannel");

    /// <summary>
    /// Goes through a general Java method that takes the wanted function's name as its first
    /// argument and the request as its second.
    /// </summary>
    public void GetVipInfo(string request) => Call("CallAnyFunction", "GetVipInfo", request);

    public int channelId() => 0;

    public void SetListener() { }

    /// <summary>Sends a report made of its sequence number and the data type.</summary>
    public void LogEventsByDataType(string dataType)
    {
        var report = new VaskBaseData();
        report.SetData(AttrName.DATA_TYPE, dataType);
        UploadGameInfo(report);
    }

    /// <summary>
    /// The purchase report: only for the event id "10004", whose JSON object gives the price, the item name, the
    /// game's order id and, when present, the pay type.
    /// </summary>
    public void LogEvents(string eventId, string json)
    {
        // The id is formatted with the invariant culture so that the comparison does not depend on
        // the device's language. Other ids leave here, before their JSON is parsed.
        if (eventId != GAME_PURCHASE_EVENT_ID.ToString(System.Globalization.CultureInfo.InvariantCulture)) return;
        var report = new VaskBaseData();
        report.SetData(AttrName.DATA_TYPE, GAME_PURCHASE);
        var purchase = Common.JsonManager.Deserialize<Dictionary<string, object?>>(json);
        // The report is sent only at the end of the method, so leaving here discards the data type
        // already set and nothing reaches the Java side.
        if (purchase == null || !purchase.ContainsKey("price")) return;
        // The values are typed as object because JSON may hold numbers as well as text; TextOf
        // turns each into the text that the record stores.
        report.SetData(AttrName.REAL_PRICE, VaskBaseData.TextOf(purchase["price"]));
        report.SetData(AttrName.ITEM_NAME, VaskBaseData.TextOf(purchase["item_name"]));
        report.SetData(AttrName.BILL_NUMBER, VaskBaseData.TextOf(purchase["game_order_id"]));
        // The one optional field: when it is absent the key is left out of the report instead of
        // being sent with a blank value.
        if (purchase.TryGetValue("pay_type", out var payType)) report.SetData(AttrName.PAY_TYPE, VaskBaseData.TextOf(payType));
        UploadGameInfo(report);
    }

    /// <summary>
    /// The arguments arrive as an array and are handed on as that array, so Init passes zero
    /// arguments and GetVipInfo two. A missing activity surfaces here as GetActivity's
    /// InvalidOperationException, which goes on to the caller.
    /// </summary>
    private static void Call(string method, params object[] args) => GetActivity().Call(method, args);

    /// <summary>The running activity, looked up once per Java side.</summary>
    private static JavaObject GetActivity()
    {
        var side = JavaSide.Current;
        // Looks up again in two cases: nothing is cached yet, or the current side is a different
        // object from the one the cache came from. A lookup that found nothing leaves null behind,
        // so the next call tries again.
        if (s_activity == null || !ReferenceEquals(s_side, side))
        {
            s_side = side;
            s_playerClass = side.FindClass(PLAYER_CLASS_NAME);
            // A class that was not found gives null here, which the throw below turns into an
            // error naming the class.
            s_activity = s_playerClass?.GetStatic("currentActivity");
        }
        return s_activity ?? throw new InvalidOperationException("the Java activity " + PLAYER_CLASS_NAME + " is not available");
    }

    /// <summary>
    /// Applies one answer of the Java side. An answer that is not a JSON object, or that lacks an integer
    /// "result_code", fails its event (logged); it is never thrown out of the receiver.
    /// </summary>
    public void OnVaskSDKEvent(VaskEventType type, string? payload)
    {
        Debug.Log("OnVaskSDKEvent--->eventType:" + type);
        var record = new VaskBaseData();
        int code;
        // Parsing and reading the code share one try because either can fail on a bad payload.
        // Only the listed exception types count as a malformed answer; others still reach the
        // caller.
        try
        {
            record.StringToData(payload);
            code = record.GetInt(AttrName.RESULT_CODE);
        }
        catch (Exception e) when (e is FormatException or OverflowException or Newtonsoft.Json.JsonException or InvalidCastException)
        {
            Debug.LogError("OnVaskSDKEvent--->eventType:" + type + " malformed answer, taken as a failure: " + e.Message);
            // The event goes on with -100 instead of being dropped, so a login or payment waiting
            // for its answer gets a failure. The record is passed along in whatever state the
            // parsing left it.
            code = ErrorCode.FAILURE;
        }
        // Tested after the parsing, so a CheckReview answer (7, above Pay's 6) is still logged,
        // and reported when malformed, but does not reach SDKManager.
        if (type > VaskEventType.Pay) return;
        SDKManager.ApplyAnswer(type, code, record);
    }

    /// <summary>The login info text: the answer's account, then the channel and version the Java side reports.</summary>
    internal string BuildLoginInfo(VaskBaseData answer) => Common.JsonManager.Serialize(new Dictionary<string, string>
    {
        ["id"] = answer.GetData(AttrName.USER_ID),
        ["token"] = answer.GetData(AttrName.SESSION_ID),
        ["data"] = GetChannel(),
        ["version"] = GetSdkVersion(),
    });
}
