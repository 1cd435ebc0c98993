using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// A timer that moves one property of an object's renderer material (its own copy) from a start to an end value
/// over a duration: a float or a 4-vector. Each step sets the value for the time elapsed before it, so the first
/// step sets the start and the end is reached on the first step after the duration. A duration of 0 (or less)
/// sets the end value at once.
/// </summary>
public sealed class MaterialTimer : Common.Timer
{
    private readonly GameObject? _target;
    private readonly string _propertyName;
    private readonly float _duration;
    private float _elapsed;
    private readonly bool _isFloat;
    private readonly float _fromValue, _toValue;
    private readonly Vector4 _fromVector, _toVector;

    public MaterialTimer(float delay, float lifetime, float duration, GameObject? target, string propertyName, float from, float to)
        : base(delay, lifetime)
    {
        (_duration, _target, _propertyName, _fromValue, _toValue, _isFloat) = (duration, target, propertyName, from, to, true);
    }

    public MaterialTimer(float delay, float lifetime, float duration, GameObject? target, string propertyName, Vector4 from, Vector4 to)
        : base(delay, lifetime)
    {
        (_duration, _target, _propertyName, _fromVector, _toVector, _isFloat) = (duration, target, propertyName, from, to, false);
    }

    protected override void OnTimerInit() => Apply(0f);

    protected override void OnTimerUpdate(float step)
    {
        // No duration: the end value at once (0 / 0 would be no number at all).
        float t = _duration > 0f ? Math.Clamp(_elapsed / _duration, 0f, 1f) : 1f;
        Apply(t);
        _elapsed += step;
    }

    private void Apply(float t)
    {
        if (!_target || _target!.GetComponent<Renderer>() is not { } renderer) return;
        var material = renderer.material;
        if (_isFloat) material.SetFloat(_propertyName, _fromValue + (_toValue - _fromValue) * t);
        else material.SetVector(_propertyName, _fromVector + (_toVector - _fromVector) * t);
    }
}
