/*
 * Checks the geometry of the camera-path curve and the dirty flag that tells when its length must
 * be measured again. Changes to points, handles or the list set the flag; reading length, or
 * sampling inside the curve, measures and clears it. That is why tests read length into a discard
 * before a step whose effect on the flag they check. Moves of a point are noticed only when the
 * engine loop steps.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common.Curves;

/// <summary>The camera-path curve: points, handles, lengths and sampling by share of length.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BezierCurveTests
{
    /// <summary>
    /// Initialisers run in the order written, so the loop exists before the curve's object is made.
    /// </summary>
    private readonly EngineLoop _loop = new(new HeadlessBackend(0.25));
    private readonly BezierCurve _curve = new GameObject("Curve").AddComponent<BezierCurve>();

    /// <summary>
    /// Sampled points carry rounding errors, so they are compared by distance; end points are
    /// compared exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_ends_answer_the_end_points_exactly_and_a_quarter_of_a_line_lies_a_quarter_along()
    {
        var a = _curve.AddPointAt(Vector3.Zero, true);
        var b = _curve.AddPointAt(new Vector3(8, 0, 0), true);
        a.direction = new Vector3(0, 0, 0);
        b.direction = new Vector3(0, 90, 0);
        // A share past 1 answers the last point directly, without measuring, which is why the
        // curve is still dirty two lines on.
        Assert.Equal(new Vector3(8, 0, 0), _curve.GetPointAt(1.5f, out var end));
        Assert.Equal(new Vector3(0, 90, 0), end);
        Assert.True(_curve.dirty);
        Near(new Vector3(2, 0, 0), _curve.GetPointAt(0.25f, out var quarter));
        // The direction is blended by the same share as the position: a quarter of 90 is 22.5.
        Near(new Vector3(0, 22.5f, 0), quarter);
        Assert.False(_curve.dirty);
        Assert.Equal(8f, _curve.length, 3);
    }

    [Fact]
    public void A_connected_point_mirrors_its_handle_and_an_equal_write_changes_nothing()
    {
        var point = _curve.AddPointAt(Vector3.Zero, true);
        // Clears the mark left by adding the point, so the mark seen below comes from the handle
        // write.
        _ = _curve.length;
        point.handle1 = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(-1, 0, 0), point.handle2);
        Assert.True(_curve.dirty);
        _ = _curve.length;
        point.handle1 = new Vector3(1, 0, 0);
        Assert.False(_curve.dirty);
    }

    [Fact]
    public void A_point_without_style_turns_broken_and_keeps_its_other_handle()
    {
        var point = _curve.AddPointAt(Vector3.Zero, true);
        point.handleStyle = BezierPoint.HandleStyle.None;
        point.handle2 = new Vector3(0, 3, 0);
        point.handle1 = new Vector3(1, 0, 0);
        // On a connected point the write to handle1 would have turned handle2 into (-1, 0, 0).
        Assert.Equal((BezierPoint.HandleStyle.Broken, new Vector3(0, 3, 0)), (point.handleStyle, point.handle2));
    }

    [Fact]
    public void ModifyPoint_on_a_connected_point_lets_the_second_handle_decide_the_pair()
    {
        _curve.AddPointAt(Vector3.Zero, true);
        // The two handles contradict each other on purpose. The second is mirrored onto the first,
        // so the (1, 0, 0) asked for is lost.
        _curve.ModifyPoint(0, new Vector3(1, 1, 1), new Vector3(1, 0, 0), new Vector3(0, 2, 0), true);
        var point = _curve[0]!;
        Assert.Equal((new Vector3(0, -2, 0), new Vector3(0, 2, 0)), (point.handle1, point.handle2));
        Assert.Equal(new Vector3(1, 1, 1), point.localPosition);
    }

    [Fact]
    public void Segments_are_quadratic_around_one_set_handle_and_cubic_with_both()
    {
        var a = _curve.AddPointAt(Vector3.Zero, true);
        var b = _curve.AddPointAt(new Vector3(4, 0, 0), true);
        // Broken handles are independent, so setting one leaves the other unset and the segment
        // stays quadratic.
        a.handleStyle = BezierPoint.HandleStyle.Broken;
        b.handleStyle = BezierPoint.HandleStyle.Broken;
        a.handle2 = new Vector3(2, 4, 0);
        Near(BezierCurve.GetQuadraticCurvePoint(Vector3.Zero, new Vector3(2, 4, 0), new Vector3(4, 0, 0), 0.5f), BezierCurve.GetPoint(a, b, 0.5f, out _));
        // Handles are relative to their point: (0, 4, 0) on the point at x = 4 is the control
        // point (4, 4, 0).
        b.handle1 = new Vector3(0, 4, 0);
        Near(BezierCurve.GetCubicCurvePoint(Vector3.Zero, new Vector3(2, 4, 0), new Vector3(4, 4, 0), new Vector3(4, 0, 0), 0.5f),
            BezierCurve.GetPoint(a, b, 0.5f, out _));
        // At the middle, x is (3*2 + 3*4 + 4) / 8 = 2.75 and y is (3*4 + 3*4) / 8 = 3.
        Near(new Vector3(2.75f, 3, 0), BezierCurve.GetPoint(a, b, 0.5f, out _));
    }

    [Fact]
    public void A_handle_of_a_scaled_point_lies_in_its_local_space_and_maps_back_unchanged()
    {
        var point = _curve.AddPointAt(Vector3.Zero, true);
        point.transform.localScale = new Vector3(2, 2, 2);
        point.handle2 = new Vector3(1, 0, 0);
        Near(new Vector3(2, 0, 0), point.globalHandle2);
        _ = _curve.length;
        // World space doubles the handle and the setter halves it again, so the write equals the
        // stored value and must not mark the curve.
        point.globalHandle2 = point.globalHandle2;
        Assert.False(_curve.dirty);
    }

    [Fact]
    public void Points_are_named_by_their_index_with_two_digits_at_least()
    {
        for (int i = 0; i < 3; i++) _curve.AddPointAt(Vector3.Zero, false);
        // Three points took 00 to 02, so the fourth has index 3.
        Assert.Equal("Point_03", _curve.AddPointAt(Vector3.Zero, false).name);
        Assert.Same(_curve, _curve.lastPt!.curve);
        Assert.Same(_curve.transform, _curve.lastPt.transform.parent);
        // Indexes outside the list, below or above, give null instead of an exception.
        Assert.Null(_curve[-1]);
        Assert.Null(_curve[_curve.pointCount]);
        Assert.False(_curve.TryGetPointByIndex(9, out _));
    }

    [Fact]
    public void A_closed_curve_samples_its_closing_segment_and_still_ends_on_its_last_point()
    {
        _curve.AddPointAt(Vector3.Zero, true);
        _curve.AddPointAt(new Vector3(4, 0, 0), true);
        _curve.AddPointAt(new Vector3(4, 3, 0), true);
        _curve.close = true;
        // The sides form a right triangle: 4 + 3 plus a closing side of 5 gives 12.
        Assert.Equal(12f, _curve.length, 3);
        // 9.5 of 12 lies 2.5 past the first two sides, the middle of the closing side.
        Near(new Vector3(2, 1.5f, 0), _curve.GetPointAt(9.5f / 12f, out _));
        Assert.Equal(new Vector3(4, 3, 0), _curve.GetPointAt(1f, out _));
    }

    [Fact]
    public void A_moved_point_marks_the_curve_at_its_next_check()
    {
        var point = _curve.AddPointAt(Vector3.Zero, true);
        _curve.AddPointAt(Vector3.One, true);
        // The points were added while the curve was unmeasured, so their first checks still see a move.
        for (int i = 0; i < 2; i++)
        {
            _ = _curve.length;
            _loop.Step();
        }
        _ = _curve.length;
        _loop.Step();
        Assert.False(_curve.dirty);
        point.position = new Vector3(5, 0, 0);
        // Writing the position does not set the mark; the point's check in the next frame compares
        // and finds the move.
        Assert.False(_curve.dirty);
        _loop.Step();
        Assert.True(_curve.dirty);
    }

    [Fact]
    public void Curves_without_length_or_points_and_a_resolution_of_zero_answer_neutral_values()
    {
        using var logs = new LogCapture(thisThreadOnly: true);
        Assert.Equal(Vector3.Zero, _curve.GetPointAt(0.5f, out _));
        _curve.AddPointAt(new Vector3(1, 1, 1), true);
        _curve.AddPointAt(new Vector3(1, 1, 1), true);
        Assert.Equal(new Vector3(1, 1, 1), _curve.GetPointAt(0.5f, out _));
        _curve.resolution = 0;
        // The length was already measured, so without this the kept value would answer and the
        // zero resolution would not be tried.
        _curve.SetDirty();
        Assert.Equal(0f, _curve.length);
        // Three warnings are expected in all, over the pointless curve, the one without length and
        // the zero resolution.
        Assert.Equal(3, logs.Messages.Count(m => m.Type == LogType.Warning));
    }

    [Fact]
    public void A_resolution_of_one_measures_the_straight_distance()
    {
        var a = _curve.AddPointAt(Vector3.Zero, true);
        var b = _curve.AddPointAt(new Vector3(4, 0, 0), true);
        a.handle2 = new Vector3(0, 5, 0);
        // With one step only the two ends are sampled, so the bend from the handle does not count.
        Assert.Equal(4f, BezierCurve.ApproximateLength(a, b, 1), 4);
    }

    [Fact]
    public void The_control_point_form_matches_the_quadratic_one_and_is_exact_for_thirteen_points()
    {
        Vector3[] three = [Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0)];
        Near(BezierCurve.GetQuadraticCurvePoint(three[0], three[1], three[2], 0.3f), BezierCurve.GetPoint(0.3f, three));
        Assert.Equal(924f, BezierCurve.GetBinomialCoefficient(12, 6));
        // 12! is the largest factorial that fits in an int, and thirteen points make a curve of
        // degree 12.
        Assert.Equal(479001600, BezierCurve.Factorial(12));
        var line = Enumerable.Range(0, 13).Select(i => new Vector3(i, 0, 0)).ToArray();
        // Evenly spaced points on a line give x = 12 * t, so 6 at the middle.
        Near(new Vector3(6, 0, 0), BezierCurve.GetPoint(0.5f, line));
        Assert.Equal(Vector3.Zero, BezierCurve.GetPoint(0.5f, []));
    }

    [Fact]
    public void Removing_a_point_the_curve_does_not_list_keeps_the_list_and_marks_it()
    {
        _curve.AddPointAt(Vector3.Zero, true);
        var stranger = new GameObject("Stranger").AddComponent<BezierPoint>();
        // Clears the mark from adding the point, so the later one is due to RemovePoint, which
        // sets it even when nothing is removed.
        _ = _curve.length;
        var before = _curve.GetPoints();
        _curve.RemovePoint(stranger);
        Assert.Equal(before, _curve.GetPoints());
        Assert.True(_curve.dirty);
    }

    [Fact]
    public void The_debug_drawing_draws_the_curve_and_a_frustum_per_point()
    {
        _curve.AddPointAt(Vector3.Zero, true);
        _curve.AddPointAt(new Vector3(4, 0, 0), true);
        _curve.resolution = 4;
        _curve.OnDrawGizmos();
        // One open segment at resolution 4 gives 4 lines, and the two frustums add 8 lines each,
        // 20 together.
        Assert.Equal(4 + 2 * 8, Gizmos.Shapes.Count(s => s.Kind == GizmoKind.Line));
        Assert.Equal(4, Gizmos.Shapes.Count(s => s.Kind == GizmoKind.Sphere));
    }
}
