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
    private Transform? m_kTarget;
    private bool m_bResolved;
    private Vector3 m_vLocalPosition;
    private Vector3 m_vWorldPosition;
    private Vector3 m_vLocalScale;
    private Vector3 m_vLocalAngles;
    private Vector3 m_vWorldAngles;
    public Vector3 limit;
    public Space space = Space.Self;
    public eShake shakeType = eShake.Position;
    private Vector3 m_vValue;
    private Transform? m_kSelf;
    private RectTransform? m_kTargetRect;
    private bool m_bNotRect = true;
    private bool m_bRectChecked;

    /// <summary>The shaken transform (the own one unless set); its pose is captured when first resolved.</summary>
    public Transform target
    {
        get
        {
            if (!m_bResolved)
            {
                m_bResolved = true;
                m_kTarget ??= m_kSelf ??= transform;
                m_vLocalPosition = m_kTarget.localPosition;
                m_vWorldPosition = m_kTarget.position;
                m_vLocalScale = m_kTarget.localScale;
                m_vLocalAngles = m_kTarget.localEulerAngles;
                m_vWorldAngles = m_kTarget.eulerAngles;
            }
            return m_kTarget!;
        }
    }

    /// <summary>The current offset; writing it applies it to the captured pose.</summary>
    public Vector3 value
    {
        get => m_vValue;
        set
        {
            m_vValue = value;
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
                shaken.localScale = m_vLocalScale + offset;
                break;
            case eShake.Rotation:
                if (space == Space.Self) shaken.localEulerAngles = m_vLocalAngles + offset;
                else shaken.eulerAngles = m_vWorldAngles + offset;
                break;
            default:
                if (!m_bRectChecked)
                {
                    m_bRectChecked = true;
                    m_kTargetRect = shaken as RectTransform;
                    m_bNotRect = m_kTargetRect is null;
                }
                if (space == Space.Self)
                {
                    var p = m_vLocalPosition + offset;
                    if (m_bNotRect) shaken.localPosition = p;
                    else m_kTargetRect!.anchoredPosition = new Vector2(p.X, p.Y);
                }
                else
                {
                    var p = m_vWorldPosition + offset;
                    if (m_bNotRect) shaken.position = p;
                    else m_kTargetRect!.anchoredPosition3D = p;
                }
                break;
        }
    }
}
