/*
 * Turns a hide type into show and hide calls on a whole side, part of a side or a single actor.
 * Play, stop and pause all go through ApplyHide, which hides with true and undoes the same choice
 * with false. Each of the three first checks IsActive, so a command that is skipped at its play
 * does not show creatures at its stop either.
 */
using Kobalen.Client.App;
using Kobalen.Client.Battle;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Hides creatures for the command's span (whole sides through the battle script's "Battle.ShowKobalen", single
/// actors natively) and shows them again at the stop; a pause of the battle shows them until it resumes.
/// </summary>
public class StageCmdHideKobalens : StageCmdBase
{
    public enum HideKobalenType
    {
        SELF_OTHER = 0,
        TARGET_FORCE = 1,
        BOTH = 2,
        TARGET_OTHER = 3,
        SELF = 4,
        TARGET = 5,
        TARGET_OTHER_ROW = 6,
        TARGET_OTHER_COL = 7,
    }

    public HideKobalenType HideType = HideKobalenType.SELF_OTHER;

    /// <summary>False when the camera animation is skipped and the command would hide the owner's side.</summary>
    private bool IsActive => !(m_kTimeLine != null && m_kTimeLine.CameraMode == CameraAnimMode.SKIP && HideType == HideKobalenType.SELF_OTHER);

    public override void Play()
    {
        if (!IsActive) return;
        base.Play();
        ApplyHide(true);
    }

    public override void Stop(bool immediate)
    {
        if (!IsActive) return;
        base.Stop(false);
        ApplyHide(false);
    }

    public override void OnPause(bool pause)
    {
        // A repeated pause or resume changes nothing; the comparison must come before the base
        // call, which is handed the new state.
        if (!IsActive || pause == m_bPause) return;
        base.OnPause(pause);
        // The flag is inverted: pause true gives ApplyHide(false), which shows the creatures, and
        // the resume hides them again.
        ApplyHide(!pause);
    }

    /// <summary>
    /// Each case is guarded by the actors it needs, so a missing owner or target makes the call do
    /// nothing.
    /// </summary>
    private void ApplyHide(bool hide)
    {
        var owner = m_kOwnerCtrl;
        var target = m_kTargetCtrl;
        switch (HideType)
        {
            case HideKobalenType.SELF_OTHER when owner != null:
                ShowKobalen(owner.ForceID, !hide);
                // The call above hides the owner along with its side, so the owner is shown again
                // after it; in the other order it would end up hidden. Undoing needs no such step,
                // as the whole side is shown.
                if (hide) owner.Show(true);
                break;
            case HideKobalenType.BOTH when owner != null && target != null:
                ShowKobalen(owner.ForceID, !hide);
                ShowKobalen(target.ForceID, !hide);
                // Only the owner is brought back here; the target goes with its side.
                if (hide) owner.Show(true);
                break;
            case HideKobalenType.TARGET_FORCE when target != null:
                ShowKobalen(target.ForceID, !hide);
                break;
            case HideKobalenType.TARGET_OTHER when target != null:
                ShowKobalen(target.ForceID, !hide);
                if (hide) target.Show(true);
                break;
            case HideKobalenType.SELF when owner != null:
                owner.Show(!hide);
                break;
            case HideKobalenType.TARGET when target != null:
                target.Show(!hide);
                break;
            case HideKobalenType.TARGET_OTHER_ROW when target != null:
                // Hiding passes the formation ids of the target's row, but undoing shows the whole
                // side without a list.
                if (hide) ShowKobalen(target.ForceID, false, BattleStageFormation.GetSameRowIds(target.FormationID));
                else ShowKobalen(target.ForceID, true);
                break;
            case HideKobalenType.TARGET_OTHER_COL when target != null:
                if (hide) ShowKobalen(target.ForceID, false, BattleStageFormation.GetSameColIds(target.FormationID));
                else ShowKobalen(target.ForceID, true);
                break;
        }
    }

    private static void ShowKobalen(int force, bool visible) => Util.CallMethod("Battle", "ShowKobalen", force, visible);

    private static void ShowKobalen(int force, bool visible, int[] formationIds) =>
        Util.CallMethod("Battle", "ShowKobalen", force, visible, formationIds);
}
