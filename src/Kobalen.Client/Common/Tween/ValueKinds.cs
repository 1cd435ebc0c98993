/*
 * Holds the tween kinds that move a number or vector from a start to an end, and the shared code
 * that begins them. A typed Begin goes through TweenBegin.Start, or repeats its steps as
 * TweenImage does, and gets back a reset component, or null if the object is gone. From then on
 * Tweener steps the factor and hands it, eased, to UpdateValue, which computes the result and
 * writes it out. Some kinds override value to read and write the object itself; in the others
 * value is only a stored number and UpdateValue alone touches the UI component.
 */
using System.Globalization;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Common;

/// <summary>The start of every typed kind's Begin: a reset tween with its start value written, or an end value at once for no duration.</summary>
internal static class TweenBegin
{
    public static T? Start<T, TValue>(GameObject go, TValue from, TValue to, float duration, float delay) where T : Tween<TValue>, new()
    {
        var comp = Tweener.Begin<T>(go, duration);
        if (comp is null) return null;
        // Goes through the virtual setter, so a kind that overrides value puts the object at its
        // start now, even while the delay is still to run.
        comp.value = from;
        comp.from = from;
        comp.to = to;
        comp.delay = delay;
        comp.duration = duration;
        // Must come last: for a duration of 0 Finish samples at once and needs from and to in
        // place. From 2 to 5 then gives 5 immediately, whatever the delay.
        return Finish(comp);
    }

    /// <summary>With no duration the end value is written at once, without finish callbacks.</summary>
    public static T Finish<T>(T comp) where T : Tweener
    {
        if (comp.duration <= 0f)
        {
            comp.Sample(1f, true);
            // Tweener.Begin has switched the tween on; left on, it would step again after the
            // delay and run the finish callbacks.
            comp.enabled = false;
        }
        return comp;
    }
}

/// <summary>Tweens a number that is only stored (read by scripts or in onUpdate).</summary>
public sealed class TweenFloat : Tween<float>
{
    public static TweenFloat? Begin(GameObject go, float from, float to, float duration, float delay) =>
        TweenBegin.Start<TweenFloat, float>(go, from, to, duration, delay);

    /// <summary>
    /// Runs before Sample invokes onUpdate, so a callback reads the new number: from 10 to 20 at
    /// factor 0.25 it is 12.5.
    /// </summary>
    protected override void UpdateValue(float factor, bool isFinished) => value = from + (to - from) * factor;
}

/// <summary>Tweens a vector that is only stored.</summary>
public sealed class TweenVector3 : Tween<Vector3>
{
    public static TweenVector3? Begin(GameObject go, Vector3 from, Vector3 to, float duration, float delay) =>
        TweenBegin.Start<TweenVector3, Vector3>(go, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished) => value = from + factor * (to - from);
}

/// <summary>Tweens the object's own local position.</summary>
public sealed class TweenLocalPosition : Tween<Vector3>
{
    /// <summary>
    /// Since the base helpers use this override, SetStartToCurrentValue takes the object's live
    /// position as the start.
    /// </summary>
    public override Vector3 value
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    public static TweenLocalPosition? Begin(GameObject go, Vector3 from, Vector3 to, float duration = 1f, float delay = 0f) =>
        TweenBegin.Start<TweenLocalPosition, Vector3>(go, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished) => value = from + factor * (to - from);
}

/// <summary>Tweens the object's own world position.</summary>
public sealed class TweenWorldPosition : Tween<Vector3>
{
    /// <summary>
    /// The ends are world points, so each step puts the object back on the line between them even
    /// if its parent has moved.
    /// </summary>
    public override Vector3 value
    {
        get => transform.position;
        set => transform.position = value;
    }

    public static TweenWorldPosition? Begin(GameObject go, Vector3 from, Vector3 to, float duration = 1f, float delay = 0f) =>
        TweenBegin.Start<TweenWorldPosition, Vector3>(go, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished) => value = from + factor * (to - from);
}

/// <summary>Tweens the anchored position of the object's own UI rectangle (z reads as 0).</summary>
public sealed class TweenPosition : Tween<Vector3>
{
    private RectTransform? _kRect;

    /// <summary>
    /// Null on an object without a UI rectangle; the getter of value then gives zero and the setter
    /// does nothing.
    /// </summary>
    public RectTransform? cachedRectTransform => _kRect ??= transform as RectTransform;

    public override Vector3 value
    {
        get => cachedRectTransform is { } rect ? new Vector3(rect.anchoredPosition, 0f) : Vector3.Zero;
        set
        {
            // Drops z: writing (3, 4, 5) reads back as (3, 4, 0). UpdateValue works from the two
            // ends, not from value, so the loss doesn't build up.
            if (cachedRectTransform is { } rect) rect.anchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    public static TweenPosition? Begin(GameObject go, Vector3 from, Vector3 to, float duration = 1f, float delay = 0f) =>
        TweenBegin.Start<TweenPosition, Vector3>(go, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished) => value = from + factor * (to - from);
}

/// <summary>Tweens the object's own local scale.</summary>
public sealed class TweenScale : Tween<Vector3>
{
    public RectTransform? cachedRectTransform => transform as RectTransform;

    public override Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    public static TweenScale? Begin(GameObject go, Vector3 from, Vector3 to, float duration = 1f, float delay = 0f) =>
        TweenBegin.Start<TweenScale, Vector3>(go, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished) => value = from + factor * (to - from);
}

/// <summary>Tweens the size delta of a UI rectangle.</summary>
public sealed class TweenRect : Tween<Vector2>
{
    public RectTransform? cacheRectTransform => transform as RectTransform;

    public static TweenRect? Begin(RectTransform rect, Vector2 from, Vector2 to, float duration, float delay) =>
        TweenBegin.Start<TweenRect, Vector2>(rect.gameObject, from, to, duration, delay);

    /// <summary>
    /// The size changes only here. Begin and SetCurrentValueToStart alter just the stored value, so
    /// the rectangle keeps its size until the first sample, and SetStartToCurrentValue takes the
    /// last stored value, not the live size.
    /// </summary>
    protected override void UpdateValue(float factor, bool isFinished)
    {
        value = from + (to - from) * factor;
        if (cacheRectTransform is { } rect) rect.sizeDelta = value;
    }
}

/// <summary>Writes a tweened number as the text of the object's UI text, rounded to <see cref="digits"/> decimals.</summary>
public sealed class TweenText : Tween<float>
{
    public int digits;
    private Text? _kText;

    public Text? cacheText => _kText ??= GetComponent<Text>();

    public static TweenText? Begin(Text text, float from, float to, float duration, float delay) =>
        TweenBegin.Start<TweenText, float>(text.gameObject, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished)
    {
        // This form gives exactly the end value at factor 1, where adding a rounded difference to
        // the start could miss it slightly.
        value = (1f - factor) * from + factor * to;
        // The clamp keeps digits in the range Math.Round accepts; beyond it the call throws. With
        // 0 digits 2.5 becomes "3", and with 2 digits it stays "2.5", as no zeros are padded. The
        // invariant culture keeps the decimal point the same on all devices.
        if (cacheText is { } text)
            text.text = Math.Round((double)value, Math.Clamp(digits, 0, 15), MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Tweens the fill amount of the object's UI image.</summary>
public sealed class TweenImage : Tweener
{
    public float from;
    public float to;
    public float value;
    private Image? _kImage;

    public Image? cacheImage
    {
        get
        {
            if (_kImage is not null) return _kImage;
            _kImage = GetComponent<Image>();
            // Only warns, and once per found image, since later reads return the cached one;
            // fillAmount is still written.
            if (_kImage is not null && _kImage.type != Image.Type.Filled)
                Debug.LogWarning("[TweenImage] To use tween the image type must be [Image.Type.Filled]");
            return _kImage;
        }
    }

    public static TweenImage? Begin(Image image, float from, float to, float duration, float delay)
    {
        // TweenBegin.Start accepts only kinds of the generic Tween, so its steps are repeated
        // here, with both ends set before Finish samples them.
        var comp = Begin<TweenImage>(image.gameObject, duration);
        if (comp is null) return null;
        comp.value = from;
        comp.from = from;
        comp.to = to;
        comp.delay = delay;
        return TweenBegin.Finish(comp);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    /// <summary>
    /// Changes only the field; the image follows at the next UpdateValue, which computes value
    /// afresh.
    /// </summary>
    public override void SetCurrentValueToStart() => value = from;

    public override void SetCurrentValueToEnd() => value = to;

    protected override void UpdateValue(float factor, bool isFinished)
    {
        value = from + (to - from) * factor;
        if (cacheImage is { } image) image.fillAmount = value;
    }
}

/// <summary>Drives the object's slider by the factor itself (not by from and to), optionally transposed.</summary>
public sealed class TweenSliderExt : Tween<float>
{
    public bool transpose;
    private Slider? _kSlider;

    public Slider? cacheSlider => _kSlider ??= GetComponent<Slider>();

    public float sliderValue
    {
        set
        {
            if (cacheSlider is not { } slider) return;
            if (transpose)
            {
                // Mirrors the factor between the ends: from 0 to 1, a factor of 0.3 shows 0.7.
                // Here value is the number being assigned, not the tween's own property.
                slider.value = Math.Clamp(from + to - value, 0f, 1f);
                return;
            }
            // Above 1 only the fraction is kept, so 1.25 shows 0.25, while exactly 1 stays a full
            // slider.
            if (value > 1f) value -= MathF.Floor(value);
            slider.value = value;
        }
    }

    public static TweenSliderExt? Begin(Slider slider, float from, float to, float duration, float delay) =>
        TweenBegin.Start<TweenSliderExt, float>(slider.gameObject, from, to, duration, delay);

    /// <summary>
    /// The ends count only when transposed: from 0.2 to 0.8 at factor 0.5, the plain slider stands
    /// at 0.5. The tween's value isn't updated and keeps the start written by Begin.
    /// </summary>
    protected override void UpdateValue(float factor, bool isFinished) => sliderValue = factor;
}

/// <summary>Sets the size of the object's scroll bar; with <see cref="NeedCarry"/> a full bar wraps to empty.</summary>
public sealed class TweenScrollbar : Tween<float>
{
    public bool NeedCarry;

    public Scrollbar? cacheScrollbar => GetComponent<Scrollbar>();

    public float ScrollbarValue
    {
        set
        {
            // Above 1 both modes keep the fraction, so from 0 to 3 the bar fills repeatedly and
            // 2.25 shows 0.25. They differ only at exactly 1: empty with NeedCarry, full without.
            if (NeedCarry ? value >= 1f : value > 1f) value -= MathF.Floor(value);
            var bar = cacheScrollbar;
            if (bar is null)
            {
                // The bar is looked up on each write, so this is logged at every step while it is
                // missing.
                Debug.LogError("'TweenScrollbar' can't find 'Scrollbar'");
                return;
            }
            bar.size = value;
        }
    }

    public static TweenScrollbar? Begin(Scrollbar bar, float from, float to, float duration, float delay) =>
        TweenBegin.Start<TweenScrollbar, float>(bar.gameObject, from, to, duration, delay);

    protected override void UpdateValue(float factor, bool isFinished) => ScrollbarValue = from + (to - from) * factor;
}
