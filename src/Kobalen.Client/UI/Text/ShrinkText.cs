using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// A text that, with best fit on, takes the largest size from its maximum down to its minimum at which every
/// character is shown (one generator fill per size, largest first), and reports the lines of the result.
/// </summary>
public class ShrinkText : Text
{
    /// <summary>Lines of the last mesh build; 0 before the first.</summary>
    public int VisibleLines { get; private set; }

    /// <summary>The font size of the last mesh build.</summary>
    public int FontSizeUsed { get; private set; }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (font is null) return;
        m_DisableFontTextureRebuiltCallback = true;
        var generator = cachedTextGenerator;
        PopulateBestFit(generator);
        vh.Clear();
        AddGeneratorQuads(vh, generator.verts, 1f / pixelsPerUnit, AlignmentSnappingOffset());
        m_DisableFontTextureRebuiltCallback = false;
        VisibleLines = generator.lineCount;
    }

    private void PopulateBestFit(TextGenerator generator)
    {
        var settings = GetGenerationSettings(rectTransform.rect.size);
        settings.resizeTextForBestFit = false;
        if (!resizeTextForBestFit)
        {
            generator.Populate(m_Text, settings);
            FontSizeUsed = settings.fontSize;
            return;
        }
        int min = resizeTextMinSize;
        for (int s = resizeTextMaxSize; s >= min; s--)
        {
            settings.fontSize = s;
            generator.Populate(m_Text, settings);
            FontSizeUsed = s;
            if (generator.characterCountVisible == m_Text.Length) return;
        }
        // A maximum below the minimum searches nothing: the text is laid out at the minimum.
        if (resizeTextMaxSize < min)
        {
            settings.fontSize = min;
            generator.Populate(m_Text, settings);
            FontSizeUsed = min;
        }
    }
}
