using System.Numerics;

namespace Kobalen.Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = 14,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = 112,
    FreezeAll = 126,
}

/// <summary>
/// Marks the colliders of its object and its descendants as one body that takes part in trigger contacts.
/// The engine simulates no dynamics: a body moves only where code puts it, whatever its settings say.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; }

    public bool useGravity { get; set; } = true;

    public RigidbodyConstraints constraints { get; set; }

    public float mass { get; set; } = 1f;

    /// <summary>Kept for code that reads it back; nothing integrates it.</summary>
    public Vector3 velocity { get; set; }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void MovePosition(Vector3 position) => transform.position = position;

    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;
}
