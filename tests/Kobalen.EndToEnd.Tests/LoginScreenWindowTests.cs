using StbImageSharp;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The login screen's buttons in its upper right corner, through the player's clicks: "Notice" opens the login
/// notice again, and "Clear Cache" beside it, uncovered by the notice button, asks, deletes the downloaded content and
/// runs the launch again up to the login screen. Each step's capture is kept and looked at; the notice opened over
/// the login screen leaves both buttons whole, as they show without it.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class LoginScreenWindowTests : IDisposable
{
    private const string Enter = "ui_login_panel/Node_SwitchServer/Button_GameEnter";
    private const string Notice = "UI_ServerNotice2_Panel/Box/Button_Goto";
    private const string BoxOk = "UI_MessageBox_Local/Node_Dialog/Buttons/Button_OK";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-login-screen-e2e-" + Guid.NewGuid().ToString("N"));

    public LoginScreenWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string Shot(string name) => TestOutputFolder.PathFor("login-screen-" + name + ".png");

    [Fact]
    public void The_notice_and_the_clear_cache_buttons_each_take_their_own_click()
    {
        var input = Path.Combine(_folder, "login-screen.input");
        File.WriteAllLines(input,
        [
            "wait " + Enter,
            "click? " + Notice,
            "frames 10",
            "screenshot " + Shot("1-login"),
            // A click that finds its button covered ends the run.
            "click ui_login_panel/Node_OpenNotice/Button_OpenNotice",
            "wait " + Notice,
            "frames 10",
            "screenshot " + Shot("2-notice"),
            "click " + Notice,
            "gone " + Notice,
            "frames 20",
            "click ui_login_panel/Node_ResetCache/Button_ResetCache",
            "wait " + BoxOk,
            "frames 10",
            "screenshot " + Shot("3-clear-cache"),
            "click " + BoxOk,
            "wait UI_ResUpdate_Panel",
            "wait " + Enter,
            "quit",
        ]);
        var output = DesktopProcess.PlayCleanly(_folder, "--input", input);
        // The downloaded content went, and the launch ran again up to the login screen.
        Assert.Contains("DeleteLocalCache:", output);
        Assert.Contains("[LoginManager] back at the update check", output);
        AssertButtonsUncovered(DesktopProcess.Load(Shot("1-login")), DesktopProcess.Load(Shot("2-notice")));
    }

    /// <summary>
    /// Every pixel of the two buttons (laid out 40 units below the top edge, 290 and 110 units left of the right edge,
    /// 140 and 180 units wide, 50 high, on a screen 750 units high) reads as it did before the notice opened.
    /// </summary>
    private static void AssertButtonsUncovered(ImageResult login, ImageResult notice)
    {
        float unit = login.Height / 750f;
        foreach (var (name, fromRight, width) in new[] { ("Notice", 290f, 140f), ("Clear Cache", 110f, 180f) })
        {
            int left = (int)(login.Width - (fromRight + width / 2 - 2) * unit), right = (int)(login.Width - (fromRight - width / 2 + 2) * unit);
            int top = (int)((40 - 25 + 2) * unit), bottom = (int)((40 + 25 - 2) * unit);
            int covered = 0;
            for (int y = top; y < bottom; y++)
                for (int x = left; x < right; x++)
                {
                    var p = DesktopProcess.Pixel(login, x, y);
                    var q = DesktopProcess.Pixel(notice, x, y);
                    if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 30) covered++;
                }
            Assert.True(covered == 0, $"{covered} pixels of the \"{name}\" button changed under the open notice");
        }
    }
}
