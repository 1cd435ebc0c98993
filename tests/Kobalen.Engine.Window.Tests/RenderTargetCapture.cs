using System.Collections;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// Two cameras drawn at once, at the end of a frame, into one 32 × 16 render target: the first clears it red, the
/// second only its lower half blue; the target is then read back as the active render texture.
/// </summary>
public sealed class RenderTargetCapture
{
    public const int Width = 32, Height = 16;

    public RenderTargetCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = 160, Height = 120, Resizable = false, Audio = false, Title = "Kobalen target test" });
        var target = new RenderTexture(Width, Height, 0);
        Camera Make(string name, Color colour, Rect rect)
        {
            var camera = new GameObject(name).AddComponent<Camera>();
            camera.enabled = false;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = colour;
            camera.rect = rect;
            camera.targetTexture = target;
            return camera;
        }
        var whole = Make("Whole", new Color(1f, 0f, 0f, 1f), new Rect(0f, 0f, 1f, 1f));
        var lower = Make("Lower", new Color(0f, 0f, 1f, 1f), new Rect(0f, 0f, 1f, 0.5f));
        Capture = new Texture2D(Width, Height, TextureFormat.RGB24, false);
        var host = new GameObject("Host").AddComponent<Host>();
        window.Loop.RunFrames(1);
        host.StartTask(DrawAndRead(whole, lower, target));
        window.Loop.RunFrames(1);
        window.HoldForViewer();
    }

    public Texture2D Capture { get; }

    public bool Drawn { get; private set; }

    private IEnumerator DrawAndRead(Camera whole, Camera lower, RenderTexture target)
    {
        yield return new WaitForEndOfFrame();
        whole.Render();
        lower.Render();
        Drawn = target.version == 2;
        RenderTexture.active = target;
        Capture.ReadPixels(new Rect(0f, 0f, Width, Height), 0, 0);
        Capture.Apply();
        RenderTexture.active = null;
    }

    private sealed class Host : Behaviour;
}

/// <summary>A camera drawn at once reaches its target, and the target reads back the right way up.</summary>
public sealed class RenderTargetTests : IClassFixture<RenderTargetCapture>
{
    private readonly RenderTargetCapture _capture;

    public RenderTargetTests(RenderTargetCapture capture) => _capture = capture;

    [Theory]
    [InlineData(4, 12, 255, 0, 0)]
    [InlineData(28, 3, 0, 0, 255)]
    public void The_lower_half_is_the_second_cameras_and_the_upper_half_the_firsts(int x, int y, byte r, byte g, byte b)
    {
        Assert.True(_capture.Drawn);
        Assert.Equal(new Color32(r, g, b, 255), _capture.Capture.GetPixel(x, y));
    }
}
