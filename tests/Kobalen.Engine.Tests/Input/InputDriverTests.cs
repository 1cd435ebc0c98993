/*
 * Exercises InputDriver against real canvas objects and a camera: finding an object's screen
 * point, clicking, long pressing and typing. Each test lays out its objects, steps the loop once
 * where the canvas is involved, then drives input and checks what the components received.
 * Refusals matter as much as hits: when something else covers the target, the driver throws and
 * sends no input.
 */
using System.Numerics;
using Kobalen.Engine.Tests.CanvasUI;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.Engine.Tests.Inputs;

/// <summary>The test input driver finds objects on the screen and reaches them with the events a person makes.</summary>
public sealed class InputDriverTests : UITest
{
    /// <summary>
    /// The canvas origin sits at the screen centre, (667, 375), and offsets are multiplied by the
    /// scale. At scale 2 the button's centre is (667 + 300, 375 - 200) = (967, 175). The mirrored
    /// second button shows that the click lands nowhere else.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_click_on_a_button_reaches_it_through_the_canvas_scale(float scale)
    {
        Canvas.scaleFactor = scale;
        var button = Add<Image>("button", new Vector2(150f, -100f), new Vector2(60f, 40f)).gameObject.AddComponent<Button>();
        var beside = Add<Image>("beside", new Vector2(-150f, 100f), new Vector2(60f, 40f)).gameObject.AddComponent<Button>();
        int clicks = 0, besideClicks = 0;
        button.onClick.AddListener(() => clicks++);
        beside.onClick.AddListener(() => besideClicks++);
        Loop.Step();

        Assert.Equal(new Vector2(667f + 150f * scale, 375f - 100f * scale), InputDriver.ScreenPointOf(button.gameObject));
        Driver.Click(button.gameObject);

        Assert.Equal((1, 0), (clicks, besideClicks));
    }

    /// <summary>
    /// The camera carries the main camera tag, because the driver looks the camera up rather than
    /// being given one.
    /// </summary>
    [Fact]
    public void An_object_of_the_world_is_found_through_the_main_camera()
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var cube = new GameObject("cube");
        cube.transform.position = new Vector3(2f, 1f, 0f);

        var point = InputDriver.ScreenPointOf(cube);
        var expected = camera.WorldToScreenPoint(cube.transform.position);

        Assert.Equal(new Vector2(expected.X, expected.Y), point);
        // The equality above would also hold if both sides shared a mistake, so this checks the
        // direction on its own.
        Assert.True(point.X > 667f && point.Y > 375f, $"the cube is right of and above the centre, not at {point}");
    }

    [Fact]
    public void A_long_press_holds_the_button_for_its_frames_and_releases_it_after()
    {
        var target = Add<Image>("target", Vector2.Zero, new Vector2(100f, 100f));
        target.gameObject.AddComponent<PointerRecorder>();
        // The journal is static and may hold entries from an earlier test.
        PointerRecorder.Journal.Clear();
        Loop.Step();

        Driver.LongPress(target.gameObject, 5);

        // Holding for five frames gives one Down, not one a frame, and the release still counts as
        // a click.
        Assert.Equal(["target.Enter", "target.Down", "target.Up", "target.Click"], PointerRecorder.Journal);
        Assert.False(Input.GetMouseButton(0));
    }

    /// <summary>
    /// The panel is added after the button at the same place, so it lies on top and takes the hit.
    /// The exception comes before the press, leaving the mouse button up.
    /// </summary>
    [Fact]
    public void A_click_on_a_covered_button_fails_naming_what_covers_it_and_presses_nothing()
    {
        var button = Add<Image>("button", Vector2.Zero, new Vector2(60f, 40f)).gameObject.AddComponent<Button>();
        var panel = Add<Image>("panel", Vector2.Zero, new Vector2(400f, 300f));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Loop.Step();

        var error = Assert.Throws<InvalidOperationException>(() => Driver.Click(button.gameObject));

        Assert.Contains("Canvas/panel is on top", error.Message);
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0, clicks);
        // Uncovered, the same click reaches it.
        panel.gameObject.SetActive(false);
        Loop.Step();
        Driver.Click(button.gameObject);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The label, a child of the button, is what the pointer hits first. A hit on a descendant is
    /// accepted, in contrast to the unrelated panel in the test above.
    /// </summary>
    [Fact]
    public void A_button_reached_through_its_label_counts_as_on_top()
    {
        var button = Add<Image>("button", Vector2.Zero, new Vector2(120f, 40f)).gameObject.AddComponent<Button>();
        Add<Image>("label", Vector2.Zero, new Vector2(100f, 30f), button.transform);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Loop.Step();

        Driver.Click(button.gameObject);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Typing_into_a_field_goes_through_its_focus_and_a_covered_field_takes_none()
    {
        var field = Field("field", 100f);
        var other = Field("other", -100f);
        Loop.Step();

        Driver.TypeInto(field.gameObject, "abc");
        Assert.Equal(("abc", ""), (field.text, other.text));

        // The cover hides the second field alone. The first field was typed into last, so its
        // unchanged text shows that "xyz" did not go there instead.
        Add<Image>("cover", new Vector2(0f, -100f), new Vector2(300f, 80f));
        Loop.Step();
        Assert.Throws<InvalidOperationException>(() => Driver.TypeInto(other.gameObject, "xyz"));
        Assert.Equal(("abc", ""), (field.text, other.text));
    }

    /// <summary>
    /// Builds an input field with its label as a child. The label does not take raycasts, so a hit
    /// lands on the field's own image.
    /// </summary>
    private InputField Field(string name, float y)
    {
        var field = Add<Image>(name, new Vector2(0f, y), new Vector2(200f, 40f)).gameObject.AddComponent<InputField>();
        field.textComponent = Add<Text>(name + " label", Vector2.Zero, new Vector2(180f, 30f), field.transform);
        field.textComponent.raycastTarget = false;
        return field;
    }
}
