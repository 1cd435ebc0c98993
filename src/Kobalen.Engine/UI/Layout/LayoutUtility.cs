/*
 * Reduces the sizes reported by an object's layout elements to one number per property. The named
 * getters hand a delegate to GetLayoutProperty, which scans the components and picks a winner by
 * priority, then by value. Results are not stored here, so a layout group's answer is only as
 * fresh as its last calculation.
 */
namespace Kobalen.Engine.UI;

/// <summary>The sizes an object reports to the layout, from all of its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// One delegate per property lets a single scan serve them all.
    /// </summary>
    private static readonly Func<ILayoutElement, float> s_minWidth = e => e.minWidth;
    private static readonly Func<ILayoutElement, float> s_preferredWidth = e => e.preferredWidth;
    private static readonly Func<ILayoutElement, float> s_flexibleWidth = e => e.flexibleWidth;
    private static readonly Func<ILayoutElement, float> s_minHeight = e => e.minHeight;
    private static readonly Func<ILayoutElement, float> s_preferredHeight = e => e.preferredHeight;
    private static readonly Func<ILayoutElement, float> s_flexibleHeight = e => e.flexibleHeight;

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, s_minWidth, 0f);

    /// <summary>The preferred width, never below the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, s_minWidth, 0f), GetLayoutProperty(rect, s_preferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, s_flexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, s_minHeight, 0f);

    /// <summary>
    /// The two lookups choose their winners separately, so the minimum may come from another
    /// element: minimum 40 and preferred 30 give 40.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, s_minHeight, 0f), GetLayoutProperty(rect, s_preferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, s_flexibleHeight, 0f);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(rect, property, defaultValue, out _);

    /// <summary>The winning value of a property among the object's enabled layout elements, and the element it came from.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        // This exit returns 0 whatever defaultValue is, and source stays null.
        if (rect is null || !rect) return 0f;
        float value = defaultValue;
        // Starts at the bottom so that a first opinion of any higher priority replaces
        // defaultValue, even with a smaller number.
        int maxPriority = int.MinValue;
        var components = rect.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i].IsDestroyed) continue;
            if (components[i] is Behaviour { isActiveAndEnabled: false }) continue;
            int priority = element.layoutPriority;
            if (priority < maxPriority) continue;
            float v = property(element);
            // Skipped before maxPriority is raised, so a -1 at priority 5 does not hide a 200 at
            // priority 1. Zero counts as an opinion.
            if (v < 0f) continue;
            if (priority > maxPriority)
            {
                // A higher priority wins even with a smaller value: 350 at priority 0, then 200 at
                // priority 1, gives 200.
                value = v;
                maxPriority = priority;
                source = element;
            }
            else if (v > value)
            {
                // At equal priority 200 then 350 gives 350; on equal values the earlier component
                // remains the source.
                value = v;
                source = element;
            }
        }
        return value;
    }
}
