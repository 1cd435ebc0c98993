using System.Numerics;

namespace Kobalen.Engine.AI;

/// <summary>
/// The navigation meshes of the loaded scenes (each scene's baked surface adds its own) and the queries on
/// them: the nearest point, and paths as corners. Area masks select polygons by their area bit.
/// </summary>
public static class NavMesh
{
    static NavMesh() => StaticRegistries.Register(Reset);

    public const int AllAreas = ~0;

    /// <summary>How far above or below the mesh a path's ends may lie and still count as on it.</summary>
    internal const float OnMeshHeight = 2f;

    private static readonly List<NavPolyMesh> s_meshes = new();
    private static readonly List<Vector3> s_corners = new();

    /// <summary>Makes a mesh available to queries; the returned handle removes it again.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        var mesh = new NavPolyMesh(data);
        s_meshes.Add(mesh);
        return new NavMeshDataInstance(mesh);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance instance)
    {
        if (instance.Mesh is not null) s_meshes.Remove(instance.Mesh);
    }

    internal static bool Contains(NavPolyMesh mesh) => s_meshes.Contains(mesh);

    /// <summary>The nearest point of the mesh within maxDistance of sourcePosition; false (and no hit) beyond it.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (!Nearest(sourcePosition, maxDistance, areaMask, out var mesh, out int polygon, out var point)) return false;
        hit = new NavMeshHit { position = point, distance = Vector3.Distance(point, sourcePosition), hit = true, mask = 1 << (mesh!.AreaOf(polygon) & 31) };
        return true;
    }

    /// <summary>
    /// A path between two points on the mesh into path; false (status invalid) when an end is off the mesh.
    /// An unreachable target gives a partial path that ends as near to it as possible.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Nearest(sourcePosition, OnMeshHeight, areaMask, out var mesh, out int from, out var start)) return false;
        if (!Nearest(targetPosition, OnMeshHeight, areaMask, out var targetMesh, out int to, out var end) || targetMesh != mesh) return false;
        path.status = mesh!.FindPath(from, start, to, end, areaMask, s_corners);
        path.SetCorners(s_corners);
        return true;
    }

    internal static bool Nearest(Vector3 point, float maxDistance, int areaMask, out NavPolyMesh? mesh, out int polygon, out Vector3 nearest)
    {
        mesh = null;
        polygon = -1;
        nearest = point;
        float best = float.PositiveInfinity;
        foreach (var m in s_meshes)
        {
            int p = m.Nearest(point, maxDistance, areaMask, out var q);
            if (p < 0) continue;
            float d = Vector3.DistanceSquared(q, point);
            if (d >= best) continue;
            best = d;
            mesh = m;
            polygon = p;
            nearest = q;
        }
        return mesh is not null;
    }

    internal static void Reset()
    {
        s_meshes.Clear();
        NavMeshAgent.ClearRegistry();
        NavMeshObstacle.ClearRegistry();
    }
}

/// <summary>A mesh added with <see cref="NavMesh.AddNavMeshData"/>.</summary>
public readonly struct NavMeshDataInstance
{
    internal NavMeshDataInstance(NavPolyMesh mesh) => Mesh = mesh;

    internal NavPolyMesh? Mesh { get; }

    public bool valid => Mesh is not null;
}

/// <summary>
/// A scene's baked navigation mesh, in its object's space: switched on, it is carried into the world by the
/// object's pose at that moment and added to the queries.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private NavMeshDataInstance _instance;

    public Vector3[] vertices = [];
    public int[] polygonSizes = [];
    public int[] indices = [];
    public int[] areas = [];

    public NavMeshData? navMeshData { get; private set; }

    protected override void OnEnable()
    {
        try
        {
            var world = transform.localToWorldMatrix;
            var placed = Array.ConvertAll(vertices, v => Vector3.Transform(v, world));
            navMeshData = new NavMeshData(placed, polygonSizes, indices, areas.Length == polygonSizes.Length ? areas : null);
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"The navigation mesh of \"{name}\" is damaged: {e.Message}");
            return;
        }
        _instance = NavMesh.AddNavMeshData(navMeshData);
    }

    protected override void OnDisable()
    {
        NavMesh.RemoveNavMeshData(_instance);
        _instance = default;
    }
}
