using System.Globalization;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Login;

public enum NoticeInfoType
{
    None = 0,
    CloseServerNotice = 1,
    UpdateNotice = 2,
    LoginNotice = 3,
    ForceUpdateNotice = 4,
    Num = 5,
}

/// <summary>The keys of a notice entry; each member's name is its JSON key.</summary>
public enum NoticeInfoValueEnum
{
    type = 0,
    show = 1,
    skip = 2,
    title = 3,
    content = 4,
    btntext = 5,
    multilingual = 6,
    url = 7,
    onceoneday = 8,
    messagebox = 9,
    noticeversion = 10,
    stringconst = 11,
}

/// <summary>One entry of "notice.json".</summary>
public sealed class NoticeInfo(JObject entry)
{
    /// <summary>The entry's value as an integer (numeric text too); 0 when missing or not a number.</summary>
    public int GetInt(NoticeInfoValueEnum key) =>
        entry[key.ToString()] is JValue value && int.TryParse(Convert.ToString(value.Value, CultureInfo.InvariantCulture),
            NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;

    /// <summary>
    /// The entry's text. Title, content and button text come from the "multilingual" object for the current
    /// language when it has them; a "multilingual" value that is not an object (or object text) is ignored.
    /// </summary>
    public string GetString(NoticeInfoValueEnum key)
    {
        if (key is NoticeInfoValueEnum.title or NoticeInfoValueEnum.content or NoticeInfoValueEnum.btntext
            && Multilingual() is { } languages && LanguageMgr.Instance.LanguageName is { } language
            && AsObject(languages[language]) is { } texts && texts[key.ToString()] is JValue text)
            return Convert.ToString(text.Value, CultureInfo.InvariantCulture) ?? string.Empty;
        return entry[key.ToString()] is JValue plain ? Convert.ToString(plain.Value, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
    }

    private JObject? Multilingual()
    {
        var languages = AsObject(entry[nameof(NoticeInfoValueEnum.multilingual)]);
        if (languages is null && entry.ContainsKey(nameof(NoticeInfoValueEnum.multilingual)))
            Debug.LogWarning("notice: \"multilingual\" is not an object; the entry's own texts are used");
        return languages;
    }

    /// <summary>An object, or text holding one; none otherwise.</summary>
    private static JObject? AsObject(JToken? token)
    {
        if (token is JObject o) return o;
        if (token is not JValue { Type: JTokenType.String } text) return null;
        try
        {
            return JToken.Parse((string)text!) as JObject;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// The group's notices ("notice.json"): at most one of each kind, whether each is switched on, and their showing
/// under the once-a-day and notice-version rules, as a message box or in the notice panel. A file that breaks the
/// format leaves the notices read before untouched.
/// </summary>
public sealed class ServerNoticeMgr : JsonConfigBase
{
    public const string NoticePrefsKey = "NoticePrefsKey";
    public const string m_DayTickKey = "LoginNoticeDataTimeTick";
    public const string BuiltinPanel = "UIPrefab/UI_ServerNotice_Panel";
    public const string BundlePanel = "UI_ServerNotice2_Panel";
    public const int UpdateSizeText = 301;

    private static ServerNoticeMgr? s_instance;
    private static readonly Dictionary<NoticeInfoType, string> s_noticeVersions = new();

    private Dictionary<NoticeInfoType, NoticeInfo> _notices = new();
    private bool[] _showFlags = new bool[(int)NoticeInfoType.Num];
    private UI_LoginNotice_Panel_Update? _panel;

    public static ServerNoticeMgr Instance => s_instance ??= new ServerNoticeMgr();

    /// <summary>The notice panel the manager opened, or none.</summary>
    public UI_LoginNotice_Panel_Update? Panel => _panel ? _panel : null;

    public bool Load(byte[] bytes) => Load<JToken>(bytes);

    protected override void Parse<T>(T? root) where T : default
    {
        ReadNoticeVersions();
        if (root is null)
        {
            Debug.LogError("Notice Parse Error:base node is not list");
            return;
        }
        if (root is not JArray list) throw new FormatException("notice.json: the root is not an array");
        var notices = new Dictionary<NoticeInfoType, NoticeInfo>();
        var flags = new bool[(int)NoticeInfoType.Num];
        foreach (var element in list)
        {
            if (element.Type == JTokenType.Null) continue;
            if (element is not JObject entry) throw new FormatException("notice.json: an entry is not an object");
            var info = new NoticeInfo(entry);
            var type = (NoticeInfoType)info.GetInt(NoticeInfoValueEnum.type);
            if (!notices.TryAdd(type, info)) Debug.LogError(string.Format("ShowNoticeUI Error: Notice Type [{0}] is exist!", (int)type));
            if (info.GetInt(NoticeInfoValueEnum.show) == 1 && type is > NoticeInfoType.None and < NoticeInfoType.Num) flags[(int)type] = true;
        }
        _notices = notices;
        _showFlags = flags;
    }

    public bool CheckNoticeExist(NoticeInfoType type) => type is > NoticeInfoType.None and < NoticeInfoType.Num && _showFlags[(int)type];

    /// <summary>The entry of a kind, or none.</summary>
    public NoticeInfo? GetNotice(NoticeInfoType type) => _notices.GetValueOrDefault(type);

    /// <summary>
    /// Shows the notice of a kind. Under "onceoneday" it shows at most once a calendar day (one day stamp for all
    /// kinds) unless its version is new; a forced call always shows and does not stamp the day.
    /// </summary>
    public void ShowNoticeUI(NoticeInfoType _eNoticeType, Action<GameObject?>? _kFunc, string _sBtnStr, string _sBtnUrl, bool _bForce)
    {
        if (!_notices.TryGetValue(_eNoticeType, out var info))
        {
            Debug.LogError(string.Format("ShowNoticeUI Error: can't find _eNoticeType[{0}]", (int)_eNoticeType));
            return;
        }
        var version = info.GetString(NoticeInfoValueEnum.noticeversion);
        if (info.GetInt(NoticeInfoValueEnum.onceoneday) == 1)
        {
            var isNew = true;
            if (version.Length > 0)
            {
                if (s_noticeVersions.TryGetValue(_eNoticeType, out var recorded) && Util.VersionCompare(recorded, version, 3) >= 0
                    && Util.VersionCompare(version, "0.0.0", 3) != 0)
                    isNew = false;
                else RecordVersion(_eNoticeType, version);
            }
            if (!_bForce)
            {
                if ((version.Length == 0 || !isNew) && !PlayerPrefsX.ChecIsNewDayByKey(m_DayTickKey)) return;
                PlayerPrefsX.SaveNowTickByKey(m_DayTickKey);
            }
        }
        if (info.GetInt(NoticeInfoValueEnum.messagebox) == 1)
        {
            ShowAsMessageBox(info, _kFunc, _sBtnUrl);
            return;
        }
        if (Panel is { } open)
        {
            open.ShowByNoticeInfo(info, _kFunc, _sBtnStr, _sBtnUrl);
            return;
        }
        var layout = _eNoticeType is NoticeInfoType.CloseServerNotice or NoticeInfoType.ForceUpdateNotice ? BuiltinPanel : BundlePanel;
        OpenPanel(layout, panel => panel.ShowByNoticeInfo(info, _kFunc, _sBtnStr, _sBtnUrl));
    }

    /// <summary>Shows the built-in panel with the given texts, without the once-a-day rule.</summary>
    public void ShowNoticeUICustom(string _sTitle, string _sContent, string _sBtnStr, string _sBtnUrl, Action<GameObject?>? _kFunc, bool _bSkip)
    {
        if (Panel is { } open)
        {
            open.ShowByCustom(_sTitle, _sContent, _sBtnStr, _sBtnUrl, _kFunc, _bSkip);
            return;
        }
        OpenPanel(BuiltinPanel, panel => panel.ShowByCustom(_sTitle, _sContent, _sBtnStr, _sBtnUrl, _kFunc, _bSkip));
    }

    public void CloseNoticeUI()
    {
        Panel?.CloseUI();
        _panel = null;
    }

    /// <summary>Forgets the notice versions seen, stored and in memory: every notice shows again.</summary>
    public static void ClearNoticeVersion()
    {
        s_noticeVersions.Clear();
        PlayerPrefsX.DeleteKey(NoticePrefsKey);
    }

    public void Clear() => _notices = new Dictionary<NoticeInfoType, NoticeInfo>();

    private void OpenPanel(string layout, Action<UI_LoginNotice_Panel_Update> show) =>
        PanelManager.CreatePanel(layout, created =>
        {
            if (created.GetComponent<UI_LoginNotice_Panel_Update>() is not { } panel) return;
            _panel = panel;
            show(panel);
        }, layout == BuiltinPanel);

    private static void ShowAsMessageBox(NoticeInfo info, Action<GameObject?>? _kFunc, string _sBtnUrl)
    {
        var format = info.GetInt(NoticeInfoValueEnum.stringconst) != 0 ? info.GetString(NoticeInfoValueEnum.content) : StringConst.GetText(UpdateSizeText) ?? string.Empty;
        object argument = double.TryParse(_sBtnUrl, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) ? size : _sBtnUrl;
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            text = format;
        }
        var boxes = UI_MessageBox_Manager.GetInst();
        boxes.ShowMessageBox_OK(string.Empty, text, () =>
        {
            _kFunc?.Invoke(null);
            UI_MessageBox_Manager.GetInst().CloseUI();
        }, string.Empty, string.Empty, false, true, true);
    }

    private static void ReadNoticeVersions()
    {
        s_noticeVersions.Clear();
        if (!PlayerPrefsX.HasKey(NoticePrefsKey)) return;
        try
        {
            if (JsonManager.Deserialize<JToken>(PlayerPrefs.GetString(NoticePrefsKey)) is not JArray records) return;
            foreach (var record in records.OfType<JObject>())
                if (record["type"]?.Type == JTokenType.Integer && record["version"] is JValue version)
                    s_noticeVersions[(NoticeInfoType)(int)record["type"]!] = Convert.ToString(version.Value, CultureInfo.InvariantCulture) ?? string.Empty;
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Debug.LogWarning("notice versions could not be read: " + e.Message);
        }
    }

    private static void RecordVersion(NoticeInfoType type, string version)
    {
        s_noticeVersions[type] = version;
        PlayerPrefsX.Set(NoticePrefsKey, s_noticeVersions.Select(p => new NoticeVersion { type = (int)p.Key, version = p.Value }).ToList());
    }

    private sealed class NoticeVersion
    {
        public int type;
        public string version = string.Empty;
    }
}
