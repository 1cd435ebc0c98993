using System.Numerics;
using Kobalen.Engine.Tests.CanvasUI;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.Engine.Tests.Inputs;

/// <summary>The test input driver finds objects on the screen and reaches them with the events a person makes.</summary>
public sealed class InputDriverTests : UITest
{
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
        Assert.True(point.X > 667f && point.Y > 375f, $"the cube is right of and above the centre, not at {point}");
    }

    [Fact]
    public void A_long_press_holds_the_button_for_its_frames_and_releases_it_after()
    {
        var target = Add<Image>("target", Vector2.Zero, new Vector2(100f, 100f));
        target.gameObject.AddComponent<PointerRecorder>();
        PointerRecorder.Journal.Clear();
        Loop.Step();

        Driver.LongPress(target.gameObject, 5);

        Assert.Equal(["target.Enter", "target.Down", "target.Up", "target.Click"], PointerRecorder.Journal);
        Assert.False(Input.GetMouseButton(0));
    }
}
