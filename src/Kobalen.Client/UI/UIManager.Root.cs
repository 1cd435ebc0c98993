using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>The UI root's tree, camera, event system and screen scales.</summary>
public sealed partial class UIManager
{
    private const float ReferencePixelsPerUnit = 100f;
    private const float HalfReferenceHeight = ManualHeight / 2f;

    private static UIManager? s_Instance;
    private static Canvas? m_Canvas;
    private static CanvasScaler? m_CanvasScaler;
    private static GameObject? m_UICanvasObj;
    private static Camera? m_UICamera;
    private static float m_ScreenWidthScale;
    private static float m_ScreenHeightScale;
    private static EventSystem? m_EventSystem;
    private static GameObject? m_GUIRoot;

    public static GameObject? UICanvasObj => m_UICanvasObj ? m_UICanvasObj : null;

    public Camera? UICamera => m_UICamera ? m_UICamera : null;

    /// <summary>The UI camera without building the tree; none before it exists.</summary>
    public static Camera? CurrentUICamera => m_UICamera ? m_UICamera : null;

    /// <summary>The event system this root created, or none when one existed already.</summary>
    public static EventSystem? UIEventSystem => m_EventSystem ? m_EventSystem : null;

    /// <summary>The object under which panels live.</summary>
    public static GameObject? GUIRoot => m_GUIRoot ? m_GUIRoot : null;

    public static float ScreenWidthScale => m_ScreenWidthScale;

    public static float ScreenHeightScale => m_ScreenHeightScale;

    /// <summary>The root; on first use binds to a scene's "UICanvas" tree or builds one. None when binding finds no "GUIRoot".</summary>
    public static UIManager? GetInst()
    {
        if (s_Instance) return s_Instance;
        s_Instance = null;
        BubbleInfo.SetUICanvas3DObjShow(true);
        m_UICanvasObj = GameObject.Find(UICanvasName);
        if (m_UICanvasObj is not null) Bind(m_UICanvasObj);
        else Build();
        if (EngineObject.FindObjectOfType<EventSystem>() is null) m_EventSystem = CreateEventSystem(m_UICanvasObj!);
        EngineObject.DontDestroyOnLoad(m_UICanvasObj);
        return s_Instance;
    }

    private static void Bind(GameObject canvasObj)
    {
        var root = GameObject.FindWithTag(GUIRootTag);
        if (root is null)
        {
            Debug.LogError("Can't find GUIRoot!!!");
        }
        else
        {
            m_GUIRoot = root;
            s_Instance = MyComponentCtrl.Attach<UIManager>(RegistryName, false, root, true, false);
            root.transform.localPosition = Vector3.Zero;
        }
        if (!m_UICamera)
        {
            var cameraObj = GameObject.FindWithTag(GuiCameraTag) ?? GameObject.Find(UICameraName);
            if (cameraObj is null)
            {
                Debug.LogError("Can't find UICamera");
            }
            else
            {
                cameraObj.tag = GuiCameraTag;
                m_UICamera = cameraObj.GetComponent<Camera>();
            }
        }
        if (!m_Canvas)
        {
            m_Canvas = canvasObj.GetComponent<Canvas>();
            if (m_Canvas is null) Debug.LogError("UICanvas <Canvas> is not exist!!!");
        }
    }

    private static void Build()
    {
        var canvasObj = new GameObject(UICanvasName) { layer = UILayer };
        canvasObj.AddComponent<RectTransform>();
        canvasObj.transform.localPosition = Vector3.Zero;
        m_UICanvasObj = canvasObj;
        m_Canvas = canvasObj.AddComponent<Canvas>();
        m_Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        m_Canvas.planeDistance = 10f;
        m_CanvasScaler = canvasObj.AddComponent<CanvasScaler>();
        m_CanvasScaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        m_CanvasScaler.referenceResolution = new Vector2(ManualWidth, ManualHeight);
        m_CanvasScaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        m_CanvasScaler.matchWidthOrHeight = 1f;
        m_CanvasScaler.referencePixelsPerUnit = ReferencePixelsPerUnit;
        canvasObj.AddComponent<GraphicRaycaster>();

        var cameraObj = Child(canvasObj, UICameraName);
        cameraObj.layer = UILayer;
        cameraObj.transform.localPosition = new Vector3(0f, 0f, -1000f);
        cameraObj.tag = GuiCameraTag;
        m_UICamera = cameraObj.AddComponent<Camera>();
        m_UICamera.clearFlags = CameraClearFlags.Depth;
        m_UICamera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        m_UICamera.cullingMask = UICameraCullingMask;
        m_UICamera.orthographic = true;
        m_UICamera.orthographicSize = HalfReferenceHeight / ReferencePixelsPerUnit;
        m_UICamera.depth = 10f;
        m_UICamera.allowHDR = false;
        m_UICamera.allowMSAA = false;
        m_Canvas.worldCamera = m_UICamera;

        var safe = Child(canvasObj, SafeCameraName).AddComponent<Camera>();
        safe.cullingMask = 0;
        safe.clearFlags = CameraClearFlags.SolidColor;
        safe.backgroundColor = new Color(0f, 0f, 0f, 1f);
        safe.depth = -50f;
        safe.allowHDR = false;
        safe.allowMSAA = false;

        var root = Child(canvasObj, GUIRootName);
        var rect = root.AddComponent<RectTransform>();
        rect.localPosition = Vector3.Zero;
        rect.localScale = Vector3.One;
        root.tag = GUIRootTag;
        root.layer = UILayer;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.anchoredPosition = Vector2.Zero;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        m_GUIRoot = root;
        s_Instance = MyComponentCtrl.Attach<UIManager>(RegistryName, false, root, true, false);
    }

    private static EventSystem CreateEventSystem(GameObject parent)
    {
        var obj = Child(parent, EventSystemName);
        var eventSystem = obj.AddComponent<EventSystem>();
        eventSystem.pixelDragThreshold = (int)Screen.dpi * 5 / 210;
        obj.AddComponent<StandaloneInputModule>();
        return eventSystem;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent.transform, false);
        return obj;
    }

    /// <summary>Computes the screen scales once, when the root first starts.</summary>
    protected override void Start() => UpdateMatchWidthOrHeight();

    private void UpdateMatchWidthOrHeight()
    {
        var parent = transform.parent;
        if (parent is null) return;
        m_Canvas = parent.GetComponent<Canvas>();
        m_CanvasScaler = parent.GetComponent<CanvasScaler>();
        if (m_Canvas is null || m_CanvasScaler is null) return;
        var reference = m_CanvasScaler.referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f) return;
        m_ScreenWidthScale = Screen.width / reference.X;
        if (m_ScreenWidthScale == 0f)
        {
            DebugLog.LogErrorFormat("m_ScreenWidthScale = 0!!");
            m_ScreenWidthScale = 1f;
        }
        m_ScreenHeightScale = Screen.height / reference.Y;
        if (m_ScreenHeightScale == 0f)
        {
            DebugLog.LogErrorFormat("m_ScreenHeightScale = 0!!");
            m_ScreenHeightScale = 1f;
        }
        // A screen relatively wider than the reference is fitted by height, a narrower one by width.
        m_CanvasScaler.matchWidthOrHeight = m_ScreenWidthScale < m_ScreenHeightScale ? 0f : 1f;
    }

    /// <summary>Publishes the UI camera's perspective projection and the character light, then restores its size.</summary>
    public static void ResetUICameraOrthographicSize()
    {
        var camera = CurrentUICamera;
        if (camera is null) return;
        float fov = MathF.Atan2(camera.orthographicSize, MathF.Abs(camera.transform.position.Z)) * 114.59156f;
        Shader.SetGlobalMatrix(PerspCamProjName, Camera.PerspectiveMatrix(fov, camera.aspect, camera.nearClipPlane, camera.farClipPlane));
        var light = Rotation.Rotate(Rotation.Euler(-147.02f, 13.7f, 0f), Vector3.UnitZ);
        Shader.SetGlobalFloatArray(GlobalCharLightName, [light.X, light.Y, light.Z]);
        float pixelsPerUnit = m_CanvasScaler ? m_CanvasScaler!.referencePixelsPerUnit : ReferencePixelsPerUnit;
        camera.orthographicSize = HalfReferenceHeight / pixelsPerUnit;
    }

    /// <summary>Sets the UI camera's orthographic half-height when the camera exists.</summary>
    public static void SetUICameraOrthographicSize(float size)
    {
        if (CurrentUICamera is { } camera) camera.orthographicSize = size;
    }

    /// <summary>Re-binds the root to the existing tree (after a switch through the loading scene) and republishes the camera values.</summary>
    public void Reset()
    {
        s_Instance = null;
        m_UICamera = null;
        GetInst();
        ResetUICameraOrthographicSize();
    }
}
