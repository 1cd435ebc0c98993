/*
 * Checks single pixels of one finished capture, so a failure names the feature that broke, where
 * the comparison with the reference picture covers the frame as a whole. The class fixture builds
 * the scene once and the tests share it; its window is already closed by then, so they only read
 * what it kept. Sample points come either from projecting world positions through the scene's main
 * camera or from the fixed coordinates of its canvas. The last test leaves the scene alone and
 * changes the process's DISPLAY variable instead.
 */
using System.Numerics;

namespace Kobalen.Engine.Window.Tests;

/// <summary>The pixels of one captured frame of <see cref="WindowScene"/>, checked where the scene puts things.</summary>
public sealed class WindowDrawingTests : IClassFixture<WindowScene>
{
    private readonly WindowScene _scene;

    public WindowDrawingTests(WindowScene scene) => _scene = scene;

    /// <summary>
    /// Each colour channel may be off by the tolerance, inclusive, and alpha is ignored. For the
    /// label colour (255, 230, 0) with tolerance 60, red must be at least 195, green at least 170
    /// and blue at most 60.
    /// </summary>
    private static bool Near(Color32 actual, Color32 expected, int tolerance = 40) =>
        Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance;

    private void AssertPixel(Vector2 at, Color32 expected, string what)
    {
        var actual = _scene.Pixel(at);
        Assert.True(Near(actual, expected), $"{what} at {at}: expected about {expected}, got {actual}; the capture is {_scene.Frame.Path}");
    }

    [Fact]
    public void The_scene_looks_like_its_reference_picture() => _scene.Frame.AssertLooksLikeReference();

    /// <summary>
    /// The text was read back from the window library in the scene's constructor, while the window
    /// was open. It mixes Latin and Chinese characters, so the encoding must survive the trip too.
    /// </summary>
    [Fact]
    public void The_window_is_the_system_clipboard() => Assert.Equal(WindowScene.ClipboardText, _scene.ClipboardRead);

    [Fact]
    public void The_lit_cube_is_where_the_camera_projects_it()
    {
        var centre = _scene.ScreenOf(_scene.Cube.position);
        var pixel = _scene.Pixel(centre);
        // The face towards the camera is lit head-on: red, brighter than the unlit material's 0.8 times ambient.
        Assert.True(pixel.r > 200 && pixel.g < 80 && pixel.b < 80, $"cube centre {centre}: {pixel}");
        // The unit cube reaches 0.5 to each side of its centre, so 1.2 to the left is well clear
        // of it.
        AssertPixel(_scene.ScreenOf(_scene.Cube.position + new Vector3(-1.2f, 0f, 0f)), WindowScene.Background, "left of the cube");
    }

    [Fact]
    public void A_turn_about_z_is_counter_clockwise_on_screen()
    {
        // +30° about z raises the bar's +x end: the left-handed convention seen from behind the camera.
        var rising = _scene.ScreenOf(_scene.Bar.TransformPoint(new Vector3(0.4f, 0f, 0f)));
        // The sampled point is 0.4 × 3 = 1.2 units along the bar, just short of its end at 1.5,
        // and the turn lifts it by 1.2 × sin 30° = 0.6 units.
        var centre = _scene.ScreenOf(_scene.Bar.position);
        // Checked before the pixels: with a flat bar the mirrored point below would fall on the
        // bar itself and prove nothing.
        Assert.True(rising.Y > centre.Y + 20f, "the camera maths must put the bar's +x end higher");
        var pixel = _scene.Pixel(rising);
        Assert.True(pixel.g > 150 && pixel.r < 80, $"bar end {rising}: {pixel}");
        // Reflects the point across the height of the bar's centre: with the centre at y 200 and
        // the end at 260, this gives 140.
        var mirrored = new Vector2(rising.X, 2f * centre.Y - rising.Y);
        AssertPixel(mirrored, WindowScene.Background, "where a clockwise turn would put the bar");
    }

    /// <summary>
    /// The corner camera covers x and y from 0.75 to 1. The first point is its middle, pixel (700,
    /// 525); the next two lie just left of it and just below it, so a viewport that is too large or
    /// misplaced shows up; the last is far from it.
    /// </summary>
    [Theory]
    [InlineData(0.875f, 0.875f, "viewport")]
    [InlineData(0.70f, 0.90f, "background")]
    [InlineData(0.90f, 0.70f, "background")]
    [InlineData(0.05f, 0.95f, "background")]
    public void Cameras_clear_their_viewports_in_depth_order(float x, float y, string expected)
    {
        // The "behind" camera (depth -1) clears first, the main one over it, the corner camera last.
        var colour = expected == "viewport" ? WindowScene.Viewport : WindowScene.Background;
        AssertPixel(new Vector2(x * WindowScene.Width, y * WindowScene.Height), colour, expected);
    }

    [Theory]
    [InlineData('K')]
    [InlineData('b')]
    [InlineData('正')]
    [InlineData('在')]
    public void Label_glyphs_are_drawn_inside_their_quads(char character)
    {
        // The canvas keeps the list from its last build, so the glyph quads can still be looked up
        // after the window has closed.
        var list = _scene.Canvas.List;
        CanvasDrawCommand? glyph = null;
        foreach (var c in list.Commands)
            if (c.Kind == CanvasDrawKind.Glyph && c.CodePoint == character) glyph = c;
        Assert.True(glyph.HasValue, $"no glyph for {character}");
        var corners = list.GetCorners(glyph.Value);
        // Taking the extremes of the corners gives the box without relying on their order.
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        foreach (var v in corners)
        {
            xMin = MathF.Min(xMin, v.position.X);
            xMax = MathF.Max(xMax, v.position.X);
            yMin = MathF.Min(yMin, v.position.Y);
            yMax = MathF.Max(yMax, v.position.Y);
        }
        int inked = 0, total = 0;
        // Starting half a pixel in samples pixel centres: a box from 100 to 103 is read at 100.5,
        // 101.5 and 102.5.
        for (float y = yMin + 0.5f; y < yMax; y += 1f)
        for (float x = xMin + 0.5f; x < xMax; x += 1f)
        {
            total++;
            if (Near(_scene.Pixel(new Vector2(x, y)), WindowScene.LabelColour, 60)) inked++;
        }
        // An empty or tiny box fails here, before the division below could have a zero total.
        Assert.True(total > 50, $"glyph box of {character} too small: {total} pixels");
        // Too little ink means the glyph is missing or drawn elsewhere; nearly full ink means a
        // solid block in place of a letter shape.
        Assert.InRange(inked / (double)total, 0.12, 0.95);
    }

    [Fact]
    public void Beside_the_label_is_background()
    {
        AssertPixel(new Vector2(30f, 110f), WindowScene.Background, "left of the label");
        AssertPixel(new Vector2(70f, 180f), WindowScene.Background, "above the label");
    }

    /// <summary>
    /// The 2 × 2 texture covers x 600 to 700 and y 50 to 150, so each texel is 50 pixels wide and
    /// these are the four texel centres. An upside-down texture would swap red with blue, a
    /// mirrored one red with green.
    /// </summary>
    [Theory]
    [InlineData(625f, 125f, 255, 0, 0)]
    [InlineData(675f, 125f, 0, 255, 0)]
    [InlineData(625f, 75f, 0, 0, 255)]
    [InlineData(675f, 75f, 255, 255, 255)]
    public void Textured_quads_keep_the_textures_orientation(float x, float y, byte r, byte g, byte b) =>
        AssertPixel(new Vector2(x, y), new Color32(r, g, b, 255), "texture quadrant");

    /// <summary>
    /// The quad spans x 420 to 520 but its clip ends at 470, so both points lie on the quad and
    /// only the first is inside the clip.
    /// </summary>
    [Theory]
    [InlineData(445f, 100f, true)]
    [InlineData(495f, 100f, false)]
    public void Clip_rectangles_cut_quads(float x, float y, bool inside) =>
        AssertPixel(new Vector2(x, y), inside ? new Color32(255, 255, 255, 255) : (Color32)WindowScene.Background, inside ? "inside the clip" : "outside the clip");

    [Fact]
    public void Without_a_display_the_window_is_refused_before_the_library_tries()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // This changes only the environment as .NET sees it, so the refusal must come from managed
        // code reading the variable. The setting is process-wide, hence the restore in the finally
        // block even when an assertion fails.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => new RaylibBackend(new WindowOptions { Audio = false }));
            Assert.Contains("No display", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
