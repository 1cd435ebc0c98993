using Kobalen.Testing;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// The scenes the window tests draw, by name, for the scene viewer: opening one draws it as its tests do (capture
/// included) and, on a person's display, keeps it on the screen until the window is closed.
/// </summary>
public static class WindowScenes
{
    public sealed record Entry(string Name, string Shows, Action Open);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new("window", "a lit cube, a bar turned about z, a corner camera over a camera behind, a label, a textured and a clipped quad (WindowDrawingTests)",
            () => _ = new WindowScene()),
        new("character", "the sample humanoid mid-walk with sparks, its front view in a render texture, a corner camera, a projected square (CharacterDrawingTests)",
            () => _ = new CharacterScene()),
        new("message-box", "the client's message box over a dimmed scene, in Chinese and English (MessageBoxScreenshotTests)",
            () => _ = new MessageBoxScreenshot()),
        new("grey-image", "two red images on a canvas, the right one with the grey material (GrayImageTests)",
            () => _ = new GrayImageCapture()),
        new("camera-canvas", "a camera-mode canvas between a near and a far cube, a small overlay square on top (CameraCanvasTests)",
            () => _ = new CameraCanvasCapture()),
        new("render-target", "two cameras drawn at once into one small render target, read back (RenderTargetTests)",
            () => _ = new RenderTargetCapture()),
        new("canvas-batching", "a row of sprite and solid images apart from each other, three images of two textures stacked below (CanvasBatchingTests)",
            () => _ = new CanvasBatchingCapture()),
        new("canvas-order", "a grid of images of two textures and solid under see-through images and labels, drawn in one canvas and then one canvas each (CanvasOrderTests)",
            () => _ = new CanvasOrderCapture()),
        new("evolution", "a dark cube drawn with the evolution program at blend 0 and at 1 into a small render target (EvolutionProgramTests)",
            () => _ = new EvolutionCapture()),
        new("effects", "a projected shadow, a floor mirror with a pillar, a corner camera in red under-water fog, masked particles (EffectsDrawingTests)",
            () => _ = new EffectsScene()),
        new("full-screen-fog", "a full-screen camera in red under-water fog with an overlay image and a later camera's canvas image over it (FullScreenFogTests)",
            () => _ = new FullScreenFogCapture()),
        new("fog-depth", "a camera under a water surface looking along a wide grey ground into red fog that thickens with distance (FogDepthTests)",
            () => _ = new FogDepthCapture()),
        new("transitions", "the fade to black, the cut's frozen picture over the changed world, the mask at half way (TransitionsTests)",
            () => _ = new TransitionsCapture()),
    ];

    /// <summary>
    /// Without arguments lists the scenes; with a name opens that scene, kept on the screen until closed when
    /// <paramref name="onScreen"/> (a person's display), else drawn once on a virtual display. 0 when done, 2 for an unknown name.
    /// </summary>
    public static int Run(string[] args, TextWriter output, bool onScreen)
    {
        if (args.Length == 0)
        {
            output.WriteLine("The window scenes of the tests; open one by its name:");
            foreach (var scene in All) output.WriteLine($"  {scene.Name,-14} {scene.Shows}");
            return 0;
        }
        var entry = All.FirstOrDefault(e => e.Name == args[0]);
        if (entry is null)
        {
            output.WriteLine($"No scene is named '{args[0]}'; the scenes are: {string.Join(", ", All.Select(e => e.Name))}.");
            return 2;
        }
        SceneWindow.Viewing = onScreen;
        try
        {
            entry.Open();
        }
        finally
        {
            SceneWindow.Viewing = false;
        }
        if (!onScreen) output.WriteLine($"No display (DISPLAY is not set): '{entry.Name}' was drawn on a virtual display.");
        output.WriteLine($"Captures are in {TestOutputFolder.Root}.");
        return 0;
    }
}
