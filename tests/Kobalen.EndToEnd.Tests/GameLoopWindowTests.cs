using Kobalen.Engine;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The game's whole loop in the window, on a fresh device, through the player's input only: the launcher updates the
/// content from the local file server (slowed, so the progress shows), the login screen, the sign-in form, the role's
/// creation, the town, the guide's dialogue, the battle with a skill, the way back to the town, and the logout to the
/// launcher's login screen. Each stage's capture is kept in the test output folder and checked for what the player
/// sees there; the client's log says what happened between them.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class GameLoopWindowTests : IDisposable
{
    private const string Enter = "ui_login_panel/Node_SwitchServer/Button_GameEnter";
    private const float ReferenceHeight = 750f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-loop-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly string _shots = Kobalen.Testing.TestOutputFolder.FreshFolder("GameLoop");

    public GameLoopWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string Shot(string name) => Path.Combine(_shots, name + ".png");

    [Fact]
    public void A_player_updates_signs_in_creates_a_role_talks_to_the_guide_battles_comes_back_and_logs_out()
    {
        var input = Path.Combine(_folder, "loop.input");
        File.WriteAllLines(input,
        [
            // The launcher: the update panel downloads the content, its bar on the way once the first bytes are in.
            "wait UI_ResUpdate_Panel/Text_LoadingSpeed",
            "changed UI_ResUpdate_Panel/Text_LoadingSpeed",
            "screenshot " + Shot("1-update"),
            // The login screen, once the day's notice is closed.
            "wait " + Enter,
            "click? UI_ServerNotice2_Panel/Box/Button_Goto",
            "frames 10",
            "screenshot " + Shot("2-login"),
            // The server's sign-in form, filled in.
            "click " + Enter,
            "type ui_login_panel/Node_Login/InputField_Account test",
            "type ui_login_panel/Node_Login/InputField_Password test",
            "frames 3",
            "screenshot " + Shot("3-sign-in"),
            "click ui_login_panel/Node_Login/Button_Login",
            // The new account has no role yet: its name is asked for.
            "wait UI_CreateRole_Panel/Box/InputField_Name",
            "type UI_CreateRole_Panel/Box/InputField_Name Tester",
            "frames 3",
            "screenshot " + Shot("4-role"),
            "click UI_CreateRole_Panel/Box/Button_Create",
            // The game starts in the town: once the own player has walked out of the home door, the tutorial's trail
            // leads from it, and the camera's rig glides back behind the player (4 s of game time at most).
            "wait UI_Town_Panel/Button_Logout",
            "wait __TutorialNav",
            "frames 240",
            "screenshot " + Shot("5-town"),
            // A tap on the guide plays her dialogue; each line is tapped on once it is whole.
            .. GuideDialogue.Steps(Shot("6-dialogue")),
            "gone UI_Dialogue_Panel",
            // The last tap guards the buttons for 0.2 s of game time.
            "frames 20",
            // The battle, from the town's battle button; the skill button casts the skill.
            "wait UI_Town_Panel/Button_Go/Text Battle",
            "click UI_Town_Panel/Button_Go",
            "wait UI_Battle_Panel/Text_State ready",
            // Clicks on buttons are guarded for 0.2 s of game time after the last one.
            "frames 20",
            "screenshot " + Shot("7-battle"),
            "click UI_Battle_Panel/Button_Skill",
            "wait UI_Battle_Panel/Text_State mid-flight",
            "screenshot " + Shot("8-skill"),
            "wait UI_Battle_Panel/Text_State hit",
            "screenshot " + Shot("9-hit"),
            // Back to the town behind the mask, which opens onto it and goes.
            "click UI_Battle_Panel/Button_Leave",
            "wait UI_MaskSwitch/Image_Mask",
            "wait UI_Town_Panel/Button_Logout",
            "gone UI_MaskSwitch/Image_Mask",
            "frames 20",
            "screenshot " + Shot("10-town-again"),
            // The logout leaves the game for the launcher, which runs up to the login screen again.
            "click UI_Town_Panel/Button_Logout",
            "wait " + Enter,
            "click? UI_ServerNotice2_Panel/Box/Button_Goto",
            "frames 10",
            "screenshot " + Shot("11-launcher"),
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, TimeSpan.FromMinutes(5), "--input", input, "--patch-rate", "32768");

        // What happened between the stages, in order: the download, the first panel, the game entered in the town,
        // the dialogue's lines, the battle and its skill, the town again, the logout and the launcher's run again up to
        // the scripts' start.
        InOrder(output,
            "CheckPatchABFileDiff List:addNum[",
            "[Desktop] first panel UI_Start_Panel open",
            "进入游戏成功",
            "WorldScenes: arrived in Scenes_Town",
            "Town: the own player is in the town",
            "GL_DialogueCtrl: line 10101 of stage 1001 ended",
            "GL_DialogueCtrl: line 20102 of stage 1001 ended",
            "Battle: the stage stands, 8 creatures on it",
            "WorldScenes: arrived in Scenes_Battle",
            "Battle: the skill button casts Skill_Attack from slot 1 on slot 2",
            "Battle: the skill hit slot 2 for 250",
            "Battle: left",
            "WorldScenes: arrived in Scenes_Town",
            "MaskSwitch: opened",
            "WorldScenes: logging out",
            "[LoginManager] back at the update check",
            InterfaceText(ScriptsStartedText));
        Assert.Contains("GL_DialogueCtrl: closed", output);

        // The update panel: its bar part filled (orange at its left end, its base still at its right end) under the
        // amounts line, on the panel's backdrop.
        var update = Load("1-update");
        float s = update.Height / ReferenceHeight, middle = update.Width / 2f;
        float barRow = update.Height / 2f + 235 * s;
        Assert.True(Near(Pixel(update, 10, update.Height * 0.6f), new Color32(0x10, 0x19, 0x2C, 0xFF)), "update backdrop: " + Pixel(update, 10, update.Height * 0.6f));
        Assert.True(Pixel(update, middle - 446 * s, barRow) is { r: > 200, g: > 100 and < 170, b: < 80 }, "the bar's filled end: " + Pixel(update, middle - 446 * s, barRow));
        Assert.True(Near(Pixel(update, middle + 446 * s, barRow), new Color32(0x2A, 0x36, 0x56, 0xFF)), "the bar's base at its end: " + Pixel(update, middle + 446 * s, barRow));
        Assert.True(Count(update, IsWhite, middle - 300 * s, update.Height / 2f + 175 * s, middle + 300 * s, update.Height / 2f + 205 * s) > 200, "no amounts line over the bar");

        // The login screen: the teal "Enter game" button in the bottom bar, no sky at the top.
        var login = Load("2-login");
        Assert.True(Teal(EnterButton(login)), "the login screen's enter button: " + EnterButton(login));
        Assert.False(Sky(TopMiddle(login)), "the login screen's top: " + TopMiddle(login));

        // The sign-in form: the account field white with the dark letters of the typed name in it.
        var signIn = Load("3-sign-in");
        float fieldLeft = signIn.Width / 2f - 220 * s, fieldRow = 260 * s;
        Assert.True(Pixel(signIn, signIn.Width / 2f + 150 * s, fieldRow) is { r: > 230, g: > 230, b: > 230 }, "the account field: " + Pixel(signIn, signIn.Width / 2f + 150 * s, fieldRow));
        Assert.True(Count(signIn, IsDark, fieldLeft, fieldRow - 12 * s, fieldLeft + 60 * s, fieldRow + 12 * s) > 40, "no typed account name in its field");

        // The role panel over the dark backdrop: the white name field with the typed name, the teal Create button.
        var role = Load("4-role");
        float roleRow = 360 * s;
        Assert.True(Pixel(role, role.Width / 2f + 150 * s, roleRow) is { r: > 230, g: > 230, b: > 230 }, "the role's name field: " + Pixel(role, role.Width / 2f + 150 * s, roleRow));
        Assert.True(Count(role, IsDark, fieldLeft, roleRow - 14 * s, fieldLeft + 90 * s, roleRow + 14 * s) > 60, "no typed role name in its field");
        Assert.True(Teal(Pixel(role, role.Width / 2f - 100 * s, 466 * s)), "the Create button: " + Pixel(role, role.Width / 2f - 100 * s, 466 * s));

        // The town: its sky at the top, its green ground in the lower middle, the logout button in place of the login
        // screen's enter button.
        var town = Load("5-town");
        Assert.True(Sky(TopMiddle(town)), "town sky: " + TopMiddle(town));
        Assert.True(Count(town, IsGround, middle - 200 * s, 540 * s, middle + 200 * s, 600 * s) > 5000, "no town ground in the lower middle");
        Assert.False(Teal(EnterButton(town)), "the town under the enter button's place: " + EnterButton(town));

        // The dialogue: its dark box over the bottom of the town, with the speaker's name and the line's coloured
        // words in yellow, where the town showed its ground before.
        var dialogue = Load("6-dialogue");
        float boxTop = 545 * s, boxBottom = 715 * s;
        Assert.True(Count(dialogue, IsGround, middle - 200 * s, boxTop + 80 * s, middle + 200 * s, boxBottom) < 200, "town ground shows where the dialogue box lies");
        Assert.True(Count(dialogue, IsYellow, 180 * s, boxTop, middle + 100 * s, boxTop + 80 * s) > 150, "no yellow speaker name or words in the dialogue box");
        Assert.True(Count(town, IsYellow, 180 * s, boxTop, middle + 100 * s, boxTop + 80 * s) < 20, "yellow in the town before the dialogue");

        // The battle: its dark background at the top, the stage's pale yellow middle line; half-way through the
        // skill the stage looks otherwise; when it hit, the damage in red over the enemy's second front creature.
        var battle = Load("7-battle");
        var skill = Load("8-skill");
        var hit = Load("9-hit");
        Assert.True(TopMiddle(battle) is { r: < 80, b: < 80 }, "battle background: " + TopMiddle(battle));
        Assert.True(Count(battle, c => c is { r: > 240, g: > 240, b: > 180 and < 235 }, 0, battle.Height / 4f, battle.Width, battle.Height * 3 / 4f) > 100,
            "the battle's middle line does not show");
        Assert.True(Changed(battle, skill) > 800, "the stage did not change half-way through the skill");
        Assert.True(Count(hit, c => c is { r: > 200, g: > 50 and < 130, b: > 40 and < 120 }, hit.Width / 2f, hit.Height / 8f, hit.Width * 3 / 4f, hit.Height / 2f) > 60,
            "no damage-red pixels over the enemy when the skill hit");

        // The town again, and after the logout the login screen with its enter button again.
        var again = Load("10-town-again");
        Assert.True(Sky(TopMiddle(again)), "town sky again: " + TopMiddle(again));
        var launcher = Load("11-launcher");
        Assert.True(Teal(EnterButton(launcher)), "the enter button after the logout: " + EnterButton(launcher));
        Assert.False(Sky(TopMiddle(launcher)), "the login screen's top after the logout: " + TopMiddle(launcher));
    }

    private ImageResult Load(string name) => DesktopProcess.Load(Shot(name));

    // The interface text the scripts print when they have started.
    private const int ScriptsStartedText = 1160;

    /// <summary>A text of the sample content's English interface table, by id.</summary>
    private static string InterfaceText(int id)
    {
        var path = Path.Combine(DesktopBuild.ContentSource, "lua_config_string.en", "StringConfig_Interface.json");
        var columns = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path));
        var index = columns["id"]!.Values<int>().ToList().IndexOf(id);
        return index < 0 ? "(no text " + id + ")" : (string)columns["string"]![index]!;
    }

    private static Color32 Pixel(ImageResult image, float x, float y) => DesktopProcess.Pixel(image, x, y);

    private static Color32 TopMiddle(ImageResult image) => Pixel(image, image.Width / 2f, 12);

    /// <summary>The middle of the login screen's "Enter game" button, right of the middle in the bottom bar.</summary>
    private static Color32 EnterButton(ImageResult image)
    {
        float s = image.Height / ReferenceHeight;
        return Pixel(image, image.Width / 2f + 240 * s, image.Height - 44 * s);
    }

    private static bool Sky(Color32 c) => c.b > 150 && c.r < 160;

    private static bool Teal(Color32 c) => c is { r: < 90, g: > 130 and < 190, b: > 140 and < 200 };

    private static bool IsWhite(Color32 c) => c is { r: > 200, g: > 200, b: > 200 };

    private static bool IsDark(Color32 c) => c is { r: < 90, g: < 90, b: < 110 };

    private static bool IsGround(Color32 c) => c is { r: > 150 and < 220, g: > 230, b: > 130 and < 200 };

    private static bool IsYellow(Color32 c) => c is { r: > 220, g: > 180, b: < 90 };

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 12 && Math.Abs(a.g - b.g) <= 12 && Math.Abs(a.b - b.b) <= 12;

    private static int Count(ImageResult image, Func<Color32, bool> test, float left, float top, float right, float bottom)
    {
        int count = 0;
        for (int y = (int)top; y < (int)bottom; y++)
            for (int x = (int)left; x < (int)right; x++)
                if (test(Pixel(image, x, y))) count++;
        return count;
    }

    /// <summary>Pixels that differ clearly between two captures of the same size.</summary>
    private static int Changed(ImageResult a, ImageResult b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                Color32 p = Pixel(a, x, y), q = Pixel(b, x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) count++;
            }
        return count;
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
}
