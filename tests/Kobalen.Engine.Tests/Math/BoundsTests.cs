/*
 * Checks the axis-aligned box Bounds: its derived corners, growing, containment, overlap, nearest
 * point and ray entry. Most tests start from UnitBox, which reaches from -1 to 1 on each axis, so
 * expected numbers can be read off by hand. The ray cases depend on Ray storing a unit direction,
 * which makes reported distances world lengths; the last test checks that rule for Ray and Ray2D.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests;

public class BoundsTests
{
    /// <summary>
    /// The second argument is the full size, so a size of 2 gives extents of 1. A new box is built
    /// on each read, so tests can change theirs freely.
    /// </summary>
    private static Bounds UnitBox => new(Vector3.Zero, new Vector3(2f));

    [Fact]
    public void Centre_and_size_give_extents_and_corners()
    {
        // Extents are half the size, and min and max are the centre minus and plus them: on y, 2 -
        // 2 = 0 and 2 + 2 = 4.
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(1f, 2f, 3f), b.extents);
        Assert.Equal(Vector3.Zero, b.min);
        Assert.Equal(new Vector3(2f, 4f, 6f), b.max);
    }

    [Fact]
    public void Setting_min_keeps_max()
    {
        Bounds b = UnitBox;
        // On x the box now runs from -3 to the kept 1, so the centre is -1 and the extent 2.
        b.min = new Vector3(-3f, -1f, -1f);
        Assert.Equal(new Vector3(-1f, 0f, 0f), b.center);
        Assert.Equal(new Vector3(2f, 1f, 1f), b.extents);
    }

    [Fact]
    public void Encapsulate_grows_to_a_point_and_to_a_box()
    {
        Bounds b = UnitBox;
        // On x the box stretches to -1..5, hence centre 2 and extent 3. The y value lies on a face
        // and z inside, so those axes stay.
        b.Encapsulate(new Vector3(5f, -1f, 0.5f));
        Assert.Equal(new Vector3(2f, 0f, 0f), b.center);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.extents);

        Bounds c = UnitBox;
        // The second box covers 2..4 on x, so the union is -1..4: centre 1.5, extent 2.5.
        c.Encapsulate(new Bounds(new Vector3(3f, 0f, 0f), new Vector3(2f)));
        Assert.Equal(new Vector3(1.5f, 0f, 0f), c.center);
        Assert.Equal(new Vector3(2.5f, 1f, 1f), c.extents);

        Bounds inside = UnitBox;
        inside.Encapsulate(new Vector3(0.5f));
        Assert.Equal(UnitBox, inside);
    }

    [Fact]
    public void Expand_adds_to_the_size()
    {
        Bounds b = UnitBox;
        // The amount is added to the whole size, not to each side: 2 + 2 = 4, with faces moving
        // out by 1.
        b.Expand(2f);
        Assert.Equal(new Vector3(4f), b.size);
        // A vector works per axis, and a negative part shrinks: z goes from 4 to 2.
        b.Expand(new Vector3(2f, 0f, -2f));
        Assert.Equal(new Vector3(6f, 4f, 2f), b.size);
        Assert.Equal(Vector3.Zero, b.center);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, -1.01f, 0f, false)]
    [InlineData(0f, 0f, 2f, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, UnitBox.Contains(new Vector3(x, y, z)));

    /// <summary>
    /// Both boxes have extents of 1, so they meet while the centres are at most 2 apart on all
    /// three axes. At (1.5, 3, 0) x overlaps but y does not, and one separated axis is enough.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.5f, 3f, 0f, false)]
    [InlineData(0f, 0f, -2.5f, false)]
    public void Intersects_counts_touching_faces(float x, float y, float z, bool expected)
    {
        var other = new Bounds(new Vector3(x, y, z), new Vector3(2f));
        Assert.Equal(expected, UnitBox.Intersects(other));
        // The answer must not depend on which box asks.
        Assert.Equal(expected, other.Intersects(UnitBox));
    }

    /// <summary>
    /// The nearest point is the input clamped per axis: (5, 0.5, -3) becomes (1, 0.5, -1), and 4² +
    /// 2² = 20. A point inside is its own nearest point, at distance 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, -3f, 1f, 0.5f, -1f, 20f)]
    [InlineData(0.2f, -0.3f, 0.4f, 0.2f, -0.3f, 0.4f, 0f)]
    [InlineData(4f, 5f, 1f, 1f, 1f, 1f, 25f)]
    public void ClosestPoint_and_SqrDistance(float x, float y, float z, float cx, float cy, float cz, float sqrDistance)
    {
        var point = new Vector3(x, y, z);
        Assert.Equal(new Vector3(cx, cy, cz), UnitBox.ClosestPoint(point));
        Assert.Equal(sqrDistance, UnitBox.SqrDistance(point), 4);
    }

    /// <summary>
    /// An origin inside enters at 0, and a miss also reports 0. Direction length does not matter:
    /// from x = 5 along (-2, 0, 0) the distance is 4, not 2. Of the two slanted rays, one reaches x
    /// = -1 at z = 1.9 and misses; the other gets there at z = 0.8 and hits after 4 × √1.04.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RayCases => new()
    {
        { new Vector3(-5f, 0f, 0f), Vector3.UnitX, true, 4f },
        { new Vector3(-5f, 0f, 0f), -Vector3.UnitX, false, 0f },
        { Vector3.Zero, Vector3.UnitZ, true, 0f },
        { new Vector3(-5f, 2f, 0f), Vector3.UnitX, false, 0f },
        { new Vector3(-5f, -5f, 0f), new Vector3(1f, 1f, 0f), true, 4f * MathF.Sqrt(2f) },
        { new Vector3(5f, 0.5f, 0f), new Vector3(-2f, 0f, 0f), true, 4f },
        { new Vector3(0f, 5f, 0f), -Vector3.UnitY, true, 4f },
        { new Vector3(-5f, 0f, 1.5f), new Vector3(1f, 0f, 0.1f), false, 0f },
        { new Vector3(-5f, 0f, 0f), new Vector3(1f, 0f, 0.2f), true, 4f * MathF.Sqrt(1.04f) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void IntersectRay_gives_the_entry_distance(Vector3 origin, Vector3 direction, bool hits, float distance)
    {
        Assert.Equal(hits, UnitBox.IntersectRay(new Ray(origin, direction), out float d));
        Assert.Equal(distance, d, 4);
        Assert.Equal(hits, UnitBox.IntersectRay(new Ray(origin, direction)));
    }

    /// <summary>
    /// The constructor and the setter both normalise, so GetPoint(3) moves 3 units rather than 15.
    /// A zero direction stays zero instead of becoming NaN through a division by its length.
    /// </summary>
    [Fact]
    public void Ray_keeps_a_unit_direction()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 5f));
        Assert.Equal(Vector3.UnitZ, ray.direction);
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));
        ray.direction = new Vector3(0f, -2f, 0f);
        Assert.Equal(-Vector3.UnitY, ray.direction);
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).direction);

        var ray2 = new Ray2D(Vector2.Zero, new Vector2(3f, 4f));
        Assert.Equal(new Vector2(0.6f, 0.8f), ray2.direction);
        Assert.Equal(new Vector2(3f, 4f), ray2.GetPoint(5f));
    }
}
