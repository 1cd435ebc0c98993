using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Base of every timed command of a timeline: a component on a child of the timeline's template, authored with its
/// start and end time in seconds. The timeline player calls its operations; the base binds the timeline's two
/// actors, keeps the playing and paused flags and helps the commands that show pooled effects. Continuous commands
/// animate in their per-frame update on scaled time; the timeline only decides when they start and stop.
/// </summary>
public abstract class StageCmdBase : Behaviour
{
    /// <summary>Start time in seconds from the timeline's frame 0.</summary>
    public new float Start;

    /// <summary>End time in seconds.</summary>
    public float End = 1f;

    protected StageActorCtrl? m_kOwnerCtrl;
    protected StageActorCtrl? m_kTargetCtrl;
    protected StageCmdTimeLineCtrl? m_kTimeLine;
    protected bool m_bPlaying;
    protected bool m_bPause;
    protected readonly Dictionary<int, float> m_kTrailTimes = new();

    /// <summary>The command's span in seconds.</summary>
    protected float Duration => End - Start;

    /// <summary>Binds the timeline's actors for a new start.</summary>
    public virtual void Init(StageCmdTimeLineCtrl timeline)
    {
        m_bPlaying = false;
        m_bPause = false;
        m_kTrailTimes.Clear();
        m_kTimeLine = timeline;
        if (timeline.OwnerActor == null)
        {
            Debug.LogError("[StageCmdAnimation.Play]no OwnerActor on StageCmdTimeLineCtrl");
            return;
        }
        m_kOwnerCtrl = timeline.OwnerActor.GetComponent<StageActorCtrl>();
        if (m_kOwnerCtrl == null)
        {
            Debug.LogError("[StageCmdAnimation.Play]no StageActorCtrl on OwnerActor");
            return;
        }
        if (timeline.TargetActor != null) m_kTargetCtrl = timeline.TargetActor.GetComponent<StageActorCtrl>();
    }

    public virtual void Play() => m_bPlaying = true;

    public virtual void OnPause(bool pause) => m_bPause = pause;

    public virtual void Stop(bool immediate) => m_bPlaying = false;

    /// <summary>The name of the object template the command spawns, or null.</summary>
    public virtual string? GetPrefabName() => null;

    public virtual void Show(bool show) { }

    public virtual void PreloadSync() { }

    public bool IsPlaying() => m_bPlaying;

    public bool IsPause() => m_bPause;

    /// <summary>The frame step: the engine's scaled frame time.</summary>
    protected static float FrameTime => Time.deltaTime;

    /// <summary>
    /// One frame of carrying the owner from start to end over the span, eased by the exponent: places the owner
    /// at the point for the elapsed time, then counts the frame; nothing while stopped, paused or without an owner.
    /// </summary>
    protected void StepOwnerAlong(Vector3 start, Vector3 end, ref float elapsed, float exponent)
    {
        if (!m_bPlaying || m_bPause || m_kOwnerCtrl == null) return;
        var p = MoveProgress.At(start, end, elapsed, Duration, exponent);
        elapsed += FrameTime;
        m_kOwnerCtrl.transform.position = p;
    }

    /// <summary>Puts the owner, if there is one, on the point.</summary>
    protected void PlaceOwner(Vector3 position)
    {
        if (m_kOwnerCtrl != null) m_kOwnerCtrl.transform.position = position;
    }

    /// <summary>
    /// The three-phase envelope over the span: the share of the held value (0 the rest value, 1 the held one) at
    /// elapsed time t, ramping in over first, holding, ramping out over third; false where nothing is applied.
    /// </summary>
    protected static bool Envelope(float t, float duration, float first, float third, out float share)
    {
        if (first != 0f && t <= first)
        {
            share = Math.Clamp(t / first, 0f, 1f);
            return true;
        }
        if (first < t && t < duration - third)
        {
            share = 1f;
            return true;
        }
        if (third != 0f && t > duration - third)
        {
            share = 1f - Math.Clamp((t - (duration - third)) / third, 0f, 1f);
            return true;
        }
        share = 0f;
        return false;
    }

    /// <summary>
    /// Pauses (speed 0) or resumes (speed 1) the clip animations, animators and particle systems that are active
    /// under root, and holds its trails while paused so that they do not fade.
    /// </summary>
    protected void PauseObjectTree(GameObject? root, bool pause)
    {
        if (root == null) return;
        float speed = pause ? 0f : 1f;
        foreach (var animation in root.GetComponentsInChildren<Animation>())
            foreach (var state in animation) state.speed = speed;
        foreach (var animator in root.GetComponentsInChildren<Animator>()) animator.speed = speed;
        foreach (var particles in root.GetComponentsInChildren<ParticleSystem>()) particles.simulationSpeed = speed;
        var trails = root.GetComponentsInChildren<TrailRenderer>();
        if (pause)
        {
            foreach (var trail in trails)
            {
                m_kTrailTimes[trail.GetInstanceID()] = trail.time;
                trail.time = 1000000f;
            }
        }
        else
        {
            foreach (var trail in trails)
                if (m_kTrailTimes.TryGetValue(trail.GetInstanceID(), out var time)) trail.time = time;
            m_kTrailTimes.Clear();
        }
    }

    /// <summary>The command's own pool of a template, named after the template and this command, under the battle's actor or skill root.</summary>
    protected GameObjectPool? CreateCmdPool(string name, PoolRootType rootType, GameObject? template)
    {
        var parent = rootType == PoolRootType.ACTOR ? BattleStageEngine.GetActorRoot() : BattleStageEngine.GetSkillRoot();
        return AssetBundleServices.PoolModule().CreatePool(name + GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture),
            template, 1, false, parent, null);
    }

    /// <summary>Destroys the pool's objects at once and forgets the pool.</summary>
    protected static void ReleaseCmdPool(GameObjectPool? pool)
    {
        if (pool is not null) AssetBundleServices.PoolModule().Clear(true, pool.Name);
    }
}
