using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// The own player's room: the own player stands still at <see cref="m_OwnHeroRoot"/>, and a tap on the room reports
/// the nearest object it hits to the scripts by name (<see cref="GetClickObjFun"/>); the scripts decide what a piece
/// of furniture does. The tappable furniture lies under the first child of <see cref="m_SceneObjsRoot"/>.
/// </summary>
public sealed class GameHomeSceneControl : SceneDollBase
{
    public const string OwnPlayerName = "OwnPlayer";
    private const float TapMaxDuration = 0.5f;
    private const float TapMaxMovement = 5f;
    private const float TapRayLength = 1000f;

    private static GameHomeSceneControl? s_instance;

    /// <summary>Kept for the scripts, which read and clear it on their first entry; the soft reset sets it again.</summary>
    public static bool isFirstEnterHome = true;

    public Transform? m_OwnHeroRoot;
    public Transform? m_SceneObjsRoot;

    /// <summary>Called with the name of the nearest object of each tap that hits something.</summary>
    public Action<object>? GetClickObjFun;

    /// <summary>The name of the nearest object of the last tap.</summary>
    public string? ClickObjParam;

    private PlayerMoveController? _ownMoveCtrl;
    private Camera? _sceneCamera;
    private TapRecognizer? _tapRecognizer;

    public static GameHomeSceneControl? GetInst() => s_instance ? s_instance : null;

    /// <summary>The own player's controller from the last <see cref="CreateHomePlayer"/>, released or not.</summary>
    public PlayerMoveController? OwnMoveCtrl => _ownMoveCtrl;

    protected override void Awake()
    {
        base.Awake();
        s_instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_tapRecognizer is not null) return;
        _tapRecognizer = new TapRecognizer(TapMaxDuration, TapMaxMovement);
        _tapRecognizer.gestureRecognizedEvent += OnHomeTap;
        Gestures.AddRecognizer(_tapRecognizer);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Gestures.RemoveRecognizer(_tapRecognizer);
        _tapRecognizer = null;
        BubbleInfo.SetUICanvas3DObjShow(true);
    }

    /// <summary>
    /// Shows the own player at the hero root, standing (no navigation agent); the player name and the position are
    /// taken for the callers' sake and not used: the player always stands at the root.
    /// </summary>
    public void CreateHomePlayer(string modelName, int modelScale, int userId, string playerName, Vector3 position)
    {
        ReleaseObj();
        var doll = CreateSceneDoll(modelName, modelScale, OwnPlayerName, m_OwnHeroRoot, DollTypeEnum.Player, false, false,
            Vector3.Zero, false, OnHomePlayerLoaded);
        doll.transform.localPosition = Vector3.Zero;
        _ownMoveCtrl = doll.gameObject.GetComponent<PlayerMoveController>() ?? doll.gameObject.AddComponent<PlayerMoveController>();
        _ownMoveCtrl.PlayerID = userId;
        _ownMoveCtrl.SetIsOwePlayer(true);
    }

    private void OnHomePlayerLoaded(DollControl doll)
    {
        if (doll.ModelObj is not { } model) return;
        if (_ownMoveCtrl) _ownMoveCtrl!.UpdateCapsuleCollider();
        // The model's own box is for fitting the capsule; in the room it would take the taps meant for the furniture.
        if (model.GetComponentInChildren<BoxCollider>() is { } box && box.gameObject.activeSelf) box.gameObject.SetActive(false);
        ShadowProjector.AddShadowCasterList(model, true, true);
    }

    /// <summary>Takes the own player away; the reference to its released controller stays until the next player.</summary>
    public void ReleaseObj()
    {
        if (!_ownMoveCtrl) return;
        ShadowProjector.RemoveAllShadowCasterList();
        RemoveSceneDoll(_ownMoveCtrl!.gameObject.name, false, true);
        _ownMoveCtrl.Release(false);
    }

    private void OnHomeTap(TapRecognizer tap)
    {
        // A tap over the UI is the UI's (UI of an excluded module does not count): it leaves the shared click guard
        // alone, or the guard would refuse the very button it pressed (the gestures are seen before the UI's clicks).
        if (WorldServices.IsOverUI(tap)) return;
        if (DelayLuaFun.IsInCountDown()) return;
        DelayLuaFun.SetNow();
        var camera = SceneCamera();
        if (camera is null) return;
        var hits = Physics.RaycastAll(camera.ScreenPointToRay(new Vector3(tap.touchLocation(), 0f)), TapRayLength, Physics.AllLayers);
        if (hits.Length == 0) return;
        Array.Sort(hits, RayHitComparer.Comparer);
        OnClickObjFunc(hits);
    }

    private Camera? SceneCamera()
    {
        if (!_sceneCamera) _sceneCamera = CameraModule.Find()?.GetCamera() ?? Camera.main;
        return _sceneCamera ? _sceneCamera : null;
    }

    /// <summary>Reports the nearest of the hits (the first: they come sorted); with none, the name of the last tap again.</summary>
    public void OnClickObjFunc(RaycastHit[] hits)
    {
        if (hits.Length > 0) ClickObjParam = hits[0].collider?.gameObject.name;
        GetClickObjFun?.Invoke(ClickObjParam!);
    }

    /// <summary>Shows or hides the own player (when asked) and lets the furniture take taps or not, with the 3-D bubbles.</summary>
    public void SetCanHideObjShowState(bool show, bool includePlayer)
    {
        if (includePlayer && OwnModel() is { } model) model.SetActive(show);
        if (m_SceneObjsRoot && m_SceneObjsRoot!.childCount > 0)
            foreach (var collider in m_SceneObjsRoot.GetChild(0).gameObject.GetComponentsInChildren<Collider>())
                collider.enabled = show;
        BubbleInfo.SetUICanvas3DObjShow(show);
    }

    public void ResetModelShadowCaster()
    {
        ShadowProjector.RemoveAllShadowCasterList();
        if (OwnModel() is { } model) ShadowProjector.AddShadowCasterList(model, true, true);
    }

    private GameObject? OwnModel() => _ownMoveCtrl && _ownMoveCtrl!.PlayerDoll is { } doll && doll.ModelObj is { } model ? model : null;

    /// <summary>UI objects under this module (a panel's root, say) do not keep a tap from the room.</summary>
    public void AddExcludeOnCGUIModuleList(string name)
    {
        if (_tapRecognizer is not null) Gestures.AddExcludedUIModule(name);
    }
}
