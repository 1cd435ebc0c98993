using Kobalen.Engine;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The first panel's chat in the window: the history shows an emoji picture and a link, the chat line an emoji
/// picture, and the tutorial overlay darkens the chat except for a hole over the emoji button.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ChatWindowTests : IDisposable
{
    private const float ReferenceHeight = 750f;
    private const float ChatX = -470f, ChatY = 30f, ChatWidth = 360f, ChatHeight = 230f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-chat-e2e-" + Guid.NewGuid().ToString("N"));

    public ChatWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheChatShowsEmojiPicturesALinkAndTheTutorialHoleOverTheEmojiButton()
    {
        var path = Path.Combine(_folder, "chat.png");
        var (exit, output) = DesktopProcess.Run(_folder, "--frames", "240", "--screenshot", path);
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("[Error]", output);
        var image = DesktopProcess.Load(path);
        float s = image.Height / ReferenceHeight;
        (float X, float Y) At(float x, float y) => (image.Width / 2f + x * s, image.Height / 2f - y * s);

        // The emoji button (chat-local (95, -79)) shows bright through the hole; the chat line's background is dimmed.
        var (bx, by) = At(ChatX + 95f - 20f, ChatY - 79f + 20f);
        var button = DesktopProcess.Pixel(image, bx, by);
        Assert.True(button is { r: > 200, g: > 100 and < 180, b: < 90 }, $"emoji button in the hole: {button}");
        var (lx, ly) = At(ChatX - ChatWidth / 2 + 13f, ChatY - ChatHeight / 2 + 13f);
        var line = DesktopProcess.Pixel(image, lx, ly);
        Assert.True(line.b < 60 && line.b > line.r, $"chat line background under the overlay (#33475B undimmed): {line}");

        // The chat line (chat-local bottom-left (10, 10), 230 × 52): its token is a yellow picture, not text.
        Assert.True(Count(image, At(ChatX - ChatWidth / 2 + 10f, ChatY - ChatHeight / 2 + 62f), At(ChatX - ChatWidth / 2 + 240f, ChatY - ChatHeight / 2 + 10f), IsEmoji) > 60,
            "emoji pixels in the chat line");
        // The history's first line: an emoji picture and the link's blue.
        var top = At(ChatX - ChatWidth / 2 + 10f, ChatY + ChatHeight / 2 - 8f);
        var bottom = At(ChatX + ChatWidth / 2 - 10f, ChatY + ChatHeight / 2 - 44f);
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
