using System.Numerics;
using Kobalen.Client.Render;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A 320 × 240 window whose one camera stands 2 units over a wide grey ground, 3 units under a water surface,
/// looking 15° down along the ground through red under-water fog: the ground runs from 3 units away at the bottom
/// of the picture to the horizon above the middle, with the dark background over it.
/// </summary>
public sealed class FogDepthCapture
{
    public const int Width = 320, Height = 240;
    public const float GroundGrey = 0.6f;

    public FogDepthCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen fog depth test" });
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        var diver = new GameObject("Diver");
        diver.SetActive(false);
        var camera = diver.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.05f, 0.05f, 0.15f, 1f);
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        camera.transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Rotation.Euler(15f, 0f, 0f));
        var fog = diver.AddComponent<UnderWaterFog>();
        fog.height = 5f;
        fog.heightDensity = 0.03f;
        fog.fogColor = new Color(1f, 0f, 0f, 1f);
        diver.AddComponent<FogControl>();
        diver.SetActive(true);
        Camera = camera;

        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane);
        ground.name = "Ground";
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
        var grey = new Material(Shader.Find("Unlit/Color"));
        grey.SetColor("_Color", new Color(GroundGrey, GroundGrey, GroundGrey, 1f));
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = grey;

        Frame = CapturedFrame.Take(window, 3, "FogDepth");
    }

    public Camera Camera { get; }
    public CapturedFrame Frame { get; }
}

/// <summary>Under-water fog reads the camera's depth: it thickens with distance, smoothly over the whole picture.</summary>
public sealed class FogDepthTests : IClassFixture<FogDepthCapture>
{
    private readonly FogDepthCapture _scene;

    public FogDepthTests(FogDepthCapture scene) => _scene = scene;

    /// <summary>How much of the red fog covers the grey ground at a screen point: 0 none, 1 all (green falls with it).</summary>
    private float FogAt(int x, int y) => 1f - _scene.Frame.Pixel(new Vector2(x, y)).g / (255f * FogDepthCapture.GroundGrey);

    [Fact]
    public void The_fog_thickens_with_the_distance_of_the_ground()
    {
        // Rows from the bottom: the ground about 3, 8 and 14 units away, then the background above the horizon.
        float near = FogAt(160, 5), middle = FogAt(160, 120), far = FogAt(160, 145), sky = FogAt(160, 220);
        var seen = $"fog at the near ground {near:0.00}, the middle {middle:0.00}, farther {far:0.00}, the background {sky:0.00}";
        Assert.True(near is > 0.1f and < 0.5f, seen);
        Assert.True(middle > near + 0.15f, seen);
        Assert.True(far > middle + 0.1f, seen);
        var background = _scene.Frame.Pixel(new Vector2(160, 220));
        Assert.True(background.r > 240 && background.g < 10 && background.b < 10, $"the background under the water is all fog: {background}; {seen}");
    }

    [Theory]
    [InlineData(160, 2, 160, 237)]
    [InlineData(2, 60, 317, 60)]
    [InlineData(2, 130, 317, 130)]
    [InlineData(2, 2, 317, 170)]
    public void The_fog_changes_smoothly_along_a_line_across_the_picture(int x0, int y0, int x1, int y1)
    {
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        var last = _scene.Frame.Pixel(new Vector2(x0, y0));
        int largest = 0;
        var at = (x0, y0);
        for (int i = 1; i <= steps; i++)
        {
            int x = x0 + (x1 - x0) * i / steps, y = y0 + (y1 - y0) * i / steps;
            var c = _scene.Frame.Pixel(new Vector2(x, y));
            int jump = Math.Max(Math.Abs(c.r - last.r), Math.Abs(c.g - last.g));
            if (jump > largest) (largest, at) = (jump, (x, y));
            last = c;
        }
        Assert.True(largest <= 8, $"the colour jumps by {largest} at {at}");
    }
}
