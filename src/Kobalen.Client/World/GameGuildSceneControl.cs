using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.AI;
using Timer = Kobalen.Client.Common.Timer;

namespace Kobalen.Client.World;

/// <summary>
/// The guild hall: the members of the player's guild as walking characters under <see cref="m_OtherHeroRoot"/>, each
/// moved by its own controller (the own player's by the joystick). The scripts create and remove members, walk them,
/// let idle ones wander between the scene objects they registered, set their names and words, and learn the name of
/// what a tap hit: the farthest object along the tap's ray.
/// </summary>
public sealed class GameGuildSceneControl : SceneDollBase
{
    public const string PlayerPrefix = "OtherPlayer_";
    private const float TapMaxDuration = 0.5f;
    private const float TapMaxMovement = 5f;
    private const float TapRayLength = 1000f;
    private const float RandomWalkRadius = 3f;
    private const int RandomPointTries = 30;
    private const float RandomPointReach = 1f;

    private static GameGuildSceneControl? s_instance;

    private TapRecognizer? _tapRecognizer;
    private TouchPadRecognizer? _touchPadRecognizer;
    private Camera? _sceneCamera;
    private Ray _lastRay;
    private RaycastHit[] _lastHits = [];

    /// <summary>Called with the name of the farthest object of each tap that hits something.</summary>
    public Action<object>? GetClickObjFun;

    /// <summary>The name last reported.</summary>
    public string? ClickObjParam;

    private bool _touchStarted;
    private Vector2 _touchStartPos;
    private readonly float _panCheckMoveValue = 1f;

    public Transform? m_OtherHeroRoot;
    public float PlayerMoveSpeed = 8f;
    public float PlayerMoveAcceleration = 100f;

    /// <summary>Offered to the scripts; the hall does not use it.</summary>
    public float PlayerMoveAniSpeed = 1f;

    private readonly Dictionary<int, PlayerMoveController> _players = new();
    private readonly Dictionary<int, Timer> _walkTimers = new();
    private readonly Dictionary<int, Transform> _sceneObjs = new();

    /// <summary>Handed to the own player's controller: while it walks to a goal, the joystick waits.</summary>
    public bool IsCanJoyStickUntilAutoGoto = true;

    private Action<Vector2>? _panLeftFunc;
    private float _joyStickAreaX = 0.4f;
    private float _joyStickAreaY = 0.8f;

    public static GameGuildSceneControl? GetInst() => s_instance ? s_instance : null;

    /// <summary>The members in the hall by player id.</summary>
    public IReadOnlyDictionary<int, PlayerMoveController> Players => _players;

    /// <summary>The latest tap's ray and its hits, nearest first.</summary>
    public Ray LastRay => _lastRay;

    public IReadOnlyList<RaycastHit> LastHits => _lastHits;

    protected override void Awake()
    {
        base.Awake();
        s_instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        s_instance = this;
        BubbleInfo.SetUICanvas3DObjShow(true);
        RegisterGestures();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UnregisterGestures();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Release();
    }

    private void RegisterGestures()
    {
        if (_tapRecognizer is null)
        {
            _tapRecognizer = new TapRecognizer(TapMaxDuration, TapMaxMovement);
            _tapRecognizer.gestureRecognizedEvent += OnTap;
            Gestures.AddRecognizer(_tapRecognizer);
        }
        if (_touchPadRecognizer is null)
        {
            _touchPadRecognizer = new TouchPadRecognizer(new Rect(0f, 0f, Screen.width, Screen.height));
            _touchPadRecognizer.gestureRecognizedEvent += OnTouchPadMove;
            _touchPadRecognizer.gestureCompleteEvent += OnTouchPadEnd;
            Gestures.AddRecognizer(_touchPadRecognizer);
        }
    }

    private void UnregisterGestures()
    {
        Gestures.RemoveRecognizer(_tapRecognizer);
        _tapRecognizer = null;
        Gestures.RemoveRecognizer(_touchPadRecognizer);
        _touchPadRecognizer = null;
    }

    // ----- Members -----

    /// <summary>
    /// Places a member (the own player with <paramref name="own"/>) at the position, replacing one of that id; a
    /// member other than the own player wanders between the registered scene objects when asked to.
    /// </summary>
    public void CreateOtherPlayer(string modelName, int modelScale, int playerId, string nickName, Vector3 position, bool randomWalk,
        int headHeight, bool own)
    {
        if (_players.ContainsKey(playerId)) RemoveOnePlayer(playerId);
        if (_players.ContainsKey(playerId)) return;
        var doll = CreateSceneDoll(modelName, modelScale, PlayerPrefix + playerId, m_OtherHeroRoot, DollTypeEnum.OtherPlayer, true, false,
            position, true, null);
        doll.transform.localScale = Vector3.One * modelScale / 100f;
        doll.SetBornPos(position, own ? 0f : Kobalen.Engine.Random.Range(0, 360));
        doll.HPOffsetY = headHeight;
        var controller = doll.gameObject.GetComponent<PlayerMoveController>() ?? doll.gameObject.AddComponent<PlayerMoveController>();
        if (controller.PlayerDoll is null) Debug.LogError(string.Format("PlayerDoll[{0}] is null", playerId));
        controller.PlayerID = playerId;
        if (own)
        {
            controller.SetIsOwePlayer(true);
            controller.IsCanJoyStickUntilAutoGoto = IsCanJoyStickUntilAutoGoto;
            controller.IsJoyStickMode = true;
        }
        controller.SetPlayerSpeed(PlayerMoveSpeed, PlayerMoveAcceleration);
        if (!own && randomWalk)
        {
            // The scene's own repeating timer, kept so that the member's wandering ends with the member.
            var walker = controller;
            _walkTimers[playerId] = Timers.Wait(Kobalen.Engine.Random.Range(1f, 10f), -1f, Kobalen.Engine.Random.Range(5f, 10f),
                () => RandomWalk(walker));
        }
        controller.SetPlayerName(nickName, true, 0f, 0.1f);
        _players[playerId] = controller;
    }

    /// <summary>Walks the member to a point near a randomly picked scene object; nothing without one.</summary>
    private void RandomWalk(PlayerMoveController? controller)
    {
        if (_sceneObjs.Count == 0 || !controller) return;
        var target = _sceneObjs.ElementAt(Kobalen.Engine.Random.Range(0, _sceneObjs.Count)).Value;
        if (!target) return;
        if (RandomPoint(target.position, RandomWalkRadius, out var point)) controller!.GotoTarget(point, true, out _);
    }

    /// <summary>A navigation-mesh point within 1 of a random point of the sphere around the centre; 30 tries, then the centre and false.</summary>
    public static bool RandomPoint(Vector3 center, float range, out Vector3 result)
    {
        for (int i = 0; i < RandomPointTries; i++)
        {
            var candidate = center + Kobalen.Engine.Random.insideUnitSphere * range;
            if (NavMesh.SamplePosition(candidate, out var hit, RandomPointReach, NavMesh.AllAreas))
            {
                result = hit.position;
                return true;
            }
        }
        result = center;
        return false;
    }

    public static bool RandomPoint(Vector3 center, out Vector3 result) => RandomPoint(center, RandomWalkRadius, out result);

    /// <summary>Takes the member away; its wandering stops with it.</summary>
    public void RemoveOnePlayer(int playerId)
    {
        if (!_players.Remove(playerId, out var controller)) return;
        StopRandomWalk(playerId);
        // A member whose doll went with the scene's ReleaseAll has nothing left to release.
        if (!controller) return;
        var name = controller.gameObject.name;
        controller.Release(true);
        RemoveSceneDoll(name, false, true);
    }

    public void RemoveAllPlayer()
    {
        foreach (var (id, controller) in _players)
        {
            StopRandomWalk(id);
            if (!controller) continue;
            var name = controller.gameObject.name;
            controller.Release(false);
            RemoveSceneDoll(name, false, true);
        }
        _players.Clear();
    }

    private void StopRandomWalk(int playerId)
    {
        if (_walkTimers.Remove(playerId, out var timer)) timer.Stop();
    }

    public bool OnePlayerGoto(int playerId, Vector3 position) =>
        _players.TryGetValue(playerId, out var controller) && controller.GotoTarget(position, true, out _);

    public bool OnePlayerGotoObj(int playerId, GameObject target) =>
        _players.TryGetValue(playerId, out var controller) && controller.GotoTargetObj(target, true, out _);

    public void SetOnePlayerHeadWord(int playerId, string text, float seconds, bool turnWithCamera)
    {
        if (_players.TryGetValue(playerId, out var controller)) controller.SetPlayerHeadWord(text, seconds, turnWithCamera, false, 0f, 0.1f);
    }

    public void ModifyPlayerNickName(int playerId, string nickName)
    {
        if (_players.TryGetValue(playerId, out var controller)) controller.SetPlayerName(nickName, true, 0f, 0.1f);
    }

    /// <summary>Registers a scene object for the wandering members; the first registration of an id stays.</summary>
    public void SetSceneObjPos(int id, Transform transform) => _sceneObjs.TryAdd(id, transform);

    public bool GetSceneObjPos(int id, out Vector3 position)
    {
        if (_sceneObjs.TryGetValue(id, out var transform) && transform)
        {
            position = transform.position;
            return true;
        }
        position = Vector3.Zero;
        return false;
    }

    // ----- Taps and drags -----

    private void OnTap(TapRecognizer tap)
    {
        // A tap over UI that does not count is the UI's: it leaves the shared click guard alone, or the guard would
        // refuse the very button it pressed (the gestures are seen before the UI's clicks in the frame).
        if (tap.startedOverUI && !OverJoyStickArea(tap)) return;
        if (DelayLuaFun.IsInCountDown()) return;
        DelayLuaFun.SetNow();
        var camera = SceneCamera();
        if (camera is null) return;
        _lastRay = camera.ScreenPointToRay(new Vector3(tap.touchLocation(), 0f));
        _lastHits = Physics.RaycastAll(_lastRay, TapRayLength, Physics.AllLayers);
        if (_lastHits.Length == 0) return;
        Array.Sort(_lastHits, RayHitComparer.Comparer);
        OnClickObjFunc(_lastHits);
    }

    /// <summary>A touch that began over UI still counts in the joystick's corner when no UI object there counts.</summary>
    private bool OverJoyStickArea(GestureRecognizer tap)
    {
        var at = tap.touchLocation();
        return at.X < _joyStickAreaX * Screen.width && at.Y < _joyStickAreaY * Screen.height && tap.uiObject is null;
    }

    private Camera? SceneCamera()
    {
        if (!_sceneCamera) _sceneCamera = CameraModule.Find()?.GetCamera() ?? Camera.main;
        return _sceneCamera ? _sceneCamera : null;
    }

    /// <summary>Reports the last of the hits (the farthest: they come sorted); with none, the name last reported again.</summary>
    public void OnClickObjFunc(RaycastHit[] hits)
    {
        foreach (var hit in hits) ClickObjParam = hit.collider?.gameObject.name;
        GetClickObjFun?.Invoke(ClickObjParam!);
    }

    private void OnTouchPadMove(TouchPadRecognizer pad)
    {
        if (DelayLuaFun.IsInCountDown()) return;
        var at = pad.touchLocation();
        if (!_touchStarted)
        {
            _touchStarted = true;
            _touchStartPos = at;
        }
        if (Vector2.Distance(_touchStartPos, at) > _panCheckMoveValue) _panLeftFunc?.Invoke(_touchStartPos);
    }

    private void OnTouchPadEnd(TouchPadRecognizer pad)
    {
        _touchStarted = false;
        _touchStartPos = Vector2.Zero;
    }

    public void SetJoyStickUIPenetrateArea(float x, float y)
    {
        _joyStickAreaX = x;
        _joyStickAreaY = y;
    }

    /// <summary>UI objects under this module (a panel's root, say) do not count as the UI under a touch.</summary>
    public void AddExcludeOnCGUIModuleList(string name)
    {
        if (_tapRecognizer is not null) Gestures.AddExcludedUIModule(name);
    }

    public void SetPanLeftCallbackFunc(Action<Vector2>? func) => _panLeftFunc = func;

    /// <summary>Takes every member away with the shadows and the timers; the 3-D bubbles show again.</summary>
    public void Release()
    {
        ShadowProjector.RemoveAllShadowCasterList();
        RemoveAllPlayer();
        BubbleInfo.SetUICanvas3DObjShow(true);
        ReleaseAll();
    }
}
