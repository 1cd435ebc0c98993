/*
 * One algorithm serves rows and columns: the sealed classes at the end only pass the axis and
 * whether the group is vertical. CalcAlongAxis sums up the children's sizes and stores the totals
 * through SetLayoutInputForAxis. SetChildrenAlongAxis reads those totals back when it distributes
 * space along the row or column, so the input pass for an axis must run before its layout pass.
 * Both get each child's sizes from GetChildSizes, which keeps the reported totals and the final
 * placement in agreement.
 */
namespace Kobalen.Engine.UI;

/// <summary>
/// Lays children out in a row or a column with <see cref="spacing"/> between them. Along the row, children
/// get their minimum sizes, grow towards their preferred sizes as space allows, and share what is left by
/// their flexible sizes; across it, each fills the inner height (or width) between its minimum and, when
/// flexible, the whole size. Without control of a child's size its size stays and only its place is set.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true, _forceExpandHeight = true;
    private bool _controlWidth = true, _controlHeight = true;
    private bool _scaleWidth, _scaleHeight;
    private bool _reverse;

    public float spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    /// <summary>Children are at least flexible 1 horizontally (they share leftover width).</summary>
    public bool childForceExpandWidth { get => _forceExpandWidth; set => SetProperty(ref _forceExpandWidth, value); }

    public bool childForceExpandHeight { get => _forceExpandHeight; set => SetProperty(ref _forceExpandHeight, value); }

    /// <summary>The group sets its children's widths (otherwise it only places them).</summary>
    public bool childControlWidth { get => _controlWidth; set => SetProperty(ref _controlWidth, value); }

    public bool childControlHeight { get => _controlHeight; set => SetProperty(ref _controlHeight, value); }

    /// <summary>Children's local scale counts towards their sizes.</summary>
    public bool childScaleWidth { get => _scaleWidth; set => SetProperty(ref _scaleWidth, value); }

    public bool childScaleHeight { get => _scaleHeight; set => SetProperty(ref _scaleHeight, value); }

    /// <summary>Lays the children out from the last to the first.</summary>
    public bool reverseArrangement { get => _reverse; set => SetProperty(ref _reverse, value); }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the row or column: a column measured on axis 0 gives true
        // ^ false = true, a row on axis 0 gives false.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float scale = Scale(child, axis);
                min *= scale;
                preferred *= scale;
                flexible *= scale;
            }
            if (alongOtherAxis)
            {
                // Across the row the largest child decides, and the padding goes inside the
                // comparison: children of 30 and 50 with padding 10 give 60.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Every child adds a spacing, one more than there are gaps; the surplus one is
                // removed after the loop.
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // Three children of 20 with spacing 5 add up to 75, less 5 is 70. An empty group added no
        // spacing, so nothing may be taken off and the padding remains as its size.
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // A child may report a minimum above its preferred size; raising the total keeps the range
        // from minimum to preferred from running backwards in the layout pass.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;

        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < count; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? Scale(child, axis) : 1f;
                // With 80 inside the padding, a child of minimum 20 and preferred 50 gets 50; if
                // it is flexible the upper limit is the whole size, so it gets 80. A minimum above
                // the inner size wins and the child overflows.
                float required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                // A child whose size is not controlled is only shifted within its slot: a slot of
                // 50, a child of 30 and an alignment of 0.5 move it by 10.
                if (controlSize) SetChildAlongAxisWithScale(child, axis, start, required, scale);
                else SetChildAlongAxisWithScale(child, axis, start + (required - SizeDelta(child, axis)) * alignment, scale);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        // Space beyond the preferred total goes one of two ways. With no flexible child the whole
        // block is moved by the alignment; otherwise each unit of flexibility gets an equal share:
        // 60 left over and a total of 3 give 20 per unit.
        if (surplus > 0f)
        {
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0f) flexibleMultiplier = surplus / totalFlexible;
        }
        // How far all children grow from minimum to preferred: totals of 100 and 200 in a size of
        // 150 give 0.5, so each gets half of its own growth. Equal totals give 0, which avoids a
        // division by zero.
        float minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int k = 0; k < count; k++)
        {
            // Reversing changes only which child comes next; the position still advances from the
            // left or top.
            var child = rectChildren[_reverse ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? Scale(child, axis) : 1f;
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else SetChildAlongAxisWithScale(child, axis, pos + (childSize - SizeDelta(child, axis)) * alignment, scale);
            // The step uses the scaled size, as the totals did, while the child itself receives
            // the unscaled size together with its scale.
            pos += childSize * scale + _spacing;
        }
    }

    /// <summary>
    /// Without size control the child's current size serves as both minimum and preferred, so it
    /// neither shrinks nor grows.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = SizeDelta(child, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // This applies to uncontrolled children too: their slot takes a share of the surplus
        // although their size stays, and the alignment places them in it.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }

    private static float SizeDelta(RectTransform rect, int axis) => axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y;

    private static float Scale(RectTransform rect, int axis) => axis == 0 ? rect.localScale.X : rect.localScale.Y;
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base step comes first, before rectChildren is measured; the other three passes have
        // no such call and rely on this one having run.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // For a column axis 0 is the cross axis, so the widest child sets the width; heights are
        // added up on axis 1.
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
