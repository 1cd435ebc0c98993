using Kobalen.Engine;
using Kobalen.Testing;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The walkable sample scene in the window: a click on the first panel leaves it for the scene, where the
/// stand-in body (orange) waits in the middle of the view; a click on the ground to the right sends it there along
/// its path, and the follow camera keeps it in the middle while the scene (its brown obstacles) moves the other way.
/// Screenshots before and after that click show where it stands; the scene's cast of dolls, with
/// their name bubbles and HP bars, and the player's render-texture portrait are seen in another.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class WalkSceneWindowTests : IDisposable
{
    // The frames the follow camera takes to settle behind the walker once the scene is in, and those a walk to the
    // clicked ground takes; counted after the scene's panel shows, whatever the start took.
    private const int SettleFrames = 180, WalkFrames = 240;

    // Leaves the first panel for the scene once the login screen stands over it: the OK button of the login notice,
    // which a fresh data folder shows over the middle of the screen, first, then the first panel's box below it.
    private static readonly string[] s_enter =
    [
        "wait ui_login_panel/Node_SwitchServer/Button_GameEnter",
        "click? UI_ServerNotice2_Panel/Box/Button_Goto",
        "frames 20",
        "click @640,580",
        "wait UI_Walk_Panel",
        $"frames {SettleFrames}",
    ];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-walk-e2e-" + Guid.NewGuid().ToString("N"));

    public WalkSceneWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Clicking_the_ground_walks_the_body_to_the_clicked_side()
    {
        // Ground right of the body, clear of the obstacles (a click whose ray meets an obstacle walks nowhere). The
        // lowest graphic level draws at a render size below the window's: the window point still names the ground.
        var (shots, output) = Run("ClickWalk", [.. s_enter, "screenshot before", "click @900,520", $"frames {WalkFrames}", "screenshot after"],
            "--graphic-level", "0");
        var (before, after) = (shots["before"], shots["after"]);

        var (standX, standCount) = Body(before);
        var (walkedX, walkedCount) = Body(after);
        Assert.True(standCount > 200 && walkedCount > 200, $"body pixels: {standCount} before, {walkedCount} after");
        Assert.InRange(standX / before.Width, 0.4f, 0.6f);
        Assert.InRange(walkedX / after.Width, 0.35f, 0.65f);
        var obstaclesBefore = Mean(before, IsObstacle);
        var obstaclesAfter = Mean(after, IsObstacle);
        Assert.True(obstaclesAfter.X / after.Width < obstaclesBefore.X / before.Width - 0.08f,
            $"the obstacles were at x {obstaclesBefore.X} of {before.Width} and then at {obstaclesAfter.X} of {after.Width}");
        Assert.Matches(@"WalkScene: walking to \([1-9]", output);
    }

    [Fact]
    public void Dragging_the_touch_joystick_to_the_right_walks_the_body_right()
    {
        // A drag anywhere brings up the joystick where it starts; held for 150 frames, it walks the body right.
        var (shots, output) = Run("JoystickWalk", [.. s_enter, "screenshot still", "drag @300,560 160 0 150", "frames 90", "screenshot dragged"]);
        // Only the joystick walks the body: a ground walk mixed in would move the obstacles too.
        Assert.DoesNotContain("WalkScene: walking to", output);
        var (before, after) = (shots["still"], shots["dragged"]);

        // The follow camera keeps the body in the middle; the scene's obstacles move the other way.
        var (walkedX, walkedCount) = Body(after);
        Assert.True(walkedCount > 200, $"body pixels after the drag: {walkedCount}");
        Assert.InRange(walkedX / after.Width, 0.35f, 0.65f);
        var obstaclesBefore = Mean(before, IsObstacle);
        var obstaclesAfter = Mean(after, IsObstacle);
        Assert.True(obstaclesAfter.X / after.Width < obstaclesBefore.X / before.Width - 0.08f,
            $"the obstacles were at x {obstaclesBefore.X} of {before.Width} and then at {obstaclesAfter.X} of {after.Width}");
    }

    [Fact]
    public void The_scene_s_dolls_stand_and_walk_with_their_name_bubbles_and_HP_bars()
    {
        var (shots, output) = Run("Cast", [.. s_enter, $"frames {WalkFrames}", "screenshot cast"]);
        var image = shots["cast"];
        int blue = Count(image, c => c is { b: > 150, r: < 110, g: > 60 and < 170 });
        int purple = Count(image, c => c is { r: > 100 and < 200, g: < 110, b: > 120 });
        Assert.True(blue > 150 && purple > 150, $"doll pixels: {blue} blue, {purple} purple");

        // The player's portrait, drawn by its own camera into a raw image in the lower right corner (240 pixels of
        // a 1334 × 750 canvas), over the dark background.
        Assert.Contains("PlayerModels: the portrait shows", output);
        int portrait = 0;
        float scale = image.Width / 1334f;
        for (int y = (int)(image.Height - 260 * scale); y < image.Height - 20 * scale; y++)
            for (int x = (int)(image.Width - 260 * scale); x < image.Width - 20 * scale; x++)
                if (DesktopProcess.Pixel(image, x, y) is { b: > 150, r: < 110, g: > 60 and < 170 }) portrait++;
        Assert.True(portrait > 800, $"portrait pixels: {portrait}");

        // An HP bar is a run of green columns with the white letters of its name above it, over the scene (the
        // login screen's server icon below it is green too). The login screen's panels are drawn over the bubbles,
        // so a doll that walks behind the logo shows its bar but not its name: three named bars must show.
        var bars = Runs(image, (int)(image.Height * 0.7f), c => c is { g: > 170, r: < 120, b: < 120 });
        var named = bars.Where(bar =>
        {
            var (left, right, top) = bar;
            int letters = 0;
            for (int y = Math.Max(0, top - 45); y < top - 2; y++)
                for (int x = left; x <= right; x++)
                    if (DesktopProcess.Pixel(image, x, y) is { r: > 225, g: > 225, b: > 225 }) letters++;
            return letters > 15;
        }).ToList();
        Assert.True(named.Count >= 3, $"HP bars seen at columns {string.Join(", ", bars)}, with their names above {string.Join(", ", named)}");
    }

    [Fact]
    public void A_character_the_body_walks_up_to_smiles_with_red_cheeks()
    {
        // Ground just right of the blue character "Aki", at the left of the scene; the follow camera then has the
        // body, and Aki beside it, in the middle of the view. The walk there takes some seconds, and the camera follows.
        var (shots, output) = Run("Greeting",
            [.. s_enter, "screenshot not-greeted", "click @420,300", $"frames {WalkFrames + 300}", "screenshot greeted"]);
        Assert.Matches(@"WalkScene: walking to \(-[45]", output);

        int cheeks = CountMiddle(shots["greeted"], IsCheek), before = CountMiddle(shots["not-greeted"], IsCheek);
        Assert.True(cheeks >= 12 && before == 0, $"red cheek pixels in the middle of the view: {cheeks} after the walk, {before} before it");
    }

    [Fact]
    public void Diving_keeps_the_view_under_the_water_until_the_player_surfaces()
    {
        // The follow camera had pulled a dive back above the surface within a second; the dive holds it under the
        // water however long it lasts, also while the body walks, and surfacing brings the view above it again.
        var (shots, output) = Run("Dive",
        [
            .. s_enter, "screenshot above", "click UI_Walk_Panel/Button_Dive", "frames 60", "screenshot dived", "frames 300", "screenshot held",
            "click @900,520", $"frames {WalkFrames}", "screenshot walked", "click UI_Walk_Panel/Button_Dive", $"frames {SettleFrames}", "screenshot surfaced",
        ]);
        Assert.Contains("WalkScene: under water", output);
        Assert.Contains("WalkScene: above water", output);
        var share = shots.ToDictionary(s => s.Key, s => FogShare(s.Value));
        var seen = string.Join(", ", share.Select(s => $"{s.Key} {s.Value:0.00}"));
        Assert.True(share["above"] < 0.25f && share["surfaced"] < 0.25f, $"share of the upper third in the water's fog colour: {seen}");
        Assert.True(share["dived"] > 0.5f && share["held"] > 0.5f && share["walked"] > 0.5f, $"share of the upper third in the water's fog colour: {seen}");
    }

    [Fact]
    public void Tapping_the_ring_s_front_character_highlights_it()
    {
        // The pink character in front of the ring at the back of the scene (around 665, 210 of a 1334 × 750
        // window once the camera has settled) turns to its highlight's yellow when tapped.
        var (shots, output) = Run("Pick", [.. s_enter, "screenshot before", "click @665,210", "frames 3", "screenshot picked"]);
        Assert.Matches(@"WalkScene: character Char_\d picked", output);
        int Yellow(ImageResult image)
        {
            float sx = image.Width / 1334f, sy = image.Height / 750f;
            int count = 0;
            for (int y = (int)(185 * sy); y < 235 * sy; y++)
                for (int x = (int)(640 * sx); x < 690 * sx; x++)
                    if (DesktopProcess.Pixel(image, x, y) is { r: > 170, g: > 130, b: < 110 }) count++;
            return count;
        }
        int before = Yellow(shots["before"]), picked = Yellow(shots["picked"]);
        Assert.True(before < 50 && picked > 150, $"highlight pixels at the front character: {before} before the tap, {picked} after it");
    }

    /// <summary>
    /// The share of the upper third of the picture (the far ground and the background) in the colour of the walk
    /// scene's under-water fog, (0.1, 0.35, 0.55), which covers whatever lies far enough.
    /// </summary>
    private static float FogShare(ImageResult image)
    {
        int fog = 0, all = 0;
        for (int y = 0; y < image.Height / 3; y++)
            for (int x = 0; x < image.Width; x++, all++)
                if (DesktopProcess.Pixel(image, x, y) is { r: < 60, g: > 60 and < 125, b: > 105 and < 175 }) fog++;
        return fog / (float)all;
    }

    /// <summary>The smiling face's red cheeks, lit or shaded (not the pink pillar's paler red, the orange body or the skin).</summary>
    private static bool IsCheek(Color32 c) => c.r > 150 && c.g < 0.4f * c.r && c.b > c.g && c.b < 0.6f * c.r;

    /// <summary>Matching pixels in the middle of the view (the middle third across, from a quarter to three quarters down).</summary>
    private static int CountMiddle(ImageResult image, Func<Color32, bool> match)
    {
        int count = 0;
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y++)
            for (int x = image.Width / 3; x < image.Width * 2 / 3; x++)
                if (match(DesktopProcess.Pixel(image, x, y))) count++;
        return count;
    }

    private static int Count(ImageResult image, Func<Color32, bool> match)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (match(DesktopProcess.Pixel(image, x, y))) count++;
        return count;
    }

    /// <summary>Runs of neighbouring columns holding matching pixels: their first and last column and their top row.</summary>
    private static List<(int Left, int Right, int Top)> Runs(ImageResult image, int bottom, Func<Color32, bool> match)
    {
        var runs = new List<(int, int, int)>();
        int start = -1, top = int.MaxValue;
        for (int x = 0; x <= image.Width; x++)
        {
            int columnTop = int.MaxValue;
            if (x < image.Width)
                for (int y = 0; y < bottom; y++)
                    if (match(DesktopProcess.Pixel(image, x, y)))
                    {
                        columnTop = y;
                        break;
                    }
            if (columnTop != int.MaxValue)
            {
                if (start < 0) start = x;
                top = Math.Min(top, columnTop);
                continue;
            }
            if (start >= 0 && x - start >= 8) runs.Add((start, x - 1, top));
            start = -1;
            top = int.MaxValue;
        }
        return runs;
    }

    /// <summary>
    /// Runs the client in its window through the input steps, whose "screenshot NAME" steps save their captures in a
    /// folder of the test output named <paramref name="test"/>; the captures by name and everything the run printed.
    /// </summary>
    private (Dictionary<string, ImageResult> Shots, string Output) Run(string test, string[] steps, params string[] options)
    {
        var shots = TestOutputFolder.FreshFolder("WalkScene-" + test);
        string Capture(string name) => Path.Combine(shots, name + ".png");
        var names = steps.Where(s => s.StartsWith("screenshot ", StringComparison.Ordinal)).Select(s => s[11..]).ToList();
        var input = Path.Combine(_folder, test + ".input");
        File.WriteAllLines(input, [.. steps.Select(s => s.StartsWith("screenshot ", StringComparison.Ordinal) ? "screenshot " + Capture(s[11..]) : s), "quit"]);
        var (exit, output) = DesktopProcess.Run(_folder, ["--input", input, .. options]);
        Assert.True(exit == 0, output);
        Assert.Contains("WalkScene: entered", output);
        Assert.DoesNotContain("[Error]", output);
        return (names.ToDictionary(n => n, n => DesktopProcess.Load(Capture(n))), output);
    }

    private static (float X, int Count) Body(ImageResult image) => CameraWindowTests.Body(image);

    /// <summary>The browns of the obstacles' lit and shaded faces (not the orange body, the green ground or the sky).</summary>
    private static bool IsObstacle(Color32 c) => c.r is > 30 and < 170 && c.r > c.g + 8 && c.g > c.b && c.b < 120;

    /// <summary>The mean column and the count of the pixels that pass the test.</summary>
    private static (float X, int Count) Mean(ImageResult image, Func<Color32, bool> test)
    {
        long sum = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (test(DesktopProcess.Pixel(image, x, y)))
                {
                    sum += x;
                    count++;
                }
        return (count == 0 ? 0 : sum / (float)count, count);
    }
}
