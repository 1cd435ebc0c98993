using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Client.Battle;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Timer = Kobalen.Client.Common.Timer;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Launches a projectile or draws a beam: one pooled effect placed on a node of the owner and turned toward a node
/// of the target, then flown to the target's node, row centre or formation centre over the command's span, or
/// stretched along its forward axis to reach it at once. The flight runs on the command's own timers, which stand
/// still while the battle is paused.
/// </summary>
public class StageCmdTrack : StageCmdBase
{
    public enum TrackMode
    {
        FLY_TO_TARGET = 0,
        FLY_TO_TARGET_ROW_CENTER = 1,
        FLY_TO_TARGET_FORMATION_CENTER = 2,
        POINT_TO_POINT = 3,
        POINT_TO_TARGET_FORMATION_CENTER = 4,
    }

    public TrackMode Mode = TrackMode.FLY_TO_TARGET;
    public GameObject? Prefab;
    public RootType SelfNode = RootType.ROOT;
    public RootType TargetNode = RootType.ROOT;
    public float DelayReleaseTime;
    public float Acceleration;

    private readonly TimerMgr _kTimerMgr = new();
    private GameObject? _kEffectObj;
    private PoolCtrl? _kBorrowed;
    private Timer? _kFlight;
    private GameObjectPool? _kEffectPool;

    /// <summary>The effect spawned by the latest play, kept after its stop.</summary>
    public GameObject? EffectObject => _kEffectObj;

    public override void PreloadSync()
    {
        base.PreloadSync();
        if (Prefab != null) _kEffectPool = CreateCmdPool(Prefab.name, PoolRootType.SKILL, Prefab);
    }

    public override string? GetPrefabName() => Prefab != null ? Prefab.name : null;

    public override void Play()
    {
        base.Play();
        if (_kEffectPool == null) PreloadSync();
        if (_kEffectPool == null || m_kOwnerCtrl == null || m_kTargetCtrl == null) return;
        float duration = Duration;
        var from = Node(m_kOwnerCtrl, SelfNode);
        var effect = BattleStageEngine.CreateEffect(_kEffectPool.Name, null, false, 0f, false, Prefab);
        if (effect == null) return;
        _kBorrowed = effect;
        var obj = _kEffectObj = effect.gameObject;
        var place = obj.transform;
        place.position = from.position;
        place.localScale = m_kOwnerCtrl.transform.localScale;
        var to = Node(m_kTargetCtrl, TargetNode);
        var aim = to.position - from.position;
        if (aim != Vector3.Zero) place.rotation = Rotation.LookRotation(aim, Vector3.UnitY);
        EffectParts.SetVisible(obj, true);
        switch (Mode)
        {
            case TrackMode.FLY_TO_TARGET:
                Fly(new LinearMoveTimer(0f, duration, duration, obj, to.gameObject, Vector3.Zero, Acceleration, false, false, false));
                break;
            case TrackMode.FLY_TO_TARGET_ROW_CENTER:
                var row = BattleStageFormation.GetRowCenter(m_kTargetCtrl.ForceID, m_kTargetCtrl.FormationID);
                Fly(new LinearMoveTimer(0f, duration, duration, obj, obj, row - place.position, Acceleration, false, false, false));
                break;
            case TrackMode.FLY_TO_TARGET_FORMATION_CENTER:
                var centre = BattleStageFormation.GetFormationCenterPos(m_kTargetCtrl.ForceID);
                Fly(new LinearMoveTimer(0f, duration, duration, obj, obj, centre - place.position, Acceleration, false, false, false));
                break;
            case TrackMode.POINT_TO_POINT:
                Stretch(place, (to.position - from.position).Length());
                break;
            case TrackMode.POINT_TO_TARGET_FORMATION_CENTER:
                var formation = BattleStageFormation.GetFormationCenterPos(m_kTargetCtrl.ForceID) - from.position;
                place.rotation = Rotation.LookRotation(formation, Vector3.UnitY);
                Stretch(place, formation.Length());
                break;
        }
    }

    /// <summary>Hides the effect and hands it back (after <see cref="DelayReleaseTime"/> unless immediate) and ends its flight; a stop with nothing borrowed does only the base step.</summary>
    public override void Stop(bool immediate)
    {
        base.Stop(false);
        _kFlight?.Stop();
        _kFlight = null;
        if (_kBorrowed == null) return;
        var borrowed = _kBorrowed;
        _kBorrowed = null;
        EffectParts.SetVisible(borrowed.gameObject, false);
        if (immediate) borrowed.Release();
        else borrowed.Release(DelayReleaseTime);
    }

    public override void OnPause(bool pause)
    {
        if (pause == m_bPause) return;
        base.OnPause(pause);
        PauseObjectTree(_kEffectObj, pause);
    }

    protected override void Update()
    {
        if (!m_bPause) _kTimerMgr.OnUpdate(FrameTime);
    }

    protected override void OnDestroy()
    {
        ReleaseCmdPool(_kEffectPool);
        _kEffectPool = null;
        base.OnDestroy();
    }

    private void Fly(Timer flight)
    {
        _kFlight = flight;
        _kTimerMgr.AddTimer(flight);
    }

    private static void Stretch(Transform place, float length)
    {
        var scale = place.localScale;
        place.localScale = new Vector3(scale.X, scale.Y, length / 10f);
    }

    private static Transform Node(StageActorCtrl actor, RootType node) => (actor.GetRoot(node) ?? actor.gameObject).transform;
}
