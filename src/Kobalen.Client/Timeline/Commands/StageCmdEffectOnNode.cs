using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Plays an effect on a node of the owner or the target, left where it started or following the node. On a hidden
/// actor a standing effect is shown where the node is when the actor is shown.
/// </summary>
public class StageCmdEffectOnNode : StageCmdEffectBase
{
    public enum eEffectTarget
    {
        SELF = 0,
        TARGET = 1,
    }

    /// <summary>How far below its place a hidden actor stands.</summary>
    private const float HiddenDepth = 1000f;

    public eEffectTarget EffectTarget = eEffectTarget.SELF;
    public RootType EffectNode = RootType.ROOT;
    public bool IsFollow;
    public bool IsResetRot;
    public float DelayReleaseTime;

    public override void Play()
    {
        base.Play();
        var actor = EffectTarget == eEffectTarget.TARGET ? m_kTargetCtrl : m_kOwnerCtrl;
        if (actor == null || m_kOwnerCtrl == null || PoolName() is not { } pool) return;
        var node = (actor.GetRoot(EffectNode) ?? actor.gameObject).transform;
        bool shown = actor.IsShow();
        var effect = BattleStageEngine.CreateEffect(pool, null, false, 0f, m_kTimeLine != null && m_kTimeLine.IsCanPause, null);
        if (effect == null) return;
        Borrow(effect);
        var place = effect.transform;
        place.position = node.position;
        place.forward = actor.transform.forward;
        place.localScale = m_kOwnerCtrl.transform.localScale;
        if (IsFollow)
        {
            place.SetParent(node, true);
            if (IsResetRot) place.localRotation = Quaternion.Identity;
        }
        else if (!shown)
        {
            place.position += new Vector3(0f, HiddenDepth, 0f);
        }
    }

    /// <summary>Stops the particles, shows a hidden effect again and hands it back, after <see cref="DelayReleaseTime"/> unless immediate.</summary>
    public override void Stop(bool immediate)
    {
        base.Stop(false);
        if (TakeBorrowed() is not { } effect) return;
        EffectParts.StopParticles(effect.gameObject);
        if (!effect.isActiveAndEnabled) effect.gameObject.SetActive(true);
        if (immediate) effect.Release();
        else effect.Release(DelayReleaseTime);
    }

    public override void Show(bool show)
    {
        if (m_kBorrowed != null) m_kBorrowed.gameObject.SetActive(show);
    }
}
