/*
 * Renders one dark cube twice off screen, with two values of a shader float, and checks that the
 * centre pixel goes from dark to glowing. The constructor does the whole capture: it builds the
 * scene, runs a frame, starts a task, and runs a second frame in which that task draws and reads
 * back both pictures. xUnit creates the capture once for the test class, so the tests only read
 * finished textures after the window has been disposed.
 */
using System.Collections;
using System.Numerics;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A dark cube drawn with the evolution program into a 32 × 32 target twice, at the end of one frame: with the
/// blend value 0 and with 1. The same material is drawn both times; only its float changes.
/// </summary>
public sealed class EvolutionCapture
{
    public const int Size = 32;

    public EvolutionCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = 160, Height = 120, Resizable = false, Audio = false, Title = "Kobalen evolution test" });
        var target = new RenderTexture(Size, Size, 16);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // Disabled so that the camera draws only through the explicit Render calls in Draw, once
        // for each value.
        camera.enabled = false;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 1f);
        camera.targetTexture = target;
        camera.transform.position = new Vector3(0f, 0f, -3f);
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        Material = new Material(Shader.Find(ShaderLibrary.EvolutionShader));
        Material.SetColor("_Color", new Color(0.2f, 0.1f, 0.1f, 1f));
        Material.SetColor("_EvolutionColor", new Color(1f, 0.9f, 0.5f, 1f));
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = Material;
        Before = new Texture2D(Size, Size, TextureFormat.RGB24, false);
        After = new Texture2D(Size, Size, TextureFormat.RGB24, false);
        var host = new GameObject("Host").AddComponent<Host>();
        window.Loop.RunFrames(1);
        // StartTask needs a behaviour to run on, which is the only use of Host. The task waits for
        // the end of a frame, so the RunFrames call after it is what lets the drawing happen;
        // without it both textures would stay unfilled.
        host.StartTask(DrawBoth(camera, target));
        window.Loop.RunFrames(1);
        window.HoldForViewer();
    }

    public Material Material { get; }

    public Texture2D Before { get; }

    public Texture2D After { get; }

    private IEnumerator DrawBoth(Camera camera, RenderTexture target)
    {
        yield return new WaitForEndOfFrame();
        Draw(camera, target, 0f, Before);
        Draw(camera, target, 1f, After);
    }

    private void Draw(Camera camera, RenderTexture target, float value, Texture2D into)
    {
        // The order matters: the float must be set before Render, and the target made active
        // before ReadPixels, which reads from the active render target. Setting it back to null
        // stops later reads from hitting this target.
        Material.SetFloat(ShaderLibrary.EvolutionValue, value);
        camera.Render();
        RenderTexture.active = target;
        into.ReadPixels(new Rect(0f, 0f, Size, Size), 0, 0);
        into.Apply();
        RenderTexture.active = null;
    }

    private sealed class Host : Behaviour;
}

/// <summary>The evolution program's float blends the model's lit colour into its glow.</summary>
public sealed class EvolutionProgramTests : IClassFixture<EvolutionCapture>
{
    private readonly EvolutionCapture _capture;

    public EvolutionProgramTests(EvolutionCapture capture) => _capture = capture;

    [Fact]
    public void At_1_the_cube_glows_where_at_0_it_was_its_own_dark_colour()
    {
        var before = _capture.Before.GetPixel(EvolutionCapture.Size / 2, EvolutionCapture.Size / 2);
        var after = _capture.After.GetPixel(EvolutionCapture.Size / 2, EvolutionCapture.Size / 2);
        // The base colour 0.2, 0.1 is about 51, 26 in bytes, well under these limits; the glow 1,
        // 0.9 is about 255, 230, well over the limits at 1.
        Assert.True(before.r < 120 && before.g < 80, "at 0: " + before);
        Assert.True(after.r > 200 && after.g > 180, "at 1: " + after);
        // The corner must keep the clear colour, which shows that the cube does not fill the
        // target.
        Assert.Equal(new Color32(0, 0, 0, 255), _capture.Before.GetPixel(0, 0));
    }
}
