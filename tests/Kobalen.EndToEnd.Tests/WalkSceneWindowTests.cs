using Kobalen.Engine;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The walkable sample scene in the window: a click on the first panel leaves it for the scene, where the
/// stand-in body (orange) waits at the middle of the near half; a click on the ground to the right sends it
/// there along its path. Screenshots of a run without and of one with that click show where it stands.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class WalkSceneWindowTests : IDisposable
{
    private const int Frames = 480, EnterFrame = 200, WalkFrame = 260;

    // Any click leaves the first panel; this one lands on the OK button of the login notice, which a fresh data
    // folder shows over the middle of the screen, so that the notice is out of the way of the scene.
    private const string EnterClick = "667,440";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-walk-e2e-" + Guid.NewGuid().ToString("N"));

    public WalkSceneWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ClickingTheGroundWalksTheBodyToTheClickedSide()
    {
        var before = Shot("before.png", $"{EnterClick}@{EnterFrame}");
        var after = Shot("after.png", $"{EnterClick}@{EnterFrame}", $"1000,300@{WalkFrame}");

        var (standX, standCount) = Body(before.Image);
        var (walkedX, walkedCount) = Body(after.Image);
        Assert.True(standCount > 200 && walkedCount > 200, $"body pixels: {standCount} before, {walkedCount} after");
        Assert.InRange(standX / before.Image.Width, 0.4f, 0.6f);
        Assert.True(walkedX > standX + before.Image.Width * 0.15f, $"the body stood at x {standX} and then at {walkedX}");
        Assert.Contains("WalkScene: walking to", after.Output);
        Assert.DoesNotContain("[Error]", after.Output);
    }

    [Fact]
    public void DraggingTheTouchJoystickToTheRightWalksTheBodyRight()
    {
        var before = Shot("still.png", $"640,360@{EnterFrame}");
        var after = Shot("dragged.png", $"640,360@{EnterFrame}", $"drag:300,560,460,560@{WalkFrame}-{WalkFrame + 150}");

        var (standX, _) = Body(before.Image);
        var (walkedX, walkedCount) = Body(after.Image);
        Assert.True(walkedCount > 200, $"body pixels after the drag: {walkedCount}");
        Assert.True(walkedX > standX + before.Image.Width * 0.1f, $"the body stood at x {standX} and then at {walkedX}");
        Assert.DoesNotContain("[Error]", after.Output);
    }

    /// <summary>A run with screenshot; each press is "X,Y@F" (a click) or "drag:X1,Y1,X2,Y2@F1-F2".</summary>
    private (ImageResult Image, string Output) Shot(string name, params string[] presses)
    {
        var path = Path.Combine(_folder, name);
        var args = new List<string> { "--frames", Frames.ToString(), "--screenshot", path };
        foreach (var press in presses)
            args.AddRange(press.StartsWith("drag:", StringComparison.Ordinal) ? ["--drag", press[5..]] : ["--click", press]);
        var (exit, output) = DesktopProcess.Run(_folder, [.. args]);
        Assert.True(exit == 0, output);
        Assert.Contains("WalkScene: entered", output);
        return (DesktopProcess.Load(path), output);
    }

    /// <summary>The mean column and the count of the body's orange pixels.</summary>
    private static (float X, int Count) Body(ImageResult image)
    {
        long sum = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (DesktopProcess.Pixel(image, x, y) is { r: > 180, g: > 90 and < 190, b: < 90 })
                {
                    sum += x;
                    count++;
                }
        return (count == 0 ? 0 : sum / (float)count, count);
    }
}
