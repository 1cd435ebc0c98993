using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.AI;
using Kobalen.Engine.UI;
using EngineAnimation = Kobalen.Engine.Animation;

namespace Kobalen.Client.Actors;

/// <summary>Kinds of doll; only <see cref="None"/> and <see cref="UIShowRt"/> change how a doll behaves.</summary>
public enum DollTypeEnum
{
    None = 0,
    Player = 1,
    Pet = 2,
    Monster = 3,
    Treasure = 4,
    ExploreArea = 5,
    OtherPlayer = 6,
    OtherTarget = 7,
    UIShow = 8,
    UIShowRt = 9,
    Npc = 10,
}

/// <summary>
/// A character placed in a scene. The doll is a light object of its own that carries the pose game logic works
/// with (and optionally a navigation agent and a capsule collider); the visible model is a pooled object with a
/// <see cref="StageActorCtrl"/>, loaded by name, onto which the doll copies its pose every frame. A doll of type
/// <see cref="DollTypeEnum.UIShowRt"/> is drawn into a render texture by a camera of its own and shown by a raw image.
/// </summary>
public sealed class DollControl : Behaviour
{
    public const string NoAlphaMaterialPath = "Material/UI_NoAlpha";
    public const string GoldBoxEffect = "BCommon_Box_Gold";
    public const string DieEffect = "BCommon_Die_01";

    private static Material? s_matNoAlpha;

    public string ModelName = string.Empty;
    public DollTypeEnum DollType = DollTypeEnum.None;
    public bool IsUpdate = true;
    public int ModelScale = 100;
    public int HPOffsetY = 100;
    private StageActorCtrl? _actorCtrl;
    public bool IsUIShow;
    private bool _releasePending;
    private EngineAnimation? _aniCtrl;
    private GameObject? _modelObj;
    private GameObject? _dollObj;
    private NavMeshAgent? _navAgent;
    private bool _enableMask = true;
    private RenderTexture? _renderTexture;
    private int _layerId;
    private int _cullingMask;
    private int _rtWidth = 500;
    private int _rtHeight = 500;
    private RawImage? _imageRT;
    private int _loadCallbackId;
    public bool IsCustomCtrlModel;

    // Set while a model load is under way, so that a load answered inside the call leaves no stale id behind.
    private bool _loading;

    public GameObject? ModelObj => _modelObj;
    public GameObject? DollObj => _dollObj;
    public EngineAnimation? AniCtrl => _aniCtrl;
    public NavMeshAgent? NavAgent => _navAgent;
    public GameObject? TextureRTObj => _imageRT ? _imageRT!.gameObject : null;
    public RenderTexture? RenderTexture => _renderTexture;
    public bool IsReleasePending => _releasePending;
    public int LoadCallbackId => _loadCallbackId;
    public int LayerId => _layerId;
    public int CullingMask => _cullingMask;

    /// <summary>The bound actor; when only a model is known, its actor is looked up on it.</summary>
    public StageActorCtrl? ActorCtrl
    {
        get
        {
            if (_actorCtrl is null && _modelObj)
            {
                _actorCtrl = _modelObj!.GetComponent<StageActorCtrl>();
                DebugLog.LogFormat("### m_ActorCtrl:{0},ModelObj:{1}", _actorCtrl ? _actorCtrl!.GetInstanceID() : 0, _modelObj.GetInstanceID());
                if (!_actorCtrl) Debug.LogError("Can't find Component 'StageActorCtrl'");
            }
            return _actorCtrl ? _actorCtrl : null;
        }
    }

    /// <summary>A new doll whose model arrives later (through the resource manager's pooled actor load).</summary>
    public static DollControl CreateDollAsync(string modelName, int modelScale, string objName, Transform? parent, DollTypeEnum dollType,
        bool withNavAgent, bool isUIShow, bool withCollider, float x, float y, float z, float ex, float ey, float ez,
        Action<DollControl>? onLoaded, bool useRT = false, int rtWidth = 500, int rtHeight = 500)
    {
        var obj = new GameObject(objName);
        var doll = obj.GetOrAddComponent<DollControl>();
        if (useRT)
        {
            var cameraObj = RTCameraCtrl.GetRTCamreaObj(doll.GetInstanceID());
            if (cameraObj && parent is null) parent = cameraObj!.transform;
            doll._rtWidth = rtWidth;
            doll._rtHeight = rtHeight;
        }
        obj.transform.SetParent(parent, false);
        obj.transform.localPosition = new Vector3(x, y, z);
        obj.transform.localEulerAngles = new Vector3(ex, ey, ez);
        obj.transform.localScale = new Vector3(modelScale / 100f);
        doll.InitDollAsync(modelName, dollType, modelScale, isUIShow, onLoaded);
        doll.AddAgentAndCollider(withNavAgent, withCollider);
        return doll;
    }

    /// <summary>A new doll with its model loaded at once from the template's pool.</summary>
    public static DollControl CreateDoll(string modelName, int modelScale, string objName, Transform? parent, DollTypeEnum dollType,
        bool withNavAgent, bool isUIShow, bool withCollider)
    {
        var obj = new GameObject(objName);
        obj.transform.SetParent(parent, false);
        obj.transform.localPosition = Vector3.Zero;
        var doll = obj.GetOrAddComponent<DollControl>();
        doll.InitDoll(modelName, dollType, modelScale, isUIShow);
        doll.AddAgentAndCollider(withNavAgent, withCollider);
        return doll;
    }

    /// <summary>
    /// Replaces the model: a load still under way is withdrawn, the current model goes (giving back the hold on
    /// its own resource, so before the new name is taken), and the new one loads.
    /// </summary>
    public void TryReCreateDoll(string modelName, int modelScale, Action<DollControl>? onLoaded)
    {
        WithdrawLoad();
        if (_modelObj) DeleteModel();
        ModelName = modelName;
        ModelScale = modelScale;
        LoadModelAsync(false, () => OnDollReCreated(onLoaded));
    }

    /// <summary>Returns the model, the render texture and its camera, and destroys the doll object.</summary>
    public void Release()
    {
        bool loading = _loadCallbackId != 0;
        WithdrawLoad();
        if (_modelObj && (IsUIShow || _modelObj!.layer == LayerMask.NameToLayer("ShadowCaster") || DollType == DollTypeEnum.UIShowRt))
        {
            var shadow = _modelObj!.transform.Find("Shadow");
            if (shadow && !shadow!.gameObject.activeSelf) shadow.gameObject.SetActive(true);
            Util.SetLayer(_modelObj, LayerMask.NameToLayer("Character"));
        }
        if (_modelObj && _modelObj!.GetComponentInChildren<BoxCollider>(true) is { } box && !box.gameObject.activeSelf)
            box.gameObject.SetActive(true);
        if (DollType == DollTypeEnum.UIShowRt) ReleaseRenderTexture();
        if (_actorCtrl is not null || !loading)
        {
            // Without a load under way nothing will arrive to finish a pending release, so it happens now.
            DeleteModel();
            DollType = DollTypeEnum.None;
            ModelName = string.Empty;
            _releasePending = false;
            if (_dollObj) Destroy(_dollObj);
            _dollObj = null;
            return;
        }
        _releasePending = true;
    }

    /// <summary>Gives the model back to its pool and drops the doll's hold on the model resource; the doll object stays.</summary>
    public void DeleteModel()
    {
        if (_actorCtrl is null) return;
        UnbindModel();
        _actorCtrl.Release();
        ResourceManager.ReleaseResource(ModelName);
        _actorCtrl = null;
        _aniCtrl = null;
    }

    /// <summary>
    /// Plays the death (a gold box instead of the death effect for a treasure) and destroys the doll object at
    /// once; the actor gives its model back at the end of the death, and the doll's hold on the model resource
    /// goes with it.
    /// </summary>
    public void Die(bool isTreasure)
    {
        if (ActorCtrl is { } actor)
        {
            string modelName = ModelName;
            Action giveBack = () => ResourceManager.ReleaseResource(modelName);
            if (isTreasure)
            {
                actor.DieThen(string.Empty, giveBack);
                ActorEffects.PlayOnPosition(GoldBoxEffect, actor.transform.position, 2f);
            }
            else
            {
                actor.DieThen(DieEffect, giveBack);
            }
            _actorCtrl = null;
            _aniCtrl = null;
            UnbindModel();
        }
        if (_dollObj) Destroy(_dollObj);
        _dollObj = null;
    }

    public void SetBornPos(Vector3 position, float yaw)
    {
        transform.position = position;
        transform.rotation = Rotation.Euler(0f, yaw, 0f);
        if (_navAgent) _navAgent!.Warp(position);
    }

    public void SetPosRot(Vector3 position, Quaternion rotation, bool holdAgent)
    {
        if (holdAgent && _navAgent) _navAgent!.enabled = false;
        transform.position = position;
        transform.localRotation = rotation;
        SyncModelTransform();
        if (!holdAgent && _navAgent)
        {
            _navAgent!.enabled = true;
            _navAgent.Warp(position);
        }
    }

    public void SetPosRotScale(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        transform.position = position;
        transform.localRotation = rotation;
        transform.localScale = scale;
        SyncModelTransform();
        if (_navAgent) _navAgent!.Warp(position);
    }

    public void SetRot(Vector3 euler)
    {
        transform.localRotation = Rotation.Euler(euler.X, euler.Y, euler.Z);
        SyncModelTransform();
    }

    public void SetPosOffset(Vector3 offset) => transform.position += offset;

    /// <summary>Lets other code move the model (or takes the model back), optionally lining doll and model up at once.</summary>
    public void SetCustomCtrlModel(bool custom, bool syncNow)
    {
        IsCustomCtrlModel = custom;
        if (!syncNow || !_modelObj) return;
        var model = _modelObj!.transform;
        if (!custom)
        {
            transform.position = model.position;
            transform.rotation = model.rotation;
            if (_navAgent) _navAgent!.Warp(model.position);
        }
        else
        {
            model.position = transform.position;
            model.rotation = transform.rotation;
        }
    }

    public void SetModelActive(bool active)
    {
        if (_modelObj) _modelObj!.SetActive(active);
    }

    /// <summary>Binds an actor only when none is bound.</summary>
    public void SetActorCtrl(StageActorCtrl? actor)
    {
        if (_actorCtrl is null) _actorCtrl = actor;
    }

    /// <summary>Puts the model and everything below it on a layer, and keeps the mask of that layer for its camera.</summary>
    public void SetLayerID(int layer)
    {
        _layerId = layer;
        _cullingMask = layer is >= 0 and < 32 ? 1 << layer : 0;
        if (_modelObj) Util.SetLayer(_modelObj!, layer);
    }

    public void SetLayerID(string layerName) => SetLayerID(LayerMask.NameToLayer(layerName));

    /// <summary>Takes the raw image that will show the render texture; it stays hidden until a texture is there.</summary>
    public void SetImageRT(RawImage? image, bool enableMask)
    {
        _enableMask = enableMask;
        if (image is null) return;
        _imageRT = image;
        image.gameObject.SetActive(false);
    }

    public void SetRTWidthAndHeight(int width, int height)
    {
        _rtWidth = width;
        _rtHeight = height;
    }

    protected override void OnEnable()
    {
        if (s_matNoAlpha) return;
        s_matNoAlpha = ResourceManager.LoadFromLocalRes<Material>(NoAlphaMaterialPath);
        if (!s_matNoAlpha) Debug.LogError("!!!m_MatNoAlpha Error: m_MatNoAlpha not find!!!");
    }

    protected override void Update()
    {
        if (IsUpdate) SyncModelTransform();
        RefreshRenderTexture();
    }

    protected override void OnDestroy()
    {
        // A doll destroyed by someone else (its parent, say) still gives its model, texture and camera back; the
        // object reads as destroyed by now, so the reference itself tells whether Release has run.
        if (_dollObj is not null && enabled) Release();
    }

    private void InitDollAsync(string modelName, DollTypeEnum dollType, int modelScale, bool isUIShow, Action<DollControl>? onLoaded)
    {
        InitFields(modelName, dollType, modelScale, isUIShow);
        LoadModelAsync(false, () => OnDollCreated(onLoaded));
        if (dollType == DollTypeEnum.UIShowRt) gameObject.layer = LayerMask.NameToLayer("UIRT");
        else if (isUIShow) gameObject.layer = LayerMask.NameToLayer("UI");
    }

    private void InitDoll(string modelName, DollTypeEnum dollType, int modelScale, bool isUIShow)
    {
        InitFields(modelName, dollType, modelScale, isUIShow);
        LoadModel();
        int ui = LayerMask.NameToLayer("UI");
        gameObject.layer = ui;
        if (isUIShow && _modelObj) Util.SetLayer(_modelObj!, ui);
    }

    private void InitFields(string modelName, DollTypeEnum dollType, int modelScale, bool isUIShow)
    {
        _dollObj = gameObject;
        ModelName = modelName;
        DollType = dollType;
        ModelScale = modelScale;
        IsUIShow = isUIShow;
    }

    private void AddAgentAndCollider(bool withNavAgent, bool withCollider)
    {
        if (!withNavAgent) return;
        _navAgent = gameObject.GetOrAddComponent<NavMeshAgent>();
        _navAgent.radius = 0.1f;
        _navAgent.obstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
        if (!withCollider) return;
        var capsule = gameObject.GetOrAddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 1.7f;
        capsule.center = new Vector3(0f, capsule.height * 0.5f, 0f);
    }

    private void LoadModelAsync(bool syncPose, Action completion)
    {
        if (string.IsNullOrEmpty(ModelName) || DollType == DollTypeEnum.None) return;
        var position = transform.position;
        float yaw = transform.localEulerAngles.Y * 0.017453292f;
        _loading = true;
        int id = ResourceManager.LoadPrefabAsyncAndCreateActorCtrl(1, 1, position.X, position.Y, position.Z, MathF.Sin(yaw), MathF.Cos(yaw),
            ModelName, ModelScale, loaded =>
            {
                _loading = false;
                OnModelLoaded(loaded, syncPose);
                completion();
            });
        // A load answered inside the call has nothing left to withdraw.
        _loadCallbackId = _loading ? id : 0;
        _loading = false;
    }

    private void OnModelLoaded(StageActorCtrl? loaded, bool syncPose)
    {
        _loadCallbackId = 0;
        _actorCtrl = loaded ? loaded : null;
        if (_actorCtrl is not null) BindModel();
        if (syncPose) SyncModelTransform();
    }

    private void BindModel()
    {
        _modelObj = _actorCtrl!.gameObject;
        _aniCtrl = _modelObj.GetComponentInChildren<EngineAnimation>(true);
        // A model shown in a panel follows this object there and is drawn with that panel.
        if (DollType == DollTypeEnum.UIShow) _modelObj.GetOrAddComponent<CanvasPlacement>().place = transform;
    }

    /// <summary>The model, given back to its pool or dying, no longer stands in this doll's panel.</summary>
    private void UnbindModel()
    {
        if (_modelObj && _modelObj!.GetComponent<CanvasPlacement>() is { } placement) placement.place = null;
        _modelObj = null;
    }

    private void OnDollCreated(Action<DollControl>? onLoaded) => FinishLoad(onLoaded, uiLayer: true);

    private void OnDollReCreated(Action<DollControl>? onLoaded) => FinishLoad(onLoaded, uiLayer: false);

    private void FinishLoad(Action<DollControl>? onLoaded, bool uiLayer)
    {
        if (_releasePending)
        {
            _releasePending = false;
            Release();
            return;
        }
        if (_modelObj)
        {
            if (DollType == DollTypeEnum.UIShowRt)
            {
                SetLayerID("UIRT");
                _renderTexture = new RenderTexture(_rtWidth, _rtHeight, RTCameraCtrl.texture_depth, RTCameraCtrl.rt_texture_format)
                {
                    antiAliasing = RTCameraCtrl.antiAliasing,
                };
                RTCameraCtrl.GetRTCamreaObj(GetInstanceID())?.SetActive(true);
            }
            else if (uiLayer && IsUIShow)
            {
                SetLayerID("UI");
            }
        }
        onLoaded?.Invoke(this);
    }

    private void LoadModel()
    {
        if (string.IsNullOrEmpty(ModelName) || DollType == DollTypeEnum.None) return;
        _actorCtrl = ResourceManager.LoadPrefabSyncAndCreateActorCtrl(1, 1, 0f, 0f, 0f, 1f, 0f, ModelName, ModelScale);
        if (_actorCtrl is not null) BindModel();
        SyncModelTransform();
    }

    private void WithdrawLoad()
    {
        if (_loadCallbackId == 0) return;
        // Its use of the model resource goes back when it arrives; the doll never sees it.
        ResourceManager.WithdrawLoad(_loadCallbackId);
        _loadCallbackId = 0;
    }

    private void SyncModelTransform()
    {
        if (IsCustomCtrlModel || !_modelObj) return;
        var model = _modelObj!.transform;
        model.position = transform.position;
        model.localRotation = transform.localRotation;
        model.localScale = transform.localScale;
    }

    private void RefreshRenderTexture()
    {
        if (!_imageRT || _renderTexture is null) return;
        if (_imageRT!.texture is null)
        {
            _imageRT.gameObject.SetActive(true);
            _imageRT.texture = _renderTexture;
            if (s_matNoAlpha)
            {
                _imageRT.material = s_matNoAlpha;
                s_matNoAlpha!.SetFloat("_EnableMask", _enableMask ? 1f : 0f);
            }
        }
        if (RTCameraCtrl.GetRTCamrea(GetInstanceID()) is { } camera)
        {
            // Drawn here, once a frame: switched off, the frame's own camera pass does not draw it a second time.
            camera.enabled = false;
            camera.targetTexture = _renderTexture;
            camera.cullingMask = _cullingMask;
            camera.Render();
        }
    }

    private void ReleaseRenderTexture()
    {
        int id = GetInstanceID();
        if (RTCameraCtrl.GetRTCamrea(id) is { } camera)
        {
            camera.targetTexture = null;
            RTCameraCtrl.DeleteRTCameraObj(id);
        }
        _renderTexture?.Release();
        _renderTexture = null;
        if (_imageRT) _imageRT!.texture = null;
    }
}
