using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// A second camera riding on the main camera that draws a chosen set of layers over its picture: showing it moves
/// those layers from the main camera to this one, hiding it gives them back.
/// </summary>
public sealed class SubCamera : Behaviour
{
    private CameraModule? m_kCameraModule;
    private Camera? m_kLastMainCamera;
    private Camera? m_kSubCamera;
    private GameObject? m_kNode;
    private List<string> m_kLayerNames = ["Character", "EffectSkill", "Bubble3DUI", "ShadowCaster"];

    /// <summary>Finds the object at the path (or makes a root object named by the whole path) and sets up its sub camera.</summary>
    public static SubCamera CreateSubCamera(string path, List<string>? layerNames)
    {
        var node = GameObject.Find(path) ?? new GameObject(path);
        var sub = node.GetOrAddComponent<SubCamera>();
        sub.Init(node, path, layerNames);
        return sub;
    }

    public Camera? Sub_Camera => m_kSubCamera;

    /// <summary>The main camera this sub camera was made for, looked up once and kept while it exists.</summary>
    public Camera? LastMainCamera
    {
        get
        {
            if (m_kLastMainCamera is { } cached && cached) return cached;
            if (m_kCameraModule is null && LuaHelper.GetGameManager() is not null) m_kCameraModule = CameraModule.Find();
            m_kLastMainCamera = m_kCameraModule is { } module ? module.GetCamera() : Camera.main;
            return m_kLastMainCamera;
        }
    }

    private void Init(GameObject? node, string path, List<string>? layerNames)
    {
        if (layerNames is { Count: > 0 }) m_kLayerNames = layerNames;
        m_kNode = node;
        if (node is null)
        {
            Debug.LogError(string.Format("[CreateSubCamera]no No {0} Camera node", path));
            return;
        }
        m_kSubCamera = node.GetOrAddComponent<Camera>();
        var main = LastMainCamera;
        if (main is not null)
        {
            // The full copy: settings, and the main camera's place and layer.
            m_kSubCamera.CopyFrom(main);
            node.transform.SetPositionAndRotation(main.transform.position, main.transform.rotation);
            node.layer = main.gameObject.layer;
        }
        m_kSubCamera.cullingMask = 0;
        m_kSubCamera.clearFlags = CameraClearFlags.Nothing;
        m_kSubCamera.depth = (main?.depth ?? 0f) + 1f;
        m_kSubCamera.allowHDR = false;
        m_kSubCamera.allowMSAA = false;
        if (main is not null)
        {
            node.transform.SetParent(main.transform, true);
            node.transform.localPosition = Vector3.Zero;
        }
        node.SetActive(false);
    }

    public void ShowSubCamera(bool show)
    {
        if (m_kSubCamera is not { } sub || !sub) return;
        m_kNode!.SetActive(show);
        sub.cullingMask = 0;
        var main = Camera.main;
        foreach (var name in m_kLayerNames)
        {
            int layer = LayerMask.NameToLayer(name);
            // An unknown name would shift by -1, which is layer 31: it is left out instead.
            if (layer < 0)
            {
                Debug.LogWarning("[SubCamera]unknown layer: " + name);
                continue;
            }
            int bit = 1 << layer;
            if (show)
            {
                if (main is not null) main.cullingMask &= ~bit;
                sub.cullingMask |= bit;
            }
            else if (main is not null)
            {
                main.cullingMask |= bit;
            }
        }
    }

    public void SetSubCameraClearFlags(int clearMode)
    {
        if (m_kSubCamera is { } sub && sub) sub.clearFlags = (CameraClearFlags)clearMode;
    }

    public void SetMainCameraPos(Vector3 position)
    {
        Camera? camera;
        if (m_kCameraModule is { } module)
        {
            module.Pos = position;
            camera = module.GetCamera();
        }
        else
        {
            camera = LastMainCamera;
        }
        if (camera is not null) camera.transform.position = position;
    }

    public void SetMainCameraRot(Vector3 eulerAngles)
    {
        var rotation = Rotation.Euler(eulerAngles);
        if (m_kCameraModule is { } module)
        {
            module.Rot = rotation;
            if (module.GetCamera() is { } camera) camera.transform.rotation = module.Rot;
        }
        else if (LastMainCamera is { } last)
        {
            last.transform.rotation = rotation;
        }
    }
}
