using System.Globalization;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// Shows a number or a short string of digits as a row of sprites from a UI configuration table, one image per
/// character: "0" is <see cref="_zeroSpriteId"/> and every other character the id as far from it as its code is
/// from '0'. Surplus images are disabled and kept.
/// </summary>
public sealed class UIImageText : Behaviour
{
    public const char Zero = '0';

    public Image? RawImg;
    public int _zeroSpriteId;
    public UIConfigTypeEnum _atlasType = UIConfigTypeEnum.UIOther;
    public float _spacing;
    private readonly List<Image> _digitImages = new();
    private RectTransform? _rectTransform;

    protected override void Awake() => Init();

    private void Init()
    {
        if (_rectTransform is not null) return;
        if (RawImg is not null && RawImg) _digitImages.Add(RawImg);
        _rectTransform = (RectTransform)transform;
    }

    public void SetValue(int number) => SetValue(number.ToString(CultureInfo.InvariantCulture));

    public void SetValue(string text)
    {
        Init();
        text ??= string.Empty;
        int n = text.Length;
        int count = Math.Max(n, _digitImages.Count);
        float inset = 0f;
        for (int i = 0; i < count; i++)
        {
            if (i >= n)
            {
                _digitImages[i].enabled = false;
                continue;
            }
            if (i >= _digitImages.Count)
            {
                if (RawImg is null || !RawImg) break;
                var copy = EngineObject.Instantiate(RawImg.gameObject, transform, false).GetComponent<Image>()!;
                _digitImages.Add(copy);
            }
            var image = _digitImages[i];
            if (!image.enabled) image.enabled = true;
            UITools.SetImageSprite(image, (int)_atlasType, _zeroSpriteId + (text[i] - Zero));
            float width = image.preferredWidth;
            image.rectTransform.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, inset, width);
            inset += width + _spacing;
        }
        // No character shows nothing: the row is empty, not a spacing wide the wrong way.
        _rectTransform!.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, n == 0 ? 0f : inset - _spacing);
    }

    /// <summary>Puts sprite <paramref name="id"/> of the table on the template image at its native size.</summary>
    public void SetSprite(int id)
    {
        if (RawImg is null || !RawImg) return;
        UITools.SetImageSprite(RawImg, (int)_atlasType, id);
        RawImg.SetNativeSize();
    }

    /// <summary>Makes the template digit: a child "Num" with a preserving image that takes no touches, pivot at its left middle.</summary>
    public void Reset()
    {
        var num = new GameObject("Num", typeof(RectTransform));
        num.transform.SetParent(transform, false);
        var image = num.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        ((RectTransform)num.transform).pivot = new Vector2(0f, 0.5f);
        RawImg = image;
    }
}
