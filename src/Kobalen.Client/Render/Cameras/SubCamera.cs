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
    private CameraModule? _kCameraModule;
    private Camera? _kLastMainCamera;
    private Camera? _kSubCamera;
    private GameObject? _kNode;
    private List<string> _kLayerNames = ["Character", "EffectSkill", "Bubble3DUI", "ShadowCaster"];

    /// <summary>Finds the object at the path (or makes a root object named by the whole path) and sets up its sub camera.</summary>
    public static SubCamera CreateSubCamera(string path, List<string>? layerNames)
    {
        var node = GameObject.Find(path) ?? new GameObject(path);
        var sub = node.GetOrAddComponent<SubCamera>();
        sub.Init(node, path, layerNames);
        return sub;
    }

    public Camera? Sub_Camera => _kSubCamera;

    /// <summary>The main camera this sub camera was made for, looked up once and kept while it exists.</summary>
    public Camera? LastMainCamera
    {
        get
        {
            if (_kLastMainCamera is { } cached && cached) return cached;
            if (_kCameraModule is null && LuaHelper.GetGameManager() is not null) _kCameraModule = CameraModule.Find();
            _kLastMainCamera = _kCameraModule is { } module ? module.GetCamera() : Camera.main;
            return _kLastMainCamera;
        }
    }

    private void Init(GameObject? node, string path, List<string>? layerNames)
    {
        if (layerNames is { Count: > 0 }) _kLayerNames = layerNames;
        _kNode = node;
        if (node is null)
        {
            Debug.LogError(string.Format("[CreateSubCamera]no No {0} Camera node", path));
            return;
        }
        _kSubCamera = node.GetOrAddComponent<Camera>();
        var main = LastMainCamera;
        if (main is not null)
        {
            // The full copy: settings, and the main camera's place and layer.
            _kSubCamera.CopyFrom(main);
            node.transform.SetPositionAndRotation(main.transform.position, main.transform.rotation);
            node.layer = main.gameObject.layer;
        }
        _kSubCamera.cullingMask = 0;
        _kSubCamera.clearFlags = CameraClearFlags.Nothing;
        _kSubCamera.depth = (main?.depth ?? 0f) + 1f;
        _kSubCamera.allowHDR = false;
        _kSubCamera.allowMSAA = false;
        if (main is not null)
        {
            node.transform.SetParent(main.transform, true);
            node.transform.localPosition = Vector3.Zero;
        }
        node.SetActive(false);
    }

    public void ShowSubCamera(bool show)
    {
        if (_kSubCamera is not { } sub || !sub) return;
        _kNode!.SetActive(show);
        sub.cullingMask = 0;
        var main = Camera.main;
        foreach (var name in _kLayerNames)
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
        if (_kSubCamera is { } sub && sub) sub.clearFlags = (CameraClearFlags)clearMode;
    }

    public void SetMainCameraPos(Vector3 position)
    {
        Camera? camera;
        if (_kCameraModule is { } module)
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
        if (_kCameraModule is { } module)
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
