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

    private float _fElapsed;
    private readonly float _fDuration;
    private readonly eShakeType _eShakeType;
    private float _fAmplitude;
    private readonly float _fFrequency;
    private readonly float _fAcceleration;
    private readonly bool _bPositive;

    public CameraShakeTimer(float delay, float duration, eShakeType shakeType, float amplitude, float frequency, float acceleration)
        : base(delay, duration)
    {
        _fDuration = duration;
        _eShakeType = shakeType;
        _fAmplitude = amplitude;
        _fFrequency = frequency;
        _fAcceleration = acceleration;
        _bPositive = amplitude >= 0f;
    }

    protected override void OnTimerUpdate(float dt)
    {
        float value = 0f;
        if (_fElapsed < _fDuration)
        {
            _fAmplitude += _fAcceleration * dt;
            if (_bPositive ? _fAmplitude <= 0f : _fAmplitude >= 0f) _fAmplitude = 0f;
            value = MathF.Sin(_fElapsed * _fFrequency * TwoPi) * _fAmplitude;
        }
        _fElapsed += dt;
        if (CameraModule.Find() is not { } module) return;
        var camera = module.GetCamera();
        switch (_eShakeType)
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
    private readonly float _fTarget;
    private readonly float _fDuration;
    private float _fElapsed;
    private float _fStart;
    private readonly CameraModule? _kModule;

    public CameraScaleTimer(float delay, float targetFov, float duration) : base(delay, -1f)
    {
        _fDuration = duration;
        _kModule = CameraModule.Find();
        _kModule?.SaveFov();
        _fTarget = targetFov;
    }

    public CameraScaleTimer(float delay, float duration) : base(delay, -1f)
    {
        _fDuration = duration;
        _kModule = CameraModule.Find();
        _fTarget = _kModule?.LoadFov() ?? 0f;
    }

    protected override void OnTimerInit() => _fStart = _kModule?.Fov ?? 0f;

    protected override void OnTimerUpdate(float dt)
    {
        if (_kModule is not { } module) return;
        if (_fDuration <= _fElapsed)
        {
            module.Fov = _fTarget;
            Stop();
            return;
        }
        module.Fov = _fStart + (_fTarget - _fStart) * _fElapsed / _fDuration;
        _fElapsed += dt;
    }
}
