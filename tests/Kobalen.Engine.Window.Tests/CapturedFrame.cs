using System.Numerics;
using StbImageSharp;
using StbImageWriteSharp;
using Kobalen.Testing;
using Xunit.Sdk;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A frame a window test drew, kept as a PNG in the test output (<see cref="TestOutputFolder"/>) under the scene's name, so that what a
/// failing test saw can be looked at after the run; read back for its pixels and compared with reference pictures.
/// </summary>
public sealed class CapturedFrame
{
    /// <summary>The folder of the reference pictures, copied beside the test assembly.</summary>
    public static string ReferenceFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "References");

    private CapturedFrame(string name, string path, ImageResult image)
    {
        Name = name;
        Path = path;
        Image = image;
    }

    public string Name { get; }

    /// <summary>Where the capture is kept.</summary>
    public string Path { get; }

    public ImageResult Image { get; }

    /// <summary>
    /// Runs some frames, saves the last one into the output folder and runs one more so that it is written; then,
    /// for the scene viewer, keeps showing the scene.
    /// </summary>
    public static CapturedFrame Take(SceneWindow window, int frames, string name)
    {
        var path = TestOutputFolder.PathFor(name + ".png");
        window.Loop.RunFrames(frames);
        window.Backend.SaveScreenshot(path);
        window.Loop.RunFrames(1);
        var frame = Read(name, path);
        window.HoldForViewer();
        return frame;
    }

    /// <summary>A capture already on disk.</summary>
    public static CapturedFrame Read(string name, string path) =>
        new(name, path, ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha));

    /// <summary>The colour at a screen point (pixels from the bottom-left).</summary>
    public Color32 Pixel(Vector2 screen)
    {
        int x = (int)screen.X, y = Image.Height - 1 - (int)screen.Y;
        int i = (y * Image.Width + x) * 4;
        return new Color32(Image.Data[i], Image.Data[i + 1], Image.Data[i + 2], Image.Data[i + 3]);
    }

    /// <summary>
    /// Fails unless the capture matches the reference picture of its name: a pixel differs when one of its channels
    /// is more than <paramref name="tolerance"/> away, and at most <paramref name="share"/> of the pixels may differ.
    /// On failure a difference picture (differing pixels red over a dimmed capture) is written beside the capture,
    /// and the failure names both.
    /// </summary>
    public void AssertLooksLikeReference(int tolerance = 48, double share = 0.01)
    {
        var referencePath = System.IO.Path.Combine(ReferenceFolder, Name + ".png");
        Assert.True(File.Exists(referencePath), $"no reference picture {referencePath}; the capture is {Path}");
        var reference = ImageResult.FromMemory(File.ReadAllBytes(referencePath), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (reference.Width != Image.Width || reference.Height != Image.Height)
            throw new XunitException($"{Name}: the capture is {Image.Width}×{Image.Height}, the reference {reference.Width}×{reference.Height}; the capture is {Path}");

        var diff = new byte[Image.Data.Length];
        int differing = 0;
        for (int i = 0; i < Image.Data.Length; i += 4)
        {
            bool differs = false;
            for (int c = 0; c < 3; c++) differs |= Math.Abs(Image.Data[i + c] - reference.Data[i + c]) > tolerance;
            if (differs) differing++;
            var grey = (byte)((Image.Data[i] + Image.Data[i + 1] + Image.Data[i + 2]) / 12);
            (diff[i], diff[i + 1], diff[i + 2], diff[i + 3]) = differs ? ((byte)255, (byte)0, (byte)0, (byte)255) : (grey, grey, grey, (byte)255);
        }
        double found = differing / (double)(Image.Width * Image.Height);
        if (found <= share) return;
        var diffPath = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, Name + ".diff.png");
        using (var file = File.Create(diffPath))
            new ImageWriter().WritePng(diff, Image.Width, Image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        throw new XunitException($"{Name}: {found:P2} of the pixels differ from the reference (at most {share:P2} may); the capture is {Path}, the difference {diffPath}");
    }
}
