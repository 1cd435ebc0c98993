using System.Numerics;
using Kobalen.Engine.UI;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// The engine's backend over a real window: opens it, paces frames to the target frame rate, draws the cameras
/// and canvases the rendering step hands it and the debug overlay, reports the mouse (as touch 0, through
/// <see cref="Input"/>) and keyboard, plays sound when a device exists and is the system clipboard. The screen the
/// game sees has a native size (the window's, or an emulated device screen) and a render size (the native one until
/// <see cref="Screen.SetResolution"/> asks for another); when the render size differs from the window's, the frame is
/// drawn into an offscreen target of that size and scaled over the window, and the mouse is scaled back. Every call
/// must come from the thread that created it, which owns the window's graphics context.
/// </summary>
public sealed class RaylibBackend : IEngineBackend, IRenderBackend, IDebugOverlay, IClipboardBackend, IDisposable
{
    private const float OverlayTextSize = 16f;

    private readonly WindowOptions _options;
    private readonly StopwatchClock _clock = new();
    private readonly InputState _input = new();
    private readonly RaylibAudio _audio;
    private readonly GpuTextures _textures = new();
    private readonly GlyphAtlases _glyphs = new();
    private readonly DrawSurfaces _surfaces = new();
    private readonly SceneDrawer _scene;
    private (int Width, int Height)? _renderSize;
    private readonly CanvasDrawer _canvas;
    private readonly UIFont _overlayFont;
    private readonly System.Text.StringBuilder _typed = new();
    private int _frameRate = int.MinValue;
    private bool _drawing;
    private readonly RepeatedFrame _repeat = new();
    private readonly System.Diagnostics.Stopwatch _sinceFrame = System.Diagnostics.Stopwatch.StartNew();
    private int _repeatedInARow;
    private bool _rendering;
    private string? _screenshotPath;
    private bool _disposed;
    private readonly int _thread = Environment.CurrentManagedThreadId;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when there is no display to open it on.</summary>
    public RaylibBackend(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        // The window library's X11 start-up does not survive a missing display, so it is not asked to try.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No display is set (DISPLAY): run under a virtual display (xvfb-run) or headless.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_options.Resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        // Escape belongs to the game (a back key), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _audio = new RaylibAudio(_options.Audio);
        _scene = new SceneDrawer(_textures, _surfaces);
        SystemInfo.graphicsDeviceName = "OpenGL " + Rlgl.GetVersion();
        SystemInfo.graphicsDeviceType = Rlgl.GetVersion() == GlVersion.OpenGlEs20 ? GraphicsDeviceType.OpenGLES2 : GraphicsDeviceType.OpenGLCore;
        _canvas = new CanvasDrawer(_textures, _glyphs);
        _overlayFont = UIFont.Default;
    }

    public IEngineClock Clock => _clock;

    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text);

    /// <summary>The render size: what the game's screen measures, drawn scaled into the window when it differs.</summary>
    public int ScreenWidth => (_renderSize ?? NativeSize).Width;

    public int ScreenHeight => (_renderSize ?? NativeSize).Height;

    /// <summary>The screen's native size: the emulated device screen, or the window's.</summary>
    public (int Width, int Height) NativeSize => _options.ScreenSize ?? (WindowWidth, WindowHeight);

    /// <summary>The window's own size in pixels.</summary>
    public (int Width, int Height) WindowSize => (WindowWidth, WindowHeight);

    private static int WindowWidth => Raylib.GetScreenWidth();

    private static int WindowHeight => Raylib.GetScreenHeight();

    public float ScreenDpi => 96f * Raylib.GetWindowScaleDPI().X;

    public bool ShouldClose => Raylib.WindowShouldClose();

    public IAudioBackend Audio => _audio;

    /// <summary>The draw calls that the canvases took in the last frame drawn.</summary>
    public int CanvasDrawCalls { get; private set; }

    /// <summary>
    /// Frames actually drawn and presented. While the screen is quiet (<see cref="FramePacing.Quiet"/>), a frame that
    /// would draw the same canvases and clearing cameras as the last one is not drawn: the window keeps its picture, and input is
    /// still read every frame. One frame in <see cref="MostRepeated"/> is drawn all the same, which also mends a window
    /// that another one covered.
    /// </summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The most frames in a row left undrawn.</summary>
    public const int MostRepeated = 30;

    /// <summary>Saves the next rendered frame as a PNG at the path (written when that frame has been drawn).</summary>
    public void SaveScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public void BeginFrame()
    {
        CheckThread();
        _audio.Update();
        // A resolution asked for becomes the render size; the window keeps its size and shows it scaled.
        if (Screen.RequestedResolution is { } requested)
        {
            _renderSize = requested.Width > 0 && requested.Height > 0 ? (requested.Width, requested.Height) : null;
            Screen.ClearRequestedResolution();
        }
    }

    /// <summary>
    /// A mouse that replaces the real one from the next poll on (position in window pixels from the bottom-left, left
    /// button held or not), for scripted runs; null gives the real mouse back.
    /// </summary>
    public (Vector2 Position, bool LeftDown)? MouseOverride { get; set; }

    /// <summary>
    /// Keys a scripted run holds down besides the real ones, and text it types into the next poll only (then cleared).
    /// </summary>
    public (IReadOnlyCollection<KeyCode> Held, string Typed) KeyboardOverride { get; set; } = ([], string.Empty);

    // The overlay's buttons see the mouse of the last poll, the scripted one included: its window pixel from the
    // top-left, and whether the left button went down in that poll.
    private Vector2 _overlayMouse;
    private bool _overlayClick;

    public InputState PollInput()
    {
        CheckThread();
        var mouse = Raylib.GetMousePosition();
        var window = MouseOverride?.Position ?? new Vector2(mouse.X, WindowHeight - mouse.Y);
        // Window pixels to screen pixels, which differ while the render size is not the window's.
        _input.MousePosition = new Vector2(window.X * ScreenWidth / Math.Max(1, WindowWidth), window.Y * ScreenHeight / Math.Max(1, WindowHeight));
        bool leftDown = MouseOverride?.LeftDown ?? Raylib.IsMouseButtonDown(MouseButton.Left);
        _overlayMouse = new Vector2(window.X, WindowHeight - window.Y);
        _overlayClick = leftDown && !_input.IsKeyDown(KeyCode.Mouse0);
        _input.SetMouseButton(0, leftDown);
        _input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        _input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        _input.ScrollDelta = Raylib.GetMouseWheelMoveV();
        foreach (var (key, code) in RaylibKeys.Map) _input.SetKey(code, Raylib.IsKeyDown(key));
        foreach (var code in KeyboardOverride.Held) _input.SetKey(code, true);
        _typed.Clear();
        _typed.Append(KeyboardOverride.Typed);
        KeyboardOverride = KeyboardOverride with { Typed = string.Empty };
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _typed.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) _typed.Append('\n');
        _input.TypedText = _typed.ToString();
        return _input;
    }

    public void Render(IRenderStep? renderStep, Action<IDebugOverlay> drawDebugOverlay)
    {
        CheckThread();
        _repeat.Begin(FramePacing.Quiet && _repeatedInARow < MostRepeated, (ScreenWidth, ScreenHeight, WindowWidth, WindowHeight));
        if (!_repeat.Comparing) BeginScreenFrame();
        _rendering = true;
        try { renderStep?.Render(this); }
        finally { _rendering = false; }
        // A frame that ends as the last one did is not drawn, unless a screenshot of it is asked for.
        if (!_repeat.Repeated || _screenshotPath is not null) DrawComparedSoFar();
        if (!_repeat.Comparing) EndScreenFrame();
        drawDebugOverlay(this);
        if (_repeat.Comparing)
        {
            _repeatedInARow++;
            return;
        }
        _repeat.End();
        _repeatedInARow = 0;
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            var image = CaptureFrame();
            if (!Raylib.ExportImage(image, path)) Debug.LogError($"The screenshot could not be written to {path}.");
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Starts drawing the frame: the window's buffer cleared, the screen's surface bound.</summary>
    private void BeginScreenFrame()
    {
        Raylib.BeginDrawing();
        _drawing = true;
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _textures.Sweep();
        _surfaces.BeginScreen(ScreenWidth, ScreenHeight, WindowWidth, WindowHeight);
        _canvas.DrawCalls = 0;
    }

    /// <summary>Ends the screen's surface: what the canvases drew is counted, a scaled screen is drawn over the window.</summary>
    private void EndScreenFrame()
    {
        CanvasDrawCalls = _canvas.DrawCalls;
        _surfaces.EndScreen(WindowWidth, WindowHeight);
    }

    /// <summary>
    /// A frame that was only compared so far is drawn from here on: first the canvases that matched the last frame,
    /// from its record. Called before anything else is drawn into the screen.
    /// </summary>
    private void DrawComparedSoFar()
    {
        if (!_repeat.Comparing) return;
        int matched = _repeat.StopComparing();
        BeginScreenFrame();
        for (int i = 0; i < matched; i++)
        {
            var draw = _repeat.Recorded(i);
            if (draw.Camera is { } camera) _scene.Draw(camera, [], ScreenWidth, ScreenHeight);
            else if (float.IsNaN(draw.Depth)) _canvas.Draw(draw.List, ScreenHeight);
            else _canvas.Draw(draw.List, ScreenHeight, draw.Depth);
        }
    }

    /// <summary>Anything but a screen canvas: the frame is drawn, and the next one draws in full.</summary>
    private void DrawOther()
    {
        DrawComparedSoFar();
        _repeat.MarkUnrepeatable();
    }

    public void EndFrame(int targetFrameRate)
    {
        CheckThread();
        // While nothing moves on the screen, frames are paced at the power-save rate.
        int rate = FramePacing.FrameRate(targetFrameRate > 0 ? targetFrameRate : _options.DefaultFrameRate);
        if (rate != _frameRate)
        {
            _frameRate = rate;
            Raylib.SetTargetFPS(rate);
        }
        if (_repeat.Comparing)
        {
            // Nothing drawn: the window keeps the last picture, the rest of the frame is waited out and the window's
            // events are collected for the next one.
            double rest = rate > 0 ? 1.0 / rate - _sinceFrame.Elapsed.TotalSeconds : 0;
            if (rest > 0) Raylib.WaitTime(rest);
            Raylib.PollInputEvents();
            // Between frames there is nothing to draw or read.
            _repeat.StopComparing();
        }
        else
        {
            if (!_drawing) Raylib.BeginDrawing();
            _drawing = false;
            // Presents the frame, waits out the rest of it and collects the window's events for the next one.
            Raylib.EndDrawing();
            FramesDrawn++;
        }
        _sinceFrame.Restart();
    }

    public unsafe bool ReadScreenPixels(int x, int y, int width, int height, Span<byte> rgba)
    {
        CheckThread();
        int screenWidth = ScreenWidth, screenHeight = ScreenHeight;
        ScreenArea.Check(x, y, width, height, screenWidth, screenHeight, rgba.Length);
        if (_repeat.Comparing)
        {
            // Pixels asked for from a frame not drawn: it is drawn now, and finished when its drawing is over.
            DrawComparedSoFar();
            if (!_rendering) EndScreenFrame();
        }
        if (!_drawing) return false;
        // The frame buffer may have more pixels than the screen on a scaled display; it is read at screen size.
        var image = CaptureFrame();
        try
        {
            if (image.Width != screenWidth || image.Height != screenHeight) Raylib.ImageResize(ref image, screenWidth, screenHeight);
            var pixels = new ReadOnlySpan<byte>(image.Data, screenWidth * screenHeight * 4);
            int rowBytes = width * 4;
            // The image's rows run top down; the area's top row is screen row y + height - 1 from the bottom.
            for (int i = 0; i < height; i++)
                pixels.Slice(((screenHeight - y - height + i) * screenWidth + x) * 4, rowBytes).CopyTo(rgba.Slice(i * rowBytes, rowBytes));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return true;
    }

    /// <summary>
    /// The frame drawn so far, with the draws still batched flushed first, rows top down: the offscreen screen at the
    /// render size while there is one, else the window's frame buffer. The caller unloads it.
    /// </summary>
    private Raylib_cs.Image CaptureFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_surfaces.Offscreen) return Raylib.LoadImageFromScreen();
        var image = Raylib.LoadImageFromTexture(_surfaces.Screen.Texture);
        Raylib.ImageFlipVertical(ref image);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    public unsafe bool ReadTexturePixels(Kobalen.Engine.RenderTexture texture, int x, int y, int width, int height, Span<byte> rgba)
    {
        CheckThread();
        ScreenArea.Check(x, y, width, height, texture.width, texture.height, rgba.Length);
        if (!_textures.IsDrawnTarget(texture)) return false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(_textures.Target(texture).Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            int rowBytes = width * 4;
            // A frame buffer's rows run bottom up: image row r is texture row r from the bottom.
            for (int i = 0; i < height; i++)
                pixels.Slice(((y + height - 1 - i) * image.Width + x) * 4, rowBytes).CopyTo(rgba.Slice(i * rowBytes, rowBytes));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return true;
    }

    public void DrawCamera(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        if (RepeatedFrame.OnlyClears(camera, renderers))
        {
            if (_repeat.Comparing && _repeat.Matches(camera)) return;
            DrawComparedSoFar();
            _repeat.Record(camera);
        }
        else DrawOther();
        _scene.Draw(camera, renderers, ScreenWidth, ScreenHeight);
    }

    public void DrawCanvasModels(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        DrawOther();
        _scene.Draw(camera, renderers, ScreenWidth, ScreenHeight, clear: false);
    }

    public void DrawCanvas(CanvasDrawList drawList)
    {
        if (_repeat.Comparing && _repeat.Matches(drawList, float.NaN)) return;
        DrawComparedSoFar();
        _repeat.Record(drawList, float.NaN);
        _canvas.Draw(drawList, ScreenHeight);
    }

    public void DrawCanvas(CanvasDrawList drawList, Kobalen.Engine.Camera camera, float planeDistance)
    {
        if (camera.renderTarget is { } target)
        {
            DrawCanvas(drawList, target);
            return;
        }
        float depth = PlaneDepth(camera, planeDistance);
        if (_repeat.Comparing && _repeat.Matches(drawList, depth)) return;
        DrawComparedSoFar();
        _repeat.Record(drawList, depth);
        _canvas.Draw(drawList, ScreenHeight, depth);
    }

    /// <summary>The depth-buffer value (0 near, 1 far) of a point on the camera's axis at the distance.</summary>
    internal static float PlaneDepth(Kobalen.Engine.Camera camera, float distance)
    {
        var eye = camera.transform;
        var point = eye.position + eye.forward * distance;
        var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(point, 1f), camera.worldToCameraMatrix * camera.projectionMatrix);
        float ndc = clip.W != 0f ? clip.Z / clip.W : 0f;
        return Math.Clamp((ndc + 1f) * 0.5f, 0f, 1f);
    }

    public void DrawCanvas(CanvasDrawList drawList, Kobalen.Engine.RenderTexture target)
    {
        if (target.width <= 0 || target.height <= 0 || target.isDestroyed) return;
        DrawOther();
        Rlgl.DrawRenderBatchActive();
        _surfaces.Begin(_textures.Target(target));
        Rlgl.PushMatrix();
        // The list is laid out on the screen; the texture may be smaller (a snapshot).
        Rlgl.Scalef((float)target.width / Math.Max(1, ScreenWidth), (float)target.height / Math.Max(1, ScreenHeight), 1f);
        try
        {
            _canvas.Draw(drawList, ScreenHeight);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            _surfaces.End();
        }
    }

    public void Blit(Texture source, Kobalen.Engine.RenderTexture? destination, Kobalen.Engine.Material? material, int pass)
    {
        DrawOther();
        _scene.Blit(source, destination, material, pass, ScreenWidth, ScreenHeight);
    }

    public void DrawQuads(Kobalen.Engine.RenderTexture? target, Kobalen.Engine.Material? material, int pass, Matrix4x4 projection, Matrix4x4 modelView,
        ReadOnlySpan<ImmediateVertex> vertices)
    {
        DrawOther();
        _scene.DrawQuads(target, material, pass, projection, modelView, vertices, ScreenWidth, ScreenHeight);
    }


    void IDebugOverlay.Label(Rect position, string text, Color color)
    {
        DrawOverlay();
        DrawOverlayText(position, text, color);
    }

    bool IDebugOverlay.Button(Rect position, string text)
    {
        DrawOverlay();
        bool over = position.Contains(_overlayMouse);
        Raylib.DrawRectangle((int)position.x, (int)position.y, (int)position.width, (int)position.height,
            over ? new Raylib_cs.Color(90, 90, 90, 220) : new Raylib_cs.Color(50, 50, 50, 200));
        DrawOverlayText(new Rect(position.x + 4f, position.y + 2f, position.width - 8f, position.height - 4f), text, Color.white);
        return over && _overlayClick;
    }

    /// <summary>The overlay draws over the finished screen: a frame only compared so far is drawn first.</summary>
    private void DrawOverlay()
    {
        if (_repeat.Comparing)
        {
            DrawComparedSoFar();
            EndScreenFrame();
        }
        _repeat.MarkUnrepeatable();
    }

    /// <summary>Overlay text in the UI font, left to right from the rectangle's top-left, one line per '\n'.</summary>
    private unsafe void DrawOverlayText(Rect position, string text, Color color)
    {
        var tint = SceneDrawer.ToRaylib(color);
        float x = position.x, y = position.y, scale = OverlayTextSize / GlyphAtlases.RasterSize;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp == '\n')
            {
                x = position.x;
                y += OverlayTextSize * 1.25f;
                continue;
            }
            if (!_glyphs.TryGetGlyph(_overlayFont, _overlayFont.FaceOf(cp), cp, out var atlas, out int index)) continue;
            Raylib.DrawTextCodepoint(atlas, cp, new Vector2(x, y), OverlayTextSize, tint);
            var glyph = atlas.Glyphs[index];
            x += (glyph.AdvanceX > 0 ? glyph.AdvanceX : atlas.Recs[index].Width) * scale;
        }
    }

    /// <summary>The graphics context belongs to the thread that opened the window.</summary>
    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("The window backend is used from another thread than the one that opened it.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        CheckThread();
        _disposed = true;
        _glyphs.Dispose();
        _textures.Dispose();
        _canvas.Dispose();
        _scene.Dispose();
        _surfaces.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
