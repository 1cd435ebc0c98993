/*
 * Builds, fills, places and frees the world-space UI object belonging to one component. Start and
 * then LateUpdate call Create3DUI until IsLoadOk is set; it waits for a shared template in
 * s_prefabDic, requested by PreLoadPrefab, or for one named through Create3DUIByCustomPrefab.
 * LateUpdate goes on to UpdateUITransform, which settles visibility, position, rotation and scale.
 * Texts and the gray state are only stored while no object exists, and RefreshText applies them
 * once it is built. Release3DUI takes a bubble back to the unbuilt state, from which an enabled
 * one builds itself again.
 */
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kinetic.Tweening;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Plane = Kobalen.Engine.Plane;

namespace Kobalen.Client.Actors;

/// <summary>
/// A piece of world-space UI above a character or any object: an information bubble, a player's name, a chat
/// word, a title board, a draw-card bubble, or one built from a template a script names. Each bubble copies a
/// template shared by its kind, keeps it at an offset from its anchor, turns it to the camera, scales it with the
/// distance, and hides it while the anchor is out of view. Texts given as strings come from players and servers
/// and are shown without rich-text markup; texts by id come from the language tables and keep theirs.
/// </summary>
public partial class BubbleInfo
{
    /// <summary>
    /// The numeric values are used as indexes into s_kinds and as bit positions in PreloadMask, so
    /// a new or moved kind must be changed in all three places.
    /// </summary>
    public enum BubbbleTypeEnum
    {
        BUBBLE_INFO = 0,
        BUBBLE_PLAYERNAME = 1,
        BUBBLE_WORD = 2,
        BUBBLE_ORVANDTITLE = 3,
        BUBBLE_CUSTOM = 4,
        BUBBLE_DRAWCARD = 5,
        Num = 6,
    }

    /// <summary>A kind's shared template: its name and, once it has arrived, the template.</summary>
    public sealed class BubblePrefab
    {
        public GameObject? Obj;
        public string Name = string.Empty;
    }

    private readonly record struct KindInfo(string Prefab, string Suffix);

    /// <summary>
    /// Rows stand in the order of BubbbleTypeEnum. The fifth row, index 4, is empty because a
    /// custom bubble takes its template and object names from Create3DUIByCustomPrefab.
    /// </summary>
    private static readonly KindInfo[] s_kinds =
    [
        new("UI_BubbleInfo_Item", "_BubbleInfo"),
        new("UI_BubblePlayerName_Item", "_BubblePlayerName"),
        new("UI_BubbleWord_Item", "_BubbleWord"),
        new("UI_BubbleOrvandTitle_Item", "_BubbleOrvandTitle"),
        new("", ""),
        new("UI_BubbleDrawEquip_Item", "_BubbleDrawCard"),
    ];

    /// <summary>
    /// One bit per kind: 0x2f is binary 101111, so bits 0, 1, 2, 3 and 5 are set and bit 4, the
    /// custom kind, is left out of the preload.
    /// </summary>
    private const int PreloadMask = 0x2f;
    /// <summary>
    /// Scale gained per unit of depth from the camera: at depth 20 the factor is 20 * 0.05 = 1 and
    /// UIScale applies unchanged, at depth 10 it is 0.5, at depth 40 it is 2.
    /// </summary>
    private const float AutoSizeFactor = 0.05f;

    /// <summary>
    /// A record is entered when its template is requested, so a kind can be present here while its
    /// Obj is still null.
    /// </summary>
    private static readonly Dictionary<BubbbleTypeEnum, BubblePrefab> s_prefabDic = new();
    private static bool s_isPreLoaded;
    /// <summary>
    /// Filled by PrepareCanvas and emptied by Release3DUI, which lets ReleaseAllSubNode reach every
    /// built bubble without searching the scene.
    /// </summary>
    private static readonly Dictionary<BubbleInfo, GameObject> s_uiObjDic = new();

    static BubbleInfo() => StaticRegistries.Register(ForgetWorld);

    /// <summary>The templates and bubbles of one engine world: a new world starts with none preloaded.</summary>
    private static void ForgetWorld()
    {
        // Only the bookkeeping is dropped here; no object is destroyed and no resource is given
        // back, which is the work of ReleaseAllSubNode and PrefabDicClear.
        s_prefabDic.Clear();
        s_isPreLoaded = false;
        s_uiObjDic.Clear();
    }

    public BubbbleTypeEnum EBubbleType = BubbbleTypeEnum.BUBBLE_INFO;
    public bool RotateSameCamera;
    /// <summary>
    /// Takes effect only together with RotateSameCamera, since UpdateUITransform returns before the
    /// distance scaling when that is false.
    /// </summary>
    public bool IsAutoSize;
    public Vector3 UIOffset = Vector3.Zero;
    public Vector3 UIRotation = Vector3.Zero;
    /// <summary>
    /// The whole scale of a bubble without auto-sizing; with it, the base that is multiplied by the
    /// depth factor.
    /// </summary>
    public Vector3 UIScale = Vector3.One;
    public TextType m_TitleIDType = TextType.INTERFACE;
    /// <summary>
    /// Values of 1 or more select a language-table text that replaces m_Title; 0 or less leaves
    /// m_Title as it was set.
    /// </summary>
    public int m_TitleID;
    public string m_Title = "Title";
    public TextType m_MessageIDType = TextType.INTERFACE;
    public int m_MessageID;
    public string m_Message = "Message";
    public bool m_NeedOverlayShader;
    public Action<GameObject>? LoadUIObjCompleteCall;
    /// <summary>
    /// Largest camera distance at which the bubble is shown, in world units; 0 or less switches the
    /// whole view test off, so the bubble counts as in view.
    /// </summary>
    public float CheckCameraCanViewLength;
    /// <summary>
    /// Half the width of the span tested against the screen edges, in world units along the
    /// camera's right axis: 0.1 tests two points 0.2 apart.
    /// </summary>
    public float CheckCameraCanViewBound = 0.1f;
    public bool isShowDebugLine;

    private GameObject? _uiRootObj;
    private Text? _textTitle;
    private Text? _textTitleGray;
    private Text? _textMessage;
    private Text? _textMessageGray;
    private Image? _imageBG;
    private Image? _imageBGGray;
    private Outline? _titleOutline;
    private Shadow? _titleShadow;
    /// <summary>
    /// What the caller wants, kept apart from _canView, what the camera allows; UpdateUITransform
    /// shows the object only when both are true.
    /// </summary>
    private bool _showState = true;
    private bool _canView;
    private bool _isTitleGray;
    /// <summary>
    /// The gray state the current UI object actually has. It differs from _isTitleGray until
    /// ApplyGray runs, and goes back to false on release because a newly built object starts
    /// ungrayed.
    /// </summary>
    private bool _appliedTitleGray;
    /// <summary>
    /// Anchor used in place of the component's own transform; null or destroyed means the own
    /// transform.
    /// </summary>
    private Transform? _followTrans;
    private bool _headMarkPending;
    private DollControl? _doll;
    private CameraModule? _cameraModule;
    private Plane _cameraPlane;
    private string _customNodeName = string.Empty;
    private string _customPrefabName = string.Empty;
    private Action<GameObject>? _customLoadedCall;
    /// <summary>
    /// True while the bubble holds no custom template. It stops Create3DUI from requesting a
    /// template twice and Release3DUI from giving one back twice.
    /// </summary>
    private bool _isCustomReleased = true;
    /// <summary>
    /// Set while a custom template is awaited, so that Release3DUI can cancel the callback before
    /// it builds an object for a bubble that has been given up.
    /// </summary>
    private int? _loadCallbackID;

    /// <summary>The built UI object, or none.</summary>
    public GameObject? UIRootObj => _uiRootObj ? _uiRootObj : null;

    public bool IsLoadOk { get; set; }

    public TextType TitleType
    {
        get => m_TitleIDType;
        set => m_TitleIDType = value;
    }

    /// <summary>The title text; setting it also finds its outline and its first other shadow.</summary>
    public Text? TextTitle
    {
        get => _textTitle;
        set
        {
            _textTitle = value;
            _titleOutline = value?.GetComponent<Outline>();
            _titleShadow = null;
            if (value is null) return;
            foreach (var shadow in value.GetComponents<Shadow>())
            {
                // The outline can itself turn up among the Shadow components, so it is passed over
                // to find a separate drop shadow.
                if (shadow == _titleOutline) continue;
                _titleShadow = shadow;
                break;
            }
        }
    }

    public Image? ImageBG
    {
        get => _imageBG;
        set => _imageBG = value;
    }

    public Image? ImageBGGray
    {
        get => _imageBGGray;
        set => _imageBGGray = value;
    }

    /// <summary>Whether the last view test found the bubble in view.</summary>
    public bool CanView => _canView;

    /// <summary>The bubbles whose UI object is built, with those objects.</summary>
    public static IReadOnlyDictionary<BubbleInfo, GameObject> UIObjects => s_uiObjDic;

    /// <summary>The kinds' templates requested so far.</summary>
    public static IReadOnlyDictionary<BubbbleTypeEnum, BubblePrefab> Prefabs => s_prefabDic;

    /// <summary>Requests the templates of the built-in kinds once; they arrive through the resource manager.</summary>
    public static void PreLoadPrefab()
    {
        if (s_isPreLoaded) return;
        s_isPreLoaded = true;
        for (int kind = 0; kind < s_kinds.Length; kind++)
        {
            if ((PreloadMask & (1 << kind)) == 0 || s_prefabDic.ContainsKey((BubbbleTypeEnum)kind)) continue;
            // Each request's callback captures its own record. A template arriving after
            // PrefabDicClear therefore fills the dropped record and not one created by a later
            // preload.
            var record = new BubblePrefab { Name = s_kinds[kind].Prefab };
            s_prefabDic[(BubbbleTypeEnum)kind] = record;
            ResourceManager.LoadPrefabAsync(record.Name, loaded => record.Obj = loaded);
        }
    }

    /// <summary>Releases every bubble's UI object and every template; the shared canvas stays.</summary>
    public static void ReleaseAllSubNode()
    {
        if (s_uiCanvas3DObj)
        {
            Util.CallMethod("EventManager", "OnGlobalEvent", "OnReleaseAll3DUINode");
            // The canvas outlives this call, so it lets go of its camera; UpdateUITransform
            // assigns one again when a bubble is next updated.
            if (s_uiCanvas3D) s_uiCanvas3D!.worldCamera = null;
            // Iterates over a copy of the keys, because Release3DUI removes the bubble from
            // s_uiObjDic and the dictionary must not change during its own enumeration.
            foreach (var bubble in s_uiObjDic.Keys.ToList())
            {
                bubble.Release3DUI(false);
                s_uiObjDic.Remove(bubble);
            }
        }
        PrefabDicClear();
    }

    public static void PrefabDicClear()
    {
        foreach (var record in s_prefabDic.Values) ResourceManager.ReleaseResource(record.Name);
        s_prefabDic.Clear();
        // Reopens PreLoadPrefab: the next enabled bubble of a built-in kind finds no record,
        // requests the templates again and is rebuilt when they arrive.
        s_isPreLoaded = false;
    }

    /// <summary>Makes this a bubble of a template the script names, and requests that template.</summary>
    public void Create3DUIByCustomPrefab(string sNodeName, string templateName, bool needOverlayShader, Action<GameObject>? kFunc)
    {
        _isCustomReleased = false;
        _customNodeName = sNodeName;
        _customPrefabName = templateName;
        _customLoadedCall = kFunc;
        EBubbleType = BubbbleTypeEnum.BUBBLE_CUSTOM;
        RotateSameCamera = true;
        IsAutoSize = true;
        m_NeedOverlayShader = needOverlayShader;
        _loadCallbackID = ResourceManager.LoadPrefabAsync(templateName, OnCustomPrefab);
    }

    /// <summary>
    /// Passing null returns the bubble to its own transform.
    /// </summary>
    public void SetCustomTrans(Transform? trans) => _followTrans = trans;

    /// <summary>Stores a title and a message (a title or message id of 1 or more still wins) and shows them.</summary>
    public void SetText(string? title, string? message)
    {
        m_Title = title ?? string.Empty;
        m_Message = message ?? string.Empty;
        RefreshText();
    }

    public void SetTextID(int titleId, int messageId)
    {
        m_TitleID = titleId;
        m_MessageID = messageId;
        RefreshText();
    }

    /// <summary>
    /// Gives the UI object up, at once or a second later (it stays on screen meanwhile); either way the bubble
    /// forgets it at once and would build a new one while it stays enabled.
    /// </summary>
    public void Release3DUI(bool delayed)
    {
        if (_loadCallbackID is int id)
        {
            ResourceManager.CloseCallBack(id);
            _loadCallbackID = null;
        }
        // The local copy is what the delayed action destroys, since the field is cleared below
        // long before the second has passed. With the field cleared, UpdateUITransform no longer
        // moves the old object.
        var uiObj = _uiRootObj;
        if (uiObj)
        {
            if (delayed) PropertyTween.DelayedCall(uiObj, 1f, () => Destroy(uiObj));
            else Destroy(uiObj);
        }
        _uiRootObj = null;
        IsLoadOk = false;
        _appliedTitleGray = false;
        // One request is matched by one release: the flag is set here and cleared only when
        // Create3DUIByCustomPrefab asks for the template again. Built-in templates are shared and
        // stay until PrefabDicClear.
        if (_customPrefabName.Length > 0 && !_isCustomReleased)
        {
            ResourceManager.ReleaseResource(_customPrefabName);
            _isCustomReleased = true;
        }
        _textTitle = null;
        _textMessage = null;
        _imageBG = null;
        s_uiObjDic.Remove(this);
    }

    public void Set3DUIShowState(bool show)
    {
        // Remembered even without an object. A bubble switched on here while out of view is hidden
        // again by the next UpdateUITransform.
        _showState = show;
        if (_uiRootObj) _uiRootObj!.SetActive(show);
    }

    public void SetTitleGray(bool gray)
    {
        if (gray == _isTitleGray) return;
        _isTitleGray = gray;
        RefreshText();
    }

    public void SetTransToHeadMarkPos(bool headMark)
    {
        // The actor is looked up later, in UpdateUITransform, once the UI object and the cameras
        // are there.
        if (headMark) _headMarkPending = true;
        else _followTrans = null;
    }

    public void RunUIObjLoadCompleteCallback()
    {
        if (LoadUIObjCompleteCall is not null && _uiRootObj) LoadUIObjCompleteCall(_uiRootObj!);
    }

    /// <summary>Whether the bubble's point (the object plus the offset) is in front of the camera, on screen and near enough.</summary>
    public void CheckMainCameraCanView()
    {
        if (CheckCameraCanViewLength <= 0f)
        {
            _canView = true;
            return;
        }
        var camera = ViewCamera() ?? Camera.main;
        // Without a camera nothing can be measured, so the previous answer stands.
        if (camera is null) return;
        var cameraTransform = camera.transform;
        var cameraPosition = cameraTransform.position;
        var p = transform.position + UIOffset;
        var right = cameraTransform.right * CheckCameraCanViewBound;
        // Testing a point on either side keeps a bubble that straddles the screen edge: with left
        // at x = 0.98 and right at x = 1.03, the left point is inside 0..1 and the bubble stays.
        var left = camera.WorldToViewportPoint(p - right);
        var rightPoint = camera.WorldToViewportPoint(p + right);
        _canView = false;
        var toPoint = p - cameraPosition;
        float distance = toPoint.Length();
        // The distance check comes first because the division below needs a non-zero length. The
        // dot product is needed as well as the viewport test, because a point behind the camera
        // can also project into the 0..1 range.
        if (distance > 0f && Vector3.Dot(cameraTransform.forward, toPoint / distance) > 0f
            && (InViewport(left) || InViewport(rightPoint)) && distance <= CheckCameraCanViewLength)
            _canView = true;
    }

    protected override void Start() => Create3DUI();

    protected override void LateUpdate()
    {
        // Retries every frame until a template has arrived, and also rebuilds after Release3DUI or
        // a disable, both of which clear IsLoadOk.
        if (!IsLoadOk) Create3DUI();
        UpdateUITransform();
    }

    protected override void OnDisable()
    {
        Release3DUI(false);
        IsLoadOk = false;
        _appliedTitleGray = false;
    }

    private static bool InViewport(Vector3 v) => v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;

    private void Create3DUI()
    {
        if (_uiRootObj) return;
        if (EBubbleType == BubbbleTypeEnum.BUBBLE_CUSTOM)
        {
            // A request is already under way or answered, and OnCustomPrefab does the building.
            // Only after a release is the template asked for again, with the stored names and
            // callback.
            if (!_isCustomReleased) return;
            _isCustomReleased = false;
            Create3DUIByCustomPrefab(_customNodeName, _customPrefabName, m_NeedOverlayShader, _customLoadedCall);
            return;
        }
        if (!s_prefabDic.TryGetValue(EBubbleType, out var record))
        {
            // This only starts the requests; the bubble is built by a later LateUpdate that finds
            // the record's Obj filled.
            PreLoadPrefab();
            return;
        }
        if (!record.Obj) return;
        IsLoadOk = true;
        BuildUIObject(record.Obj!);
        // Runs after the texts are set but while the object is still inactive, since PrepareCanvas
        // hides it and UpdateUITransform decides when to show it.
        RunUIObjLoadCompleteCallback();
    }

    private void BuildUIObject(GameObject template)
    {
        int kind = (int)EBubbleType;
        // Num and anything above it have no row, so they get an empty suffix instead of an index
        // error.
        string suffix = kind < s_kinds.Length ? s_kinds[kind].Suffix : string.Empty;
        var uiObj = BundleLoadManager.InstantiateObject(template, name + suffix, UICanvas_3D_Obj.transform)!;
        _uiRootObj = uiObj;
        // The elements must be found before RefreshText, which writes to them and skips those that
        // are null.
        FindElements(uiObj.transform);
        PrepareCanvas(uiObj);
        RefreshText();
    }

    private void FindElements(Transform root)
    {
        switch (EBubbleType)
        {
            case BubbbleTypeEnum.BUBBLE_INFO:
                // Assigned through the property, not the field, so that the title's outline and
                // shadow are found too; ApplyGray switches both.
                TextTitle = Find<Text>(root, "Node_Bubble/Image_BubbleBG/Text_Title");
                _textMessage = Find<Text>(root, "Node_Bubble/Image_BubbleBG/Text_Message");
                _imageBG = Find<Image>(root, "Node_Bubble/Image_BubbleBG");
                break;
            case BubbbleTypeEnum.BUBBLE_PLAYERNAME:
                TextTitle = Find<Text>(root, "Node_Bubble/Text_UserName");
                IsAutoSize = true;
                m_NeedOverlayShader = true;
                break;
            case BubbbleTypeEnum.BUBBLE_WORD:
                TextTitle = Find<Text>(root, "Node_Bubble/Image_BG/Text_Word");
                IsAutoSize = true;
                break;
            case BubbbleTypeEnum.BUBBLE_ORVANDTITLE:
                TextTitle = Find<Text>(root, "Node_Bubble/Node_BubbleBG/Text_Title");
                _textTitleGray = Find<Text>(root, "Node_Bubble/Node_BubbleBGGray/Text_Title");
                _textMessage = Find<Text>(root, "Node_Bubble/Node_BubbleBG/Image_BubbleBG/Text_Desc");
                _textMessageGray = Find<Text>(root, "Node_Bubble/Node_BubbleBGGray/Image_BubbleBGGray/Text_Unlock_Level");
                _imageBG = Find<Image>(root, "Node_Bubble/Node_BubbleBG/Image_BubbleBG");
                _imageBGGray = Find<Image>(root, "Node_Bubble/Node_BubbleBGGray/Image_BubbleBGGray");
                // The template holds a normal and a gray node side by side; the gray one starts
                // hidden, matching _appliedTitleGray being false.
                if (_imageBGGray is not null) _imageBGGray.transform.parent?.gameObject.SetActive(false);
                RotateSameCamera = true;
                m_NeedOverlayShader = true;
                break;
            case BubbbleTypeEnum.BUBBLE_DRAWCARD:
                // This kind has two separate panels, so the title fills the Image_OneBG text and
                // the message fills the Image_TenBG text.
                TextTitle = Find<Text>(root, "Node_Bubble/Image_OneBG/Text_Message");
                _textMessage = Find<Text>(root, "Node_Bubble/Image_TenBG/Text_Message");
                break;
        }
    }

    /// <summary>
    /// Gives null when the path or the component is missing, so a template lacking an element loses
    /// that element only.
    /// </summary>
    private static T? Find<T>(Transform root, string path) where T : Component => root.Find(path)?.GetComponent<T>();

    // The overlay-shader component is not part of this client yet; bubbles draw with their templates' materials.
    private void PrepareCanvas(GameObject uiObj)
    {
        if (uiObj.GetComponent<Canvas>() is null)
        {
            // A canvas of its own lets the bubble sort apart from the shared canvas above it.
            uiObj.AddComponent<Canvas>().overrideSorting = true;
            uiObj.AddComponent<GraphicRaycaster>();
        }
        // Kept hidden until UpdateUITransform has placed it, so it does not flash at the
        // template's position.
        uiObj.SetActive(false);
        s_uiObjDic[this] = uiObj;
    }

    private void OnCustomPrefab(GameObject? template)
    {
        _loadCallbackID = null;
        // Set even when no template came, which ends the calls to Create3DUI from LateUpdate until
        // the next release.
        IsLoadOk = true;
        if (template is null) return;
        var uiObj = BundleLoadManager.InstantiateObject(template, _customNodeName, UICanvas_3D_Obj.transform)!;
        _uiRootObj = uiObj;
        PrepareCanvas(uiObj);
        // Placed before the callback, so the receiver gets an object already in position when the
        // cameras are available. No texts are searched for in a custom template; the receiver can
        // supply them through TextTitle and ImageBG.
        UpdateUITransform();
        _customLoadedCall?.Invoke(uiObj);
    }

    private void RefreshText()
    {
        // Nothing is lost by returning: the values stay in the fields and BuildUIObject calls this
        // again.
        if (!_uiRootObj) return;
        if (_isTitleGray != _appliedTitleGray) ApplyGray();
        var title = _isTitleGray && _textTitleGray is not null ? _textTitleGray : _textTitle;
        if (title is not null)
        {
            bool byId = m_TitleID >= 1;
            // The looked-up text overwrites m_Title, so going back to an id of 0 keeps showing
            // that text until SetText stores another. An id without a text becomes an empty title.
            if (byId) m_Title = LanguageService.Instance.GetFromFile(m_TitleIDType, m_TitleID) ?? string.Empty;
            if (m_Title.Length == 0)
            {
                title.gameObject.SetActive(false);
                if (_imageBG is not null) _imageBG.gameObject.SetActive(false);
            }
            else
            {
                title.gameObject.SetActive(true);
                Show(title, m_Title, byId);
            }
        }
        bool gray = _isTitleGray && _textMessageGray is not null;
        var message = gray ? _textMessageGray : _textMessage;
        if (message is null) return;
        bool messageById = m_MessageID >= 1;
        // m_MessageIDType counts only for the gray message; the normal message's id is looked up
        // among the INTERFACE texts.
        if (messageById) m_Message = LanguageService.Instance.GetFromFile(gray ? m_MessageIDType : TextType.INTERFACE, m_MessageID) ?? string.Empty;
        if (m_Message.Length == 0)
        {
            message.gameObject.SetActive(false);
            return;
        }
        message.gameObject.SetActive(true);
        Show(message, m_Message, messageById);
    }

    // Texts by id are the game's own and keep their markup; other texts are shown as typed, tags and all.
    private static void Show(Text target, string text, bool trusted)
    {
        target.supportRichText = trusted;
        target.text = text;
    }

    private void ApplyGray()
    {
        _appliedTitleGray = _isTitleGray;
        bool gray = _isTitleGray;
        if (_imageBG is not null && _imageBGGray is not null)
        {
            // Here the title and message texts lie beside or below the two backgrounds, so the
            // parent nodes are swapped to exchange them all at once. Other kinds swap only the
            // images.
            if (EBubbleType == BubbbleTypeEnum.BUBBLE_ORVANDTITLE)
            {
                _imageBG.transform.parent?.gameObject.SetActive(!gray);
                _imageBGGray.transform.parent?.gameObject.SetActive(gray);
            }
            else
            {
                _imageBG.gameObject.SetActive(!gray);
                _imageBGGray.gameObject.SetActive(gray);
            }
        }
        else if (_imageBG is not null)
        {
            // With no gray twin to swap in, the one background is itself drawn gray.
            UITools.SetGrayImageType(_imageBG, gray);
        }
        if (_titleOutline is not null && _titleShadow is not null)
        {
            _titleOutline.enabled = !gray;
            _titleShadow.enabled = !gray;
        }
    }

    private Camera? ViewCamera()
    {
        // The module is cached once found; until then each call looks again, so a bubble may exist
        // before the game manager or its camera module does.
        if (_cameraModule is null && LuaHelper.GetGameManager()?.Modules.TryGetValue("CameraModule", out var module) == true)
            _cameraModule = module as CameraModule;
        return _cameraModule?.GetCamera();
    }

    private void UpdateUITransform()
    {
        if (!_uiRootObj || ViewCamera() is not { } camera || Camera.main is null) return;
        var anchor = transform;
        if (_headMarkPending)
        {
            // Cleared before the lookup, so each request is tried once. ROOT_BUFF is preferred,
            // NAME_01 is the fallback, and with neither the anchor stays as it was.
            _headMarkPending = false;
            _doll ??= GetComponent<DollControl>();
            if (_doll is not null && _doll.ActorCtrl is { } actor)
            {
                var node = actor.GetRoot(RootType.ROOT_BUFF) ?? actor.GetRoot(RootType.NAME_01);
                if (node is not null) _followTrans = node.transform;
            }
        }
        if (_followTrans) anchor = _followTrans!;
        CheckMainCameraCanView();
        var uiObj = _uiRootObj!;
        var uiTransform = uiObj.transform;
        var anchorPosition = anchor.position;
        if (_showState && _canView)
        {
            if (!uiObj.activeInHierarchy)
            {
                // A shared canvas that was switched off elsewhere would keep the bubble invisible,
                // so it is switched on again, but only while SetUICanvas3DObjShow allows it.
                if (s_uiCanvas3DShow && !UICanvas_3D_Obj.activeSelf) UICanvas_3D_Obj.SetActive(true);
                uiObj.SetActive(true);
                uiTransform.position = anchorPosition + UIOffset;
            }
        }
        else if (uiObj.activeInHierarchy)
        {
            uiObj.SetActive(false);
        }
        // Replaces a canvas camera that is missing or inactive, such as after ReleaseAllSubNode
        // cleared it; a working one is left alone.
        if (s_uiCanvas3D && (s_uiCanvas3D!.worldCamera is not { } world || !world.gameObject.activeInHierarchy))
            s_uiCanvas3D.worldCamera = camera;
        uiTransform.position = anchorPosition + UIOffset;
        if (!RotateSameCamera)
        {
            uiTransform.localScale = UIScale;
            // A bubble that does not face the camera turns with its anchor, with UIRotation added
            // to the anchor's local angles axis by axis.
            uiTransform.localEulerAngles = Rotation.ToEuler(anchor.localRotation) + UIRotation;
            return;
        }
        var cameraTransform = camera.transform;
        // Copying the rotation keeps the bubble parallel to the screen, rather than tilting it
        // towards the camera's position.
        uiTransform.rotation = cameraTransform.rotation;
        if (IsAutoSize)
        {
            // The plane passes through the camera at right angles to its view, so the distance is
            // depth, not straight-line length, and bubbles at equal depth get equal scale. The
            // position must already be set above, as it is read here.
            _cameraPlane = new Plane(cameraTransform.forward, cameraTransform.position);
            float d = MathF.Abs(_cameraPlane.GetDistanceToPoint(uiTransform.position));
            uiTransform.localScale = UIScale * (d * AutoSizeFactor);
        }
        else
        {
            uiTransform.localScale = UIScale;
        }
    }
}
