using System.Numerics;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// The GPU copies of the engine's meshes, uploaded on first use and again when a mesh changes. Vertex data stays in
/// the engine's coordinates; the camera's matrices do the rest. Meshes too large for 16-bit indices are unrolled.
/// Main thread only.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<Kobalen.Engine.Mesh, (Raylib_cs.Mesh Gpu, int Version)> _meshes = new();

    /// <summary>The uploaded mesh, or false for a mesh without triangles.</summary>
    public bool TryGet(Kobalen.Engine.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.version)
            {
                gpu = entry.Gpu;
                return true;
            }
            Raylib.UnloadMesh(entry.Gpu);
            _meshes.Remove(mesh);
        }
        gpu = default;
        if (mesh.triangles.Length == 0 || mesh.vertexCount == 0) return false;
        gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.version);
        return true;
    }

    private static unsafe Raylib_cs.Mesh Upload(Kobalen.Engine.Mesh mesh)
    {
        var positions = mesh.vertices;
        var normals = mesh.normals.Length == positions.Length ? mesh.normals : null;
        var uv = mesh.uv.Length == positions.Length ? mesh.uv : null;
        var colors = mesh.colors32.Length == positions.Length ? mesh.colors32 : null;
        var triangles = mesh.triangles;
        bool indexed = positions.Length <= ushort.MaxValue;
        int count = indexed ? positions.Length : triangles.Length;

        var gpu = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = triangles.Length / 3 };
        gpu.Vertices = Alloc<float>(count * 3);
        gpu.Normals = Alloc<float>(count * 3);
        gpu.TexCoords = Alloc<float>(count * 2);
        if (colors is not null) gpu.Colors = Alloc<byte>(count * 4);
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : triangles[i];
            Put(gpu.Vertices, i, positions[v]);
            Put(gpu.Normals, i, normals?[v] ?? Vector3.UnitY);
            var t = uv?[v] ?? Vector2.Zero;
            gpu.TexCoords[2 * i] = t.X;
            gpu.TexCoords[2 * i + 1] = t.Y;
            if (colors is not null)
            {
                var c = colors[v];
                gpu.Colors[4 * i] = c.r;
                gpu.Colors[4 * i + 1] = c.g;
                gpu.Colors[4 * i + 2] = c.b;
                gpu.Colors[4 * i + 3] = c.a;
            }
        }
        if (indexed)
        {
            gpu.Indices = Alloc<ushort>(triangles.Length);
            for (int i = 0; i < triangles.Length; i++) gpu.Indices[i] = (ushort)triangles[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static unsafe void Put(float* target, int i, Vector3 v)
    {
        target[3 * i] = v.X;
        target[3 * i + 1] = v.Y;
        target[3 * i + 2] = v.Z;
    }

    /// <summary>Memory the window library frees itself when the mesh is unloaded.</summary>
    private static unsafe T* Alloc<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));

    public void Dispose()
    {
        foreach (var entry in _meshes.Values) Raylib.UnloadMesh(entry.Gpu);
        _meshes.Clear();
    }
}
