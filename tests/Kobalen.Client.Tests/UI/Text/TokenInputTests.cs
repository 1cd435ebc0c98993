/*
 * Tests text editing around bracketed tokens such as [ok]: deletion in ReInputField, caret
 * placement and script filtering in CaretPosRecorder, and length limits in UICharLimit. Field
 * builds the input that the tests work on, and the helper components are added to its object where
 * needed. Work that happens per frame is reached by calling Loop.Step between a change and its
 * assertion.
 */
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class TokenInputTests : UITest
{
    private static ReInputField Field(string text, int caret)
    {
        var go = new GameObject("Input", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new System.Numerics.Vector2(400, 40);
        var label = new GameObject("Text", typeof(RectTransform));
        label.transform.SetParent(go.transform, false);
        ((RectTransform)label.transform).sizeDelta = new System.Numerics.Vector2(400, 40);
        var field = go.AddComponent<ReInputField>();
        field.textComponent = label.AddComponent<Text>();
        field.text = text;
        // The caret comes last because it is an index into the text assigned just above.
        field.caretPosition = caret;
        return field;
    }

    /// <summary>
    /// A backspace inside a longer token takes the character before the caret: in "x[abcd]y" caret
    /// 4 removes the b at index 3 and ends at 3. A token removed whole leaves the caret where its
    /// "[" stood, so "ab[ok]cd" ends at 2.
    /// </summary>
    [Theory]
    [InlineData("ab[ok]", 6, "ab", 2)]       // right after a token: the whole token
    [InlineData("ab[ok]cd", 4, "abcd", 2)]   // inside a four-character token
    [InlineData("x[abc]y", 3, "xy", 1)]      // inside a five-character token, off centre
    [InlineData("x[abcd]y", 4, "x[acd]y", 3)] // at the centre of a six-character token: one character
    [InlineData("x[abcd]y", 5, "x[abd]y", 4)] // further in: one character
    [InlineData("x[smile]y", 4, "x[sile]y", 3)] // inside a seven-character token: one character
    [InlineData("x[smile]", 8, "x", 1)]      // right after a seven-character token: the whole token
    [InlineData("ab]cd", 3, "abcd", 2)]      // a "]" with no "[" before it: one character
    [InlineData("abc", 2, "ac", 1)]          // plain text: one character
    [InlineData("abc", 0, "abc", 0)]         // at 0: nothing
    public void Backspace_removes_a_token_whole_and_otherwise_one_character(string text, int caret, string after, int caretAfter)
    {
        var field = Field(text, caret);
        int notified = 0;
        field.onValueChanged.AddListener(_ => notified++);
        field.DeleteBackward();
        Assert.Equal(after, field.text);
        Assert.Equal(caretAfter, field.caretPosition);
        // Removing a four-character token still raises one change event, and a backspace at 0
        // raises none.
        Assert.Equal(text == after ? 0 : 1, notified);
    }

    [Fact]
    public void A_selection_is_removed_exactly_even_when_it_ends_in_a_token()
    {
        var field = Field("ab[ok]cd", 0);
        // Positions 1 to 4 cover "b[o", so the rest of the token, "k]", stays: a selection
        // switches the whole-token rule off.
        field.selectionAnchorPosition = 1;
        field.selectionFocusPosition = 4;
        field.DeleteBackward();
        Assert.Equal("ak]cd", field.text);
    }

    [Fact]
    public void The_Backspace_key_of_a_focused_field_removes_the_token()
    {
        var field = Field("hi[ok]", 6);
        field.ActivateInputField();
        Backend.Input.SetKey(KeyCode.Backspace, true);
        // The step makes the key press visible to the input that OnUpdateSelected reads, so the
        // order is press, step, update.
        Loop.Step();
        field.OnUpdateSelected(new BaseEventData(null));
        Assert.Equal("hi", field.text);
        // Backspace is released first so that the second update sees Escape alone, which ends the
        // editing and leaves the shortened text.
        Backend.Input.SetKey(KeyCode.Backspace, false);
        Backend.Input.SetKey(KeyCode.Escape, true);
        Loop.Step();
        field.OnUpdateSelected(new BaseEventData(null));
        Assert.False(field.isFocused);
        Assert.Equal("hi", field.text);
    }

    /// <summary>
    /// Control characters are not refused as a group: tab passes while 127 does not.
    /// </summary>
    [Theory]
    [InlineData('a', true)]
    [InlineData('好', true)]
    [InlineData('\t', true)]
    [InlineData((char)127, false)]
    [InlineData('\uE000', false)] // a private-use character no face of the font draws
    public void A_typed_character_is_taken_only_when_the_font_draws_it(char c, bool valid)
    {
        Assert.Equal(valid, Field("", 0).IsValidChar(c));
    }

    [Theory]
    [InlineData(3, 2)]  // "[|ab]": the "[" is nearer
    [InlineData(5, 6)]  // "[ab|]": after the "]" is nearer
    [InlineData(4, 6)]  // "[a|b]": a tie goes right
    public void A_caret_inside_a_token_goes_to_its_nearer_edge(int caret, int edge)
    {
        // The token spans positions 2 to 6. Caret 3 is 1 from the left edge and 3 from the right,
        // so it goes to 2; caret 4 is 2 from both and goes to 6. Caret 1 lies before the token, so
        // the call returns false.
        Assert.True(CaretPosRecorder.TokenEdgeForCaret(caret, "xx[ab]yy", out int result));
        Assert.Equal(edge, result);
        Assert.False(CaretPosRecorder.TokenEdgeForCaret(1, "xx[ab]yy", out _));
    }

    /// <summary>
    /// The length includes the brackets: [abc] counts as five characters and [abcd] as six.
    /// </summary>
    [Theory]
    [InlineData("x[abc]y", 3, true)]
    [InlineData("x[abcd]y", 4, false)]  // the centre of six characters
    [InlineData("x[smile]y", 4, false)] // seven characters
    [InlineData("x[smile]y", 6, false)]
    public void Only_a_caret_inside_a_token_of_up_to_five_characters_counts_as_inside(string text, int caret, bool inside)
    {
        Assert.Equal(inside, CaretPosRecorder.TokenEdgeForCaret(caret, text, out _));
    }

    [Fact]
    public void The_recorder_pushes_the_caret_out_of_a_token_and_follows_a_text_that_grew_while_unfocused()
    {
        var field = Field("xx[ab]yy", 3);
        var recorder = field.gameObject.AddComponent<CaretPosRecorder>();
        field.ActivateInputField();
        // Set again after activation, so that the step starts from inside the token whatever
        // activation did to the caret.
        field.caretPosition = 3;
        Loop.Step();
        Assert.Equal(2, field.caretPosition);
        Assert.Equal(2, recorder.caretPosition);

        field.DeactivateInputField();
        // The token goes in at the recorded caret 2, not at the end. The text grows by four
        // characters, so after the next step both carets stand at 2 + 4 = 6, just behind the
        // inserted token.
        field.text = recorder.GetEmojiString(field.text, "[ok]");
        Assert.Equal("xx[ok][ab]yy", field.text);
        Loop.Step();
        Assert.Equal(6, recorder.caretPosition);
        Assert.Equal(6, field.caretPosition);
    }

    [Fact]
    public void The_script_filter_rewrites_the_text_and_a_nil_answer_keeps_it()
    {
        var field = Field("", 0);
        field.gameObject.AddComponent<CaretPosRecorder>();
        var lua = new FilterLua();
        UIHost.Lua = lua;
        // Gives the recorder a frame with the script host in place before the text changes.
        Loop.Step();
        lua.Answer = "clean";
        field.text = "dirty<";
        Assert.Equal("clean", field.text);
        lua.Answer = null;
        field.text = "kept";
        Assert.Equal("kept", field.text);
        Assert.Contains(("Str.DeleteInvalidChar", "kept"), lua.Calls);
    }

    [Fact]
    public void The_char_limit_cuts_at_the_end_of_editing_and_never_between_surrogate_halves()
    {
        var field = Field("", 0);
        field.characterLimit = 20;
        var limit = field.gameObject.AddComponent<UICharLimit>();
        limit._input = field;
        limit.EnableStep();
        limit.SetCharLimit(4);
        Assert.Equal(20, field.characterLimit);
        field.ActivateInputField();
        // The emoji is two UTF-16 units, so the text has six and a cut at 4 would keep only the
        // first half of the pair; the cut moves back to 3. It happens on deactivation, which is
        // why the field has to be activated first.
        field.text = "abc😀d";
        field.DeactivateInputField();
        Assert.Equal("abc", field.text);

        // With no limit set on the field beforehand, the new limit is written into it, whereas the
        // first field kept its 20 when given the smaller 4.
        var raise = Field("", 0).gameObject.AddComponent<UICharLimit>();
        raise._input = raise.GetComponent<InputField>();
        raise.SetCharLimit(10);
        Assert.Equal(10, raise._input!.characterLimit);
    }

    /// <summary>
    /// Script host that records each call by name with its first argument and gives the preset
    /// Answer back. The cast means that this first argument must be a string or null.
    /// </summary>
    private sealed class FilterLua : IUILuaHost
    {
        public string? Answer { get; set; }
        public List<(string, string?)> Calls { get; } = new();

        public void DoString(string chunk) { }

        public object?[]? CallMethod(string module, string function, params object?[] args)
        {
            Calls.Add((module + "." + function, (string?)args[0]));
            // A null Answer becomes an array holding one null, which is a script function
            // returning nil, not a call without a result array.
            return Answer is null ? [null] : [Answer];
        }
    }
}
