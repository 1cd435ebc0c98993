using System.Numerics;

namespace Kobalen.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point { get; set; }

    /// <summary>The surface normal at the point, of unit length, facing the ray.</summary>
    public Vector3 normal { get; set; }

    /// <summary>From the ray's origin to the point.</summary>
    public float distance { get; set; }

    public Collider? collider { get; set; }

    public readonly Transform? transform => collider?.transform;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
