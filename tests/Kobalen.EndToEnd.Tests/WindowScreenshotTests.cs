using Kobalen.Engine;
using Kobalen.Testing;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The desktop entry as a user starts it, in its own process with a window on a virtual display: after enough
/// frames its screenshot shows the first panel that the Lua side opened, with the line the script wrote into it.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowScreenshotTests : IDisposable
{
    private const int Frames = 300;

    // The first panel's box in the sample template (reference units of the 1334 × 750 UI root): centred,
    // 200 below the middle, 1000 × 160, coloured #1E5C8C; its text line is white.
    private const float BoxWidth = 1000f, BoxHeight = 160f, BoxDrop = 200f, ReferenceHeight = 750f;
    private static readonly Color32 BoxColour = new(0x1E, 0x5C, 0x8C, 0xFF);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-window-e2e-" + Guid.NewGuid().ToString("N"));

    public WindowScreenshotTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheWindowShowsTheLuaMadePanelWithItsLine()
    {
        var shot = TestOutputFolder.PathFor("FirstPanel.png");
        var (exit, output) = RunDesktop("--frames", Frames.ToString(), "--screenshot", shot);
        Assert.True(exit == 0, output);
        Assert.Contains("[Desktop] first panel UI_Start_Panel open", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);

        float scale = image.Height / ReferenceHeight;
        float left = image.Width / 2f - BoxWidth / 2f * scale, right = image.Width / 2f + BoxWidth / 2f * scale;
        float middle = image.Height / 2f + BoxDrop * scale; // rows from the top
        float top = middle - BoxHeight / 2f * scale, bottom = middle + BoxHeight / 2f * scale;

        // The box's background, inside its corners, where no glyph reaches.
        foreach (var (x, y) in new[] { (left + 6, top + 6), (right - 6, top + 6), (left + 6, bottom - 6), (right - 6, bottom - 6), (left + 8, middle) })
            Assert.True(Near(Pixel(image, x, y), BoxColour), $"box background at ({x}, {y}) is {Pixel(image, x, y)}");
        // Outside the box the launcher scene shows through the panel's dimming layer: its night sky above the
        // humanoid stays dark, and is not the box.
        var outside = Pixel(image, left - 20, image.Height * 0.05f);
        Assert.True(outside.r < 40 && outside.g < 40 && outside.b < 60, $"outside the box: {outside}");

        // The line the script wrote: white glyphs along the box's middle band, across most of its width
        // (the template's text is empty, so without the script nothing bright is drawn there).
        int columns = 10;
        var brightPerColumn = new int[columns];
        for (int y = (int)(middle - 25 * scale); y <= (int)(middle + 25 * scale); y++)
            for (int x = (int)left; x < (int)right; x++)
                if (Pixel(image, x, y) is { r: > 200, g: > 200, b: > 200 })
                    brightPerColumn[(int)((x - left) / (right - left) * columns)]++;
        Assert.True(brightPerColumn.Skip(1).Take(columns - 2).All(n => n > 20), "bright pixels per tenth of the box: " + string.Join(", ", brightPerColumn));
        Assert.True(brightPerColumn.Sum() > 3000, "bright pixels in the text band: " + brightPerColumn.Sum());
    }

    private (int Exit, string Output) RunDesktop(params string[] args) => DesktopProcess.Run(_folder, args);

    private static Color32 Pixel(ImageResult image, float x, float y) => DesktopProcess.Pixel(image, x, y);

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 6 && Math.Abs(a.g - b.g) <= 6 && Math.Abs(a.b - b.b) <= 6;
}
