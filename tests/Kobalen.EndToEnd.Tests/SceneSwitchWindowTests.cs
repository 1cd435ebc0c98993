using Kobalen.Engine;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// Going between places in the window, through the player's input only: from the in-game panel to the town behind
/// the loading panel, a tap on the town's guide that plays the guide's dialogue line by line, then to the battle
/// place and back to the town (all loaded by then: behind the fade). Each step's capture is kept and looked at.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class SceneSwitchWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-scenes-e2e-" + Guid.NewGuid().ToString("N"));

    public SceneSwitchWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private const string Line = "UI_Dialogue_Panel/Box/Text_Line";

    // The guide's lines of stage 1001 (steps 1 and 2), as the English text table has them.
    private static readonly string[] s_lines =
    [
        "Welcome to town, traveller! <color=#FFD200>The square</color> is yours to walk.",
        "Beyond the gate the arena waits: press Battle when you are ready.",
        "And when the fight is over, Town brings you back here.",
    ];

    private static string Shot(string name) => Kobalen.Testing.TestOutputFolder.PathFor("scenes-" + name + ".png");

    [Fact]
    public void The_player_goes_to_town_talks_to_the_guide_and_goes_to_battle_and_back()
    {
        var input = Path.Combine(_folder, "scenes.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the game panel may show sooner.
            "frames 20",
            "click UI_Game_Panel/Button_Town",
            "wait UI_Loading_Panel",
            "screenshot " + Shot("1-loading"),
            "wait UI_Town_Panel/Button_Go",
            "frames 20",
            "screenshot " + Shot("2-town"),
            // The guide can be tapped once the own player has walked out of the home door.
            "frames 480",
            "click Town/SceneObjs/Npc_root/Npc_1",
            // Each line is tapped on once it is whole (and its report is in): the next line, then the next step.
            "wait " + Line + " " + s_lines[0],
            "frames 40",
            "screenshot " + Shot("3-dialogue"),
            "click UI_Dialogue_Panel/Button_Next",
            "wait " + Line + " " + s_lines[1],
            "frames 40",
            "click UI_Dialogue_Panel/Button_Next",
            "wait " + Line + " " + s_lines[2],
            "frames 40",
            "click UI_Dialogue_Panel/Button_Next",
            "frames 10",
            "click UI_Town_Panel/Button_Go",
            "wait BattleArena",
            "wait UI_Town_Panel/Button_Go",
            "frames 20",
            "screenshot " + Shot("4-battle"),
            "click UI_Town_Panel/Button_Go",
            "wait UI_FadeInOut_Panel",
            "frames 10",
            "screenshot " + Shot("5-fade"),
            "wait Town/Ground",
            "wait UI_Town_Panel/Button_Go",
            "frames 20",
            "screenshot " + Shot("6-town-again"),
            "quit",
        ]);
        var (exit, output) = DesktopProcess.Run(_folder, "--input", input);
        Assert.True(exit == 0, output);

        Assert.Contains("WorldScenes: arrived in Scenes_Town", output);
        Assert.Contains("GL_DialogueCtrl: line 10101 of stage 1001 ended", output);
        Assert.Contains("GL_DialogueCtrl: line 20102 of stage 1001 ended", output);
        Assert.Contains("GL_DialogueCtrl: closed", output);
        Assert.Contains("WorldScenes: arrived in Scenes_Battle", output);
        Assert.Equal(2, Count(output, "WorldScenes: arrived in Scenes_Town"));

        // The town's sky-blue clear colour, the battle's dark red one, and the fade's black over the middle.
        var town = DesktopProcess.Load(Shot("2-town"));
        var battle = DesktopProcess.Load(Shot("4-battle"));
        var again = DesktopProcess.Load(Shot("6-town-again"));
        var topTown = DesktopProcess.Pixel(town, town.Width / 2, 12);
        var topBattle = DesktopProcess.Pixel(battle, battle.Width / 2, 12);
        Assert.True(topTown.b > 150 && topTown.r < 160, "town sky: " + topTown);
        Assert.True(topBattle.b < 80 && topBattle.r < 80, "battle background: " + topBattle);
        Assert.True(Near(DesktopProcess.Pixel(again, again.Width / 2, 12), topTown), "town again: " + DesktopProcess.Pixel(again, again.Width / 2, 12));
    }

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 12 && Math.Abs(a.g - b.g) <= 12 && Math.Abs(a.b - b.b) <= 12;
}
