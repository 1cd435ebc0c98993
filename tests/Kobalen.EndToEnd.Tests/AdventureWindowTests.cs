using Kobalen.Engine;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The adventure level in the window, through the player's input only: from the town's in-game panel into the level, the
/// panel's left arrow walks the player to the level's left end, where the follow camera stops with the left limit
/// (an orange pillar) at the screen's edge; the right arrow walks the player past the monster to the treasure, which
/// opens and carries the player to the next place behind the cut transition; "Back" returns to the town.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class AdventureWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-adventure-e2e-" + Guid.NewGuid().ToString("N"));

    public AdventureWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private const string Place = "UI_Adventure_Panel/Text_Place";

    private static string Shot(string name) => Kobalen.Testing.TestOutputFolder.PathFor("adventure-" + name + ".png");

    [Fact]
    public void The_player_walks_the_level_to_its_left_end_and_on_to_the_next_place_behind_the_cut()
    {
        var input = Path.Combine(_folder, "adventure.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            .. DesktopBuild.OpenGamePanel,
            "screenshot " + Shot("0-panel"),
            "click UI_Game_Panel/Button_Adventure",
            "wait " + Place + " Place 1",
            "frames 30",
            "screenshot " + Shot("1-start"),
            "click UI_Adventure_Panel/Button_Left",
            // 19 units at 8 a second: well within 400 frames, however long each takes.
            "frames 400",
            "screenshot " + Shot("2-left-end"),
            "click UI_Adventure_Panel/Button_Right",
            "wait " + Place + " Place 2",
            "frames 30",
            "screenshot " + Shot("3-place-2"),
            "click UI_Adventure_Panel/Button_Back",
            "wait UI_Town_Panel/Button_Menu",
            "quit",
        ]);
        var output = DesktopProcess.Play(_folder, "--input", input);

        Assert.Equal(1, Count(output, "GL_AdventureLevelCtrl: entering area 1 clone 111"));
        Assert.Contains("GL_AdventureLevelCtrl: arrived in Scenes_Adventure", output);
        Assert.Contains("GL_AdventureLevelCtrl: the player stops at -18", output);
        Assert.Contains("GL_AdventureLevelCtrl: treasure 3 opened", output);
        Assert.Contains("GL_AdventureLevelCtrl: at place 2", output);
        Assert.DoesNotContain("[Exception]", output);

        // The orange limit stands at the left edge once the camera has stopped; had it followed the player to the
        // end, the pillar would stand left of the middle. At the start it is out of view.
        var start = DesktopProcess.Load(Shot("1-start"));
        var end = DesktopProcess.Load(Shot("2-left-end"));
        Assert.Equal(0, Orange(start, 0, 0.07f));
        Assert.True(Orange(end, 0, 0.07f) > 200, "no limit at the left edge: " + Orange(end, 0, 0.07f));
        Assert.Equal(0, Orange(end, 0.3f, 0.45f));
    }

    // Orange pixels of the band between the fractions of the width, across the height of the characters.
    private static int Orange(ImageResult image, float from, float to)
    {
        int count = 0;
        for (int x = (int)(from * image.Width); x < (int)(to * image.Width); x++)
            for (int y = (int)(0.35f * image.Height); y < (int)(0.6f * image.Height); y++)
            {
                var c = DesktopProcess.Pixel(image, x, y);
                if (c.r > 170 && c.g is > 80 and < 170 && c.b < 80) count++;
            }
        return count;
    }

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
