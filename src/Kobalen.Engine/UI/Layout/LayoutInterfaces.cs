namespace Kobalen.Engine.UI;

/// <summary>
/// A component that reports sizes to the layout: minimum, preferred and flexible (share of leftover space)
/// width and height; a negative value means "no opinion". Among several on one object, the highest
/// <see cref="layoutPriority"/> with an opinion wins, and equal priorities take the largest value.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal values; called bottom-up before the horizontal layout is set.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical values; called bottom-up after the horizontal layout is set.</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>A component that sets rectangles: its children's (a layout group) or its own (a size fitter).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller of its own rectangle; set before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An object that layout groups leave out when <see cref="ignoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

/// <summary>Space inside a layout group's rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int left { get; set; }
    public int right { get; set; }
    public int top { get; set; }
    public int bottom { get; set; }
    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
