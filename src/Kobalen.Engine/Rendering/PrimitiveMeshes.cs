/*
 * Builds the vertex and triangle data of the primitive meshes in code, without loading anything.
 * Get looks a kind up in a locked cache and calls Build when it is missing; calling Build directly
 * bypasses the cache and gives a mesh of one's own. Each shape method fills a fresh Builder with
 * vertices, then with triangles that refer to them by index, and ends with ToMesh. The shape
 * methods need not care about winding, because AddFacing orders the corners from an outward
 * direction.
 */
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>Builds the primitive meshes (one shared mesh per kind) and objects that show them.</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Touched only under its own lock in Get. Callers receive the same Mesh instance, so a change
    /// to it shows wherever that kind is used.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> s_shared = new();

    /// <summary>The shared mesh of a kind, built on first use; null for <see cref="PrimitiveType.None"/>.</summary>
    public static Mesh? Get(PrimitiveType type)
    {
        if (type == PrimitiveType.None) return null;
        lock (s_shared)
        {
            // Building inside the lock keeps two threads from making the same kind twice. If Build
            // throws for an undefined value, nothing is stored.
            if (!s_shared.TryGetValue(type, out var mesh)) s_shared[type] = mesh = Build(type);
            return mesh;
        }
    }

    /// <summary>A new mesh of a kind.</summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(24, 16),
        PrimitiveType.Plane => Grid(10f, 10),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>A new object named after the kind, with a mesh filter of the shared mesh and a mesh renderer.</summary>
    public static GameObject CreateObject(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().primitive = type;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Up must not be parallel to the normal, or the cross product below would be zero and
            // the face would collapse. For n = +Y, up is +Z and right becomes +X.
            var up = MathF.Abs(n.Y) > 0.5f ? new Vector3(0f, 0f, n.Y) : Vector3.UnitY;
            var right = Vector3.Cross(up, -n);
            b.AddSquare(n * 0.5f, right * 0.5f, up * 0.5f, n);
        }
        return b.ToMesh("Cube");
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        b.AddSquare(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    /// <summary>
    /// Makes (cells + 1)² vertices, so neighbouring cells share corners: 10 cells give 121 vertices
    /// and 200 triangles. X and z run from +half down to -half while the texture coordinates rise
    /// from 0 to 1.
    /// </summary>
    private static Mesh Grid(float size, int cells)
    {
        var b = new Builder();
        float step = size / cells, half = size * 0.5f;
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
            b.AddVertex(new Vector3(half - x * step, 0f, half - z * step), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            // A row holds cells + 1 vertices, so with 10 cells the square at i has corners i, i +
            // 1, i + 12 and i + 11.
            int i = z * (cells + 1) + x;
            b.AddFacing(i, i + 1, i + cells + 2, Vector3.UnitY);
            b.AddFacing(i, i + cells + 2, i + cells + 1, Vector3.UnitY);
        }
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// Rings run from the bottom pole (v = 0) to the top. Each ring repeats its first position at
    /// the end, so u can reach 1 at the seam instead of jumping back to 0.
    /// </summary>
    private static Mesh Sphere(int longitudes, int latitudes)
    {
        var b = new Builder();
        for (int la = 0; la <= latitudes; la++)
        {
            float v = la / (float)latitudes, theta = v * MathF.PI;
            for (int lo = 0; lo <= longitudes; lo++)
            {
                float u = lo / (float)longitudes, phi = u * 2f * MathF.PI;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), -MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        for (int la = 0; la < latitudes; la++)
        for (int lo = 0; lo < longitudes; lo++)
        {
            int i = la * (longitudes + 1) + lo, j = i + longitudes + 1;
            // At a pole a whole ring falls on one point, so one triangle of each square there has
            // no area and is left out. The sphere is centred on the origin, so the sum of the
            // corners points outward.
            if (la > 0) b.AddFacing(i, i + 1, j, b.Position(i) + b.Position(i + 1) + b.Position(j));
            if (la < latitudes - 1) b.AddFacing(i + 1, j + 1, j, b.Position(i + 1) + b.Position(j + 1) + b.Position(j));
        }
        return b.ToMesh("Sphere");
    }

    private sealed class Builder
    {
        /// <summary>
        /// Positions, normals and texture coordinates run in parallel: index i is the same vertex
        /// in all three.
        /// </summary>
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        public Vector3 Position(int i) => _positions[i];

        public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>A square around centre, seen from the side of normal with right and up as its half axes.</summary>
        public void AddSquare(Vector3 centre, Vector3 right, Vector3 up, Vector3 normal)
        {
            int tl = AddVertex(centre - right + up, normal, new Vector2(0f, 1f));
            int tr = AddVertex(centre + right + up, normal, new Vector2(1f, 1f));
            int br = AddVertex(centre + right - up, normal, new Vector2(1f, 0f));
            int bl = AddVertex(centre - right - up, normal, new Vector2(0f, 0f));
            AddFacing(tl, tr, br, normal);
            AddFacing(tl, br, bl, normal);
        }

        /// <summary>A triangle whose front faces <paramref name="outward"/>: its corners are reordered to run clockwise from there.</summary>
        public void AddFacing(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            // Swapping two corners reverses the winding; the first corner stays in place.
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh { name = name, vertices = _positions.ToArray(), normals = _normals.ToArray(), uv = _uv.ToArray() };
            mesh.triangles = _triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
