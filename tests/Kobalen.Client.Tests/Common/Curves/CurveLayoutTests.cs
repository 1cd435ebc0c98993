/*
 * Tests curve sampling and two components that work with curves, on a headless engine. The sampler
 * tests build a curve and compare its points directly, with no frame run. The component tests
 * build game objects first: the column's starting positions are read straight after
 * SetAnimationCurveData, while the spline drawing and the sideways movement are read only after
 * the loop has stepped. Each test gets its own backend, host and loop from the constructor, and
 * Dispose takes the host down again.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common.Curves;

/// <summary>The quadratic and cubic samplers, the spline drawer and the curve offset layout.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CurveLayoutTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(0.25);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;

    public CurveLayoutTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// After the start, the sample at index i lies at (i + 1) / count. For count 4 the indexes 1, 2
    /// and 3 give 2/4, 3/4 and 4/4, so 1/4 is skipped; a count of 1 leaves the start alone.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(4, new[] { 0f, 0.5f, 0.75f, 1f })]
    public void Samples_lie_at_zero_and_then_from_two_nths_to_the_end(int count, float[] ts)
    {
        var curve = new QuadraticCurve(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(1, 2, 0), count);
        Assert.Equal(ts.Select(curve.Evaluate), curve.GetPoints());
    }

    [Fact]
    public void The_quadratic_point_and_its_clamping()
    {
        // The arguments are start, end, control. At 0.5 the weights are 0.25, 0.25 and 0.5, so x
        // is 0.25 * 2 + 0.5 * 1 = 1 and y is 0.5 * 2 = 1. Parameters outside 0 to 1 give the
        // nearer end.
        var curve = new QuadraticCurve(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(1, 2, 0), 3);
        Assert.Equal(new Vector3(1, 1, 0), curve.Evaluate(0.5f));
        Assert.Equal(Vector3.Zero, curve.Evaluate(-1f));
        Assert.Equal(new Vector3(2, 0, 0), curve.Evaluate(2f));
    }

    [Fact]
    public void The_cubic_sampler_blends_two_quadratics_rather_than_the_bernstein_cubic()
    {
        Vector3 s = Vector3.Zero, e = new(4, 0, 0), c1 = new(0, 4, 0), c2 = new(4, 4, 0);
        var curve = new CubicCurve(s, e, c1, c2, 2);
        // Both halves weigh 0.5 because the parameter is 0.5. The Bernstein cubic through the same
        // four points would be at (2, 3, 0), which is why the two samplers can't be swapped.
        var expected = 0.5f * QuadraticCurve.Evaluate(s, c1, e, 0.5f) + 0.5f * QuadraticCurve.Evaluate(c1, e, c2, 0.5f);
        Assert.Equal(expected, curve.Evaluate(0.5f));
        Assert.NotEqual(BezierCurve.GetCubicCurvePoint(s, c1, c2, e, 0.5f), curve.Evaluate(0.5f));
        // The inputs carry Z values of 5 and 9, yet the result has Z 0: the sampler works in the
        // XY plane.
        Assert.Equal(0f, CubicCurve.Evaluate(new Vector3(0, 0, 5), e, c1, new Vector3(1, 1, 9), 0.3f).Z);
    }

    [Fact]
    public void A_point_count_below_one_has_no_samples_and_Next_cycles_through_them()
    {
        // Capturing this thread only keeps warnings from elsewhere out of the exact count below.
        using var logs = new LogCapture(thisThreadOnly: true);
        var curve = new QuadraticCurve(Vector3.Zero, Vector3.One, Vector3.UnitY, 0);
        Assert.Empty(curve.GetPoints());
        // Zero is also the start of this curve, so the single warning is what tells the empty case
        // from a real sample.
        Assert.Equal(Vector3.Zero, curve.Next());
        Assert.Single(logs.Messages, m => m.Type == LogType.Warning);
        curve.UpdatePointCount(2);
        // Two samples are the two ends, and the third call wraps round to the start.
        Assert.Equal([Vector3.Zero, Vector3.One, Vector3.Zero], [curve.Next(), curve.Next(), curve.Next()]);
    }

    [Fact]
    public void The_spline_drawer_waits_for_all_three_objects_then_draws_each_frame()
    {
        var drawer = new GameObject("Drawer").AddComponent<SplineDrawer>();
        drawer.p1 = new GameObject("A").transform;
        drawer.p2 = new GameObject("B").transform;
        drawer.splinePointCount = 5;
        _loop.Step();
        // Two of the three objects are not enough: the drawer makes no curve until the pivot is
        // there as well.
        Assert.Null(drawer.Curve);
        drawer.pivot = new GameObject("Pivot").transform;
        _loop.Step();
        Assert.Equal(5, drawer.Curve!.GetPoints().Length);
    }

    /// <summary>
    /// Builds a list whose active items come first and inactive ones last. The curve is a straight
    /// line from 0 to 2, so it returns twice its input.
    /// </summary>
    private static AnimationCurveHelper Column(int active, int inactive = 0)
    {
        var root = new GameObject("List", typeof(RectTransform));
        var helper = root.AddComponent<AnimationCurveHelper>();
        helper.positionCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        for (int i = 0; i < active + inactive; i++)
        {
            var item = new GameObject("Item" + i, typeof(RectTransform));
            ((RectTransform)item.transform).sizeDelta = new Vector2(100, 100);
            item.transform.SetParent(root.transform, false);
            // Set after parenting, so these are world positions. Y 7 and Z 3 differ from what the
            // layout assigns, which shows whether an item was touched.
            item.transform.position = new Vector3(i, 7, 3);
            if (i >= active) item.SetActive(false);
        }
        return helper;
    }

    [Fact]
    public void Five_items_on_a_wide_screen_stand_in_a_column_from_just_below_three_above_the_anchor()
    {
        _backend.ScreenWidth = 1280;
        _backend.ScreenHeight = 720;
        _loop.Step();
        var helper = Column(5, inactive: 1);
        var anchor = new GameObject("Anchor");
        anchor.transform.position = new Vector3(0, 1, 0);
        helper.SetAnimationCurveData(anchor);
        for (int i = 0; i < 5; i++)
        {
            var p = helper.transform.GetChild(i).position;
            // Item 0 stands at 3.95 and each next one 1.2 lower, down to -0.85 for item 4. X is
            // kept and Z becomes 0.
            Assert.Equal(1f + 3f - 0.05f - i * 1.2f, p.Y, 4);
            Assert.Equal((i, 0f), (p.X, p.Z));
        }
        // The inactive sixth item keeps its position from Column.
        Assert.Equal(new Vector3(5, 7, 3), helper.transform.GetChild(5).position);
    }

    [Fact]
    public void Items_move_sideways_by_the_curve_of_their_nearness_and_stop_when_disabled()
    {
        _backend.ScreenWidth = 1024;
        _backend.ScreenHeight = 768;
        _loop.Step();
        var helper = Column(1);
        var anchor = new GameObject("Anchor");
        helper.SetAnimationCurveData(anchor);
        var item = helper.transform.GetChild(0);
        item.position = new Vector3(item.position.X, 0, 0);
        _loop.Step();
        // On the anchor line the curve is read at 0.5 (value 1); a narrow screen shifts by −1.5.
        Assert.Equal(0f + 1f - 1.5f, item.position.X, 4);
        // X starts from -0.5 here but must end at -1.5, not -2: the offset is added to the item's
        // first x of 0, not to the last result. Nine units away the curve is read at 0.
        item.position = new Vector3(item.position.X, 9, 0);
        _loop.Step();
        Assert.Equal(0f + 0f - 1.5f, item.position.X, 4);
        helper.enabled = false;
        // Back on the anchor line, a running helper would move x to -0.5, so the unchanged -1.5
        // shows it has stopped.
        item.position = new Vector3(item.position.X, 0, 0);
        _loop.Step();
        Assert.Equal(-1.5f, item.position.X, 4);
    }

    [Fact]
    public void Without_an_active_item_nothing_starts()
    {
        var helper = Column(0, inactive: 2);
        using var logs = new LogCapture(thisThreadOnly: true);
        helper.SetAnimationCurveData(new GameObject("Anchor"));
        Assert.False(helper.IsRunning);
        Assert.Single(logs.Messages, m => m.Type == LogType.Warning);
    }
}
