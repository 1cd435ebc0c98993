/*
 * Exercises render textures through the recording backend of EngineTest. One test follows textures
 * in and out of the temporary pool, one reads the recorded blits to see which passes ran, and one
 * sends a colour from a camera through a blit into a readable texture.
 */
namespace Kobalen.Engine.Tests.Rendering;

/// <summary>The temporary-texture pool, blits through materials and read-back into textures.</summary>
public sealed class RenderTextureTests : EngineTest
{
    [Fact]
    public void Temporary_textures_are_reused_by_size_depth_and_format()
    {
        var a = RenderTexture.GetTemporary(64, 32, 16);
        var b = RenderTexture.GetTemporary(64, 32, 16);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 16));
        // With b back in the pool, the next two requests match it in size but differ in depth or
        // in format, so neither may receive it.
        RenderTexture.ReleaseTemporary(b);
        Assert.NotSame(b, RenderTexture.GetTemporary(64, 32, 24));
        Assert.NotSame(b, RenderTexture.GetTemporary(64, 32, 16, RenderTextureFormat.ARGB4444));
        RenderTexture.ReleaseTemporary(new RenderTexture(8, 8)); // not from the pool: ignored
    }

    [Fact]
    public void A_blit_runs_every_pass_of_a_multi_pass_material_or_the_one_asked_for()
    {
        var source = new RenderTexture(32, 32);
        var target = new RenderTexture(32, 32);
        var blur = new Material(Shader.Find("Kobalen/Blur"));
        Graphics.Blit(source, target, blur);
        // The blur material has three passes, and without a pass number they run in order.
        Assert.Equal([0, 1, 2], Backend.Blits.Select(b => b.Pass));
        Graphics.Blit(source, target, blur, 1);
        Graphics.Blit(source, null);
        Assert.Equal([0, 1, 2, 1, 0], Backend.Blits.Select(b => b.Pass));
        Assert.Null(Backend.Blits[^1].Destination);
        // The version counts blits into the target and not passes: three passes and then a single
        // one make 2. The blit to null leaves it alone.
        Assert.Equal(2, target.version);
    }

    [Fact]
    public void Read_pixels_reads_the_active_render_texture_as_its_camera_and_blits_left_it()
    {
        // The first read comes before anything is drawn into the target, and that is an error.
        ExpectError("ReadPixels: nothing was drawn into the active render texture.");
        var target = new RenderTexture(16, 16);
        var copy = new Texture2D(16, 16);
        RenderTexture.active = target;
        copy.ReadPixels(new Rect(0, 0, 16, 16), 0, 0);
        Assert.Contains(Errors, e => e.Contains("nothing was drawn into the active render texture"));
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // Switched off, the camera draws only through the explicit Render call below.
        camera.enabled = false;
        camera.targetTexture = target;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color32(10, 20, 30, 255);
        camera.Render();
        var second = new RenderTexture(16, 16);
        Graphics.Blit(target, second);
        // Reading from the second texture shows that the blit carried the camera's colour across,
        // not just that the camera drew it.
        RenderTexture.active = second;
        copy.ReadPixels(new Rect(0, 0, 16, 16), 0, 0);
        copy.Apply();
        // The active texture is static state, so it is cleared once the read is done.
        RenderTexture.active = null;
        Assert.Equal(new Color32(10, 20, 30, 255), copy.GetPixel(3, 12));
        Assert.NotEmpty(copy.EncodeToPNG());
    }
}
