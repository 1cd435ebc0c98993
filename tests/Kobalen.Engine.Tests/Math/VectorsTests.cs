/*
 * Checks the static helpers in Vectors: interpolation, stepping, length limits, projection, angles
 * and normalizing. Cases are literal rows with easy lengths, such as (3, 4) with length 5, so that
 * a result can be traced by hand. Where a helper has versions for two and three dimensions, one
 * row often serves both. Zero vectors appear among the rows because several helpers divide by a
 * length and must still return a defined result.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests;

public class VectorsTests
{
    /// <summary>
    /// The engine's axes, which give the signed angle cases below readable names.
    /// </summary>
    private static readonly Vector3 s_right = Vector3.UnitX, s_up = Vector3.UnitY, s_forward = Vector3.UnitZ;

    [Theory]
    [InlineData(0.5f, 5f, 10f, 15f, 5f, 10f, 15f)]
    [InlineData(2f, 10f, 20f, 30f, 20f, 40f, 60f)]
    [InlineData(-1f, 0f, 0f, 0f, -10f, -20f, -30f)]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates(float t, float cx, float cy, float cz, float ux, float uy, float uz)
    {
        var b = new Vector3(10f, 20f, 30f);
        AssertClose(new Vector3(cx, cy, cz), Vectors.Lerp(Vector3.Zero, b, t));
        AssertClose(new Vector3(ux, uy, uz), Vectors.LerpUnclamped(Vector3.Zero, b, t));
        // Only the clamped version is checked in two dimensions: t = 2 acts as 1 and t = -1 as 0.
        Assert.Equal(new Vector2(cx, cy), Vectors.Lerp(Vector2.Zero, new Vector2(10f, 20f), t));
    }

    /// <summary>
    /// The way to (3, 4) is 5 long, so a step of 2 gives 2 × (0.6, 0.8) = (1.2, 1.6). A step of 10
    /// stops at the target, and a negative step moves away from it.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.2f, 1.6f)]
    [InlineData(5f, 3f, 4f)]
    [InlineData(10f, 3f, 4f)]
    [InlineData(-1f, -0.6f, -0.8f)]
    public void MoveTowards_steps_along_the_line_and_stops_at_target(float maxDelta, float x, float y)
    {
        AssertClose(new Vector3(x, y, 0f), Vectors.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), maxDelta));
        Vector2 flat = Vectors.MoveTowards(Vector2.Zero, new Vector2(3f, 4f), maxDelta);
        Assert.Equal(x, flat.X, 5);
        Assert.Equal(y, flat.Y, 5);
    }

    /// <summary>
    /// A limit of 2.5 halves (3, 4), whose length is 5. A limit above the length leaves the vector
    /// unchanged, and a limit of 0 gives zero.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1.5f, 2f)]
    [InlineData(10f, 3f, 4f)]
    [InlineData(0f, 0f, 0f)]
    public void ClampMagnitude_shortens_only_long_vectors(float maxLength, float x, float y)
    {
        AssertClose(new Vector3(x, y, 0f), Vectors.ClampMagnitude(new Vector3(3f, 4f, 0f), maxLength));
        Assert.Equal(new Vector2(x, y), Vectors.ClampMagnitude(new Vector2(3f, 4f), maxLength));
    }

    /// <summary>
    /// The normal need not have length one. For (1, 0, 0) on (1, 1, 0) the factor is the dot
    /// product over the squared length, 1 / 2, giving (0.5, 0.5, 0). A zero normal gives zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 4f, 0f, 2f, 0f, 0f, 3f, 0f)]
    [InlineData(1f, 1f, 0f, 5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 0.5f, 0.5f, 0f)]
    public void Project_keeps_the_part_along_the_normal(float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez) =>
        AssertClose(new Vector3(ex, ey, ez), Vectors.Project(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));

    /// <summary>
    /// This is the vector minus its projection, so the two results add up to the input: (0.5, 0.5,
    /// 0) and (0.5, -0.5, 0) make (1, 0, 0). With a zero normal nothing is taken away.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 4f, 0f, 5f, 0f, 2f, 0f, 4f)]
    [InlineData(1f, 1f, 0f, 1f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, 0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 0.5f, -0.5f, 0f)]
    public void ProjectOnPlane_removes_the_part_along_the_normal(float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez) =>
        AssertClose(new Vector3(ex, ey, ez), Vectors.ProjectOnPlane(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));

    /// <summary>
    /// Lengths play no part, and a zero vector gives 0 instead of NaN. For (1, 1, 1) and its
    /// opposite, rounding can push the cosine just below -1, where an arc cosine is NaN unless the
    /// value is clamped first.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(2f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, -1f, -1f, -1f, 180f)]
    public void Angle_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, Vectors.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 2);
        // The flat version can only agree when no z part is dropped.
        if (az == 0f && bz == 0f) Assert.Equal(expected, Vectors.Angle(new Vector2(ax, ay), new Vector2(bx, by)), 2);
    }

    /// <summary>
    /// The vectors come from a property because attribute arguments must be constants, which a
    /// Vector3 cannot be.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngleCases => new()
    {
        // Left-handed, y up: a positive turn about up takes forward to right.
        { s_forward, s_right, s_up, 90f },
        { s_right, s_forward, s_up, -90f },
        { s_forward, s_right, -s_up, -90f },
        { s_forward, -s_forward, s_up, 180f },
        { s_up, s_forward, s_right, 90f },
        { s_forward, new Vector3(1f, 0f, 1f), s_up, 45f },
    };

    /// <summary>
    /// The axis decides only the sign here: forward × right is +y, so the angle about up is
    /// positive, and turning the axis over negates it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SignedAngleCases))]
    public void SignedAngle_in_space_follows_the_left_handed_axis(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        Assert.Equal(expected, Vectors.SignedAngle(from, to, axis), 2);

    /// <summary>
    /// From (1, 0) to (0, 1) is +90. The result reaches past a right angle, as 135 for (-1, 1)
    /// shows, so an arc sine alone would not do.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, -90f)]
    [InlineData(1f, 0f, -1f, 1f, 135f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    public void SignedAngle_in_the_plane_is_counter_clockwise_positive(float ax, float ay, float bx, float by, float expected) =>
        Assert.Equal(expected, Vectors.SignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 2);

    /// <summary>
    /// A length of 0.000001 is treated as zero: dividing by it would blow noise up into a
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 4f, 0f, 0.6f, 0.8f)]
    [InlineData(-2f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_gives_unit_vectors_and_zero_for_tiny_ones(float x, float y, float z, float ex, float ey, float ez)
    {
        AssertClose(new Vector3(ex, ey, ez), Vectors.Normalized(new Vector3(x, y, z)));
        // Passing y and z lets the expected ey and ez serve again. Rows with only an x part become
        // the zero vector here.
        Vector2 flat = Vectors.Normalized(new Vector2(y, z));
        Assert.Equal(ey, flat.X, 5);
        Assert.Equal(ez, flat.Y, 5);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
