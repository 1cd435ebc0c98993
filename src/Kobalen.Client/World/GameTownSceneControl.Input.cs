/*
 * Turns gestures and area contacts in the town into camera changes and script calls. A tap goes
 * from OnTap, which casts a ray and sorts the hits, to ClassifyHits, which names each hit and
 * reports it through CallScript. The touch pad decides when a touch has become a drag and raises
 * _panning, which stops taps and lets OnPan zoom. Entering and leaving areas keeps
 * _areaCameraConfigs sorted, and SetCameraTarget takes its first entry when no other configuration
 * is given. The script functions come from SetClickObjCallbackLuaFunc; until it is called, hits
 * are classified but reported to nobody.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Client.Assets;
using Kobalen.Client.Battle;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.World;

/// <summary>What one counted hit of a tap was: its kind, the object and its id.</summary>
public sealed class TownClickRecord
{
    /// <summary>
    /// Stays None for a camera object that is neither Point nor Area, and for a doll whose name has
    /// a number but no known prefix, such as "Npc_7_doll".
    /// </summary>
    public SceneClickObjTypeEnum ClickType = SceneClickObjTypeEnum.None;
    public GameObject? targetObj;
    /// <summary>
    /// An anchor's enum value or the number in a doll's name; -1 when a camera object's name is no
    /// anchor, -2 for the own player, -3 for a spot to walk to.
    /// </summary>
    public int ClickID = -1;
}

// Taps, drags, camera areas, the camera target, the ground arrow and the calls into the town's scripts.
public sealed partial class GameTownSceneControl
{
    public const string GroundArrowName = "Ui_Arrow_02";
    public const string CharacterLayerName = "Character";
    /// <summary>
    /// World units; objects further along the tap's ray are not hit.
    /// </summary>
    private const float RayLength = 1000f;

    /// <summary>Taps, drags and zoom count only while this is set.</summary>
    public bool CanClick = true;

    /// <summary>Kept for the scripts; the town calls the function given to <see cref="SetClickObjCallbackLuaFunc"/>.</summary>
    public Action<GameObject>? ClickObjFunc;

    /// <summary>Kept for the scripts; the town calls the action given to <see cref="SetPanLeftCallbackFunc"/>.</summary>
    public Action<Vector2>? PanLeftCallback;

    /// <summary>
    /// Passed as the first argument of each script call, so that the functions run as methods of
    /// this table.
    /// </summary>
    private LuaTable? _scriptTable;
    private LuaFunction? _clickFunc, _afterClickFunc, _arriveFunc, _syncPosFunc, _delayedActionFunc;
    private TapRecognizer? _tapRecognizer;
    private PanRecognizer? _panRecognizer;
    private TouchPadRecognizer? _touchPadRecognizer;
    /// <summary>
    /// Fractions of the screen's width and height, counted from its origin: on a 1000 by 500 screen
    /// the area is x below 400 and y below 400.
    /// </summary>
    private float _joyStickAreaX = 0.4f, _joyStickAreaY = 0.8f;
    /// <summary>
    /// How far a touch must get from its first point before it counts as a drag, in the units of
    /// touchLocation.
    /// </summary>
    private float _panCheckMoveValue = 1f;
    /// <summary>
    /// Raised by the touch pad and lowered when either the pad or the pan recognizer ends; while it
    /// is set, taps are dropped and OnPan may zoom.
    /// </summary>
    private bool _panning;
    private bool _touchStarted;
    private Vector2 _touchStartPos;
    private Action<Vector2>? _panLeftFunc;
    private Camera? _sceneCamera;
    /// <summary>
    /// Kept in descending m_Level by SortAreaConfigs, since SetCameraTarget takes index 0 as the
    /// winner.
    /// </summary>
    private readonly List<HeadLookCameraConfig> _areaCameraConfigs = new();
    private readonly List<AreaEffectConfig> _activeAreaEffects = new();
    private PoolCtrl? _groundEffect;
    private bool _groundArrowRequested, _groundArrowLoaded;
    /// <summary>
    /// Non-zero only while the template's load is pending, so that ReleaseGroundArrow knows whether
    /// there is a callback to cancel.
    /// </summary>
    private int _groundArrowLoadId;

    /// <summary>The latest tap's ray and its hits, nearest first.</summary>
    public Ray LastRay { get; private set; }

    /// <summary>
    /// Empty before the first tap, and again after a tap whose ray met nothing.
    /// </summary>
    public IReadOnlyList<RaycastHit> LastHits { get; private set; } = [];

    /// <summary>The configurations of the camera areas the own player stands in, highest level first.</summary>
    public IReadOnlyList<HeadLookCameraConfig> AreaCameraConfigs => _areaCameraConfigs;

    /// <summary>
    /// Effects join at entry and leave at exit, whatever their start and stop delays, so a listed
    /// effect may not have started yet.
    /// </summary>
    public IReadOnlyList<AreaEffectConfig> ActiveAreaEffects => _activeAreaEffects;

    /// <summary>The ground arrow at the own player's goal, while it shows.</summary>
    public PoolCtrl? GroundEffect => _groundEffect ? _groundEffect : null;

    /// <summary>
    /// Replaces all six script references together; a null function switches its report off,
    /// because CallScript skips it.
    /// </summary>
    public void SetClickObjCallbackLuaFunc(LuaTable? table, LuaFunction? click, LuaFunction? afterClick, LuaFunction? arrive, LuaFunction? sync,
        LuaFunction? delayed)
    {
        _clickFunc?.Dispose();
        _afterClickFunc?.Dispose();
        _arriveFunc?.Dispose();
        (_scriptTable, _clickFunc, _afterClickFunc, _arriveFunc, _syncPosFunc, _delayedActionFunc) = (table, click, afterClick, arrive, sync, delayed);
    }

    /// <summary>
    /// The town calls this from CheckOwnDestination with the walk's destination, not with the place
    /// where the player stands at that moment.
    /// </summary>
    public void SyncOwnPlayerPos(Vector3 position) => CallScript(_syncPosFunc, f => f.Call(_scriptTable, position));

    /// <summary>Calls a script function that is set; an error in it is logged and the town goes on.</summary>
    private static void CallScript(LuaFunction? function, Action<LuaFunction> call)
    {
        // A function that was not set, or is no longer valid, is skipped without a log entry.
        if (function is not { IsValid: true }) return;
        try
        {
            // Only a LuaException is caught around this call; any other exception passes to the
            // caller.
            call(function);
        }
        catch (LuaException e)
        {
            Debug.LogError("[GameTownSceneControl]" + e.Message);
        }
    }

    // ---- gestures ----

    private void RegisterGestures()
    {
        // Each recognizer is built only if its field is null, so a second call adds no second set
        // of handlers.
        if (_tapRecognizer is null)
        {
            _tapRecognizer = new TapRecognizer(0.5f, 5f);
            _tapRecognizer.gestureRecognizedEvent += OnTap;
            Gestures.AddRecognizer(_tapRecognizer);
        }
        if (_panRecognizer is null)
        {
            _panRecognizer = new PanRecognizer(0.5f) { minimumPanDistance = 0.5f };
            _panRecognizer.gestureRecognizedEvent += OnPan;
            _panRecognizer.gestureCompleteEvent += OnPanEnd;
            Gestures.AddRecognizer(_panRecognizer);
        }
        if (_touchPadRecognizer is null)
        {
            // Covers the whole screen, with the size read at the moment of registration.
            _touchPadRecognizer = new TouchPadRecognizer(new Rect(0f, 0f, Screen.width, Screen.height));
            _touchPadRecognizer.gestureRecognizedEvent += OnTouchPadMove;
            _touchPadRecognizer.gestureCompleteEvent += OnTouchPadEnd;
            Gestures.AddRecognizer(_touchPadRecognizer);
        }
    }

    /// <summary>
    /// The fields go back to null so that the next OnEnable registers new recognizers.
    /// </summary>
    private void UnregisterGestures()
    {
        Gestures.RemoveRecognizer(_tapRecognizer);
        Gestures.RemoveRecognizer(_panRecognizer);
        Gestures.RemoveRecognizer(_touchPadRecognizer);
        (_tapRecognizer, _panRecognizer, _touchPadRecognizer) = (null, null, null);
    }

    private void OnTap(TapRecognizer tap)
    {
        var at = tap.touchLocation();
        // A tap on the UI is the UI's: it leaves the debounce to the button it pressed.
        if (tap.startedOverUI && !InJoyStickArea(at, tap.uiObject)) return;
        // Read before SetNow, so that the test is about an earlier press and not about this one.
        // SetNow runs even for a tap that the next line drops.
        bool bouncing = DelayLuaFun.IsInCountDown();
        DelayLuaFun.SetNow();
        if (bouncing || !CanClick || _panning) return;
        if (GetSceneCamera() is not { } camera) return;
        var ray = camera.ScreenPointToRay(new Vector3(at.X, at.Y, 0f));
        var hits = Physics.RaycastAll(ray, RayLength, Physics.AllLayers);
        // RaycastAll promises no order, and ClassifyHits reports in the order it is given, so
        // nearest first is settled here.
        Array.Sort(hits, (a, b) => a.distance.CompareTo(b.distance));
        LastRay = ray;
        LastHits = hits;
        if (hits.Length > 0) ClassifyHits(hits);
    }

    /// <summary>Whether a tap begun over UI still counts: in the joystick's corner, with no UI object recorded for it.</summary>
    public bool InJoyStickArea(Vector2 at, GameObject? uiObject) =>
        at.X < _joyStickAreaX * Screen.width && at.Y < _joyStickAreaY * Screen.height && uiObject is null;

    /// <summary>
    /// Caches the camera; once the cached one is destroyed it tests false and the search runs
    /// again, camera module first, then the main camera.
    /// </summary>
    private Camera? GetSceneCamera()
    {
        if (_sceneCamera) return _sceneCamera;
        _sceneCamera = CameraModule.Find()?.GetCamera() ?? Camera.main;
        return _sceneCamera;
    }

    /// <summary>Reports what a tap hit, nearest first: one click call per counted hit, then one after-click call.</summary>
    public void ClassifyHits(IReadOnlyList<RaycastHit> hits)
    {
        // Under the animation lock, or without hits, the after-click call is left out too.
        if (_cameraAnimLock || hits.Count == 0) return;
        // Comes before the script calls, so that an arrow created during them stays.
        DeleteGroundEffect();
        foreach (var hit in hits)
        {
            if (hit.collider is not { } collider || !collider || collider.gameObject is not { } obj) continue;
            // Any tag containing "block", in upper or lower case, is passed over. It does not end
            // the loop: objects behind it are still reported.
            if (obj.tag is { } tag && tag.ToLowerInvariant().Contains("block", StringComparison.Ordinal)) continue;
            // A new record for each hit, because the delayed action below holds on to it after the
            // loop has moved on.
            var record = new TownClickRecord { targetObj = obj };
            if (obj.GetComponent<HeadLookCameraConfigObj>() is { } cameraConfig)
            {
                var config = cameraConfig.m_Config;
                // A negative delay means no delayed action, and 0 is passed on as 0.001. The
                // lambda holds the record itself, so the type and id filled in below are there
                // when the timer fires.
                if (config.m_ActionTimeDelay >= 0f) SetDelayTimeCallback(config.m_ActionTimeDelay == 0f ? 0.001f : config.m_ActionTimeDelay, () => CallDelayedAction(record));
                if (config.m_HeadLookCameraType == HeadLookCameraType.Point) record.ClickType = SceneClickObjTypeEnum.PointFunc;
                else if (config.m_HeadLookCameraType == HeadLookCameraType.Area) record.ClickType = SceneClickObjTypeEnum.AreaFunc;
                if (ChangeGameObjectNameToSceneObjEnum(obj.name, out var key)) record.ClickID = (int)key;
            }
            else if (obj.GetComponent<DollControl>() is not null)
            {
                // Tested after the camera configuration, so an object with both components counts
                // as a camera object.
                ClassifyDoll(obj.name, record);
            }
            else
            {
                // Whatever is neither camera object nor doll counts as ground to walk to.
                record.ClickType = SceneClickObjTypeEnum.Walk;
                record.ClickID = -3;
            }
            // Part of a character without a DollControl of its own would otherwise pass as ground;
            // the hit is dropped and the loop goes on behind it.
            if (obj.layer == LayerMask.NameToLayer(CharacterLayerName) && record.ClickType == SceneClickObjTypeEnum.Walk) continue;
            CallScript(_clickFunc, f => f.Call(_scriptTable, (int)record.ClickType, hit.point, record.targetObj, record.ClickID));
        }
        // Runs once per tap, even if each hit above was skipped.
        CallScript(_afterClickFunc, f => f.Call(_scriptTable));
    }

    // A doll's object name: "OwnPlayer_doll", "OtherPlayer_<id>_doll", "Pet_<owner id>_doll" or an NPC's "Npc_<n>_doll".
    private void ClassifyDoll(string name, TownClickRecord record)
    {
        // "OtherPlayer_42_doll" gives three parts and id 42. "OwnPlayer_doll" gives two, so it
        // takes the branch below, as does any name without a number in the middle.
        var parts = name.Split('_');
        if (parts.Length != 3 || !int.TryParse(parts[1], out int id))
        {
            record.ClickType = SceneClickObjTypeEnum.OwnPlayer;
            record.ClickID = -2;
            return;
        }
        record.ClickID = id;
        // The number in a pet's name is its owner's id, so comparing it with the own id tells the
        // own pet from the others.
        record.ClickType = parts[0] switch
        {
            "OtherPlayer" => SceneClickObjTypeEnum.OtherPlayer,
            "Pet" => id == _ownUserId ? SceneClickObjTypeEnum.OwnPet : SceneClickObjTypeEnum.OtherPet,
            _ => SceneClickObjTypeEnum.None,
        };
    }

    /// <summary>
    /// Run by the timer that ClassifyHits set; unlike the click call it passes no hit point.
    /// </summary>
    private void CallDelayedAction(TownClickRecord record) =>
        CallScript(_delayedActionFunc, f => f.Call(_scriptTable, (int)record.ClickType, record.targetObj, record.ClickID));

    /// <summary>
    /// Measures from the touch's first accepted point, not from move to move, so a slow drag counts
    /// as well. With the threshold 1 and a start at (100, 100), (101, 100) is still no drag, but
    /// (102, 100) is.
    /// </summary>
    private void OnTouchPadMove(TouchPadRecognizer pad)
    {
        if (DelayLuaFun.IsInCountDown() || !CanClick) return;
        var at = pad.touchLocation();
        if (!_touchStarted)
        {
            _touchStarted = true;
            _touchStartPos = at;
        }
        if (Vector2.Distance(_touchStartPos, at) <= _panCheckMoveValue) return;
        _panning = true;
        // Each further move of the drag calls this again, with the point where the touch began and
        // not where it is now.
        _panLeftFunc?.Invoke(_touchStartPos);
    }

    /// <summary>
    /// Forgets the start point, so that the next touch measures from its own.
    /// </summary>
    private void OnTouchPadEnd(TouchPadRecognizer pad)
    {
        _touchStarted = false;
        _panning = false;
        _touchStartPos = Vector2.Zero;
    }

    /// <summary>
    /// Zooms only when the touch pad has already recognised a drag; a pan that began over UI is
    /// left to the UI.
    /// </summary>
    private void OnPan(PanRecognizer pan)
    {
        if (DelayLuaFun.IsInCountDown() || !CanClick || pan.startedOverUI || !_panning) return;
        // Pans that begin in the left 40 percent of the screen do not zoom. This 0.4 is separate
        // from _joyStickAreaX and does not follow SetJoyStickUIPenetrateArea. A positive Y step
        // gives a negative distance offset.
        if (pan.startPoint.X > 0.4f * Screen.width) ChangeCameraDistanceByOffset(-pan.deltaTranslation.Y);
    }

    private void OnPanEnd(PanRecognizer pan) => _panning = false;

    /// <summary>
    /// The first value serves the touch pad's drag test, the second the pan recognizer, which must
    /// be registered already to receive it.
    /// </summary>
    public void SetPanCheckMoveValue(float threshold, float panCentimetres)
    {
        _panCheckMoveValue = threshold;
        if (_panRecognizer is not null) _panRecognizer.minimumPanDistance = panCentimetres;
    }

    public void SetJoyStickUIPenetrateArea(float widthFraction, float heightFraction) => (_joyStickAreaX, _joyStickAreaY) = (widthFraction, heightFraction);

    public void SetPanLeftCallbackFunc(Action<Vector2>? action) => _panLeftFunc = action;

    /// <summary>Names a UI module whose objects do not count as UI under a tap (the scripts' name for the exclusion list).</summary>
    public void AddExcludeOnCGUIModuleList(string name)
    {
        // Takes effect only while the tap recognizer is registered, that is between OnEnable and
        // OnDisable.
        if (_tapRecognizer is not null) Gestures.AddExcludedUIModule(name);
    }

    public void SetOwnPlayerCanClick(bool canClick) => CanClick = canClick;

    // ---- camera target ----

    private void SetCameraTarget(Transform? target, HeadLookCameraConfig? config)
    {
        if (_headLookCamera is null) return;
        // A given configuration wins; without one the highest area applies, and outside all areas
        // the target is followed with none. Passing null therefore means "choose by area".
        if (config is not null) _headLookCamera.SetTarget(target, config, false);
        else if (_areaCameraConfigs.Count == 0) _headLookCamera.SetTarget(target, null, false);
        else _headLookCamera.SetTarget(target, _areaCameraConfigs[0], true);
    }

    public void ResetCameraTarget()
    {
        // Inside a camera area nothing changes, as the area's configuration stays in force.
        if (_players.ContainsKey(_ownUserId) && _areaCameraConfigs.Count == 0 && OwnMoveCtrl is { } own) SetCameraTarget(own.transform, null);
    }

    /// <summary>
    /// Sets the flag that OnOwnStopMove reads when the own player arrives at this object; the
    /// camera does not move yet.
    /// </summary>
    public void SetSceneObjHeadLookCameraTarget(SceneObjEnum key, bool on)
    {
        if (_sceneObjs.TryGetValue(key, out var anchor) && anchor && anchor.GetComponent<HeadLookCameraConfigObj>() is { } config) config.m_IsSetConfigToTarget = on;
    }

    public float GetHeadLookCameraYawAngle() => _headLookCamera?.NowConfig?.m_YawAngle ?? 0f;

    public void CameraAniState(bool on) => _headLookCamera?.CameraAniState(on, false);

    private void ChangeCameraDistanceByOffset(float offset) => _headLookCamera?.ChangeCameraDistanceByOffset(offset);

    // ---- the own player's movement and areas ----

    private bool ScriptedWalk => _leavingHome || _goingHome || _cameraAnimLock;

    /// <summary>
    /// Brings the camera back from an object it turned to at the last arrival. Scripted walks are
    /// left out, because their camera belongs to the sequence.
    /// </summary>
    private void OnOwnStartMove(PlayerMoveController controller, Vector3 destination, GameObject? target)
    {
        if (!ScriptedWalk) SetCameraTarget(controller.transform, null);
    }

    private void OnOwnStopMove(PlayerMoveController controller, Vector3 destination, GameObject? target)
    {
        DeleteGroundEffect();
        // A walk to bare ground has no target and so reports no arrival.
        if (ScriptedWalk || target is null || !target) return;
        if (target.GetComponent<HeadLookCameraConfigObj>() is { m_IsSetConfigToTarget: true } config) SetCameraTarget(target.transform, config.m_Config);
        // Reported whether or not the camera turned to the target.
        CallScript(_arriveFunc, f => f.Call(_scriptTable, target));
    }

    /// <summary>
    /// True for a camera object of another kind, such as Point. A collider without a camera
    /// configuration gives false and goes on, since it may still carry area effects.
    /// </summary>
    private static bool IsOtherThanArea(Collider collider) =>
        collider.GetComponent<HeadLookCameraConfigObj>() is { } config && config.m_Config.m_HeadLookCameraType != HeadLookCameraType.Area;

    private void OnOwnEnterArea(Collider collider)
    {
        if (!collider || IsOtherThanArea(collider)) return;
        if (collider.GetComponent<HeadLookCameraConfigObj>() is { } area)
        {
            // A configuration is listed once however often it is entered, so a single exit takes
            // it out.
            if (!_areaCameraConfigs.Contains(area.m_Config)) _areaCameraConfigs.Add(area.m_Config);
            SortAreaConfigs();
            // The null configuration lets SetCameraTarget pick the highest area from the list just
            // sorted.
            if (OwnMoveCtrl is { } own) SetCameraTarget(own.transform, null);
        }
        if (collider.GetComponent<AreaEffectConfigObj>() is not { m_Configs: { } effects }) return;
        foreach (var effect in effects)
        {
            if (effect is null) continue;
            if (!_activeAreaEffects.Contains(effect)) _activeAreaEffects.Add(effect);
            // StartEffect runs after the effect's own delay, and is scheduled at each entry, even
            // if the effect was listed already.
            SetDelayTimeCallback(effect.m_StartDelayTime, effect.StartEffect);
        }
    }

    private void OnOwnExitArea(Collider collider)
    {
        if (!collider || IsOtherThanArea(collider)) return;
        if (collider.GetComponent<HeadLookCameraConfigObj>() is { } area)
        {
            _areaCameraConfigs.Remove(area.m_Config);
            SortAreaConfigs();
            // Falls back to the next highest area, or to plain following once the list is empty.
            if (OwnMoveCtrl is { } own) SetCameraTarget(own.transform, null);
        }
        if (collider.GetComponent<AreaEffectConfigObj>() is not { m_Configs: { } effects }) return;
        foreach (var effect in effects)
        {
            if (effect is null) continue;
            _activeAreaEffects.Remove(effect);
            SetDelayTimeCallback(effect.m_StopDelayTime, effect.StopEffect);
        }
    }

    /// <summary>
    /// Descending, as b is compared with a: levels 1, 3, 2 become 3, 2, 1. List.Sort is not stable,
    /// so areas of equal level have no fixed order.
    /// </summary>
    private void SortAreaConfigs() => _areaCameraConfigs.Sort((a, b) => b.m_Level.CompareTo(a.m_Level));

    // ---- ground arrow ----

    /// <summary>Loads the ground arrow's template into its pool, once per town; the arrow shows from then on.</summary>
    private void LoadGroundArrow()
    {
        if (_groundArrowRequested) return;
        _groundArrowRequested = true;
        // The callback may run before the load call returns. Without this flag the finished load's
        // id would then be stored as if it were still pending.
        bool answered = false;
        int id = ResourceManager.LoadPrefabAsyncAndCreatePool(GroundArrowName, _ =>
        {
            answered = true;
            _groundArrowLoadId = 0;
            _groundArrowLoaded = true;
        });
        if (!answered) _groundArrowLoadId = id;
    }

    /// <summary>
    /// Gives back the shown arrow first, then cancels a pending load and releases the template;
    /// resetting the flags lets LoadGroundArrow start again.
    /// </summary>
    private void ReleaseGroundArrow()
    {
        DeleteGroundEffect();
        if (!_groundArrowRequested) return;
        if (_groundArrowLoadId != 0) ResourceManager.CloseCallBack(_groundArrowLoadId);
        ResourceManager.ReleaseResource(GroundArrowName);
        (_groundArrowRequested, _groundArrowLoaded, _groundArrowLoadId) = (false, false, 0);
    }

    /// <summary>Shows the ground arrow at a walk goal (nothing while its template is still loading).</summary>
    public void CreateGroundEffect(Vector3 position)
    {
        // At most one arrow shows, so the old one goes first, even when no new one can be made
        // yet.
        DeleteGroundEffect();
        if (!_groundArrowLoaded) return;
        _groundEffect = BattleStageEngine.PlayEffectOnPosition(GroundArrowName, position.X, position.Y, position.Z, 0f);
    }

    public void DeleteGroundEffect()
    {
        // The arrow may have been destroyed already; then it is not released, but the reference is
        // still cleared.
        if (_groundEffect) _groundEffect!.Release(0f);
        _groundEffect = null;
    }
}
