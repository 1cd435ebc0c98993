/*
 * Compares vectors and rotations within a tolerance, since composed float transforms rarely match
 * exactly, and fails the test with both values in the message.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests.Transforms;

internal static class NumericAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance bounds the straight-line distance, not each component, and a distance
        // equal to it passes.
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    /// <summary>Same rotation (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // The angle is in degrees, like the tolerance.
        float angle = Rotation.Angle(expected, actual);
        if (angle > toleranceDegrees) Assert.Fail($"Expected {expected}, got {actual} ({angle}° apart).");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
