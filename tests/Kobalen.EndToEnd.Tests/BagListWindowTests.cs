using Kobalen.Engine;
using StbImageSharp;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The in-game panel's bag in the window: after the scripted login, a scripted drag up the bag's grid scrolls it,
/// and screenshots before and after show the same cells holding other numbers.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class BagListWindowTests : IDisposable
{
    // The bag's view in the panel (reference units of the 1334 × 750 UI root): 400 × 540, its centre 440 left of
    // the middle and 50 below it; its cells are #24406B with white numbers.
    private const float ViewWidth = 400f, ViewHeight = 540f, ViewLeftOfMiddle = 440f, ViewDrop = 50f, ReferenceHeight = 750f;
    private static readonly Color32 s_cellColour = new(0x24, 0x40, 0x6B, 0xFF);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-bag-e2e-" + Guid.NewGuid().ToString("N"));

    public BagListWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Dragging_the_bag_shows_other_items_in_its_cells()
    {
        var shots = TestOutputFolder.FreshFolder("BagList");
        string Shot(string name) => Path.Combine(shots, name + ".png");
        var input = Path.Combine(_folder, "bag.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            .. DesktopBuild.OpenGamePanel,
            "screenshot " + Shot("before"),
            "drag UI_Game_Panel/ScrollView_Bag 0 420",
            "frames 90",
            "screenshot " + Shot("after"),
            "quit",
        ]);
        var output = DesktopProcess.Play(_folder, "--input", input);
        Assert.Contains("[input] drag UI_Game_Panel/ScrollView_Bag", output);

        var before = DesktopProcess.Load(Shot("before"));
        var after = DesktopProcess.Load(Shot("after"));
        var (left, top, right, bottom) = View(before);
        int cellsBefore = Count(before, left, top, right, bottom, c => Near(c, s_cellColour));
        int cellsAfter = Count(after, left, top, right, bottom, c => Near(c, s_cellColour));
        int area = (right - left) * (bottom - top);
        // Both shots show the grid of cells over most of the view.
        Assert.True(cellsBefore > area / 3 && cellsAfter > area / 3, $"cell pixels: {cellsBefore} before, {cellsAfter} after, of {area}");

        // The numbers differ: many glyph pixels of one shot are not glyph pixels in the other.
        int bright = 0, changed = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                bool a = Bright(DesktopProcess.Pixel(before, x, y)), b = Bright(DesktopProcess.Pixel(after, x, y));
                if (a) bright++;
                if (a != b) changed++;
            }
        Assert.True(bright > 500, "number glyphs before the drag: " + bright);
        Assert.True(changed > bright / 3, $"glyph pixels that changed: {changed} of {bright}");
    }

    [Fact]
    public void The_icon_s_sparks_show_inside_the_bag_s_view_and_stop_at_its_edge()
    {
        // The icon (65 units square, 40 units in from the view's top-left corner) carries an effect mask; its sparks
        // spread 60 units around it, past the view's left and top edges, where the view's mask clips them.
        var shots = TestOutputFolder.FreshFolder("BagSparks");
        var shot = Path.Combine(shots, "sparks.png");
        var input = Path.Combine(_folder, "sparks.input");
        File.WriteAllLines(input, [.. File.ReadAllLines(DesktopBuild.LoginInput), "frames 20", .. DesktopBuild.OpenGamePanel, "frames 70", "screenshot " + shot, "quit"]);
        var output = DesktopProcess.Play(_folder, "--input", input);

        var image = DesktopProcess.Load(shot);
        float scale = image.Height / ReferenceHeight;
        float left = image.Width / 2f - (ViewLeftOfMiddle + ViewWidth / 2f) * scale, top = image.Height / 2f + (ViewDrop - ViewHeight / 2f) * scale;
        float iconX = left + 40f * scale, iconY = top + 40f * scale, half = 34f * scale, reach = 72f * scale;
        int inside = 0, outside = 0;
        for (int y = (int)(iconY - reach); y < iconY + reach; y++)
            for (int x = Math.Max(0, (int)(iconX - reach)); x < iconX + reach; x++)
            {
                if (!IsSpark(DesktopProcess.Pixel(image, x, y))) continue;
                bool inView = x >= left && y >= top;
                bool onIcon = Math.Abs(x - iconX) < half && Math.Abs(y - iconY) < half;
                if (x < left - 1f || y < top - 1f) outside++;
                else if (inView && !onIcon) inside++;
            }
        Assert.True(inside > 60, $"spark pixels around the icon inside the view: {inside}");
        Assert.True(outside <= 3, $"spark pixels past the view's edges: {outside}");
    }

    /// <summary>The sparks' light yellow added over the dark panel (not the cells' blue, the white numbers or the grey buttons).</summary>
    private static bool IsSpark(Color32 c) => c.r > 140 && c.g > 110 && c.r > c.b + 40;

    private static (int Left, int Top, int Right, int Bottom) View(ImageResult image)
    {
        float scale = image.Height / ReferenceHeight;
        float cx = image.Width / 2f - ViewLeftOfMiddle * scale, cy = image.Height / 2f + ViewDrop * scale;
        // A margin inside the view keeps the scrollbar and the view's edges out.
        float halfW = (ViewWidth / 2f - 20f) * scale, halfH = (ViewHeight / 2f - 20f) * scale;
        return ((int)(cx - halfW), (int)(cy - halfH), (int)(cx + halfW), (int)(cy + halfH));
    }

    private static int Count(ImageResult image, int left, int top, int right, int bottom, Func<Color32, bool> test)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (test(DesktopProcess.Pixel(image, x, y))) count++;
        return count;
    }

    private static bool Bright(Color32 c) => c is { r: > 200, g: > 200, b: > 200 };

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 6 && Math.Abs(a.g - b.g) <= 6 && Math.Abs(a.b - b.b) <= 6;
}
