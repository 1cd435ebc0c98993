using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Builds a graphic's mesh: vertices and triangles in the graphic's local space. The canvas draws a mesh as
/// quads, one per pair of triangles (a, b, c), (c, d, a) as <see cref="AddUIVertexQuad"/> writes them; a
/// single triangle left over draws as a quad with a repeated corner.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;

    public int currentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => _vertices[i] = vertex;

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, uv0, Vector2.Zero,
        new Vector3(0f, 0f, -1f), new Vector4(1f, 0f, 0f, -1f));

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1, Vector3 normal, Vector4 tangent) =>
        _vertices.Add(new UIVertex { position = position, color = color, uv0 = uv0, uv1 = uv1, normal = normal, tangent = tangent });

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Four corners in order around the quad, as two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> verts)
    {
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices with triangle indices relative to the first of them.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        int start = _vertices.Count;
        _vertices.AddRange(verts);
        foreach (var i in indices) _indices.Add(start + i);
    }

    /// <summary>Adds a list of triangles, three vertices each.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        int start = _vertices.Count;
        _vertices.AddRange(verts);
        for (int i = 0; i < verts.Count; i++) _indices.Add(start + i);
    }

    /// <summary>The mesh as a list of triangles, three vertices each (cleared first).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _indices) stream.Add(_vertices[i]);
    }

    /// <summary>Copies the vertices and triangle indices into the lists (cleared first).</summary>
    public void CopyTo(List<UIVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        vertices.AddRange(_vertices);
        indices.Clear();
        indices.AddRange(_indices);
    }

    /// <summary>
    /// Writes the mesh as quads of four corners into <paramref name="quads"/> (cleared first). Two triangles
    /// (a, b, c) and (c, d, a) become the quad a, b, c, d; any other triangle becomes a quad whose last two corners
    /// coincide, so meshes of free triangles are drawn as they are.
    /// </summary>
    internal void FillQuads(List<UIVertex> quads)
    {
        quads.Clear();
        int count = _indices.Count - _indices.Count % 3;
        int t = 0;
        while (t < count)
        {
            var a = _vertices[_indices[t]];
            var b = _vertices[_indices[t + 1]];
            var c = _vertices[_indices[t + 2]];
            quads.Add(a);
            quads.Add(b);
            quads.Add(c);
            bool paired = t + 5 < count && _indices[t + 3] == _indices[t + 2] && _indices[t + 5] == _indices[t];
            quads.Add(paired ? _vertices[_indices[t + 4]] : c);
            t += paired ? 6 : 3;
        }
    }
}
