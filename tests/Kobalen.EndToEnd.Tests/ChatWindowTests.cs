using Kobalen.Engine;
using StbImageSharp;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The first panel's chat in the window: the history shows an emoji picture and a link, the chat row's line an
/// emoji picture, and the tutorial overlay darkens the history except for a hole over the emoji button, with its tip
/// beside the button.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ChatWindowTests : IDisposable
{
    private const float ReferenceHeight = 750f;
    // The chat beside the icon (canvas units of the 1334 × 750 root, from the centre) and the chat row's line.
    private const float ChatX = -535f, ChatY = 60f, ChatWidth = 240f, ChatHeight = 200f;
    private const float LineX = 140f, LineY = 60f, LineWidth = 520f, LineHeight = 70f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-chat-e2e-" + Guid.NewGuid().ToString("N"));

    public ChatWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_chat_shows_emoji_pictures_a_link_and_the_tutorial_hole_over_the_emoji_button()
    {
        var path = Path.Combine(TestOutputFolder.FreshFolder("Chat"), "chat.png");
        // The login screen comes up over the first panel with the day's notice in the middle, which the player closes.
        var input = Path.Combine(_folder, "chat.input");
        File.WriteAllLines(input,
        [
            "wait ui_login_panel/Node_SwitchServer/Button_GameEnter",
            "click? UI_ServerNotice2_Panel/Box/Button_Goto",
            "frames 30",
            "screenshot " + path,
            "frames 2",
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);
        var image = DesktopProcess.Load(path);
        float s = image.Height / ReferenceHeight;
        (float X, float Y) At(float x, float y) => (image.Width / 2f + x * s, image.Height / 2f - y * s);

        // The emoji button (chat-local (85, -70)) shows bright through the hole; the chat's background is dimmed.
        var (bx, by) = At(ChatX + 85f - 20f, ChatY - 70f + 17f);
        var button = DesktopProcess.Pixel(image, bx, by);
        Assert.True(button is { r: > 200, g: > 100 and < 180, b: < 90 }, $"emoji button in the hole: {button}");
        var (gx, gy) = At(ChatX - ChatWidth / 2 + 10f, ChatY - ChatHeight / 2 + 10f);
        var ground = DesktopProcess.Pixel(image, gx, gy);
        Assert.True(ground.b < 60 && ground.b > ground.r, $"the chat's background under the overlay (#2A4660 undimmed): {ground}");
        // The tutorial's tip (#FFF4C8, 170 × 44) stands on the button's right: its arrow point 35 beyond the button's
        // edge, the box's centre 93 further; probed above its text.
        var (tx, ty) = At(ChatX + 85f + 25f + 35f + 93f, ChatY - 70f + 18f);
        var tip = DesktopProcess.Pixel(image, tx, ty);
        Assert.True(tip is { r: > 220, g: > 210, b: > 160 and < 230 }, $"the tip beside the emoji button: {tip}");

        // The chat row's line: its token is a yellow picture, not text.
        Assert.True(Count(image, At(LineX - LineWidth / 2, LineY + LineHeight / 2), At(LineX + LineWidth / 2, LineY - LineHeight / 2), IsEmoji) > 100,
            "emoji pixels in the chat line");
        // The history's first line: an emoji picture and the link's blue.
        var top = At(ChatX - ChatWidth / 2 + 8f, ChatY + ChatHeight / 2 - 6f);
        var bottom = At(ChatX + ChatWidth / 2 - 8f, ChatY + ChatHeight / 2 - 40f);
        Assert.True(Count(image, top, bottom, IsEmoji) > 60, "emoji pixels in the history");
        Assert.True(Count(image, top, bottom, c => c.b > c.r + 40 && c.g > c.r + 30) > 30, "link pixels in the history");
    }

    /// <summary>The emoji's yellow under the overlay: red and green, no blue (the white text has blue too).</summary>
    private static bool IsEmoji(Color32 c) => c.r > 70 && c.g > 50 && c.b < 25 && c.r >= c.g;

    private static int Count(ImageResult image, (float X, float Y) topLeft, (float X, float Y) bottomRight, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = (int)topLeft.Y; y <= (int)bottomRight.Y; y++)
            for (int x = (int)topLeft.X; x <= (int)bottomRight.X; x++)
                if (match(DesktopProcess.Pixel(image, x, y))) n++;
        return n;
    }
}
