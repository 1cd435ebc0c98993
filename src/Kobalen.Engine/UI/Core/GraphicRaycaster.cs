/*
 * Finds which graphics of one canvas a screen point hits and appends them to the caller's list
 * without clearing it. Raycast has the canvas walk its entries first, then reads them from last
 * drawn to first and puts each graphic through the tests in turn, leaving at the first failure.
 * The priority properties read the same cached canvas that Raycast uses.
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>
/// The raycaster of a canvas: the graphics of its canvas (not of nested canvases that override sorting) that
/// are raycast targets, lie under the point inside their clips, face the viewer (unless allowed otherwise) and
/// pass their raycast filters, front to back in drawing order.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    public enum BlockingObjects { None = 0, TwoD = 1, ThreeD = 2, All = 3 }

    private Canvas? _canvas;

    /// <summary>Graphics turned away from the viewer take no hits.</summary>
    public bool ignoreReversedGraphics { get; set; } = true;

    /// <summary>Kept for templates; scene objects do not block UI hits.</summary>
    public BlockingObjects blockingObjects { get; set; } = BlockingObjects.None;

    public int blockingMask { get; set; } = -1;

    /// <summary>
    /// Looks the component up again when the cached canvas is null or tests false, so a destroyed
    /// canvas is not kept.
    /// </summary>
    private Canvas? canvas => _canvas is not null && _canvas ? _canvas : _canvas = GetComponent<Canvas>();

    public override Camera? eventCamera => canvas?.EventCamera;

    public override int sortOrderPriority => canvas?.SortOrder ?? int.MinValue;

    public override int renderOrderPriority => canvas is { IsOverlay: true } c ? c.rootCanvas.renderOrder : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c is null || !c.isActiveAndEnabled) return;
        var camera = eventCamera;
        var sp = eventData.position;
        bool worldSpace = c.ResolvedRenderMode == RenderMode.WorldSpace;
        if (worldSpace && camera is null) return;
        c.Walk();
        var entries = c.Entries;
        // Starts at the number of graphics and drops before the tests, so rejected graphics keep
        // their place: of three graphics, the last drawn gets depth 2 and the first 0.
        int depth = 0;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Kind == CanvasEntryKind.Graphic) depth++;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.Kind != CanvasEntryKind.Graphic) continue;
            depth--;
            var graphic = entry.Graphic!;
            if (!graphic.raycastTarget || !graphic.isActiveAndEnabled) continue;
            if (entry.Clipped && !entry.Clip.Contains(sp)) continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(graphic.rectTransform, sp, camera, graphic.raycastPadding)) continue;
            if (!graphic.Raycast(sp, camera)) continue;
            var t = graphic.transform;
            var forward = t.forward;
            if (ignoreReversedGraphics)
            {
                // A screen-space canvas is viewed along its root's forward. A graphic turned half
                // round gives a dot product of -1 and one seen edge-on gives 0; both are skipped.
                var view = camera is null || !worldSpace ? c.rootCanvas.transform.forward : camera.transform.forward;
                if (Vector3.Dot(view, forward) <= 0f) continue;
            }
            float distance = 0f;
            var world = Vector3.Zero;
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(graphic.rectTransform, sp, camera, out world) &&
                camera is not null && worldSpace)
            {
                // Measured along the camera's forward axis, not along the ray: a camera at z = -10
                // looking down +Z and a hit at z = 5 give 15. A negative value lies behind the
                // camera.
                distance = Vector3.Dot(world - camera.transform.position, camera.transform.forward);
                if (distance < 0f) continue;
            }
            resultAppendList.Add(new RaycastResult
            {
                gameObject = graphic.gameObject,
                module = this,
                distance = distance,
                screenPosition = sp,
                worldPosition = world,
                worldNormal = -forward,
                index = resultAppendList.Count,
                depth = depth,
                sortingLayer = c.sortingLayerValue,
                sortingOrder = c.sortingOrder,
            });
        }
    }
}
