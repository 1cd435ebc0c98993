using System.Globalization;
using Kobalen.Client.Assets;
using Kobalen.Client.UI;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Battle;

/// <summary>
/// A pooled floating battle text: filled with a text, a number or a sprite, it gives itself back to its pool
/// <see cref="DelayReleaseTime"/> seconds of scaled time later. How it moves while shown is its template's.
/// </summary>
public sealed class BattleTextPoolCtrl : PoolCtrl
{
    public Text? textComponent;
    public UIImageText? ImgText;
    public float DelayReleaseTime = 1f;

    public void SetValue(string? text)
    {
        if (textComponent is not null && textComponent) textComponent.text = text ?? string.Empty;
        Release(DelayReleaseTime);
    }

    /// <summary>Shows the digits of the value without its sign (on the text when the item has no sprite digits).</summary>
    public void SetImageNum(int value)
    {
        var digits = Digits(Math.Abs((long)value));
        if (ImgText is not null && ImgText) ImgText.SetValue(digits);
        else if (textComponent is not null && textComponent) textComponent.text = digits;
        Release(DelayReleaseTime);
    }

    /// <summary>The digits of battle-sized numbers are made once each: a frame of damage numbers makes no text.</summary>
    private const int CachedDigits = 10_000;

    private static readonly string?[] s_digits = new string?[CachedDigits];

    private static string Digits(long number)
    {
        if (number >= CachedDigits) return number.ToString(CultureInfo.InvariantCulture);
        return s_digits[number] ??= number.ToString(CultureInfo.InvariantCulture);
    }

    public void SetSprite(int spriteId)
    {
        if (ImgText is not null && ImgText) ImgText.SetSprite(spriteId);
        Release(DelayReleaseTime);
    }
}
