using Kobalen.Engine;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The cameras and device tiers in the window: the first panel shows a blurred still of the scene behind it; the
/// render size of a graphic level on an emulated phone screen is what is drawn; in the walkable scene the follow
/// camera keeps the walker in view, and a scripted pan (a drag on the ground) shifts the view within the scene.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class CameraWindowTests : IDisposable
{
    private const int EnterFrame = 200, NoticeFrame = 380, PanFrame = 440, Frames = 580;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-camera-e2e-" + Guid.NewGuid().ToString("N"));

    public CameraWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private (ImageResult Image, string Output) Shot(string name, int frames, params string[] args)
    {
        var path = Path.Combine(_folder, name);
        var (exit, output) = DesktopProcess.Run(_folder, ["--frames", frames.ToString(), "--screenshot", path, .. args]);
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("[Error]", output);
        return (DesktopProcess.Load(path), output);
    }

    [Fact]
    public void TheFirstPanelShowsABlurredStillOfTheSceneBehindIt()
    {
        var (image, output) = Shot("panel.png", 200);
        Assert.Contains("[Desktop] first panel UI_Start_Panel open", output);
        // A column at the left edge, outside the panel's widgets, crosses the scene's horizon: dark sky above,
        // green ground below. Sharp, that edge is one step; blurred, it spreads over many rows in small steps.
        int x = image.Width / 30;
        var column = Enumerable.Range(image.Height / 4, image.Height / 2).Select(y => DesktopProcess.Pixel(image, x, y)).ToList();
        int top = column[0].g, bottom = column[^1].g;
        int largestStep = column.Zip(column.Skip(1), (a, b) => Math.Abs(a.g - b.g)).Max();
        Assert.True(bottom - top > 60, $"no ground below the sky behind the panel: green {top} above, {bottom} below");
        Assert.True(largestStep < 20, $"the horizon behind the panel is sharp: a step of {largestStep} in green");
    }

    [Fact]
    public void AGraphicLevelOnAnEmulatedPhoneScreenDrawsAtItsRenderSize()
    {
        var (image, output) = Shot("phone.png", 120, "--screen-size", "2400x1080", "--graphic-level", "2");
        Assert.Equal((1667, 750), (image.Width, image.Height));
        Assert.Contains("Resolution:1667,750", output);
        Assert.Contains("RawResolution:(2400.0, 1080.0)", output);
        // Something of the scene was drawn into the whole target, not only a corner of it.
        var corner = DesktopProcess.Pixel(image, image.Width - 5, image.Height - 5);
        Assert.True(corner.g > 60, $"the far corner of the render target is {corner}");
    }

    [Fact]
    public void TheFollowCameraKeepsTheWalkerInViewAndAPanShiftsTheView()
    {
        // The login screen's notice of the day comes up over the scene; its OK (or the ground, when it is not there) is
        // clicked in both runs before the pan.
        string[] enter = ["--click", $"640,360@{EnterFrame}", "--click", $"668,440@{NoticeFrame}"];
        var before = Shot("before-pan.png", Frames, enter);
        var after = Shot("after-pan.png", Frames, [.. enter, "--drag", $"900,420-500,420@{PanFrame}"]);
        Assert.Contains("WalkScene: entered", before.Output);
        var (standX, standCount) = Body(before.Image);
        var (pannedX, pannedCount) = Body(after.Image);
        Assert.True(standCount > 200, $"body pixels before the pan: {standCount}");
        Assert.InRange(standX / before.Image.Width, 0.4f, 0.6f);
        // Dragging the ground to the left moves the look point to the right: the walker appears further left.
        Assert.True(pannedCount > 100, $"body pixels after the pan: {pannedCount}");
        Assert.True(pannedX < standX - after.Image.Width * 0.08f, $"the walker stood at x {standX} and after the pan at {pannedX}");
    }

    /// <summary>The mean column and the count of the walker's orange pixels.</summary>
    internal static (float X, int Count) Body(ImageResult image)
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
