/*
 * Measures the object's own layout elements through LayoutUtility and writes the result to its
 * rectangle, one axis per SetLayout call. Changing a fit mode, enabling or disabling writes no
 * size itself: it only marks the rectangle for a layout rebuild.
 */
using Kobalen.Engine.EventSystems;
namespace Kobalen.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements report, per axis.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _horizontalFit, _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; SetDirty(); } } }

    public FitMode verticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; SetDirty(); } } }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode fit)
    {
        // An unconstrained axis returns before anything is measured or written, so its size stays
        // as other code left it.
        if (fit == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The index is cast straight to the enum, so 0 must keep meaning horizontal and 1
        // vertical.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        if (gameObject is not null && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();
}
