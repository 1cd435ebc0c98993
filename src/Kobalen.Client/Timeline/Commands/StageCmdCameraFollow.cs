using Kobalen.Client.Battle;

namespace Kobalen.Client.Timeline;

/// <summary>Hands the camera to the battle camera's following of the owner; the stop sends it back to camera point 3.</summary>
public class StageCmdCameraFollow : StageCmdBase
{
    public override void Play()
    {
        base.Play();
        BattleStageEngine.CameraLookAtActor(m_kOwnerCtrl, false);
    }

    public override void OnPause(bool pause)
    {
        if (pause == m_bPause) return;
        base.OnPause(pause);
        if (!pause) BattleStageEngine.CameraLookAtActor(m_kOwnerCtrl, false);
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        BattleStageEngine.CameraLookAtPos(3, false);
    }
}
