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
        var digits = Math.Abs((long)value).ToString(CultureInfo.InvariantCulture);
        if (ImgText is not null && ImgText) ImgText.SetValue(digits);
        else if (textComponent is not null && textComponent) textComponent.text = digits;
        Release(DelayReleaseTime);
    }

    public void SetSprite(int spriteId)
    {
        if (ImgText is not null && ImgText) ImgText.SetSprite(spriteId);
        Release(DelayReleaseTime);
    }
}
