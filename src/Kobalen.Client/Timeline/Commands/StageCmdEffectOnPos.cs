/*
 * Plays one pooled effect at a fixed battle point, with the pool and the borrowed effect kept by
 * the base class. The point is worked out once, when the command plays, so the effect does not
 * follow an actor that moves afterwards. The stop takes back what the play borrowed, and does only
 * the base step when nothing was.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Plays an effect at a battle position from the formation, facing the owner's way.</summary>
public class StageCmdEffectOnPos : StageCmdEffectBase
{
    public enum EffectPosType
    {
        SELF_COLUMN = 0,
        SELF_ROW_CENTER = 1,
        SELF_FORMATION_CENTER = 2,
        TARGET_COLUMN = 3,
        TARGET_ROW_CENTER = 4,
        TARGET_FORMATION_CENTER = 5,
        SCENE_CENTER = 6,
    }

    public EffectPosType PosType = EffectPosType.TARGET_FORMATION_CENTER;
    public float DelayReleaseTime;
    public bool IsScale = true;

    public override void Play()
    {
        base.Play();
        // Without an owner or a template nothing is borrowed, so the later stop finds no effect to
        // release.
        if (m_kOwnerCtrl == null || PoolName() is not { } pool) return;
        var p = GetEffectPos();
        var effect = BattleStageEngine.PlayEffectOnPosition(pool, p.X, p.Y, p.Z, 0f);
        if (effect == null) return;
        Borrow(effect);
        var place = effect.transform;
        place.forward = m_kOwnerCtrl.transform.forward;
        // With IsScale off the scale is still written, as one, so the effect does not keep a scale
        // left on it by an earlier play.
        place.localScale = IsScale ? m_kOwnerCtrl.transform.localScale : Vector3.One;
    }

    /// <summary>Stops the effect's particles and hands it back, after <see cref="DelayReleaseTime"/> unless immediate.</summary>
    public override void Stop(bool immediate)
    {
        base.Stop(false);
        // Taking the effect also clears the borrowed field, so a second stop cannot release it
        // twice.
        if (TakeBorrowed() is not { } effect) return;
        EffectParts.StopParticles(effect.gameObject);
        if (immediate) effect.Release();
        else effect.Release(DelayReleaseTime);
    }

    /// <summary>
    /// Needs a non-null owner, which Play checks first. A TARGET_ choice without a target fails its
    /// guard and falls through to the world origin.
    /// </summary>
    private Vector3 GetEffectPos()
    {
        var owner = m_kOwnerCtrl!;
        var target = m_kTargetCtrl;
        return PosType switch
        {
            EffectPosType.SELF_COLUMN => BattleStageFormation.GetColumnFrontPos(owner.ForceID, owner.FormationID),
            EffectPosType.SELF_ROW_CENTER => BattleStageFormation.GetRowCenter(owner.ForceID, owner.FormationID),
            EffectPosType.SELF_FORMATION_CENTER => BattleStageFormation.GetFormationCenterPos(owner.ForceID),
            EffectPosType.TARGET_COLUMN when target != null => BattleStageFormation.GetColumnFrontPos(target.ForceID, target.FormationID),
            EffectPosType.TARGET_ROW_CENTER when target != null => BattleStageFormation.GetRowCenter(target.ForceID, target.FormationID),
            EffectPosType.TARGET_FORMATION_CENTER when target != null => BattleStageFormation.GetFormationCenterPos(target.ForceID),
            EffectPosType.SCENE_CENTER => BattleStageFormation.SceneCenter,
            _ => Vector3.Zero,
        };
    }
}
