using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// The GPU copies of the engine's textures: a decoded <see cref="Kobalen.Engine.Texture2D"/> is uploaded on first use
/// and again when its pixels or <see cref="QualitySettings.masterTextureLimit"/> change (each step of the limit halves
/// the uploaded size); a <see cref="Kobalen.Engine.RenderTexture"/> gets a frame buffer of its size, filtered as it
/// asks. Destroyed textures are freed at the next <see cref="Sweep"/>. Main thread only.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<Kobalen.Engine.Texture2D, (Raylib_cs.Texture2D Gpu, int Version, int Limit)> _images = new();
    private readonly Dictionary<Kobalen.Engine.RenderTexture, RenderTexture2D> _targets = new();
    private readonly List<object> _dead = new();

    /// <summary>The GPU texture id to sample and whether its rows run bottom-up (render targets) rather than top-down.</summary>
    public (uint Id, bool BottomUp) Resolve(Kobalen.Engine.Texture? texture) => texture switch
    {
        Kobalen.Engine.Texture2D image when image.width > 0 && !image.isDestroyed => (Image(image).Id, false),
        Kobalen.Engine.RenderTexture target when target.width > 0 && !target.isDestroyed => (Target(target).Texture.Id, true),
        _ => (Rlgl.GetTextureIdDefault(), false),
    };

    public unsafe Raylib_cs.Texture2D Image(Kobalen.Engine.Texture2D image)
    {
        int limit = Math.Clamp(QualitySettings.masterTextureLimit, 0, 8);
        if (_images.TryGetValue(image, out var entry))
        {
            if (entry.Version == image.version && entry.Limit == limit) return entry.Gpu;
            if (limit == 0 && entry.Limit == 0 && entry.Gpu.Width == image.width && entry.Gpu.Height == image.height)
            {
                Raylib.UpdateTexture(entry.Gpu, image.pixels);
                _images[image] = (entry.Gpu, image.version, limit);
                return entry.Gpu;
            }
            Raylib.UnloadTexture(entry.Gpu);
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* pixels = image.pixels)
        {
            var cpu = new Image { Data = pixels, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (limit > 0)
            {
                var copy = Raylib.ImageCopy(cpu);
                Raylib.ImageResize(ref copy, Math.Max(1, image.width >> limit), Math.Max(1, image.height >> limit));
                gpu = Raylib.LoadTextureFromImage(copy);
                Raylib.UnloadImage(copy);
            }
            else gpu = Raylib.LoadTextureFromImage(cpu);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        _images[image] = (gpu, image.version, limit);
        return gpu;
    }

    /// <summary>Whether a camera has drawn into the texture's frame buffer.</summary>
    public bool IsDrawnTarget(Kobalen.Engine.RenderTexture target) => target.version > 0 && _targets.ContainsKey(target);

    public RenderTexture2D Target(Kobalen.Engine.RenderTexture target)
    {
        if (_targets.TryGetValue(target, out var rt))
        {
            if (rt.Texture.Width == target.width && rt.Texture.Height == target.height) return rt;
            Raylib.UnloadRenderTexture(rt);
        }
        rt = Raylib.LoadRenderTexture(target.width, target.height);
        Raylib.SetTextureFilter(rt.Texture, target.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, target.wrapMode == Kobalen.Engine.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _targets[target] = rt;
        return rt;
    }

    /// <summary>Frees the GPU copies of destroyed textures.</summary>
    public void Sweep()
    {
        foreach (var (image, entry) in _images)
            if (image.isDestroyed) { Raylib.UnloadTexture(entry.Gpu); _dead.Add(image); }
        foreach (var (target, rt) in _targets)
            if (target.isDestroyed) { Raylib.UnloadRenderTexture(rt); _dead.Add(target); }
        foreach (var dead in _dead)
        {
            if (dead is Kobalen.Engine.Texture2D image) _images.Remove(image);
            else _targets.Remove((Kobalen.Engine.RenderTexture)dead);
        }
        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _images.Values) Raylib.UnloadTexture(entry.Gpu);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _images.Clear();
        _targets.Clear();
    }
}
