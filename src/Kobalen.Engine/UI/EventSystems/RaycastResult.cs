using System.Numerics;

namespace Kobalen.Engine.EventSystems;

/// <summary>One object under a screen point, as a raycaster found it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;

    /// <summary>The raycaster that found it.</summary>
    public BaseRaycaster? module;

    /// <summary>Distance from the camera (0 for overlays).</summary>
    public float distance;

    /// <summary>Place in the raycaster's own list of this ray cast.</summary>
    public float index;

    /// <summary>The graphic's drawing depth in its canvas (later is in front).</summary>
    public int depth;

    /// <summary>The sorting layer value and order of the canvas that draws it.</summary>
    public int sortingLayer;

    public int sortingOrder;

    public Vector3 worldPosition;

    public Vector3 worldNormal;

    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && EngineObject.IsAlive(gameObject);

    public void Clear() => this = default;

    public override readonly string ToString() =>
        isValid ? $"{gameObject!.name} (depth {depth}, order {sortingOrder}, distance {distance})" : "(none)";
}
