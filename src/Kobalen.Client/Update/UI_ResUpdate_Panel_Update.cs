/*
 * StartConnectServer runs the launch as one chain of tasks: connect, review or normal layout,
 * privacy, permissions, download, then login. ChangeState sets which progress widgets are visible,
 * and SetText uses the stored state to pick the labels it writes. LateUpdate does the per-frame
 * work, moving the bar and cycling the loading pictures from fields that the tasks and public
 * methods set. The chain waits by polling flags on other managers, so it goes no further until
 * they change.
 */
using System.Collections;
using System.Globalization;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Update;

/// <summary>The update panel's states; each decides which progress widgets are visible.</summary>
public enum UIResUpdateStateEnum
{
    None = 0,
    ConnectServer = 1,
    FirstRunUnzip = 2,
    VerifyFiles = 3,
    ResTryUpdate = 4,
    ResUpdating = 5,
    ForceUpdate = 6,
    CloseServer = 7,
    LoadResource = 8,
    ReviewMode = 9,
}

/// <summary>
/// The update panel: shows the update's state, texts, progress bar, cache-reset button and loading pictures, and
/// drives the launch from the remote configuration to the login panel in its start task.
/// </summary>
public sealed class UI_ResUpdate_Panel_Update : Behaviour
{
    public const string LoadingImageFolder = "LoadingImg";
    public const int ConnectingText = 104, ClearCacheText = 109, LoadingText = 205;
    /// <summary>
    /// Matched by position with Text_Jump: the first id labels the first button.
    /// </summary>
    public static readonly int[] JumpTextIds = [209, 210];

    public GameObject[] m_RootObjs = [];
    public GameObject? m_BlackBG;
    public Text? Text_LoadingDescribe;
    public Text? Text_LoadingSpeed;
    public Text? Text_LoadingFileName;
    public Slider? Slider_ProcessBar;
    public GameObject? m_ObjProcessBar;
    public GameObject? m_ObjProcessBarBase;
    public GameObject? m_ObjResetCache;
    public Button? Button_ResetCache;
    public Text? Text_ResetCache;
    public GameObject? m_ObjNodeLoadingRoot;
    public GameObject? Node_LoadingImg;
    public Image? Image_Loading;
    public Button? Button_LoadingImg;
    public Button[] Button_Jump = [];
    public Text[] Text_Jump = [];
    public bool m_IsShowReviewMode;

    /// <summary>The black backdrop is wanted (review mode).</summary>
    public static bool UseBlackBG { get; set; }

    /// <summary>The jump buttons' addresses: settings of the build, replaced by the debug switches.</summary>
    public static string[] DefaultJumpUrls { get; set; } = ["https://social.example.com/kobalen", "https://www.example.com/kobalen/download"];

    private UIResUpdateStateEnum _state;
    private readonly List<Sprite> _loadingImgs = new();
    /// <summary>
    /// Holds positions in _loadingImgs in playing order, not the pictures themselves. The first
    /// picture is left out of it.
    /// </summary>
    private readonly List<int> _loadingImgOrder = new();
    private int _firstLoadingImgIndex = -1;
    /// <summary>
    /// A position in _loadingImgOrder, not in _loadingImgs.
    /// </summary>
    private int _nextLoadingImgIndex;
    private bool _isPlayLoadingImg;
    private float _lastLoadingImgTime;
    private float _showNextLoadingImgTime = 2f;
    /// <summary>
    /// A copy for this panel, so replacing an address in SetLoadingImageState leaves the shared
    /// defaults unchanged. Defaults set after the panel is created do not reach it.
    /// </summary>
    private readonly string[] _jumpUrls = [.. DefaultJumpUrls];
    private int _jumpButtonType;
    /// <summary>
    /// Null means no timed move. A finished tween stays set and keeps writing its end value each
    /// frame until it is replaced or cleared.
    /// </summary>
    private Tween? _barTween;

    public UIResUpdateStateEnum State => _state;

    public IReadOnlyList<int> LoadingImageOrder => _loadingImgOrder;

    public int FirstLoadingImageIndex => _firstLoadingImgIndex;

    protected override void Awake()
    {
        if (Text_ResetCache) Text_ResetCache!.text = StringConst.GetText(ClearCacheText) ?? string.Empty;
        Node_LoadingImg?.SetActive(false);
        // The roots stay hidden until StartTaskSequence knows the configuration, or until the
        // review layout shows them.
        foreach (var root in m_RootObjs) root.SetActive(false);
        if (ResourceUpdateModule.IsIOSSPMode) UseBlackBG = true;
        if (!UseBlackBG) return;
        m_BlackBG?.SetActive(true);
        if (m_IsShowReviewMode) ShowReviewLayout();
    }

    protected override void Start()
    {
        Button_LoadingImg?.onClick.AddListener(ShowNextLoadingImage);
        Button_ResetCache?.onClick.AddListener(() => ResourceUpdateModule.DeleteLocalCacheDialog(false));
        for (int i = 0; i < Button_Jump.Length; i++)
        {
            // The handler needs its own copy: a lambda capturing i would see the loop's final
            // value, and both buttons would pass an index past the end.
            int index = i;
            Button_Jump[i].onClick.AddListener(() => OnJump(index));
            Button_Jump[i].gameObject.SetActive(false);
        }
        LoadLoadingImages(Resources.LoadAll<Sprite>(LoadingImageFolder));
    }

    protected override void OnDestroy()
    {
        _loadingImgOrder.Clear();
        _loadingImgs.Clear();
        _firstLoadingImgIndex = -1;
        _nextLoadingImgIndex = 0;
    }

    protected override void LateUpdate()
    {
        // An interval of zero or less turns off automatic change, while a click can still bring
        // the next picture during play.
        if (_isPlayLoadingImg && _showNextLoadingImgTime > 0 && Time.realtimeSinceStartup - _lastLoadingImgTime > _showNextLoadingImgTime)
            ShowNextLoadingImage();
        if (_barTween is { } tween) SetProcessBar(tween.Value(Time.realtimeSinceStartup));
        // Runs after the tween, so in this state real download progress wins over any timed move.
        if (_state == UIResUpdateStateEnum.ResUpdating) SetProcessBar(BundleLoadManager.LoadedProcess);
    }

    /// <summary>Shows the widgets of the state and hides the other progress widgets.</summary>
    public void ChangeState(UIResUpdateStateEnum state)
    {
        // Hiding everything first means a case lists only what it needs. States without a case,
        // such as ForceUpdate and CloseServer, end with these widgets hidden.
        HideProgressWidgets();
        switch (state)
        {
            case UIResUpdateStateEnum.ConnectServer or UIResUpdateStateEnum.ResTryUpdate:
                Show(Text_LoadingDescribe, m_ObjProcessBar);
                break;
            case UIResUpdateStateEnum.FirstRunUnzip or UIResUpdateStateEnum.VerifyFiles:
                Show(Text_LoadingDescribe, Text_LoadingFileName, m_ObjProcessBar);
                break;
            case UIResUpdateStateEnum.ResUpdating:
                Show(Text_LoadingDescribe, m_ObjProcessBar, Text_LoadingSpeed);
                break;
            case UIResUpdateStateEnum.LoadResource:
                Show(Text_LoadingDescribe);
                break;
            case UIResUpdateStateEnum.ReviewMode:
                ShowReviewLayout();
                break;
        }
        _state = state;
    }

    /// <summary>The description and, by state, the speed or file-name line; the third text is not shown.</summary>
    public void SetText(string describe, string second, string third)
    {
        switch (_state)
        {
            // The text of a forced update is left as it is; later progress messages are ignored.
            case UIResUpdateStateEnum.ForceUpdate:
                return;
            case UIResUpdateStateEnum.ConnectServer:
                SetLabel(Text_LoadingDescribe, describe);
                return;
            case UIResUpdateStateEnum.ResUpdating:
                SetLabel(Text_LoadingDescribe, describe);
                SetLabel(Text_LoadingSpeed, second);
                return;
            default:
                SetLabel(Text_LoadingDescribe, describe);
                SetLabel(Text_LoadingFileName, second);
                return;
        }
    }

    public void SetProcessBarShow(bool show, bool flag) => m_ObjProcessBar?.SetActive(show);

    /// <summary>Sets the bar (0-1); a value that is not a number shows an empty bar.</summary>
    public void SetProcessBar(float value)
    {
        // The finite check comes first because Math.Clamp passes NaN through. Infinity also gives
        // 0 rather than a full bar.
        if (Slider_ProcessBar) Slider_ProcessBar!.value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float ProcessBarValue => Slider_ProcessBar?.value ?? 0f;

    public void SetLoadingImageState(int buttonType, string url1, string url2, int intervalSeconds)
    {
        // Takes effect from the next frame's check in LateUpdate. Empty addresses keep the current
        // ones, and the button type must be set before SetShowJumpButton, which does nothing while
        // it is 0.
        _showNextLoadingImgTime = intervalSeconds;
        _jumpButtonType = buttonType;
        if (!string.IsNullOrEmpty(url1)) _jumpUrls[0] = url1;
        if (!string.IsNullOrEmpty(url2)) _jumpUrls[1] = url2;
    }

    public void SetShowJumpButton(bool show)
    {
        if (_jumpButtonType == 0) return;
        foreach (var button in Button_Jump) button.gameObject.SetActive(show);
    }

    public void StartPlayLoadingImage(bool keepTimer)
    {
        _isPlayLoadingImg = true;
        // With keepTimer the old time stands, so resuming after a pause longer than the interval
        // changes the picture on the next LateUpdate.
        if (!keepTimer) _lastLoadingImgTime = Time.realtimeSinceStartup;
    }

    public void PausePlayLoadingImage() => _isPlayLoadingImg = false;

    /// <summary>
    /// Orders the loading pictures by the number after the first "_" of their names: 1 first, then the higher
    /// ones as they come; 0 or less is the first picture; a name without a number is left out.
    /// </summary>
    public void LoadLoadingImages(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            var name = sprite.name;
            var underscore = name.IndexOf('_');
            // "img_3" gives 3 and a bare "3" also gives 3, but "img_a_3" is skipped because "a_3"
            // is not a number.
            if (!int.TryParse(underscore < 0 ? name : name[(underscore + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) continue;
            int index = _loadingImgs.Count;
            _loadingImgs.Add(sprite);
            // If several names have 0 or less, the last one read becomes the first picture.
            if (number <= 0) _firstLoadingImgIndex = index;
            else if (number == 1) _loadingImgOrder.Insert(0, index);
            else _loadingImgOrder.Add(index);
        }
    }

    public void ShowNextLoadingImage()
    {
        // Covers clicks as well as the timer, so a paused show does not move. The empty check also
        // protects the remainder below from dividing by zero.
        if (_loadingImgOrder.Count == 0 || !_isPlayLoadingImg) return;
        if (Image_Loading)
        {
            Image_Loading!.color = Color.white;
            Image_Loading.sprite = _loadingImgs[_loadingImgOrder[_nextLoadingImgIndex]];
        }
        _nextLoadingImgIndex = (_nextLoadingImgIndex + 1) % _loadingImgOrder.Count;
        // A manual change restarts the interval, so the timer does not replace the picture
        // straight after a click.
        _lastLoadingImgTime = Time.realtimeSinceStartup;
    }

    public void ShowFirstLoadingImage()
    {
        // Leaves the cycle's position and timer alone, so playing goes on from where it was.
        if (_firstLoadingImgIndex < 0 || !Image_Loading) return;
        Image_Loading!.color = Color.white;
        Image_Loading.sprite = _loadingImgs[_firstLoadingImgIndex];
    }

    /// <summary>Starts the whole launch: configuration, privacy, permissions, download, shell, login panel.</summary>
    public void StartConnectServer()
    {
        // Stops a launch already running, so a retry does not leave two sequences driving the same
        // widgets.
        StopAllTasks();
        StartTask(StartTaskSequence());
    }

    /// <summary>Starts the download step again.</summary>
    public void StartReDownload() => StartTask(DownloadTask());

    public void CloseUI() => PanelManager.ClosePanelUI(gameObject, true);

    private IEnumerator StartTaskSequence()
    {
        yield return ConnectTask();
        var launch = LaunchManager.Instance;
        // Without a server group the launch ends here, with the panel still in the ConnectServer
        // state. StartConnectServer begins it again.
        if (!launch.IsGetGroupOk) yield break;
        var variant = DebugConfig.Instance.GetConfigType();
        Debug.LogWarning(string.Format("variantStr:{0}", variant));
        // The configuration type decides the layout: review variants set up their own picture and
        // backdrop, others close the logo panel and reveal the hidden roots.
        if (variant.Contains("ios_sp")) ApplyReviewMode();
        else
        {
            UI_Logo_Panel.GetInst()?.CloseUI();
            foreach (var root in m_RootObjs) root.SetActive(true);
            if (UseBlackBG) m_BlackBG?.SetActive(false);
        }
        // If consent has to be asked, the launch checks once per frame until the privacy manager
        // reports it handled. Permissions are requested only after that.
        if (PrivacyResMgr.CheckShowPrivacy())
            while (!PrivacyResMgr.HasShowPrivacy) yield return null;
        yield return AndroidPermissionMgr.RequestPermissionScript();
        for (int i = 0; i < Text_Jump.Length && i < JumpTextIds.Length; i++) Text_Jump[i].text = StringConst.GetText(JumpTextIds[i]) ?? string.Empty;
        if (ResourceUpdateModule.IsMiniClient) SetShowJumpButton(true);
        var module = ResourceUpdateModule.GetInst();
        module?.ReadFileListJsonVerify();
        yield return DownloadTask();
        // A closed-server notice ends the sequence after the download, so the login panel is not
        // opened.
        if (launch.IsShowCloseServerNotice) yield break;
        while (!GameManager.IsPrivacyOk) yield return null;
        yield return LoginTask();
    }

    private void ApplyReviewMode()
    {
        Debug.Log(string.Format("IsIOSSPMode:{0},UseBlackBG:{1},m_IsShowReviewMode:{2}", ResourceUpdateModule.IsIOSSPMode, UseBlackBG, m_IsShowReviewMode));
        ResourceUpdateModule.IsIOSSPMode = true;
        // The picture is tried first because the logo panel is closed only when there is something
        // to replace it. On failure the loading nodes are hidden and the logo panel stays.
        if (Image_Loading && PackageCustomCfgMgr.GetInst().SetReviewSetupLoadingImage(Image_Loading!))
        {
            Image_Loading!.preserveAspect = false;
            if (Image_Loading.transform is RectTransform rect)
            {
                // Anchors at opposite corners with zero offsets stretch the picture over its whole
                // parent; preserveAspect is off so that it fills the area.
                rect.anchorMin = System.Numerics.Vector2.Zero;
                rect.anchorMax = System.Numerics.Vector2.One;
                rect.offsetMin = rect.offsetMax = System.Numerics.Vector2.Zero;
            }
            m_ObjNodeLoadingRoot?.SetActive(true);
            Node_LoadingImg?.SetActive(true);
            UI_Logo_Panel.GetInst()?.CloseUI();
        }
        else
        {
            Console.WriteLine("未设置过审loading图,ChannelConfigInfo == null");
            m_ObjNodeLoadingRoot?.SetActive(false);
            Node_LoadingImg?.SetActive(false);
        }
        if (UseBlackBG) m_BlackBG?.SetActive(true);
        if (!m_IsShowReviewMode) return;
        UI_Logo_Panel.GetInst()?.ShowBlackBG();
        HideProgressWidgets();
        ShowReviewLayout();
        // Set directly because the layout has just been applied by hand; ChangeState would repeat
        // the same hiding and showing.
        _state = UIResUpdateStateEnum.ReviewMode;
    }

    private IEnumerator ConnectTask()
    {
        ChangeState(UIResUpdateStateEnum.ConnectServer);
        SetLabel(Text_LoadingDescribe, StringConst.GetText(ConnectingText) ?? string.Empty);
        SetProcessBar(0f);
        // The bar moves to 0.9 in one second whatever the connection does. A reply after 0.2
        // seconds still waits for the rest of that second, while one after 3 seconds finds the bar
        // resting at 0.9.
        _barTween = new Tween(0f, 0.9f, Time.realtimeSinceStartup, 1f);
        yield return LaunchManager.Instance.Connect();
        while (_barTween is { } tween && !tween.Arrived(Time.realtimeSinceStartup)) yield return null;
        // Starts from the value on display to avoid a jump. The task does not wait for this last
        // stretch; LateUpdate finishes it.
        _barTween = new Tween(ProcessBarValue, 1f, Time.realtimeSinceStartup, 0.1f);
    }

    private IEnumerator DownloadTask()
    {
        // Clears the connection tween, which would otherwise keep setting the bar in LateUpdate.
        // StartReDownload runs this task alone, so it does not go on to login.
        _barTween = null;
        ChangeState(UIResUpdateStateEnum.ResTryUpdate);
        yield return LaunchManager.Instance.Download();
        // Comes after the download has finished; the launch then waits on GameManager's privacy
        // flag before login.
        Main.CreateGameManagerObj();
    }

    private IEnumerator LoginTask()
    {
        // The login manager may not exist yet, so it is looked up again each frame until it does.
        LoginManager? login;
        while ((login = LuaHelper.GetLoginManager()) is null) yield return null;
        login.ShowLoginPanel();
        SetLabel(Text_LoadingDescribe, StringConst.GetText(LoadingText) ?? string.Empty);
    }

    private void OnJump(int index)
    {
        // Requiring exactly two buttons and two addresses keeps the index within both arrays.
        if (Button_Jump.Length != 2 || _jumpUrls.Length != 2) return;
        if (!string.IsNullOrEmpty(_jumpUrls[index])) Application.OpenURL(_jumpUrls[index]);
    }

    /// <summary>
    /// Changes widgets but not _state, so Awake can use it before any state is chosen; callers that
    /// need ReviewMode set it themselves.
    /// </summary>
    private void ShowReviewLayout()
    {
        foreach (var root in m_RootObjs) root.SetActive(true);
        SetLabel(Text_LoadingDescribe, StringConst.GetText(ConnectingText) ?? string.Empty);
        Show(Text_LoadingDescribe);
        m_ObjResetCache?.SetActive(false);
        m_ObjProcessBarBase?.SetActive(false);
    }

    private void HideProgressWidgets()
    {
        Text_LoadingDescribe?.gameObject.SetActive(false);
        Text_LoadingSpeed?.gameObject.SetActive(false);
        m_ObjProcessBar?.SetActive(false);
        Text_LoadingFileName?.gameObject.SetActive(false);
    }

    /// <summary>Shows each widget: a component's object or an object.</summary>
    private static void Show(params object?[] widgets)
    {
        foreach (var widget in widgets)
        {
            // The type patterns drop null entries, and the second test drops objects the engine
            // treats as absent, so callers can pass optional fields unchecked.
            if (widget is Component component && component) component.gameObject.SetActive(true);
            else if (widget is GameObject obj && obj) obj.SetActive(true);
        }
    }

    private static void SetLabel(Text? label, string text)
    {
        if (label) label!.text = text;
    }

    /// <summary>A linear move of the bar's value over real time.</summary>
    private sealed record Tween(float From, float To, float Start, float Seconds)
    {
        /// <summary>
        /// From 0 to 0.9 over one second, half a second in gives 0.45. Testing Arrived first stops
        /// the value from overshooting and means a zero duration gives To without dividing.
        /// </summary>
        public float Value(float now) => Arrived(now) ? To : From + (To - From) * (now - Start) / Seconds;

        public bool Arrived(float now) => now - Start >= Seconds;
    }
}
