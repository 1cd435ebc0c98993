/*
 * Edits the string in _text through two caret indexes and shows it in a text component. Focus
 * comes from selection or a left press; OnUpdateSelected then feeds queued key events to
 * KeyPressed, whose helpers change the text or the carets until one result ends editing. Typed
 * characters enter through Append and assigned text through SetText, and both use the same
 * validation. UpdateLabel ties the display together: it writes the label, lays it out in the text
 * generator and marks the caret graphic dirty, which then calls FillCaretMesh. Pointer hits, line
 * moves and caret drawing read that generator, so it must hold the current text.
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>
/// An editable text: selecting it focuses it; while focused it takes the frame's key events in
/// <see cref="OnUpdateSelected"/> (through the overridable <see cref="KeyPressed"/>), keeps a caret and a
/// selection (between <see cref="selectionAnchorPosition"/> and <see cref="selectionFocusPosition"/>), limits
/// the length to <see cref="characterLimit"/>, validates characters by its content type, and copies, cuts and
/// pastes through <see cref="Clipboard"/>. The text is shown by <see cref="textComponent"/> (masked for
/// passwords) and the caret by a graphic the field places over it.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }

    public enum InputType { Standard, AutoCorrect, Password }

    public enum CharacterValidation { None, Integer, Decimal, Alphanumeric, Name, EmailAddress }

    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    /// <summary>
    /// What KeyPressed tells OnUpdateSelected: go on with the next key event, or leave editing.
    /// </summary>
    protected enum EditState { Continue, Finish }

    /// <summary>
    /// The text passed in does not yet contain addedChar; charIndex is where it would be inserted.
    /// The returned character is the one stored.
    /// </summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    public sealed class SubmitEvent : UIEvent<string> { }

    public sealed class OnChangeEvent : UIEvent<string> { }

    /// <summary>
    /// Characters that end a word for Ctrl with the left or right arrow.
    /// </summary>
    private static readonly char[] s_separators = [' ', '.', ',', '\t', '\r', '\n'];
    /// <summary>
    /// Symbols accepted anywhere in an address. '@' and '.' are absent because Validate gives them
    /// rules of their own.
    /// </summary>
    private const string EmailSpecialCharacters = "!#$%&'*+/=?^_`{|}~";

    private string _text = string.Empty;
    private Text? _textComponent;
    private ContentType _contentType;
    private InputFieldCaret? _caret;
    private bool _dragging;

    /// <summary>The caret end that stays; with no selection both ends are equal.</summary>
    protected int m_CaretPosition;

    /// <summary>The caret end that moves with shift.</summary>
    protected int m_CaretSelectPosition;

    /// <summary>The record the frame's key events are read into.</summary>
    protected readonly KeyEvent m_ProcessingEvent = new();

    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public virtual string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    /// <summary>Maximum length in UTF-16 characters; 0 for none.</summary>
    public int characterLimit { get; set; }

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            // A content type is a preset over three properties, so choosing one overwrites what
            // was set on them before. Custom keeps all three, and types without an arm of their
            // own keep only the line type. Text already in the field is not validated again; only
            // the label is redrawn, since masking may have changed.
            _contentType = value;
            (lineType, inputType, characterValidation) = value switch
            {
                ContentType.IntegerNumber => (LineType.SingleLine, InputType.Standard, CharacterValidation.Integer),
                ContentType.DecimalNumber => (LineType.SingleLine, InputType.Standard, CharacterValidation.Decimal),
                ContentType.Alphanumeric => (LineType.SingleLine, InputType.Standard, CharacterValidation.Alphanumeric),
                ContentType.Name => (LineType.SingleLine, InputType.Standard, CharacterValidation.Name),
                ContentType.EmailAddress => (LineType.SingleLine, InputType.Standard, CharacterValidation.EmailAddress),
                ContentType.Password => (LineType.SingleLine, InputType.Password, CharacterValidation.None),
                ContentType.Pin => (LineType.SingleLine, InputType.Password, CharacterValidation.Integer),
                ContentType.Custom => (lineType, inputType, characterValidation),
                _ => (lineType, InputType.Standard, CharacterValidation.None),
            };
            UpdateLabel();
        }
    }

    public LineType lineType { get; set; } = LineType.SingleLine;

    public InputType inputType { get; set; }

    public CharacterValidation characterValidation { get; set; }

    public bool readOnly { get; set; }

    public bool multiLine => lineType != LineType.SingleLine;

    public char asteriskChar { get; set; } = '*';

    /// <summary>Blinks per second of the caret; 0 keeps it shown.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    public int caretWidth { get; set; } = 1;

    public Color caretColor { get; set; } = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    public Color selectionColor { get; set; } = new(168f / 255f, 206f / 255f, 1f, 192f / 255f);

    /// <summary>Checks or replaces each typed character (return '\0' to refuse it); replaces the content type's validation.</summary>
    public OnValidateInput? onValidateInput { get; set; }

    public OnChangeEvent onValueChanged { get; set; } = new();

    /// <summary>Raised with the text when editing ends (focus lost, Return in a single-line field, Escape).</summary>
    public SubmitEvent onEndEdit { get; set; } = new();

    /// <summary>Raised with the text when Return ends editing.</summary>
    public SubmitEvent onSubmit { get; set; } = new();

    public bool isFocused { get; private set; }

    /// <summary>The generator of the text component, whose characters and lines place the caret.</summary>
    public TextGenerator? cachedInputTextGenerator => _textComponent?.cachedTextGenerator;

    public int caretPosition
    {
        get => m_CaretSelectPosition;
        set
        {
            // Moves both ends together, which drops any selection; the clamp keeps them usable as
            // insert positions, where _text.Length means after the last character.
            m_CaretPosition = m_CaretSelectPosition = Math.Clamp(value, 0, _text.Length);
            UpdateLabel();
        }
    }

    public int selectionAnchorPosition
    {
        get => m_CaretPosition;
        set
        {
            m_CaretPosition = Math.Clamp(value, 0, _text.Length);
            UpdateLabel();
        }
    }

    public int selectionFocusPosition
    {
        get => m_CaretSelectPosition;
        set
        {
            m_CaretSelectPosition = Math.Clamp(value, 0, _text.Length);
            UpdateLabel();
        }
    }

    /// <summary>
    /// The two ends may be in either order, as a selection can be made backwards; code that cuts or
    /// draws uses SelectionStart and SelectionEnd instead.
    /// </summary>
    protected bool hasSelection => m_CaretPosition != m_CaretSelectPosition;

    private int SelectionStart => Math.Min(m_CaretPosition, m_CaretSelectPosition);

    private int SelectionEnd => Math.Max(m_CaretPosition, m_CaretSelectPosition);

    /// <summary>
    /// Cleans assigned text in a fixed order: line breaks go first in a single-line field, then the
    /// length is cut, then characters are validated. As the cut precedes the validation, the result
    /// can be shorter than the limit. Null counts as empty.
    /// </summary>
    private void SetText(string? value, bool sendCallback)
    {
        value ??= string.Empty;
        if (value == _text) return;
        if (!multiLine) value = value.Replace("\n", string.Empty).Replace("\r", string.Empty);
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (characterValidation != CharacterValidation.None || onValidateInput is not null)
        {
            var filtered = new System.Text.StringBuilder(value.Length);
            // Replays the string as if typed at the end, so each character is judged against those
            // accepted so far. With Integer validation "a-12-3" becomes "-123": the letter and the
            // second dash are refused.
            foreach (char c in value)
            {
                char accepted = onValidateInput is not null ? onValidateInput(filtered.ToString(), filtered.Length, c) : Validate(filtered.ToString(), filtered.Length, c);
                if (accepted != '\0') filtered.Append(accepted);
            }
            value = filtered.ToString();
        }
        // Compared again because cleaning can lead back to the current text, which must not raise
        // a change event.
        if (value == _text) return;
        _text = value;
        // A shorter text could leave the carets past its end, so they are clamped before listeners
        // run and may read them.
        m_CaretPosition = Math.Clamp(m_CaretPosition, 0, _text.Length);
        m_CaretSelectPosition = Math.Clamp(m_CaretSelectPosition, 0, _text.Length);
        if (sendCallback) onValueChanged.Invoke(_text);
        UpdateLabel();
    }

    // ----- Focus -----

    /// <summary>Focuses the field (selecting it in the event system).</summary>
    public void ActivateInputField()
    {
        if (_textComponent is null || !isActiveAndEnabled) return;
        // Selecting the object can lead back here through OnSelect. The focus check on the next
        // line then ends the outer call, so the set-up is not done twice.
        if (EventSystem.current is { } es && !ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(gameObject);
        if (isFocused) return;
        isFocused = true;
        // Starts without a selection, at the place where the caret was last, as far as the text
        // still reaches it.
        m_CaretPosition = m_CaretSelectPosition = Math.Clamp(m_CaretSelectPosition, 0, _text.Length);
        EnsureCaret();
        UpdateLabel();
    }

    /// <summary>Ends editing: the field loses focus and <see cref="onEndEdit"/> is raised with the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before onEndEdit goes out, so a listener that calls this method again returns at
        // once and the event is raised one time per focus.
        isFocused = false;
        m_CaretPosition = m_CaretSelectPosition;
        UpdateLabel();
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (!isFocused) ActivateInputField();
        eventData.Use();
    }

    // ----- Pointer -----

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        ActivateInputField();
        if (!isFocused) return;
        // Sets both caret ends to the pressed character. A following drag moves only the select
        // end, so this position becomes the fixed end of the selection.
        caretPosition = GetCharacterIndexFromPosition(eventData.position, eventData.pressEventCamera);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    /// <summary>
    /// Remembers whether the drag may select, so that one begun with another button or without
    /// focus has no effect in OnDrag.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => _dragging = isFocused && eventData.button == PointerEventData.InputButton.Left;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        m_CaretSelectPosition = GetCharacterIndexFromPosition(eventData.position, eventData.pressEventCamera);
        UpdateLabel();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>The text position nearest to a screen point: the line under it, then the nearer side of the character.</summary>
    protected int GetCharacterIndexFromPosition(Vector2 screenPoint, Camera? camera)
    {
        var generator = cachedInputTextGenerator;
        if (_textComponent is null || generator is null || generator.lineCount == 0) return 0;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_textComponent.rectTransform, screenPoint, camera, out var local)) return 0;
        float ppu = _textComponent.pixelsPerUnit;
        // The generator's positions are scaled by pixels per unit, so the local point is brought
        // to that scale before comparing. FillCaretMesh divides by the same factor on the way
        // back.
        var p = local * ppu;
        var lines = generator.lines;
        int line = lines.Count - 1;
        for (int i = 0; i < lines.Count; i++)
        {
            if (p.Y > lines[i].topY - lines[i].height)
            {
                line = i;
                break;
            }
        }
        int start = lines[line].startCharIdx;
        int end = LineEnd(generator, line);
        var chars = generator.characters;
        for (int i = start; i < end && i < chars.Count; i++)
        {
            var c = chars[i];
            // The middle of the character decides: for one at X 10 and 8 wide, a point left of 14
            // puts the caret before it, otherwise the search goes on to the next.
            if (p.X < c.cursorPos.X + c.charWidth * 0.5f) return Math.Min(i, _text.Length);
        }
        return Math.Min(end, _text.Length);
    }

    // ----- Keys -----

    /// <summary>Takes the frame's key events while focused; Return, Escape and the like end editing.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused) return;
        bool consumed = false;
        // Takes all waiting events in one frame, reusing a single record. When editing finishes
        // the loop stops, so later events stay in the queue.
        while (KeyEvent.PopEvent(m_ProcessingEvent))
        {
            consumed = true;
            if (KeyPressed(m_ProcessingEvent) == EditState.Finish)
            {
                DeactivateInputField();
                break;
            }
        }
        // One redraw serves the whole batch; the arrow moves and Append rely on it, as they do not
        // update the label themselves.
        if (consumed) UpdateLabel();
        eventData.Use();
    }

    /// <summary>The editing behaviour of one key event.</summary>
    protected virtual EditState KeyPressed(KeyEvent evt)
    {
        // The letter shortcuts need Ctrl alone. With Shift or Alt held as well, their cases do not
        // match and the key goes on to the typing step after the switch.
        bool ctrlOnly = evt.control && !evt.shift && !evt.alt;
        switch (evt.keyCode)
        {
            case KeyCode.Backspace:
                Backspace();
                return EditState.Continue;
            case KeyCode.Delete:
                ForwardSpace();
                return EditState.Continue;
            case KeyCode.Home:
                MoveTextStart(evt.shift);
                return EditState.Continue;
            case KeyCode.End:
                MoveTextEnd(evt.shift);
                return EditState.Continue;
            case KeyCode.A when ctrlOnly:
                SelectAll();
                return EditState.Continue;
            case KeyCode.C when ctrlOnly:
                // A password field puts empty text on the clipboard, so the hidden characters
                // cannot be copied out; cutting does the same.
                Clipboard.text = inputType == InputType.Password ? string.Empty : SelectedText();
                return EditState.Continue;
            case KeyCode.V when ctrlOnly:
                Append(Clipboard.text);
                return EditState.Continue;
            case KeyCode.X when ctrlOnly:
                Clipboard.text = inputType == InputType.Password ? string.Empty : SelectedText();
                Delete();
                SendOnValueChangedAndUpdateLabel();
                return EditState.Continue;
            case KeyCode.LeftArrow:
                MoveLeft(evt.shift, evt.control);
                return EditState.Continue;
            case KeyCode.RightArrow:
                MoveRight(evt.shift, evt.control);
                return EditState.Continue;
            case KeyCode.UpArrow:
                MoveUp(evt.shift);
                return EditState.Continue;
            case KeyCode.DownArrow:
                MoveDown(evt.shift);
                return EditState.Continue;
            case KeyCode.Return or KeyCode.KeypadEnter:
                // Return makes a new line only in MultiLineNewline. In the other line types it
                // raises onSubmit, and Finish then leads to onEndEdit, so listeners get the submit
                // first.
                if (lineType == LineType.MultiLineNewline)
                {
                    Append('\n');
                    return EditState.Continue;
                }
                onSubmit.Invoke(_text);
                return EditState.Finish;
            case KeyCode.Escape:
                // Leaves editing without onSubmit. The text typed so far is kept, and onEndEdit
                // still reports it.
                return EditState.Finish;
            case KeyCode.Tab:
                if (multiLine) Append('\t');
                return EditState.Continue;
        }
        // Reached by keys without a case above. Control characters are dropped here, as keys like
        // Return and Tab have been dealt with in the switch.
        if (evt.character != '\0' && !char.IsControl(evt.character)) Append(evt.character);
        return EditState.Continue;
    }

    private string SelectedText() => hasSelection ? _text.Substring(SelectionStart, SelectionEnd - SelectionStart) : string.Empty;

    public void SelectAll()
    {
        m_CaretPosition = 0;
        m_CaretSelectPosition = _text.Length;
        UpdateLabel();
    }

    public void MoveTextStart(bool shift)
    {
        m_CaretSelectPosition = 0;
        if (!shift) m_CaretPosition = 0;
        UpdateLabel();
    }

    public void MoveTextEnd(bool shift)
    {
        m_CaretSelectPosition = _text.Length;
        if (!shift) m_CaretPosition = _text.Length;
        UpdateLabel();
    }

    protected void MoveLeft(bool shift, bool ctrl)
    {
        // Without Shift, a selection collapses to its left side and the caret goes no further:
        // with 2 to 5 selected, the caret lands on 2 whichever end was moving.
        if (hasSelection && !shift)
        {
            m_CaretPosition = m_CaretSelectPosition = SelectionStart;
            return;
        }
        int target = ctrl ? FindPreviousWordBegin() : m_CaretSelectPosition - 1;
        m_CaretSelectPosition = Math.Max(0, target);
        // With Shift the other end stays where it is, which starts or changes a selection; without
        // it both ends meet again.
        if (!shift) m_CaretPosition = m_CaretSelectPosition;
    }

    protected void MoveRight(bool shift, bool ctrl)
    {
        // Mirror of MoveLeft: a selection collapses to its right side first, and otherwise the
        // caret stops at the end of the text.
        if (hasSelection && !shift)
        {
            m_CaretPosition = m_CaretSelectPosition = SelectionEnd;
            return;
        }
        int target = ctrl ? FindNextWordBegin() : m_CaretSelectPosition + 1;
        m_CaretSelectPosition = Math.Min(_text.Length, target);
        if (!shift) m_CaretPosition = m_CaretSelectPosition;
    }

    protected void MoveUp(bool shift)
    {
        // A selection is dropped first, so the move starts from its beginning; unlike MoveLeft, it
        // then goes on. In a single-line field, up means the start of the text.
        if (hasSelection && !shift) m_CaretPosition = m_CaretSelectPosition = SelectionStart;
        int target = multiLine ? LineUpCharacterPosition(m_CaretSelectPosition) : 0;
        m_CaretSelectPosition = target;
        if (!shift) m_CaretPosition = target;
    }

    protected void MoveDown(bool shift)
    {
        if (hasSelection && !shift) m_CaretPosition = m_CaretSelectPosition = SelectionEnd;
        // In a single-line field, down means the end of the text.
        int target = multiLine ? LineDownCharacterPosition(m_CaretSelectPosition) : _text.Length;
        m_CaretSelectPosition = target;
        if (!shift) m_CaretPosition = target;
    }

    private int FindPreviousWordBegin()
    {
        if (m_CaretSelectPosition - 2 < 0) return 0;
        // Starts two places back to pass over a separator directly before the caret. In "one two"
        // from 7 the search begins at 5 and finds the space at 3, giving 4; from 4 it begins at 2,
        // finds nothing and gives 0.
        int found = _text.LastIndexOfAny(s_separators, m_CaretSelectPosition - 2);
        return found < 0 ? 0 : found + 1;
    }

    private int FindNextWordBegin()
    {
        if (m_CaretSelectPosition + 1 >= _text.Length) return _text.Length;
        // Gives the place after the next separator, skipping the character at the caret. In "one
        // two" from 0 the space at 3 is found, giving 4; from 4 there is none left, giving the
        // length, 7.
        int found = _text.IndexOfAny(s_separators, m_CaretSelectPosition + 1);
        return found < 0 ? _text.Length : found + 1;
    }

    /// <summary>The line a character is on: the last whose first character is not after it.</summary>
    protected static int DetermineCharacterLine(int charPos, TextGenerator generator)
    {
        var lines = generator.lines;
        for (int i = 0; i < lines.Count - 1; i++)
            if (lines[i + 1].startCharIdx > charPos) return i;
        return Math.Max(0, lines.Count - 1);
    }

    /// <summary>
    /// The index where the caret stands at the end of a line. For a line with another below, that
    /// is the last character before the next start: starts of 0 and 3 give 2, which in "ab\ncd" is
    /// the line break.
    /// </summary>
    private static int LineEnd(TextGenerator generator, int line) =>
        line + 1 < generator.lineCount ? generator.lines[line + 1].startCharIdx - 1 : generator.characterCountVisible;

    private int LineUpCharacterPosition(int originalPos)
    {
        var generator = cachedInputTextGenerator;
        if (generator is null || originalPos >= generator.characterCountVisible) return 0;
        var origin = generator.characters[originalPos];
        int line = DetermineCharacterLine(originalPos, generator);
        if (line - 1 < 0) return 0;
        // The line above ends one before the current line begins, so a current start of 6 gives 5.
        int endCharIdx = generator.lines[line].startCharIdx - 1;
        // Takes the first character above that begins at or right of the caret's X, so the column
        // is kept by position and not by count. If the line above is too short, the caret goes to
        // its end.
        for (int i = generator.lines[line - 1].startCharIdx; i < endCharIdx; i++)
            if (generator.characters[i].cursorPos.X >= origin.cursorPos.X) return i;
        return endCharIdx;
    }

    private int LineDownCharacterPosition(int originalPos)
    {
        var generator = cachedInputTextGenerator;
        if (generator is null || originalPos >= generator.characterCountVisible) return _text.Length;
        var origin = generator.characters[originalPos];
        int line = DetermineCharacterLine(originalPos, generator);
        // There is nothing below the last line, so the caret goes to the end of the text.
        if (line + 1 >= generator.lineCount) return _text.Length;
        int endCharIdx = LineEnd(generator, line + 1);
        // The same column search as for the line above, run on the line below.
        for (int i = generator.lines[line + 1].startCharIdx; i < endCharIdx; i++)
            if (generator.characters[i].cursorPos.X >= origin.cursorPos.X) return i;
        return endCharIdx;
    }

    // ----- Editing -----

    /// <summary>Removes the selection, leaving the caret at its start.</summary>
    protected void Delete()
    {
        // Changes only the text and the carets; raising onValueChanged and redrawing are left to
        // the caller. With "hello" and the ends at 4 and 1, three characters go, leaving "ho" and
        // the caret at 1.
        if (readOnly || !hasSelection) return;
        int start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        m_CaretPosition = m_CaretSelectPosition = start;
    }

    /// <summary>Deletes the selection, or the character before the caret.</summary>
    protected void Backspace()
    {
        if (readOnly) return;
        if (hasSelection) Delete();
        else if (m_CaretSelectPosition > 0)
        {
            _text = _text.Remove(m_CaretSelectPosition - 1, 1);
            m_CaretPosition = m_CaretSelectPosition = m_CaretSelectPosition - 1;
        }
        else return;
        SendOnValueChangedAndUpdateLabel();
    }

    /// <summary>Deletes the selection, or the character after the caret.</summary>
    protected void ForwardSpace()
    {
        if (readOnly) return;
        // The caret needs no move when a single character goes, as that character lies after it.
        if (hasSelection) Delete();
        else if (m_CaretSelectPosition < _text.Length) _text = _text.Remove(m_CaretSelectPosition, 1);
        else return;
        SendOnValueChangedAndUpdateLabel();
    }

    /// <summary>Types every printable character of a string (pasting).</summary>
    protected virtual void Append(string input)
    {
        if (readOnly) return;
        // Each character passes through the single-character Append, so validation, the limit and
        // onValueChanged apply to it separately, and one refused does not stop the rest.
        foreach (char c in input)
            if (c >= ' ' || c is '\t' or '\n' or '\r' or (char)3) Append(c);
    }

    /// <summary>Types one character at the caret, replacing the selection, after validation and the length limit.</summary>
    protected virtual void Append(char input)
    {
        if (readOnly) return;
        // A single-line field refuses line breaks and tabs, so pasted lines run together.
        if (!multiLine && input is '\n' or '\r' or '\t') return;
        if (input == (char)3 || input == '\r') input = '\n';
        int at = SelectionStart;
        // The text as it would be without the selection. It is only stored once the character is
        // accepted, so a refused key leaves the selection as it was.
        string before = hasSelection ? _text.Remove(at, SelectionEnd - at) : _text;
        if (onValidateInput is not null) input = onValidateInput(before, at, input);
        else if (characterValidation != CharacterValidation.None) input = Validate(before, at, input);
        if (input == '\0') return;
        // Measured without the selection, so a full field can still be typed over. With a limit of
        // 5 and "ell" selected in "hello", what remains is "ho", and an X gives "hXo" with the
        // caret at 2.
        if (characterLimit > 0 && before.Length >= characterLimit) return;
        _text = before.Insert(at, input.ToString());
        m_CaretPosition = m_CaretSelectPosition = at + 1;
        SendOnValueChanged();
    }

    /// <summary>The character accepted for the content type's validation, or '\0'.</summary>
    protected char Validate(string text, int pos, char ch)
    {
        // Here text is the content without ch, and pos is where ch would go, from 0 to
        // text.Length; rules that look back one character therefore check pos first.
        switch (characterValidation)
        {
            case CharacterValidation.Integer or CharacterValidation.Decimal:
                bool dash = text.Length > 0 && text[0] == '-';
                // A digit may not go in front of a leading dash: with "-5" and pos 0, a 3 would
                // make "3-5".
                if (ch is >= '0' and <= '9' && !(dash && pos == 0)) return ch;
                if (ch == '-' && pos == 0 && !dash) return ch;
                // Decimal takes either a point or a comma, and only one of them in the whole text.
                if (characterValidation == CharacterValidation.Decimal && ch is '.' or ',' && !text.Contains('.') && !text.Contains(','))
                    return ch;
                return '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                if (char.IsLetter(ch))
                {
                    // Case is corrected, not refused: a letter is raised at the start or after a
                    // space and lowered elsewhere. Typing "john o'neil" gives "John O'neil", as an
                    // apostrophe does not start a word.
                    bool wordStart = pos == 0 || text[pos - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                if (ch == '\'' && !text.Contains('\'') && (pos == 0 || text[pos - 1] != ' ')) return ch;
                // A space needs a character before it that is neither a space nor an apostrophe,
                // which rules out leading and double spaces.
                if (ch == ' ' && pos > 0 && text[pos - 1] != ' ' && text[pos - 1] != '\'') return ch;
                return '\0';
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@' && !text.Contains('@')) return ch;
                if (EmailSpecialCharacters.Contains(ch)) return ch;
                // A dot may not come first or touch another dot on either side: in "a.b" one typed
                // at position 1 is refused because position 1 already holds a dot.
                if (ch == '.' && pos > 0 && text[pos - 1] != '.' && (pos >= text.Length || text[pos] != '.')) return ch;
                return '\0';
            default:
                return ch;
        }
    }

    protected void SendOnValueChanged() => onValueChanged.Invoke(_text);

    protected void SendOnValueChangedAndUpdateLabel()
    {
        SendOnValueChanged();
        UpdateLabel();
    }

    /// <summary>Shows the text (masked for passwords) in the text component, the placeholder when empty, and the caret.</summary>
    protected void UpdateLabel()
    {
        if (_textComponent is not null)
        {
            // The mask has one sign per character, so indexes in the generator match those in
            // _text and the caret code works the same for passwords.
            _textComponent.text = inputType == InputType.Password ? new string(asteriskChar, _text.Length) : _text;
            if (isFocused || _text.Length > 0) PrepareGenerator();
        }
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
        _caret?.SetVerticesDirty();
    }

    /// <summary>Redraws the label now (after the text component's settings changed).</summary>
    public void ForceLabelUpdate() => UpdateLabel();

    /// <summary>Lays the label out at once, so the caret and the line moves see the current text.</summary>
    private void PrepareGenerator()
    {
        var t = _textComponent!;
        // An inactive text object is not laid out; OnEnable calls UpdateLabel again when the field
        // comes back.
        if (t.rectTransform is null || !t.gameObject.activeInHierarchy) return;
        t.cachedTextGenerator.Populate(t.text, t.GetGenerationSettings(t.rectTransform.rect.size));
    }

    private void EnsureCaret()
    {
        // The second test is the engine's own check for a living object, so a caret that was
        // destroyed is built anew, while a living one is kept.
        if (_caret is not null && _caret || _textComponent is null) return;
        var go = new GameObject(name + " Input Caret", typeof(RectTransform));
        go.layer = _textComponent.gameObject.layer;
        var rt = (RectTransform)go.transform;
        rt.SetParent(_textComponent.transform.parent, false);
        rt.SetSiblingIndex(_textComponent.transform.GetSiblingIndex());
        // The caret copies the text's parent and rectangle, so the local coordinates FillCaretMesh
        // computes for the text also fit the caret object. They are copied once, when the caret is
        // made.
        var textRect = _textComponent.rectTransform;
        rt.anchorMin = textRect.anchorMin;
        rt.anchorMax = textRect.anchorMax;
        rt.pivot = textRect.pivot;
        rt.anchoredPosition = textRect.anchoredPosition;
        rt.sizeDelta = textRect.sizeDelta;
        _caret = go.AddComponent<InputFieldCaret>();
        _caret.Field = this;
        // Keeps the caret graphic from catching pointer events meant for the field.
        _caret.raycastTarget = false;
    }

    /// <summary>The caret and selection as quads in the text's local space, for the caret graphic.</summary>
    internal void FillCaretMesh(VertexHelper vh)
    {
        // Cleared before the early returns, so losing focus or the dark half of a blink leaves an
        // empty mesh and nothing is drawn.
        vh.Clear();
        var generator = cachedInputTextGenerator;
        if (!isFocused || _textComponent is null || generator is null || generator.lineCount == 0) return;
        float ppu = _textComponent.pixelsPerUnit;
        if (!hasSelection)
        {
            // Shown in the first half of each period. At a rate of 1 that is the first half of
            // every second; at 0.85 a period lasts about 1.18 seconds. Unscaled time keeps it
            // blinking when the game's time scale is 0.
            if (caretBlinkRate > 0f && (Time.unscaledTime * caretBlinkRate) % 1f >= 0.5f) return;
            // Kept within the generator's characters, whose count can differ from the length of
            // the text.
            int index = Math.Min(m_CaretSelectPosition, generator.characterCount - 1);
            var cursor = generator.characters[index].cursorPos;
            var line = generator.lines[DetermineCharacterLine(index, generator)];
            float x = cursor.X / ppu, top = line.topY / ppu, bottom = (line.topY - line.height) / ppu;
            AddRect(vh, x, bottom, x + caretWidth, top, caretColor);
            return;
        }
        int start = SelectionStart, end = Math.Min(SelectionEnd, generator.characterCount - 1);
        var lines = generator.lines;
        for (int l = 0; l < lines.Count; l++)
        {
            int lineStart = lines[l].startCharIdx;
            int lineEnd = LineEnd(generator, l);
            // Cuts the selection to this line. For 2 to 8 with lines starting at 0 and 6, the
            // first line gives 2 to 5 and the second begins at 6. Lines the selection does not
            // touch come out empty and are skipped.
            int a = Math.Max(start, lineStart), b = Math.Min(end, lineEnd);
            if (a >= b) continue;
            float x0 = generator.characters[a].cursorPos.X / ppu;
            // The end index is exclusive, so the right edge is that of the character before it.
            var last = generator.characters[b - 1];
            float x1 = (last.cursorPos.X + last.charWidth) / ppu;
            float top = lines[l].topY / ppu, bottom = (lines[l].topY - lines[l].height) / ppu;
            AddRect(vh, x0, bottom, x1, top, selectionColor);
        }
    }

    private static void AddRect(VertexHelper vh, float xMin, float yMin, float xMax, float yMax, Color color)
    {
        // Indexes start after the vertices already present, as a selection over several lines adds
        // one rectangle per line. Corners run from top left by way of top right and bottom right,
        // and the two triangles share the diagonal from i to i + 2.
        int i = vh.currentVertCount;
        Color32 c = color;
        vh.AddVert(new Vector3(xMin, yMax, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(xMax, yMax, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(xMax, yMin, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(xMin, yMin, 0f), c, Vector2.Zero);
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    protected internal override void LateUpdate()
    {
        // The caret blinks: redraw it each frame while focused.
        if (isFocused) _caret?.SetVerticesDirty();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Disabling a focused field ends editing first, so onEndEdit still delivers the text.
        DeactivateInputField();
        base.OnDisable();
    }
}

/// <summary>The caret and selection of an input field, drawn over its text.</summary>
internal sealed class InputFieldCaret : MaskableGraphic
{
    /// <summary>
    /// Set by the field right after it creates the caret; while it is null the mesh stays empty.
    /// </summary>
    public InputField? Field { get; set; }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Field?.FillCaretMesh(vh);
    }
}
