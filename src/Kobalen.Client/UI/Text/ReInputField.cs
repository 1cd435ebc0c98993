using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// An input field that edits bracketed emoji tokens as units: Backspace (and Delete, and cut) with the caret at
/// the end of a token or inside a short one removes the whole token; everything else edits as the field does.
/// A token here is a run from "[" to "]".
/// </summary>
public class ReInputField : InputField
{
    protected override EditState KeyPressed(KeyEvent evt)
    {
        bool ctrlOnly = evt.control && !evt.shift && !evt.alt;
        switch (evt.keyCode)
        {
            case KeyCode.Backspace:
                DeleteBackward();
                return EditState.Continue;
            case KeyCode.Delete:
                DeleteForward();
                return EditState.Continue;
            case KeyCode.X when ctrlOnly:
                Clipboard.text = inputType == InputType.Password ? string.Empty : SelectedText();
                DeleteSelection();
                SendOnValueChangedAndUpdateLabel();
                return EditState.Continue;
            case KeyCode.None when evt.character != '\0':
                if (IsValidChar(evt.character)) Append(evt.character);
                return EditState.Continue;
            default:
                return base.KeyPressed(evt);
        }
    }

    /// <summary>Tab and line feed are typed, DEL is not; any other character only when the text's font has a glyph for it.</summary>
    public bool IsValidChar(char c)
    {
        if (c is '\t' or '\n') return true;
        if (c == (char)127) return false;
        return textComponent?.font?.Metrics is { } font && font.TryGetGlyph(c, out _);
    }

    /// <summary>Removes the selection, or the token or character before the caret, and notifies.</summary>
    public void DeleteBackward()
    {
        if (readOnly || (!hasSelection && m_CaretPosition <= 0)) return;
        DeleteSelection();
        SendOnValueChangedAndUpdateLabel();
    }

    /// <summary>Removes the selection, or the token or character after the caret, and notifies; nothing at the end.</summary>
    public void DeleteForward()
    {
        if (readOnly) return;
        if (!hasSelection)
        {
            if (m_CaretPosition >= text.Length) return;
            // The side after the caret: step over one character and take what lies before it by the same rules.
            int c = m_CaretPosition + 1;
            m_CaretPosition = m_CaretSelectPosition = c;
        }
        DeleteSelection();
        SendOnValueChangedAndUpdateLabel();
    }

    /// <summary>Removes the selection; with none, first selects the token or character before the caret.</summary>
    protected void DeleteSelection()
    {
        if (!hasSelection) SelectTokenBeforeCaret();
        if (!hasSelection) return;
        int start = Math.Min(m_CaretPosition, m_CaretSelectPosition);
        int end = Math.Max(m_CaretPosition, m_CaretSelectPosition);
        SetTextWithoutNotify(text.Remove(start, end - start));
        m_CaretPosition = m_CaretSelectPosition = start;
    }

    private void SelectTokenBeforeCaret()
    {
        int c = m_CaretPosition;
        var t = text;
        if (c == 0 || c - 1 >= t.Length) return;
        if (t[c - 1] == ']')
        {
            int s = t.LastIndexOf('[', c - 1);
            m_CaretSelectPosition = s >= 0 ? s : c - 1;
            return;
        }
        if (TokenAround(c, t, out int i, out int j))
        {
            m_CaretPosition = c + i + 1;
            m_CaretSelectPosition = c - 1 - j;
        }
        else m_CaretSelectPosition = c - 1;
    }

    /// <summary>
    /// Whether caret <paramref name="c"/> stands inside a short token: a "]" at offset i of c, c+1, c+2 and a "["
    /// at offset j of c−1, c−2, c−3, not both at the far offset.
    /// </summary>
    public static bool TokenAround(int c, string t, out int i, out int j)
    {
        i = j = -1;
        for (int k = 0; k < 3 && c + k < t.Length; k++)
            if (c + k >= 0 && t[c + k] == ']') { i = k; break; }
        for (int k = 0; k < 3 && c - 1 - k >= 0; k++)
            if (c - 1 - k < t.Length && t[c - 1 - k] == '[') { j = k; break; }
        return i >= 0 && j >= 0 && !(i == 2 && j == 2);
    }

    private string SelectedText()
    {
        int start = Math.Min(m_CaretPosition, m_CaretSelectPosition);
        return text.Substring(start, Math.Abs(m_CaretPosition - m_CaretSelectPosition));
    }
}
