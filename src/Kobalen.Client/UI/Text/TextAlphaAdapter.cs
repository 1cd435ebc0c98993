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

    private Text? _text;
    private Regex? _colorRegex;
    private bool _started;

    protected override void Start()
    {
        _started = true;
        _text = GetComponent<Text>();
        if (_text is null || !_text.supportRichText) return;
        // Only a tag's own "color=#…", right after its "<": the same letters in shown text (an escaped "<\u200Bcolor=#…"
        // of a player's line, or one without any "<") are not markup and stay as written.
        _colorRegex = new Regex("(?<=<)(color=#[a-f0-9]{6,8})", RegexOptions.IgnoreCase);
        _text.RegisterDirtyVerticesCallback(ApplyAlpha);
    }

    protected override void OnEnable()
    {
        if (_started) ApplyAlpha();
    }

    public void ApplyAlpha()
    {
        if (_text is null || _colorRegex is null) return;
        var text = _text.text;
        if (!_colorRegex.IsMatch(text)) return;
        _text.UnregisterDirtyVerticesCallback(ApplyAlpha);
        try
        {
            _text.text = _colorRegex.Replace(text, match => WithAlpha(match.Value));
        }
        finally
        {
            _text.RegisterDirtyVerticesCallback(ApplyAlpha);
        }
    }

    /// <summary>The tag with the text's alpha as its last two digits (replacing an alpha written before).</summary>
    public string WithAlpha(string tag)
    {
        if (tag.Length > TagWithoutAlpha) tag = tag[..^2];
        int a = (int)(_text!.color.a * 255f);
        if (a > 254) return string.Format(CultureInfo.InvariantCulture, "{0}ff", tag);
        if (a >= 1) return string.Format(CultureInfo.InvariantCulture, a < 16 ? "{0}0{1}" : "{0}{1}", tag, a.ToString("x", CultureInfo.InvariantCulture));
        return string.Format(CultureInfo.InvariantCulture, "{0}00", tag);
    }
}
