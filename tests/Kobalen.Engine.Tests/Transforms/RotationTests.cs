/*
 * Checks the quaternion helpers in Rotation against known turns, with angles in degrees and Z as
 * forward, X as right and Y as up. The tests call pure functions and need no engine world. Results
 * are mostly compared by their effect on a vector or through SameRotation, because q and -q
 * describe the same turn and a component-wise comparison could fail on equal rotations.
 */
using System.Numerics;
using Kobalen.Engine;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Transforms;

public sealed class RotationTests
{
    /// <summary>
    /// Quarter turns carry one axis exactly onto another, so a wrong sign or order shows as a
    /// different axis and not as a small error.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler angles, vector, rotated vector
        { V(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },       // yaw right: forward becomes right
        { V(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { V(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },      // pitch down: forward becomes down
        { V(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { V(0, 0, 90), Vector3.UnitX, Vector3.UnitY },       // roll: right becomes up
        { V(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        // z first, then x, then y: roll right to up, pitch takes up to forward, yaw takes forward to right.
        { V(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        { V(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_rotates_in_the_left_handed_z_x_y_convention(Vector3 euler, Vector3 v, Vector3 expected) =>
        Near(expected, Rotation.Rotate(Rotation.Euler(euler), v));

    [Fact]
    public void The_light_direction_example_rotates_forward_as_specified()
    {
        // Without roll, forward becomes (sin y · cos x, -sin x, cos y · cos x). A pitch of -147.02
        // is past vertical, so cos x is about -0.839 and the result points backwards, with Z near
        // -0.815.
        var dir = Rotation.Rotate(Rotation.Euler(-147.02f, 13.7f, 0f), Vector3.UnitZ);
        Near(V(-0.199f, 0.544f, -0.815f), dir, 2e-3f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 135f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89f, 30f, 0f)]
    public void ToEuler_returns_angles_in_0_to_360_that_rebuild_the_rotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        SameRotation(q, Rotation.Euler(e));
        // Getting the same angles back, beyond the same rotation, works because each pitch here
        // lies within 90 degrees of level (350 counts as -10). A steeper pitch has an equivalent
        // triple with a smaller one.
        Near(V(x, y, z), e, 0.01f);
    }

    [Fact]
    public void ToEuler_of_a_straight_down_look_puts_the_turn_in_y()
    {
        // At a pitch of 90, yaw and roll turn about the same line, so the rotation fixes only
        // their combination. The expected answer puts it in Y and leaves Z at 0.
        var e = Rotation.ToEuler(Rotation.Euler(90f, 30f, 0f));
        Near(V(90f, 30f, 0f), e, 0.05f);
    }

    [Fact]
    public void LookRotation_turns_forward_onto_the_direction_with_up_kept_upright()
    {
        var q = Rotation.LookRotation(V(1, 0, 0), Vector3.UnitY);
        SameRotation(Rotation.Euler(0, 90, 0), q);
        // The direction has length √2, so it need not be normalised by the caller. It is a 45
        // degree pitch down, which leaves right on X and up with a positive Y.
        var tilted = Rotation.LookRotation(V(0, -1, 1), Vector3.UnitY);
        Near(Vector3.Normalize(V(0, -1, 1)), Rotation.Rotate(tilted, Vector3.UnitZ));
        Assert.True(Rotation.Rotate(tilted, Vector3.UnitY).Y > 0f);
        Near(Vector3.UnitX, Rotation.Rotate(tilted, Vector3.UnitX));
    }

    [Fact]
    public void LookRotation_survives_degenerate_input()
    {
        // A zero direction gives the identity. When the direction is parallel to up, the roll is
        // undetermined, so only forward is checked.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
        var straightUp = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Rotation.Rotate(straightUp, Vector3.UnitZ));
    }

    [Fact]
    public void AngleAxis_and_FromToRotation_agree_with_Euler()
    {
        SameRotation(Rotation.Euler(0, 90, 0), Rotation.AngleAxis(90, Vector3.UnitY));
        SameRotation(Rotation.Euler(0, 90, 0), Rotation.FromToRotation(Vector3.UnitZ, Vector3.UnitX));
        // Opposite vectors have no unique turning axis; a half turn about any perpendicular one is
        // valid, so just the rotated vector is compared.
        var opposite = Rotation.FromToRotation(Vector3.UnitX, -Vector3.UnitX);
        Near(-Vector3.UnitX, Rotation.Rotate(opposite, Vector3.UnitX));
    }

    [Fact]
    public void Multiplication_applies_the_right_operand_first()
    {
        var yaw = Rotation.Euler(0, 90, 0);
        var pitch = Rotation.Euler(90, 0, 0);
        // Pitch first takes forward to down; yaw leaves down alone.
        Near(-Vector3.UnitY, Rotation.Rotate(yaw * pitch, Vector3.UnitZ));
        // Yaw first takes forward to right; pitch leaves right alone.
        Near(Vector3.UnitX, Rotation.Rotate(pitch * yaw, Vector3.UnitZ));
    }

    [Fact]
    public void Blends_angles_and_turns_measure_in_degrees()
    {
        var a = Quaternion.Identity;
        var b = Rotation.Euler(0, 90, 0);
        Assert.Equal(90f, Rotation.Angle(a, b), 3);
        SameRotation(Rotation.Euler(0, 45, 0), Rotation.Slerp(a, b, 0.5f));
        // Lerp matches Slerp here because halfway is symmetric; at other fractions the two
        // generally differ.
        SameRotation(Rotation.Euler(0, 45, 0), Rotation.Lerp(a, b, 0.5f));
        // A fraction of 3 is clamped to the end. RotateTowards likewise stops at the target when
        // its step, 200, exceeds the remaining 90 degrees.
        SameRotation(b, Rotation.Slerp(a, b, 3f));
        SameRotation(Rotation.Euler(0, 30, 0), Rotation.RotateTowards(a, b, 30f));
        SameRotation(b, Rotation.RotateTowards(a, b, 200f));
        SameRotation(Rotation.Euler(0, -90, 0), Rotation.Inverse(b));
        Assert.Equal(0f, Rotation.Angle(b, Quaternion.Negate(b)));
    }
}
