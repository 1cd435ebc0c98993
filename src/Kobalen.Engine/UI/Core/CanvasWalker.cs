/*
 * Flattens a canvas's transform tree into a list of entries that CanvasPainter later replays in
 * the same order. Walk resets the list and fixes what stays constant for the canvas in a
 * WalkState; Visit then recurses, passing matrix, alpha and clip down as arguments. Each clip push
 * is matched by a pop in the same Visit call, so the entries nest like brackets. Visiting also has
 * effects beyond the list: it prepares each shown graphic's mesh and marks particle clip areas.
 */
using System.Numerics;

namespace Kobalen.Engine.UI;

internal enum CanvasEntryKind : byte { Graphic, PushClip, PopClip }

/// <summary>One step of a canvas's drawing order: a graphic with its placement and tint, or a clip change.</summary>
internal struct CanvasEntry
{
    public CanvasEntryKind Kind;
    public Graphic? Graphic;
    /// <summary>The graphic's local space to the canvas's drawing space.</summary>
    public Matrix4x4 ToDrawSpace;
    /// <summary>Product of the canvas group alphas above the graphic.</summary>
    public float Alpha;
    /// <summary>The clip in force (screen pixels), for graphics and pushes.</summary>
    public Rect Clip;
    /// <summary>
    /// When false on a graphic, Clip is not consulted and the painter skips its culling test.
    /// </summary>
    public bool Clipped;
}

/// <summary>
/// Walks a canvas's tree in drawing order (an object's graphic, then its children in sibling order), skipping
/// inactive objects and nested canvases that override sorting, and records graphics with their matrices,
/// canvas-group alpha and rectangular clips. Allocation-free once the entry list has grown.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>
    /// Scratch space overwritten by each ScreenRect call, which spares an allocation but means
    /// walks must not run on two threads at once.
    /// </summary>
    private static readonly Vector3[] s_corners = new Vector3[4];

    public static void Walk(Canvas canvas, List<CanvasEntry> entries)
    {
        entries.Clear();
        if (!canvas.gameObject.activeInHierarchy) return;
        bool worldSpace = canvas.ResolvedRenderMode == RenderMode.WorldSpace;
        var state = new WalkState
        {
            Entries = entries,
            Camera = worldSpace ? canvas.EventCamera : null,
            Scale = canvas.scaleFactor,
            Canvas = canvas.transform,
            Root = canvas.LocalToDrawSpace(),
        };
        // Without a camera, world positions cannot be turned into screen pixels, so the list stays
        // empty and nothing is drawn.
        if (worldSpace && state.Camera is null) return;
        // Passing isRoot as true keeps a canvas that overrides sorting from ending its own walk at
        // the nested-canvas case.
        Visit(canvas.transform, canvas.LocalToDrawSpace(), 1f, default, false, true, ref state);
    }

    private struct WalkState
    {
        public List<CanvasEntry> Entries;
        public Camera? Camera;
        public float Scale;
        public Transform Canvas;
        public Matrix4x4 Root;
    }

    /// <summary>
    /// The alpha and clip arguments are copies, so what this object changes reaches its own graphic
    /// and its children but not its siblings. Components are scanned in full before anything is
    /// recorded, so a group or mask affects the graphic whichever comes first on the object.
    /// </summary>
    private static void Visit(Transform t, in Matrix4x4 m, float alpha, Rect clip, bool clipped, bool isRoot, ref WalkState state)
    {
        var go = t.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var components = go.Components;
        Graphic? graphic = null;
        Mask? firstMask = null;
        bool pushes = false;
        Rect maskRect = default;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            // Disabled masks count here too: if the first mask found is disabled, the graphic
            // stays visible whatever its showMaskGraphic says.
            if (component is Mask found) firstMask ??= found;
            switch (component)
            {
                case Canvas { isActiveAndEnabled: true } nested when !isRoot && nested.overrideSorting:
                    return; // drawn by itself
                case CanvasGroup { isActiveAndEnabled: true } group:
                    // Under a parent product of 0.5, a group of 0.8 gives 0.4, or 0.8 when it
                    // ignores its parents.
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    break;
                case RectMask2D { isActiveAndEnabled: true } rectMask when t is RectTransform rt:
                    maskRect = ScreenRect(rt, rectMask.padding, m, ref state);
                    pushes = true;
                    break;
                case Mask { isActiveAndEnabled: true } when t is RectTransform rt:
                    maskRect = ScreenRect(rt, Vector4.Zero, m, ref state);
                    pushes = true;
                    break;
                case Graphic { isActiveAndEnabled: true } g when graphic is null:
                    graphic = g;
                    break;
            }
        }

        // Pushing waits for the end of the scan, so the early return for a nested canvas cannot
        // leave a push without its pop.
        if (pushes)
        {
            maskRect = clipped ? Intersect(clip, maskRect) : maskRect;
            state.Entries.Add(new CanvasEntry { Kind = CanvasEntryKind.PushClip, Clip = maskRect, Clipped = true });
        }
        var childClip = pushes ? maskRect : clip;
        bool childClipped = pushes || clipped;
        if (graphic is not null)
        {
            // The object's own mask clips its own graphic as well, because childClip already
            // includes it. A MaskableGraphic with maskable off is recorded as unclipped.
            bool ownClipped = childClipped && (graphic is not MaskableGraphic mg || mg.maskable);
            bool visibleMask = firstMask is not { isActiveAndEnabled: true, showMaskGraphic: false };
            if (visibleMask)
            {
                graphic.PrepareMesh(state.Scale);
                var ownClip = childClip;
                var area = (graphic as MaskableGraphic)?.rectClipArea;
                bool areaClip = area is { IsDestroyed: false };
                if (areaClip)
                {
                    var areaRect = ScreenRect(area!, Vector4.Zero, ToDrawSpace(area!, ref state), ref state);
                    // The graphic's Clip combines both limits because the painter culls against
                    // that single rectangle.
                    ownClip = ownClipped ? Intersect(childClip, areaRect) : areaRect;
                    ownClipped = true;
                    state.Entries.Add(new CanvasEntry { Kind = CanvasEntryKind.PushClip, Clip = areaRect, Clipped = true });
                }
                if (graphic.materialForRendering?.shader is { } shader && shader.name == ShaderLibrary.ParticleMaskName && t is RectTransform own)
                {
                    // The reference comes from the material if it has the property, otherwise from
                    // the default, and the marked area is cut to the clip in force.
                    var material = graphic.materialForRendering!;
                    int reference = material.HasProperty(ParticleClipAreas.ReferenceProperty)
                        ? (int)material.GetFloat(ParticleClipAreas.ReferenceProperty) : ParticleClipAreas.MaskReference;
                    var marked = ScreenRect(own, Vector4.Zero, m, ref state);
                    ParticleClipAreas.Mark(reference, ownClipped ? Intersect(ownClip, marked) : marked);
                }
                // A particle mask's graphic only marks its area: it draws nothing of its own.
                else state.Entries.Add(new CanvasEntry
                {
                    Kind = CanvasEntryKind.Graphic, Graphic = graphic, ToDrawSpace = m, Alpha = alpha,
                    Clip = ownClip, Clipped = ownClipped,
                });
                // Popped before the children are visited, so the area limits this graphic alone;
                // the children receive childClip, not ownClip.
                if (areaClip) state.Entries.Add(new CanvasEntry { Kind = CanvasEntryKind.PopClip });
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Vectors are rows here, so the child's own matrix goes first and the parent's second.
            // A child at x 10 under a parent that scales by 2 and moves by 5 lands at 10 * 2 + 5 =
            // 25.
            var childMatrix = LocalMatrix(child) * m;
            Visit(child, childMatrix, alpha, childClip, childClipped, false, ref state);
        }
        if (pushes) state.Entries.Add(new CanvasEntry { Kind = CanvasEntryKind.PopClip });
    }

    /// <summary>An area's local space to the canvas's drawing space, through its parents up to the canvas.</summary>
    private static Matrix4x4 ToDrawSpace(Transform area, ref WalkState state)
    {
        var m = Matrix4x4.Identity;
        // Stops before the canvas's own transform, since Root already covers the step from the
        // canvas's local space to drawing space; including it would apply its placement twice.
        for (var t = area; t is not null && !ReferenceEquals(t, state.Canvas); t = t.parent) m *= LocalMatrix(t);
        return m * state.Root;
    }

    /// <summary>
    /// Combines scale, then rotation, then translation. Scale and rotation leave the fourth row
    /// free of any offset, so the position can be written straight into it, and an identity
    /// rotation skips a matrix product.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Transform t)
    {
        var p = t.localPosition;
        var r = t.localRotation;
        var s = t.localScale;
        var m = r.IsIdentity ? Matrix4x4.CreateScale(s) : Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r);
        m.M41 = p.X;
        m.M42 = p.Y;
        m.M43 = p.Z;
        return m;
    }

    /// <summary>The screen bounds of a rectangle shrunk by padding (left, bottom, right, top).</summary>
    private static Rect ScreenRect(RectTransform rt, Vector4 padding, in Matrix4x4 m, ref WalkState state)
    {
        var r = rt.rect;
        s_corners[0] = new Vector3(r.xMin + padding.X, r.yMin + padding.Y, 0f);
        s_corners[1] = new Vector3(r.xMin + padding.X, r.yMax - padding.W, 0f);
        s_corners[2] = new Vector3(r.xMax - padding.Z, r.yMax - padding.W, 0f);
        s_corners[3] = new Vector3(r.xMax - padding.Z, r.yMin + padding.Y, 0f);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        // The result is the upright box around the four projected corners, so a rotated rectangle
        // clips by its bounds: a 100 by 100 square turned 45 degrees gives about 141 by 141.
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(s_corners[i], m);
            if (state.Camera is not null) p = state.Camera.WorldToScreenPoint(p);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not overlap give an empty one instead of a negative size: x ranges 0
        // to 10 and 20 to 30 yield 20 to 20.
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
