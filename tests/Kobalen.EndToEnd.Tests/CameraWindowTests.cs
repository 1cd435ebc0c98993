using Kobalen.Engine;
using StbImageSharp;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The cameras and device tiers in the window: the first panel, the server list and the in-game panel show a
/// blurred still of the screen behind them; the
/// render size of a graphic level on an emulated phone screen is what is drawn. (The town's follow camera is seen in
/// <see cref="TownWindowTests"/>.)
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class CameraWindowTests : IDisposable
{
    // The frames the first panel's still takes to show once the panel is open.
    private const int StillFrames = 30;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-camera-e2e-" + Guid.NewGuid().ToString("N"));

    public CameraWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the client in its window through the input steps, whose "screenshot NAME" steps save their captures in a
    /// folder of the test output named <paramref name="test"/>; the captures by name and everything the run printed.
    /// </summary>
    private (Dictionary<string, ImageResult> Shots, string Output) Run(string test, string[] steps, params string[] args) =>
        DesktopProcess.PlayCapturing(_folder, "Camera-" + test, steps, args);

    [Fact]
    public void The_first_panel_shows_a_blurred_still_of_the_screen_behind_it()
    {
        var (shots, output) = Run("FirstPanel", ["wait UI_Start_Panel", $"frames {StillFrames}", "screenshot panel"]);
        var image = shots["panel"];
        Assert.Contains("[Desktop] first panel UI_Start_Panel open", output);
        // The still was taken while the update panel was up: its notice button at the top right, sharp on the live
        // login panel, is behind it as a soft glow whose edge rises over many columns in small steps. A sharp
        // picture has no such ramp anywhere in that band.
        int best = 0;
        for (int y = image.Height * 2 / 100; y < image.Height / 10; y++)
        {
            int start = image.Width * 3 / 4, runFrom = 0;
            for (int x = start + 1; x < image.Width; x++)
            {
                int step = DesktopProcess.Pixel(image, x, y).b - DesktopProcess.Pixel(image, x - 1, y).b;
                if (step < 0 || step > 4)
                {
                    runFrom = x;
                    continue;
                }
                if (x - runFrom >= 20) best = Math.Max(best, DesktopProcess.Pixel(image, x, y).b - DesktopProcess.Pixel(image, runFrom, y).b);
            }
        }
        Assert.True(best >= 30, $"no blurred edge behind the panel's top right: the smoothest rise is {best}");
    }

    /// <summary>
    /// The README's login input in the window: the server list opens over a blurred still of the login screen, and
    /// the in-game panel over a blurred still of the screen it opened over. A still is soft and unlike a flat colour:
    /// its neighbouring pixels differ little, while the live screen behind shows sharp glyphs and edges there.
    /// </summary>
    [Fact]
    public void The_server_list_and_the_in_game_panel_show_a_blurred_still_behind_them()
    {
        var shots = TestOutputFolder.FreshFolder("Blur");
        string Path(string name) => System.IO.Path.Combine(shots, name + ".png");
        var input = System.IO.Path.Combine(_folder, "blur.input");
        File.WriteAllLines(input,
        [
            "wait ui_login_panel/Node_SwitchServer/Button_GameEnter",
            "click? UI_ServerNotice2_Panel/Box/Button_Goto",
            "frames 3",
            "click ui_login_panel/Node_SwitchServer/Button_ChangeServer",
            "frames 3",
            "screenshot " + Path("servers"),
            "click ui_login_panel/Node_SelectServer/Box/Button_Back",
            .. File.ReadAllLines(DesktopBuild.LoginInput).Where(l => !l.Contains("Button_Goto") && !l.StartsWith("wait ui_login_panel")),
            // The game starts in the town, whose menu opens the in-game panel over it.
            "frames 20",
            .. DesktopBuild.OpenGamePanel,
            "frames 3",
            "screenshot " + Path("game"),
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);

        // Above the server list's box (which starts 55 units down), where the login panel writes its version line.
        var servers = DesktopProcess.Load(Path("servers"));
        float scale = servers.Height / 750f;
        var (step, range) = Softness(servers, 0, (int)(8 * scale), servers.Width * 3 / 10, (int)(50 * scale));
        Assert.True(step <= SoftStep && range >= StillRange, $"behind the server list: largest neighbour step {step}, range {range}");

        // Between the in-game panel's bag and chat columns (a gap of 50 units ending 180 left of the middle), through
        // the panel's tint.
        var game = DesktopProcess.Load(Path("game"));
        int middle = game.Width / 2;
        (step, range) = Softness(game, middle - (int)(222 * scale), (int)(160 * scale), middle - (int)(190 * scale), game.Height - (int)(60 * scale));
        Assert.True(step <= SoftStep && range >= StillRange, $"behind the in-game panel: largest neighbour step {step}, range {range}");
    }

    private const int SoftStep = 12, StillRange = 24;

    /// <summary>
    /// The largest difference (red + green + blue) between a pixel and its right or lower neighbour in the area, and
    /// the area's range of brightness (the same sum).
    /// </summary>
    private static (int Step, int Range) Softness(ImageResult image, int left, int top, int right, int bottom)
    {
        static int Sum(Color32 c) => c.r + c.g + c.b;
        int step = 0, low = int.MaxValue, high = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var c = DesktopProcess.Pixel(image, x, y);
                int here = Sum(c);
                low = Math.Min(low, here);
                high = Math.Max(high, here);
                var r = DesktopProcess.Pixel(image, x + 1, y);
                var d = DesktopProcess.Pixel(image, x, y + 1);
                step = Math.Max(step, Math.Abs(c.r - r.r) + Math.Abs(c.g - r.g) + Math.Abs(c.b - r.b));
                step = Math.Max(step, Math.Abs(c.r - d.r) + Math.Abs(c.g - d.g) + Math.Abs(c.b - d.b));
            }
        return (step, high - low);
    }

    [Fact]
    public void A_graphic_level_on_an_emulated_phone_screen_draws_at_its_render_size()
    {
        // Captured once the launch has put the login panel over the scene, not after a count of frames.
        var (shots, output) = Run("Phone", ["wait ui_login_panel/Node_SwitchServer/Button_GameEnter", "frames 5", "screenshot phone"],
            "--screen-size", "2400x1080", "--graphic-level", "2");
        var image = shots["phone"];
        Assert.Equal((1667, 750), (image.Width, image.Height));
        Assert.Contains("Resolution:1667,750", output);
        Assert.Contains("RawResolution:(2400.0, 1080.0)", output);
        // Something of the scene was drawn into the whole target, not only a corner of it.
        var corner = DesktopProcess.Pixel(image, image.Width - 5, image.Height - 5);
        Assert.True(corner.g > 60, $"the far corner of the render target is {corner}");
    }
}
