using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.UI;
using Kinetic.Tweening;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Actors;

/// <summary>A directional light shared by the UI models of one side (or one side of render-texture models).</summary>
public sealed class UILightInfo
{
    public int m_Side;
    public List<int> m_IDList = new();
    public Light m_Light = null!;
    public int m_UseCount = 1;
}

/// <summary>
/// Character models inside UI panels: placed in the canvas in front of the UI camera, or drawn by a camera of
/// their own into a raw image. Models are known by the instance id of their doll; each side of the screen has
/// its own light, shared by the side's models and destroyed with the last of them.
/// </summary>
public sealed class ShowUIModel
{
    private static ShowUIModel? s_instance;

    public float ModelScaleSize = 4f;
    private readonly Dictionary<int, DollControl> _dollDic = new();
    private readonly Dictionary<int, UILightInfo> _lightDic = new();
    private readonly int _rtLightBase = 100;

    // Render-texture models asked for and not loaded yet; those removed meanwhile are released when they arrive.
    private readonly HashSet<int> _pendingRT = new();
    private readonly HashSet<int> _removedRT = new();

    public static ShowUIModel GetInst() => s_instance ??= new ShowUIModel();

    /// <summary>The registered models, by id, in the order they were registered.</summary>
    public IReadOnlyDictionary<int, DollControl> Dolls => _dollDic;

    /// <summary>The side lights, by key.</summary>
    public IReadOnlyDictionary<int, UILightInfo> Lights => _lightDic;

    public int CreateUIModel(int side, string modelName, int scale, int x, int y, Transform? parent) =>
        CreateUIModel(side, modelName, scale, x, y, parent, DefaultRotation(side), 0);

    public int CreateUIModel(int side, string modelName, int scale, int x, int y, Transform? parent, int unused) =>
        CreateUIModel(side, modelName, scale, x, y, parent, DefaultRotation(side), unused);

    public int CreateUIModel(int side, string modelName, int scale, int x, int y, Transform? parent, Vector3 rotation) =>
        CreateUIModel(side, modelName, scale, x, y, parent, rotation, 0);

    /// <summary>A model in the canvas, scaled to the UI camera; registered at once, before its model arrives.</summary>
    public int CreateUIModel(int side, string modelName, int scale, int x, int y, Transform? parent, Vector3 rotation, int unused)
    {
        string objName = modelName + "_" + side + "_uidoll";
        float aspect = 100f;
        if (UIManager.ScreenHeightScale > UIManager.ScreenWidthScale)
        {
            aspect = UIManager.ScreenHeightScale * 100f / UIManager.ScreenWidthScale;
            if (aspect <= 0f) aspect = 100f;
        }
        float orthographicSize = ScreenUI.Camera()?.orthographicSize ?? 0f;
        float s = orthographicSize * scale / aspect;
        var doll = DollControl.CreateDollAsync(modelName, (int)(s * 100f), objName, parent, DollTypeEnum.UIShow, false, true, false,
            0f, 0f, 0f, rotation.X, rotation.Y, rotation.Z, loaded =>
            {
                if (side == 2 && loaded.ModelObj) Util.SetLayer(loaded.ModelObj!, LayerMask.NameToLayer("UI2"));
            });
        var container = doll.transform;
        container.localEulerAngles = rotation;
        container.localScale = new Vector3(s);
        PlaceInParentRect(doll.gameObject, parent, new Vector3(x, -y, 0f));
        int id = doll.GetInstanceID();
        _dollDic[id] = doll;
        AddSideLight(side == 2 ? 2 : 1, id);
        return id;
    }

    /// <summary>A model drawn by its own camera into a raw image; registered once it has loaded.</summary>
    public int CreateUIModelRT(int side, string modelName, bool useLight, int scale, Vector3 localPosition, Vector3 localRotation,
        Transform? parent, int width, int height, RawImage? rawImage, bool imageFlag, Action<GameObject?>? onCreated)
    {
        string objName = modelName + "_" + (_rtLightBase + side) + "_uidoll_rt";
        // A pooled model answers inside the call, before it returns: the callback reads the id from the doll it gets.
        var doll = DollControl.CreateDollAsync(modelName, scale, objName, parent, DollTypeEnum.UIShowRt, false, false, false,
            localPosition.X, localPosition.Y, localPosition.Z, localRotation.X, localRotation.Y, localRotation.Z, loaded =>
            {
                int id = loaded.GetInstanceID();
                _pendingRT.Remove(id);
                if (_removedRT.Remove(id))
                {
                    loaded.Release();
                    return;
                }
                _dollDic[id] = loaded;
                if (onCreated is null) return;
                onCreated(loaded.DollObj);
                if (side != 1) loaded.SetLayerID("UI2");
            }, true, width, height);
        int id = doll.GetInstanceID();
        if (!_dollDic.ContainsKey(id)) _pendingRT.Add(id);
        doll.transform.localEulerAngles = localRotation;
        doll.transform.localScale = new Vector3(scale / 100f);
        if (rawImage is not null) doll.SetImageRT(rawImage, imageFlag);
        int key = _rtLightBase + side;
        if (useLight && !_lightDic.ContainsKey(key) && RTCameraCtrl.GetRTCamreaObj(id) is { } cameraObj)
        {
            var lightObj = new GameObject("UIModelRTLight");
            lightObj.transform.SetParent(cameraObj.transform.parent, false);
            var light = lightObj.AddComponent<Light>();
            light.type = LightType.Directional;
            light.cullingMask = LayerMask.GetMask(side == 1 ? "UIRT" : "UI2");
            _lightDic[key] = new UILightInfo { m_Side = key, m_IDList = { id }, m_Light = light };
        }
        return id;
    }

    public void SetPosAndRot(int id, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_dollDic.TryGetValue(id, out var doll)) doll.SetPosRotScale(position, rotation, scale);
    }

    public void SetRot(int id, float yaw)
    {
        if (_dollDic.TryGetValue(id, out var doll)) doll.SetRot(new Vector3(0f, yaw, 0f));
    }

    public void SetModelActive(int id, bool active)
    {
        if (_dollDic.TryGetValue(id, out var doll)) doll.SetModelActive(active);
    }

    /// <summary>Plays a kind on the model and, unless it is the special idle, goes back to idle after the kind's length.</summary>
    public void ModelPlayAnimation(int id, AnimType kind)
    {
        if (!_dollDic.TryGetValue(id, out var doll) || doll.ActorCtrl is not { } actor) return;
        actor.PlayAnim(kind, 0.12f);
        float length = GetModelAnimationLength(id, kind);
        if (kind == AnimType.SPE_IDLE) return;
        PropertyTween.DelayedCall(doll, length, () =>
        {
            if (_dollDic.TryGetValue(id, out var still) && still.ActorCtrl is { } current) current.PlayAnim(AnimType.IDLE, 0.12f);
        });
    }

    public void DollControlPlayAnimation(GameObject? dollObj, AnimType kind)
    {
        if (dollObj?.GetComponent<DollControl>() is { } doll) ModelPlayAnimation(doll.GetInstanceID(), kind);
    }

    /// <summary>The kind's clip length on the model; −1 when the id is unknown or the model has no player.</summary>
    public float GetModelAnimationLength(int id, AnimType kind)
    {
        if (!_dollDic.TryGetValue(id, out var doll) || doll.ActorCtrl?.m_kAnimCtrl is not { } player) return -1f;
        return player.GetAnimLength(kind);
    }

    /// <summary>Releases a model; the side light it used goes with the last model that used it.</summary>
    public void RemoveModelDoll(int id)
    {
        if (_pendingRT.Remove(id))
        {
            DropLight(id);
            _removedRT.Add(id);
            return;
        }
        if (!_dollDic.TryGetValue(id, out var doll)) return;
        DropLight(id);
        doll.Release();
        _dollDic.Remove(id);
    }

    private void DropLight(int id)
    {
        foreach (var (key, info) in _lightDic)
        {
            if (!info.m_IDList.Remove(id)) continue;
            info.m_UseCount--;
            if (info.m_UseCount <= 0)
            {
                if (info.m_Light) EngineObject.Destroy(info.m_Light.gameObject);
                _lightDic.Remove(key);
            }
            break;
        }
    }

    public void ClearAllModeDoll()
    {
        _removedRT.UnionWith(_pendingRT);
        _pendingRT.Clear();
        foreach (var doll in _dollDic.Values) doll.Release();
        _dollDic.Clear();
        foreach (var info in _lightDic.Values)
            if (info.m_Light) EngineObject.Destroy(info.m_Light.gameObject);
        _lightDic.Clear();
    }

    public GameObject? GetModelObj(int id) => First()?.ModelObj;

    public GameObject? GetTextureRTObj(int id) => First()?.TextureRTObj;

    public void IsSetCustomCtrlModel(int id, bool custom)
    {
        foreach (var doll in _dollDic.Values) doll.SetCustomCtrlModel(custom, true);
    }

    public void ModifyLight(int key, float intensity, float bounceIntensity)
    {
        if (!_lightDic.TryGetValue(key, out var info)) return;
        info.m_Light.intensity = intensity;
        info.m_Light.bounceIntensity = bounceIntensity;
    }

    public void ModifyLightTrans(int key, Transform? trans)
    {
        if (trans is not null && _lightDic.TryGetValue(key, out var info)) info.m_Light.transform.localRotation = trans.localRotation;
    }

    public void ModifyLightRotation(int key, Vector3 euler)
    {
        if (_lightDic.TryGetValue(key, out var info)) info.m_Light.transform.localEulerAngles = euler;
    }

    public void SetLightOn(int key, bool on)
    {
        if (_lightDic.TryGetValue(key, out var info)) info.m_Light.gameObject.SetActive(on);
    }

    private DollControl? First()
    {
        foreach (var doll in _dollDic.Values) return doll;
        return null;
    }

    private static Vector3 DefaultRotation(int side) => side switch
    {
        1 => new Vector3(0f, 133f, 0f),
        2 => new Vector3(0f, -133f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>Gives the container a rectangle like its parent's and places it at an anchored position.</summary>
    internal static void PlaceInParentRect(GameObject container, Transform? parent, Vector3 anchored)
    {
        if (container.GetComponent<RectTransform>() is not null) return;
        var rect = container.AddComponent<RectTransform>();
        if (parent?.GetComponent<RectTransform>() is not { } from) return;
        rect.anchorMax = from.anchorMax;
        rect.anchorMin = from.anchorMin;
        rect.offsetMax = from.offsetMax;
        rect.offsetMin = from.offsetMin;
        rect.pivot = from.pivot;
        rect.sizeDelta = from.sizeDelta;
        rect.anchoredPosition3D = anchored;
    }

    private void AddSideLight(int key, int id)
    {
        var canvas = UIManager.UICanvasObj;
        if (canvas is null) return;
        string name = "UILight_" + key;
        if (canvas.transform.Find(name) is { } existing && _lightDic.TryGetValue(key, out var info))
        {
            info.m_IDList.Add(id);
            info.m_UseCount++;
            info.m_Light.enabled = true;
            existing.gameObject.SetActive(true);
            return;
        }
        var lightObj = new GameObject(name);
        lightObj.transform.SetParent(canvas.transform, true);
        lightObj.transform.localEulerAngles = new Vector3(35.432f, -97.789f, 162.126f);
        var light = lightObj.AddComponent<Light>();
        light.type = LightType.Directional;
        light.cullingMask = LayerMask.GetMask(key == 1 ? "UI" : "UI2");
        light.intensity = 1f;
        light.bounceIntensity = 0f;
        _lightDic[key] = new UILightInfo { m_Side = key, m_IDList = { id }, m_Light = light };
    }
}
