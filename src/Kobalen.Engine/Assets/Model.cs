using System.Numerics;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>One mesh of a <see cref="Model"/>: positions, normals, texture coordinates and triangle indices.</summary>
public sealed record ModelMesh(string Name, Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles,
    string? Material, int[] BoneIndices, float[] BoneWeights);

/// <summary>One bone of a <see cref="Model"/>'s skeleton, posed relative to its parent (-1 for a root).</summary>
public sealed record ModelBone(string Name, int Parent, Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale);

/// <summary>
/// Mesh and skeleton data of a model, in the engine's left-handed, y-up coordinates.
/// </summary>
/// <remarks>
/// File format (JSON, extension ".model"): <c>{"meshes": [{"name": "Body", "vertices": [x, y, z, ...],
/// "normals": [...], "uv": [u, v, ...], "triangles": [i, j, k, ...], "material": "body.mat",
/// "boneIndices": [4 per vertex], "boneWeights": [4 per vertex]}], "bones": [{"name": "root", "parent": -1,
/// "position": [x, y, z], "rotation": [x, y, z, w], "scale": [x, y, z]}], "clips": ["idle.anim"]}</c>.
/// </remarks>
public sealed class Model : Asset
{
    public Model(IReadOnlyList<ModelMesh> meshes, IReadOnlyList<ModelBone> bones, IReadOnlyList<string> clipNames)
    {
        this.meshes = meshes;
        this.bones = bones;
        this.clipNames = clipNames;
    }

    public IReadOnlyList<ModelMesh> meshes { get; private set; }

    public IReadOnlyList<ModelBone> bones { get; private set; }

    /// <summary>Names of the animation clips that belong to this model.</summary>
    public IReadOnlyList<string> clipNames { get; }

    protected override void ReleaseData()
    {
        meshes = [];
        bones = [];
    }

    internal static Model Decode(byte[] data, string assetName)
    {
        var json = AssetJson.ParseObject(data, "model " + assetName);
        var meshes = new List<ModelMesh>();
        foreach (var node in json["meshes"] as JsonArray ?? [])
        {
            if (node is not JsonObject mesh) continue;
            var vertices = AssetJson.Vector3s(mesh["vertices"]);
            var triangles = AssetJson.Ints(mesh["triangles"]);
            if (triangles.Length % 3 != 0 || triangles.Any(i => (uint)i >= (uint)vertices.Length))
                throw new InvalidDataException($"model {assetName}: triangle indices do not fit the vertices");
            meshes.Add(new ModelMesh(AssetJson.String(mesh["name"]) ?? "mesh" + meshes.Count, vertices,
                AssetJson.Vector3s(mesh["normals"]), AssetJson.Vector2s(mesh["uv"]), triangles,
                AssetJson.String(mesh["material"]), AssetJson.Ints(mesh["boneIndices"]), AssetJson.Floats(mesh["boneWeights"])));
        }
        var bones = new List<ModelBone>();
        foreach (var node in json["bones"] as JsonArray ?? [])
        {
            if (node is not JsonObject bone) continue;
            var r = AssetJson.Vector4(bone["rotation"], new Vector4(0, 0, 0, 1));
            var parent = AssetJson.Int(bone["parent"], -1);
            if (parent >= bones.Count) throw new InvalidDataException($"model {assetName}: a bone's parent must come before it");
            bones.Add(new ModelBone(AssetJson.String(bone["name"]) ?? "bone" + bones.Count, parent,
                AssetJson.Vector3(bone["position"], Vector3.Zero), new Quaternion(r.X, r.Y, r.Z, r.W),
                AssetJson.Vector3(bone["scale"], Vector3.One)));
        }
        return new Model(meshes, bones, AssetJson.Strings(json["clips"]));
    }
}
