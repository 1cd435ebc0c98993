using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours, in the engine's
/// left-handed coordinates. A triangle faces the side from which its corners run clockwise.
/// <see cref="version"/> rises on every change, so that a backend knows when to upload the mesh again.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Changed(); }
    }

    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; Changed(); }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; Changed(); }
    }

    /// <summary>Vertex colours; empty for white.</summary>
    public Color32[] colors32
    {
        get => _colors;
        set { _colors = value ?? []; Changed(); }
    }

    /// <summary>Vertex indices, three per triangle. Indices outside the vertices are refused.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles need three indices each.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices.", nameof(value));
            _triangles = value;
            Changed();
        }
    }

    public int vertexCount => _vertices.Length;

    /// <summary>The box around the vertices, as of the last <see cref="RecalculateBounds"/> (done by every builder here).</summary>
    public Bounds bounds { get; set; }

    public int version { get; private set; }

    /// <summary>Removes all vertices and triangles.</summary>
    public void Clear()
    {
        _triangles = [];
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>Normals from the triangles: each vertex gets the normalised sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise corners seen from the front: this cross product points out of the front.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        for (int i = 0; i < sums.Length; i++) sums[i] = Vectors.Normalized(sums[i]);
        normals = sums;
    }

    /// <summary>A mesh with the data of one mesh of a model.</summary>
    public static Mesh FromModelMesh(ModelMesh source)
    {
        var mesh = new Mesh { name = source.Name };
        mesh._vertices = source.Vertices;
        mesh._normals = source.Normals.Length == source.Vertices.Length ? source.Normals : [];
        mesh._uv = source.Uv.Length == source.Vertices.Length ? source.Uv : [];
        mesh.triangles = source.Triangles;
        if (mesh._normals.Length == 0) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A mesh with copies of this one's arrays.</summary>
    public Mesh Copy()
    {
        var copy = new Mesh
        {
            name = name + " Instance",
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _triangles = (int[])_triangles.Clone(),
            bounds = bounds,
        };
        return copy;
    }

    private void Changed() => version++;
}
