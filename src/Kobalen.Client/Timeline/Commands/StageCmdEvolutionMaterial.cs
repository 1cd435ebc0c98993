using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Gives a character's marked model parts their evolution material while it plays and drives one shader float from
/// <see cref="StartValue"/> to <see cref="EndValue"/>: held for <see cref="FirstTime"/>, ramped, and the last value
/// held for the final <see cref="ThirdTime"/>; the stop writes the end value and gives the parts their normal material.
/// </summary>
public class StageCmdEvolutionMaterial : StageCmdBase
{
    public enum CmtTarget
    {
        SELF = 0,
        TARGET = 1,
    }

    public CmtTarget m_eTarget = CmtTarget.SELF;
    public string ShaderProperty = ShaderLibrary.EvolutionValue;
    public float StartValue;
    public float EndValue = 1f;
    public float FirstTime;
    public float ThirdTime;

    private EvolutionMaterial[] _kParts = [];
    private SkinnedMeshRenderer?[] _kRenderers = [];
    private float _fElapsed;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        _fElapsed = 0f;
        var actor = m_eTarget != CmtTarget.SELF ? m_kTargetCtrl : m_kOwnerCtrl;
        _kParts = actor != null ? actor.GetComponentsInChildren<EvolutionMaterial>() : [];
        _kRenderers = new SkinnedMeshRenderer?[_kParts.Length];
        for (int i = 0; i < _kParts.Length; i++) _kRenderers[i] = _kParts[i].GetComponent<SkinnedMeshRenderer>();
    }

    public override void Play()
    {
        base.Play();
        for (int i = 0; i < _kParts.Length; i++)
        {
            if (_kRenderers[i] is not { } renderer) continue;
            if (_kParts[i].Evolution is { } evolution) renderer.material = evolution;
            renderer.sharedMaterial?.SetFloat(ShaderProperty, StartValue);
        }
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause) return;
        float t = _fElapsed, span = Duration - ThirdTime - FirstTime;
        if (FirstTime < t && t < Duration - ThirdTime)
        {
            float value = StartValue + (EndValue - StartValue) * Math.Clamp((t - FirstTime) / span, 0f, 1f);
            foreach (var renderer in _kRenderers) renderer?.sharedMaterial?.SetFloat(ShaderProperty, value);
        }
        _fElapsed += FrameTime;
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        for (int i = 0; i < _kParts.Length; i++)
        {
            if (_kRenderers[i] is not { } renderer) continue;
            renderer.sharedMaterial?.SetFloat(ShaderProperty, EndValue);
            if (_kParts[i].Normal is { } normal) renderer.material = normal;
        }
    }
}
