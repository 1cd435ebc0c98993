using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours, in the engine's
/// left-handed coordinates. A triangle faces the side from which its corners run clockwise. The triangles form
/// one or more sub-meshes, each drawn with the renderer's material of the same index. A skinned mesh also has
/// per-vertex <see cref="boneWeights"/> and one <see cref="bindposes"/> matrix per bone.
/// <see cref="version"/> rises on every change, so that a backend knows when to upload the mesh again.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];
    private int[][] _subMeshes = [[]];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindposes = [];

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

    /// <summary>
    /// Vertex indices, three per triangle, of all sub-meshes in order. Setting them makes one sub-mesh of them.
    /// Indices outside the vertices are refused.
    /// </summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            CheckTriangles(value);
            _triangles = value;
            _subMeshes = [value];
            Changed();
        }
    }

    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            var old = _subMeshes;
            _subMeshes = new int[value][];
            for (int i = 0; i < value; i++) _subMeshes[i] = i < old.Length ? old[i] : [];
            JoinSubMeshes();
        }
    }

    /// <summary>The triangles of one sub-mesh (the same array each time; do not change it).</summary>
    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(subMesh));
        return _subMeshes[subMesh];
    }

    /// <summary>Replaces the triangles of one sub-mesh, growing the sub-mesh count when needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        triangles ??= [];
        CheckTriangles(triangles);
        if (subMesh >= _subMeshes.Length) subMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
        JoinSubMeshes();
    }

    /// <summary>Up to four bones per vertex with their weights; empty for a mesh that is not skinned.</summary>
    public BoneWeight[] boneWeights
    {
        get => _boneWeights;
        set { _boneWeights = value ?? []; Changed(); }
    }

    /// <summary>Per bone: the mesh's space to the bone's space in the pose the mesh was modelled in.</summary>
    public Matrix4x4[] bindposes
    {
        get => _bindposes;
        set { _bindposes = value ?? []; Changed(); }
    }

    private void CheckTriangles(int[] value)
    {
        if (value.Length % 3 != 0) throw new ArgumentException("Triangles need three indices each.", nameof(value));
        foreach (var i in value)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices.", nameof(value));
    }

    private void JoinSubMeshes()
    {
        _triangles = _subMeshes.Length == 1 ? _subMeshes[0] : _subMeshes.SelectMany(t => t).ToArray();
        Changed();
    }

    public int vertexCount => _vertices.Length;

    /// <summary>The box around the vertices, as of the last <see cref="RecalculateBounds"/> (done by every builder here).</summary>
    public Bounds bounds { get; set; }

    public int version { get; private set; }

    /// <summary>Removes all vertices and triangles.</summary>
    public void Clear()
    {
        _triangles = [];
        _subMeshes = [[]];
        _boneWeights = [];
        _bindposes = [];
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
            _subMeshes = Array.ConvertAll(_subMeshes, t => (int[])t.Clone()),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindposes = (Matrix4x4[])_bindposes.Clone(),
            bounds = bounds,
        };
        return copy;
    }

    private void Changed() => version++;
}
