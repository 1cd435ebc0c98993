using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A mesh deformed by a skeleton: each vertex follows up to four of <see cref="bones"/> by its
/// <see cref="BoneWeight"/>, through the mesh's bind poses. The skin matrices (<see cref="GetSkinMatrices"/>) take
/// the mesh from its bind pose to the bones' current pose in the renderer's own space; the window backend skins
/// on the GPU with them, <see cref="BakeMesh"/> does the same on the CPU.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    public Transform[] bones { get; set; } = [];

    public Transform? rootBone { get; set; }

    /// <summary>The box around the deformed mesh in the object's space; the mesh's own box when never set.</summary>
    public Bounds? customBounds { get; set; }

    /// <summary>Recompute the mesh each frame even when it is not seen.</summary>
    public bool updateWhenOffscreen { get; set; }

    public override Bounds localBounds => customBounds ?? sharedMesh?.bounds ?? default;

    /// <summary>
    /// Per bone (up to the shorter of the bones and the bind poses, and the span): bind pose × bone to world ×
    /// world to this object. A vertex of the mesh times the weighted sum of its bones' matrices is the skinned
    /// vertex in this object's space. Returns the count written; missing bones keep the bind pose.
    /// </summary>
    public int GetSkinMatrices(Span<Matrix4x4> destination)
    {
        var bindposes = sharedMesh?.bindposes ?? [];
        int n = Math.Min(Math.Min(bones.Length, bindposes.Length), destination.Length);
        if (n == 0) return 0;
        var toLocal = transform.worldToLocalMatrix;
        for (int i = 0; i < n; i++)
        {
            var bone = bones[i];
            destination[i] = bone is null || bone.IsDestroyed ? Matrix4x4.Identity : bindposes[i] * bone.localToWorldMatrix * toLocal;
        }
        return n;
    }

    /// <summary>Fills <paramref name="target"/> with the mesh as the bones pose it now, in this object's space.</summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var source = sharedMesh;
        if (source is null)
        {
            target.Clear();
            return;
        }
        var skin = new Matrix4x4[Math.Max(1, Math.Min(bones.Length, source.bindposes.Length))];
        int count = GetSkinMatrices(skin);
        var vertices = source.vertices;
        var normals = source.normals;
        var weights = source.boneWeights;
        var outVertices = new Vector3[vertices.Length];
        var outNormals = new Vector3[normals.Length];
        for (int v = 0; v < vertices.Length; v++)
        {
            var m = v < weights.Length && count > 0 ? Blend(skin, count, weights[v]) : Matrix4x4.Identity;
            outVertices[v] = Vector3.Transform(vertices[v], m);
            if (v < normals.Length) outNormals[v] = Vectors.Normalized(Vector3.TransformNormal(normals[v], m));
        }
        target.Clear();
        target.vertices = outVertices;
        target.normals = outNormals;
        target.uv = source.uv;
        target.subMeshCount = source.subMeshCount;
        for (int i = 0; i < source.subMeshCount; i++) target.SetTriangles(source.GetTriangles(i), i);
        target.RecalculateBounds();
    }

    private static Matrix4x4 Blend(Matrix4x4[] skin, int count, BoneWeight w)
    {
        Matrix4x4 Pick(int i) => (uint)i < (uint)count ? skin[i] : Matrix4x4.Identity;
        var weights = Limited(w);
        return Pick(w.boneIndex0) * weights.X + Pick(w.boneIndex1) * weights.Y + Pick(w.boneIndex2) * weights.Z + Pick(w.boneIndex3) * weights.W;
    }

    /// <summary>The four weights under <see cref="QualitySettings.blendWeights"/>: the lighter ones dropped, the rest scaled to 1.</summary>
    public static Vector4 Limited(BoneWeight w)
    {
        int bones = (int)QualitySettings.blendWeights;
        var v = new Vector4(w.weight0, bones >= 2 ? w.weight1 : 0f, bones >= 4 ? w.weight2 : 0f, bones >= 4 ? w.weight3 : 0f);
        float sum = v.X + v.Y + v.Z + v.W;
        return sum > 0f ? v / sum : new Vector4(1f, 0f, 0f, 0f);
    }
}
