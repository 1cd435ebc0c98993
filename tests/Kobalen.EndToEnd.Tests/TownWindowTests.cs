using Kobalen.Engine;
using Kobalen.Testing;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The town in the window, where the login leads: the camera flies over the square,
/// the home door opens and the own player walks out of it with its pet; other players stroll, the guide stands on her
/// anchor with her words over her head. A tap on the ground right of the own player walks it there, and the camera
/// follows it while the scene (its brown obstacles) moves the other way; so does a drag
/// of the touch joystick. Each step's capture is kept and looked at.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class TownWindowTests : IDisposable
{
    // The frames the entry takes (the camera's flight, the walk out of the door, the rig taking the camera back) once
    // the town's panel shows, whatever the start took, and those a walk to the tapped ground takes.
    private const int EnterFrames = 720, WalkFrames = 240;

    // The frames the camera takes to come to rest behind the own player once it stopped.
    private const int SettleFrames = 120;

    // The goal's arrow on the ground, shown while the own player walks to a tapped point.
    private const string GroundArrow = "Ui_Arrow_02(Clone)";

    // Signs the test account in, which enters the town (the login input closes the login notice, which a fresh data
    // folder shows, first), and waits for the town's entry to play out.
    private static readonly string[] s_enter =
    [
        .. File.ReadAllLines(DesktopBuild.LoginInput),
        "wait UI_Town_Panel/Button_Home",
        $"frames {EnterFrames}",
    ];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-town-e2e-" + Guid.NewGuid().ToString("N"));

    public TownWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_town_shows_the_own_player_the_other_players_the_guide_the_trail_and_the_ground_arrow()
    {
        // The goal's arrow shows from the tap until the own player, a few steps away, stands there.
        var (shots, output) = Run("Capture", [.. s_enter, "screenshot untapped", "click @820,450", $"wait {GroundArrow}", "screenshot town"]);
        var image = shots["town"];
        // The tutorial's pink trail toward the arena, and the yellow ground arrow where the tap sent the player.
        static bool Pink(Color32 c) => c is { r: > 235, g: > 60 and < 125, b: > 150 and < 215 } && c.r - c.b > 30;
        static bool Yellow(Color32 c) => c is { r: > 170, g: > 130, b: < 110 };
        Assert.True(Count(image, Pink) > 40, $"trail pixels: {Count(image, Pink)}");
        int arrowBefore = Count(shots["untapped"], Yellow), arrowAfter = Count(image, Yellow);
        Assert.True(arrowAfter > arrowBefore + 150, $"ground arrow pixels: {arrowBefore} before the tap, {arrowAfter} after");
        Assert.Contains("Town: entered, 6 other players", output);
        Assert.Contains("Town: the own player is in the town", output);
        // The blue and the purple models (the own player, the guide and half of the others are blue, the rest
        // purple), the white letters of the name bubbles.
        int blue = Count(image, c => c is { b: > 150, r: < 110, g: > 60 and < 170 });
        int purple = Count(image, c => c is { r: > 100 and < 200, g: < 110, b: > 120 });
        int letters = Count(image, c => c is { r: > 235, g: > 235, b: > 235 });
        Assert.True(blue > 300 && purple > 150, $"model pixels: {blue} blue, {purple} purple");
        Assert.Contains("Town: walking to (", output);
        Assert.True(letters > 60, $"name letters: {letters}");
    }

    [Fact]
    public void A_tap_on_the_ground_walks_the_own_player_there_and_the_camera_follows()
    {
        // The lowest graphic level draws at a render size below the window's: the window point still names the ground.
        // The goal's arrow shows from the tap until the own player stands there.
        var (shots, output) = Run("TapWalk", [.. s_enter, "screenshot before", "click @900,520", $"wait {GroundArrow}", $"gone {GroundArrow}", $"frames {SettleFrames}", "screenshot after"],
            "--graphic-level", "0");
        Assert.Matches(@"Town: walking to \([1-9]", output);
        // The town reports the own player's new goal to the scripts.
        Assert.Matches(@"Town: the own player goes to \([1-9]", output);
        // The scene's left edge (the tall block's) moves left as the camera follows; the mean of all obstacles would
        // not, as the block the walk leads toward grows while the camera comes closer.
        var edgeBefore = LeftEdge(shots["before"], IsObstacle);
        var edgeAfter = LeftEdge(shots["after"], IsObstacle);
        Assert.True(edgeBefore is > 0, $"no obstacle edge before the walk: {edgeBefore}");
        Assert.True(edgeAfter < edgeBefore - 0.03f * shots["after"].Width,
            $"the obstacles' left edge was at x {edgeBefore} of {shots["before"].Width} and then at {edgeAfter}");
    }

    [Fact]
    public void Dragging_the_touch_joystick_to_the_right_walks_the_own_player_right()
    {
        // A drag anywhere brings up the joystick where it starts; held for 150 frames, it walks the own player right.
        var (shots, output) = Run("JoystickWalk", [.. s_enter, "screenshot still", "drag @300,560 160 0 150", "frames 60", "screenshot dragged"]);
        // Only the joystick walks: a drag is no tap.
        Assert.DoesNotContain("Town: walking to", output);
        var obstaclesBefore = Mean(shots["still"], IsObstacle);
        var obstaclesAfter = Mean(shots["dragged"], IsObstacle);
        Assert.True(obstaclesAfter.X / shots["dragged"].Width < obstaclesBefore.X / shots["still"].Width - 0.05f,
            $"the obstacles were at x {obstaclesBefore.X} of {shots["still"].Width} and then at {obstaclesAfter.X}");
    }

    [Fact]
    public void Diving_keeps_the_view_under_the_water_until_the_player_surfaces()
    {
        // The dive holds the camera under the water however long it lasts, also while the own player walks, and
        // surfacing brings the view above it again.
        var (shots, output) = Run("Dive",
        [
            .. s_enter, "screenshot above", "click UI_Town_Panel/Button_Dive", "frames 60", "screenshot dived", "frames 300", "screenshot held",
            "click @900,520", $"frames {WalkFrames}", "screenshot walked", "click UI_Town_Panel/Button_Dive", "frames 300", "screenshot surfaced",
        ]);
        Assert.Contains("Town: under water", output);
        Assert.Contains("Town: above water", output);
        var share = shots.ToDictionary(s => s.Key, s => FogShare(s.Value));
        var seen = string.Join(", ", share.Select(s => $"{s.Key} {s.Value:0.00}"));
        Assert.True(share["above"] < 0.25f && share["surfaced"] < 0.25f, $"share of the upper third in the water's fog colour: {seen}");
        Assert.True(share["dived"] > 0.5f && share["held"] > 0.5f && share["walked"] > 0.5f, $"share of the upper third in the water's fog colour: {seen}");
    }

    [Fact]
    public void Tapping_the_ring_s_front_character_highlights_it()
    {
        // The ring's front character (the first) turns to its highlight's yellow when tapped.
        var (shots, output) = Run("Pick", [.. s_enter, "screenshot before", "click Town/Carousel/Char_0", "frames 3", "screenshot picked"]);
        Assert.Contains("Town: character Char_0 picked", output);
        static bool Yellow(Color32 c) => c is { r: > 170, g: > 130, b: < 110 };
        int before = Count(shots["before"], Yellow), picked = Count(shots["picked"], Yellow);
        Assert.True(picked > before + 150, $"highlight pixels: {before} before the tap, {picked} after it");
    }

    /// <summary>
    /// The share of the upper third of the picture (the far ground and the background) in the colour of the town's
    /// under-water fog, (0.1, 0.35, 0.55), which covers whatever lies far enough.
    /// </summary>
    private static float FogShare(ImageResult image)
    {
        int fog = 0, all = 0;
        for (int y = 0; y < image.Height / 3; y++)
            for (int x = 0; x < image.Width; x++, all++)
                if (DesktopProcess.Pixel(image, x, y) is { r: < 60, g: > 60 and < 125, b: > 105 and < 175 }) fog++;
        return fog / (float)all;
    }

    private static int Count(ImageResult image, Func<Color32, bool> match)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (match(DesktopProcess.Pixel(image, x, y))) count++;
        return count;
    }

    /// <summary>
    /// Runs the client in its window through the input steps, whose "screenshot NAME" steps save their captures in a
    /// folder of the test output named <paramref name="test"/>; the captures by name and everything the run printed.
    /// </summary>
    private (Dictionary<string, ImageResult> Shots, string Output) Run(string test, string[] steps, params string[] options)
    {
        var run = DesktopProcess.PlayCapturing(_folder, "Town-" + test, steps, options);
        Assert.Contains("Town: entered", run.Output);
        return run;
    }

    /// <summary>The browns of the obstacles' lit and shaded faces (not the green ground or the sky).</summary>
    private static bool IsObstacle(Color32 c) => c.r is > 30 and < 170 && c.r > c.g + 8 && c.g > c.b && c.b < 120;

    /// <summary>
    /// The first column from the left in which at least a tenth of the rows pass the test (an obstacle's side, not a
    /// face or a shadow); the width when none does.
    /// </summary>
    private static int LeftEdge(ImageResult image, Func<Color32, bool> test)
    {
        for (int x = 0; x < image.Width; x++)
        {
            int count = 0;
            for (int y = 0; y < image.Height; y++)
                if (test(DesktopProcess.Pixel(image, x, y))) count++;
            if (count >= image.Height / 10) return x;
        }
        return image.Width;
    }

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
