using Kobalen.Client.App;
using Kobalen.Client.Login;
using Kobalen.Client.Sdk;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.Window.Tests;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The platform's own logout and account switch in a real window: the player signs in through the mouse and the
/// keyboard and walks into the town; there the platform reports that its account logged out (or switched to another,
/// as its own menu does on a phone), and the game ends as the town's "Log out" ends it: back to the launcher, which
/// runs again up to the login screen. The platform's report comes from the operator beside the run, standing for
/// the phone's menu.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class PlatformLogoutWindowTests : DesktopTest
{
    private const string LoginEnter = "ui_login_panel/Node_SwitchServer/Button_GameEnter";

    // The platform's answers as its receiver takes them: a logout that succeeded, and a switch to another account.
    private const string LoggedOut = "{\"result_code\":100}";
    private const string Switched = "{\"result_code\":100,\"user_id\":\"other-user\",\"session_id\":\"other-session\"}";

    [Theory]
    [InlineData("NotifyLogout", LoggedOut)]
    [InlineData("NotifyRelogin", Switched)]
    public void The_platform_s_logout_in_the_town_leaves_the_game_for_the_login_screen(string report, string payload)
    {
        string Shot(string name) => TestOutputFolder.PathFor("platform-logout-" + report + "-" + name + ".png");
        foreach (var name in new[] { "1-town", "2-login" }) File.Delete(Shot(name));
        var input = Path.Combine(Root, "platform-logout.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            "wait UI_Town_Panel/Button_Logout",
            "frames 20",
            "screenshot " + Shot("1-town"),
            // The platform's report follows the town's capture; the launcher's login screen comes back after it.
            "gone UI_Town_Panel/Button_Logout",
            "wait " + LoginEnter,
            "click? UI_ServerNotice2_Panel/Box/Button_Goto",
            "frames 10",
            "screenshot " + Shot("2-login"),
            "quit",
        ]);
        var platform = PlayInWindowWith<Platform>(input, p => (p.Report, p.Payload, p.After) = (report, payload, Shot("1-town")));

        // Not in the game on the login screen, in it in the town, and out of it through the launcher after the report.
        Assert.False(platform.InGameOnLoginScreen, "in the game on the login screen");
        Assert.True(platform.InGameInTown, "not in the game in the town");
        var log = string.Join("\n", Logged.Select(m => m.Text));
        var entered = log.IndexOf("进入游戏成功", StringComparison.Ordinal);
        Assert.True(entered >= 0, log);
        Assert.True(log.IndexOf("[LoginManager] back at the update check", entered, StringComparison.Ordinal) > entered, log);

        // The town's sky, then the login screen's dark backdrop and its teal enter button in the town's place.
        var town = DesktopProcess.Load(Shot("1-town"));
        var login = DesktopProcess.Load(Shot("2-login"));
        var sky = DesktopProcess.Pixel(town, town.Width / 2, 12);
        var top = DesktopProcess.Pixel(login, login.Width / 2, 12);
        Assert.True(sky.b > 150 && sky.r < 160, "the town's sky: " + sky);
        Assert.False(top.b > 150 && top.r < 160, "the login screen's top: " + top);
    }

    /// <summary>
    /// The phone's platform beside the run, on the main thread: notes whether the client counts as in the game on the
    /// login screen and in the town, and reports its own logout (or account switch) once the town's capture is saved.
    /// </summary>
    private sealed class Platform : Behaviour
    {
        public string Report { get; set; } = string.Empty;
        public string Payload { get; set; } = string.Empty;
        public string After { get; set; } = string.Empty;
        public bool InGameOnLoginScreen { get; private set; }
        public bool InGameInTown { get; private set; }
        private bool _sent;

        protected override void Update()
        {
            if (LoginManager.Instance is not { } login) return;
            if (!_sent && ScriptedInput.Find(LoginEnter) is not null) InGameOnLoginScreen |= login.IsInGame();
            if (_sent || ScriptedInput.Find("UI_Town_Panel/Button_Logout") is null || !File.Exists(After)) return;
            InGameInTown = login.IsInGame();
            JavaMessages.Send(VaskSDKMgr.SDK_RECEIVER, Report, Payload);
            _sent = true;
        }
    }
}
