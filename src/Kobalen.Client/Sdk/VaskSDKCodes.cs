/*
 * Fixes the record keys, result codes, report kinds and pay kinds of the maker SDK, plus the
 * handler object's name. VaskSDKListener reads a result code from a VaskData record by key and
 * compares it with the codes here to pick a notification, while VaskSDK reads its platform
 * configuration through the same keys. The keys index maps that compare ordinally, so case and
 * spelling must match exactly. All values are compile-time constants copied into each assembly
 * that uses them, so a change reaches those only when they are rebuilt.
 */
namespace Kobalen.Client.Sdk.vasksdk;

/// <summary>The attribute keys of the maker SDK's records.</summary>
public static class AttName
{
    public const string APP_NAME = "app_name";
    public const string APP_KEY = "app_key";
    public const string APP_ID = "app_id";
    public const string CHANNEL_ID = "channel_id";
    public const string SUB_CHANNEL_ID = "sub_channel_id";
    public const string CHANNEL_NAME = "channel_name";
    public const string USER_NAME = "user_name";
    public const string USER_ID = "user_id";
    public const string SESSION_ID = "session_id";
    public const string ACCOUNT_TYPE = "account_type";
    public const string ACCESS_TOKEN = "access_token";
    public const string ROLE_ID = "role_id";
    public const string ROLE_NAME = "role_name";
    public const string ROLE_LEVEL = "role_level";
    public const string ROLE_CREATE_TIME = "role_create_time";
    public const string ROLE_LEVELUP_TIME = "role_levelup_time";
    public const string ROLE_POWER = "role_power";
    public const string ROLE_EXP = "role_exp";
    public const string SERVER_ID = "server_id";
    public const string SERVER_NAME = "server_name";
    public const string SAVED_BALANCE = "saved_balance";
    public const string VIP_LEVEL = "vip_level";
    /// <summary>
    /// Unlike the other keys this one has a capital letter; a lookup of "isvip" or "is_vip" finds
    /// nothing and reads as empty text.
    /// </summary>
    public const string IS_VIP = "isVip";
    public const string LEVEL = "level";
    public const string TYPE = "type";
    public const string PARTY_NAME = "party_name";
    public const string PAY_TYPE = "pay_type";
    public const string REAL_PRICE = "real_price";
    public const string ORGIN_PRICE = "orgin_price";
    public const string ITEM_COUNT = "item_count";
    public const string GOODS_NUM = "goods_num";
    public const string ITEM_ID = "item_id";
    public const string ITEM_LOCAL_ID = "item_local_id";
    public const string ITEM_SERVER_ID = "item_server_id";
    public const string ITEM_NAME = "item_name";
    public const string ITEM_DESC = "item_desc";
    public const string BILL_NUMBER = "bill_number";
    public const string GIFT_ID = "gift_id";
    public const string RATIO = "ratio";
    public const string COIN_NUM = "coin_num";
    public const string CP_CALLBACK_URL = "cp_callback_url";
    public const string DATA_TYPE = "data_type";
    public const string EXTRA_PARAMS = "extra_params";
    public const string LANGUAGE_NAME = "language_name";
    /// <summary>
    /// Read with GetInt, so the value must be integer text: "100" gives 100, while an absent key
    /// gives empty text and a FormatException.
    /// </summary>
    public const string RESULT_CODE = "result_code";
    public const string RESULT_MSG = "result_msg";
    public const string DEBUG_MODE = "debug_mode";
    /// <summary>
    /// In the listener this key pairs with "event_msg"; TrackKitMgr uses the same text in its own
    /// records, but pairs it with "event_data".
    /// </summary>
    public const string EVENT_NAME = "event_name";
    public const string EVENT_MSG = "event_msg";
    public const string SDK_CONFIG_ID = "sdk_config_id";
    public const string SDK_TYPE = "sdk_type";
    public const string SDK_VERSION = "sdk_version";
    public const string FILE_SERVER_URL = "file_server_url";
    public const string VASK_OLD_MODE = "vask_old_mode";
    public const string PLUGINS = "plugins";
    public const string RESERVED_PARAM_1 = "reserved_param_1";
    public const string RESERVED_PARAM_2 = "reserved_param_2";
    public const string RESERVED_PARAM_3 = "reserved_param_3";
}

/// <summary>The result codes of the maker SDK's answers.</summary>
public static class ErrorCode
{
    public const int FAILURE = -100;
    /// <summary>
    /// The one value that leads to a success notification for init, login, relogin, logout and pay;
    /// for those, any other integer, listed here or not, is reported as a failure.
    /// </summary>
    public const int SUCCESS = 100;
    public const int INIT_FAILURE = 101;
    public const int LOGIN_CANCEL = 201;
    public const int LOGIN_FAILURE = 202;
    public const int LOGIN_OTHER = 203;
    public const int SWITCH_FAILURE = 301;
    /// <summary>
    /// Exit answers are told apart by this code and the next two, not by SUCCESS; ExitHandler
    /// ignores any other integer.
    /// </summary>
    public const int EXIT_COMFIRM = 401;
    public const int EXIT_CANCEL = 402;
    public const int EXIT_GAME_OWN = 403;
    public const int PAY_FAILURE = 501;
    public const int PAY_CANCEL = 502;
    public const int PAY_PAYING = 503;
    public const int PAY_NOCALLBACK = 504;
    public const int PAY_OTHER = 505;
}

/// <summary>The kinds of the maker SDK's reports (from the tutorial on they differ from the bridge's codes).</summary>
public static class DataType
{
    public const int ENTER_GAME = 1;
    public const int CREATE_ROLE = 2;
    public const int ROLE_LEVEL_UP = 3;
    public const int EXIT_GAME = 4;
    public const int COMPLETE_TUTORIAL = 5;
    public const int CREATE_ORDER = 6;
    public const int PAY_SUCCESS = 7;
    public const int ROLE_VIP_LEVEL_UP = 8;
}

/// <summary>The maker SDK's pay kinds.</summary>
public static class PayType
{
    public const int NATIVE = 1;
    public const int THIRD = 2;
}

/// <summary>
/// SetListener gives the name held here to the object it creates and keeps across scene loads, so a
/// sender that addresses the object by name must use the same text.
/// </summary>
public static class Constant
{
    /// <summary>The name of the scene object that receives the maker SDK's answers.</summary>
    public const string EVENT_HANDLER_NAME = "VaskSDKEventHandler";
}
