using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.World;

/// <summary>
/// The challenge view of the adventure map: shows the boss anchors of an area, flies the camera to a boss's anchor
/// (with the map camera switched off meanwhile) and back to the map's curve pose, and reports taps on the challenge
/// objects (layer 17) to the scripts. Its taps do not wait for the shared click debounce.
/// </summary>
public sealed class AdvChallengeCtrl : Behaviour
{
    public const int ChallengeLayer = 17;
    public const string IslandName = "FileIsland";

    public AdventureMapCtrl? m_kMapCtrl;
    public GameObject? m_kMapFuncEnter;
    public Transform? m_kBossAnchors;
    public LerpMoveCamera? m_kCamLerp;

    public LuaTable? LuaSelf;
    public Action<LuaTable, string>? TapAction;

    private CameraModule? _kCameraModule;
    private readonly TapRecognizer _kTap = new();
    private AdventureMapCtrl? _kIslandMap;
    private bool _bReturning;
    private bool _bFocused;
    private Vector3 _vSavedPos;
    private Quaternion _qSavedRot = Quaternion.Identity;
    private Transform? _kFocusedAnchor;

    /// <summary>The anchor of the last focus, while it lasts.</summary>
    public Transform? FocusedAnchor => _kFocusedAnchor;

    protected override void Awake()
    {
        _kCameraModule = CameraModule.Find();
        _kTap.gestureRecognizedEvent += OnChallengeTap;
        if (m_kCamLerp is { } lerp) lerp.OnMoveFinished = OnCameraArrived;
    }

    protected override void OnEnable()
    {
        Gestures.AddRecognizer(_kTap);
        if (GameObject.Find(IslandName) is { } island) _kIslandMap = island.GetComponent<AdventureMapCtrl>();
    }

    protected override void OnDisable()
    {
        Gestures.RemoveRecognizer(_kTap);
        if (m_kCamLerp is { } lerp && lerp) lerp.StopMove();
    }

    /// <summary>Flies the camera to the anchor "CameraAnchors/boss_" + n (at once when immediate); no such anchor, nothing.</summary>
    public void Focus(int n, bool immediate)
    {
        if (transform.Find("CameraAnchors/boss_" + n) is not { } anchor) return;
        if (m_kMapCtrl is { } map && map) map.enabled = false;
        _bReturning = false;
        if (_kCameraModule is { } module)
        {
            _vSavedPos = module.Pos;
            _qSavedRot = module.Rot;
        }
        _bFocused = true;
        _kFocusedAnchor = anchor;
        if (m_kCamLerp is not { } lerp || !lerp) return;
        if (immediate)
        {
            lerp.SetTarget(anchor);
            OnCameraArrived();
        }
        else
        {
            lerp.MoveTo(anchor);
        }
    }

    /// <summary>Flies the camera back to the map's curve pose, or switches the map camera on at once when nothing was focused.</summary>
    public void Back()
    {
        _bReturning = true;
        if (_bFocused)
        {
            var (position, rotation) = (_vSavedPos, _qSavedRot);
            if (_kIslandMap is { } island && island) island.GetCurrentCamPosAndRot(out position, out rotation);
            if (m_kCamLerp is { } lerp && lerp) lerp.MoveTo(position, rotation);
        }
        else
        {
            OnCameraArrived();
        }
        if (m_kMapCtrl is { } map && map) map.EnableTap = false;
    }

    /// <summary>Back to map mode: the script's tap function and table are dropped.</summary>
    public void Reset()
    {
        LuaSelf = null;
        TapAction = null;
        Back();
        EnableCtrl = false;
        _bFocused = false;
        _kFocusedAnchor = null;
    }

    /// <summary>The child "boss_" + n of the boss anchors, or none.</summary>
    public Transform? GetBossAnchor(int n) => m_kBossAnchors is { } anchors && anchors ? anchors.Find("boss_" + n) : null;

    /// <summary>
    /// Switches the challenge control on (the map's entrance hidden, its taps off, the boss anchors shown) or off
    /// (and the map camera on again). Without the map's entrance nothing changes.
    /// </summary>
    public bool EnableCtrl
    {
        set
        {
            if (m_kMapFuncEnter is not { } enter || !enter) return;
            enter.SetActive(!value);
            if (m_kMapCtrl is { } map && map) map.EnableTap = !value;
            if (m_kBossAnchors is { } anchors && anchors) anchors.gameObject.SetActive(value);
            if (!value && m_kMapCtrl is { } on && on) on.enabled = true;
        }
    }

    private void OnCameraArrived()
    {
        if (_bReturning && m_kMapCtrl is { } map && map) map.enabled = true;
    }

    private void OnChallengeTap(TapRecognizer tap)
    {
        if (WorldServices.IsOverUI(tap) || TapAction is not { } action || Camera.main is not { } camera) return;
        var ray = camera.ScreenPointToRay(new Vector3(tap.touchLocation(), 0f));
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, 1 << ChallengeLayer) && hit.collider is { } collider)
            action(LuaSelf!, collider.gameObject.name);
    }
}
