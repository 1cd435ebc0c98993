namespace Kobalen.Engine.UI;

/// <summary>
/// Rebuilds layouts: for a layout root (the topmost of a chain of layout groups), the horizontal sizes are
/// computed bottom-up, then set top-down (size fitters before groups on one object), then the same vertically.
/// Marked layouts are rebuilt together before the canvases are drawn.
/// </summary>
public static class LayoutRebuilder
{
    static LayoutRebuilder() => StaticRegistries.Register(Clear);

    private static readonly List<RectTransform> s_queue = new();
    private static readonly HashSet<RectTransform> s_queued = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<List<Component>> s_lists = new();
    private static bool s_rebuilding;

    /// <summary>
    /// Queues the layout that <paramref name="rect"/> belongs to: its topmost enclosing layout group, or the
    /// rectangle itself when it controls its own layout. Nothing is queued when no layout controls it.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || !rect) return;
        var root = rect;
        bool controlled = HasController(rect);
        for (var parent = rect.parent as RectTransform; parent is not null && HasGroup(parent); parent = parent.parent as RectTransform)
        {
            root = parent;
            controlled = true;
        }
        if (!controlled || !s_queued.Add(root)) return;
        s_queue.Add(root);
    }

    /// <summary>Rebuilds the layout below (and of) a rectangle now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot is null || !layoutRoot) return;
        Rebuild(layoutRoot);
    }

    internal static void RebuildQueued()
    {
        if (s_rebuilding) return;
        s_rebuilding = true;
        try
        {
            // Rebuilding may queue more (a fitter resizing a text); those run in the same pass.
            for (int i = 0; i < s_queue.Count; i++)
            {
                var root = s_queue[i];
                if (root && root.gameObject.activeInHierarchy) Rebuild(root);
            }
        }
        finally
        {
            s_queue.Clear();
            s_queued.Clear();
            s_rebuilding = false;
        }
    }

    internal static void Clear()
    {
        s_queue.Clear();
        s_queued.Clear();
    }

    private static void Rebuild(RectTransform root)
    {
        RectTransform.SendReapplyDrivenProperties(root);
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
    }

    private static void Calculate(RectTransform rect, int axis)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        if (HasGroup(rect))
        {
            foreach (var child in rect.Children)
                if (child is RectTransform childRect) Calculate(childRect, axis);
        }
        var list = Rent();
        CollectComponents<ILayoutElement>(rect, list);
        foreach (var component in list)
        {
            try
            {
                var element = (ILayoutElement)component;
                if (axis == 0) element.CalculateLayoutInputHorizontal();
                else element.CalculateLayoutInputVertical();
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        Return(list);
    }

    private static void Control(RectTransform rect, int axis)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        var list = Rent();
        CollectComponents<ILayoutController>(rect, list);
        // Self controllers first: a group lays its children out in the size its object ends up with.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var component in list)
            {
                bool self = component is ILayoutSelfController;
                if (self != (pass == 0)) continue;
                try
                {
                    var controller = (ILayoutController)component;
                    if (axis == 0) controller.SetLayoutHorizontal();
                    else controller.SetLayoutVertical();
                }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        Return(list);
        foreach (var child in rect.Children)
            if (child is RectTransform childRect) Control(childRect, axis);
    }

    private static void CollectComponents<T>(RectTransform rect, List<Component> list)
    {
        var components = rect.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T && !c.IsDestroyed && c is not Behaviour { isActiveAndEnabled: false }) list.Add(c);
        }
    }

    private static bool HasGroup(RectTransform rect)
    {
        var components = rect.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutGroup && components[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool HasController(RectTransform rect)
    {
        var components = rect.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController && components[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    private static List<Component> Rent() => s_lists.Count > 0 ? s_lists.Pop() : new List<Component>();

    private static void Return(List<Component> list)
    {
        list.Clear();
        s_lists.Push(list);
    }
}
