using Kobalen.Engine;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The logout in the window, through the player's input only: the login leads into the town, whose "Log out" leaves
/// the game for the launcher, which runs again up to the login screen; signing in there leads into the town again.
/// Each stage's capture is kept and looked at.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class LogoutWindowTests : IDisposable
{
    private const string Enter = "ui_login_panel/Node_SwitchServer/Button_GameEnter";
    private const float ReferenceHeight = 750f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-logout-e2e-" + Guid.NewGuid().ToString("N"));

    public LogoutWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string Shot(string name) => Kobalen.Testing.TestOutputFolder.PathFor("logout-" + name + ".png");

    [Fact]
    public void The_player_logs_out_of_the_town_to_the_login_screen_and_signs_in_into_the_town_again()
    {
        var input = Path.Combine(_folder, "logout.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // The login's last click guards the buttons for 0.2 s of game time; the town may show sooner.
            "frames 20",
            "screenshot " + Shot("1-town"),
            "click UI_Town_Panel/Button_Logout",
            "wait " + Enter,
            "click? UI_ServerNotice2_Panel/Box/Button_Goto",
            "frames 10",
            "screenshot " + Shot("2-login"),
            // The role is there now: signing in enters the game at once.
            "click " + Enter,
            "type ui_login_panel/Node_Login/InputField_Account test",
            "type ui_login_panel/Node_Login/InputField_Password test",
            "click ui_login_panel/Node_Login/Button_Login",
            "wait UI_Town_Panel/Button_Logout",
            "frames 20",
            "screenshot " + Shot("3-town-again"),
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);

        // Out of the game through the soft reset and the launcher, and in again.
        Assert.Contains("WorldScenes: logging out", output);
        Assert.Contains("[LoginManager] back at the update check", output);
        Assert.Equal(2, Count(output, "进入游戏成功"));
        Assert.Equal(2, Count(output, "WorldScenes: arrived in Scenes_Town"));
        InOrder(output, "WorldScenes: arrived in Scenes_Town", "WorldScenes: logging out", "[LoginManager] back at the update check",
            "WorldScenes: arrived in Scenes_Town");

        // The town's sky at the top, the login screen's teal enter button at the bottom right of the middle in its
        // place, and the town's sky again.
        var town = DesktopProcess.Load(Shot("1-town"));
        var login = DesktopProcess.Load(Shot("2-login"));
        var again = DesktopProcess.Load(Shot("3-town-again"));
        Assert.True(Sky(TopMiddle(town)), "town sky: " + TopMiddle(town));
        Assert.False(Sky(TopMiddle(login)), "the login screen's top: " + TopMiddle(login));
        var enter = EnterButton(login);
        Assert.True(Teal(enter), "the login screen's enter button: " + enter);
        Assert.False(Teal(EnterButton(town)), "the town under the enter button's place: " + EnterButton(town));
        Assert.True(Sky(TopMiddle(again)), "town sky again: " + TopMiddle(again));
    }

    private static Color32 TopMiddle(ImageResult image) => DesktopProcess.Pixel(image, image.Width / 2, 12);

    private static Color32 EnterButton(ImageResult image)
    {
        float scale = image.Height / ReferenceHeight;
        return DesktopProcess.Pixel(image, image.Width / 2f + 340 * scale, image.Height - 72 * scale);
    }

    private static bool Sky(Color32 c) => c.b > 150 && c.r < 160;

    private static bool Teal(Color32 c) => c.r < 90 && c.g > 120 && c.b > 130 && c.g > c.r + 50;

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

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
