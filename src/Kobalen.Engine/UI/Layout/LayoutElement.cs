/*
 * Holds hand-set layout sizes that LayoutUtility reads through ILayoutElement, skipping negative
 * ones. The property setters share Set, which stores a value and queues a rebuild through SetDirty
 * only when it differs.
 */
using Kobalen.Engine.EventSystems;
namespace Kobalen.Engine.UI;

/// <summary>Sizes set by hand for the layout (-1 leaves a value to the other elements), or leaves the object out.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f;
    private float _flexibleWidth = -1f, _flexibleHeight = -1f;
    /// <summary>
    /// Above the 0 a LayoutGroup reports by default, so on one object a preferredWidth of 200 here
    /// beats a group's 350.
    /// </summary>
    private int _layoutPriority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int layoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    /// <summary>
    /// Nothing to compute: the getters return the stored fields directly.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        // Without a RectTransform there is no layout to queue; otherwise the rebuilder climbs to
        // the topmost enclosing group.
        if (gameObject is not null && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => SetDirty();

    /// <summary>
    /// Disabled elements are skipped when sizes are read, so the layout must be computed again
    /// without this one.
    /// </summary>
    protected override void OnDisable() => SetDirty();
}
