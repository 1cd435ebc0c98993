/*
 * Drives the controls through simulated pointer and keyboard input and checks their values,
 * callbacks and looks. Screen turns an offset from the canvas centre into a screen position;
 * Driver.Drag presses at its first point, moves through the others and releases at the last, so a
 * single point makes a click. Controls sit on an Image that gives them an area to hit, and are
 * stepped once before input arrives. Parts such as labels, fills and templates are separate
 * objects that the test assigns to the control.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

public sealed class ControlTests : UITest
{
    /// <summary>
    /// A sprite of its own for each call, so that Assert.Same can tell two of them apart.
    /// </summary>
    private static Sprite NewSprite() => new(new Texture2D(4, 4), new Kobalen.Engine.Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f), Vector4.Zero);

    [Fact]
    public void Button_click_listeners_are_added_removed_and_cleared_and_need_interactable()
    {
        var button = Add<Image>("button", Vector2.Zero, new Vector2(100f, 40f)).gameObject.AddComponent<Button>();
        var calls = new List<string>();
        // The delegates are kept in variables because RemoveListener has to be given the listener
        // that was added.
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        button.onClick.AddListener(a);
        button.onClick.AddListener(b);
        Loop.Step();
        Driver.Drag(Screen(0f, 0f));
        button.onClick.RemoveListener(a);
        Driver.Drag(Screen(0f, 0f));
        button.interactable = false;
        Driver.Drag(Screen(0f, 0f));
        button.interactable = true;
        button.onClick.RemoveAllListeners();
        Driver.Drag(Screen(0f, 0f));
        // The first click reaches both listeners in the order they were added, the second only b.
        // The click on the disabled button and the one after clearing add nothing.
        Assert.Equal(["a", "b", "b"], calls);
    }

    [Fact]
    public void Colour_tint_fades_the_target_to_the_state_colour_and_sprite_swap_overrides_the_sprite()
    {
        var image = Add<Image>("button", Vector2.Zero, new Vector2(100f, 40f));
        var button = image.gameObject.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        // With no fade time the colour is reached within the pointer call, so it can be checked
        // without running further frames.
        colors.fadeDuration = 0f;
        button.colors = colors;
        Loop.Step();
        Driver.Pointer(Screen(0f, 0f), true);
        // The tint goes to fadeColor, apart from the image's own colour.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), image.fadeColor);
        Driver.Pointer(Screen(0f, 0f), false);

        var pressed = NewSprite();
        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState { pressedSprite = pressed };
        var normal = NewSprite();
        image.sprite = normal;
        Driver.Pointer(Screen(0f, 0f), true);
        Assert.Same(pressed, image.activeSprite);
        // Released outside the button, which reaches 50 to the sides and 20 up and down. The
        // pointer is then neither pressing nor over it, and the image falls back to its own
        // sprite.
        Driver.Pointer(Screen(300f, 300f), false);
        Assert.Same(normal, image.activeSprite);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_disables_the_controls_below()
    {
        var group = Add<CanvasGroup>("group", Vector2.Zero, new Vector2(200f, 200f));
        var button = Add<Image>("button", Vector2.Zero, new Vector2(100f, 40f), group.transform).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Loop.Step();
        group.interactable = false;
        // The button's own interactable is not touched: the group above it blocks this click, and
        // the next one counts once the group is switched back.
        Driver.Drag(Screen(0f, 0f));
        Assert.False(button.IsInteractable());
        group.interactable = true;
        Driver.Drag(Screen(0f, 0f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var groupObject = Add<ToggleGroup>("tabs", Vector2.Zero, new Vector2(300f, 50f));
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // Centres at -100, 0 and 100 with a width of 90 leave gaps of 10, so a click hits one
            // toggle.
            var t = Add<Image>($"t{i}", new Vector2(i * 100f - 100f, 0f), new Vector2(90f, 40f), groupObject.transform).gameObject.AddComponent<Toggle>();
            t.group = groupObject;
            return t;
        }).ToArray();
        Loop.Step();
        // No toggle was switched on by the test. The group does not allow an empty state, and the
        // first one ends up on.
        Assert.Equal([true, false, false], toggles.Select(t => t.isOn));

        Driver.Drag(Screen(100f, 0f));
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        Driver.Drag(Screen(100f, 0f)); // the on toggle cannot be switched off
        Assert.True(toggles[2].isOn);
        groupObject.allowSwitchOff = true;
        Driver.Drag(Screen(100f, 0f));
        // With switching off allowed, the same click that had no effect before leaves the group
        // empty.
        Assert.False(groupObject.AnyTogglesOn());
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_its_fill()
    {
        var slider = Add<Image>("slider", Vector2.Zero, new Vector2(200f, 20f)).gameObject.AddComponent<Slider>();
        var fill = Rect("fill", slider.transform, Vector2.Zero, Vector2.Zero);
        slider.fillRect = fill;
        slider.minValue = 0f;
        slider.maxValue = 10f;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        Loop.Step();
        Driver.Drag(Screen(-50f, 0f), Screen(50f, 0f));
        // The slider spans -100 to 100, so -50 is a quarter of the way and gives 2.5 of 10, and 50
        // gives 7.5. The press already sets a value, before the pointer moves.
        Assert.Equal([2.5f, 7.5f], values);
        // The fill follows by its right anchor, a share of the range from 0 to 1 and not the value
        // itself.
        Assert.Equal(0.75f, fill.anchorMax.X);
        slider.wholeNumbers = true;
        // The 7.5 left by the drag reads as 8 straight away, without new input.
        Assert.Equal(8f, slider.value);
    }

    [Fact]
    public void An_input_field_types_deletes_limits_and_uses_the_clipboard()
    {
        var field = Add<Image>("field", Vector2.Zero, new Vector2(300f, 40f)).gameObject.AddComponent<InputField>();
        var label = Add<Text>("label", Vector2.Zero, new Vector2(280f, 30f), field.transform);
        field.textComponent = label;
        field.characterLimit = 8;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        string? ended = null;
        field.onEndEdit.AddListener(t => ended = t);
        Loop.Step();
        // The click gives the field the focus; the keys that follow go to the focused field.
        Driver.Drag(Screen(0f, 0f));
        Assert.True(field.isFocused);

        Driver.Type("hello");
        Driver.PressKey(KeyCode.Backspace);
        Driver.Type(" world");
        // After the backspace "hell" leaves room for four of the six characters in " world". The
        // rest is cut off and not an error.
        Assert.Equal("hell wor", field.text);
        Assert.Equal("hell wor", label.text);

        // Select all and cut move the whole text to the clipboard, from where the next key press
        // brings it back.
        Driver.PressKey(KeyCode.A, KeyCode.LeftControl);
        Driver.PressKey(KeyCode.X, KeyCode.LeftControl);
        Assert.Equal(string.Empty, field.text);
        Assert.Equal("hell wor", Clipboard.text);
        Driver.PressKey(KeyCode.V, KeyCode.LeftControl);
        Driver.PressKey(KeyCode.Home);
        // Extends the selection from the start over the "h". Delete then removes the selection,
        // and the caret stays at 0.
        Driver.PressKey(KeyCode.RightArrow, KeyCode.LeftShift);
        Driver.PressKey(KeyCode.Delete);
        Assert.Equal("ell wor", field.text);
        Assert.Equal(0, field.caretPosition);

        // Return ends editing: the focus goes and onEndEdit receives the final text.
        Driver.PressKey(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal("ell wor", ended);
        Assert.Equal("ell wor", changes[^1]);
    }

    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3.4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "-1.2.3", "-1.23")]
    [InlineData(InputField.ContentType.Alphanumeric, "a-b_c 1", "abc1")]
    [InlineData(InputField.ContentType.Password, "pw", "pw")]
    public void Content_types_validate_typed_characters(InputField.ContentType type, string typed, string expected)
    {
        // Characters are judged one at a time as they are typed, and a refused one is skipped
        // while the rest go on. A whole number keeps its leading minus and loses the letter and
        // the point; a decimal keeps its first point and drops the second.
        var field = Add<Image>("field", Vector2.Zero, new Vector2(300f, 40f)).gameObject.AddComponent<InputField>();
        var label = Add<Text>("label", Vector2.Zero, new Vector2(280f, 30f), field.transform);
        field.textComponent = label;
        field.contentType = type;
        Loop.Step();
        Driver.Drag(Screen(0f, 0f));
        Driver.Type(typed);
        Assert.Equal(expected, field.text);
        // Only the label is masked, one star per character; text keeps what was typed.
        if (type == InputField.ContentType.Password) Assert.Equal("**", label.text);
    }

    [Fact]
    public void A_dropdown_opens_a_list_and_a_choice_sets_its_value_and_caption()
    {
        var dropdown = Add<Image>("dropdown", Vector2.Zero, new Vector2(200f, 40f)).gameObject.AddComponent<Dropdown>();
        dropdown.captionText = Add<Text>("caption", Vector2.Zero, new Vector2(180f, 30f), dropdown.transform);
        var template = Rect("Template", dropdown.transform, new Vector2(0f, -100f), new Vector2(200f, 150f));
        var item = Add<Image>("Item", new Vector2(0f, 50f), new Vector2(200f, 40f), template).gameObject.AddComponent<Toggle>();
        dropdown.itemText = Add<Text>("Item Label", Vector2.Zero, new Vector2(180f, 30f), item.transform);
        // The template is a pattern for the list and is itself hidden; the list appears when the
        // dropdown is clicked.
        template.gameObject.SetActive(false);
        dropdown.template = template;
        dropdown.AddOptions(new List<string> { "A", "B", "C" });
        // Starts as null so that a callback that never ran differs from a choice of index 0.
        int? chosen = null;
        dropdown.onValueChanged.AddListener(v => chosen = v);
        Loop.Step();
        Assert.Equal("A", dropdown.captionText.text);

        Driver.Drag(Screen(0f, 0f));
        Assert.True(dropdown.IsExpanded);
        // Gives the opened list a frame before its items are clicked.
        Loop.Step();
        // The template's centre is at -100 and its item 50 above that, hence the first item at
        // -50. Items are 40 high.
        Driver.Drag(Screen(0f, -90f)); // the second item: 40 below the first at -50
        Loop.Step();
        Assert.Equal(1, chosen);
        Assert.Equal("B", dropdown.captionText.text);
        Assert.False(dropdown.IsExpanded);
    }
}
