/*
 * Checks how anchors, pivot, offsets and size of a RectTransform decide its rectangle and
 * position. Each test builds a root with Root, hangs elements under it with Child, sets some
 * layout properties and reads back the others or the world corners. The root sits unscaled at the
 * origin with a centred pivot, so its rect, about -833.33 to 833.33 by -375 to 375, can be
 * compared directly with world corners.
 */
using System.Numerics;
using Kobalen.Engine;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Transforms;

public sealed class RectTransformTests : EngineTest
{
    /// <summary>A 1666.67 × 750 root (a 2400 × 1080 screen at reference height 750) with its pivot in the middle.</summary>
    private static RectTransform Root()
    {
        var root = new GameObject("root", typeof(RectTransform)).GetComponent<RectTransform>()!;
        root.sizeDelta = new Vector2(2400f * 750f / 1080f, 750f);
        return root;
    }

    /// <summary>
    /// The false keeps local values when parenting, so the child starts with its default layout:
    /// 100 × 100, centred on the parent.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name = "child")
    {
        var rt = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        return rt;
    }

    [Fact]
    public void A_stretched_child_fills_the_parent_and_offsets_move_its_edges()
    {
        var root = Root();
        var panel = Child(root);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = Vector2.Zero;
        panel.anchoredPosition = Vector2.Zero;
        Assert.Equal(root.rect.size, panel.rect.size);
        Near(Vector3.Zero, panel.localPosition);

        // With anchors at the parent's corners, offsets are distances from the parent's edges. The
        // size changes by offsetMax minus offsetMin: (-30 - 10, -40 - 20) = (-40, -60).
        panel.offsetMin = new Vector2(10, 20);
        panel.offsetMax = new Vector2(-30, -40);
        Near(new Vector2(10, 20), panel.offsetMin);
        Near(new Vector2(-30, -40), panel.offsetMax);
        Near(root.rect.size - new Vector2(40, 60), panel.rect.size);
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right. The looser tolerance allows for
        // float error at coordinates in the hundreds.
        Near(new Vector3(root.rect.xMin + 10, root.rect.yMin + 20, 0), corners[0], 1e-2f);
        Near(new Vector3(root.rect.xMax - 30, root.rect.yMax - 40, 0), corners[2], 1e-2f);
    }

    [Fact]
    public void Inset_from_the_left_edge_places_a_wide_screen_panel()
    {
        var root = Root();
        var panel = Child(root);
        // Half of the 240 pixels left over, scaled by 750 / 1080, gives 83.33 units. The panel
        // then runs from -833.33 + 83.33 = -750 to 750, so it is centred.
        float inset = (2400 - 2 * 1080) * 0.5f * 750f / 1080f;
        panel.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, inset, 1500f);

        Assert.Equal(83.333f, inset, 2);
        Assert.Equal(1500f, panel.rect.width, 3);
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        Assert.Equal(root.rect.xMin + inset, corners[0].X, 2);
        Assert.Equal(root.rect.xMin + inset + 1500f, corners[2].X, 2);
    }

    [Theory]
    [InlineData(RectTransform.Edge.Right, 0f, 1f)]
    [InlineData(RectTransform.Edge.Top, 0.25f, 1f)]
    [InlineData(RectTransform.Edge.Bottom, 0.75f, 0f)]
    public void Inset_from_any_edge_measures_from_that_edge(RectTransform.Edge edge, float pivot, float expectedAnchor)
    {
        var root = Root();
        var rt = Child(root);
        // The pivot differs per case to show that it does not shift the edges: the near edge lies
        // 10 from the parent's edge and the far one 10 + 50 = 60. For Top that is 365 and 315.
        rt.pivot = new Vector2(pivot, pivot);
        rt.SetInsetAndSizeFromParentEdge(edge, 10f, 50f);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var r = root.rect;
        // Corner 1 is the top left, so it gives the upper Y, and corner 0 the lower. An edge added
        // to the data needs its own case here.
        switch (edge)
        {
            case RectTransform.Edge.Right:
                Assert.Equal(r.xMax - 10f, corners[2].X, 3);
                Assert.Equal(r.xMax - 60f, corners[0].X, 3);
                Assert.Equal(expectedAnchor, rt.anchorMax.X);
                break;
            case RectTransform.Edge.Top:
                Assert.Equal(r.yMax - 10f, corners[1].Y, 3);
                Assert.Equal(r.yMax - 60f, corners[0].Y, 3);
                Assert.Equal(expectedAnchor, rt.anchorMin.Y);
                break;
            case RectTransform.Edge.Bottom:
                Assert.Equal(r.yMin + 10f, corners[0].Y, 3);
                Assert.Equal(r.yMin + 60f, corners[1].Y, 3);
                Assert.Equal(expectedAnchor, rt.anchorMax.Y);
                break;
        }
    }

    [Fact]
    public void Shifting_both_offsets_moves_an_element_and_opposite_shifts_widen_it()
    {
        var root = Root();
        var left = Child(root, "left");
        // The default offsets are (-50, -50) and (50, 50). Moving both by the same amount shifts
        // the centre and keeps the size at 100.
        left.offsetMin -= new Vector2(83.33f, 0);
        left.offsetMax -= new Vector2(83.33f, 0);
        Near(new Vector2(-83.33f, 0), left.anchoredPosition, 1e-3f);
        Near(new Vector2(100, 100), left.sizeDelta, 1e-3f);

        var both = Child(root, "both");
        // Opposite shifts give X offsets of -133.33 and 133.33, so the width is 266.66 and the
        // centre stays in place.
        both.offsetMin -= new Vector2(83.33f, 0);
        both.offsetMax += new Vector2(83.33f, 0);
        Near(new Vector2(100 + 2 * 83.33f, 100), both.rect.size, 1e-3f);
        Near(Vector2.Zero, both.anchoredPosition, 1e-3f);
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_anchor_span()
    {
        var root = Root();
        var rt = Child(root);
        rt.anchorMin = new Vector2(0.25f, 0.5f);
        rt.anchorMax = new Vector2(0.75f, 0.5f);
        // The anchors already span half the root's width, 833.33, so sizeDelta.X becomes 1000 -
        // 833.33 = 166.67. Vertically the anchors coincide, so sizeDelta.Y would be the full 40.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 1000f);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 40f);
        Assert.Equal(1000f, rt.rect.width, 3);
        Assert.Equal(40f, rt.rect.height, 3);
        Assert.Equal(1000f - root.rect.width * 0.5f, rt.sizeDelta.X, 3);
    }

    [Fact]
    public void Anchored_position_follows_the_anchor_reference_point_and_keeps_z()
    {
        var root = Root();
        var rt = Child(root);
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 1);
        // The reference point is the root's top right corner, (833.33, 375), so the local position
        // becomes (828.33, 369, 7).
        rt.anchoredPosition3D = new Vector3(-5, -6, 7);
        Near(new Vector3(root.rect.xMax - 5, root.rect.yMax - 6, 7), rt.localPosition, 1e-3f);

        // The reverse direction: a local position at the root's centre reads back as minus the
        // distance to the top right corner, and Z passes through unchanged.
        rt.localPosition = new Vector3(0, 0, 3);
        Near(new Vector2(-root.rect.xMax, -root.rect.yMax), rt.anchoredPosition, 1e-3f);
        Assert.Equal(3f, rt.anchoredPosition3D.Z);

        // Without a rectangle parent the anchors collapse onto the parent's origin.
        var plain = new GameObject("plain").transform;
        var loose = Child(root);
        loose.SetParent(plain, false);
        loose.anchoredPosition = new Vector2(4, 2);
        Near(new Vector3(4, 2, 0), loose.localPosition);
    }

    [Fact]
    public void Rect_is_relative_to_the_pivot()
    {
        var rt = Child(Root());
        rt.sizeDelta = new Vector2(200, 100);
        // The minimum corner is minus pivot times size: (-0 × 200, -1 × 100) = (0, -100), so the
        // rect hangs below a top left pivot.
        rt.pivot = new Vector2(0, 1);
        Assert.Equal(new Rect(0, -100, 200, 100), rt.rect);
    }
}
