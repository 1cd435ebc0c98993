namespace Kobalen.Engine;

/// <summary>
/// The drawing of a frame: cameras in depth order, then the canvases in sort order, each handed to the
/// backend's <see cref="IRenderBackend"/>. A backend that does not draw gets nothing.
/// </summary>
public sealed class FrameRenderer : IRenderStep
{
    private readonly List<ICanvasDrawSource> _canvases = new();

    public void Render(IEngineBackend backend)
    {
        if (backend is not IRenderBackend target) return;
        DrawCanvases(target);
    }

    private void DrawCanvases(IRenderBackend target)
    {
        _canvases.Clear();
        foreach (var source in CanvasDrawSources.All)
            if (source.IsDrawn) _canvases.Add(source);
        // Insertion sort: stable (registration order among equal orders) and allocation-free.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > item.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
        foreach (var canvas in _canvases)
        {
            try { target.DrawCanvas(canvas.BuildDrawList()); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
