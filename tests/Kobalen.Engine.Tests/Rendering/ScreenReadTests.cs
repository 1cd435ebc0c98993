/*
 * Checks Texture2D.ReadPixels against a small headless screen of one known colour. Reads go
 * through ReadAtEndOfFrame, a task started on Host, because the screen is readable only at that
 * point of a frame. Textures are first filled with a marker colour, so a pixel tells by its colour
 * whether it was written. The last test calls the backend's own read directly, with bad arguments.
 */
using System.Collections;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>Reading the screen back into a texture: only once the frame is drawn, clipped to screen and texture.</summary>
public sealed class ScreenReadTests : EngineTest
{
    private static readonly Color32 s_clear = new(10, 20, 30, 255);
    /// <summary>
    /// Differs from the clear colour in all four channels, so a write to any one of them, alpha
    /// included, shows up.
    /// </summary>
    private static readonly Color32 s_marker = new(200, 100, 50, 7);

    private readonly Host _host;

    public ScreenReadTests()
    {
        Backend.ScreenWidth = 40;
        Backend.ScreenHeight = 30;
        Backend.ClearColor = s_clear;
        _host = new GameObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// The loop resumes the task after drawing, within the same Step, so the caller can check the
    /// texture as soon as Step returns.
    /// </summary>
    private IEnumerator ReadAtEndOfFrame(Texture2D texture, Rect source, int destX, int destY)
    {
        yield return new WaitForEndOfFrame();
        texture.ReadPixels(source, destX, destY);
    }

    private static Texture2D Marked(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        var texture = new Texture2D(width, height, format, false);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) texture.SetPixel(x, y, s_marker);
        return texture;
    }

    /// <summary>
    /// In each row come the source rectangle, the target position, and the texture columns and rows
    /// expected to change, as ranges without their end. For the third row, 40 - 36 leaves 4 columns
    /// and 30 - 27 leaves 3 rows.
    /// </summary>
    [Theory]
    // Inside the screen, whole texture.
    [InlineData(0, 0, 8, 6, 0, 0, 0, 8, 0, 6)]
    // Hangs over the screen's left and bottom edges: the first three columns and two rows stay.
    [InlineData(-3, -2, 8, 6, 0, 0, 3, 8, 2, 6)]
    // Hangs over the top-right corner of the 40 × 30 screen.
    [InlineData(36, 27, 8, 6, 0, 0, 0, 4, 0, 3)]
    // Placed at (5, 4) in the texture: only what fits is written.
    [InlineData(0, 0, 8, 6, 5, 4, 5, 8, 4, 6)]
    public void The_pixels_read_at_the_end_of_a_frame_cover_only_what_lies_on_screen_and_in_the_texture(
        float sx, float sy, float sw, float sh, int destX, int destY, int xFrom, int xTo, int yFrom, int yTo)
    {
        var texture = Marked(8, 6);
        _host.StartTask(ReadAtEndOfFrame(texture, new Rect(sx, sy, sw, sh), destX, destY));
        Loop.Step();

        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 8; x++)
            {
                // The whole texture is checked, so a pixel written outside the expected range
                // fails as surely as one that was missed.
                bool read = x >= xFrom && x < xTo && y >= yFrom && y < yTo;
                Assert.Equal(read ? s_clear : s_marker, texture.GetPixel(x, y));
            }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Reading_before_the_frame_is_drawn_logs_and_changes_nothing()
    {
        ExpectError("ReadPixels: the screen can be read only after the frame is drawn");
        var texture = Marked(4, 4);
        // A frame that has already finished does not help: once Step returns, the screen is closed
        // to reading again.
        Loop.Step();

        texture.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);

        Assert.Equal(s_marker, texture.GetPixel(0, 0));
        Assert.Single(Errors, e => e.StartsWith("ReadPixels:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_texture_without_alpha_stays_opaque_and_encodes_as_a_png_that_decodes_to_the_same_pixels()
    {
        // Alpha 0 on the screen must come out as 255, since an RGB24 texture has no alpha to store
        // it in.
        Backend.ClearColor = new Color32(1, 2, 3, 0);
        var texture = new Texture2D(6, 5, TextureFormat.RGB24, false);
        Assert.Equal(new Color32(0, 0, 0, 255), texture.GetPixel(5, 4));
        // Only columns 0 to 2 of 6 are read. Below, (2, 4) is the last pixel written and (3, 0)
        // lies just beyond, still opaque black.
        _host.StartTask(ReadAtEndOfFrame(texture, new Rect(0, 0, 3, 5), 0, 0));
        Loop.Step();

        var decoded = Texture2D.Decode(texture.EncodeToPNG());

        Assert.Equal((6, 5), (decoded.width, decoded.height));
        Assert.Equal(new Color32(1, 2, 3, 255), decoded.GetPixel(2, 4));
        Assert.Equal(new Color32(0, 0, 0, 255), decoded.GetPixel(3, 0));
    }

    [Fact]
    public void The_headless_screen_checks_the_area_it_is_asked_for()
    {
        Loop.Step();
        // Columns 35 to 40 run one past the 40 wide screen. The buffer is the right size, 6 × 1 ×
        // 4 = 24 bytes, so only the area can be at fault.
        Assert.Throws<ArgumentOutOfRangeException>(() => Backend.ReadScreenPixels(35, 0, 6, 1, new byte[24]));
        // Here the area fits, but 2 × 2 pixels need 16 bytes and the buffer has 8.
        Assert.Throws<ArgumentException>(() => Backend.ReadScreenPixels(0, 0, 2, 2, new byte[8]));
    }

    /// <summary>
    /// Adds nothing of its own; it gives the tests a component to start tasks on.
    /// </summary>
    private sealed class Host : Behaviour;
}
