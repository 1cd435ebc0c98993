using System.Numerics;

namespace Kobalen.Client.Timeline;

/// <summary>Brings the owner back, from where it stands when the command plays, to where it stood when the timeline started.</summary>
public class StageCmdReturn : StageCmdBase
{
    public float Acceleration;

    private Vector3 _kStartPos;
    private Vector3 _kEndPos;
    private float _fElapsed;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        _fElapsed = 0f;
        if (m_kOwnerCtrl != null) _kStartPos = _kEndPos = m_kOwnerCtrl.transform.position;
    }

    public override void Play()
    {
        base.Play();
        if (m_kOwnerCtrl != null) _kStartPos = m_kOwnerCtrl.transform.position;
    }

    protected override void Update() => StepOwnerAlong(_kStartPos, _kEndPos, ref _fElapsed, Acceleration);

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        PlaceOwner(_kEndPos);
    }
}
