using System.Numerics;

namespace Kobalen.Engine.AI;

/// <summary>
/// A navigation mesh as the content builder bakes it: convex polygons over shared vertices, each with an area
/// number (0 walkable unless a scene says otherwise). Polygons that share part of an edge are neighbours.
/// </summary>
public sealed class NavMeshData
{
    public NavMeshData(Vector3[] vertices, int[] polygonSizes, int[] indices, int[]? areas = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(polygonSizes);
        ArgumentNullException.ThrowIfNull(indices);
        int total = 0;
        foreach (int size in polygonSizes)
        {
            if (size < 3) throw new ArgumentException("a polygon needs three vertices at least", nameof(polygonSizes));
            total += size;
        }
        if (total != indices.Length) throw new ArgumentException("the polygon sizes do not add up to the indices", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("an index lies outside the vertices", nameof(indices));
        if (areas is not null && areas.Length != polygonSizes.Length) throw new ArgumentException("one area per polygon", nameof(areas));
        this.vertices = vertices;
        this.polygonSizes = polygonSizes;
        this.indices = indices;
        this.areas = areas ?? new int[polygonSizes.Length];
    }

    public Vector3[] vertices { get; }

    /// <summary>How many vertices each polygon has, in order.</summary>
    public int[] polygonSizes { get; }

    /// <summary>The polygons' vertex indices, one polygon after another.</summary>
    public int[] indices { get; }

    public int[] areas { get; }

    public int polygonCount => polygonSizes.Length;
}
