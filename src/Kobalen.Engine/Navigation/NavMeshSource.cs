namespace Kobalen.Engine.AI;

/// <summary>
/// Marks an object of a scene for the navigation bake: its box (its box collider, else its cube or plane
/// mesh) is ground to walk on, or with <see cref="walkable"/> off an obstacle cut out of the ground.
/// </summary>
public sealed class NavMeshSource : Component
{
    public bool walkable = true;
}
