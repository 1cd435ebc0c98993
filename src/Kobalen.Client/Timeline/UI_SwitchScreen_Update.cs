using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The cut transition: freezes the picture of the listed cameras into a texture, lays it on the animated cut
/// mesh that a top-most camera of its own draws, blanks the listed cameras so that the world can change behind
/// the picture, plays the cut after a delay, and at the end hides everything, calls the caller back and gives
/// the cameras their masks back. One component, on a host object under the UI camera's parent.
/// </summary>
public sealed class UI_SwitchScreen_Update : Behaviour
{
    public const string HostName = "UI_SwitchScreen_Update";
    public const string CutClipName = "Cut_Screen";
    public const string UILayerName = "UI";

    /// <summary>Seconds before the cut starts when the caller asks for no delay.</summary>
    public const float MinimumStartDelay = 0.01f;

    private static UI_SwitchScreen_Update? s_instance;
    private static GameObject? s_hostObject;
    private static GameObject? s_cutTemplate, s_doorTemplate;
    private static string s_cutTemplateName = "Cut_Screen", s_doorTemplateName = "Door_201";
    private static GameObject? s_cutObject, s_doorObject;
    private static GameObject? s_blackBackground;
    private static RenderTexture? s_captureTexture;
    private static SkinnedMeshRenderer? s_cutMesh;
    private static Camera? s_showCamera;
    private static readonly TimerMgr s_timers = new();

    private readonly List<Camera> _camToRenderList = new();
    private readonly List<int> _camCullingMaskList = new();
    private Animation? _cutAnimation;
    private readonly float _aspect;
    private int _captureHeight = 320;
    private int _captureWidth;
    private int _depthBits = 24;
    private int _playing;

    public float margin = 1f;

    public UI_SwitchScreen_Update()
    {
        _aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
        _captureWidth = Screen.width;
    }

    /// <summary>Length in seconds of the cut's clip.</summary>
    public float cutLength { get; private set; }

    public int captureWidth => _captureWidth;

    /// <summary>The frozen picture of the last play.</summary>
    public static RenderTexture? CaptureTexture => s_captureTexture;

    public static GameObject? CutObject => s_cutObject;

    public static GameObject? DoorObject => s_doorObject;

    public static Camera? ShowCamera => s_showCamera;

    /// <summary>The object shown behind the cut while it plays, when an implementation provides one.</summary>
    public static GameObject? BlackBackground
    {
        get => s_blackBackground;
        set => s_blackBackground = value;
    }

    /// <summary>Capture format: 16-bit with one alpha bit on OpenGL ES 3, else 32-bit.</summary>
    public static RenderTextureFormat m_RenderTextureFormat =>
        SystemInfo.graphicsDeviceName.Contains("OpenGL ES 3", StringComparison.Ordinal) ? RenderTextureFormat.ARGB1555 : RenderTextureFormat.ARGB32;

    /// <summary>The component, made with its host object on first use.</summary>
    public static UI_SwitchScreen_Update Instance
    {
        get
        {
            if (s_instance) return s_instance!;
            var host = GameObject.Find(HostName) ?? new GameObject();
            var component = host.GetComponent<UI_SwitchScreen_Update>();
            if (component is null)
            {
                component = host.AddComponent<UI_SwitchScreen_Update>();
                if (ScreenUI.Camera() is { } uiCamera) host.transform.SetParent(uiCamera.transform.parent, false);
                host.name = HostName;
                host.layer = LayerMask.NameToLayer(UILayerName);
                host.transform.localPosition = new Vector3(0f, 0f, 60f);
            }
            s_hostObject = host;
            return s_instance = component;
        }
    }

    public static void SetPrefabName(string cutTemplateName, string doorTemplateName)
    {
        s_cutTemplateName = cutTemplateName;
        s_doorTemplateName = doorTemplateName;
    }

    public void AddCamera(Camera camera)
    {
        if (_camToRenderList.Contains(camera)) return;
        _camToRenderList.Add(camera);
        _camCullingMaskList.Add(0);
    }

    public void ClearCamera()
    {
        _camToRenderList.Clear();
        _camCullingMaskList.Clear();
    }

    public void SetSwitchScreenParam(int depthBits, int captureHeight)
    {
        _depthBits = depthBits;
        _captureHeight = captureHeight;
    }

    public void SetBlackBGShow(bool show)
    {
        if (s_blackBackground) s_blackBackground!.SetActive(show);
    }

    /// <summary>
    /// Captures the listed cameras, blanks them and plays the cut; after the cut (or, without a cut to play, after
    /// <paramref name="startDelay"/> + <paramref name="extraTime"/>) hides it, calls <paramref name="_kAction"/> and
    /// gives the cameras their masks back.
    /// </summary>
    public void DoCaptureAndPlay(float startDelay, float extraTime, bool _bIsAutoCloseBlackBG, Action? _kAction)
    {
        var uiCamera = ScreenUI.Camera();
        if (s_showCamera && uiCamera is not null && s_showCamera!.orthographicSize != uiCamera.orthographicSize)
            s_showCamera.orthographicSize = uiCamera.orthographicSize;
        if (s_cutObject) s_cutObject!.SetActive(false);
        if (s_captureTexture is not null) Destroy(s_captureTexture);
        s_captureTexture = null;
        if (s_cutMesh) Capture();
        if (_cutAnimation) _cutAnimation!.Stop();

        _playing++;
        if (s_showCamera) s_showCamera!.enabled = true;
        SetBlackBGShow(true);
        if (s_doorObject) s_doorObject!.SetActive(true);
        if (s_cutObject && _cutAnimation)
        {
            s_cutObject!.SetActive(true);
            float delay = startDelay == 0f ? MinimumStartDelay : startDelay;
            s_timers.Wait(delay + cutLength + extraTime, () => Finish(_bIsAutoCloseBlackBG, _kAction));
            var animation = _cutAnimation!;
            s_timers.Wait(delay, () =>
            {
                if (animation) animation.Play(CutClipName);
            });
        }
        else
        {
            // Nothing to play: the caller still hears back and the cameras still get their masks.
            s_timers.Wait(startDelay + extraTime, () => Finish(_bIsAutoCloseBlackBG, _kAction));
        }
    }

    /// <summary>Gives every listed camera that still exists its saved mask back.</summary>
    public void ResetCamera()
    {
        for (int i = _camToRenderList.Count - 1; i >= 0; i--)
        {
            var camera = _camToRenderList[i];
            if (camera && _camCullingMaskList[i] != 0) camera.cullingMask = _camCullingMaskList[i];
        }
    }

    public void DelayCallLuaFunction(float seconds, Action? _kCallback)
    {
        if (_kCallback is null) return;
        s_timers.Wait(seconds, () => _kCallback());
    }

    /// <summary>Gives the cameras back, destroys the cut object and the black background, drops the pending steps and the picture.</summary>
    public static void ReleaseUI()
    {
        if (s_instance) s_instance!.EndPlays();
        if (s_cutObject) Destroy(s_cutObject!);
        s_cutObject = null;
        if (s_blackBackground) Destroy(s_blackBackground!);
        s_blackBackground = null;
        s_timers.Clear();
        if (s_captureTexture is not null) Destroy(s_captureTexture);
        s_captureTexture = null;
    }

    /// <summary><see cref="ReleaseUI"/>, then releases both templates and destroys the host; the next use builds it again.</summary>
    public static void ReleaseAll()
    {
        ReleaseUI();
        if (s_doorTemplate is not null)
        {
            TimelineServices.ReleaseTemplate(s_doorTemplateName);
            s_doorTemplate = null;
        }
        if (s_cutTemplate is not null)
        {
            if (s_hostObject) DestroyImmediate(s_hostObject!);
            s_hostObject = null;
            s_instance = null;
            s_showCamera = null;
            s_doorObject = null;
            TimelineServices.ReleaseTemplate(s_cutTemplateName);
            s_cutTemplate = null;
        }
    }

    protected override void Start()
    {
        var show = gameObject.GetOrAddComponent<Camera>();
        var uiCamera = ScreenUI.Camera();
        show.orthographic = true;
        show.nearClipPlane = -1f;
        show.farClipPlane = 50f;
        show.depth = float.MaxValue;
        show.cullingMask = 1 << LayerMask.NameToLayer(UILayerName);
        show.clearFlags = CameraClearFlags.Depth;
        if (uiCamera is not null) show.orthographicSize = uiCamera.orthographicSize;
        show.enabled = false;
        show.allowHDR = false;
        show.allowMSAA = false;
        s_showCamera = show;
        if (s_doorTemplate is null)
            TimelineServices.LoadTemplate(s_doorTemplateName, template =>
            {
                if (template is null || !this) return;
                s_doorTemplate = template;
                BuildDoor();
            });
        if (s_cutTemplate is null)
            TimelineServices.LoadTemplate(s_cutTemplateName, template =>
            {
                if (template is null || !this) return;
                s_cutTemplate = template;
                BuildCut();
            });
        else if (!s_cutObject)
        {
            BuildCut();
        }
        if (s_doorTemplate is not null && !s_doorObject) BuildDoor();
        transform.localScale = Vector3.One;
    }

    protected override void Update() => s_timers.OnUpdate(Time.deltaTime);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void BuildDoor()
    {
        if (s_doorObject || s_doorTemplate is null) return;
        var door = Instantiate(s_doorTemplate);
        SetLayer(door);
        door.transform.SetParent(transform, false);
        door.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
        door.transform.localPosition = new Vector3(1f, 0f, 0f);
        door.SetActive(false);
        s_doorObject = door;
    }

    private void BuildCut()
    {
        if (s_cutObject) Destroy(s_cutObject!);
        var cut = Instantiate(s_cutTemplate!);
        SetLayer(cut);
        cut.SetActive(false);
        cut.transform.SetParent(transform, false);
        cut.transform.localScale = Vector3.One;
        cut.transform.localPosition = Vector3.Zero;
        s_cutObject = cut;
        s_cutMesh = cut.GetComponentInChildren<SkinnedMeshRenderer>(true);
        _cutAnimation = cut.GetComponentInChildren<Animation>(true);
        cutLength = _cutAnimation?.GetClip(CutClipName)?.length ?? 0f;
        if (GameObject.Find(UIManager.UICanvasName)?.GetComponent<RectTransform>() is { } canvas)
        {
            var size = canvas.rect;
            cut.transform.localScale = new Vector3((size.width + margin) / 100f, (size.height + margin) / 100f, 1f);
        }
    }

    private static void SetLayer(GameObject root)
    {
        int layer = LayerMask.NameToLayer(UILayerName);
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
    }

    /// <summary>Draws the listed cameras, last added first, into the picture and blanks them until the play ends.</summary>
    private void Capture()
    {
        _captureWidth = (int)(_aspect * _captureHeight);
        var format = m_RenderTextureFormat;
        s_captureTexture = new RenderTexture(_captureWidth, _captureHeight, _depthBits, format);
        var temporary = RenderTexture.GetTemporary(_captureWidth, _captureHeight, _depthBits, format);
        RenderTexture.active = temporary;
        for (int i = _camToRenderList.Count - 1; i >= 0; i--)
        {
            var camera = _camToRenderList[i];
            if (!camera) continue;
            camera.targetTexture = temporary;
            camera.Render();
            camera.targetTexture = null;
            // A camera blanked by a play still running keeps the mask that play saved.
            if (_playing == 0 || camera.cullingMask != 0) _camCullingMaskList[i] = camera.cullingMask;
            camera.cullingMask = 0;
        }
        RenderTexture.active = null;
        Graphics.Blit(temporary, s_captureTexture);
        RenderTexture.ReleaseTemporary(temporary);
        s_cutMesh!.material?.SetTexture("_MainTex", s_captureTexture);
    }

    private void Finish(bool autoCloseBlackBackground, Action? action)
    {
        if (s_cutObject) s_cutObject!.SetActive(false);
        if (autoCloseBlackBackground) SetBlackBGShow(false);
        if (s_doorObject) s_doorObject!.SetActive(false);
        action?.Invoke();
        if (--_playing > 0) return;
        _playing = 0;
        if (s_showCamera) s_showCamera!.enabled = false;
        ResetCamera();
    }

    /// <summary>Ends every play at once: the show camera off and the masks back.</summary>
    private void EndPlays()
    {
        if (_playing == 0) return;
        _playing = 0;
        if (s_showCamera) s_showCamera!.enabled = false;
        ResetCamera();
    }
}
