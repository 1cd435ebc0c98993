using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// Beside an input field: records the caret, pushes it out of emoji tokens to their nearer edge, inserts tokens at
/// the recorded caret for scripts and passes every change of the text through the scripts' filter
/// <c>Str.DeleteInvalidChar</c>.
/// </summary>
public sealed class CaretPosRecorder : Behaviour
{
    public int caretPosition;
    private InputField? _input;
    private int _currentLength;
    private int _recordedLength;

    private InputField Input => _input ??= GetComponent<InputField>()
        ?? throw new InvalidOperationException($"'{name}' has no input field for its caret recorder.");

    /// <summary>The text with <paramref name="token"/> inserted at the recorded caret (appended when the caret is at or past the end).</summary>
    public string GetEmojiString(string text, string token)
    {
        text ??= string.Empty;
        if (caretPosition >= text.Length || caretPosition < 0) return text + token;
        return text[..caretPosition] + token + text[caretPosition..];
    }

    protected override void Start() => Input.onValueChanged.AddListener(OnTextChanged);

    /// <summary>Writes the filtered text back; a filter that answers nothing (or no Lua at all) leaves the text as typed.</summary>
    private void OnTextChanged(string text)
    {
        var result = UIHost.Lua.CallMethod("Str", "DeleteInvalidChar", text);
        if (result is not { Length: > 0 } || result[0] is null) return;
        Input.text = Convert.ToString(result[0], System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
    }

    protected override void Update()
    {
        var field = Input;
        var text = field.text;
        _currentLength = text.Length;
        if (_currentLength < 1)
        {
            caretPosition = 0;
            _recordedLength = 0;
        }
        if (field.isFocused)
        {
            _recordedLength = text.Length;
            caretPosition = field.caretPosition;
            if (TokenEdgeForCaret(caretPosition, text, out int edge)) field.caretPosition = edge;
            caretPosition = field.caretPosition;
        }
        if (_recordedLength < _currentLength)
        {
            caretPosition += _currentLength - _recordedLength;
            field.caretPosition = caretPosition;
            _recordedLength = _currentLength;
        }
    }

    /// <summary>When caret <paramref name="c"/> lies inside a token, its nearer edge (the "[" or after the "]"; ties go right).</summary>
    public static bool TokenEdgeForCaret(int c, string t, out int edge)
    {
        edge = c;
        if (!ReInputField.TokenAround(c, t, out int i, out int j)) return false;
        edge = j < i ? c - 1 - j : c + i + 1;
        return true;
    }
}
