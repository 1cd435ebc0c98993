using System.Numerics;
using Kobalen.Engine;
using Random = Kobalen.Engine.Random;

namespace Kobalen.Client.Common;

/// <summary>What a shake moves.</summary>
public enum eShake
{
    Position = 0,
    Rotation = 1,
    Scale = 2,
}

/// <summary>
/// Shakes the position, rotation or scale of its target by a random offset within ±(1 − eased factor) × limit, so
/// the shake dies down and the target ends exactly on the pose it had when the target was first resolved.
/// </summary>
public sealed class TweenShake : Tweener
{
    private Transform? _kTarget;
    private bool _bResolved;
    private Vector3 _vLocalPosition;
    private Vector3 _vWorldPosition;
    private Vector3 _vLocalScale;
    private Vector3 _vLocalAngles;
    private Vector3 _vWorldAngles;
    public Vector3 limit;
    public Space space = Space.Self;
    public eShake shakeType = eShake.Position;
    private Vector3 _vValue;
    private Transform? _kSelf;
    private RectTransform? _kTargetRect;
    private bool _bNotRect = true;
    private bool _bRectChecked;

    /// <summary>The shaken transform (the own one unless set); its pose is captured when first resolved.</summary>
    public Transform target
    {
        get
        {
            if (!_bResolved)
            {
                _bResolved = true;
                _kTarget ??= _kSelf ??= transform;
                _vLocalPosition = _kTarget.localPosition;
                _vWorldPosition = _kTarget.position;
                _vLocalScale = _kTarget.localScale;
                _vLocalAngles = _kTarget.localEulerAngles;
                _vWorldAngles = _kTarget.eulerAngles;
            }
            return _kTarget!;
        }
    }

    /// <summary>The current offset; writing it applies it to the captured pose.</summary>
    public Vector3 value
    {
        get => _vValue;
        set
        {
            _vValue = value;
            Apply(value);
        }
    }

    public static TweenShake? Begin(GameObject go, Vector3 limit, float duration = 1f, float delay = 0f)
    {
        var comp = Begin<TweenShake>(go, duration);
        if (comp is null) return null;
        comp.limit = limit;
        comp.delay = delay;
        return TweenBegin.Finish(comp);
    }

    public void SetShakeType(eShake type) => shakeType = type;

    protected override void UpdateValue(float factor, bool isFinished)
    {
        float r = 1f - factor;
        value = new Vector3(Spread(r * limit.X), Spread(r * limit.Y), Spread(r * limit.Z));
    }

    private static float Spread(float amplitude) => Random.Range(-amplitude, amplitude);

    private void Apply(Vector3 offset)
    {
        var shaken = target;
        switch (shakeType)
        {
            case eShake.Scale:
                shaken.localScale = _vLocalScale + offset;
                break;
            case eShake.Rotation:
                if (space == Space.Self) shaken.localEulerAngles = _vLocalAngles + offset;
                else shaken.eulerAngles = _vWorldAngles + offset;
                break;
            default:
                if (!_bRectChecked)
                {
                    _bRectChecked = true;
                    _kTargetRect = shaken as RectTransform;
                    _bNotRect = _kTargetRect is null;
                }
                if (space == Space.Self)
                {
                    var p = _vLocalPosition + offset;
                    if (_bNotRect) shaken.localPosition = p;
                    else _kTargetRect!.anchoredPosition = new Vector2(p.X, p.Y);
                }
                else
                {
                    var p = _vWorldPosition + offset;
                    if (_bNotRect) shaken.position = p;
                    else _kTargetRect!.anchoredPosition3D = p;
                }
                break;
        }
    }
}
