/*
 * Lets the player pick a game server and start the login on it. InitServerSelection runs first: it
 * filters the server list, settles the recommended and the remembered server, then builds the tabs
 * and buttons from templates. Tabs and buttons carry their page or server id as the object's name;
 * a click makes a static companion parse that name into a static field, which the panel then reads
 * to redraw or select. LoginSettings.LastServer, where 0 means no remembered server, decides which
 * tab opens first. OnServerLoginButtonClick copies the selected server into the client's settings
 * and starts the SDK login.
 */
using System.Globalization;
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Login;

/// <summary>
/// The server selection of the login panel: the selected server on the start node, and a list with the
/// recommended server, a tab for the servers the player has played on, and one tab per page of eight server ids.
/// </summary>
public sealed partial class UI_Login_Panel_Update
{
    public const int ServerNameText = 1003;
    public const int PageTabText = 1008;
    public const int MyServersRecommendedTitle = 1011;
    public const int MyServersTitle = 1012;
    public const int PageRecommendedTitle = 1013;
    public const int PageServersTitle = 1014;
    /// <summary>
    /// Added to a server's state to get its icon id, so a state of 1 uses icon 2021.
    /// </summary>
    public const int ServerStateIconBase = 2020;
    /// <summary>
    /// Serves both as the number of ids in a page and as the number of reusable buttons in the page
    /// grid, so the two stay equal.
    /// </summary>
    public const int m_ServerOptionMax = 8;

    /// <summary>Height of one tab with its gap, the gap, and the height up to which the tab list does not scroll.</summary>
    public const float TabPitch = 75f, TabGap = 15f, FixedListHeight = 480f, ScrollFromHeight = 451f;

    public Text? Text_SelectServerName;
    public Image? Image_SelectServerState;
    /// <summary>
    /// Template for the page tabs; BuildServerPages copies it once for each page that has a listed
    /// server.
    /// </summary>
    public Toggle? Toggle_ServerOption;
    public ToggleGroup? ToggleGroup_ServerOptionParent;
    public RectTransform? Content_OptionScrollView;
    public ScrollRect? ScrollView_Option;
    public Toggle? Toggle_MyServerOption;
    public GameObject? Grid_ServerContainer;
    public GameObject? Grid_RoleServerContainer;
    /// <summary>
    /// The single button above the grid. It shows the remembered server on the my-servers tab and
    /// the recommended one on a page tab.
    /// </summary>
    public Button? Button_FixServerItem;
    public Text? Text_FixServerItemName;
    public Image? Image_FixServerItemState;
    public GameObject? Image_ServerItemHighlight;
    /// <summary>
    /// Template for the buttons of both grids: the reusable page buttons and the player's own
    /// servers.
    /// </summary>
    public Button? Button_ServerItem;
    public Text? Text_TitleRecommedServerName;
    public Text? Text_TitleRoleServerName;

    /// <summary>
    /// Stays 0 until SelectLastServer runs; afterwards it holds the id that
    /// OnServerLoginButtonClick looks up.
    /// </summary>
    public int selectedServerId { get; private set; }
    public int recommendedServerId { get; private set; }

    private readonly List<ServerListConfig.ServerList.Server> _listedServers = new();
    private readonly List<GameObject> _serverItems = new();
    private readonly List<GameObject> _serverOptions = new();
    /// <summary>
    /// Keyed by page number, the same number that a page tab carries as its name.
    /// </summary>
    private readonly Dictionary<int, List<ServerItemInfo>> _serverPages = new();
    private List<LoginRecord.Data> _myRecords = new();

    /// <summary>The servers the list shows (every server but the hidden ones), in file order.</summary>
    public IReadOnlyList<ServerListConfig.ServerList.Server> ListedServers => _listedServers;

    /// <summary>The tabs: the my-servers tab first, then the page tabs.</summary>
    public IReadOnlyList<GameObject> ServerOptions => _serverOptions;

    /// <summary>The page's eight server buttons.</summary>
    public IReadOnlyList<GameObject> ServerItems => _serverItems;

    /// <summary>Builds the selection once; false when no server is listed.</summary>
    public bool InitServerSelection()
    {
        // A missing server list counts as an empty one. The false return comes before anything is
        // created, so a later call can still build the selection.
        _listedServers.Clear();
        _listedServers.AddRange((ServerListConfig.Instance.GetServerList() ?? []).Where(s => s.state != (int)ServerListConfig.ServerState.HIDE));
        if (_listedServers.Count == 0) return false;
        if (Button_ServerItem is not null && Grid_ServerContainer is not null)
        {
            // The copies start hidden with placeholder names; ShowServerPage later names them
            // after server ids and turns on as many as the page needs. They must exist before
            // BuildServerPages, which may already show a page.
            for (var i = 0; i < m_ServerOptionMax; i++)
            {
                var item = CopyUnder(Button_ServerItem.gameObject, Grid_ServerContainer.transform);
                item.name = "ServerItem" + i.ToString(CultureInfo.InvariantCulture);
                item.SetActive(false);
                _serverItems.Add(item);
            }
        }
        // The order matters: SelectLastServer falls back on the recommended id, and it may reset
        // LastServer to 0, which BuildServerPages reads to choose the opening tab.
        ChooseRecommendedServer();
        SelectLastServer();
        BuildServerPages();
        BuildMyServers();
        return true;
    }

    /// <summary>The recommended server: drawn among the new servers, or among all listed ones when none is new.</summary>
    private void ChooseRecommendedServer()
    {
        // InitServerSelection calls this after its check for an empty list, so the pool has at
        // least one server to draw from.
        var fresh = _listedServers.Where(s => s.state == (int)ServerListConfig.ServerState.NEW).ToList();
        var pool = fresh.Count > 0 ? fresh : _listedServers;
        recommendedServerId = pool[Kobalen.Engine.Random.Range(0, pool.Count)].id;
    }

    /// <summary>
    /// Gives null for an id that is unknown or belongs to a hidden server, so callers treat both as
    /// not available.
    /// </summary>
    private ServerListConfig.ServerList.Server? FindListedServer(int id) => _listedServers.Find(s => s.id == id);

    /// <summary>Sets the image to the icon of that id (icon type 4 in review mode, 3 otherwise).</summary>
    public static void SetStateIcon(Image? image, int id) => UITools.SetImageSprite(image, LuaHelper.IsReviewMode() ? 4 : 3, id);

    /// <summary>
    /// Also runs whenever the my-servers tab is displayed, which sets selectedServerId back to the
    /// remembered server, or to the recommended one if none is remembered.
    /// </summary>
    private void SelectLastServer()
    {
        var server = FindListedServer(LoginSettings.LastServer);
        if (server is null)
        {
            // A remembered server that is no longer listed is forgotten. If 12 was saved and is
            // now hidden, LastServer becomes 0 and the recommended server takes its place.
            LoginSettings.LastServer = 0;
            server = FindListedServer(recommendedServerId);
            if (server is null) return;
        }
        selectedServerId = server.id;
        Debug.Log(string.Format("{0},{1}", selectedServerId, recommendedServerId));
        var name = ServerName(server.id, server.name);
        if (Text_FixServerItemName is not null) Text_FixServerItemName.text = name;
        if (Text_SelectServerName is not null) Text_SelectServerName.text = name;
        if (Button_FixServerItem is not null) Button_FixServerItem.gameObject.name = Id(server.id);
        Image_ServerItemHighlight?.SetActive(false);
        SetStateIcon(Image_FixServerItemState, ServerStateIconBase + server.state);
        SetStateIcon(Image_SelectServerState, ServerStateIconBase + server.state);
    }

    /// <summary>The page of a server id: ids 1 to 8 are page 1, 9 to 16 page 2, and so on.</summary>
    public static int PageOf(int id) => (int)Math.Ceiling(id / (double)m_ServerOptionMax);

    private void BuildServerPages()
    {
        if (Toggle_MyServerOption is not null)
        {
            // The name is parsed as the page number when the tab is turned on; 0 stands for my
            // servers and cannot clash with a page, since ids from 1 up give pages from 1 up.
            Toggle_MyServerOption.gameObject.name = "0";
            _serverOptions.Add(Toggle_MyServerOption.gameObject);
        }
        // Keeps the pages in the order they first appear in the server list, because a dictionary
        // does not promise an enumeration order.
        var pageOrder = new List<int>();
        foreach (var server in _listedServers)
        {
            var page = PageOf(server.id);
            if (!_serverPages.TryGetValue(page, out var infos))
            {
                _serverPages[page] = infos = new List<ServerItemInfo>();
                pageOrder.Add(page);
            }
            infos.Add(new ServerItemInfo(server.id, server.name, server.state));
        }
        foreach (var page in pageOrder)
        {
            if (Toggle_ServerOption is null || ToggleGroup_ServerOptionParent is null) break;
            var tab = CopyUnder(Toggle_ServerOption.gameObject, ToggleGroup_ServerOptionParent.transform);
            tab.SetActive(true);
            var label = tab.transform.Find("Text_ServerOptionName")?.GetComponent<Text>();
            // The label gets the first and last id of the page: page 2 gives 8 * 1 + 1 = 9 and 2 *
            // 8 = 16.
            if (label is not null) label.text = InterfaceText(PageTabText, m_ServerOptionMax * (page - 1) + 1, page * m_ServerOptionMax);
            // Inserting right behind the my-servers tab puts later pages ahead of earlier ones:
            // pages 1, 2, 3 end up as 0, 3, 2, 1. The minimum keeps the index valid when there is
            // no my-servers tab and the list is still empty.
            _serverOptions.Insert(Math.Min(1, _serverOptions.Count), tab);
            tab.name = Id(page);
            // Repeats that newest-first order among the parent's children, where the first two
            // places are left as they are.
            tab.transform.SetSiblingIndex(2);
            var toggle = tab.GetComponent<Toggle>()!;
            toggle.group = ToggleGroup_ServerOptionParent;
            toggle.onValueChanged.AddListener(isOn => OnServerOptionChanged(toggle, isOn));
            // Comes after the name and the listener are set, so that a change event raised here
            // finds the page number in the name and shows that page.
            if (LoginSettings.LastServer == 0 && page == PageOf(recommendedServerId)) toggle.isOn = true;
        }
        // Without a remembered server the my-servers tab is hidden and the list opens on a page
        // instead.
        if (LoginSettings.LastServer == 0)
        {
            Toggle_MyServerOption?.gameObject.SetActive(false);
            ShowServerPage();
        }
        SetServerOptionListHeight(_serverOptions.Count);
    }

    /// <summary>The tab list is 480 high without scrolling until its tabs need more; then as high as they need.</summary>
    public void SetServerOptionListHeight(int n)
    {
        // The last tab needs no gap. Six tabs take 75 * 6 - 15 = 435, below 451, so the list stays
        // 480 high and fixed; seven take 510 and scroll.
        var height = TabPitch * n - TabGap;
        var scrolls = height >= ScrollFromHeight;
        if (Content_OptionScrollView is not null)
            Content_OptionScrollView.sizeDelta = new Vector2(Content_OptionScrollView.sizeDelta.X, scrolls ? height : FixedListHeight);
        if (ScrollView_Option is not null) ScrollView_Option.vertical = scrolls;
    }

    /// <summary>
    /// Adds one button per matching login record, in server list order: two records on one server
    /// give two buttons, and a record whose zone is not listed gives none.
    /// </summary>
    private void BuildMyServers()
    {
        _myRecords = LoginRecord.GetAll();
        if (Button_ServerItem is null || Grid_RoleServerContainer is null) return;
        foreach (var server in _listedServers)
        {
            foreach (var record in _myRecords)
            {
                if (record.zone != server.id) continue;
                var item = CopyUnder(Button_ServerItem.gameObject, Grid_RoleServerContainer.transform);
                item.SetActive(true);
                item.name = Id(server.id);
                Fill(item, server.id, server.name, server.state);
                // The lambda captures this iteration's own item, so each button reports its own
                // server.
                item.GetComponent<Button>()?.onClick.AddListener(() => OnServerItemClicked(item));
            }
        }
    }

    /// <summary>
    /// Chooses the view by the tab last turned on: 0 shows the player's servers, any other value
    /// shows that page.
    /// </summary>
    public void DisplayServerList()
    {
        if (UILoginServerOption.serverOptionId != 0)
        {
            ShowServerPage();
            return;
        }
        SelectLastServer();
        SetTitles(MyServersRecommendedTitle, MyServersTitle);
        foreach (var item in _serverItems) item.SetActive(false);
        Grid_RoleServerContainer?.SetActive(true);
    }

    private void ShowServerPage()
    {
        Grid_RoleServerContainer?.SetActive(false);
        SetTitles(PageRecommendedTitle, PageServersTitle);
        if (FindListedServer(recommendedServerId) is { } recommended)
        {
            if (Text_FixServerItemName is not null) Text_FixServerItemName.text = ServerName(recommended.id, recommended.name);
            SetStateIcon(Image_FixServerItemState, ServerStateIconBase + recommended.state);
            Image_ServerItemHighlight?.SetActive(true);
            if (Button_FixServerItem is not null) Button_FixServerItem.gameObject.name = Id(recommended.id);
        }
        // A page number without servers gives an empty list, and the loop below then hides all the
        // buttons.
        var page = _serverPages.GetValueOrDefault(UILoginServerOption.serverOptionId) ?? [];
        for (var i = 0; i < _serverItems.Count; i++)
        {
            var item = _serverItems[i];
            if (i >= page.Count)
            {
                item.SetActive(false);
                continue;
            }
            var info = page[i];
            item.SetActive(true);
            item.name = Id(info.serverId);
            Fill(item, info.serverId, info.serverName, info.serverState);
            var button = item.GetComponent<Button>();
            // The same buttons serve all pages, so the old listener is removed first; otherwise
            // one click would run once for each time the button had been filled.
            button?.onClick.RemoveAllListeners();
            button?.onClick.AddListener(() => OnServerItemClicked(item));
        }
    }

    /// <summary>
    /// Finds the label and highlight by child name; a layout without one of them simply goes
    /// without that part.
    /// </summary>
    private void Fill(GameObject item, int id, string? name, int state)
    {
        var label = item.transform.Find("Text_ServerItemName")?.GetComponent<Text>();
        if (label is not null) label.text = ServerName(id, name);
        item.transform.Find("Image_Higlight")?.gameObject.SetActive(false);
        SetStateIcon(item.transform.Find("Image_ServerItemState")?.GetComponent<Image>(), ServerStateIconBase + state);
    }

    private void SetTitles(int recommended, int servers)
    {
        if (Text_TitleRecommedServerName is not null) Text_TitleRecommedServerName.text = InterfaceText(recommended);
        if (Text_TitleRoleServerName is not null) Text_TitleRoleServerName.text = InterfaceText(servers);
    }

    /// <summary>
    /// The tab number is static, so the list reopens on the tab last turned on.
    /// </summary>
    public void OnSwitchServerButtonClick()
    {
        loginState = LoginState.SERVER_LIST;
        DisplayServerList();
        RefreshView();
    }

    public void OnBackButtonClick()
    {
        loginState = LoginState.SERVER_LOGIN;
        RefreshView();
    }

    /// <summary>Makes the server of the last clicked server button the selected one.</summary>
    public void OnServerItemButtonClick()
    {
        // An id that is not listed leaves the selection unchanged. The choice is not remembered
        // here; LastServer is written when the player logs in.
        if (FindListedServer(UIServerItem.serverItemId) is not { } server) return;
        if (Text_SelectServerName is not null)
        {
            Text_SelectServerName.text = ServerName(server.id, server.name);
            Text_SelectServerName.gameObject.name = Id(server.id);
        }
        SetStateIcon(Image_SelectServerState, ServerStateIconBase + server.state);
        selectedServerId = server.id;
    }

    /// <summary>Enters with the selected server: its zone and addresses become the client's, then the login starts.</summary>
    public void OnServerLoginButtonClick()
    {
        loginState = LoginState.LOGIN;
        if (FindListedServer(selectedServerId) is not { } server) return;
        Common.Client.Zone = server.id;
        Common.Client.ZoneName = server.name;
        // Copies the address lists, so later changes to the client's lists do not alter the server
        // configuration.
        Common.Client.LoginUrls = new List<string>(server.urls_login);
        Common.Client.GameUrls = new List<string>(server.urls_game);
        // From now on SelectLastServer finds this server, and a selection built later keeps the
        // my-servers tab visible.
        LoginSettings.LastServer = server.id;
        // Entering with the terms shown on the panel is the player's consent to them.
        if (_needPrivacy) Kobalen.Client.Update.PrivacyResMgr.SaveGameSettingPrivacyKey();
        // Each login started from this button begins with a fresh retry count.
        _sdkRetryCount = 0;
        SdkLoginGame();
    }

    /// <summary>A server button: its companion records the id, then the panel selects the server.</summary>
    private void OnServerItemClicked(GameObject item)
    {
        // Must come first: OnServerItemButtonClick reads the id stored here and would otherwise
        // select the previously clicked server.
        UIServerItem.OnToggleServerItemClick(item);
        OnServerItemButtonClick();
    }

    /// <summary>A tab: its companion records the page, then the panel shows it.</summary>
    private void OnServerOptionChanged(Toggle tab, bool isOn)
    {
        UILoginServerOption.OnServerOptionToggleClick(tab, isOn);
        // The tab being turned off reports a change too; skipping it avoids redrawing the list for
        // a tab that is no longer chosen.
        if (isOn) DisplayServerList();
    }

    /// <summary>
    /// Position and scale are reset under the new parent; callers set the copy's name and whether
    /// it is active.
    /// </summary>
    private static GameObject CopyUnder(GameObject template, Transform parent)
    {
        var copy = Instantiate(template);
        copy.transform.SetParent(parent, false);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localScale = Vector3.One;
        return copy;
    }

    private static string ServerName(int id, string? name) => InterfaceText(ServerNameText, id, name);

    /// <summary>
    /// Culture-independent digits, matching the way the companions parse object names back into
    /// numbers.
    /// </summary>
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A page tab's companion: remembers the page of the tab last turned on (0 for my servers).</summary>
public static class UILoginServerOption
{
    public const int TabSound = 201;

    /// <summary>
    /// Starts at 0, so my servers is the view until a page tab is turned on. Being static, it
    /// outlives the panel.
    /// </summary>
    public static int serverOptionId;

    public static void OnServerOptionToggleClick(Toggle tab, bool isOn)
    {
        if (!isOn) return;
        AppFacade.Instance.GetManager<AudioManager>("AudioMgr")?.Play(SoundType.SE, TabSound);
        // A name that is not a number keeps the previous page.
        if (int.TryParse(tab.gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var page)) serverOptionId = page;
    }
}

/// <summary>A server button's companion: remembers the server id of the button last clicked.</summary>
public static class UIServerItem
{
    public static int serverItemId;

    public static void OnToggleServerItemClick(GameObject item)
    {
        // A placeholder name such as "ServerItem3" does not parse and leaves the last id in place,
        // so a button must be named after its server before it is clicked.
        if (int.TryParse(item.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) serverItemId = id;
    }
}
