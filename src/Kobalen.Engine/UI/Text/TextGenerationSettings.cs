using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// How a <see cref="TextGenerator"/> lays out a string. Sizes (font sizes, extents, size tags) are in layout
/// units; the generator's output is in pixels, that is units times <see cref="scaleFactor"/>.
/// Two settings are equal when every field is, which lets the generator skip an unchanged fill.
/// </summary>
public record struct TextGenerationSettings
{
    public TextGenerationSettings()
    {
    }

    public IFontMetrics? font;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float lineSpacing = 1f;
    /// <summary>Reads the tags color, b, i, size, material and quad.</summary>
    public bool richText = true;
    public TextAnchor textAnchor = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Uses the largest size from <see cref="resizeTextMaxSize"/> down to <see cref="resizeTextMinSize"/> at which the text fits.</summary>
    public bool resizeTextForBestFit = false;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    /// <summary>Size of the rectangle the text is laid out in; a zero width never wraps, a zero height never truncates.</summary>
    public Vector2 generationExtents = Vector2.Zero;
    /// <summary>The rectangle's pivot: the origin of the output lies at this fraction of the rectangle.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Pixels per layout unit.</summary>
    public float scaleFactor = 1f;
    public Color color = Color.white;
}
