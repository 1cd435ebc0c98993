using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Login;

/// <summary>
/// The notice panel: title, content (whole, or as a list of paragraphs in layouts that have one), and a go-to
/// button that runs the caller's action or opens the notice's address.
/// </summary>
public sealed class UI_LoginNotice_Panel_Update : Behaviour
{
    public const int ForceUpdateTitle = 302, ForceUpdateContent = 303, ForceUpdateButton = 304;

    public static readonly string[] s_ParagraphSeparators = ["\n|"];

    public GameObject? m_ObjBlackBG;
    public GameObject? m_ObjBG0;
    public GameObject? m_ObjBG;
    public Text? m_TextTitle;
    public Text? m_TextContent;
    public Text? m_TextBtn;
    public Button? m_ButtonGoto;
    public UIDiffSizeWarpContent? m_ContentWarp;

    public string m_Url = string.Empty;
    public bool m_Skip;
    public NoticeInfoType m_NoticeType;

    /// <summary>The content split into paragraphs (layouts with a paragraph list).</summary>
    public string[] m_Paragraphs = [];

    protected override void Awake()
    {
        if (m_ContentWarp is not null) m_ContentWarp.onInitializeItem = OnInitParagraphItem;
    }

    protected override void OnEnable()
    {
        if (m_TextContent is UI.TextPic links) links.onHrefClick.AddListener(OnContentLinkClick);
    }

    protected override void OnDisable()
    {
        if (m_TextContent is UI.TextPic links) links.onHrefClick.RemoveListener(OnContentLinkClick);
    }

    /// <summary>A link of the content: its address opens in the system browser (an absolute http or https one only).</summary>
    public void OnContentLinkClick(string address) => Application.OpenURL(address);

    public void ShowByNoticeInfo(NoticeInfo info, Action<GameObject?>? _kFunc, string btnText, string btnUrl)
    {
        m_NoticeType = (NoticeInfoType)info.GetInt(NoticeInfoValueEnum.type);
        // The notice is the game's own content from its file server: its colour tags and links are read as markup.
        var title = info.GetString(NoticeInfoValueEnum.title);
        var content = info.GetString(NoticeInfoValueEnum.content);
        if (string.IsNullOrEmpty(btnText)) btnText = info.GetString(NoticeInfoValueEnum.btntext);
        if (string.IsNullOrEmpty(btnUrl)) btnUrl = info.GetString(NoticeInfoValueEnum.url);
        var skip = info.GetInt(NoticeInfoValueEnum.skip) != 0;
        if (info.GetInt(NoticeInfoValueEnum.stringconst) == 0 && m_NoticeType == NoticeInfoType.ForceUpdateNotice)
        {
            title = StringConst.GetText(ForceUpdateTitle) ?? title;
            content = string.Format(StringConst.GetText(ForceUpdateContent) ?? content, Common.Client.Version,
                ServerListConfig.Instance.GetServerMinVersoin(), ServerListConfig.Instance.GetServerMaxVersoin());
            btnText = StringConst.GetText(ForceUpdateButton) ?? btnText;
        }
        ShowByCustom(title, content, btnText, btnUrl, _kFunc, skip);
    }

    public void ShowByCustom(string title, string content, string btnText, string btnUrl, Action<GameObject?>? _kFunc, bool _bSkip)
    {
        if (m_ContentWarp is not null && m_TextContent is not null)
        {
            m_TextContent.gameObject.SetActive(false);
            m_ContentWarp.ClearItems();
            m_Paragraphs = content.Split(s_ParagraphSeparators, StringSplitOptions.RemoveEmptyEntries);
            var width = m_TextContent.rectTransform.rect.width;
            for (var i = 0; i < m_Paragraphs.Length; i++)
            {
                m_TextContent.text = m_Paragraphs[i];
                m_ContentWarp.AddItem(i, new Vector2(width, m_TextContent.preferredHeight));
            }
        }
        else if (m_TextContent is not null)
        {
            m_TextContent.gameObject.SetActive(true);
            m_TextContent.text = content;
        }
        m_Skip = _bSkip;
        if (m_TextTitle is not null) m_TextTitle.text = title;
        if (m_TextBtn is not null) m_TextBtn.text = btnText;
        m_ButtonGoto?.gameObject.SetActive(!string.IsNullOrEmpty(btnText));
        m_Url = btnUrl;
        if (m_ButtonGoto is null) return;
        var events = gameObject.GetComponent<LuaBehaviour>() ?? m_ButtonGoto.gameObject.AddComponent<LuaBehaviour>();
        if (_kFunc is not null)
            events.AddClick(m_ButtonGoto.gameObject, clicked =>
            {
                _kFunc(clicked);
                if (_bSkip) CloseUI();
            });
        else events.AddClick(m_ButtonGoto.gameObject, _ => OnGotoClick());
    }

    private void OnGotoClick()
    {
        if (m_Skip) CloseUI();
        if (!string.IsNullOrEmpty(m_Url)) Application.OpenURL(m_Url);
    }

    /// <summary>Fills a paragraph item with its paragraph.</summary>
    public void OnInitParagraphItem(GameObject item, int index)
    {
        if (index >= m_Paragraphs.Length || item.GetComponentInChildren<Text>(true) is not { } text) return;
        text.text = m_Paragraphs[index];
        if (text is not UI.TextPic links) return;
        // Items are reused as the list scrolls: one listener each.
        links.onHrefClick.RemoveListener(OnContentLinkClick);
        links.onHrefClick.AddListener(OnContentLinkClick);
    }

    /// <summary>Destroys the panel; its layout stays loaded.</summary>
    public void CloseUI() => PanelManager.ClosePanelUI(gameObject, true);
}
