namespace Kobalen.Engine;

/// <summary>The argument checks of <see cref="IEngineBackend.ReadScreenPixels"/>, shared by the backends.</summary>
public static class ScreenArea
{
    /// <summary>Throws unless the area lies inside the screen and the buffer holds its pixels.</summary>
    public static void Check(int x, int y, int width, int height, int screenWidth, int screenHeight, int bufferLength)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > screenWidth || y + height > screenHeight)
            throw new ArgumentOutOfRangeException(nameof(x), $"the area ({x}, {y}, {width}, {height}) is not inside the {screenWidth} × {screenHeight} screen");
        if (bufferLength < width * height * 4) throw new ArgumentException("the buffer is smaller than the area's pixels", nameof(bufferLength));
    }
}
