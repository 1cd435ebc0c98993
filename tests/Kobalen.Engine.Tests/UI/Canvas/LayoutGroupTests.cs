/*
 * Checks where layout groups and size fitters put and size UI objects, on the headless canvas set
 * up by UITest. Build makes a 300 × 200 group with fixed-size children, the test sets the group's
 * properties, and Loop.Step runs the frame in which the layout is applied. Positions are then read
 * through Corner, so expected values are measured from the group's upper-left corner with Y
 * negative downwards. A property changed after a step shows in the rectangles only after another
 * step.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

public sealed class LayoutGroupTests : UITest
{
    /// <summary>A group object of 300 × 200 (pivot centre) with children of the given sizes.</summary>
    private (T Group, RectTransform[] Children) Build<T>(params Vector2[] sizes) where T : Component, new()
    {
        var group = Add<T>("group", Vector2.Zero, new Vector2(300f, 200f));
        // The children start at the group's centre and follow the order of the sizes given. No
        // frame has run when they are returned, so a test can still set up the group before its
        // first layout.
        var children = sizes.Select((s, i) => Rect($"c{i}", group.transform, Vector2.Zero, s)).ToArray();
        return (group, children);
    }

    /// <summary>A child's lower-left corner relative to the group's upper-left corner.</summary>
    private static Vector2 Corner(RectTransform child)
    {
        var parent = (RectTransform)child.parent!;
        var local = child.localPosition;
        // localPosition is the child's pivot seen from the parent's pivot, and rect.min is the
        // corner seen from the child's pivot, so their sum is the corner in the parent's space.
        // Subtracting the parent's xMin and yMax then moves the origin to its upper-left corner.
        var min = new Vector2(local.X, local.Y) + child.rect.min;
        return new Vector2(min.X - parent.rect.xMin, min.Y - parent.rect.yMax);
    }

    [Fact]
    public void Horizontal_group_places_fixed_children_after_padding_with_spacing_and_alignment()
    {
        var (group, children) = Build<HorizontalLayoutGroup>(new Vector2(50f, 20f), new Vector2(70f, 40f));
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        group.padding = new RectOffset(10, 0, 5, 0);
        group.spacing = 8f;
        group.childAlignment = TextAnchor.UpperLeft;
        Loop.Step();

        // Y is the top padding plus the child's own height: 5 + 20 = 25, then 5 + 40 = 45. The
        // second X is 10 + 50 + 8 = 68.
        Assert.Equal(new Vector2(10f, -25f), Corner(children[0]));
        Assert.Equal(new Vector2(68f, -45f), Corner(children[1]));

        group.childAlignment = TextAnchor.MiddleRight; // the last child ends at the right edge; the padding still counts
        Loop.Step();
        // Padding, children and spacing take 10 + 50 + 8 + 70 = 138, so the 162 left over moves
        // the row to 162 + 10 = 172. Each child is centred by itself below the top padding: (200 −
        // 5 − 20) / 2 + 5 = 92.5 to its top, and 112.5 to its bottom.
        Assert.Equal(new Vector2(172f, -112.5f), Corner(children[0]));
        Assert.Equal(new Vector2(230f, -122.5f), Corner(children[1]));
    }

    [Fact]
    public void Vertical_group_with_size_control_shares_the_height_by_flexible_sizes()
    {
        var (group, children) = Build<VerticalLayoutGroup>(new Vector2(10f, 10f), new Vector2(10f, 10f));
        var first = children[0].gameObject.AddComponent<LayoutElement>();
        first.preferredHeight = 40f;
        first.flexibleHeight = 1f;
        var second = children[1].gameObject.AddComponent<LayoutElement>();
        second.preferredHeight = 60f;
        second.flexibleHeight = 3f;
        // With forced expansion off, only the flexible heights decide who gets the spare space,
        // which gives 40 + 20 = 60 and 60 + 60 = 120.
        group.childForceExpandHeight = false;
        group.spacing = 20f;
        Loop.Step();

        // 200 − 40 − 60 − 20 = 80 left over, shared 1 : 3; widths fill the group.
        Assert.Equal(new Vector2(300f, 60f), children[0].rect.size);
        Assert.Equal(new Vector2(300f, 120f), children[1].rect.size);
        Assert.Equal(new Vector2(0f, -60f), Corner(children[0]));
        // The second child starts at 60 + 20 = 80 and ends at 200, the group's lower edge.
        Assert.Equal(new Vector2(0f, -200f), Corner(children[1]));
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, new[] { 0f, 0f, 110f, 0f, 0f, -65f, 110f, -65f, 0f, -130f })]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, new[] { 0f, 0f, 110f, 0f, 220f, 0f, 0f, -65f, 110f, -65f })]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 1, new[] { 0f, 0f, 110f, 0f, 220f, 0f, 330f, 0f, 440f, 0f })]
    public void Grid_group_fills_rows_of_cells_by_its_constraint(GridLayoutGroup.Constraint constraint, int count, float[] topLefts)
    {
        var (grid, children) = Build<GridLayoutGroup>(Enumerable.Repeat(new Vector2(1f, 1f), 5).ToArray());
        // A column step is 110 and a row step 65. The flexible grid fits two columns in 300, since
        // a third would end at 320, while the fixed counts keep three or five columns although
        // these run past the group's width.
        grid.cellSize = new Vector2(100f, 60f);
        grid.spacing = new Vector2(10f, 5f);
        grid.constraint = constraint;
        if (count > 0) grid.constraintCount = count;
        Loop.Step();

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector2(100f, 60f), children[i].rect.size);
            var corner = Corner(children[i]);
            // The data holds upper-left corners, but Corner gives the lower-left one, hence the
            // cell height of 60 taken off Y.
            Assert.Equal(new Vector2(topLefts[2 * i], topLefts[2 * i + 1] - 60f), corner);
        }
    }

    [Fact]
    public void Content_size_fitter_sizes_a_group_to_its_preferred_height_and_follows_new_children()
    {
        var (group, children) = Build<VerticalLayoutGroup>(new Vector2(10f, 30f), new Vector2(10f, 50f));
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        group.spacing = 4f;
        group.padding = new RectOffset(0, 0, 3, 7);
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Loop.Step();
        // Top padding, children, spacing and bottom padding add up: 3 + 30 + 4 + 50 + 7 = 94. The
        // new child later adds its 20 and one more gap of 4, which makes 118.
        Assert.Equal(94f, group.GetComponent<RectTransform>()!.rect.height);

        Rect("c2", group.transform, Vector2.Zero, new Vector2(10f, 20f));
        Loop.Step();
        Assert.Equal(118f, group.GetComponent<RectTransform>()!.rect.height);
    }

    [Fact]
    public void A_text_reports_its_preferred_width_to_a_fitter()
    {
        var text = Add<Text>("label", Vector2.Zero, new Vector2(10f, 10f));
        text.fontSize = 20;
        text.text = "Hello";
        var fitter = text.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Loop.Step();
        float width = text.rectTransform.rect.width;
        // The range is loose, so the test does not depend on the exact glyph widths of the font in
        // use.
        Assert.True(width > 30f && width < 80f, $"width {width}");

        text.text = "Hello Hello";
        Loop.Step();
        // Two words and a space are wider than twice one word.
        Assert.True(text.rectTransform.rect.width > 2f * width, "the fitter follows a text change");
    }
}
