namespace Kobalen.Engine.Window;

/// <summary>
/// What the last frame drew into the screen, kept so that a frame that would draw the same picture again need not be
/// drawn: the window keeps showing it. Only canvases (over the screen, or at a depth in a camera's picture) and cameras
/// that only clear their viewport are kept. A frame that repeats is first only compared, draw by draw, with the
/// record; at its first difference (or anything else drawn) the draws that matched are drawn from the record and the
/// frame goes on drawing as usual, so the picture follows every change in the frame that makes it. A frame that drew
/// anything else is not repeated next frame.
/// </summary>
internal sealed class RepeatedFrame
{
    /// <summary>
    /// One draw: a canvas's list (at <see cref="Depth"/> in a camera's picture, or over the screen when NaN), or
    /// the clearing of <see cref="Camera"/>'s viewport as it was set up.
    /// </summary>
    public struct Draw
    {
        public CanvasDrawList List;
        public long Textures;
        public float Depth;
        public Camera? Camera;
        public CameraClearFlags Flags;
        public Color Background;
        public Rect Rect;
    }

    private readonly List<Draw> _draws = new();
    private int _count;
    private int _next;
    private bool _repeatable;
    private (int, int, int, int) _size;

    /// <summary>Whether the frame now made is only compared with the record, not drawn (yet).</summary>
    public bool Comparing { get; private set; }

    /// <summary>
    /// Starts a frame of the given render and window sizes: compared with the record when it may repeat it, else
    /// recorded as it is drawn.
    /// </summary>
    public void Begin(bool mayRepeat, (int, int, int, int) size)
    {
        Comparing = mayRepeat && _repeatable && size == _size;
        _size = size;
        _repeatable = true;
        _next = 0;
    }

    /// <summary>Whether a camera draw only clears its viewport of the screen, which can be kept.</summary>
    public static bool OnlyClears(Camera camera, IReadOnlyList<Renderer> renderers) =>
        renderers.Count == 0 && camera.renderTarget is null && camera.renderShader is null && camera.clearFlags != CameraClearFlags.Skybox;

    /// <summary>Whether a canvas of the comparing frame is the record's next draw (nothing to draw yet).</summary>
    public bool Matches(CanvasDrawList list, float depth)
    {
        if (_next >= _count) return false;
        var draw = _draws[_next];
        long textures = TextureVersions(list);
        if (draw.Camera is not null || textures < 0 || draw.Textures != textures || !draw.Depth.Equals(depth) || !draw.List.SameAs(list)) return false;
        _next++;
        return true;
    }

    /// <summary>Whether a clearing camera of the comparing frame is the record's next draw.</summary>
    public bool Matches(Camera camera)
    {
        if (_next >= _count) return false;
        var draw = _draws[_next];
        if (!ReferenceEquals(draw.Camera, camera) || draw.Flags != camera.clearFlags || draw.Background != camera.backgroundColor ||
            draw.Rect != camera.renderRect) return false;
        _next++;
        return true;
    }

    /// <summary>Records a canvas that the frame draws.</summary>
    public void Record(CanvasDrawList list, float depth)
    {
        var draw = Next();
        draw.List.CopyFrom(list);
        draw.Textures = TextureVersions(list);
        draw.Depth = depth;
        draw.Camera = null;
        _draws[_next++] = draw;
    }

    /// <summary>Records a camera that the frame draws, clearing only.</summary>
    public void Record(Camera camera)
    {
        var draw = Next();
        draw.Camera = camera;
        draw.Flags = camera.clearFlags;
        draw.Background = camera.backgroundColor;
        draw.Rect = camera.renderRect;
        _draws[_next++] = draw;
    }

    private Draw Next()
    {
        if (_next == _draws.Count) _draws.Add(new Draw { List = new CanvasDrawList() });
        return _draws[_next];
    }

    /// <summary>Something else is drawn: the next frame draws in full.</summary>
    public void MarkUnrepeatable() => _repeatable = false;

    /// <summary>Whether the comparing frame ended as the record did: the same picture, nothing to draw.</summary>
    public bool Repeated => Comparing && _next == _count;

    /// <summary>Stops comparing; the count of draws that matched so far, to draw (<see cref="Recorded"/>) before the rest.</summary>
    public int StopComparing()
    {
        Comparing = false;
        return _next;
    }

    public Draw Recorded(int index) => _draws[index];

    /// <summary>Ends the frame: a drawn frame is the new record.</summary>
    public void End()
    {
        if (!Comparing) _count = _next;
    }

    /// <summary>
    /// The sum of the versions of the list's textures, which grows whenever one of them changes its pixels; -1 when
    /// one is destroyed or of a kind that keeps no version (such a list never repeats).
    /// </summary>
    private static long TextureVersions(CanvasDrawList list)
    {
        long sum = 0;
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Texture)
            {
                case null: break;
                case Texture2D image when !image.isDestroyed: sum += image.version; break;
                case Kobalen.Engine.RenderTexture target when !target.isDestroyed: sum += target.version; break;
                default: return -1;
            }
        }
        return sum;
    }
}
