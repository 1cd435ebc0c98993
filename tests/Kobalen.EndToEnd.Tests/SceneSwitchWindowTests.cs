using Kobalen.Engine;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// Going between places in the window, through the player's input only: from the login into the town behind the
/// loading panel, a tap on the town's guide that plays the guide's dialogue line by line, then to the battle
/// place behind the loading panel, where the battle stands and a skill is cast, and by the battle's way back to the
/// town again behind the mask: the battle's last picture frozen over the screen, opening from the middle onto the
/// town. Each step's capture is kept and looked at.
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


    private static string Shot(string name) => Kobalen.Testing.TestOutputFolder.PathFor("scenes-" + name + ".png");

    [Fact]
    public void The_player_goes_to_town_talks_to_the_guide_and_goes_to_battle_and_back()
    {
        var input = Path.Combine(_folder, "scenes.input");
        File.WriteAllLines(input,
        [
            .. DesktopBuild.SignInSteps,
            "wait UI_Loading_Panel",
            "screenshot " + Shot("1-loading"),
            "wait UI_Town_Panel/Button_Go",
            "frames 20",
            "screenshot " + Shot("2-town"),
            // The guide can be tapped once the own player has walked out of the home door.
            "frames 480",
            .. GuideDialogue.Steps(Shot("3-dialogue")),
            "frames 10",
            "wait UI_Town_Panel/Button_Go/Text Battle",
            "click UI_Town_Panel/Button_Go",
            "wait UI_Loading_Panel",
            "screenshot " + Shot("4-loading-battle"),
            "wait UI_Battle_Panel/Text_State ready",
            "screenshot " + Shot("5-battle"),
            // Clicks on buttons are guarded for 0.2 s of game time after the last one.
            "frames 20",
            "click UI_Battle_Panel/Button_Skill",
            "wait UI_Battle_Panel/Text_State hit",
            "screenshot " + Shot("6-battle-hit"),
            "click UI_Battle_Panel/Button_Leave",
            "wait UI_MaskSwitch/Image_Mask",
            "screenshot " + Shot("7-mask"),
            "wait UI_Town_Panel/Button_Go/Text Battle",
            // The hole takes 0.8 s of game time to open over the whole screen.
            "frames 240",
            "screenshot " + Shot("8-town-again"),
            "quit",
        ]);
        var output = DesktopProcess.Play(_folder, "--input", input);

        Assert.Contains("WorldScenes: arrived in Scenes_Town", output);
        Assert.Contains("GL_DialogueCtrl: line 10101 of stage 1001 ended", output);
        Assert.Contains("GL_DialogueCtrl: line 20102 of stage 1001 ended", output);
        Assert.Contains("GL_DialogueCtrl: closed", output);
        Assert.Contains("WorldScenes: arrived in Scenes_Battle", output);
        Assert.Contains("Battle: the stage stands, 8 creatures on it", output);
        Assert.Contains("Battle: the skill button casts Skill_Attack from slot 1 on slot 2", output);
        Assert.Contains("Battle: the skill hit slot 2 for 250", output);
        Assert.Equal(2, Count(output, "WorldScenes: arrived in Scenes_Town"));
        // The battle's last picture freezes before the battle goes; the town comes behind it, then the hole opens.
        InOrder(output, "WorldScenes: arrived in Scenes_Battle", "MaskSwitch: the screen is frozen", "Battle: left");
        int back = output.LastIndexOf("WorldScenes: arrived in Scenes_Town", StringComparison.Ordinal);
        Assert.True(back > output.IndexOf("Battle: left", StringComparison.Ordinal), output);
        Assert.True(output.IndexOf("MaskSwitch: opened", StringComparison.Ordinal) > back, output);

        // The town's sky-blue clear colour, and the battle's dark one.
        var town = DesktopProcess.Load(Shot("2-town"));
        var battle = DesktopProcess.Load(Shot("5-battle"));
        var hit = DesktopProcess.Load(Shot("6-battle-hit"));
        var mask = DesktopProcess.Load(Shot("7-mask"));
        var again = DesktopProcess.Load(Shot("8-town-again"));
        var topTown = DesktopProcess.Pixel(town, town.Width / 2, 12);
        var topBattle = DesktopProcess.Pixel(battle, battle.Width / 2, 12);
        Assert.True(topTown.b > 150 && topTown.r < 160, "town sky: " + topTown);
        Assert.True(topBattle.b < 80 && topBattle.r < 80, "battle background: " + topBattle);
        // The battle's stage with its pale yellow middle line, and the skill's damage in red over the enemy.
        Assert.True(CountIn(battle, c => c is { r: > 240, g: > 240, b: > 180 and < 235 }, 0, battle.Height / 4, battle.Width, battle.Height * 3 / 4) > 100,
            "the battle's middle line does not show");
        Assert.True(CountIn(hit, c => c is { r: > 200, g: > 50 and < 130, b: > 40 and < 120 }, hit.Width / 2, hit.Height / 8, hit.Width * 3 / 4, hit.Height / 2) > 60,
            "no damage-red pixels over the enemy when the skill hit");
        // Behind the mask the town is back, but its corner still shows the battle's frozen picture.
        var corner = DesktopProcess.Pixel(mask, 3, mask.Height - 4);
        Assert.True(Near(corner, DesktopProcess.Pixel(hit, 3, hit.Height - 4)), "mask corner: " + corner);
        Assert.False(Near(corner, DesktopProcess.Pixel(again, 3, again.Height - 4)), "mask corner shows the town: " + corner);
        Assert.True(Near(DesktopProcess.Pixel(again, again.Width / 2, 12), topTown), "town again: " + DesktopProcess.Pixel(again, again.Width / 2, 12));
    }

    private static void InOrder(string output, params string[] lines)
    {
        int at = -1;
        foreach (var line in lines)
        {
            int next = output.IndexOf(line, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"\"{line}\" does not follow in order:\n{output}");
            at = next;
        }
    }

    private static int CountIn(StbImageSharp.ImageResult image, Func<Color32, bool> test, int left, int top, int right, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (test(DesktopProcess.Pixel(image, x, y))) count++;
        return count;
    }

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 12 && Math.Abs(a.g - b.g) <= 12 && Math.Abs(a.b - b.b) <= 12;
}
