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

    private static Material? m_MatNoAlpha;

    public string ModelName = string.Empty;
    public DollTypeEnum DollType = DollTypeEnum.None;
    public bool IsUpdate = true;
    public int ModelScale = 100;
    public int HPOffsetY = 100;
    private StageActorCtrl? m_ActorCtrl;
    public bool IsUIShow;
    private bool m_ReleasePending;
    private EngineAnimation? m_AniCtrl;
    private GameObject? m_ModelObj;
    private GameObject? m_DollObj;
    private NavMeshAgent? m_NavAgent;
    private bool m_EnableMask = true;
    private RenderTexture? m_RenderTexture;
    private int m_LayerId;
    private int m_CullingMask;
    private int m_RTWidth = 500;
    private int m_RTHeight = 500;
    private RawImage? m_imageRT;
    private int m_LoadCallbackId;
    public bool IsCustomCtrlModel;

    // Set while a model load is under way, so that a load answered inside the call leaves no stale id behind.
    private bool m_Loading;

    public GameObject? ModelObj => m_ModelObj;
    public GameObject? DollObj => m_DollObj;
    public EngineAnimation? AniCtrl => m_AniCtrl;
    public NavMeshAgent? NavAgent => m_NavAgent;
    public GameObject? TextureRTObj => m_imageRT ? m_imageRT!.gameObject : null;
    public RenderTexture? RenderTexture => m_RenderTexture;
    public bool IsReleasePending => m_ReleasePending;
    public int LoadCallbackId => m_LoadCallbackId;
    public int LayerId => m_LayerId;
    public int CullingMask => m_CullingMask;

    /// <summary>The bound actor; when only a model is known, its actor is looked up on it.</summary>
    public StageActorCtrl? ActorCtrl
    {
        get
        {
            if (m_ActorCtrl is null && m_ModelObj)
            {
                m_ActorCtrl = m_ModelObj!.GetComponent<StageActorCtrl>();
                DebugLog.LogFormat("### m_ActorCtrl:{0},ModelObj:{1}", m_ActorCtrl ? m_ActorCtrl!.GetInstanceID() : 0, m_ModelObj.GetInstanceID());
                if (!m_ActorCtrl) Debug.LogError("Can't find Component 'StageActorCtrl'");
            }
            return m_ActorCtrl ? m_ActorCtrl : null;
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
            doll.m_RTWidth = rtWidth;
            doll.m_RTHeight = rtHeight;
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
        if (m_ModelObj) DeleteModel();
        ModelName = modelName;
        ModelScale = modelScale;
        LoadModelAsync(false, () => OnDollReCreated(onLoaded));
    }

    /// <summary>Returns the model, the render texture and its camera, and destroys the doll object.</summary>
    public void Release()
    {
        bool loading = m_LoadCallbackId != 0;
        WithdrawLoad();
        if (m_ModelObj && (IsUIShow || m_ModelObj!.layer == LayerMask.NameToLayer("ShadowCaster") || DollType == DollTypeEnum.UIShowRt))
        {
            var shadow = m_ModelObj!.transform.Find("Shadow");
            if (shadow && !shadow!.gameObject.activeSelf) shadow.gameObject.SetActive(true);
            Util.SetLayer(m_ModelObj, LayerMask.NameToLayer("Character"));
        }
        if (m_ModelObj && m_ModelObj!.GetComponentInChildren<BoxCollider>(true) is { } box && !box.gameObject.activeSelf)
            box.gameObject.SetActive(true);
        if (DollType == DollTypeEnum.UIShowRt) ReleaseRenderTexture();
        if (m_ActorCtrl is not null || !loading)
        {
            // Without a load under way nothing will arrive to finish a pending release, so it happens now.
            DeleteModel();
            DollType = DollTypeEnum.None;
            ModelName = string.Empty;
            m_ReleasePending = false;
            if (m_DollObj) Destroy(m_DollObj);
            m_DollObj = null;
            return;
        }
        m_ReleasePending = true;
    }

    /// <summary>Gives the model back to its pool and drops the doll's hold on the model resource; the doll object stays.</summary>
    public void DeleteModel()
    {
        if (m_ActorCtrl is null) return;
        m_ModelObj = null;
        m_ActorCtrl.Release();
        ResourceManager.ReleaseResource(ModelName);
        m_ActorCtrl = null;
        m_AniCtrl = null;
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
            m_ActorCtrl = null;
            m_AniCtrl = null;
            m_ModelObj = null;
        }
        if (m_DollObj) Destroy(m_DollObj);
        m_DollObj = null;
    }

    public void SetBornPos(Vector3 position, float yaw)
    {
        transform.position = position;
        transform.rotation = Rotation.Euler(0f, yaw, 0f);
        if (m_NavAgent) m_NavAgent!.Warp(position);
    }

    public void SetPosRot(Vector3 position, Quaternion rotation, bool holdAgent)
    {
        if (holdAgent && m_NavAgent) m_NavAgent!.enabled = false;
        transform.position = position;
        transform.localRotation = rotation;
        SyncModelTransform();
        if (!holdAgent && m_NavAgent)
        {
            m_NavAgent!.enabled = true;
            m_NavAgent.Warp(position);
        }
    }

    public void SetPosRotScale(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        transform.position = position;
        transform.localRotation = rotation;
        transform.localScale = scale;
        SyncModelTransform();
        if (m_NavAgent) m_NavAgent!.Warp(position);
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
        if (!syncNow || !m_ModelObj) return;
        var model = m_ModelObj!.transform;
        if (!custom)
        {
            transform.position = model.position;
            transform.rotation = model.rotation;
            if (m_NavAgent) m_NavAgent!.Warp(model.position);
        }
        else
        {
            model.position = transform.position;
            model.rotation = transform.rotation;
        }
    }

    public void SetModelActive(bool active)
    {
        if (m_ModelObj) m_ModelObj!.SetActive(active);
    }

    /// <summary>Binds an actor only when none is bound.</summary>
    public void SetActorCtrl(StageActorCtrl? actor)
    {
        if (m_ActorCtrl is null) m_ActorCtrl = actor;
    }

    /// <summary>Puts the model and everything below it on a layer, and keeps the mask of that layer for its camera.</summary>
    public void SetLayerID(int layer)
    {
        m_LayerId = layer;
        m_CullingMask = layer is >= 0 and < 32 ? 1 << layer : 0;
        if (m_ModelObj) Util.SetLayer(m_ModelObj!, layer);
    }

    public void SetLayerID(string layerName) => SetLayerID(LayerMask.NameToLayer(layerName));

    /// <summary>Takes the raw image that will show the render texture; it stays hidden until a texture is there.</summary>
    public void SetImageRT(RawImage? image, bool enableMask)
    {
        m_EnableMask = enableMask;
        if (image is null) return;
        m_imageRT = image;
        image.gameObject.SetActive(false);
    }

    public void SetRTWidthAndHeight(int width, int height)
    {
        m_RTWidth = width;
        m_RTHeight = height;
    }

    protected override void OnEnable()
    {
        if (m_MatNoAlpha) return;
        m_MatNoAlpha = ResourceManager.LoadFromLocalRes<Material>(NoAlphaMaterialPath);
        if (!m_MatNoAlpha) Debug.LogError("!!!m_MatNoAlpha Error: m_MatNoAlpha not find!!!");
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
        if (m_DollObj is not null && enabled) Release();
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
        if (isUIShow && m_ModelObj) Util.SetLayer(m_ModelObj!, ui);
    }

    private void InitFields(string modelName, DollTypeEnum dollType, int modelScale, bool isUIShow)
    {
        m_DollObj = gameObject;
        ModelName = modelName;
        DollType = dollType;
        ModelScale = modelScale;
        IsUIShow = isUIShow;
    }

    private void AddAgentAndCollider(bool withNavAgent, bool withCollider)
    {
        if (!withNavAgent) return;
        m_NavAgent = gameObject.GetOrAddComponent<NavMeshAgent>();
        m_NavAgent.radius = 0.1f;
        m_NavAgent.obstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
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
        m_Loading = true;
        int id = ResourceManager.LoadPrefabAsyncAndCreateActorCtrl(1, 1, position.X, position.Y, position.Z, MathF.Sin(yaw), MathF.Cos(yaw),
            ModelName, ModelScale, loaded =>
            {
                m_Loading = false;
                OnModelLoaded(loaded, syncPose);
                completion();
            });
        // A load answered inside the call has nothing left to withdraw.
        m_LoadCallbackId = m_Loading ? id : 0;
        m_Loading = false;
    }

    private void OnModelLoaded(StageActorCtrl? loaded, bool syncPose)
    {
        m_LoadCallbackId = 0;
        m_ActorCtrl = loaded ? loaded : null;
        if (m_ActorCtrl is not null) BindModel();
        if (syncPose) SyncModelTransform();
    }

    private void BindModel()
    {
        m_ModelObj = m_ActorCtrl!.gameObject;
        m_AniCtrl = m_ModelObj.GetComponentInChildren<EngineAnimation>(true);
    }

    private void OnDollCreated(Action<DollControl>? onLoaded) => FinishLoad(onLoaded, uiLayer: true);

    private void OnDollReCreated(Action<DollControl>? onLoaded) => FinishLoad(onLoaded, uiLayer: false);

    private void FinishLoad(Action<DollControl>? onLoaded, bool uiLayer)
    {
        if (m_ReleasePending)
        {
            m_ReleasePending = false;
            Release();
            return;
        }
        if (m_ModelObj)
        {
            if (DollType == DollTypeEnum.UIShowRt)
            {
                SetLayerID("UIRT");
                m_RenderTexture = new RenderTexture(m_RTWidth, m_RTHeight, RTCameraCtrl.texture_depth, RTCameraCtrl.rt_texture_format)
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
        m_ActorCtrl = ResourceManager.LoadPrefabSyncAndCreateActorCtrl(1, 1, 0f, 0f, 0f, 1f, 0f, ModelName, ModelScale);
        if (m_ActorCtrl is not null) BindModel();
        SyncModelTransform();
    }

    private void WithdrawLoad()
    {
        if (m_LoadCallbackId == 0) return;
        ResourceManager.CloseCallBack(m_LoadCallbackId);
        m_LoadCallbackId = 0;
    }

    private void SyncModelTransform()
    {
        if (IsCustomCtrlModel || !m_ModelObj) return;
        var model = m_ModelObj!.transform;
        model.position = transform.position;
        model.localRotation = transform.localRotation;
        model.localScale = transform.localScale;
    }

    private void RefreshRenderTexture()
    {
        if (!m_imageRT || m_RenderTexture is null) return;
        if (m_imageRT!.texture is null)
        {
            m_imageRT.gameObject.SetActive(true);
            m_imageRT.texture = m_RenderTexture;
            if (m_MatNoAlpha)
            {
                m_imageRT.material = m_MatNoAlpha;
                m_MatNoAlpha!.SetFloat("_EnableMask", m_EnableMask ? 1f : 0f);
            }
        }
        if (RTCameraCtrl.GetRTCamrea(GetInstanceID()) is { } camera)
        {
            camera.targetTexture = m_RenderTexture;
            camera.cullingMask = m_CullingMask;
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
        m_RenderTexture?.Release();
        m_RenderTexture = null;
        if (m_imageRT) m_imageRT!.texture = null;
    }
}
