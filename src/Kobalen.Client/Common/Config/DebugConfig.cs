/*
 * Holds the switches read from the server group's debug file and answers typed questions about
 * them. Load goes through the base class, which deserializes the bytes, calls Parse and then
 * KeepRawText. Parse swaps in the new map and pushes some settings on to the update module and the
 * language manager, while the accessors look their switch up in the map on each call. Four private
 * readers decide how strict a lookup is: Converted, Parsed, Text and TextForm. The update module
 * must be registered before Load to receive its settings, because they are pushed only during
 * parsing.
 */
using System.Globalization;
using System.Text;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Common;

/// <summary>What the debug switches need of the resource update module; it registers itself when it exists.</summary>
public interface IUpdateModuleSwitches
{
    /// <summary>Review-art mode.</summary>
    bool IsIOSSPMode { get; set; }

    /// <summary>
    /// Parse calls this before StartPlayLoadingImage; without a button type in the file it passes
    /// type 0 and two empty addresses, and seconds falls back to 4.
    /// </summary>
    void SetLoadingImageState(int type, string url1, string url2, int seconds);

    void StartPlayLoadingImage(bool isPlay);
}

/// <summary>
/// The server group's switches file "debug.json". Accessors answer a fixed default when a member is absent,
/// and also (with an error line) when it holds a value of the wrong kind.
/// </summary>
public class DebugConfig : JsonConfigBase
{
    public const string NotDictionaryMessage = "Debug Parse Error:base node is not dictionary";

    private static DebugConfig? s_instance;
    /// <summary>
    /// Null until the first load and merely emptied by Clear; the accessors give their defaults in
    /// both states.
    /// </summary>
    private Dictionary<string, object?>? _switches;
    /// <summary>
    /// Set only by a successful match, so a failed search is repeated on the next call. Neither
    /// Clear nor a new load resets it.
    /// </summary>
    private string? _payCallbackUrl;

    public static DebugConfig Instance => s_instance ??= new DebugConfig();

    /// <summary>The resource update module, while it exists; the parse step pushes its settings there.</summary>
    public static IUpdateModuleSwitches? UpdateModule { get; set; }

    /// <summary>The text of the last file loaded from bytes.</summary>
    public string? ConfigStr { get; private set; }

    /// <summary>Loads the downloaded bytes as the switches object.</summary>
    public bool Load(byte[] bytes) => Load<Dictionary<string, object?>>(bytes);

    public void Clear() => _switches?.Clear();

    public string GetConfigType() => Text("config_type", "");

    public string GetDefaultUIConfigType() => Text("default_ui_config_type", "");

    public int GMViewFlag() => Converted("gm_view_flag", 0);

    public int LogViewFlag() => Converted("log_view_flag", 0);

    public int LoginSceneType() => Converted("login_scene_type", 1);

    /// <summary>
    /// An absent member counts as 1, and any non-zero number means true, unlike the flags below
    /// that require exactly 1.
    /// </summary>
    public bool HasLanguageType() => Converted("has_language_type", 1) != 0;

    public bool PayDebugFlag() => Converted("pay_debug_flag", 0) == 1;

    public string GetPayDebugValue() => TextForm("pay_debug_flag_value") ?? "1";

    public bool IsOpenInternalPay() => Parsed("internalpay", 0) == 1;

    public bool IsThirdPayOpen() => Parsed("brennickpay", 0) == 1;

    public bool IsGiftCenterActivityOpen() => Parsed("brenn_giftcenter_activity", 0) == 1;

    public bool IsWebActivityOpen() => Parsed("brenn_web_activity", 0) == 1;

    public bool ShowLoginScene2DBG() => Parsed("show_login_scene_2dbg", 0) == 1;

    /// <summary>
    /// An absent member gives int.MaxValue, but a text that is not an integer gives 0, because
    /// Parsed uses its fallback only for missing values.
    /// </summary>
    public int GetMGPayOpenLevel() => Parsed("mg_pay_open_level", int.MaxValue);

    public string GetCWRequestUrl() => TextForm("cw_requesturl") ?? "";

    public string? BattleErrorUploadIP() => TextForm("battle_error_upload_ip");

    public string? BattleReplayIP() => TextForm("battle_replay_ip");

    public bool IsResLoadingShow() => Converted("Res_loading_show_img_type", 0) == 1;

    public bool GetResLoadingShowBtnState(out int type, out string url1, out string url2)
    {
        url1 = "";
        url2 = "";
        // A missing or null button type answers false with type 0 and empty addresses. A type of
        // the wrong kind still answers true, with type 0.
        if (!Has("Res_loading_show_button_type"))
        {
            type = 0;
            return false;
        }
        type = Converted("Res_loading_show_button_type", 0);
        url1 = Text("Res_loading_show_button_url_1", "");
        url2 = Text("Res_loading_show_button_url_2", "");
        return true;
    }

    public int GetResLoadingShowNextImgTime() => Converted("Res_loading_show_next_img_time", 4);

    /// <summary>
    /// The payment callback address of the channel entry matching this client's SDK id and channel (the
    /// last match wins); once found it is kept for the rest of the run.
    /// </summary>
    public string GetPayCallbackUrl()
    {
        if (_payCallbackUrl != null) return _payCallbackUrl;
        if (_switches == null || !_switches.TryGetValue("channels", out var channels) || channels is not JArray list) return "";
        var result = "";
        foreach (var element in list)
        {
            // Elements that are not objects, or whose ids are missing or not convertible to
            // integers, are skipped without an error line.
            if (element is not JObject entry) continue;
            var sdk = JsonManager.ToUntyped(entry["sdk_id"]);
            var channel = JsonManager.ToUntyped(entry["channel_id"]);
            if (sdk == null || channel == null) continue;
            if (!TryConvert(sdk, out var sdkId) || !TryConvert(channel, out var channelId)) continue;
            if (sdkId != Client.sdkid || channelId != Client.Channel) continue;
            // There is no break, so a later match overwrites an earlier one. A matching entry
            // without an address stores "", which is not null and therefore also ends later
            // searches.
            result = FormText(JsonManager.ToUntyped(entry["pay_callback_url"])) ?? "";
            _payCallbackUrl = result;
        }
        return result;
    }

    protected override void KeepRawText(byte[] bytes) => ConfigStr = Encoding.UTF8.GetString(bytes);

    protected override void Parse<T>(T? root) where T : default
    {
        // A document holding only null arrives here as no root: the earlier switches stay in force
        // and Load still gives true.
        if (root is not Dictionary<string, object?> switches)
        {
            DebugLog.LogErrorFormat(NotDictionaryMessage);
            return;
        }
        _switches?.Clear();
        // The map must be in place before the lines below, since GetConfigType and the loading
        // accessors read from it.
        _switches = switches;
        var module = UpdateModule;
        // The mode is only ever switched on here; a later file without "ios_sp" leaves it as it
        // was.
        if (GetConfigType().Contains("ios_sp") && module != null) module.IsIOSSPMode = true;
        if (IsResLoadingShow() && module != null)
        {
            GetResLoadingShowBtnState(out var type, out var url1, out var url2);
            module.SetLoadingImageState(type, url1, url2, GetResLoadingShowNextImgTime());
            module.StartPlayLoadingImage(false);
        }
        if (switches.TryGetValue("languages", out var languages) && languages is JArray names)
        {
            // An element that cannot be cast to text raises, and Load then gives false. By then
            // the new switches are already active, while ConfigStr keeps the previous text because
            // KeepRawText is not reached.
            LanguageMgr.Instance.SetSupport(names.Select(name => (string)name!).ToList());
        }
    }

    private bool Has(string key) => _switches != null && _switches.TryGetValue(key, out var value) && value != null;

    private object? Value(string key) => _switches != null && _switches.TryGetValue(key, out var value) ? value : null;

    /// <summary>
    /// Follows Convert.ToInt32: true gives 1, 2.5 gives 2 and "3" gives 3. Arrays, objects,
    /// non-numeric texts and numbers beyond 32 bits log an error and give the fallback.
    /// </summary>
    private int Converted(string key, int fallback)
    {
        var value = Value(key);
        if (value == null) return fallback;
        if (TryConvert(value, out var number)) return number;
        WrongKind(key, value);
        return fallback;
    }

    /// <summary>
    /// Goes through the text form, so it is stricter than Converted: "1" and 1 give 1, but true
    /// becomes "True" and gives 0. A present value that does not parse gives 0 without an error
    /// line, not the fallback.
    /// </summary>
    private int Parsed(string key, int fallback)
    {
        var value = Value(key);
        if (value == null) return fallback;
        return int.TryParse(FormText(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    private string Text(string key, string fallback)
    {
        var value = Value(key);
        if (value == null) return fallback;
        if (value is string text) return text;
        WrongKind(key, value);
        return fallback;
    }

    private string? TextForm(string key) => FormText(Value(key));

    /// <summary>
    /// Numbers and booleans become invariant text, and arrays or objects become compact JSON, so no
    /// kind is rejected.
    /// </summary>
    private static string? FormText(object? value) => value switch
    {
        null => null,
        JToken token => token.ToString(Newtonsoft.Json.Formatting.None),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };

    private static bool TryConvert(object value, out int number)
    {
        try
        {
            number = ConfigRow.ToInt32(value);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            number = 0;
            return false;
        }
    }

    private static void WrongKind(string key, object value) =>
        Debug.LogError($"debug.json: \"{key}\" holds a value of the wrong kind ({value}); using its default.");
}
