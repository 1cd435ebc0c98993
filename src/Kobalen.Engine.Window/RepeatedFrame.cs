namespace Kobalen.Engine.Window;

/// <summary>
/// The screen canvases the last frame drew, kept so that a frame that would draw the same picture again need not be
/// drawn: the window keeps showing it. A frame that repeats is first only compared, list by list, with the record;
/// at its first difference (or anything but a screen canvas) the lists that matched are drawn from the record and
/// the frame goes on drawing as usual, so the picture follows every change in the frame that makes it. A frame that
/// drew anything but screen canvases is not repeated next frame.
/// </summary>
internal sealed class RepeatedFrame
{
    private readonly List<(CanvasDrawList List, long Textures)> _lists = new();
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

    /// <summary>Whether a screen canvas of the comparing frame is the record's next one (nothing to draw yet).</summary>
    public bool Matches(CanvasDrawList list)
    {
        if (_next >= _count) return false;
        long textures = TextureVersions(list);
        if (textures < 0 || _lists[_next].Textures != textures || !_lists[_next].List.SameAs(list)) return false;
        _next++;
        return true;
    }

    /// <summary>Records a screen canvas that the frame draws.</summary>
    public void Record(CanvasDrawList list)
    {
        if (_next == _lists.Count) _lists.Add((new CanvasDrawList(), 0));
        _lists[_next].List.CopyFrom(list);
        _lists[_next] = (_lists[_next].List, TextureVersions(list));
        _next++;
    }

    /// <summary>Something other than a screen canvas is drawn: the next frame draws in full.</summary>
    public void MarkUnrepeatable() => _repeatable = false;

    /// <summary>Whether the comparing frame ended as the record did: the same picture, nothing to draw.</summary>
    public bool Repeated => Comparing && _next == _count;

    /// <summary>Stops comparing; the count of lists that matched so far, to draw (<see cref="Recorded"/>) before the rest.</summary>
    public int StopComparing()
    {
        Comparing = false;
        return _next;
    }

    public CanvasDrawList Recorded(int index) => _lists[index].List;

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
