/*
 * Exercises UI components that size or move an element from its rectangle, its texts or the
 * screen, and the adapter that places one element beside another. A test builds bare
 * RectTransforms, sets a component's fields, then activates the object or steps the loop, and
 * compares the result with numbers worked out by hand. Where a component acts on activation, its
 * object is switched off while the fields are set. Components that follow a change are stepped
 * once after it. The second class hangs its boxes under one root that carries the CanvasScaler the
 * adapter reads.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class LayoutAdapterTests : UITest
{
    /// <summary>
    /// Parents the element before sizing it, with worldPositionStays false, so the size is taken in
    /// the parent's space. The anchors keep their default, a single point, which makes sizeDelta
    /// the element's real size until a test stretches them.
    /// </summary>
    private static RectTransform Element(string name, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent is not null) rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The 999 in each row is a side that must be overwritten. With a 16:9 StandSize a width of 320
    /// gives 320 * 9 / 16 = 180, and a height of 90 gives 90 * 16 / 9 = 160.
    /// </summary>
    [Theory]
    [InlineData(true, 320f, 999f, 320f, 180f)]
    [InlineData(false, 999f, 90f, 160f, 90f)]
    public void RectFixedScale_sets_one_side_from_the_other_when_enabled(bool baseOnWidth, float w, float h, float ew, float eh)
    {
        var rt = Element("r", new Vector2(w, h));
        // Switched off first so that the component finds both fields set when it wakes. No frame
        // is stepped afterwards, so the new size has to come from the activation itself.
        rt.gameObject.SetActive(false);
        var scale = rt.gameObject.AddComponent<RectFixedScale>();
        scale.StandSize = new Vector2(16f, 9f);
        scale.BaseOnWidth = baseOnWidth;
        rt.gameObject.SetActive(true);
        Assert.Equal(new Vector2(ew, eh), rt.sizeDelta);
    }

    [Fact]
    public void A_box_collider_on_a_stretched_edge_spans_its_screen_and_follows_it_when_the_screen_changes()
    {
        // The screen is centred on the origin, so it runs from -667 to 667 across and from -375 to
        // 375 in height.
        var screen = Element("Screen", new Vector2(1334f, 750f));
        // The bottom edge of a frame, 44 in from the sides and the bottom.
        var edge = Element("Edge_Bottom", new Vector2(-88f, 8f), screen);
        // Anchors stretched along the bottom turn sizeDelta.X into a difference from the parent's
        // width: 1334 - 88 = 1246. The collider therefore has to read the computed rectangle,
        // since sizeDelta itself is negative here.
        edge.anchorMin = Vector2.Zero;
        edge.anchorMax = new Vector2(1f, 0f);
        edge.anchoredPosition = new Vector2(0f, 44f);
        var collider = edge.gameObject.AddComponent<BoxCollider2D>();
        edge.gameObject.AddComponent<ColliderFitsRect>();
        Loop.Step();
        Assert.Equal((new Vector2(1246f, 8f), Vector2.Zero), (collider.size, collider.offset));
        // The edge's left end lies at -667 + 44 = -623 and its middle height at -375 + 44 = -331,
        // so the two probes stand 3 units inside and 7 units outside.
        Assert.True(collider.OverlapPoint(new Vector2(-620f, -331f)), "the edge's left end");
        Assert.False(collider.OverlapPoint(new Vector2(-630f, -331f)), "past the edge's left end");

        // A phone's wider screen, and a pivot off the middle: the collider keeps covering the rectangle.
        screen.sizeDelta = new Vector2(1667f, 750f);
        // With the pivot on the left end the rectangle's centre is half a width away from it: 1667
        // - 88 = 1579, and 1579 / 2 = 789.5 becomes the collider's offset.
        edge.pivot = new Vector2(0f, 0.5f);
        Loop.Step();
        Assert.Equal(new Vector2(1579f, 8f), collider.size);
        Assert.Equal(new Vector2(789.5f, 0f), collider.offset);
    }

    [Fact]
    public void Zero_divisors_skip_the_update()
    {
        var rt = Element("r", new Vector2(320f, 50f));
        rt.gameObject.SetActive(false);
        // The zero X of StandSize would be the divisor when the height is derived from the width,
        // so the element must keep its 320 by 50.
        rt.gameObject.AddComponent<RectFixedScale>().StandSize = new Vector2(0f, 9f);
        rt.gameObject.SetActive(true);
        Assert.Equal(new Vector2(320f, 50f), rt.sizeDelta);

        var grid = Element("g", new Vector2(300f, 200f));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(7f, 7f);
        // Only col is given and row keeps its default; the layout must then hold on to the 7 by 7
        // it was given instead of taking a cell size from an incomplete grid.
        grid.gameObject.AddComponent<AutoLayoutGridView>().col = 3;
        Loop.Step();
        Assert.Equal(new Vector2(7f, 7f), layout.cellSize);

        // The owner starts with width 0, so the first change, to 100, has no usable ratio and the
        // entry stays as it is. That frame still has to store the 100: the next change then gives
        // 200 / 100 = 2, and the entry's height goes from 50 to 100.
        var owner = Element("o", new Vector2(0f, 10f));
        var entry = Element("e", new Vector2(30f, 50f), owner);
        owner.gameObject.SetActive(false);
        owner.gameObject.AddComponent<AdjustRotateUIObj>().horObjs = [new UIRotateObj { uiRt = entry }];
        owner.gameObject.SetActive(true);
        owner.sizeDelta = new Vector2(100f, 10f);
        Loop.Step();
        Assert.Equal(new Vector2(30f, 50f), entry.sizeDelta);
        owner.sizeDelta = new Vector2(200f, 10f);
        Loop.Step();
        Assert.Equal(new Vector2(30f, 100f), entry.sizeDelta);
    }

    /// <summary>
    /// The cell is the element's size split evenly: 300 / 3 columns = 100 wide and 200 / 4 rows =
    /// 50 high.
    /// </summary>
    [Fact]
    public void AutoLayoutGridView_divides_the_element_into_its_columns_and_rows()
    {
        var grid = Element("g", new Vector2(300f, 200f));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        var view = grid.gameObject.AddComponent<AutoLayoutGridView>();
        view.col = 3;
        view.row = 4;
        Loop.Step();
        Assert.Equal(new Vector2(100f, 50f), layout.cellSize);
    }

    [Fact]
    public void AdjustRotateUIObj_follows_width_changes_relative_to_the_previous_frame()
    {
        var owner = Element("o", new Vector2(100f, 10f));
        var hor = Element("h", new Vector2(30f, 50f), owner);
        var ver = Element("v", new Vector2(40f, 60f), owner);
        // The owner is off while the entries are assigned, so that activation already finds them
        // and can record their starting sizes and the owner's 100 by 10.
        owner.gameObject.SetActive(false);
        var adjust = owner.gameObject.AddComponent<AdjustRotateUIObj>();
        adjust.horObjs = [new UIRotateObj { uiRt = hor }];
        adjust.verObjs = [new UIRotateObj { uiRt = ver }];
        owner.gameObject.SetActive(true);
        owner.sizeDelta = new Vector2(200f, 10f);
        Loop.Step();
        Assert.Equal(100f, hor.sizeDelta.Y);
        owner.sizeDelta = new Vector2(300f, 10f);
        Loop.Step();
        // The ratio is taken against the frame before, 300 / 200 = 1.5, but applied to the entry's
        // starting height: 1.5 * 50 = 75. Applied to the current height of 100 it would have given
        // 150.
        Assert.Equal(75f, hor.sizeDelta.Y);
        // Width and height in one frame: only the horizontal entries follow.
        owner.sizeDelta = new Vector2(600f, 20f);
        Loop.Step();
        Assert.Equal(100f, hor.sizeDelta.Y);
        Assert.Equal(new Vector2(40f, 60f), ver.sizeDelta);
        owner.sizeDelta = new Vector2(600f, 40f);
        Loop.Step();
        // The owner's previous height is 20, although the vertical entry did not follow in that
        // frame: 40 / 20 = 2 turns its width of 40 into 80. Had the stored height stayed at 10,
        // the result would be 160.
        Assert.Equal(new Vector2(80f, 60f), ver.sizeDelta);
    }

    /// <summary>
    /// The reference ratio is 1334 / 750 = 1.78. A 2400 by 1080 screen has 2.22, which is wider and
    /// matches by height (1); 1024 by 768 has 1.33 and matches by width (0). A reference width of 0
    /// gives no ratio to compare with, so the preset 0.5 has to survive.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1334f, 750f, 1f)]
    [InlineData(1024, 768, 1334f, 750f, 0f)]
    [InlineData(2400, 1080, 0f, 750f, 0.5f)]
    public void UpdateMatchWidthOrHeight_fits_wide_screens_by_height(int w, int h, float refW, float refH, float match)
    {
        Backend.ScreenWidth = w;
        Backend.ScreenHeight = h;
        var root = Element("root", Vector2.Zero);
        // The scaler sits on a child of the object that gets the component, so the component has
        // to find it below itself.
        var scaler = Element("canvas", Vector2.Zero, root).gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(refW, refH);
        scaler.matchWidthOrHeight = 0.5f;
        root.gameObject.AddComponent<UpdateMatchWidthOrHeight>();
        Loop.Step();
        Assert.Equal(match, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void ResetWidth_sizes_the_element_from_its_text()
    {
        var rt = Element("r", Vector2.Zero);
        Element("t", new Vector2(120f, 24f), rt).gameObject.AddComponent<Text>().text = "x";
        var reset = rt.gameObject.AddComponent<ResetWidth>();
        reset.m_Offset = 10f;
        Loop.Step();
        // Width is the text element's 120 plus the offset of 10; height is 30 more than the text's
        // 24.
        Assert.Equal(new Vector2(130f, 54f), rt.sizeDelta);

        var multi = Element("m", Vector2.Zero);
        var text = Element("t", new Vector2(120f, 24f), multi).gameObject.AddComponent<Text>();
        text.text = "abc";
        var second = multi.gameObject.AddComponent<ResetWidth>();
        // In this mode the width follows the text's preferred width and not its 120-wide
        // rectangle, and the height comes out as 30 instead of 54.
        second.m_IsMutil = true;
        second.m_Offset = 4f;
        Loop.Step();
        Assert.Equal(new Vector2(text.preferredWidth + 4f, 30f), multi.sizeDelta);
    }

    [Fact]
    public void PreferredAutoSize_sums_the_active_child_texts_other_than_its_own()
    {
        var rt = Element("r", Vector2.Zero);
        rt.gameObject.AddComponent<Text>().text = "own";
        var a = Element("a", new Vector2(50f, 20f), rt).gameObject.AddComponent<Text>();
        a.text = "first";
        var b = Element("b", new Vector2(50f, 20f), rt).gameObject.AddComponent<Text>();
        b.text = "second";
        var hidden = Element("c", new Vector2(50f, 20f), rt).gameObject.AddComponent<Text>();
        hidden.text = "hidden";
        // An inactive child must add nothing to the sum, and neither must the Text on the measured
        // element itself.
        hidden.gameObject.SetActive(false);
        rt.gameObject.SetActive(false);
        var size = rt.gameObject.AddComponent<PreferredAutoSize>();
        size.FindText = true;
        size.ApplyWidth = true;
        size.DefaultSize = new Vector2(1f, 40f);
        size.Offset = new Vector2(6f, 2f);
        rt.gameObject.SetActive(true);
        // The children wake after their parent: the delayed measure of the next frame sees them.
        Loop.Step();
        Loop.Step();
        // Only ApplyWidth is set, so the width is measured, while the height is the default 40
        // plus the offset of 2.
        Assert.Equal(new Vector2(a.preferredWidth + b.preferredWidth + 6f, 42f), rt.sizeDelta);
    }

    [Theory]
    [InlineData(2400, 1080, 83.333f)]
    [InlineData(1920, 1080, 0f)]
    public void A_wide_screen_moves_a_left_aligned_element_to_the_true_edge(int w, int h, float shift)
    {
        var panel = Element("panel", Vector2.Zero);
        var left = Element("left", new Vector2(100f, 100f), panel);
        left.gameObject.AddComponent<AutoAdjustAllScreen>().Align = AllScreenAlignment.LEFT;
        Kobalen.Client.App.PanelManager.AdaptToWideScreen(panel.gameObject, panel, w, h);
        // The element is 100 wide around a centred pivot, so its left edge plus 50 is its anchored
        // X. A positive shift means a move to the left, hence the minus sign.
        Assert.Equal(-shift, left.offsetMin.X + 50f, 2);
    }
}

public class ScreenAdapterTests : UITest
{
    private readonly RectTransform _root;

    /// <summary>
    /// Gives the root the scaler that the adapter depends on. A match of exactly 1 makes the screen
    /// rectangle follow the height ratio, and the placement tests below rely on it.
    /// </summary>
    public ScreenAdapterTests()
    {
        var go = new GameObject("root", typeof(RectTransform));
        _root = (RectTransform)go.transform;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1334f, 750f);
        scaler.matchWidthOrHeight = 1f;
    }

    /// <summary>
    /// Takes the centre of the box, because the default anchors and pivot lie in the middle. The
    /// root is centred on the origin, so box coordinates can be read as screen coordinates.
    /// </summary>
    private RectTransform Box(string name, Vector2 centre, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(_root, false);
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }

    [Fact]
    public void Room_on_the_right_puts_the_top_left_corner_on_the_targets_top_right_pushed_up_from_the_bottom()
    {
        var target = Box("target", new Vector2(-500f, -300f), new Vector2(100f, 100f));
        var placed = Box("tip", Vector2.Zero, new Vector2(200f, 200f));
        placed.gameObject.AddComponent<UIScreenAdapter>().AdaptScreen(target.gameObject);
        // Top-left on (-450, -250) would reach down to -450; the screen ends at -375.
        Assert.Equal(new Vector2(-350f, -275f), placed.anchoredPosition);
    }

    [Fact]
    public void Near_the_right_edge_the_element_goes_to_the_left_and_too_wide_it_goes_above()
    {
        // The target's right edge is at 600, and 600 + 200 passes the screen's right end at 667.
        // On the left, the element's right edge meets the target's left edge at 500, which puts
        // its centre at 400.
        var target = Box("target", new Vector2(550f, 0f), new Vector2(100f, 100f));
        var placed = Box("tip", Vector2.Zero, new Vector2(200f, 100f));
        placed.gameObject.AddComponent<UIScreenAdapter>().AdaptScreen(target.gameObject);
        Assert.Equal(new Vector2(400f, 0f), placed.anchoredPosition);

        // A width of 700 fits on neither side, since 50 + 700 = 750 exceeds 667 both ways. The
        // element then stands on the target's top edge: 50 plus half its own height gives 100.
        var wide = Box("wide", Vector2.Zero, new Vector2(700f, 100f));
        var centre = Box("centre", new Vector2(0f, 0f), new Vector2(100f, 100f));
        wide.gameObject.AddComponent<UIScreenAdapter>().AdaptScreen(centre.gameObject);
        Assert.Equal(new Vector2(0f, 100f), wide.anchoredPosition);
    }

    [Fact]
    public void Push_backs_correct_only_the_left_or_bottom_side_when_both_overflow()
    {
        // The screen spans -100 to 100 and -50 to 50. Bounds of -150 to 150 overflow both sides by
        // 50, and only the left one is corrected, by +50. Bounds of 90 to 110 and 50 to 70
        // overflow right and top by 10 and 20, giving (-10, -20). An empty screen rectangle asks
        // for no correction.
        var screen = new Rect(-100f, -50f, 200f, 100f);
        Assert.Equal(new Vector2(50f, 0f), UIScreenAdapter.GetPushBack(screen, new Bounds(Vector3.Zero, new Vector3(300f, 20f, 0f))));
        Assert.Equal(new Vector2(-10f, -20f), UIScreenAdapter.GetPushBack(screen, new Bounds(new Vector3(100f, 60f, 0f), new Vector3(20f, 20f, 0f))));
        Assert.Equal(Vector2.Zero, UIScreenAdapter.GetPushBack(default, new Bounds(Vector3.Zero, new Vector3(999f, 999f, 0f))));
    }

    [Theory]
    [InlineData(1f, 750f / 900f)]      // exactly 1: the height ratio
    [InlineData(0.999f, 1334f / 1600f)] // anything else: the width ratio
    [InlineData(0f, 1334f / 1600f)]
    public void Only_a_match_of_exactly_1_scales_the_screen_by_the_height_ratio(float match, float factor)
    {
        // At 1600 by 900 the two ratios lie close together, 0.83333 and 0.83375, yet give widths
        // of 1333.333 and 1334, which three decimals tell apart.
        Backend.ScreenWidth = 1600;
        Backend.ScreenHeight = 900;
        Loop.Step();
        _root.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        var rect = Box("tip", Vector2.Zero, new Vector2(10f, 10f)).gameObject.AddComponent<UIScreenAdapter>().GetScreenRect();
        Assert.Equal(-800f * factor, rect.x, 3);
        Assert.Equal(-450f * factor, rect.y, 3);
        Assert.Equal(1600f * factor, rect.width, 3);
        Assert.Equal(900f * factor, rect.height, 3);
    }

    [Fact]
    public void The_screen_rectangle_is_computed_once_and_an_element_without_a_scaler_is_an_error()
    {
        Backend.ScreenWidth = 1335;
        var adapter = Box("tip", Vector2.Zero, new Vector2(10f, 10f)).gameObject.AddComponent<UIScreenAdapter>();
        var first = adapter.GetScreenRect();
        // Half of the odd width 1335 is expected as 667, without its fraction. The factor is the
        // reference height over the screen height, both 750, so it leaves the value unchanged.
        Assert.Equal(-667f * 750f / 750f, first.x, 3);
        Backend.ScreenWidth = 2000;
        Loop.Step();
        Assert.Equal(first, adapter.GetScreenRect());

        // This object has no parent and so no CanvasScaler above it; the adapter must throw
        // instead of placing the element with an unknown scale.
        var loose = new GameObject("loose", typeof(RectTransform)).AddComponent<UIScreenAdapter>();
        Assert.Throws<InvalidOperationException>(() => loose.AdaptScreen(_root.gameObject));
    }
}
