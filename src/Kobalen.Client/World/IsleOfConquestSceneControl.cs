using System.Collections;
using System.Globalization;
using System.Numerics;
using Kinetic.Tweening;
using Kobalen.Client.Actors;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.World;

/// <summary>
/// The conquest isle: the players' dolls stand on it and walk the paths the scripts give, one linear tween per leg;
/// the head-look camera follows a target while drags move its look point within the isle's bound (given by the
/// scripts as an outline); taps on isle objects and the start, course and end of drags reach script functions;
/// targets out of view get pointers at the screen edge.
/// </summary>
public sealed class IsleOfConquestSceneControl : SceneCharCtrl
{
    public const string NoDollError = "【冒险岛】找不到PlayerDoll：";
    public const string NoAnimDollWarning = "Can't find player Doll for id=";
    private const float FadeTime = 0.12f;
    private const float TurnTime = 0.2f;
    private const float FocusDistance = 18f;
    private const float TapDistance = 1000f;
    private const int PointerLayerMask = 32;

    static IsleOfConquestSceneControl() => StaticRegistries.Register(() =>
    {
        Instance = null;
        s_luaTap = null;
        s_luaPan = null;
        s_luaPanComplete = null;
    });

    public Transform? m_dollRoot;

    /// <summary>The scene's single instance, from its creation to its destruction.</summary>
    public static IsleOfConquestSceneControl? Instance;

    public float WalkSpeed = 8f;
    public float DragSpeed = 0.008f;
    public float[]? RandomHeightList;

    public Action<GameObject?>? OnGestureTapCallback;
    public Action<float, float>? OnGesturePanCallback;
    public Action<float, float>? OnGesturePanCompleteCallback;

    /// <summary>A script hook run every frame after the scene's own frame.</summary>
    public Action? UpdateFun;

    private Vector3 _vPanDelta;
    private Vector3 _vDefaultLookOffset = new(0f, 1f, 0f);
    private readonly Dictionary<string, StepTask> _kMoveRoutines = new();
    private float _fSavedDistancePect;
    private readonly TapRecognizer _kTapRecognizer = new();
    private readonly PanRecognizer _kPanRecognizer = new(0.5f);
    private Camera? _kCurCamera;
    private HeadLookCameraConfig? _kHeadLook;
    private Vector3 _vBoundLeftFar;
    private Vector3 _vBoundRightNear;
    private float[]? _kSceneBoundOutline;
    private Camera? _kUiCamera;
    private readonly Vector2 _vPointerAnchor = new(0.5f, 0.5f);
    private readonly CameraNearPlane _kNearPlane = new();

    private static (Action<GameObject?> Forwarder, LuaFunction Function)? s_luaTap;
    private static (Action<float, float> Forwarder, LuaFunction Function)? s_luaPan;
    private static (Action<float, float> Forwarder, LuaFunction Function)? s_luaPanComplete;

    /// <summary>The camera of the camera module, else the engine's main camera.</summary>
    public Camera? CurCamera
    {
        get
        {
            if (_kCurCamera is { } known && known) return known;
            _kCurCamera = CameraModule.Find()?.GetCamera() ?? Camera.main;
            return _kCurCamera;
        }
    }

    public Camera? UiCamera
    {
        get
        {
            if (_kUiCamera is { } known && known) return known;
            _kUiCamera = Common.ScreenUI.Camera();
            return _kUiCamera;
        }
    }

    /// <summary>The configuration of the scene object's head-look camera.</summary>
    public HeadLookCameraConfig? HeadLook => _kHeadLook ??= GetComponent<HeadLookCameraConfigObj>()?.m_Config;

    /// <summary>The bound's corners in camera axes: (smallest x, 0, largest z) and (largest x, 0, smallest z).</summary>
    public (Vector3 LeftFar, Vector3 RightNear) Bound => (_vBoundLeftFar, _vBoundRightNear);

    /// <summary>The last drag step, in world axes.</summary>
    public Vector3 PanDelta => _vPanDelta;

    /// <summary>Whether a path walk of the id is under way.</summary>
    public bool IsWalking(string id) => _kMoveRoutines.ContainsKey(id);

    protected override void Awake()
    {
        Instance = this;
        _fSavedDistancePect = HeadLookCamera.Patch_DistancePect;
        HeadLookCamera.Patch_DistancePect = 0f;
        _kTapRecognizer.gestureRecognizedEvent += OnTap;
        _kPanRecognizer.gestureCompleteEvent += OnPanComplete;
        _kPanRecognizer.gestureRecognizedEvent += OnPan;
        if (HeadLook is { } config) _vDefaultLookOffset = config.m_CameraLookOffset;
    }

    protected override void OnEnable()
    {
        Gestures.AddRecognizer(_kTapRecognizer);
        Gestures.AddRecognizer(_kPanRecognizer);
    }

    protected override void OnDisable()
    {
        Gestures.RemoveRecognizer(_kTapRecognizer);
        Gestures.RemoveRecognizer(_kPanRecognizer);
    }

    protected override void Update()
    {
        base.Update();
        UpdateFun?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
        HeadLookCamera.Patch_DistancePect = _fSavedDistancePect;
        _kSceneBoundOutline = null;
    }

    /// <summary>
    /// A player doll of the model at the scale under the dolls' root; once the model has arrived, the loaded function
    /// gets the actor's object. An id that has a doll already keeps it as it is.
    /// </summary>
    public void CreatePlayer(string id, string modelName, float scale, LuaFunction? loaded)
    {
        CreateSceneDoll(modelName, (int)(scale * 100f), id, m_dollRoot, DollTypeEnum.Player, false, false, Vector3.Zero, false, doll =>
        {
            doll.transform.localScale = new Vector3(scale);
            var actor = doll.ActorCtrl;
            if (actor is not null) actor.transform.localRotation = Quaternion.Identity;
            if (loaded is not null)
            {
                loaded.Call(actor?.gameObject);
                loaded.Dispose();
            }
            doll.SetCustomCtrlModel(false, true);
            doll.IsCustomCtrlModel = true;
        });
    }

    /// <summary>
    /// Walks the doll of the id through the path's (x, y, z) triples and then calls <paramref name="finish"/>; a walk
    /// under way for the id stops without its finish. An id without a doll calls the finish at once.
    /// </summary>
    public void MovePlayer(string id, float[] path, Action? finish)
    {
        if (_kMoveRoutines.Remove(id, out var running))
        {
            StopWalk(running, FindDoll(id));
        }
        var walk = StartTask(Walk(id, path, finish));
        if (!walk.IsDone) _kMoveRoutines[id] = walk;
    }

    private void StopWalk(StepTask walk, DollControl? doll)
    {
        StopTask(walk);
        if (doll is null || !doll) return;
        doll.IsCustomCtrlModel = true;
        // The stopped walk's leg would go on pulling the doll toward its point.
        PropertyTween.Kill(doll.transform);
    }

    private IEnumerator Walk(string id, float[] path, Action? finish)
    {
        var doll = FindDoll(id);
        if (doll is null || !doll)
        {
            finish?.Invoke();
            Debug.LogError(NoDollError + id);
            yield break;
        }
        var actor = doll.ActorCtrl;
        actor?.PlayAnim(AnimType.WALK, FadeTime);
        doll.SetCustomCtrlModel(false, true);
        int count = path.Length / 3;
        for (int k = 0; k < count; k++)
        {
            var point = new Vector3(path[3 * k], path[3 * k + 1], path[3 * k + 2]);
            var t = doll.transform;
            var delta = point - t.position;
            float duration = delta.Length() / WalkSpeed;
            var leg = PropertyTween.Position(t, point, duration).SetEase(EaseType.Linear);
            if (duration >= TurnTime) PropertyTween.Rotation(t, Rotation.LookRotation(delta), TurnTime);
            yield return new WaitUntil(() => leg.isDone);
            if (!doll)
            {
                _kMoveRoutines.Remove(id);
                yield break;
            }
        }
        doll.IsCustomCtrlModel = true;
        actor?.PlayAnim(AnimType.NONE, FadeTime);
        _kMoveRoutines.Remove(id);
        finish?.Invoke();
    }

    public void PlayPlayerAnime(int id, AnimType kind) => PlayPlayerAnime(id, kind, false);

    public void PlayPlayerAnime(int id, AnimType kind, bool stopDeath)
    {
        var doll = FindDoll(id.ToString(CultureInfo.InvariantCulture));
        if (doll is null || !doll)
        {
            Debug.LogWarning(NoAnimDollWarning + id);
            return;
        }
        if (doll.ActorCtrl is not { } actor) return;
        if (stopDeath) actor.StopAnim(AnimType.DIE);
        actor.PlayAnim(kind);
    }

    /// <summary>The scene's head-look camera follows the target again from where the camera is, with the default look offset.</summary>
    public void CameraFollowTarget(Transform? target)
    {
        if (GetComponent<HeadLookCamera>() is { } camera)
        {
            camera.SetTarget(target, null, false);
            camera.CameraAniState(true, false);
            camera.CameraAniState(false, false);
        }
        if (HeadLook is { } config) config.m_CameraLookOffset = _vDefaultLookOffset;
    }

    public static void Lua_CameraFollowTarget(Transform? target) => Instance?.CameraFollowTarget(target);

    /// <summary>Takes the bound of the isle from an outline of (x, z) pairs, as the current camera sees its axes.</summary>
    public static void Lua_InitSceneBound(float[] outline)
    {
        if (Instance is not { } isle || isle.CurCamera is not { } camera) return;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i + 1 < outline.Length; i += 2)
        {
            var p = ToCameraAxes(camera, new Vector3(outline[i], 0f, outline[i + 1]));
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (outline.Length < 2) minX = maxX = minZ = maxZ = 0f;
        isle._vBoundLeftFar = new Vector3(minX, 0f, maxZ);
        isle._vBoundRightNear = new Vector3(maxX, 0f, minZ);
        isle._kSceneBoundOutline = outline;
    }

    /// <summary>A height drawn from the scene's list; 0 without one.</summary>
    public static float Lua_GetRandomHeight()
    {
        if (Instance?.RandomHeightList is not { Length: > 0 } heights) return 0f;
        return heights[Kobalen.Engine.Random.Range(0, heights.Length)];
    }

    /// <summary>
    /// Hands taps, drag steps and drag ends to the script functions given (each may be missing). Forwarders of an
    /// earlier registration are detached first, so that a tap reaches only the functions registered last.
    /// </summary>
    public static void Lua_RegisterGestureEventHandlers(LuaFunction? tap, LuaFunction? drag, LuaFunction? dragEnd)
    {
        if (tap is not null)
        {
            DetachTap();
            Action<GameObject?> forwarder = go => tap.Call(go);
            s_luaTap = (forwarder, tap);
            if (Instance is { } isle) isle.OnGestureTapCallback += forwarder;
        }
        if (drag is not null)
        {
            DetachPan();
            Action<float, float> forwarder = (x, z) => drag.Call(x, z);
            s_luaPan = (forwarder, drag);
            if (Instance is { } isle) isle.OnGesturePanCallback += forwarder;
        }
        if (dragEnd is not null)
        {
            DetachPanComplete();
            Action<float, float> forwarder = (x, y) => dragEnd.Call(x, y);
            s_luaPanComplete = (forwarder, dragEnd);
            if (Instance is { } isle) isle.OnGesturePanCompleteCallback += forwarder;
        }
    }

    public static void Lua_ClearGestureEventHandlers()
    {
        DetachTap();
        DetachPan();
        DetachPanComplete();
    }

    private static void DetachTap()
    {
        if (s_luaTap is not { } slot) return;
        if (Instance is { } isle) isle.OnGestureTapCallback -= slot.Forwarder;
        slot.Function.Dispose();
        s_luaTap = null;
    }

    private static void DetachPan()
    {
        if (s_luaPan is not { } slot) return;
        if (Instance is { } isle) isle.OnGesturePanCallback -= slot.Forwarder;
        slot.Function.Dispose();
        s_luaPan = null;
    }

    private static void DetachPanComplete()
    {
        if (s_luaPanComplete is not { } slot) return;
        if (Instance is { } isle) isle.OnGesturePanCompleteCallback -= slot.Forwarder;
        slot.Function.Dispose();
        s_luaPanComplete = null;
    }

    /// <summary>Puts the pointer at the screen edge on the way from the screen centre toward the target, turned toward it.</summary>
    public void SetPointerRot(Transform? target, RectTransform? pointer)
    {
        if (target is null || !target || pointer is null || !pointer || CurCamera is not { } camera || UiCamera is not { } ui) return;
        var point = target.position;
        _kNearPlane.SetCamera(camera);
        var centre = camera.transform.position + _kNearPlane.Forward * camera.nearClipPlane;
        if (!_kNearPlane.NearPlane.SameSide(point, centre + _kNearPlane.Forward))
        {
            _kNearPlane.ProjectPoint(point, out point);
        }
        var viewport = camera.WorldToViewportPoint(point);
        var v = new Vector2(viewport.X, viewport.Y);
        var c = ui.ViewportToWorldPoint(new Vector3(_vPointerAnchor, 0f));
        var a = ui.ViewportToWorldPoint(new Vector3(v, 0f));
        var hit = Physics2D.Linecast(new Vector2(a.X, a.Y), new Vector2(c.X, c.Y), PointerLayerMask);
        pointer.position = hit.collider is not null ? new Vector3(hit.point, pointer.position.Z) : Vector3.Zero;
        var d = v - _vPointerAnchor;
        d = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero;
        float angle = Vectors.Angle(new Vector2(0f, -1f), d);
        if (pointer.childCount > 0) pointer.GetChild(0).rotation = Rotation.Euler(0f, 0f, d.X < 0f ? -angle : angle);
    }

    /// <summary>Whether the target's viewport position lies on the screen (its depth is not looked at).</summary>
    public bool IsInFrustum(Transform? target)
    {
        if (target is null || !target || CurCamera is not { } camera) return false;
        var v = camera.WorldToViewportPoint(target.position);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    /// <summary>Empties the registry and the bubbles, and stops the walks under way without their finish.</summary>
    public override void Clear()
    {
        var walks = _kMoveRoutines.Values.ToArray();
        _kMoveRoutines.Clear();
        foreach (var walk in walks) StopTask(walk);
        foreach (var doll in Dolls.Values)
            if (doll) PropertyTween.Kill(doll.transform);
        base.Clear();
    }

    private void OnTap(TapRecognizer tap)
    {
        if (WorldServices.IsOverUI(tap) || CurCamera is not { } camera) return;
        GameObject? tapped = null;
        var ray = camera.ScreenPointToRay(new Vector3(tap.touchLocation(), 0f));
        if (Physics.Raycast(ray, out var hit, TapDistance, 1) && hit.collider?.transform.parent is { } parent) tapped = parent.gameObject;
        OnGestureTapCallback?.Invoke(tapped);
    }

    private void OnPan(PanRecognizer pan)
    {
        if (WorldServices.IsOverUI(pan) || CurCamera is not { } camera) return;
        var translation = pan.deltaTranslation;
        var s = new Vector3(-translation.X, 0f, -translation.Y) * DragSpeed;
        var t = camera.transform;
        var f = ToCameraAxes(camera, t.position + t.forward * FocusDistance);
        var p = s + f;
        if (p.X < _vBoundLeftFar.X) s.X += _vBoundLeftFar.X - p.X;
        else if (p.X > _vBoundRightNear.X) s.X += _vBoundRightNear.X - p.X;
        if (p.Z < _vBoundRightNear.Z) s.Z += _vBoundRightNear.Z - p.Z;
        else if (p.Z > _vBoundLeftFar.Z) s.Z += _vBoundLeftFar.Z - p.Z;
        var e = _vBoundRightNear - _vBoundLeftFar;
        s.X = Math.Clamp(s.X, -0.1f * e.X, 0.1f * e.X);
        s.Z = Math.Clamp(s.Z, 0.1f * e.Z, -0.1f * e.Z);
        s = Vector3.TransformNormal(s, t.localToWorldMatrix);
        s.Y = 0f;
        _vPanDelta = s;
        if (HeadLook is { } config) config.m_CameraLookOffset += s;
        OnGesturePanCallback?.Invoke(s.X, s.Z);
    }

    private void OnPanComplete(PanRecognizer pan)
    {
        if (WorldServices.IsOverUI(pan)) return;
        OnGesturePanCompleteCallback?.Invoke(pan.endPoint.X, pan.endPoint.Y);
    }

    /// <summary>A vector turned into the camera's axes (x to the right of the view, z along it), without translation.</summary>
    private static Vector3 ToCameraAxes(Camera camera, Vector3 v) => Vector3.TransformNormal(v, camera.transform.worldToLocalMatrix);
}
