using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Ray and line queries against the switched-on colliders. Layer masks select the colliders' object layers;
/// the default mask is every layer but "Ignore Raycast". There is no rigid-body simulation.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static readonly List<RaycastHit> s_hits = new();

    /// <summary>Whether rays and lines hit trigger colliders too (they do by default).</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Raycast(ray.origin, ray.direction, maxDistance, layerMask, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Raycast(ray.origin, ray.direction, maxDistance, layerMask, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Every collider the ray hits within maxDistance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.RaycastAll(origin, direction, maxDistance, layerMask, s_hits);
        return s_hits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int)"/> into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, s_hits);
        int n = Math.Min(results.Length, s_hits.Count);
        s_hits.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Whether anything lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) =>
        Linecast(start, end, out _, layerMask);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Raycast(start, end - start, Vector3.Distance(start, end), layerMask, out hitInfo);

    /// <summary>Brings the colliders' world poses up to date now (queries do it by themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.Colliders.Sync();
}
