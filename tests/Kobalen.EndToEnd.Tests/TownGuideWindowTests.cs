using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The town's guide in the window, through the player's taps: a tap on her plays her dialogue and walks the own
/// player nowhere. Each step's capture is kept and looked at.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class TownGuideWindowTests : IDisposable
{
    // Signs the test account in, which enters the town, and waits until the own player has walked out of the home
    // door and the camera's rig is back behind it (the tutorial's trail shows once the player is out).
    private static readonly string[] s_enter =
    [
        .. File.ReadAllLines(DesktopBuild.LoginInput),
        "wait UI_Town_Panel/Button_Logout",
        "wait __TutorialNav",
        "frames 240",
    ];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-guide-e2e-" + Guid.NewGuid().ToString("N"));

    public TownGuideWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string Shot(string name) => TestOutputFolder.PathFor("guide-" + name + ".png");

    [Fact]
    public void A_tap_on_the_guide_plays_her_dialogue_and_walks_no_one()
    {
        var output = Run("tap",
        [
            .. s_enter,
            "click " + GuideDialogue.Guide,
            "wait " + GuideDialogue.Line + " " + GuideDialogue.Lines[0],
            // Long enough for a walk the tap had started to show (a walk logs at once and reports its goal).
            "frames 240",
            "screenshot " + Shot("tapped"),
        ]);
        // From the tap on: the dialogue's first line, and no walk to the ground behind the guide.
        var tapped = output[output.IndexOf("[input] click " + GuideDialogue.Guide, StringComparison.Ordinal)..];
        Assert.Contains("[input] wait " + GuideDialogue.Line, tapped);
        Assert.DoesNotContain("Town: walking to", tapped);
        Assert.DoesNotContain("Town: the own player goes to", tapped);
    }

    /// <summary>Runs the client in its window through the steps and then quits; everything the run printed.</summary>
    private string Run(string name, string[] steps)
    {
        var input = Path.Combine(_folder, name + ".input");
        File.WriteAllLines(input, [.. steps, "quit"]);
        return DesktopProcess.PlayCleanly(_folder, "--input", input);
    }
}
