using Kobalen.Client.Actors;

namespace Kobalen.Client.Timeline;

/// <summary>Plays an animation on the owner, or on the target with <see cref="PlayForTarget"/>; a hurt animation playing is stopped first.</summary>
public class StageCmdAnimation : StageCmdBase
{
    public AnimType m_Anim = AnimType.IDLE;
    public bool FadeToNone;
    public bool PlayForTarget;

    private StageActorCtrl? Actor => PlayForTarget ? m_kTargetCtrl : m_kOwnerCtrl;

    public override void Play()
    {
        m_bPlaying = true;
        if (Actor is not { } actor) return;
        if (actor.IsPlayingAnim(AnimType.HURT)) actor.StopAnim(AnimType.HURT);
        actor.PlayAnim(m_Anim);
    }

    /// <summary>Stops the show animations, and returns to the idle clips with <see cref="FadeToNone"/>; other animations run out.</summary>
    public override void Stop(bool immediate)
    {
        m_bPlaying = false;
        if (Actor is not { } actor) return;
        if (m_Anim is AnimType.SHOW1 or AnimType.SHOW2 or AnimType.SHOW3) actor.StopAnim(m_Anim);
        if (FadeToNone) actor.PlayAnim(AnimType.NONE);
    }
}
