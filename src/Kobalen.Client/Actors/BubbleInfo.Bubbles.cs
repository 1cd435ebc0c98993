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

    private static readonly KindInfo[] s_Kinds =
    [
        new("UI_BubbleInfo_Item", "_BubbleInfo"),
        new("UI_BubblePlayerName_Item", "_BubblePlayerName"),
        new("UI_BubbleWord_Item", "_BubbleWord"),
        new("UI_BubbleOrvandTitle_Item", "_BubbleOrvandTitle"),
        new("", ""),
        new("UI_BubbleDrawEquip_Item", "_BubbleDrawCard"),
    ];

    private const int PreloadMask = 0x2f;
    private const float AutoSizeFactor = 0.05f;

    private static readonly Dictionary<BubbbleTypeEnum, BubblePrefab> s_PrefabDic = new();
    private static bool s_IsPreLoaded;
    private static readonly Dictionary<BubbleInfo, GameObject> s_UIObjDic = new();

    public BubbbleTypeEnum EBubbleType = BubbbleTypeEnum.BUBBLE_INFO;
    public bool RotateSameCamera;
    public bool IsAutoSize;
    public Vector3 UIOffset = Vector3.Zero;
    public Vector3 UIRotation = Vector3.Zero;
    public Vector3 UIScale = Vector3.One;
    public TextType m_TitleIDType = TextType.INTERFACE;
    public int m_TitleID;
    public string m_Title = "Title";
    public TextType m_MessageIDType = TextType.INTERFACE;
    public int m_MessageID;
    public string m_Message = "Message";
    public bool m_NeedOverlayShader;
    public Action<GameObject>? LoadUIObjCompleteCall;
    public float CheckCameraCanViewLength;
    public float CheckCameraCanViewBound = 0.1f;
    public bool isShowDebugLine;

    private GameObject? m_UIRootObj;
    private Text? m_TextTitle;
    private Text? m_TextTitleGray;
    private Text? m_TextMessage;
    private Text? m_TextMessageGray;
    private Image? m_ImageBG;
    private Image? m_ImageBGGray;
    private Outline? m_TitleOutline;
    private Shadow? m_TitleShadow;
    private bool m_ShowState = true;
    private bool m_CanView;
    private bool m_IsTitleGray;
    private bool m_AppliedTitleGray;
    private Transform? m_FollowTrans;
    private bool m_HeadMarkPending;
    private DollControl? m_Doll;
    private CameraModule? m_CameraModule;
    private Plane m_CameraPlane;
    private string m_CustomNodeName = string.Empty;
    private string m_CustomPrefabName = string.Empty;
    private Action<GameObject>? m_CustomLoadedCall;
    private bool m_IsCustomReleased = true;
    private int? m_LoadCallbackID;

    /// <summary>The built UI object, or none.</summary>
    public GameObject? UIRootObj => m_UIRootObj ? m_UIRootObj : null;

    public bool IsLoadOk { get; set; }

    public TextType TitleType
    {
        get => m_TitleIDType;
        set => m_TitleIDType = value;
    }

    /// <summary>The title text; setting it also finds its outline and its first other shadow.</summary>
    public Text? TextTitle
    {
        get => m_TextTitle;
        set
        {
            m_TextTitle = value;
            m_TitleOutline = value?.GetComponent<Outline>();
            m_TitleShadow = null;
            if (value is null) return;
            foreach (var shadow in value.GetComponents<Shadow>())
            {
                if (shadow == m_TitleOutline) continue;
                m_TitleShadow = shadow;
                break;
            }
        }
    }

    public Image? ImageBG
    {
        get => m_ImageBG;
        set => m_ImageBG = value;
    }

    public Image? ImageBGGray
    {
        get => m_ImageBGGray;
        set => m_ImageBGGray = value;
    }

    /// <summary>Whether the last view test found the bubble in view.</summary>
    public bool CanView => m_CanView;

    /// <summary>The bubbles whose UI object is built, with those objects.</summary>
    public static IReadOnlyDictionary<BubbleInfo, GameObject> UIObjects => s_UIObjDic;

    /// <summary>The kinds' templates requested so far.</summary>
    public static IReadOnlyDictionary<BubbbleTypeEnum, BubblePrefab> Prefabs => s_PrefabDic;

    /// <summary>Requests the templates of the built-in kinds once; they arrive through the resource manager.</summary>
    public static void PreLoadPrefab()
    {
        if (s_IsPreLoaded) return;
        s_IsPreLoaded = true;
        for (int kind = 0; kind < s_Kinds.Length; kind++)
        {
            if ((PreloadMask & (1 << kind)) == 0 || s_PrefabDic.ContainsKey((BubbbleTypeEnum)kind)) continue;
            var record = new BubblePrefab { Name = s_Kinds[kind].Prefab };
            s_PrefabDic[(BubbbleTypeEnum)kind] = record;
            ResourceManager.LoadPrefabAsync(record.Name, loaded => record.Obj = loaded);
        }
    }

    /// <summary>Releases every bubble's UI object and every template; the shared canvas stays.</summary>
    public static void ReleaseAllSubNode()
    {
        if (s_UICanvas3DObj)
        {
            Util.CallMethod("EventManager", "OnGlobalEvent", "OnReleaseAll3DUINode");
            if (s_UICanvas3D) s_UICanvas3D!.worldCamera = null;
            foreach (var bubble in s_UIObjDic.Keys.ToList())
            {
                bubble.Release3DUI(false);
                s_UIObjDic.Remove(bubble);
            }
        }
        PrefabDicClear();
    }

    public static void PrefabDicClear()
    {
        foreach (var record in s_PrefabDic.Values) ResourceManager.ReleaseResource(record.Name);
        s_PrefabDic.Clear();
        s_IsPreLoaded = false;
    }

    /// <summary>Makes this a bubble of a template the script names, and requests that template.</summary>
    public void Create3DUIByCustomPrefab(string sNodeName, string templateName, bool needOverlayShader, Action<GameObject>? kFunc)
    {
        m_IsCustomReleased = false;
        m_CustomNodeName = sNodeName;
        m_CustomPrefabName = templateName;
        m_CustomLoadedCall = kFunc;
        EBubbleType = BubbbleTypeEnum.BUBBLE_CUSTOM;
        RotateSameCamera = true;
        IsAutoSize = true;
        m_NeedOverlayShader = needOverlayShader;
        m_LoadCallbackID = ResourceManager.LoadPrefabAsync(templateName, OnCustomPrefab);
    }

    public void SetCustomTrans(Transform? trans) => m_FollowTrans = trans;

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
        if (m_LoadCallbackID is int id)
        {
            ResourceManager.CloseCallBack(id);
            m_LoadCallbackID = null;
        }
        var uiObj = m_UIRootObj;
        if (uiObj)
        {
            if (delayed) PropertyTween.DelayedCall(uiObj, 1f, () => Destroy(uiObj));
            else Destroy(uiObj);
        }
        m_UIRootObj = null;
        IsLoadOk = false;
        m_AppliedTitleGray = false;
        if (m_CustomPrefabName.Length > 0 && !m_IsCustomReleased)
        {
            ResourceManager.ReleaseResource(m_CustomPrefabName);
            m_IsCustomReleased = true;
        }
        m_TextTitle = null;
        m_TextMessage = null;
        m_ImageBG = null;
        s_UIObjDic.Remove(this);
    }

    public void Set3DUIShowState(bool show)
    {
        m_ShowState = show;
        if (m_UIRootObj) m_UIRootObj!.SetActive(show);
    }

    public void SetTitleGray(bool gray)
    {
        if (gray == m_IsTitleGray) return;
        m_IsTitleGray = gray;
        RefreshText();
    }

    public void SetTransToHeadMarkPos(bool headMark)
    {
        if (headMark) m_HeadMarkPending = true;
        else m_FollowTrans = null;
    }

    public void RunUIObjLoadCompleteCallback()
    {
        if (LoadUIObjCompleteCall is not null && m_UIRootObj) LoadUIObjCompleteCall(m_UIRootObj!);
    }

    /// <summary>Whether the bubble's point (the object plus the offset) is in front of the camera, on screen and near enough.</summary>
    public void CheckMainCameraCanView()
    {
        if (CheckCameraCanViewLength <= 0f)
        {
            m_CanView = true;
            return;
        }
        var camera = ViewCamera() ?? Camera.main;
        if (camera is null) return;
        var cameraTransform = camera.transform;
        var cameraPosition = cameraTransform.position;
        var p = transform.position + UIOffset;
        var right = cameraTransform.right * CheckCameraCanViewBound;
        var left = camera.WorldToViewportPoint(p - right);
        var rightPoint = camera.WorldToViewportPoint(p + right);
        m_CanView = false;
        var toPoint = p - cameraPosition;
        float distance = toPoint.Length();
        if (distance > 0f && Vector3.Dot(cameraTransform.forward, toPoint / distance) > 0f
            && (InViewport(left) || InViewport(rightPoint)) && distance <= CheckCameraCanViewLength)
            m_CanView = true;
    }

    protected override void Start() => Create3DUI();

    protected override void LateUpdate()
    {
        if (!IsLoadOk) Create3DUI();
        UpdateUITransform();
    }

    protected override void OnDisable()
    {
        Release3DUI(false);
        IsLoadOk = false;
        m_AppliedTitleGray = false;
    }

    private static bool InViewport(Vector3 v) => v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;

    private void Create3DUI()
    {
        if (m_UIRootObj) return;
        if (EBubbleType == BubbbleTypeEnum.BUBBLE_CUSTOM)
        {
            if (!m_IsCustomReleased) return;
            m_IsCustomReleased = false;
            Create3DUIByCustomPrefab(m_CustomNodeName, m_CustomPrefabName, m_NeedOverlayShader, m_CustomLoadedCall);
            return;
        }
        if (!s_PrefabDic.TryGetValue(EBubbleType, out var record))
        {
            PreLoadPrefab();
            return;
        }
        if (!record.Obj) return;
        IsLoadOk = true;
        BuildUIObject(record.Obj!);
        RunUIObjLoadCompleteCallback();
    }

    private void BuildUIObject(GameObject template)
    {
        int kind = (int)EBubbleType;
        string suffix = kind < s_Kinds.Length ? s_Kinds[kind].Suffix : string.Empty;
        var uiObj = BundleLoadManager.InstantiateObject(template, name + suffix, UICanvas_3D_Obj.transform)!;
        m_UIRootObj = uiObj;
        FindElements(uiObj.transform);
        PrepareCanvas(uiObj);
        RefreshText();
    }

    private void FindElements(Transform root)
    {
        switch (EBubbleType)
        {
            case BubbbleTypeEnum.BUBBLE_INFO:
                TextTitle = Find<Text>(root, "Node_Bubble/Image_BubbleBG/Text_Title");
                m_TextMessage = Find<Text>(root, "Node_Bubble/Image_BubbleBG/Text_Message");
                m_ImageBG = Find<Image>(root, "Node_Bubble/Image_BubbleBG");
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
                m_TextTitleGray = Find<Text>(root, "Node_Bubble/Node_BubbleBGGray/Text_Title");
                m_TextMessage = Find<Text>(root, "Node_Bubble/Node_BubbleBG/Image_BubbleBG/Text_Desc");
                m_TextMessageGray = Find<Text>(root, "Node_Bubble/Node_BubbleBGGray/Image_BubbleBGGray/Text_Unlock_Level");
                m_ImageBG = Find<Image>(root, "Node_Bubble/Node_BubbleBG/Image_BubbleBG");
                m_ImageBGGray = Find<Image>(root, "Node_Bubble/Node_BubbleBGGray/Image_BubbleBGGray");
                if (m_ImageBGGray is not null) m_ImageBGGray.transform.parent?.gameObject.SetActive(false);
                RotateSameCamera = true;
                m_NeedOverlayShader = true;
                break;
            case BubbbleTypeEnum.BUBBLE_DRAWCARD:
                TextTitle = Find<Text>(root, "Node_Bubble/Image_OneBG/Text_Message");
                m_TextMessage = Find<Text>(root, "Node_Bubble/Image_TenBG/Text_Message");
                break;
        }
    }

    private static T? Find<T>(Transform root, string path) where T : Component => root.Find(path)?.GetComponent<T>();

    // The overlay-shader component is not part of this client yet; bubbles draw with their templates' materials.
    private void PrepareCanvas(GameObject uiObj)
    {
        if (uiObj.GetComponent<Canvas>() is null)
        {
            uiObj.AddComponent<Canvas>().overrideSorting = true;
            uiObj.AddComponent<GraphicRaycaster>();
        }
        uiObj.SetActive(false);
        s_UIObjDic[this] = uiObj;
    }

    private void OnCustomPrefab(GameObject? template)
    {
        m_LoadCallbackID = null;
        IsLoadOk = true;
        if (template is null) return;
        var uiObj = BundleLoadManager.InstantiateObject(template, m_CustomNodeName, UICanvas_3D_Obj.transform)!;
        m_UIRootObj = uiObj;
        PrepareCanvas(uiObj);
        UpdateUITransform();
        m_CustomLoadedCall?.Invoke(uiObj);
    }

    private void RefreshText()
    {
        if (!m_UIRootObj) return;
        if (m_IsTitleGray != m_AppliedTitleGray) ApplyGray();
        var title = m_IsTitleGray && m_TextTitleGray is not null ? m_TextTitleGray : m_TextTitle;
        if (title is not null)
        {
            bool byId = m_TitleID >= 1;
            if (byId) m_Title = LanguageService.Instance.GetFromFile(m_TitleIDType, m_TitleID) ?? string.Empty;
            if (m_Title.Length == 0)
            {
                title.gameObject.SetActive(false);
                if (m_ImageBG is not null) m_ImageBG.gameObject.SetActive(false);
            }
            else
            {
                title.gameObject.SetActive(true);
                Show(title, m_Title, byId);
            }
        }
        bool gray = m_IsTitleGray && m_TextMessageGray is not null;
        var message = gray ? m_TextMessageGray : m_TextMessage;
        if (message is null) return;
        bool messageById = m_MessageID >= 1;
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
        m_AppliedTitleGray = m_IsTitleGray;
        bool gray = m_IsTitleGray;
        if (m_ImageBG is not null && m_ImageBGGray is not null)
        {
            if (EBubbleType == BubbbleTypeEnum.BUBBLE_ORVANDTITLE)
            {
                m_ImageBG.transform.parent?.gameObject.SetActive(!gray);
                m_ImageBGGray.transform.parent?.gameObject.SetActive(gray);
            }
            else
            {
                m_ImageBG.gameObject.SetActive(!gray);
                m_ImageBGGray.gameObject.SetActive(gray);
            }
        }
        else if (m_ImageBG is not null)
        {
            UITools.SetGrayImageType(m_ImageBG, gray);
        }
        if (m_TitleOutline is not null && m_TitleShadow is not null)
        {
            m_TitleOutline.enabled = !gray;
            m_TitleShadow.enabled = !gray;
        }
    }

    private Camera? ViewCamera()
    {
        if (m_CameraModule is null && LuaHelper.GetGameManager()?.Modules.TryGetValue("CameraModule", out var module) == true)
            m_CameraModule = module as CameraModule;
        return m_CameraModule?.GetCamera();
    }

    private void UpdateUITransform()
    {
        if (!m_UIRootObj || ViewCamera() is not { } camera || Camera.main is null) return;
        var anchor = transform;
        if (m_HeadMarkPending)
        {
            m_HeadMarkPending = false;
            m_Doll ??= GetComponent<DollControl>();
            if (m_Doll is not null && m_Doll.ActorCtrl is { } actor)
            {
                var node = actor.GetRoot(RootType.ROOT_BUFF) ?? actor.GetRoot(RootType.NAME_01);
                if (node is not null) m_FollowTrans = node.transform;
            }
        }
        if (m_FollowTrans) anchor = m_FollowTrans!;
        CheckMainCameraCanView();
        var uiObj = m_UIRootObj!;
        var uiTransform = uiObj.transform;
        var anchorPosition = anchor.position;
        if (m_ShowState && m_CanView)
        {
            if (!uiObj.activeInHierarchy)
            {
                if (s_UICanvas3DShow && !UICanvas_3D_Obj.activeSelf) UICanvas_3D_Obj.SetActive(true);
                uiObj.SetActive(true);
                uiTransform.position = anchorPosition + UIOffset;
            }
        }
        else if (uiObj.activeInHierarchy)
        {
            uiObj.SetActive(false);
        }
        if (s_UICanvas3D && (s_UICanvas3D!.worldCamera is not { } world || !world.gameObject.activeInHierarchy))
            s_UICanvas3D.worldCamera = camera;
        uiTransform.position = anchorPosition + UIOffset;
        if (!RotateSameCamera)
        {
            uiTransform.localScale = UIScale;
            uiTransform.localEulerAngles = Rotation.ToEuler(anchor.localRotation) + UIRotation;
            return;
        }
        var cameraTransform = camera.transform;
        uiTransform.rotation = cameraTransform.rotation;
        if (IsAutoSize)
        {
            m_CameraPlane = new Plane(cameraTransform.forward, cameraTransform.position);
            float d = MathF.Abs(m_CameraPlane.GetDistanceToPoint(uiTransform.position));
            uiTransform.localScale = UIScale * (d * AutoSizeFactor);
        }
        else
        {
            uiTransform.localScale = UIScale;
        }
    }
}
