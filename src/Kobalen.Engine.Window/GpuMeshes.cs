using System.Numerics;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// The GPU copies of the engine's meshes, one per sub-mesh, uploaded on first use and again when a mesh changes
/// (never while it stays the same). Vertex data stays in the engine's coordinates; the camera's matrices do the
/// rest. A skinned mesh also gets its bone indices and weights, at attribute locations 6 and 7 of the programs
/// (bones past <see cref="ShaderSources.MaxBones"/> are left out).
/// Sub-meshes too large for 16-bit indices are unrolled. Main thread only.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private const int BoneIdLocation = 6, BoneWeightLocation = 7, GlFloat = 0x1406;

    private sealed record Entry(Raylib_cs.Mesh Gpu, int Version, uint BoneIds, uint BoneWeights);

    private readonly Dictionary<(Kobalen.Engine.Mesh, int), Entry> _meshes = new();

    /// <summary>The uploaded sub-mesh, or false for one without triangles.</summary>
    public bool TryGet(Kobalen.Engine.Mesh mesh, int subMesh, out Raylib_cs.Mesh gpu)
    {
        var key = (mesh, subMesh);
        if (_meshes.TryGetValue(key, out var entry))
        {
            if (entry.Version == mesh.version)
            {
                gpu = entry.Gpu;
                return true;
            }
            Unload(entry);
            _meshes.Remove(key);
        }
        gpu = default;
        var triangles = mesh.GetTriangles(subMesh);
        if (triangles.Length == 0 || mesh.vertexCount == 0) return false;
        entry = Upload(mesh, triangles);
        _meshes[key] = entry;
        gpu = entry.Gpu;
        return true;
    }

    private static unsafe Entry Upload(Kobalen.Engine.Mesh mesh, int[] triangles)
    {
        var positions = mesh.vertices;
        var normals = mesh.normals.Length == positions.Length ? mesh.normals : null;
        var uv = mesh.uv.Length == positions.Length ? mesh.uv : null;
        var colors = mesh.colors32.Length == positions.Length ? mesh.colors32 : null;
        var weights = mesh.boneWeights.Length == positions.Length ? mesh.boneWeights : null;
        bool indexed = positions.Length <= ushort.MaxValue;
        int count = indexed ? positions.Length : triangles.Length;

        var gpu = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = triangles.Length / 3 };
        gpu.Vertices = Alloc<float>(count * 3);
        gpu.Normals = Alloc<float>(count * 3);
        gpu.TexCoords = Alloc<float>(count * 2);
        if (colors is not null) gpu.Colors = Alloc<byte>(count * 4);
        var boneIds = weights is null ? null : new float[count * 4];
        var boneWeights = weights is null ? null : new float[count * 4];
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
            if (weights is not null)
            {
                var w = weights[v];
                Influence(boneIds!, boneWeights!, 4 * i, w.boneIndex0, w.weight0);
                Influence(boneIds!, boneWeights!, 4 * i + 1, w.boneIndex1, w.weight1);
                Influence(boneIds!, boneWeights!, 4 * i + 2, w.boneIndex2, w.weight2);
                Influence(boneIds!, boneWeights!, 4 * i + 3, w.boneIndex3, w.weight3);
            }
        }
        if (indexed)
        {
            gpu.Indices = Alloc<ushort>(triangles.Length);
            for (int i = 0; i < triangles.Length; i++) gpu.Indices[i] = (ushort)triangles[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        uint ids = 0, weightBuffer = 0;
        if (boneIds is not null)
        {
            Rlgl.EnableVertexArray(gpu.VaoId);
            ids = Attribute(boneIds, BoneIdLocation);
            weightBuffer = Attribute(boneWeights!, BoneWeightLocation);
            Rlgl.DisableVertexArray();
        }
        return new Entry(gpu, mesh.version, ids, weightBuffer);
    }

    /// <summary>One bone's pull on a vertex; a bone beyond the programs' bone array pulls nothing (the others are scaled up in the shader).</summary>
    private static void Influence(float[] ids, float[] weights, int slot, int bone, float weight)
    {
        bool fits = (uint)bone < ShaderSources.MaxBones;
        ids[slot] = fits ? bone : 0;
        weights[slot] = fits ? weight : 0f;
    }

    private static unsafe uint Attribute(float[] data, int location)
    {
        uint buffer;
        fixed (float* p = data) buffer = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return buffer;
    }

    private static unsafe void Put(float* target, int i, Vector3 v)
    {
        target[3 * i] = v.X;
        target[3 * i + 1] = v.Y;
        target[3 * i + 2] = v.Z;
    }

    /// <summary>Memory the window library frees itself when the mesh is unloaded.</summary>
    private static unsafe T* Alloc<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));

    private static void Unload(Entry entry)
    {
        if (entry.BoneIds != 0) Rlgl.UnloadVertexBuffer(entry.BoneIds);
        if (entry.BoneWeights != 0) Rlgl.UnloadVertexBuffer(entry.BoneWeights);
        Raylib.UnloadMesh(entry.Gpu);
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values) Unload(entry);
        _meshes.Clear();
    }
}
