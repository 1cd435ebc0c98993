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
    private CanvasGroup? _kGroup;
    private Graphic[]? _kGraphics;
    private float _fValue;

    public override float value
    {
        get => _fValue;
        set
        {
            _fValue = value;
            if (_kGroup is not null && _kGroup)
            {
                _kGroup.alpha = value;
                return;
            }
            _kGraphics ??= includeChildren ? GetComponentsInChildren<Graphic>(true) : GetComponents<Graphic>();
            foreach (var graphic in _kGraphics)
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
        _kGroup = GetComponent<CanvasGroup>();
    }

    protected override void UpdateValue(float factor, bool isFinished) => value = from + (to - from) * factor;
}

/// <summary>Tweens the colour of the UI graphics of <see cref="target"/> (none: the own object; with children on request).</summary>
public sealed class TweenColor : Tween<Color>
{
    public GameObject? target;
    public bool includeChildren;
    private Graphic[]? _kGraphics;
    private Color _kValue;

    public override Color value
    {
        get => _kValue;
        set
        {
            _kValue = value;
            var owner = target ? target! : gameObject;
            _kGraphics ??= includeChildren ? owner.GetComponentsInChildren<Graphic>(true) : owner.GetComponents<Graphic>();
            foreach (var graphic in _kGraphics)
                if (graphic) graphic.color = value;
        }
    }

    public static TweenColor? Begin(GameObject go, Color from, Color to, float duration, float delay) =>
        TweenBegin.Start<TweenColor, Color>(go, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);
}
