using Kobalen.Engine;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The guild hall and the home in the window, reached through the player's input only: from the town, where the login leaves
/// the player, the in-game panel's guild button leads into the hall, where the own player stands among the walking members with their names; a tap on the
/// notice board reports the wall behind it (the farthest hit), which the own player then says. The hall's button
/// leads to the town, whose "Home" walks the own player through the door into the home; a tap through the table onto
/// the chair behind it reports the table, and the home's button leads out into the town again. Each step's capture
/// is kept and looked at.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class HubScenesWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-hubs-e2e-" + Guid.NewGuid().ToString("N"));

    public HubScenesWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string Shot(string name) => Kobalen.Testing.TestOutputFolder.PathFor("hubs-" + name + ".png");

    // Window points (from the top-left of the 1334 × 750 window): the hall's notice board, and the front of the home's
    // table top, behind which the chair stands in the ray's way.
    private const string Board = "@667,120";
    private const string TableFront = "@750,350";

    [Fact]
    public void The_player_goes_into_the_guild_hall_and_home_and_taps_what_is_there()
    {
        var input = Path.Combine(_folder, "hubs.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            .. DesktopBuild.OpenGamePanel,
            "wait UI_Game_Panel/Button_Guild/Text Guild hall",
            "screenshot " + Shot("0-panel"),
            "click UI_Game_Panel/Button_Guild",
            "wait UI_Town_Panel/Button_Go/Text Town",
            // The members' models arrive and take their places, with their names over their heads.
            "frames 90",
            "screenshot " + Shot("1-guild"),
            "click " + Board,
            "frames 30",
            "screenshot " + Shot("2-guild-tapped"),
            "click UI_Town_Panel/Button_Go",
            "wait UI_Town_Panel/Button_Home",
            // The walk out of the door, and the rig taking the camera back.
            "frames 720",
            "click UI_Town_Panel/Button_Home",
            "wait UI_Town_Panel/Button_Go/Text Go out",
            "frames 40",
            "screenshot " + Shot("3-home"),
            "click " + TableFront,
            "frames 10",
            "click UI_Town_Panel/Button_Go",
            "wait UI_Town_Panel/Button_Home",
            "frames 240",
            "screenshot " + Shot("4-town"),
            "quit",
        ]);
        var output = DesktopProcess.Play(_folder, "--input", input);

        Assert.Contains("GuildScene: entered with 5 members", output);
        Assert.Contains("GuildScene: tapped GuildWall", output);
        // The home scene starts as never entered: the scripts see their first visit once.
        Assert.Equal(1, Count(output, "HomeScene: first visit"));
        Assert.Contains("HomeScene: entered", output);
        Assert.Contains("HomeScene: tapped Table", output);
        Assert.Contains("Town: at home", output);
        // The town after the login, after the hall and after the home.
        Assert.Equal(3, Count(output, "WorldScenes: arrived in Scenes_Town"));

        // The own player stands in the middle of the hall, seen from behind, among the members (blue and violet).
        var guild = DesktopProcess.Load(Shot("1-guild"));
        Assert.True(Count(guild, 630, 440, 700, 570, IsCharacter) > 1500, "the own player in the hall");
        Assert.True(Count(guild, 0, 150, guild.Width, 650, IsCharacter) > 6000, "the members in the hall");
        // After the tap, the own player's word bubble over its name says what the tap reported.
        var tapped = DesktopProcess.Load(Shot("2-guild-tapped"));
        Assert.True(Count(tapped, 610, 370, 724, 398, IsWhite) > 1500, "the own player's word");
        // At home the own player stands left of the table, whose top is orange under the light.
        var home = DesktopProcess.Load(Shot("3-home"));
        Assert.True(Count(home, 395, 225, 495, 395, IsCharacter) > 1500, "the own player at home");
        var top = DesktopProcess.Pixel(home, 750, 330);
        Assert.True(top is { r: > 200, g: > 120 and < 190, b: < 120 }, "the table top: " + top);
    }

    private static bool IsCharacter(Color32 c) => c.b > 150 && c.g < 150 && c.b > c.g + 40;

    private static bool IsWhite(Color32 c) => c.r > 235 && c.g > 235 && c.b > 235;

    private static int Count(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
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
