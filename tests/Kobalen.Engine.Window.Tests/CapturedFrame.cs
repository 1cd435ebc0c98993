using System.Numerics;
using StbImageSharp;

namespace Kobalen.Engine.Window.Tests;

/// <summary>A frame a window test drew and saved, read back for its pixels.</summary>
public sealed class CapturedFrame
{
    private CapturedFrame(ImageResult image) => Image = image;

    public ImageResult Image { get; }

    /// <summary>Runs some frames, saves the last one through a temporary file and runs one more so that it is written.</summary>
    public static CapturedFrame Take(RaylibBackend backend, EngineLoop loop, int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kobalen-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "frame.png");
            loop.RunFrames(frames);
            backend.SaveScreenshot(path);
            loop.RunFrames(1);
            return new CapturedFrame(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The colour at a screen point (pixels from the bottom-left).</summary>
    public Color32 Pixel(Vector2 screen)
    {
        int x = (int)screen.X, y = Image.Height - 1 - (int)screen.Y;
        int i = (y * Image.Width + x) * 4;
        return new Color32(Image.Data[i], Image.Data[i + 1], Image.Data[i + 2], Image.Data[i + 3]);
    }
}
