/*
 * Checks a full-screen mask with a rectangular hole over a target: where the hole lies, which
 * triangles are drawn around it and which touches pass. Overlay builds the scene, SetTarget makes
 * the hole, and Mesh, Covered and InTriangle test the geometry by asking whether a point is
 * covered, so the way the frame is cut up does not matter.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

public sealed class HollowOutMaskTests : UITest
{
    private (HollowOutMask Mask, RectTransform Target, Button Button) Overlay(bool hollowEvent)
    {
        // The button is added first, so the mask lies over it and gets touches first.
        var button = Add<Image>("button", new Vector2(50f, 0f), new Vector2(200f, 100f)).gameObject.AddComponent<Button>();
        var mask = Add<HollowOutMask>("mask", Vector2.Zero, new Vector2(1334f, 750f));
        mask.IsHollowEvent = hollowEvent;
        mask.color = new Color(0f, 0f, 0f, 0.5f);
        return (mask, (RectTransform)button.transform, button);
    }

    [Fact]
    public void The_hole_is_the_target_rectangle_moved_by_its_local_position()
    {
        var (mask, target, _) = Overlay(false);
        mask.SetTarget(target);
        // The target is centred at (50, 0) and 200 by 100 in size: 50 - 100 = -50 and 0 - 50 =
        // -50, up to 150 and 50.
        Assert.Equal(new Vector2(-50f, -50f), mask.holeMin);
        Assert.Equal(new Vector2(150f, 50f), mask.holeMax);
        // Eight triangles frame the hole: none of them covers its centre, together they cover the rest.
        var quads = Mesh(mask);
        Assert.Equal(24, quads.Count);
        Assert.False(Covered(quads, new Vector2(50f, 0f)));
        Assert.True(Covered(quads, new Vector2(-400f, 200f)));
        // Just 10 past the right edge of the hole, where a frame that is too wide open would show.
        Assert.True(Covered(quads, new Vector2(160f, 0f)));

        target.anchoredPosition = new Vector2(100f, 20f);
        // The mask follows a moved target in the next frame without a new SetTarget: 100 - 100 = 0
        // and 20 - 50 = -30.
        Loop.Step();
        Assert.Equal(new Vector2(0f, -30f), mask.holeMin);
    }

    [Fact]
    public void No_target_or_a_hidden_one_leaves_a_plain_rectangle()
    {
        var (mask, target, _) = Overlay(false);
        target.localScale = Vector3.Zero;
        mask.SetTarget(target);
        Assert.Equal(Vector2.Zero, mask.holeMax);
        mask.SetTarget(null);
        // Two triangles of three vertices make the plain rectangle, and the former hole is covered
        // again.
        Assert.Equal(6, Mesh(mask).Count);
        Assert.True(Covered(Mesh(mask), new Vector2(50f, 0f)));
    }

    [Fact]
    public void Setting_the_same_unmoved_target_again_does_not_mark_the_mesh_dirty()
    {
        var (mask, target, _) = Overlay(false);
        mask.SetTarget(target);
        Loop.Step();
        int dirty = 0;
        // Registered after the first SetTarget and a frame, so that only the second call can raise
        // the count.
        mask.RegisterDirtyVerticesCallback(() => dirty++);
        mask.SetTarget(target);
        Assert.Equal(0, dirty);
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 0)]
    public void With_hollow_events_a_touch_in_the_hole_reaches_the_button_and_one_elsewhere_is_swallowed(bool hollow, int clicksInside, int clicksOutside)
    {
        var (mask, target, button) = Overlay(hollow);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        mask.SetTarget(target);
        Loop.Step();
        Driver.Drag(Screen(50f, 0f));
        Assert.Equal(clicksInside, clicks);
        var below = Add<Image>("below", new Vector2(-400f, 0f), new Vector2(100f, 100f)).gameObject.AddComponent<Button>();
        // Moves the new button behind the mask. As the last sibling it would lie in front and take
        // the touch itself.
        below.transform.SetSiblingIndex(0);
        int belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        Loop.Step();
        Driver.Drag(Screen(-400f, 0f));
        Assert.Equal(clicksOutside, belowClicks);
    }

    /// <summary>The mask's mesh as a list of triangles, three vertices each.</summary>
    private static List<UIVertex> Mesh(Graphic graphic)
    {
        var vh = new VertexHelper();
        graphic.PopulateMesh(vh);
        var triangles = new List<UIVertex>();
        vh.GetUIVertexStream(triangles);
        return triangles;
    }

    /// <summary>
    /// True if at least one triangle contains the point; three vertices in a row belong together.
    /// </summary>
    private static bool Covered(List<UIVertex> triangles, Vector2 p)
    {
        for (int t = 0; t < triangles.Count; t += 3)
            if (InTriangle(p, triangles[t].position, triangles[t + 1].position, triangles[t + 2].position)) return true;
        return false;
    }

    /// <summary>
    /// Tells by the signs of three cross products on which side of each edge the point lies. Equal
    /// signs mean inside, whichever way the triangle winds, and a point on an edge counts as
    /// inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float Cross(Vector3 u, Vector3 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
        float d1 = Cross(a, b), d2 = Cross(b, c), d3 = Cross(c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        // The three values add up to twice the signed area. For a triangle of no area they are all
        // zero or differ in sign, so it covers nothing. Example: (0,0), (4,0), (0,4) and the point
        // (1,1) give 4, 8 and 4, which is inside.
        return !(neg && pos) && (d1 != 0 || d2 != 0 || d3 != 0);
    }
}
