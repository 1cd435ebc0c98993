using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A backend without a window: every frame advances its clock by <see cref="FrameTime"/>, input comes from
/// <see cref="Input"/> (set it from the test), nothing is drawn, and the debug overlay records its labels and
/// answers buttons from <see cref="ClickedButtons"/>. What the rendering step hands it is kept for the test
/// to inspect: the last frame's cameras with their renderers, its canvas draw lists and every blit. Read back, the
/// screen and render textures are <see cref="ClearColor"/> all over. Frames follow each other as fast as they run
/// unless <see cref="PaceFrames"/> holds each to a window's frame rate.
/// </summary>
public sealed class HeadlessBackend : IEngineBackend, IRenderBackend, IDebugOverlay
{
    private readonly ManualClock _clock = new();

    public HeadlessBackend(double frameTime = 1d / 60d, int width = 1334, int height = 750, float dpi = 96f)
    {
        FrameTime = frameTime;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenDpi = dpi;
    }

    /// <summary>Seconds the clock advances at the start of each frame.</summary>
    public double FrameTime { get; set; }

    /// <summary>
    /// Holds every frame to the frame rate a window would keep (the application's target, or
    /// <see cref="DefaultFrameRate"/> while it asks for the platform's): the end of a frame waits out the rest of its
    /// period, and the clock advances by that period.
    /// </summary>
    public bool PaceFrames { get; init; }

    /// <summary>Frames a second of a paced run while the application's target asks for the platform default (-1).</summary>
    public int DefaultFrameRate { get; init; } = 60;

    private readonly System.Diagnostics.Stopwatch _pace = new();
    private TimeSpan _nextFrame;

    /// <summary>The clock; advance it by hand to simulate a long frame.</summary>
    public ManualClock ManualClock => _clock;

    public IEngineClock Clock => _clock;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float ScreenDpi { get; set; }
    public bool ShouldClose { get; set; }
    public IAudioBackend Audio { get; } = new SilentAudioBackend();

    /// <summary>The device state handed to the engine each frame; tests press keys and move the mouse here.</summary>
    public InputState Input { get; } = new();

    /// <summary>Texts of the buttons that report a click in the next frame's overlay.</summary>
    public HashSet<string> ClickedButtons { get; } = new();

    /// <summary>Labels and buttons drawn by the last frame's overlay, with their text colours.</summary>
    public List<(Rect Position, string Text, Color Color)> OverlayItems { get; } = new();

    /// <summary>The colour every pixel of the screen reads back as.</summary>
    public Color32 ClearColor { get; set; } = new(0, 0, 0, 255);

    /// <summary>Frames rendered so far.</summary>
    public int RenderedFrames { get; private set; }

    private readonly List<CameraDraw> _cameraDrawPool = new();

    /// <summary>The cameras of the last rendered frame with the renderers each drew, in drawing order.</summary>
    public List<CameraDraw> DrawnCameras { get; } = new();

    private readonly List<CameraDraw> _canvasModelPool = new();

    /// <summary>The models drawn after their canvas in the last rendered frame, with their camera, in drawing order.</summary>
    public List<CameraDraw> DrawnCanvasModels { get; } = new();

    /// <summary>Canvas draw lists drawn into textures (snapshots of the UI), in drawing order, kept until cleared.</summary>
    public List<(CanvasDrawList List, RenderTexture Target)> CanvasesIntoTextures { get; } = new();

    /// <summary>The canvas draw lists of the last rendered frame, in drawing order.</summary>
    public List<CanvasDrawList> DrawnCanvases { get; } = new();

    /// <summary>
    /// The last rendered frame's cameras (without a list) and canvases (with their camera and plane when drawn into a
    /// camera's picture), in drawing order.
    /// </summary>
    public List<(Camera? Camera, CanvasDrawList? Canvas, float? Plane)> Drawn { get; } = new();

    /// <summary>Advances the clock; a resolution asked for (<see cref="Screen.SetResolution"/>) becomes the screen's size.</summary>
    public void BeginFrame()
    {
        _clock.Advance(FrameTime);
        if (Screen.RequestedResolution is not { } requested) return;
        if (requested.Width > 0 && requested.Height > 0) (ScreenWidth, ScreenHeight) = (requested.Width, requested.Height);
        Screen.ClearRequestedResolution();
    }

    public InputState PollInput()
    {
        if (_typedNext.Length > 0) Input.TypedText += _typedNext;
        _typedNext = string.Empty;
        return Input;
    }

    private string _typedNext = string.Empty;

    /// <summary>
    /// Text typed in the next poll, for input made during a frame (whose own typed text is cleared when it ends).
    /// </summary>
    public void TypeInNextPoll(string text) => _typedNext += text;

    private bool _frameDrawn;

    public void Render(IRenderStep? renderStep, Action<IDebugOverlay> drawDebugOverlay)
    {
        _frameDrawn = true;
        DrawnCanvases.Clear();
        DrawnCameras.Clear();
        DrawnCanvasModels.Clear();
        Drawn.Clear();
        renderStep?.Render(this);
        OverlayItems.Clear();
        drawDebugOverlay(this);
        ClickedButtons.Clear();
        RenderedFrames++;
    }

    public void EndFrame(int targetFrameRate)
    {
        _frameDrawn = false;
        Input.ClearTransient();
        if (PaceFrames) WaitForNextFrame(targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate);
    }

    private void WaitForNextFrame(int rate)
    {
        FrameTime = 1d / rate;
        var period = TimeSpan.FromSeconds(FrameTime);
        if (!_pace.IsRunning) _pace.Start();
        _nextFrame += period;
        var wait = _nextFrame - _pace.Elapsed;
        // A frame that ran long starts the count again rather than rushing the frames after it.
        if (wait <= TimeSpan.Zero) _nextFrame = _pace.Elapsed;
        else Thread.Sleep(wait);
    }

    public bool ReadScreenPixels(int x, int y, int width, int height, Span<byte> rgba)
    {
        ScreenArea.Check(x, y, width, height, ScreenWidth, ScreenHeight, rgba.Length);
        if (!_frameDrawn) return false;
        var c = ClearColor;
        for (int i = 0; i < width * height * 4; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, c.a);
        return true;
    }

    /// <summary>
    /// What each target texture was last cleared to: a camera that draws into it fills it with its background, a
    /// blit with what its source holds.
    /// </summary>
    private readonly Dictionary<RenderTexture, Color32> _targetColors = new();

    bool IRenderBackend.ReadTexturePixels(RenderTexture texture, int x, int y, int width, int height, Span<byte> rgba)
    {
        ScreenArea.Check(x, y, width, height, texture.width, texture.height, rgba.Length);
        if (!_targetColors.TryGetValue(texture, out var c)) return false;
        for (int i = 0; i < width * height * 4; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, c.a);
        return true;
    }

    void IRenderBackend.DrawCamera(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        if (camera.renderTarget is { } target) _targetColors[target] = camera.backgroundColor;
        if (_cameraDrawPool.Count == DrawnCameras.Count) _cameraDrawPool.Add(new CameraDraw());
        var draw = _cameraDrawPool[DrawnCameras.Count];
        draw.Camera = camera;
        draw.Renderers.Clear();
        draw.Renderers.AddRange(renderers);
        DrawnCameras.Add(draw);
        Drawn.Add((camera, null, null));
    }

    void IRenderBackend.DrawCanvasModels(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        if (_canvasModelPool.Count == DrawnCanvasModels.Count) _canvasModelPool.Add(new CameraDraw());
        var draw = _canvasModelPool[DrawnCanvasModels.Count];
        draw.Camera = camera;
        draw.Renderers.Clear();
        draw.Renderers.AddRange(renderers);
        DrawnCanvasModels.Add(draw);
        Drawn.Add((camera, null, null));
    }

    void IRenderBackend.DrawCanvas(CanvasDrawList drawList)
    {
        DrawnCanvases.Add(drawList);
        Drawn.Add((null, drawList, null));
    }

    void IRenderBackend.DrawCanvas(CanvasDrawList drawList, Camera camera, float planeDistance)
    {
        DrawnCanvases.Add(drawList);
        Drawn.Add((camera, drawList, planeDistance));
    }

    void IRenderBackend.DrawCanvas(CanvasDrawList drawList, RenderTexture target) => CanvasesIntoTextures.Add((drawList, target));

    /// <summary>The blits asked for since the backend was made, in order.</summary>
    public List<(Texture Source, RenderTexture? Destination, Material? Material, int Pass)> Blits { get; } = new();

    void IRenderBackend.Blit(Texture source, RenderTexture? destination, Material? material, int pass)
    {
        Blits.Add((source, destination, material, pass));
        if (destination is not null && source is RenderTexture drawn && _targetColors.TryGetValue(drawn, out var c)) _targetColors[destination] = c;
    }

    /// <summary>The immediate quads drawn since the backend was made, in order.</summary>
    public List<(RenderTexture? Target, Material? Material, int Pass, ImmediateVertex[] Vertices)> QuadDraws { get; } = new();

    void IRenderBackend.DrawQuads(RenderTexture? target, Material? material, int pass, System.Numerics.Matrix4x4 projection,
        System.Numerics.Matrix4x4 modelView, ReadOnlySpan<ImmediateVertex> vertices) => QuadDraws.Add((target, material, pass, vertices.ToArray()));

    void IDebugOverlay.Label(Rect position, string text, Color color) => OverlayItems.Add((position, text, color));

    bool IDebugOverlay.Button(Rect position, string text)
    {
        OverlayItems.Add((position, text, Color.white));
        return ClickedButtons.Contains(text);
    }

    /// <summary>Puts the mouse at a position (pixels from the bottom-left) with the left button held or not.</summary>
    public void SetMouse(Vector2 position, bool leftButtonDown)
    {
        Input.MousePosition = position;
        Input.SetMouseButton(0, leftButtonDown);
    }
}

/// <summary>One camera's drawing as the headless backend kept it.</summary>
public sealed class CameraDraw
{
    public Camera Camera { get; internal set; } = null!;

    /// <summary>The renderers in the order the camera drew them.</summary>
    public List<Renderer> Renderers { get; } = new();
}
