/*
 * Checks Rect, which is built from a minimum corner and a size, with small cases that can be
 * followed by hand. The tests go from derived edges and their setters to point and overlap tests,
 * and then to mapping between a rectangle and unit coordinates. Minimum edges belong to a
 * rectangle and maximum edges do not, and the expected values for touching shapes rest on that.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests;

public class RectTests
{
    [Fact]
    public void Edges_centre_and_size_follow_position_and_size()
    {
        var r = new Rect(1f, 2f, 3f, 4f);
        Assert.Equal((1f, 4f, 2f, 6f), (r.xMin, r.xMax, r.yMin, r.yMax));
        Assert.Equal(new Vector2(2.5f, 4f), r.center);
        Assert.Equal(new Vector2(3f, 4f), r.size);
        Assert.Equal(new Vector2(4f, 6f), r.max);
        Assert.Equal(r, Rect.MinMaxRect(1f, 2f, 4f, 6f));
    }

    [Fact]
    public void Setting_an_edge_keeps_the_opposite_edge()
    {
        // xMax stays at 4 while xMin goes from 1 to 0, so the width grows from 3 to 4. The later
        // steps build on this changed rectangle.
        var r = new Rect(1f, 2f, 3f, 4f) { xMin = 0f };
        Assert.Equal(new Rect(0f, 2f, 4f, 4f), r);
        r.yMax = 10f;
        Assert.Equal(new Rect(0f, 2f, 4f, 8f), r);
        // The maximum corner stays at (4, 10), so the new size is (4 - 1, 10 - 3) = (3, 7).
        r.min = new Vector2(1f, 3f);
        Assert.Equal(new Rect(1f, 3f, 3f, 7f), r);
    }

    [Fact]
    public void Setting_the_centre_moves_without_resizing()
    {
        var r = new Rect(1f, 2f, 3f, 4f) { center = Vector2.Zero };
        Assert.Equal(new Rect(-1.5f, -2f, 3f, 4f), r);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(5f, 2.5f, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(5f, 5f, false)]
    [InlineData(-0.01f, 1f, false)]
    [InlineData(3f, -0.01f, false)]
    public void Contains_includes_minimum_edges_only(float x, float y, bool expected)
    {
        var r = new Rect(0f, 0f, 10f, 5f);
        Assert.Equal(expected, r.Contains(new Vector2(x, y)));
        // The depth of 99 must play no part in the answer.
        Assert.Equal(expected, r.Contains(new Vector3(x, y, 99f)));
    }

    /// <summary>
    /// A width of -10 puts xMax at -10 and leaves xMin at 0. No x is both at least 0 and below -10,
    /// so even a point between the two edges is outside.
    /// </summary>
    [Fact]
    public void A_negative_size_contains_nothing() =>
        Assert.False(new Rect(0f, 0f, -10f, 5f).Contains(new Vector2(-5f, 2f)));

    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]
    [InlineData(-5f, -5f, 5.01f, 5.01f, true)]
    [InlineData(-5f, -5f, 5f, 5f, false)]
    [InlineData(20f, 20f, 1f, 1f, false)]
    [InlineData(2f, 2f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 12f, 12f, true)]
    [InlineData(2f, 11f, 1f, 1f, false)]
    public void Overlaps_needs_a_shared_area(float x, float y, float w, float h, bool expected)
    {
        var a = new Rect(0f, 0f, 10f, 10f);
        var b = new Rect(x, y, w, h);
        // Asked both ways, as the answer must not depend on which rectangle is asked. Touching at
        // an edge or corner does not count: a size of 5 from -5 ends at 0, while 5.01 reaches 0.01
        // inside.
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    /// <summary>
    /// The first case is 10 + 0.5 * 100 = 60 and 20 + 0.2 * 50 = 30. In the last, 2 and -1 are
    /// clamped to 1 and 0, which gives a corner.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 60f, 30f)]
    [InlineData(0f, 1f, 10f, 70f)]
    [InlineData(2f, -1f, 110f, 20f)]
    public void NormalizedToPoint_maps_unit_coordinates_clamped(float nx, float ny, float x, float y) =>
        Assert.Equal(new Vector2(x, y), Rect.NormalizedToPoint(new Rect(10f, 20f, 100f, 50f), new Vector2(nx, ny)));

    [Theory]
    [InlineData(60f, 30f, 0.5f, 0.2f)]
    [InlineData(0f, 100f, 0f, 1f)]
    [InlineData(35f, 57.5f, 0.25f, 0.75f)]
    public void PointToNormalized_maps_points_to_clamped_unit_coordinates(float x, float y, float nx, float ny)
    {
        // For (35, 57.5) this is 25 / 100 = 0.25 and 37.5 / 50 = 0.75. The point (0, 100) lies
        // outside on both axes and is clamped to (0, 1).
        Vector2 n = Rect.PointToNormalized(new Rect(10f, 20f, 100f, 50f), new Vector2(x, y));
        Assert.Equal(nx, n.X, 5);
        Assert.Equal(ny, n.Y, 5);
    }
}
