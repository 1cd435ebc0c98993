using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// Where drawing goes: the screen, which is the window or, when the render size differs from the window's, an
/// offscreen target of the render size that is then drawn scaled over the window; and render textures drawn into
/// on top of it (a camera's target inside another camera's hooks included). Ending a texture goes back to whatever
/// was drawn into before, not to the window. Main thread only.
/// </summary>
internal sealed class DrawSurfaces : IDisposable
{
    private readonly Stack<RenderTexture2D> _stack = new();
    private RenderTexture2D _screen;
    private bool _hasScreen;

    /// <summary>Whether the screen is the offscreen target this frame.</summary>
    public bool Offscreen { get; private set; }

    /// <summary>The offscreen screen target (valid while <see cref="Offscreen"/>).</summary>
    public RenderTexture2D Screen => _screen;

    /// <summary>Starts a frame's drawing into the screen of that render size, offscreen when the window's size differs.</summary>
    public void BeginScreen(int renderWidth, int renderHeight, int windowWidth, int windowHeight)
    {
        _stack.Clear();
        Offscreen = renderWidth > 0 && renderHeight > 0 && (renderWidth != windowWidth || renderHeight != windowHeight);
        if (!Offscreen) return;
        if (!_hasScreen || _screen.Texture.Width != renderWidth || _screen.Texture.Height != renderHeight)
        {
            if (_hasScreen) Raylib.UnloadRenderTexture(_screen);
            _screen = Raylib.LoadRenderTexture(renderWidth, renderHeight);
            Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Bilinear);
            _hasScreen = true;
        }
        Raylib.BeginTextureMode(_screen);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
    }

    /// <summary>Ends the screen's drawing; an offscreen screen is drawn stretched over the whole window.</summary>
    public void EndScreen(int windowWidth, int windowHeight)
    {
        if (!Offscreen) return;
        Raylib.EndTextureMode();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var texture = _screen.Texture;
        // A render texture's rows run bottom up: the source rectangle's negative height flips it.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, windowWidth, windowHeight), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public void Begin(RenderTexture2D target)
    {
        _stack.Push(target);
        Raylib.BeginTextureMode(target);
    }

    public void End()
    {
        Raylib.EndTextureMode();
        _stack.Pop();
        if (_stack.TryPeek(out var outer)) Raylib.BeginTextureMode(outer);
        else if (Offscreen) Raylib.BeginTextureMode(_screen);
    }

    public void Dispose()
    {
        if (_hasScreen) Raylib.UnloadRenderTexture(_screen);
        _hasScreen = false;
    }
}
