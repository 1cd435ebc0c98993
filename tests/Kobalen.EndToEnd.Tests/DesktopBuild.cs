using System.Reflection;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry's build output, with its built-in content beside the executable, and the content's source.</summary>
public static class DesktopBuild
{
    public static readonly string Output = Metadata("DesktopOutput");

    /// <summary>The sample content as written (content/ of the repository).</summary>
    public static readonly string ContentSource = Metadata("ContentSource");

    private static string Metadata(string key) =>
        typeof(DesktopBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    public static string Entry => Path.Combine(Output, "Kobalen.Desktop.dll");

    /// <summary>The README's input file that signs the test account in and enters the game, which starts in the town.</summary>
    public static string LoginInput => Path.Combine(ContentSource, "..", "scripts", "login-test.input");

    /// <summary>The login input's steps up to the role's entry into the game, before the town shows.</summary>
    public static string[] SignInSteps => File.ReadAllLines(LoginInput).Where(l => !l.StartsWith("wait UI_Town_Panel/", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The input steps that open the in-game panel from the town's menu button, after the login input: the panel
    /// shows the role's name, and its buttons take clicks once the menu button's click guard (0.2 s) has passed.
    /// </summary>
    public static readonly string[] OpenGamePanel = ["click UI_Town_Panel/Button_Menu", "wait UI_Game_Panel/Bar/Text_Name Tester", "frames 20"];

    /// <summary>The sample content as the content builder made it beside the executable: the file server's content.</summary>
    public static string SampleContent => Path.Combine(Output, "SampleContent");

    public static string BuiltinContent => Path.Combine(Output, Kobalen.Engine.Application.BuiltInContentFolderName);
}
