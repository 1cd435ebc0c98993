using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine;

/// <summary>
/// The drawing of a frame, handed to the backend's <see cref="IRenderBackend"/> (a backend that does not draw gets
/// nothing). Cameras in ascending depth, at equal depth those with a target texture first (switched-on ones and
/// those asked to <see cref="Camera.Render"/>): for each, its renderers (mesh renderers outside the camera's
/// <see cref="Camera.cullingMatrix"/> frustum left out; a shader name the library lacks warned of once), the will-render hook of every <see cref="ICameraRenderListener"/> on the camera's object and on the
/// objects of the renderers it shows, then <see cref="Camera.onPreRender"/>, the depth texture when the camera
/// asks for one, the drawing (into a temporary texture that the camera's <see cref="ICameraImageEffect"/>s carry
/// to its target, when it has any), then the post-render hook of the listeners on the camera's object and
/// <see cref="Camera.onPostRender"/>. A camera with a replacement shader and tag shows only the renderers whose
/// material matches. Right after each camera its canvases (<see cref="ICanvasDrawSource.RenderCamera"/>) in
/// ascending sort order, then the others (overlays) in ascending sort order. A 3-D model that stands in a canvas
/// the camera draws at a plane (a figure in a panel) is drawn right after that canvas, not with the camera's
/// other renderers, and the canvases after it come in front of it, as a panel opened later covers one opened before. A camera with a target texture asked to
/// <see cref="Camera.Render"/> draws at once, the same way. A camera without a target texture whose picture a
/// <see cref="ScreenCovers">screen cover</see> drawn after it hides draws nothing (its canvases are built, not drawn).
/// Reuses its lists: a steady scene allocates nothing.
/// </summary>
public sealed class FrameRenderer : IRenderStep
{
    private readonly List<Camera> _cameras = new();
    private readonly List<ICanvasDrawSource> _canvases = new();
    private readonly List<ICanvasDrawSource> _stillCanvases = new();
    private readonly List<CameraPass> _passes = new();
    private readonly List<(Canvas Canvas, Renderer Renderer)> _canvasModels = new();
    private readonly List<Renderer> _modelsOfCanvas = new();
    private int _nesting;

    public void Render(IEngineBackend backend)
    {
        if (backend is not IRenderBackend target) return;
        ParticleClipAreas.NextFrame();
        foreach (var r in Renderer.Enabled) r.isVisible = false;
        CollectCameras();
        _canvases.Clear();
        CollectCanvases(_canvases);
        // Cameras whose picture a screen cover drawn later hides draw nothing; their canvases are brought up to
        // date as every frame, and not drawn either.
        int hidden = ScreenCovers.HiddenBefore(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            bool skipped = i < hidden && camera.targetTexture is null;
            _canvasModels.Clear();
            if (!skipped) DrawCamera(target, camera, HasPlaneCanvas(camera) ? _canvasModels : null);
            DrawCanvasesOf(skipped ? null : target, camera);
        }
        // Overlays, and canvases whose camera drew nothing this frame.
        DrawCanvasesOf(target, null);
        _canvases.Clear();
        _canvasModels.Clear();
    }

    /// <summary>Whether one of the collected canvases is drawn at a plane in the camera's picture.</summary>
    private bool HasPlaneCanvas(Camera camera)
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (ReferenceEquals(_canvases[i].RenderCamera, camera) && _canvases[i].PlaneDistance is not null) return true;
        return false;
    }

    /// <summary>The canvases drawn this frame, in ascending sort order, into the (empty) list.</summary>
    private static void CollectCanvases(List<ICanvasDrawSource> into)
    {
        var sources = CanvasDrawSources.All;
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].IsDrawn) into.Add(sources[i]);
        InsertionSort(into, static (a, b) => a.SortOrder > b.SortOrder);
    }

    /// <summary>
    /// Draws the collected canvases of the camera (for none, every one left) and takes them off the list: a
    /// camera-mode canvas at its plane in the camera's picture, any other over it. Without a target the lists are
    /// only built.
    /// </summary>
    private void DrawCanvasesOf(IRenderBackend? target, Camera? camera)
    {
        int kept = 0;
        // The distance in front of the models drawn so far: later canvases lie no farther, so they cover them.
        float front = float.MaxValue;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (camera is not null && !ReferenceEquals(canvas.RenderCamera, camera))
            {
                _canvases[kept++] = canvas;
                continue;
            }
            try
            {
                var list = canvas.BuildDrawList();
                if (target is null) continue;
                if (camera is not null && canvas.PlaneDistance is { } plane)
                {
                    target.DrawCanvas(list, camera, MathF.Min(plane, front));
                    if (DrawModelsOf(target, camera, canvas) is { } nearest) front = MathF.Min(front, nearest);
                }
                else target.DrawCanvas(list);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        _canvases.RemoveRange(kept, _canvases.Count - kept);
    }

    /// <summary>
    /// Draws the models that stand in the canvas over it; the distance just in front of the nearest of them, or none
    /// when it has none.
    /// </summary>
    private float? DrawModelsOf(IRenderBackend target, Camera camera, ICanvasDrawSource canvas)
    {
        _modelsOfCanvas.Clear();
        foreach (var (owner, renderer) in _canvasModels)
            if (ReferenceEquals(owner, canvas)) _modelsOfCanvas.Add(renderer);
        if (_modelsOfCanvas.Count == 0) return null;
        try
        {
            target.DrawCanvasModels(camera, _modelsOfCanvas);
        }
        finally
        {
            _modelsOfCanvas.Clear();
        }
        var eye = camera.transform;
        Vector3 position = eye.position, forward = eye.forward;
        float nearest = float.MaxValue;
        foreach (var (owner, renderer) in _canvasModels)
        {
            if (!ReferenceEquals(owner, canvas)) continue;
            var b = renderer.bounds;
            for (int corner = 0; corner < 8; corner++)
            {
                var point = new Vector3((corner & 1) == 0 ? b.min.X : b.max.X, (corner & 2) == 0 ? b.min.Y : b.max.Y, (corner & 4) == 0 ? b.min.Z : b.max.Z);
                nearest = MathF.Min(nearest, Vector3.Dot(point - position, forward));
            }
        }
        // A hundredth nearer than the nearest corner keeps the canvases clear of the models' depth, and inside the view.
        return MathF.Max(camera.nearClipPlane, nearest * 0.99f);
    }

    /// <summary>
    /// Draws one camera at once, with its hooks, as the frame would; also from inside another camera's hooks (a
    /// reflection drawn while the scene's camera is about to draw), each nesting with lists of its own.
    /// </summary>
    public void DrawCamera(IRenderBackend target, Camera camera) => DrawCamera(target, camera, null);

    /// <summary>
    /// Draws one camera; with a list, the renderers that stand in a canvas it draws at a plane go into the list with
    /// their canvas instead of being drawn (their hooks run as for the others).
    /// </summary>
    private void DrawCamera(IRenderBackend target, Camera camera, List<(Canvas Canvas, Renderer Renderer)>? canvasModels)
    {
        if (_nesting == _passes.Count) _passes.Add(new CameraPass());
        var pass = _passes[_nesting++];
        var outer = Camera.current;
        try
        {
            pass.Draw(target, camera, canvasModels);
        }
        finally
        {
            _nesting--;
            Camera.current = outer;
        }
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        foreach (var c in Camera.Enabled) _cameras.Add(c);
        foreach (var c in Camera.Requested)
            if (EngineObject.IsAlive(c) && !_cameras.Contains(c)) _cameras.Add(c);
        Camera.Requested.Clear();
        // At equal depth a camera drawing into a texture goes first, so the screen's cameras can show this frame's picture.
        InsertionSort(_cameras, static (a, b) => a.depth > b.depth || (a.depth == b.depth && a.targetTexture is null && b.targetTexture is not null));
    }

    /// <summary>Draws the canvases shown on the screen into a texture, over what it holds, in their sort order.</summary>
    public void DrawCanvases(IRenderBackend backend, RenderTexture texture)
    {
        // A list of its own: a still may be taken while the frame draws (from a camera's hooks).
        var canvases = _stillCanvases;
        CollectCanvases(canvases);
        foreach (var canvas in canvases)
        {
            try { backend.DrawCanvas(canvas.BuildDrawList(), texture); }
            catch (Exception e) { Debug.LogException(e); }
        }
        canvases.Clear();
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

    /// <summary>The drawing of one camera, with the lists it reuses.</summary>
    private sealed class CameraPass
    {
        private readonly List<Renderer> _visible = new();
        private readonly List<Renderer> _drawn = new();
        private IReadOnlyList<Renderer> _drawList = Array.Empty<Renderer>();
        private readonly List<ICameraRenderListener> _listeners = new();
        private readonly List<ICameraImageEffect> _effects = new();
        private DrawItem[] _items = new DrawItem[64];

        public void Draw(IRenderBackend target, Camera camera, List<(Canvas Canvas, Renderer Renderer)>? canvasModels)
        {
            Camera.current = camera;
            try
            {
                CollectRenderers(camera);
                _drawList = canvasModels is null ? _visible : SetCanvasModelsAside(camera, canvasModels);
                NotifyWillRender(camera);
                Invoke(Camera.onPreRender, camera);
                if ((camera.depthTextureMode & DepthTextureMode.Depth) != 0) DrawDepth(target, camera);
                camera.GetComponents(_effects);
                for (int i = _effects.Count - 1; i >= 0; i--)
                    if (_effects[i] is Behaviour { isActiveAndEnabled: false }) _effects.RemoveAt(i);
                if (_effects.Count == 0)
                {
                    DrawOnce(target, camera);
                    camera.targetTexture?.MarkDrawn();
                }
                else DrawThroughEffects(target, camera);
                foreach (var r in _visible) r.isVisible = true;
                Notify(camera.gameObject, camera, post: true);
                Invoke(Camera.onPostRender, camera);
            }
            finally
            {
                camera.DrawTarget = null;
                camera.DrawingDepth = false;
                _visible.Clear();
                _drawn.Clear();
                _drawList = Array.Empty<Renderer>();
                _effects.Clear();
            }
        }

        private void DrawOnce(IRenderBackend target, Camera camera)
        {
            try { target.DrawCamera(camera, _drawList); }
            catch (Exception e) { Debug.LogException(e); }
        }

        /// <summary>The camera's depth into its depth texture, which becomes the global "_CameraDepthTexture".</summary>
        private void DrawDepth(IRenderBackend target, Camera camera)
        {
            int w = Math.Max(1, camera.pixelWidth), h = Math.Max(1, camera.pixelHeight);
            var depth = camera.DepthTexture;
            if (depth is null || depth.isDestroyed || depth.width != w || depth.height != h)
            {
                depth?.Release();
                camera.DepthTexture = depth = new RenderTexture(w, h, 24, RenderTextureFormat.Depth) { name = camera.name + " Depth", filterMode = FilterMode.Point };
            }
            camera.DrawTarget = depth;
            camera.DrawingDepth = true;
            DrawOnce(target, camera);
            camera.DrawingDepth = false;
            camera.DrawTarget = null;
            depth.MarkDrawn();
            Shader.SetGlobalTexture("_CameraDepthTexture", depth);
        }

        /// <summary>Draws into a temporary texture and passes it through each image effect, the last one writing the camera's target.</summary>
        private void DrawThroughEffects(IRenderBackend target, Camera camera)
        {
            var source = RenderTexture.GetTemporary(Math.Max(1, camera.pixelWidth), Math.Max(1, camera.pixelHeight), 24);
            camera.DrawTarget = source;
            DrawOnce(target, camera);
            camera.DrawTarget = null;
            source.MarkDrawn();
            for (int i = 0; i < _effects.Count; i++)
            {
                bool last = i == _effects.Count - 1;
                var destination = last ? camera.targetTexture : RenderTexture.GetTemporary(source.width, source.height, 24);
                try { _effects[i].OnRenderImage(source, destination); }
                catch (Exception e) { Debug.LogException(e); }
                RenderTexture.ReleaseTemporary(source);
                if (!last) source = destination!;
            }
        }

        private static void Invoke(Camera.CameraCallback? hook, Camera camera)
        {
            if (hook is null) return;
            try { hook(camera); }
            catch (Exception e) { Debug.LogException(e); }
        }

        private void CollectRenderers(Camera camera)
        {
            int count = 0;
            var eye = camera.transform.position;
            var culling = camera.cullingMatrix;
            foreach (var r in Renderer.Enabled)
            {
                if (!r.isActiveAndEnabled || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
                if (!camera.DrawsUnderReplacement(r.sharedMaterial)) continue;
                if (r is MeshRenderer or SkinnedMeshRenderer && !Camera.IntersectsFrustum(culling, r.bounds)) continue;
                var materials = r.sharedMaterials;
                for (int k = 0; k < materials.Length; k++) ShaderLibrary.NoteDrawn(materials[k]?.shader);
                if (count == _items.Length) Array.Resize(ref _items, count * 2);
                int queue = r.RenderQueue;
                _items[count] = new DrawItem
                {
                    Renderer = r,
                    Queue = queue,
                    Layer = SortingLayer.GetLayerValueFromName(r.sortingLayerName),
                    Order = r.sortingOrder,
                    Distance = queue >= TransparentQueue ? Vector3.DistanceSquared(eye, r.transform.position) : 0f,
                    Material = r.sharedMaterial is { } m ? m.BatchKey : 0,
                    Index = count,
                };
                count++;
            }
            _items.AsSpan(0, count).Sort(s_drawOrder);
            for (int i = 0; i < count; i++)
            {
                _visible.Add(_items[i].Renderer);
                _items[i].Renderer = null!;
            }
        }

        /// <summary>The visible renderers the camera draws itself; those that stand in one of its plane canvases go to the list.</summary>
        private List<Renderer> SetCanvasModelsAside(Camera camera, List<(Canvas Canvas, Renderer Renderer)> canvasModels)
        {
            foreach (var r in _visible)
            {
                if (CanvasOf(r) is { } canvas && ReferenceEquals(canvas.RenderCamera, camera) && canvas.PlaneDistance is not null)
                    canvasModels.Add((canvas, r));
                else _drawn.Add(r);
            }
            return _drawn;
        }

        /// <summary>
        /// The canvas that draws what stands at the renderer's place: the nearest drawn one above it, going on from a
        /// <see cref="CanvasPlacement"/>'s place where one says so.
        /// </summary>
        private static Canvas? CanvasOf(Renderer renderer)
        {
            // A bound on the steps keeps places that lead back into the tree from looping.
            int steps = 0;
            for (var t = renderer.transform; t is not null && steps < MaxCanvasSteps; steps++)
            {
                var next = t.parent;
                // A place destroyed with its panel (before its model went back) leads nowhere.
                if (t.gameObject is not { IsDestroyed: false } go) break;
                var components = go.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Canvas { IsDrawn: true } canvas) return canvas;
                    if (components[i] is CanvasPlacement { place: { gameObject: { IsDestroyed: false } } place }) next = place;
                }
                t = next;
            }
            return null;
        }

        private const int MaxCanvasSteps = 256;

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
    }

    private const int TransparentQueue = 3000;

    private struct DrawItem
    {
        public Renderer Renderer;
        public int Queue, Layer, Order, Material, Index;
        public float Distance;
    }

    /// <summary>
    /// Queue, sorting layer, sorting order, farther first, then by material (so that the backend switches program
    /// and values as seldom as it can), then the order switched on. Made once: sorting with it allocates nothing.
    /// </summary>
    private static readonly Comparison<DrawItem> s_drawOrder = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c == 0) c = a.Layer.CompareTo(b.Layer);
        if (c == 0) c = a.Order.CompareTo(b.Order);
        if (c == 0) c = b.Distance.CompareTo(a.Distance);
        if (c == 0) c = a.Material.CompareTo(b.Material);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };
}
