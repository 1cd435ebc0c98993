using Kobalen.Engine;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The in-game panel's pages in the window, reached by the mouse alone: after the scripted login, two drags to the
/// left across the pages box (from its middle, where the second page leaves room beside its ring) turn to the
/// third page, whose brown fills the box and whose dot is lit; a click on the first dot turns back.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class GamePagesWindowTests : IDisposable
{
    // The pages box in the panel (reference units of the 1334 × 750 UI root): 340 × 150, its middle 470 right of the
    // panel's and 235 below it; the pages are #3B6EA5 (first), #5A9E6F and #A5673B; a lit dot is orange.
    private const float BoxRightOfMiddle = 470f, BoxDrop = 235f, ReferenceHeight = 750f;
    private static readonly Color32 s_thirdPage = new(0xA5, 0x67, 0x3B, 0xFF);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-pages-e2e-" + Guid.NewGuid().ToString("N"));

    public GamePagesWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Two_drags_across_the_pages_box_reach_the_third_page_and_a_dot_click_turns_back()
    {
        string Shot(string name) => Path.Combine(_folder, name + ".png");
        var input = Path.Combine(_folder, "pages.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            .. DesktopBuild.OpenGamePanel,
            "drag UI_Game_Panel/ScrollView_Pages -250 0",
            "frames 60",
            "drag UI_Game_Panel/ScrollView_Pages -250 0",
            "frames 60",
            "screenshot " + Shot("third"),
            "click UI_Game_Panel/ScrollView_Pages/Dots/Dot_0",
            "frames 60",
            "screenshot " + Shot("first"),
            "quit",
        ]);
        // Each press goes through the mouse's hit test: a drag whose point the portrait or the figure covers fails
        // the run, naming what is on top.
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);

        var third = DesktopProcess.Load(Shot("third"));
        var first = DesktopProcess.Load(Shot("first"));
        int brownThird = Count(third, c => Near(c, s_thirdPage)), brownFirst = Count(first, c => Near(c, s_thirdPage));
        int area = Area(third);
        Assert.True(brownThird > area / 3, $"the third page's brown in the box: {brownThird} of {area} pixels");
        Assert.True(brownFirst < area / 20, $"the third page's brown after the first dot's click: {brownFirst} of {area} pixels");
    }

    /// <summary>The box's pixels (a margin inside its edges), from the image's top-left.</summary>
    private static (int Left, int Top, int Right, int Bottom) Box(ImageResult image)
    {
        float scale = image.Height / ReferenceHeight;
        float cx = image.Width / 2f + BoxRightOfMiddle * scale, cy = image.Height / 2f + BoxDrop * scale;
        float halfW = (170f - 10f) * scale, halfH = (75f - 10f) * scale;
        return ((int)(cx - halfW), (int)(cy - halfH), (int)(cx + halfW), (int)(cy + halfH));
    }

    private static int Area(ImageResult image)
    {
        var (left, top, right, bottom) = Box(image);
        return (right - left) * (bottom - top);
    }

    private static int Count(ImageResult image, Func<Color32, bool> test)
    {
        var (left, top, right, bottom) = Box(image);
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (test(DesktopProcess.Pixel(image, x, y))) count++;
        return count;
    }

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 8 && Math.Abs(a.g - b.g) <= 8 && Math.Abs(a.b - b.b) <= 8;
}
