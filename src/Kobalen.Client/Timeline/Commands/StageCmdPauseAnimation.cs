using Kobalen.Client.Actors;

namespace Kobalen.Client.Timeline;

/// <summary>Freezes the owner in its idle pose while it plays; a hidden timeline lets the owner's animation run.</summary>
public class StageCmdPauseAnimation : StageCmdBase
{
    public AnimType m_Anim = AnimType.IDLE;

    public override void Play()
    {
        base.Play();
        if (m_kOwnerCtrl == null) return;
        m_kOwnerCtrl.PlayAnim(AnimType.IDLE);
        m_kOwnerCtrl.PauseAnime(true);
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        if (m_kOwnerCtrl != null) m_kOwnerCtrl.PauseAnime(false);
    }

    public override void Show(bool show)
    {
        if (m_kOwnerCtrl != null) m_kOwnerCtrl.PauseAnime(show);
    }
}
