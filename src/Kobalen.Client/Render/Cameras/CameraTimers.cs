using Kobalen.Client.Common;
using Timer = Kobalen.Client.Common.Timer;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The direction of a camera shake.</summary>
public enum eShakeType
{
    LeftAndRight = 0,
    UpAndDown = 1,
    ZoomInAndOut = 2,
}

/// <summary>
/// Shakes the view along the camera's right or up axis, or zooms in and out, with a sine whose amplitude changes by
/// <c>acceleration</c> per second and stops at zero. Writes only the camera module's offsets.
/// </summary>
public sealed class CameraShakeTimer : Timer
{
    private const float TwoPi = 6.2831855f;

    private float m_fElapsed;
    private readonly float m_fDuration;
    private readonly eShakeType m_eShakeType;
    private float m_fAmplitude;
    private readonly float m_fFrequency;
    private readonly float m_fAcceleration;
    private readonly bool m_bPositive;

    public CameraShakeTimer(float delay, float duration, eShakeType shakeType, float amplitude, float frequency, float acceleration)
        : base(delay, duration)
    {
        m_fDuration = duration;
        m_eShakeType = shakeType;
        m_fAmplitude = amplitude;
        m_fFrequency = frequency;
        m_fAcceleration = acceleration;
        m_bPositive = amplitude >= 0f;
    }

    protected override void OnTimerUpdate(float dt)
    {
        float value = 0f;
        if (m_fElapsed < m_fDuration)
        {
            m_fAmplitude += m_fAcceleration * dt;
            if (m_bPositive ? m_fAmplitude <= 0f : m_fAmplitude >= 0f) m_fAmplitude = 0f;
            value = MathF.Sin(m_fElapsed * m_fFrequency * TwoPi) * m_fAmplitude;
        }
        m_fElapsed += dt;
        if (CameraModule.Find() is not { } module) return;
        var camera = module.GetCamera();
        switch (m_eShakeType)
        {
            case eShakeType.ZoomInAndOut:
                if (camera is not null) module.FovOffset = value * camera.fieldOfView;
                break;
            case eShakeType.LeftAndRight:
                if (camera is not null) module.ParentPosOffset = camera.transform.right * value;
                break;
            default:
                if (camera is not null) module.ParentPosOffset = camera.transform.up * value;
                break;
        }
    }

    /// <summary>Taken out early: the rig comes back to rest (the field-of-view offset is left as it is).</summary>
    public override void Stop()
    {
        base.Stop();
        if (CameraModule.Find() is { } module) module.ParentPosOffset = System.Numerics.Vector3.Zero;
    }
}

/// <summary>
/// Moves the camera module's base field of view to a target over a duration: the first form saves the current
/// field of view and zooms to the given one, the second zooms back to the saved one.
/// </summary>
public sealed class CameraScaleTimer : Timer
{
    private readonly float m_fTarget;
    private readonly float m_fDuration;
    private float m_fElapsed;
    private float m_fStart;
    private readonly CameraModule? m_kModule;

    public CameraScaleTimer(float delay, float targetFov, float duration) : base(delay, -1f)
    {
        m_fDuration = duration;
        m_kModule = CameraModule.Find();
        m_kModule?.SaveFov();
        m_fTarget = targetFov;
    }

    public CameraScaleTimer(float delay, float duration) : base(delay, -1f)
    {
        m_fDuration = duration;
        m_kModule = CameraModule.Find();
        m_fTarget = m_kModule?.LoadFov() ?? 0f;
    }

    protected override void OnTimerInit() => m_fStart = m_kModule?.Fov ?? 0f;

    protected override void OnTimerUpdate(float dt)
    {
        if (m_kModule is not { } module) return;
        if (m_fDuration <= m_fElapsed)
        {
            module.Fov = m_fTarget;
            Stop();
            return;
        }
        module.Fov = m_fStart + (m_fTarget - m_fStart) * m_fElapsed / m_fDuration;
        m_fElapsed += dt;
    }
}
