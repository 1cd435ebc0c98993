using System.Numerics;

namespace Kobalen.Engine.AI;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,
    /// <summary>The target cannot be reached; the path ends as near to it as the mesh allows.</summary>
    PathPartial = 1,
    /// <summary>No path: an end lies off the mesh.</summary>
    PathInvalid = 2,
}

public enum ObstacleAvoidanceType
{
    NoObstacleAvoidance = 0,
    LowQualityObstacleAvoidance = 1,
    MedQualityObstacleAvoidance = 2,
    GoodQualityObstacleAvoidance = 3,
    HighQualityObstacleAvoidance = 4,
}

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; set; }

    /// <summary>From the point asked about to <see cref="position"/>.</summary>
    public float distance { get; set; }

    public bool hit { get; set; }

    /// <summary>The area bit of the polygon the point lies on.</summary>
    public int mask { get; set; }
}

/// <summary>A path's corners from its start to its end, and whether it reaches the target.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = [];
    private int _count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A new array of the corners, start and end included.</summary>
    public Vector3[] corners => _corners.AsSpan(0, _count).ToArray();

    internal int CornerCount => _count;

    internal Vector3 Corner(int i) => _corners[i];

    /// <summary>Copies as many corners as the array holds; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    public void ClearCorners()
    {
        _count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void SetCorners(List<Vector3> corners)
    {
        if (_corners.Length < corners.Count) _corners = new Vector3[Math.Max(corners.Count, _corners.Length * 2)];
        corners.CopyTo(_corners);
        _count = corners.Count;
    }
}
