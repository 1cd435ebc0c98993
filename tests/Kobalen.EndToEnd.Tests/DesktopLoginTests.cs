using Kobalen.Client.Login;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop composition headless, driven by the README's login input, against its in-process servers.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopLoginTests : DesktopTest
{
    private readonly string _oldFolder = DesktopLaunch.RemoteConfigFolder;

    public DesktopLoginTests() => DesktopLaunch.RemoteConfigFolder = DesktopBuild.SampleContent;

    public override void Dispose()
    {
        DesktopLaunch.RemoteConfigFolder = _oldFolder;
        base.Dispose();
    }

    [Fact]
    public void The_scripted_test_account_signs_in_creates_a_role_and_reaches_the_in_game_panel()
    {
        var input = Path.Combine(Root, "login.input");
        File.WriteAllLines(input, [.. File.ReadAllLines(DesktopBuild.LoginInput), "quit"]);
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--input", input]));
        using (new Timer(_ => Application.Quit(99), null, TimeSpan.FromSeconds(90), Timeout.InfiniteTimeSpan))
            Assert.Equal(0, app.Run());

        var game = GameObject.Find("UI_Game_Panel");
        Assert.NotNull(game);
        Assert.Equal("Tester", game!.transform.Find("Bar/Text_Name")!.GetComponent<Text>()!.text);
        Assert.Equal("Lv.1", game.transform.Find("Bar/Text_Level")!.GetComponent<Text>()!.text);
        Assert.Equal("Tester", Player.Self.NickName);
        Assert.Null(GameObject.Find("ui_login_panel"));
        // The server the player entered is remembered, and so is the account (the password only sealed).
        Assert.Equal("[{\"zone\":1,\"level\":1}]", PlayerPrefs.GetString(LoginRecord.Key));
        Assert.Equal(1, PlayerPrefs.GetInt(LoginSettings.LastServerKey));
        Assert.Equal("test", PlayerPrefs.GetString(LoginSettings.AccountKey));
        Assert.StartsWith(LoginSettings.SealedPrefix, PlayerPrefs.GetString(LoginSettings.PasswordKey));
        Assert.Empty(Errors);
    }
}
