using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Engine.Window.Tests;
using Kobalen.Testing;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// A player's evening in a real window, through the player's input only (the scripted input: presses at the
/// objects' screen points through the mouse's hit test, typing into the focused field): the login screen, a wrong
/// password, a new account that waits in the queue and creates its role, the game (the town and the in-game panel its menu
/// opens), a kick back to the launcher,
/// and Clear Cache, which downloads the content again and comes back to the login screen. The servers' operator
/// (this test) holds the queue and kicks the player. Each step's capture is kept in the test output folder and
/// checked where the step's panel stands.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class PlayerJourneyWindowTests : DesktopTest
{
    private const string Box = "UI_MessageBox_Local/Node_Dialog";
    private const string LoginEnter = "ui_login_panel/Node_SwitchServer/Button_GameEnter";
    private const string RoleField = "UI_CreateRole_Panel/Box/InputField_Name";
    private const string QueueText = "UI_LoginQueue_Panel/Box/Text_Content";

    // The message box's paper and the role field's white, as the templates colour them.
    private static readonly Color32 s_boxPaper = new(0xF5, 0xEC, 0xDC, 0xFF);

    private static string Shot(string name) => TestOutputFolder.PathFor("journey-" + name + ".png");

    private static readonly string[] s_steps =
    [
        "wait " + LoginEnter,
        "click? UI_ServerNotice2_Panel/Box/Button_Goto",
        "frames 10",
        "screenshot " + Shot("1-login"),
        "click " + LoginEnter,
        // A wrong password: the box says so over the sign-in form.
        "type ui_login_panel/Node_Login/InputField_Account test",
        "type ui_login_panel/Node_Login/InputField_Password wrong",
        "click ui_login_panel/Node_Login/Button_Login",
        "wait " + Box + "/Buttons/Button_OK",
        "frames 10",
        "screenshot " + Shot("2-wrong-password"),
        "click " + Box + "/Buttons/Button_OK",
        // A new account: registered at its first sign-in, it waits in the queue, then creates its role.
        "type ui_login_panel/Node_Login/InputField_Account newbie",
        "type ui_login_panel/Node_Login/InputField_Password secret",
        "click ui_login_panel/Node_Login/Button_Login",
        "wait " + QueueText,
        "frames 10",
        "screenshot " + Shot("3-queue"),
        "wait " + RoleField,
        "frames 10",
        "screenshot " + Shot("4-role"),
        "type " + RoleField + " Newbie",
        "click UI_CreateRole_Panel/Box/Button_Create",
        // The game starts in the town, whose menu button opens the in-game panel (once the last click's guard of
        // 0.2 s has passed).
        "wait UI_Town_Panel/Button_Menu",
        "frames 20",
        "click UI_Town_Panel/Button_Menu",
        "wait UI_Game_Panel/Bar/Text_Name",
        "frames 30",
        "screenshot " + Shot("5-game"),
        // The operator kicks the player: the box, then the launch again up to the login screen.
        "wait " + Box + "/Buttons/Button_OK",
        "frames 10",
        "screenshot " + Shot("6-kick"),
        "click " + Box + "/Buttons/Button_OK",
        "wait " + LoginEnter,
        "click? UI_ServerNotice2_Panel/Box/Button_Goto",
        "frames 10",
        // Clear Cache asks, deletes the downloaded content and runs the launch again.
        "click ui_login_panel/Node_ResetCache/Button_ResetCache",
        "wait " + Box + "/Buttons/Button_OK",
        "frames 10",
        "screenshot " + Shot("7-clear-cache"),
        "click " + Box + "/Buttons/Button_OK",
        "wait UI_ResUpdate_Panel",
        "wait " + LoginEnter,
        "click? UI_ServerNotice2_Panel/Box/Button_Goto",
        "frames 30",
        "screenshot " + Shot("8-login-again"),
        "frames 2",
        "quit",
    ];

    [Fact]
    public void A_player_signs_in_waits_creates_a_role_is_kicked_and_clears_the_cache_through_the_mouse_and_keyboard()
    {
        foreach (var name in s_steps.Where(s => s.StartsWith("screenshot ")).Select(s => s[11..])) File.Delete(name);
        var input = Path.Combine(Root, "journey.input");
        File.WriteAllLines(input, s_steps);
        var watch = PlayInWindowWith<Operator>(input, o => o.Shots = Shot);

        // The boxes said what they are for, in the texts of the tables: hint 1 (the verification failed), hint 15
        // (kicked) and text 521 (Clear Cache).
        Assert.Equal([TableText("Hint", 1), TableText("Hint", 15), TableText("Interface", 521)], watch.BoxTexts);
        Assert.True(watch.Released && watch.Kicked, $"queue released {watch.Released}, kicked {watch.Kicked}");

        // Each capture shows its step's panel on top at its own point.
        AssertPaper(Shot("2-wrong-password"), watch.Points["box"]);
        AssertPaper(Shot("6-kick"), watch.Points["box"]);
        AssertPaper(Shot("7-clear-cache"), watch.Points["box"]);
        // The OK button's icon is a mark on the button, not a filled square.
        var wrong = DesktopProcess.Load(Shot("2-wrong-password"));
        var iconShare = Share(wrong, watch.Points["icon"], 14f, c => c.r > 200 && c.g > 180 && c.b < 160);
        Assert.True(iconShare is > 0.05f and < 0.5f, $"the icon fills {iconShare:P0} of its square");
        // Behind a box its dim mask darkens the login panel's buttons, which the same spot shows bright without one.
        var login = DesktopProcess.Load(Shot("1-login"));
        var dimmed = DesktopProcess.Load(Shot("7-clear-cache"));
        var enter = watch.Points["enter"];
        Assert.True(Brightness(Pixel(dimmed, enter)) < Brightness(Pixel(login, enter)) * 0.7f,
            $"the Enter button under the box: {Pixel(dimmed, enter)}, without the box: {Pixel(login, enter)}");
        // The role panel's white name field, not the sign-in form under it.
        var role = DesktopProcess.Load(Shot("4-role"));
        Assert.True(Brightness(Pixel(role, watch.Points["role"] + new Vector2(200f, 0f))) > 230, $"role field: {Pixel(role, watch.Points["role"])}");
        // The queue panel's text, light on its box.
        Assert.True(BrightPixels(DesktopProcess.Load(Shot("3-queue")), watch.Points["queue"], 120f, 12f) > 30, "no text on the queue panel");
        // After Clear Cache the login screen is back, as bright as at the start, with the content downloaded again.
        var again = DesktopProcess.Load(Shot("8-login-again"));
        Assert.True(Near(Pixel(again, enter), Pixel(login, enter)), $"Enter button after Clear Cache: {Pixel(again, enter)}, at the start: {Pixel(login, enter)}");
        Assert.NotEmpty(Directory.EnumerateFiles(Root, "*.stage3d", SearchOption.AllDirectories));
    }

    /// <summary>A text of the sample content's English tables, by table and id.</summary>
    private static string TableText(string table, int id)
    {
        var path = Path.Combine(DesktopBuild.ContentSource, "lua_config_string.en", "StringConfig_" + table + ".json");
        var columns = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path));
        var index = columns["id"]!.Values<int>().ToList().IndexOf(id);
        return index < 0 ? "(no text " + id + ")" : (string)columns["string"]![index]!;
    }

    private static Color32 Pixel(ImageResult image, Vector2 screen) => DesktopProcess.Pixel(image, screen.X, image.Height - 1 - screen.Y);

    private static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 40;

    /// <summary>The share of the pixels of a square around a point that match.</summary>
    private static float Share(ImageResult image, Vector2 centre, float half, Func<Color32, bool> match)
    {
        int matched = 0, all = 0;
        for (var y = centre.Y - half; y < centre.Y + half; y++)
            for (var x = centre.X - half; x < centre.X + half; x++, all++)
                if (match(Pixel(image, new Vector2(x, y)))) matched++;
        return matched / (float)all;
    }

    private static int BrightPixels(ImageResult image, Vector2 centre, float halfWidth, float halfHeight)
    {
        var count = 0;
        for (var y = centre.Y - halfHeight; y <= centre.Y + halfHeight; y++)
            for (var x = centre.X - halfWidth; x <= centre.X + halfWidth; x++)
                if (Brightness(Pixel(image, new Vector2(x, y))) > 180) count++;
        return count;
    }

    /// <summary>The box's paper a little inside its left edge, beside its text.</summary>
    private static void AssertPaper(string shot, Vector2 boxLeft)
    {
        var image = DesktopProcess.Load(shot);
        var paper = Pixel(image, boxLeft + new Vector2(12f, 0f));
        Assert.True(Near(paper, s_boxPaper), $"{Path.GetFileName(shot)}: the box's paper is {paper}");
    }

    /// <summary>
    /// The servers' operator beside the player, on the main thread: holds the next logins in the queue until the
    /// queue's capture is saved, kicks the player once the game's capture is, and notes what the boxes say and
    /// where the step's objects stand on the screen.
    /// </summary>
    private sealed class Operator : Behaviour
    {
        public Func<string, string> Shots { get; set; } = _ => string.Empty;
        public List<string> BoxTexts { get; } = new();
        public Dictionary<string, Vector2> Points { get; } = new();
        public bool Released { get; private set; }
        public bool Kicked { get; private set; }
        private bool _queued;

        protected override void Update()
        {
            if (DesktopLaunch.RunningServers is not { } servers) return;
            if (!_queued)
            {
                servers.Game.QueuePlayers(2);
                _queued = true;
            }
            if (ScriptedInput.Find(Box + "/Text_Content") is { } content && content.GetComponent<Text>() is { } text &&
                (BoxTexts.Count == 0 || BoxTexts[^1] != text.text))
            {
                BoxTexts.Add(text.text);
                var rect = (RectTransform)ScriptedInput.Find(Box)!.transform;
                var camera = rect.GetComponentInParent<Canvas>()!.rootCanvas.worldCamera;
                Points["box"] = RectTransformUtility.LocalPointToScreenPoint(rect, new Vector2(rect.rect.xMin, rect.rect.center.Y), camera);
                if (ScriptedInput.Find(Box + "/Buttons/Button_OK/Image_Icon") is { } icon) Points["icon"] = ScreenHit.PointOf(icon);
            }
            if (ScriptedInput.Find(LoginEnter) is { } enter && !Points.ContainsKey("enter")) Points["enter"] = ScreenHit.PointOf(enter);
            if (ScriptedInput.Find(RoleField) is { } field) Points["role"] = ScreenHit.PointOf(field);
            if (ScriptedInput.Find(QueueText) is { } queue)
            {
                Points["queue"] = ScreenHit.PointOf(queue);
                if (!Released && File.Exists(Shots("3-queue")))
                {
                    servers.Game.ReleaseQueue();
                    Released = true;
                }
            }
            if (!Kicked && ScriptedInput.Find("UI_Game_Panel") is not null && File.Exists(Shots("5-game")))
                Kicked = servers.Game.Kick(Packet.LogoutNtf.Types.Reason.LogoutKickout) > 0;
        }
    }
}
