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
    private static readonly Color32 s_boxColour = new(0x1E, 0x5C, 0x8C, 0xFF);


    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-window-e2e-" + Guid.NewGuid().ToString("N"));

    public WindowScreenshotTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_window_shows_the_Lua_made_panel_with_its_line()
    {
        var shot = TestOutputFolder.PathFor("FirstPanel.png");
        var output = DesktopProcess.Play(_folder, "--frames", Frames.ToString(), "--screenshot", shot);
        Assert.Contains("[Desktop] first panel UI_Start_Panel open", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);

        float scale = image.Height / ReferenceHeight;
        float left = image.Width / 2f - BoxWidth / 2f * scale, right = image.Width / 2f + BoxWidth / 2f * scale;
        float middle = image.Height / 2f + BoxDrop * scale; // rows from the top
        float top = middle - BoxHeight / 2f * scale, bottom = middle + BoxHeight / 2f * scale;

        // The box's background, inside its corners, where no glyph reaches.
        foreach (var (x, y) in new[] { (left + 6, top + 6), (right - 6, top + 6), (left + 6, bottom - 6), (right - 6, bottom - 6), (left + 8, middle) })
            Assert.True(Near(Pixel(image, x, y), s_boxColour), $"box background at ({x}, {y}) is {Pixel(image, x, y)}");
        // Outside the box the launcher scene shows through the panel's dimming layer: its night sky above the
        // humanoid stays dark, and is not the box. (Higher up, at the top left, the login panel writes its
        // version line.)
        var outside = Pixel(image, left - 20, image.Height * 0.12f);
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

    /// <summary>
    /// The first run downloads the patch from the file server, here slowed to 1 KiB a second a file: once the
    /// update panel shows its speed line, the screenshot shows the panel over its backdrop, the amounts text, and
    /// the progress bar on its way (its base still showing at the right end).
    /// </summary>
    /// <summary>
    /// A first start on this device: the logo panel, then the privacy terms (accepted by a click), then the update
    /// panel with its progress bar mid-download.
    /// </summary>
    [Fact]
    public void The_window_shows_the_logo_the_privacy_terms_and_the_update_panel_with_its_progress_bar_mid_download()
    {
        var shots = TestOutputFolder.FreshFolder("FirstStart");
        var shot = Path.Combine(shots, "update.png");
        var logoShot = Path.Combine(shots, "logo.png");
        var privacyShot = Path.Combine(shots, "privacy.png");
        var input = Path.Combine(_folder, "update.input");
        File.WriteAllLines(input,
        [
            // The logo stands for the package's splash time only, a second of the wall clock: it is taken at once.
            "wait UI_Logo_Panel/Node_Type1", "screenshot " + logoShot,
            "wait UI_PrivacyRes_Panel/Node_Privacy", "frames 2", "screenshot " + privacyShot,
            "click UI_PrivacyRes_Panel/Node_Privacy/Button_Accept",
            "wait UI_ResUpdate_Panel/Text_LoadingSpeed", "frames 90", "screenshot " + shot, "quit",
        ]);
        var output = DesktopProcess.PlayFirstStart(_folder, "--input", input, "--patch-rate", "1024");
        Assert.Contains("ButtonFunc:Button_Accept", output);
        Assert.Contains("CheckPatchABFileDiff List:addNum[", output);
        Assert.DoesNotContain("[Desktop] first panel", output);

        // The logo: the orange ring of its mark (70 above the middle) on the dark backdrop (#0B0D14).
        var logo = DesktopProcess.Load(logoShot);
        float logoScale = logo.Height / ReferenceHeight;
        Assert.True(Near(Pixel(logo, logo.Width / 2f + 72 * logoScale, logo.Height / 2f - 70 * logoScale), new Color32(0xE3, 0x8B, 0x26, 0xFF)), "the logo mark");
        Assert.True(Near(Pixel(logo, 10, 10), new Color32(0x0B, 0x0D, 0x14, 0xFF)), $"the logo backdrop is {Pixel(logo, 10, 10)}");
        // The terms page (#16223B, 900 × 520) with its accept button (#2E9EA6) 250 left of and 200 below the middle.
        var privacy = DesktopProcess.Load(privacyShot);
        float ps = privacy.Height / ReferenceHeight, pm = privacy.Width / 2f;
        Assert.True(Near(Pixel(privacy, pm - 250 * ps, privacy.Height / 2f + 200 * ps), new Color32(0x2E, 0x9E, 0xA6, 0xFF)), "the accept button");
        Assert.True(Near(Pixel(privacy, pm + 420 * ps, privacy.Height / 2f + 120 * ps), new Color32(0x16, 0x22, 0x3B, 0xFF)), "the terms page");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);

        float scale = image.Height / ReferenceHeight;
        float middle = image.Width / 2f;
        // The panel's backdrop (#10192C) fills the window.
        var backdrop = new Color32(0x10, 0x19, 0x2C, 0xFF);
        foreach (var (x, y) in new[] { (10f, image.Height * 0.6f), (image.Width - 10f, image.Height * 0.6f) })
            Assert.True(Near(Pixel(image, x, y), backdrop), $"backdrop at ({x}, {y}) is {Pixel(image, x, y)}");
        // The bar: 900 × 24, 235 below the middle; its base (#2A3656) still shows at the right end.
        float barRow = image.Height / 2f + 235 * scale, barRight = middle + 450 * scale;
        var barBase = new Color32(0x2A, 0x36, 0x56, 0xFF);
        Assert.True(Near(Pixel(image, barRight - 4, barRow), barBase), $"bar end is {Pixel(image, barRight - 4, barRow)}");
        // The amounts line above it ("Updating ... 0.01M/0.06M"): bright glyphs along its row.
        float textRow = image.Height / 2f + 190 * scale;
        int bright = 0;
        for (int y = (int)(textRow - 12 * scale); y <= (int)(textRow + 12 * scale); y++)
            for (int x = (int)(middle - 500 * scale); x < (int)(middle + 500 * scale); x++)
                if (Pixel(image, x, y) is { r: > 200, g: > 200, b: > 200 }) bright++;
        Assert.True(bright > 200, "bright pixels in the amounts line: " + bright);
    }

    /// <summary>
    /// The README's login input played in the window: the login panel with its server and enter button, the
    /// server selection with its page tabs, and the in-game panel with the created role's name and level and the
    /// player's character twice: in its render-texture portrait and standing in the canvas in front of the panel.
    /// </summary>
    [Fact]
    public void The_scripted_login_shows_the_login_panel_the_server_selection_and_the_in_game_panel()
    {
        var shots = TestOutputFolder.FreshFolder("ScriptedLogin");
        string Shot(string name) => Path.Combine(shots, name + ".png");
        var input = Path.Combine(_folder, "window.input");
        File.WriteAllLines(input,
        [
            "wait ui_login_panel/Node_SwitchServer/Button_GameEnter",
            "click UI_ServerNotice2_Panel/Box/Button_Goto",
            "frames 3",
            "screenshot " + Shot("login"),
            "click ui_login_panel/Node_SwitchServer/Button_ChangeServer",
            "frames 3",
            "screenshot " + Shot("servers"),
            "click ui_login_panel/Node_SelectServer/Box/Button_Back",
            .. File.ReadAllLines(DesktopBuild.LoginInput).Where(l => !l.Contains("Button_Goto") && !l.StartsWith("wait ui_login_panel")),
            // The game starts in the town, whose menu opens the in-game panel over it.
            "frames 20",
            .. DesktopBuild.OpenGamePanel,
            "frames 3",
            "screenshot " + Shot("game"),
            "quit",
        ]);
        var output = DesktopProcess.Play(_folder, "--input", input);
        Assert.Contains("进入游戏成功", output);

        // The login panel: the start node along the bottom, with its teal enter button right of the middle.
        var login = Load(Shot("login"));
        float scale = login.Height / ReferenceHeight;
        var enter = Pixel(login, login.Width / 2f + 340 * scale, login.Height - 72 * scale);
        Assert.True(Teal(enter), $"enter button at the bottom right of the middle: {enter}");
        Assert.True(CountBright(login, 0, 0, login.Width / 2, (int)(60 * scale)) > 100, "the version line at the top left");

        // The server selection: the page tab of the recommended server is on (teal); the list's dark box
        // covers the middle of the screen.
        var servers = Load(Shot("servers"));
        var tab = Pixel(servers, servers.Width / 2f - 430 * scale - 90 * scale, servers.Height / 2f - 145 * scale);
        Assert.True(Teal(tab), $"the recommended page's tab: {tab}");
        var box = Pixel(servers, servers.Width / 2f + 540 * scale, servers.Height / 2f + 300 * scale);
        Assert.True(Near(box, new Color32(0x13, 0x20, 0x3A, 0xFF)), $"the server list's box: {box}");
        Assert.False(Teal(Pixel(login, login.Width / 2f - 430 * scale - 90 * scale, login.Height / 2f - 145 * scale)), "no tab on the login panel");

        // The in-game panel: its bar across the top with the role's name (white) at the left and its level
        // (orange) at the right, over the panel's background: its dark tint (#0B1A2E at 60 %) over a still.
        var game = Load(Shot("game"));
        // The bar shades from #2E4A7A at its top to #16223B at its bottom: near its top it is lighter than its bottom.
        var bar = Pixel(game, game.Width / 2f, 10 * scale);
        Assert.True(bar.r is >= 0x16 and <= 0x2E + 12 && bar.g is >= 0x22 and <= 0x4A + 12 && bar.b is > 0x3B + 12 and <= 0x7A + 12, $"the top bar: {bar}");
        var background = Pixel(game, 20 * scale, game.Height / 2f);
        Assert.True(Tinted(background, new Color32(0x0B, 0x1A, 0x2E, 0xFF), 0.6f), $"the panel's background: {background}");
        Assert.True(CountBright(game, 0, 0, (int)(400 * scale), (int)(100 * scale)) > 100, "the role's name in the bar");
        int level = 0;
        for (int y = 0; y < (int)(100 * scale); y++)
            for (int x = game.Width - (int)(300 * scale); x < game.Width; x++)
                if (Orange(Pixel(game, x, y))) level++;
        Assert.True(level > 50, "orange level glyphs in the bar: " + level);

        // The player's character, drawn by its own camera into the portrait in the gap between the chat and the
        // friends (70 × 160 units, its middle 262 right of the panel's and 135 above it): the blue of its body over
        // the panel's background.
        Assert.Contains("PlayerModels: the portrait shows", output);
        int body = 0;
        for (int y = game.Height / 2 - (int)(215 * scale); y < game.Height / 2 - (int)(55 * scale); y++)
            for (int x = game.Width / 2 + (int)(227 * scale); x < game.Width / 2 + (int)(297 * scale); x++)
                if (Pixel(game, x, y) is { b: > 150, r: < 110, g: > 60 and < 170 }) body++;
        Assert.True(body > 400, "the portrait's body pixels: " + body);

        // The same character standing in the panel's canvas, drawn by the UI camera in front of the panel, in the gap
        // between the chat (to 220 right of the middle) and the pages (from 300): the blue of its body there.
        Assert.Contains("PlayerModels: the canvas model stands at scale", output);
        int figure = 0;
        for (int y = game.Height - (int)(205 * scale); y < game.Height - (int)(70 * scale); y++)
            for (int x = game.Width / 2 + (int)(222 * scale); x < game.Width / 2 + (int)(298 * scale); x++)
                if (Pixel(game, x, y) is { b: > 130, r: < 80, g: > 60 and < 120 }) figure++;
        Assert.True(figure > 600, "the canvas model's body pixels in the gap: " + figure);
    }

    private static ImageResult Load(string path) => DesktopProcess.Load(path);

    /// <summary>The login screens' accent (#2E9EA6): the enter button and the page tab that is on.</summary>
    private static bool Teal(Color32 c) => c.r < 90 && c.g > 120 && c.b > 130 && c.g > c.r + 50;

    /// <summary>Whether a colour is the tint at that opacity over something: between the tint over black and over white.</summary>
    private static bool Tinted(Color32 c, Color32 tint, float alpha)
    {
        static bool Between(byte value, byte tint, float alpha) =>
            value >= tint * alpha - 2 && value <= tint * alpha + 255 * (1 - alpha) + 2;
        return Between(c.r, tint.r, alpha) && Between(c.g, tint.g, alpha) && Between(c.b, tint.b, alpha);
    }

    private static bool Orange(Color32 c) => c.r > 150 && c.g is > 60 and < 200 && c.b < 110 && c.r > c.g + 40;

    private static int CountBright(ImageResult image, int left, int top, int right, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (Pixel(image, x, y) is { r: > 150, g: > 150, b: > 150 }) count++;
        return count;
    }

    private static Color32 Pixel(ImageResult image, float x, float y) => DesktopProcess.Pixel(image, x, y);

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 6 && Math.Abs(a.g - b.g) <= 6 && Math.Abs(a.b - b.b) <= 6;
}
