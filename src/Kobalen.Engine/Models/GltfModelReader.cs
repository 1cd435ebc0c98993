/*
 * Reads glTF bytes into a model and rebuilds it as a detached tree of engine objects. Read parses
 * the bytes and hands the model to a Builder made for that one call, whose dictionaries map glTF
 * logical indices to engine objects already made, so shared meshes, materials and images are
 * converted once. Build works in a fixed order: the node tree first, then renderers, then
 * animation clips, because bones and curve paths both refer to nodes that must already exist and
 * be parented. The Position, Rotation and Matrix helpers hold the handedness change, and poses,
 * vertices, bind poses and animation keys must all go through them to stay consistent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using GltfAnimation = SharpGLTF.Schema2.Animation;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Kobalen.Engine;

/// <summary>
/// Turns a binary glTF 2.0 model (".glb") into an object template: a root object named after the model with one
/// object per node below it (with the node's name and pose), a mesh filter and renderer on every node with a
/// mesh (a skinned renderer when the node has a skin), the materials with their textures, and the animations as
/// clips of an <see cref="Animation"/> on the root, the first one its default.
/// </summary>
/// <remarks>
/// glTF is right-handed; the engine is left-handed with the same y up and z forward (a glTF model's front faces +z
/// too), so x is mirrored once here: positions, normals and translations negate x, rotations negate y and z,
/// matrices are conjugated by the mirror, and triangles reverse their order: both formats put a triangle's front
/// where (b − a) × (c − a) points, and the mirror turns that product round. Texture rows are
/// flipped (glTF's v runs down the image, the engine's up). Extras read: a material's <c>{"shader": name,
/// "renderQueue": n}</c>, an animation's <c>{"loop": true}</c> or <c>{"wrapMode": n}</c>.
/// </remarks>
public static class GltfModelReader
{
    /// <summary>
    /// Parse failures are rethrown as InvalidDataException with the model's name and the cause
    /// inside, except OutOfMemoryException, which passes through unchanged. Building runs outside
    /// the try, so its exceptions reach the caller as thrown.
    /// </summary>
    public static GameObject Read(byte[] glb, string modelName)
    {
        ModelRoot model;
        try
        {
            // TryFix asks the library to repair what it can before rejecting a file.
            model = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"model {modelName} is not a readable glTF file: {e.Message}", e);
        }
        return new Builder(model, modelName).Build();
    }

    /// <summary>
    /// Mirrors points and directions alike: (1, 2, 3) becomes (-1, 2, 3). Scales must not pass
    /// through here.
    /// </summary>
    public static Vector3 Position(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Mirroring x keeps the sense of a turn about x and reverses turns about y and z. A quarter
    /// turn about y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707).
    /// </summary>
    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>
    /// The mirror is its own inverse, so multiplying on both sides is a change of basis. It negates
    /// the first row and first column except M11: a translation M41 of 5 becomes -5, while an x
    /// scale in M11 keeps its sign.
    /// </summary>
    public static Matrix4x4 Matrix(Matrix4x4 m) => s_mirror * m * s_mirror;

    private sealed class Builder(ModelRoot model, string modelName)
    {
        /// <summary>
        /// Filled by BuildNode. Holds just the nodes reached from the chosen roots, so lookups for
        /// other nodes of the file miss.
        /// </summary>
        private readonly Dictionary<int, GameObject> _nodes = new();
        /// <summary>
        /// Keyed by image. A null result is stored too, so an image without a usable texture is not
        /// tried again.
        /// </summary>
        private readonly Dictionary<int, Texture2D?> _textures = new();
        private readonly Dictionary<int, Material> _materials = new();
        /// <summary>
        /// The skin is part of the key because bone weights and bind poses are stored in the mesh:
        /// one glTF mesh used with two skins needs two engine meshes. Skin -1 means unskinned.
        /// </summary>
        private readonly Dictionary<(int Mesh, int Skin), Mesh> _meshes = new();
        /// <summary>
        /// Set at the start of Build; AddClips and PathOf depend on it.
        /// </summary>
        private GameObject _root = null!;

        public GameObject Build()
        {
            _root = Detached(modelName);
            // Falls back from the default scene to the first scene, and with no scene at all to
            // the nodes that have no parent.
            var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
            var roots = scene?.VisualChildren ?? model.LogicalNodes.Where(n => n.VisualParent is null);
            foreach (var node in roots) _root.transform.AdoptDetachedChild(BuildNode(node).transform);
            // A second pass, since a skin's joints may sit anywhere in the tree and must exist
            // before a renderer can point at them. Nodes outside the chosen scene are skipped.
            foreach (var node in model.LogicalNodes)
                if (node.Mesh is not null && _nodes.TryGetValue(node.LogicalIndex, out var go)) AddRenderer(node, go);
            AddClips();
            return _root;
        }

        private static GameObject Detached(string name)
        {
            var go = GameObject.CreateDetached(name);
            go.SetActiveSelfSilently(true);
            return go;
        }

        /// <summary>
        /// Builds the node and, by recursion, its whole subtree, recording each object for the
        /// later passes.
        /// </summary>
        private GameObject BuildNode(Node node)
        {
            // The name also becomes a segment of the animation paths made by PathOf. An unnamed
            // node with index 3 is called "Node3".
            var go = Detached(string.IsNullOrEmpty(node.Name) ? "Node" + node.LogicalIndex : node.Name);
            _nodes[node.LogicalIndex] = go;
            var local = node.LocalTransform;
            Matrix4x4.Decompose(local.Matrix, out var scale, out var rotation, out var translation);
            go.transform.localPosition = Position(translation);
            go.transform.localRotation = Rotation(rotation);
            // Scale is copied as it is: mirroring x before and after a scale along the axes
            // cancels out, (-1) * s * (-1) = s.
            go.transform.localScale = scale;
            foreach (var child in node.VisualChildren) go.transform.AdoptDetachedChild(BuildNode(child).transform);
            return go;
        }

        private void AddRenderer(Node node, GameObject go)
        {
            var mesh = MeshOf(node.Mesh, node.Skin);
            // One material per primitive, in the order in which MeshOf adds submeshes, so material
            // i belongs to submesh i. Repeats are kept for that reason.
            var materials = node.Mesh.Primitives.Select(p => MaterialOf(p.Material)).ToArray();
            if (node.Skin is { } skin)
            {
                // Bones keep the skin's joint order, which the mesh's bone indices and bind poses
                // also use. Each joint must be in the built tree, or the lookup throws. The root
                // bone is the skin's skeleton node if that was built, otherwise the first joint,
                // or null for a skin without joints.
                var renderer = new SkinnedMeshRenderer
                {
                    sharedMesh = mesh,
                    bones = skin.Joints.Select(j => _nodes[j.LogicalIndex].transform).ToArray(),
                    rootBone = skin.Skeleton is { } s && _nodes.TryGetValue(s.LogicalIndex, out var top) ? top.transform
                        : skin.Joints.Count > 0 ? _nodes[skin.Joints[0].LogicalIndex].transform : null,
                };
                renderer.sharedMaterials = materials;
                go.Attach(renderer);
            }
            else
            {
                go.Attach(new MeshFilter { sharedMesh = mesh });
                var renderer = new MeshRenderer();
                renderer.sharedMaterials = materials;
                go.Attach(renderer);
            }
        }

        /// <summary>
        /// Joins the primitives into one set of vertex arrays with one submesh each. Every
        /// primitive adds the same number of entries to positions, normals and uv, and to weights
        /// when skinned, so that one index fits all the lists.
        /// </summary>
        private Mesh MeshOf(GltfMesh source, Skin? skin)
        {
            var key = (source.LogicalIndex, skin?.LogicalIndex ?? -1);
            if (_meshes.TryGetValue(key, out var done)) return done;
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uv = new List<Vector2>();
            var weights = new List<BoneWeight>();
            var subMeshes = new List<int[]>();
            foreach (var primitive in source.Primitives)
            {
                // Triangle indices in glTF count from the primitive's own first vertex. After a
                // primitive of 24 vertices, index 0 of the next one becomes 24.
                int first = positions.Count;
                var p = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
                        ?? throw new InvalidDataException($"model {modelName}: a primitive of {source.Name} has no positions");
                int count = p.Count;
                foreach (var v in p) positions.Add(Position(v));
                var n = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
                // Missing normals are filled with zeros to keep the list aligned with positions;
                // the all-zero check further down looks for them.
                for (int i = 0; i < count; i++) normals.Add(n is null ? Vector3.Zero : Position(n[i]));
                var t = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                for (int i = 0; i < count; i++) uv.Add(t is null ? Vector2.Zero : new Vector2(t[i].X, 1f - t[i].Y));
                var joints = primitive.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
                var jointWeights = primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
                // With a skin, vertices lacking joint or weight data are bound fully to bone 0, so
                // the weights still match the vertices in number.
                if (skin is not null)
                    for (int i = 0; i < count; i++)
                        weights.Add(joints is null || jointWeights is null ? new BoneWeight { weight0 = 1f } : Weight(joints[i], jointWeights[i], skin.JointsCount));
                // C and B are swapped to reverse the winding: with first = 24, triangle (0, 1, 2)
                // is stored as 24, 26, 25.
                var triangles = primitive.GetTriangleIndices().SelectMany(tri => new[] { first + tri.A, first + tri.C, first + tri.B }).ToArray();
                subMeshes.Add(triangles);
            }
            var mesh = new Mesh { name = string.IsNullOrEmpty(source.Name) ? "Mesh" + source.LogicalIndex : source.Name };
            mesh.vertices = positions.ToArray();
            mesh.uv = uv.ToArray();
            for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i], i);
            // Normals are computed when none was supplied; a single non-zero normal keeps the
            // supplied list.
            if (normals.All(v => v == Vector3.Zero)) mesh.RecalculateNormals();
            else mesh.normals = normals.ToArray();
            if (skin is not null)
            {
                mesh.boneWeights = weights.ToArray();
                // Taken in joint order to line up with the renderer's bones, and mirrored so that
                // they agree with the mirrored vertices and node poses.
                mesh.bindposes = Enumerable.Range(0, skin.JointsCount).Select(i => Matrix(skin.GetJoint(i).InverseBindMatrix)).ToArray();
            }
            mesh.RecalculateBounds();
            _meshes[key] = mesh;
            return mesh;
        }

        /// <summary>The four influences, heaviest first, normalised; indices outside the skin are dropped.</summary>
        private static BoneWeight Weight(Vector4 joints, Vector4 weights, int jointCount)
        {
            // Each joint is paired with its weight so that sorting moves both together. Joints (3,
            // 1, 0, 0) with weights (0.2, 0.6, 0, 0) give bone 1 at 0.75 and bone 3 at 0.25.
            Span<(int Joint, float Weight)> pairs = [((int)joints.X, weights.X), ((int)joints.Y, weights.Y), ((int)joints.Z, weights.Z), ((int)joints.W, weights.W)];
            // The negated comparison drops NaN as well as zero and negative weights. The share of
            // a dropped influence is spread over the rest by the division below.
            for (int i = 0; i < 4; i++)
                if (pairs[i].Joint < 0 || pairs[i].Joint >= jointCount || !(pairs[i].Weight > 0f)) pairs[i] = (0, 0f);
            pairs.Sort((a, b) => b.Weight.CompareTo(a.Weight));
            float sum = pairs[0].Weight + pairs[1].Weight + pairs[2].Weight + pairs[3].Weight;
            // With no influence left, the vertex follows bone 0 fully, which also avoids dividing
            // by zero.
            if (sum <= 0f) return new BoneWeight { weight0 = 1f };
            return new BoneWeight
            {
                boneIndex0 = pairs[0].Joint, weight0 = pairs[0].Weight / sum,
                boneIndex1 = pairs[1].Joint, weight1 = pairs[1].Weight / sum,
                boneIndex2 = pairs[2].Joint, weight2 = pairs[2].Weight / sum,
                boneIndex3 = pairs[3].Joint, weight3 = pairs[3].Weight / sum,
            };
        }

        private Material MaterialOf(GltfMaterial? source)
        {
            // Primitives without a material share one default material under key -1.
            int key = source?.LogicalIndex ?? -1;
            if (_materials.TryGetValue(key, out var done)) return done;
            var extras = source?.Extras as JsonObject;
            // A shader named in the extras wins over the unlit flag, which wins over "Standard".
            var shaderName = AssetJson.String(extras?["shader"]) ?? (source?.Unlit == true ? "Unlit/Texture" : "Standard");
            var material = new Material(Shader.Find(shaderName)) { name = source?.Name ?? "Default" };
            var colour = Vector4.One;
            if (source is not null)
            {
                if (source.FindChannel("BaseColor") is { } baseColor)
                {
                    colour = baseColor.Color;
                    if (TextureOf(baseColor.Texture) is { } main) material.SetTexture("_MainTex", main);
                }
                if (source.FindChannel("Normal") is { } normal && TextureOf(normal.Texture) is { } bump) material.SetTexture("_BumpMap", bump);
                if (source.Alpha == AlphaMode.BLEND) material.renderQueue = 3000;
            }
            material.SetColor("_Color", new Color(colour.X, colour.Y, colour.Z, colour.W));
            // Runs after the blend case so that a queue given in the extras replaces the one set
            // there.
            if (extras?["renderQueue"] is { } queue) material.renderQueue = AssetJson.Int(queue, material.renderQueue);
            _materials[key] = material;
            return material;
        }

        /// <summary>
        /// Looks up by image rather than by texture, so glTF textures that share an image share one
        /// Texture2D. Returns null when there is no image or its content is empty, and callers then
        /// leave the shader slot unset.
        /// </summary>
        private Texture2D? TextureOf(SharpGLTF.Schema2.Texture? texture)
        {
            if (texture?.PrimaryImage is not { } image) return null;
            if (_textures.TryGetValue(image.LogicalIndex, out var done)) return done;
            var decoded = image.Content.IsEmpty ? null : Texture2D.Decode(image.Content.Content.ToArray());
            if (decoded is not null) decoded.name = string.IsNullOrEmpty(image.Name) ? modelName + "_" + image.LogicalIndex : image.Name;
            _textures[image.LogicalIndex] = decoded;
            return decoded;
        }

        private void AddClips()
        {
            if (model.LogicalAnimations.Count == 0) return;
            var player = new Animation();
            foreach (var source in model.LogicalAnimations)
            {
                var clip = ClipOf(source);
                player.AddClip(clip, clip.name);
            }
            // First() throws on an empty sequence, so the early return for a model without
            // animations matters here.
            player.clip = player.First().clip;
            _root.Attach(player);
        }

        /// <summary>
        /// Needs the finished tree, because curves find their targets by path from the root.
        /// </summary>
        private AnimationClip ClipOf(GltfAnimation source)
        {
            var curves = new List<AnimationCurveBinding>();
            foreach (var channel in source.Channels)
            {
                // Channels without a target node, or aimed at a node outside the chosen scene, add
                // no curves.
                if (channel.TargetNode is not { } node || !_nodes.TryGetValue(node.LogicalIndex, out var go)) continue;
                var path = PathOf(go.transform);
                // Other target paths, such as morph weights, match no case and are left out of the
                // clip.
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation when channel.GetTranslationSampler() is { } s:
                        Add(curves, path, "localPosition", 3, Keys(s, v => Vec(Position(v))));
                        break;
                    case PropertyPath.rotation when channel.GetRotationSampler() is { } s:
                        Add(curves, path, "localRotation", 4, Keys(s, q => Quat(Rotation(q))));
                        break;
                    case PropertyPath.scale when channel.GetScaleSampler() is { } s:
                        Add(curves, path, "localScale", 3, Keys(s, Vec));
                        break;
                }
            }
            var extras = source.Extras as JsonObject;
            // Loops only for a JSON boolean true; the string "true" or the number 1 counts as
            // false.
            bool loop = extras?["loop"] is JsonValue l && l.TryGetValue<bool>(out var b) && b;
            var clip = new AnimationClip(source.Duration, 30f, loop, curves, [])
            {
                name = string.IsNullOrEmpty(source.Name) ? modelName + "_" + source.LogicalIndex : source.Name,
            };
            // The number is cast straight to WrapMode, so 2 means Loop and 4 means PingPong.
            if (extras?["wrapMode"] is { } mode) clip.wrapMode = (WrapMode)AssetJson.Int(mode);
            return clip;
        }

        /// <summary>
        /// Pads with w = 0 so that Keys can treat vectors and rotations alike; Add is told to read
        /// three components and ignores the padding.
        /// </summary>
        private static Vector4 Vec(Vector3 v) => new(v, 0f);

        private static Vector4 Quat(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

        /// <summary>
        /// Per key: time, value, and the slopes in and out (linear keys get the slopes of their segments). The
        /// conversions are linear, so cubic tangents convert like values.
        /// </summary>
        private static List<(float Time, Vector4 Value, Vector4 In, Vector4 Out)> Keys<T>(IAnimationSampler<T> sampler, Func<T, Vector4> convert)
        {
            var keys = new List<(float, Vector4, Vector4, Vector4)>();
            switch (sampler.InterpolationMode)
            {
                case AnimationInterpolationMode.CUBICSPLINE:
                    // The sampler gives incoming tangent, value, outgoing tangent; the stored key
                    // puts the value first.
                    foreach (var (time, (tin, value, tout)) in sampler.GetCubicKeys())
                        keys.Add((time, convert(value), convert(tin), convert(tout)));
                    break;
                case AnimationInterpolationMode.STEP:
                    // Infinite slopes mark a jump. They bypass convert, which would turn some of
                    // them into negative infinity.
                    var inf = new Vector4(float.PositiveInfinity);
                    foreach (var (time, value) in sampler.GetLinearKeys()) keys.Add((time, convert(value), inf, inf));
                    break;
                default:
                    // Values are converted before slopes are taken, so the slopes are already in
                    // engine space. Keys of 0 at 0 s and 4 at 2 s give slope 2 out of the first
                    // and into the second; the outer sides of the end keys get zero.
                    var linear = sampler.GetLinearKeys().Select(k => (k.Key, convert(k.Value))).ToList();
                    for (int i = 0; i < linear.Count; i++)
                    {
                        var before = i > 0 ? Slope(linear[i - 1], linear[i]) : Vector4.Zero;
                        var after = i + 1 < linear.Count ? Slope(linear[i], linear[i + 1]) : Vector4.Zero;
                        keys.Add((linear[i].Key, linear[i].Item2, before, after));
                    }
                    break;
            }
            return keys;
        }

        /// <summary>
        /// Keys with equal or descending times give a zero slope instead of a division by zero or a
        /// reversed one.
        /// </summary>
        private static Vector4 Slope((float Time, Vector4 Value) a, (float Time, Vector4 Value) b) =>
            b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : Vector4.Zero;

        /// <summary>
        /// Splits the vector keys into one curve per component: "localPosition" with 3 components
        /// yields localPosition.x, .y and .z, all with the same key times.
        /// </summary>
        private static void Add(List<AnimationCurveBinding> curves, string path, string property, int components,
            List<(float Time, Vector4 Value, Vector4 In, Vector4 Out)> keys)
        {
            string[] axes = ["x", "y", "z", "w"];
            for (int c = 0; c < components; c++)
                curves.Add(new AnimationCurveBinding(path, property + "." + axes[c],
                    keys.Select(k => new AnimationKey(k.Time, k.Value[c], k.In[c], k.Out[c])).ToArray()));
        }

        /// <summary>
        /// Walks from the node up to the root, which is left out, then reverses the names to read
        /// from the top down, as in "Hips/Spine".
        /// </summary>
        private string PathOf(Transform t)
        {
            var names = new List<string>();
            for (var p = t; p is not null && p != _root.transform; p = p.parent) names.Add(p.name);
            names.Reverse();
            return string.Join('/', names);
        }
    }
}
