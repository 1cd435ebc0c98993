/*
 * Finds or builds the canvas tree that UI panels hang under and keeps its camera, scaler and
 * screen scales in static fields. GetInst is the entry point: it returns the live manager, or else
 * binds to a canvas in the scene or builds the tree in code, then makes sure an event system
 * exists and keeps the tree across scene loads. The manager is a component on GUIRoot, and its
 * Start reads the scaler from the parent canvas to work out the scales. Reset drops the cached
 * manager and camera so that GetInst has to look for them again.
 */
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

    private static UIManager? s_instance;
    private static Canvas? s_canvas;
    private static CanvasScaler? s_canvasScaler;
    private static GameObject? s_uiCanvasObj;
    private static Camera? s_uiCamera;
    private static float s_screenWidthScale;
    private static float s_screenHeightScale;
    private static EventSystem? s_eventSystem;
    private static GameObject? s_guiRoot;

    /// <summary>
    /// The bool test is false for a destroyed object as well as for null, so callers get a real
    /// null and can use "is null" or "?." on the result.
    /// </summary>
    public static GameObject? UICanvasObj => s_uiCanvasObj ? s_uiCanvasObj : null;

    public Camera? UICamera => s_uiCamera ? s_uiCamera : null;

    /// <summary>The UI camera without building the tree; none before it exists.</summary>
    public static Camera? CurrentUICamera => s_uiCamera ? s_uiCamera : null;

    /// <summary>The event system this root created, or none when one existed already.</summary>
    public static EventSystem? UIEventSystem => s_eventSystem ? s_eventSystem : null;

    /// <summary>The object under which panels live.</summary>
    public static GameObject? GUIRoot => s_guiRoot ? s_guiRoot : null;

    /// <summary>
    /// Stays 0 until Start has run on a manager whose parent holds both a canvas and a scaler.
    /// </summary>
    public static float ScreenWidthScale => s_screenWidthScale;

    public static float ScreenHeightScale => s_screenHeightScale;

    /// <summary>The root; on first use binds to a scene's "UICanvas" tree or builds one. None when binding finds no "GUIRoot".</summary>
    public static UIManager? GetInst()
    {
        // A destroyed manager also tests false, so the search starts over instead of returning a
        // dead object. After a Bind without GUIRoot the field stays null, and the next call
        // repeats the whole search.
        if (s_instance) return s_instance;
        s_instance = null;
        BubbleInfo.SetUICanvas3DObjShow(true);
        s_uiCanvasObj = GameObject.Find(UICanvasName);
        if (s_uiCanvasObj is not null) Bind(s_uiCanvasObj);
        else Build();
        // Both branches leave s_uiCanvasObj set, since Bind is entered only with a found canvas
        // and Build assigns its own. A new event system becomes a child of the canvas and so is
        // kept across scene loads with it.
        if (EngineObject.FindObjectOfType<EventSystem>() is null) s_eventSystem = CreateEventSystem(s_uiCanvasObj!);
        EngineObject.DontDestroyOnLoad(s_uiCanvasObj);
        return s_instance;
    }

    /// <summary>
    /// A missing camera or canvas is only logged, and the manager is still attached. These two are
    /// looked up only when the cached one is gone. The scaler is not taken here but later, in
    /// UpdateMatchWidthOrHeight.
    /// </summary>
    private static void Bind(GameObject canvasObj)
    {
        var root = GameObject.FindWithTag(GUIRootTag);
        if (root is null)
        {
            Debug.LogError("Can't find GUIRoot!!!");
        }
        else
        {
            s_guiRoot = root;
            s_instance = MyComponentCtrl.Attach<UIManager>(RegistryName, false, root, true, false);
            root.transform.localPosition = Vector3.Zero;
        }
        if (!s_uiCamera)
        {
            var cameraObj = GameObject.FindWithTag(GuiCameraTag) ?? GameObject.Find(UICameraName);
            if (cameraObj is null)
            {
                Debug.LogError("Can't find UICamera");
            }
            else
            {
                // Tagging a camera that was found by its name lets the next lookup by tag succeed.
                cameraObj.tag = GuiCameraTag;
                s_uiCamera = cameraObj.GetComponent<Camera>();
            }
        }
        if (!s_canvas)
        {
            s_canvas = canvasObj.GetComponent<Canvas>();
            if (s_canvas is null) Debug.LogError("UICanvas <Canvas> is not exist!!!");
        }
    }

    private static void Build()
    {
        var canvasObj = new GameObject(UICanvasName) { layer = UILayer };
        canvasObj.AddComponent<RectTransform>();
        canvasObj.transform.localPosition = Vector3.Zero;
        s_uiCanvasObj = canvasObj;
        s_canvas = canvasObj.AddComponent<Canvas>();
        s_canvas.renderMode = RenderMode.ScreenSpaceCamera;
        s_canvas.planeDistance = 10f;
        s_canvasScaler = canvasObj.AddComponent<CanvasScaler>();
        s_canvasScaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        s_canvasScaler.referenceResolution = new Vector2(ManualWidth, ManualHeight);
        s_canvasScaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        // A starting value only: UpdateMatchWidthOrHeight chooses between width and height once
        // the real screen size is compared.
        s_canvasScaler.matchWidthOrHeight = 1f;
        s_canvasScaler.referencePixelsPerUnit = ReferencePixelsPerUnit;
        canvasObj.AddComponent<GraphicRaycaster>();

        var cameraObj = Child(canvasObj, UICameraName);
        cameraObj.layer = UILayer;
        cameraObj.transform.localPosition = new Vector3(0f, 0f, -1000f);
        cameraObj.tag = GuiCameraTag;
        s_uiCamera = cameraObj.AddComponent<Camera>();
        s_uiCamera.clearFlags = CameraClearFlags.Depth;
        s_uiCamera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        s_uiCamera.cullingMask = UICameraCullingMask;
        s_uiCamera.orthographic = true;
        // The orthographic size is half the view height in world units: a reference height of 1000
        // would give 500 / 100 = 5.
        s_uiCamera.orthographicSize = HalfReferenceHeight / ReferencePixelsPerUnit;
        s_uiCamera.depth = 10f;
        s_uiCamera.allowHDR = false;
        s_uiCamera.allowMSAA = false;
        s_canvas.worldCamera = s_uiCamera;

        // This camera draws no layer. Its depth of -50 puts it before the UI camera at 10, so it
        // only clears the screen to opaque black; the UI camera clears depth alone and keeps what
        // was drawn before it.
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
        // Anchors at the parent's corners with zero offsets stretch the root over the whole canvas
        // at any size. Offsets are measured from the anchors, so the anchors are set first.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.anchoredPosition = Vector2.Zero;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        s_guiRoot = root;
        s_instance = MyComponentCtrl.Attach<UIManager>(RegistryName, false, root, true, false);
    }

    private static EventSystem CreateEventSystem(GameObject parent)
    {
        var obj = Child(parent, EventSystemName);
        var eventSystem = obj.AddComponent<EventSystem>();
        // The cast applies to the dpi alone and the rest is integer arithmetic: 320 dpi gives 1600
        // / 210 = 7 pixels, and anything below 42 dpi gives 0.
        eventSystem.pixelDragThreshold = (int)Screen.dpi * 5 / 210;
        obj.AddComponent<StandaloneInputModule>();
        return eventSystem;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var obj = new GameObject(name);
        // Passing false keeps the local values, so the child starts at its parent's origin.
        obj.transform.SetParent(parent.transform, false);
        return obj;
    }

    /// <summary>Computes the screen scales once, when the root first starts.</summary>
    protected override void Start() => UpdateMatchWidthOrHeight();

    /// <summary>
    /// With a reference of 1000 by 500, a 1500 by 1000 screen gives scales 1.5 and 2, so the match
    /// value becomes 0, fit by width. If the parent, canvas, scaler or a positive reference size is
    /// missing, the method returns early and the scales keep their earlier values.
    /// </summary>
    private void UpdateMatchWidthOrHeight()
    {
        var parent = transform.parent;
        if (parent is null) return;
        s_canvas = parent.GetComponent<Canvas>();
        s_canvasScaler = parent.GetComponent<CanvasScaler>();
        if (s_canvas is null || s_canvasScaler is null) return;
        var reference = s_canvasScaler.referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f) return;
        s_screenWidthScale = Screen.width / reference.X;
        if (s_screenWidthScale == 0f)
        {
            DebugLog.LogErrorFormat("m_ScreenWidthScale = 0!!");
            s_screenWidthScale = 1f;
        }
        s_screenHeightScale = Screen.height / reference.Y;
        if (s_screenHeightScale == 0f)
        {
            DebugLog.LogErrorFormat("m_ScreenHeightScale = 0!!");
            s_screenHeightScale = 1f;
        }
        // A screen relatively wider than the reference is fitted by height, a narrower one by width.
        s_canvasScaler.matchWidthOrHeight = s_screenWidthScale < s_screenHeightScale ? 0f : 1f;
    }

    /// <summary>Publishes the UI camera's perspective projection and the character light, then restores its size.</summary>
    public static void ResetUICameraOrthographicSize()
    {
        var camera = CurrentUICamera;
        if (camera is null) return;
        // Atan2 gives half the view angle in radians, and 114.59156 is 2 * 180 / pi, which makes
        // it the full angle in degrees: size 5 at distance 5 gives 90. This must come before the
        // size is restored below, because it uses the current size.
        float fov = MathF.Atan2(camera.orthographicSize, MathF.Abs(camera.transform.position.Z)) * 114.59156f;
        Shader.SetGlobalMatrix(PerspCamProjName, Camera.PerspectiveMatrix(fov, camera.aspect, camera.nearClipPlane, camera.farClipPlane));
        var light = Rotation.Rotate(Rotation.Euler(-147.02f, 13.7f, 0f), Vector3.UnitZ);
        Shader.SetGlobalFloatArray(GlobalCharLightName, [light.X, light.Y, light.Z]);
        // The scaler can still be unset here, as after a Bind whose manager has not started; the
        // constant then gives the same size as Build.
        float pixelsPerUnit = s_canvasScaler ? s_canvasScaler!.referencePixelsPerUnit : ReferencePixelsPerUnit;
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
        // Both fields must be cleared before GetInst: a live manager would make it return at once,
        // and a live camera would make Bind skip its search. The camera values come last because
        // they need the camera found there.
        s_instance = null;
        s_uiCamera = null;
        GetInst();
        ResetUICameraOrthographicSize();
    }
}
