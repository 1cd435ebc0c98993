namespace Kobalen.Engine;

/// <summary>Drawing outside the cameras: full-texture copies through a material (blits), by the running loop's backend.</summary>
public static class Graphics
{
    /// <summary>Copies a texture into another (the screen for null).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Copies a texture into another (the screen for null) through a material: pass -1 runs every pass of its
    /// shader in turn, any other number that pass alone. The source is the material's "_MainTex" meanwhile.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (EngineLoop.Current?.Backend is not IRenderBackend backend) return;
        if (destination is { isDestroyed: true }) return;
        int passes = material?.passCount ?? 1;
        try
        {
            if (pass >= 0 || passes <= 1) backend.Blit(source, destination, material, Math.Max(0, pass));
            else
                for (int p = 0; p < passes; p++) backend.Blit(source, destination, material, p);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        destination?.MarkDrawn();
    }
}

/// <summary>
/// Implemented by behaviours on a camera's object that rework its picture: the camera then draws into a texture
/// of its own (the source) and each such behaviour, in component order, writes the destination, usually with
/// <see cref="Graphics.Blit(Texture, RenderTexture, Material, int)"/>; the last destination is the camera's target
/// (the screen for none).
/// </summary>
public interface ICameraImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
