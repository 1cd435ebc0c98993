using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>One render-texture camera of the registry: its owner's instance id, its object and its camera.</summary>
public sealed class RTCameraInfo
{
    public int InstanceID;
    public GameObject RTCameraObj = null!;
    public Camera RTCamera = null!;
}

/// <summary>
/// The registry of render-texture cameras: one camera per owner (keyed by the owner's instance id) that draws
/// only the "UIRT" layer into the owner's texture. Cameras stand in a row under one kept root, each
/// <see cref="OneOffset"/> further along x, far enough apart that none sees another's model. The registry also
/// holds the settings that owners give their render textures; it never makes a texture itself.
/// </summary>
public sealed class RTCameraCtrl
{
    public const string RootName = "RTCameraRoot";
    public const string CameraName = "RTCamera";
    public const string LayerName = "UIRT";

    private static GameObject? s_root;
    private static readonly Dictionary<int, RTCameraInfo> s_cameras = new();
    private static int s_index;
    private static RenderTextureFormat s_format = RenderTextureFormat.ARGB32;

    public static int OneOffset = 10;
    public static int CamFov = 45;
    public static int antiAliasing = 1;
    public static int texture_depth = 16;

    /// <summary>
    /// Whether the graphics interface is OpenGL ES 3, the only one on which owners may choose their texture format.
    /// The desktop window draws through desktop OpenGL, so it is false there.
    /// </summary>
    public static bool GraphicsInterfaceIsGles3 { get; set; }

    /// <summary>The colour format owners give their textures; only OpenGL ES 3 takes another than ARGB32.</summary>
    public static RenderTextureFormat rt_texture_format
    {
        get => s_format;
        set => s_format = GraphicsInterfaceIsGles3 ? value : RenderTextureFormat.ARGB32;
    }

    /// <summary>The number of cameras held.</summary>
    public static int Count
    {
        get
        {
            ForgetLostRoot();
            return s_cameras.Count;
        }
    }

    /// <summary>Makes the owner's camera when it has none yet.</summary>
    public static void AddRTCamrea(int id)
    {
        ForgetLostRoot();
        if (s_cameras.ContainsKey(id)) return;
        s_index++;
        var obj = CreateRTCameraObj(s_index);
        s_cameras[id] = new RTCameraInfo { InstanceID = id, RTCameraObj = obj, RTCamera = obj.GetOrAddComponent<Camera>() };
    }

    public static Camera? GetRTCamrea(int id)
    {
        AddRTCamrea(id);
        if (s_cameras.TryGetValue(id, out var info)) return info.RTCamera;
        DebugLog.LogErrorFormat("GetRTCamrea Error:{0}", id);
        return null;
    }

    public static GameObject? GetRTCamreaObj(int id)
    {
        AddRTCamrea(id);
        if (s_cameras.TryGetValue(id, out var info)) return info.RTCameraObj;
        DebugLog.LogErrorFormat("GetRTCamreaObj Error:{0}", id);
        return null;
    }

    public static void HideRTCameraObj(int id)
    {
        if (s_cameras.TryGetValue(id, out var info)) info.RTCameraObj.SetActive(false);
    }

    /// <summary>Destroys the owner's camera; once none is left the row starts again at the first place.</summary>
    public static void DeleteRTCameraObj(int id)
    {
        if (s_cameras.Remove(id, out var info)) EngineObject.Destroy(info.RTCameraObj);
        if (s_cameras.Count == 0) s_index = 0;
    }

    private static GameObject CreateRTCameraObj(int index)
    {
        if (!s_root)
        {
            s_root = new GameObject(RootName);
            EngineObject.DontDestroyOnLoad(s_root);
        }
        var obj = new GameObject(CameraName);
        obj.transform.SetParent(s_root!.transform, false);
        obj.transform.localPosition = new Vector3(index * OneOffset, -200f, 0f);
        var camera = obj.GetOrAddComponent<Camera>();
        camera.cullingMask = LayerMask.GetMask(LayerName);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.useOcclusionCulling = false;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = OneOffset;
        camera.fieldOfView = CamFov;
        camera.allowHDR = false;
        camera.allowMSAA = false;
        return obj;
    }

    // A new engine world destroys every object; the registry then starts empty instead of handing out dead cameras.
    private static void ForgetLostRoot()
    {
        if (s_root is null || s_root) return;
        s_root = null;
        s_cameras.Clear();
        s_index = 0;
    }
}
