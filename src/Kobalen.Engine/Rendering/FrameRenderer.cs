using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// The drawing of a frame, handed to the backend's <see cref="IRenderBackend"/> (a backend that does not draw gets
/// nothing). Cameras in ascending depth (switched-on ones and those asked to <see cref="Camera.Render"/>): for
/// each, the will-render hook of every <see cref="ICameraRenderListener"/> on the camera's object and on the
/// objects of the renderers it shows, the drawing, then the post-render hook of the listeners on the camera's
/// object. Then the canvases in ascending sort order. Reuses its lists: a steady scene allocates nothing.
/// </summary>
public sealed class FrameRenderer : IRenderStep
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _visible = new();
    private readonly List<ICameraRenderListener> _listeners = new();
    private readonly List<ICanvasDrawSource> _canvases = new();
    private DrawItem[] _items = new DrawItem[64];

    public void Render(IEngineBackend backend)
    {
        if (backend is not IRenderBackend target) return;
        foreach (var r in Renderer.Enabled) r.isVisible = false;
        CollectCameras();
        foreach (var camera in _cameras) DrawCamera(target, camera);
        DrawCanvases(target);
    }

    /// <summary>Draws one camera at once, outside the frame's rendering; false when the backend does not draw.</summary>
    public bool RenderCamera(IEngineBackend backend, Camera camera)
    {
        if (backend is not IRenderBackend target || !EngineObject.IsAlive(camera)) return false;
        DrawCamera(target, camera);
        return true;
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        foreach (var c in Camera.Enabled) _cameras.Add(c);
        foreach (var c in Camera.Requested)
            if (EngineObject.IsAlive(c) && !_cameras.Contains(c)) _cameras.Add(c);
        Camera.Requested.Clear();
        InsertionSort(_cameras, static (a, b) => a.depth > b.depth);
    }

    private void DrawCamera(IRenderBackend target, Camera camera)
    {
        Camera.current = camera;
        try
        {
            CollectRenderers(camera);
            NotifyWillRender(camera);
            try { target.DrawCamera(camera, _visible); }
            catch (Exception e) { Debug.LogException(e); }
            foreach (var r in _visible) r.isVisible = true;
            camera.targetTexture?.MarkDrawn();
            Notify(camera.gameObject, camera, post: true);
        }
        finally
        {
            Camera.current = null;
            _visible.Clear();
        }
    }

    private void CollectRenderers(Camera camera)
    {
        int count = 0;
        var eye = camera.transform.position;
        foreach (var r in Renderer.Enabled)
        {
            if (!r.isActiveAndEnabled || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            if (count == _items.Length) Array.Resize(ref _items, count * 2);
            int queue = r.RenderQueue;
            _items[count] = new DrawItem
            {
                Renderer = r,
                Queue = queue,
                Layer = SortingLayer.GetLayerValueFromName(r.sortingLayerName),
                Order = r.sortingOrder,
                Distance = queue >= TransparentQueue ? Vector3.DistanceSquared(eye, r.transform.position) : 0f,
                Index = count,
            };
            count++;
        }
        _items.AsSpan(0, count).Sort(DrawOrder);
        for (int i = 0; i < count; i++)
        {
            _visible.Add(_items[i].Renderer);
            _items[i].Renderer = null!;
        }
    }

    private void NotifyWillRender(Camera camera)
    {
        Notify(camera.gameObject, camera, post: false);
        GameObject? last = camera.gameObject;
        foreach (var r in _visible)
        {
            if (r.gameObject == last) continue;
            last = r.gameObject;
            Notify(last, camera, post: false);
        }
    }

    private void Notify(GameObject go, Camera camera, bool post)
    {
        go.GetComponents(_listeners);
        foreach (var listener in _listeners)
        {
            if (listener is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                if (post) listener.OnPostRenderCamera(camera);
                else listener.OnWillRenderCamera(camera);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        _listeners.Clear();
    }

    private void DrawCanvases(IRenderBackend target)
    {
        _canvases.Clear();
        var sources = CanvasDrawSources.All;
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].IsDrawn) _canvases.Add(sources[i]);
        InsertionSort(_canvases, static (a, b) => a.SortOrder > b.SortOrder);
        foreach (var canvas in _canvases)
        {
            try { target.DrawCanvas(canvas.BuildDrawList()); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _canvases.Clear();
    }

    /// <summary>Stable (equal items keep their order) and allocation-free; the lists are short.</summary>
    private static void InsertionSort<T>(List<T> list, Func<T, T, bool> after)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && after(list[j], item))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private const int TransparentQueue = 3000;

    private struct DrawItem
    {
        public Renderer Renderer;
        public int Queue, Layer, Order, Index;
        public float Distance;
    }

    /// <summary>Queue, sorting layer, sorting order, farther first, then the order switched on. Made once: sorting with it allocates nothing.</summary>
    private static readonly Comparison<DrawItem> DrawOrder = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c == 0) c = a.Layer.CompareTo(b.Layer);
        if (c == 0) c = a.Order.CompareTo(b.Order);
        if (c == 0) c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };
}
