/*
 * Checks Plane, which holds a unit normal and a distance such that dot(normal, point) + distance
 * is 0 on the plane. Most tests measure points and rays against Floor, whose height of 3 gives the
 * distance -3. The rest build planes from three points and flip one.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests;

public class PlaneTests
{
    // The plane y = 3, facing up.
    private static Plane Floor => new(new Vector3(0f, 2f, 0f), new Vector3(7f, 3f, -1f));

    /// <summary>
    /// The given normal has length 2 and must be normalised before the distance is taken: -(1 × 3)
    /// = -3, not -6.
    /// </summary>
    [Fact]
    public void Normal_and_point_give_a_unit_normal_and_distance() =>
        Assert.Equal((Vector3.UnitY, -3f), (Floor.normal, Floor.distance));

    /// <summary>
    /// The distance is signed: 10 - 3 = 7 above, 1 - 3 = -2 below. A point on the plane is not on
    /// the positive side.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 1f, 7f, true)]
    [InlineData(0f, 1f, 0f, -2f, false)]
    [InlineData(1f, 3f, 1f, 0f, false)]
    public void Distance_and_side_of_points(float x, float y, float z, float distance, bool positiveSide)
    {
        var point = new Vector3(x, y, z);
        Assert.Equal(distance, Floor.GetDistanceToPoint(point), 5);
        Assert.Equal(positiveSide, Floor.GetSide(point));
        Assert.Equal(new Vector3(x, 3f, z), Floor.ClosestPointOnPlane(point));
        Assert.Equal(-distance, Floor.flipped.GetDistanceToPoint(point), 5);
    }

    /// <summary>
    /// A plane behind the ray is a miss but still reports its negative distance, -7. A parallel ray
    /// and one starting on the plane both miss with 0. Along (0, 1, 1), y gains 1/√2 per unit, so
    /// reaching 3 takes 3√2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RayCases => new()
    {
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, true, 7f },
        { new Vector3(0f, 10f, 0f), Vector3.UnitY, false, -7f },
        { new Vector3(0f, 10f, 0f), Vector3.UnitX, false, 0f },
        { Vector3.Zero, new Vector3(0f, 1f, 1f), true, 3f * MathF.Sqrt(2f) },
        { new Vector3(2f, 3f, 2f), Vector3.UnitY, false, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_reports_the_distance_ahead_or_behind(Vector3 origin, Vector3 direction, bool hits, float enter)
    {
        Assert.Equal(hits, Floor.Raycast(new Ray(origin, direction), out float d));
        Assert.Equal(enter, d, 4);
    }

    /// <summary>
    /// The normal is cross(b - a, c - a), so the order of points decides its side: X then Z gives
    /// -Y, Z then X gives +Y. The distance is minus dot(normal, a), which is 4 in the last row.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> ThreePointCases => new()
    {
        { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, 0f },
        { new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 1f), new Vector3(1f, 1f, 0f), Vector3.UnitY, -1f },
        { new Vector3(0f, 0f, 4f), new Vector3(0f, 1f, 4f), new Vector3(1f, 0f, 4f), -Vector3.UnitZ, 4f },
    };

    [Theory]
    [MemberData(nameof(ThreePointCases))]
    public void Three_points_give_the_clockwise_normal(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, float distance)
    {
        var plane = new Plane(a, b, c);
        Assert.Equal(normal, plane.normal);
        Assert.Equal(distance, plane.distance, 5);
    }

    [Fact]
    public void Flip_and_same_side()
    {
        Plane plane = Floor;
        Assert.True(plane.SameSide(new Vector3(0f, 4f, 0f), new Vector3(9f, 100f, 9f)));
        Assert.False(plane.SameSide(new Vector3(0f, 4f, 0f), new Vector3(0f, 2f, 0f)));
        // Flip negates both normal and distance, so the plane stays at y = 3 and only its sides
        // swap. Negating the normal alone would move it to y = -3.
        plane.Flip();
        Assert.Equal((-Vector3.UnitY, 3f), (plane.normal, plane.distance));
        Assert.False(plane.GetSide(new Vector3(0f, 4f, 0f)));
    }
}
