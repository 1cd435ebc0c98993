using Kobalen.Engine;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The adventure map and the conquest isle in the window, through the player's input only: from the town's in-game panel's
/// Map button to the map, whose camera rides its curve (a swipe moves it along), into the challenge view and its
/// first boss and back to the curve, then to the isle, where both players walk their paths, the camera following one
/// while the other walks out of view and gets a pointer at the edge; Back returns to the map. Each capture is looked at.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class AdventureMapWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-map-e2e-" + Guid.NewGuid().ToString("N"));

    public AdventureMapWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string Shot(string name) => Kobalen.Testing.TestOutputFolder.PathFor("map-" + name + ".png");

    [Fact]
    public void The_player_rides_the_map_curve_visits_a_boss_and_the_isle_and_comes_back()
    {
        var input = Path.Combine(_folder, "map.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            .. DesktopBuild.OpenGamePanel,
            "click UI_Game_Panel/Button_Map",
            "wait UI_AdventureMap_Panel/Button_Challenge",
            "frames 60",
            "screenshot " + Shot("1-curve-start"),
            "swipe @900,450 -500 0 20",
            "frames 150",
            "screenshot " + Shot("2-curve-moved"),
            "click UI_AdventureMap_Panel/Button_Challenge",
            "frames 200",
            "screenshot " + Shot("3-boss"),
            "click UI_AdventureMap_Panel/Button_Back",
            "frames 240",
            "screenshot " + Shot("4-back-on-curve"),
            "click UI_AdventureMap_Panel/Button_Isle",
            "wait UI_Isle_Panel/Button_Walk",
            "frames 60",
            "click UI_Isle_Panel/Button_Walk",
            // The second player walks out of view and gets its pointer.
            "wait UI_Isle_Panel/Pointers/Pointer_Bren",
            "frames 2",
            "screenshot " + Shot("5-isle"),
            "wait UI_Isle_Panel/Text_Info Arrived",
            "click UI_Isle_Panel/Button_Back",
            "wait UI_AdventureMap_Panel/Button_Isle",
            "frames 20",
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);
        Assert.Contains("AdventureMap: challenge view on", output);
        Assert.Contains("AdventureMap: challenge view off", output);
        Assert.Contains("ConquestIsle: pointing at Bren", output);
        Assert.Contains("ConquestIsle: Aki arrived", output);
        Assert.Contains("ConquestIsle: Bren arrived", output);
        Assert.Equal(2, Count(output, "AdventureMap: arrived in Scenes_AdventureMap"));

        // The orange entrance on the middle island: at the right edge (or beyond it) from the curve's start, near the
        // middle once the swipe has moved the camera along the curve, and there again after the boss.
        var start = DesktopProcess.Load(Shot("1-curve-start"));
        var moved = DesktopProcess.Load(Shot("2-curve-moved"));
        var back = DesktopProcess.Load(Shot("4-back-on-curve"));
        float before = MeanColumn(start, IsEntrance) ?? 1f, after = MeanColumn(moved, IsEntrance) ?? -1f;
        Assert.True(before > 0.85f, $"the entrance from the curve's start is at {before} of the width");
        Assert.InRange(after, 0.35f, 0.75f);
        Assert.Equal(after, MeanColumn(back, IsEntrance) ?? -1f, 1);

        // The first boss fills the middle of the view.
        var boss = DesktopProcess.Load(Shot("3-boss"));
        int bossPixels = Count(boss, IsBoss, boss.Width / 3, boss.Height / 4, boss.Width * 2 / 3, boss.Height * 3 / 4);
        Assert.True(bossPixels > boss.Width * boss.Height / 100, $"the boss does not fill the middle of the view ({bossPixels} pixels)");
        int onMap = Count(moved, IsBoss, moved.Width / 3, moved.Height / 4, moved.Width * 2 / 3, moved.Height * 3 / 4);
        Assert.True(onMap < bossPixels / 10, $"the map view shows {onMap} boss pixels in its middle before the challenge view");

        // The isle: the pointer's yellow arrow near the screen's edge, toward the player out of view.
        var isle = DesktopProcess.Load(Shot("5-isle"));
        int margin = isle.Height / 6;
        int inner = Count(isle, IsPointer, margin, margin, isle.Width - margin, isle.Height - margin);
        int all = Count(isle, IsPointer, 0, 0, isle.Width, isle.Height);
        Assert.True(all - inner > 40, $"no pointer at the isle's screen edge ({all} yellow pixels, {inner} inside)");
        // The pointer (its yellow arrow and orange tip) lies wholly on the screen and clear of the buttons, which would
        // hide it: a few pixels from the border and from the back, walk and find buttons (found by their colours).
        var pointer = Extent(isle, c => IsPointer(c) || IsPointerTip(c));
        Assert.True(pointer.Left >= 4 && pointer.Top >= 4 && pointer.Right < isle.Width - 4 && pointer.Bottom < isle.Height - 4,
            $"the pointer spans {pointer}, at the screen's border");
        foreach (var (button, colour) in new (string, Func<Color32, bool>)[] { ("back", IsBackButton), ("walk", IsWalkButton), ("find", IsFindButton) })
        {
            var box = Extent(isle, colour);
            Assert.True(box.Right > box.Left + 100, $"no {button} button in the capture");
            bool apart = pointer.Right < box.Left - 4 || pointer.Left > box.Right + 4 || pointer.Bottom < box.Top - 4 || pointer.Top > box.Bottom + 4;
            Assert.True(apart, $"the pointer spans {pointer}, at or under the {button} button at {box}");
        }
    }

    private static bool IsPointerTip(Color32 c) => c.r > 220 && c.g is > 90 and < 160 && c.b < 80;

    private static bool IsBackButton(Color32 c) => c.r is > 35 and < 60 && c.g is > 60 and < 90 && c.b is > 105 and < 140;

    private static bool IsWalkButton(Color32 c) => c.r is > 150 and < 190 && c.g is > 45 and < 80 && c.b is > 30 and < 60;

    private static bool IsFindButton(Color32 c) => c.r is > 50 and < 75 && c.g is > 105 and < 140 && c.b is > 60 and < 90;

    /// <summary>The box around the pixels that match: left, top, right and bottom (inclusive).</summary>
    private static (int Left, int Top, int Right, int Bottom) Extent(ImageResult image, Func<Color32, bool> match)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                if (!match(DesktopProcess.Pixel(image, x, y))) continue;
                (left, top) = (Math.Min(left, x), Math.Min(top, y));
                (right, bottom) = (Math.Max(right, x), Math.Max(bottom, y));
            }
        return (left, top, right, bottom);
    }

    private static bool IsEntrance(Color32 c) => c.r > 200 && c.g is > 100 and < 170 && c.b < 80;

    private static bool IsBoss(Color32 c) => c.r > 180 && c.g is > 70 and < 140 && c.b is > 80 and < 150;

    private static bool IsPointer(Color32 c) => c.r > 220 && c.g > 180 && c.b < 100;

    private static float? MeanColumn(ImageResult image, Func<Color32, bool> match)
    {
        long sum = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                if (match(DesktopProcess.Pixel(image, x, y)))
                {
                    sum += x;
                    count++;
                }
        return count < 20 ? null : sum / (float)count / image.Width;
    }

    private static int Count(ImageResult image, Func<Color32, bool> match, int left, int top, int right, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (match(DesktopProcess.Pixel(image, x, y))) count++;
        return count;
    }

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
