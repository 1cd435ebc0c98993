using Kobalen.Client.Battle;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// What the pose commands of the camera share: the camera module found at <see cref="Init"/>, the elapsed time of
/// their per-frame step (kept across plays of one run), and switching the battle's own following camera off while
/// they drive the camera.
/// </summary>
public abstract class StageCmdCameraBase : StageCmdBase
{
    protected CameraModule? m_kCameraModule;
    protected float m_fElapsed;

    /// <summary>True between a play of this run and its stop: only then has the command something to put back.</summary>
    protected bool m_bRecorded;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        m_kCameraModule = CameraModule.Find();
        m_fElapsed = 0f;
        m_bRecorded = false;
    }

    /// <summary>Pausing hands the camera back to the battle camera; resuming takes it again.</summary>
    public override void OnPause(bool pause)
    {
        if (pause == m_bPause) return;
        base.OnPause(pause);
        SetBattleCamera(pause);
    }

    /// <summary>Logs when the camera hangs under no rig parent.</summary>
    protected void CheckRigParent()
    {
        if (m_kCameraModule?.GetCamera() is not { } camera || camera.transform.parent is null)
            Debug.LogError("[StageCmdCameraAnim]no camera parent node");
    }

    /// <summary>Switches the battle camera on the camera, when it has one.</summary>
    protected void SetBattleCamera(bool enabled)
    {
        if (m_kCameraModule?.GetCamera()?.GetComponent<BattleCamera>() is { } battle && battle) battle.enabled = enabled;
    }
}
