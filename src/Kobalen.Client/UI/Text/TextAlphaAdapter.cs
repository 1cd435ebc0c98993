using System.Globalization;
using System.Text.RegularExpressions;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// Beside a rich text: gives every colour tag of the text the alpha of the text's own colour (two hexadecimal
/// digits after the six colour digits), so coloured runs fade with the text. Runs on start, on enable and
/// whenever the text's vertices are marked dirty.
/// </summary>
public sealed class TextAlphaAdapter : Behaviour
{
    private const int TagWithoutAlpha = 13; // "color=#" and six digits

    private Text? m_Text;
    private Regex? m_ColorRegex;
    private bool m_Started;

    protected override void Start()
    {
        m_Started = true;
        m_Text = GetComponent<Text>();
        if (m_Text is null || !m_Text.supportRichText) return;
        m_ColorRegex = new Regex("(color=#[a-f0-9]{6,8})", RegexOptions.IgnoreCase);
        m_Text.RegisterDirtyVerticesCallback(ApplyAlpha);
    }

    protected override void OnEnable()
    {
        if (m_Started) ApplyAlpha();
    }

    public void ApplyAlpha()
    {
        if (m_Text is null || m_ColorRegex is null) return;
        var text = m_Text.text;
        if (!m_ColorRegex.IsMatch(text)) return;
        m_Text.UnregisterDirtyVerticesCallback(ApplyAlpha);
        try
        {
            m_Text.text = m_ColorRegex.Replace(text, match => WithAlpha(match.Value));
        }
        finally
        {
            m_Text.RegisterDirtyVerticesCallback(ApplyAlpha);
        }
    }

    /// <summary>The tag with the text's alpha as its last two digits (replacing an alpha written before).</summary>
    public string WithAlpha(string tag)
    {
        if (tag.Length > TagWithoutAlpha) tag = tag[..^2];
        int a = (int)(m_Text!.color.a * 255f);
        if (a > 254) return string.Format(CultureInfo.InvariantCulture, "{0}ff", tag);
        if (a >= 1) return string.Format(CultureInfo.InvariantCulture, a < 16 ? "{0}0{1}" : "{0}{1}", tag, a.ToString("x", CultureInfo.InvariantCulture));
        return string.Format(CultureInfo.InvariantCulture, "{0}00", tag);
    }
}
