using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Common;

/// <summary>
/// Tweens transparency: of the object's canvas group when it has one (looked up after the first step), otherwise
/// of its UI graphics (with <see cref="includeChildren"/> also its children's), whose colours keep their red, green
/// and blue.
/// </summary>
public sealed class TweenAlpha : Tween<float>
{
    public bool includeChildren;
    private CanvasGroup? m_kGroup;
    private Graphic[]? m_kGraphics;
    private float m_fValue;

    public override float value
    {
        get => m_fValue;
        set
        {
            m_fValue = value;
            if (m_kGroup is not null && m_kGroup)
            {
                m_kGroup.alpha = value;
                return;
            }
            m_kGraphics ??= includeChildren ? GetComponentsInChildren<Graphic>(true) : GetComponents<Graphic>();
            foreach (var graphic in m_kGraphics)
            {
                if (!graphic) continue;
                var colour = graphic.color;
                colour.a = value;
                graphic.color = colour;
            }
        }
    }

    public static TweenAlpha? Begin(GameObject go, float from, float to, float duration = 1f, float delay = 0f) =>
        TweenBegin.Start<TweenAlpha, float>(go, from, to, duration, delay);

    protected override void Start()
    {
        base.Start();
        m_kGroup = GetComponent<CanvasGroup>();
    }

    protected override void UpdateValue(float factor, bool isFinished) => value = from + (to - from) * factor;
}

/// <summary>Tweens the colour of the UI graphics of <see cref="target"/> (none: the own object; with children on request).</summary>
public sealed class TweenColor : Tween<Color>
{
    public GameObject? target;
    public bool includeChildren;
    private Graphic[]? m_kGraphics;
    private Color m_kValue;

    public override Color value
    {
        get => m_kValue;
        set
        {
            m_kValue = value;
            var owner = target ? target! : gameObject;
            m_kGraphics ??= includeChildren ? owner.GetComponentsInChildren<Graphic>(true) : owner.GetComponents<Graphic>();
            foreach (var graphic in m_kGraphics)
                if (graphic) graphic.color = value;
        }
    }

    public static TweenColor? Begin(GameObject go, Color from, Color to, float duration, float delay) =>
        TweenBegin.Start<TweenColor, Color>(go, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);
}
