using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Helpers for the System.Numerics vectors that the numerics types do not offer themselves.
/// Reflection and component-wise scaling are <c>Vector3.Reflect</c> and <c>a * b</c> there.
/// </summary>
public static class Vectors
{
    /// <summary>Vectors shorter than this count as zero for normalising and angles.</summary>
    public const float ZeroLength = 1e-5f;

    private const float ZeroLengthSquared = ZeroLength * ZeroLength;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Mathf.Clamp01(t);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Mathf.Clamp01(t);
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * Mathf.Clamp01(t);
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    /// <summary>Unit vector in the direction of <paramref name="v"/>, or zero when it is shorter than <see cref="ZeroLength"/>.</summary>
    public static Vector2 Normalized(Vector2 v) => Flat(Normalized(new Vector3(v, 0f)));

    /// <inheritdoc cref="Normalized(Vector2)"/>
    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > ZeroLength ? v / length : Vector3.Zero;
    }

    /// <summary>Moves towards the target by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta) =>
        Flat(MoveTowards(new Vector3(current, 0f), new Vector3(target, 0f), maxDistanceDelta));

    /// <inheritdoc cref="MoveTowards(Vector2, Vector2, float)"/>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float sqrLength = delta.LengthSquared();
        if (sqrLength == 0f || (maxDistanceDelta >= 0f && sqrLength <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta / MathF.Sqrt(sqrLength) * maxDistanceDelta;
    }

    /// <summary>Shortens <paramref name="v"/> to <paramref name="maxLength"/> when it is longer.</summary>
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength) => Flat(ClampMagnitude(new Vector3(v, 0f), maxLength));

    /// <inheritdoc cref="ClampMagnitude(Vector2, float)"/>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sqrLength = v.LengthSquared();
        return sqrLength > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sqrLength)) : v;
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onNormal"/> (any length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqrLength = onNormal.LengthSquared();
        return sqrLength < Mathf.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sqrLength);
    }

    /// <summary>The part of <paramref name="v"/> in the plane through the origin with <paramref name="planeNormal"/> (any length).</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle in degrees between two directions, 0 to 180; 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to) => Angle(new Vector3(from, 0f), new Vector3(to, 0f));

    /// <inheritdoc cref="Angle(Vector2, Vector2)"/>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < ZeroLengthSquared) return 0f;
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive counter-clockwise (x towards y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float cross = from.X * to.Y - from.Y * to.X;
        return cross < 0f ? -Angle(from, to) : Angle(from, to);
    }

    /// <summary>
    /// Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when the turn is a positive
    /// rotation about <paramref name="axis"/> in the engine's left-handed frame (about up: forward towards right).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Vector form of <see cref="Mathf.SmoothDamp"/>: critically damped, capped in speed, never overshooting.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The planar case is the spatial one with z = 0 throughout.
        var velocity = new Vector3(currentVelocity, 0f);
        Vector3 output = SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = Flat(velocity);
        return Flat(output);
    }

    /// <summary>Vector form of <see cref="Mathf.SmoothDamp"/>: critically damped, capped in speed, never overshooting.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Mathf.DampingDecay(omega * deltaTime);

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        Vector3 output = target + (change + temp) * decay;

        // Landing on or passing the target ends the motion there, as in the scalar form.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) >= 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }
        return output;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
