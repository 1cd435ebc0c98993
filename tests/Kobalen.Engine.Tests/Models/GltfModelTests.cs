/*
 * Checks GltfModelReader, which turns the bytes of a binary glTF file into a tree of engine
 * objects with meshes, a skin, materials and clips. Most tests read the sample humanoid, look
 * nodes up by path or name, and check what hangs on them. Clip sampling is compared with
 * SharpGLTF's own evaluation of the same bytes, and skinning with a calculation done by hand. The
 * reader mirrors x between glTF's right-handed space and the engine's left-handed one, which
 * explains the signs expected below. Tests that pose a model read a fresh one first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kobalen.ContentBuilder.Models;
using SharpGLTF.Schema2;
using EngineAnimation = Kobalen.Engine.Animation;

namespace Kobalen.Engine.Tests.Models;

public class GltfModelTests : EngineTest
{
    /// <summary>
    /// Names that must survive the import unchanged wherever they sit in the tree, among them one
    /// with a space.
    /// </summary>
    private static readonly string[] s_actorNodes =
        ["Root", "Body", "Shadow", "SAlarm", "Bip01 Spine1", "Socket_Cast", "Socket_Head", "Socket_001", "Name_01", "RootBuff", "Collider"];

    /// <summary>
    /// Each call reads the bytes again, so a test may pose its model without touching another's.
    /// </summary>
    private static GameObject Humanoid() => GltfModelReader.Read(SampleModels.Humanoid(), "Hero_Kobalen");

    /// <summary>
    /// Searches depth first and returns the first match, or null. The root itself is not compared.
    /// Unlike Transform.Find with a path, it needs no knowledge of the parents.
    /// </summary>
    private static Transform? FindBelow(Transform root, string name)
    {
        foreach (var child in root)
        {
            if (child.name == name) return child;
            if (FindBelow(child, name) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void The_humanoid_keeps_its_node_names_hierarchy_skin_and_clips()
    {
        var model = Humanoid();
        Assert.Equal("Hero_Kobalen", model.name);
        Assert.All(s_actorNodes, n => Assert.NotNull(FindBelow(model.transform, n)));
        Assert.NotNull(model.transform.Find("Root/Bip01/Bip01 Spine1/Bip01 Head/Socket_Head"));
        Assert.NotNull(model.transform.Find("Root/Bip01/Bip01 Spine1/Bip01 L UpperArm/Bip01 L Forearm/Socket_001"));

        var skin = model.transform.Find("Root/Body")!.GetComponent<SkinnedMeshRenderer>()!;
        // The order counts, not just the set: bone weights and bind matrices refer to a bone by
        // its position in this list.
        Assert.Equal(["Bip01", "Bip01 Spine1", "Bip01 Head", "Bip01 L UpperArm", "Bip01 L Forearm", "Bip01 R UpperArm", "Bip01 R Forearm",
            "Bip01 L Thigh", "Bip01 L Calf", "Bip01 R Thigh", "Bip01 R Calf"], skin.bones.Select(b => b.name));
        Assert.Equal("Bip01", skin.rootBone!.name);
        var mesh = skin.sharedMesh!;
        // One bind matrix for each bone, and below one weight entry for each vertex; skinning
        // indexes both without a lookup by name.
        Assert.Equal(11, mesh.bindposes.Length);
        Assert.Equal(mesh.vertexCount, mesh.boneWeights.Length);
        Assert.Equal(1, mesh.subMeshCount);
        Assert.Equal(["Body"], skin.sharedMaterials.Select(m => m!.name));
        // The face is a mesh of its own below the head joint, so that its renderer's material is the face's alone.
        var faceRenderer = model.transform.Find("Root/Bip01/Bip01 Spine1/Bip01 Head/Face")!.GetComponent<MeshRenderer>()!;
        var face = Assert.Single(faceRenderer.sharedMaterials)!;
        Assert.Equal("Face", face.name);
        Assert.NotNull(face.GetTexture("_MainTex"));
        Assert.NotNull(face.GetTexture("_BumpMap"));
        Assert.Equal("VaskGame/Character/Standard_Toon_light", face.shader.name);

        // The alias is needed because SharpGLTF.Schema2 has an Animation type too. Enumerating the
        // player gives its states in order, and the first of them must belong to the default clip.
        var player = model.GetComponent<EngineAnimation>()!;
        var names = player.Select(s => s.name).ToList();
        Assert.Equal("Ani_Kobalen_Idle_01", names[0]);
        Assert.Same(player.clip, player["Ani_Kobalen_Idle_01"]!.clip);
        // The first argument is the larger set, so the model may hold further clips but must have
        // these.
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "Ani_Kobalen_Run_01", "Ani_Kobalen_Atk_01", "Ani_Kobalen_Skill_01", "Ani_Kobalen_Hurt_01",
            "Ani_Kobalen_Death_01", "Ani_Kobalen_Born_01", "Ani_Kobalen_Won_01" });
        Assert.Equal(WrapMode.Loop, player.GetClip("Ani_Kobalen_Run_01")!.wrapMode);
        Assert.Equal(WrapMode.Default, player.GetClip("Ani_Kobalen_Atk_01")!.wrapMode);
        Assert.Equal(0.8f, player.GetClip("Ani_Kobalen_Run_01")!.length, 3);
    }

    [Fact]
    public void The_model_faces_forward_with_its_left_on_the_left()
    {
        var model = Humanoid();
        // A glTF model facing +z has its left at +x. Mirroring x moves the left hand to -x and
        // leaves the front at +z.
        Assert.True(FindBelow(model.transform, "Socket_001")!.position.X < -0.1f, "the left hand is on the engine's left (-x)");
        Assert.True(FindBelow(model.transform, "Socket_Cast")!.position.Z > 0.1f, "the casting point is in front (+z)");
        var face = FindBelow(model.transform, "Face")!;
        var mesh = face.GetComponent<MeshFilter>()!.sharedMesh!;
        // The face quad sits on the front of the head; its triangles face forwards.
        var faceTriangles = mesh.GetTriangles(0);
        var v = mesh.vertices;
        // The cross product of two edges shows which way the corner order faces. Mirroring x alone
        // would flip it, so two corners of each triangle must be swapped as well for n.Z to stay
        // positive.
        var n = Vector3.Cross(v[faceTriangles[1]] - v[faceTriangles[0]], v[faceTriangles[2]] - v[faceTriangles[0]]);
        Assert.True(n.Z > 0f, "front faces point out of the front");
        // The corner is stored in the face's own space; TransformPoint carries it through the head
        // and its parents to world space, where the ranges apply.
        Assert.InRange(face.TransformPoint(v[faceTriangles[0]]).Z, 0.14f, 0.16f);
        Assert.InRange(face.TransformPoint(v[faceTriangles[0]]).Y, 1.6f, 1.95f);
    }

    [Fact]
    public void Sampled_clips_match_the_files_own_evaluation()
    {
        var glb = SampleModels.Humanoid();
        var file = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), null);
        foreach (var (clipName, time) in new[] { ("Ani_Kobalen_Run_01", 0.23f), ("Ani_Kobalen_Atk_01", 0.41f), ("Ani_Kobalen_Death_01", 1.1f) })
        {
            // A clip poses only what it animates: each starts from the model as imported.
            var model = GltfModelReader.Read(glb, "Hero_Kobalen");
            var clip = model.GetComponent<EngineAnimation>()!.GetClip(clipName)!;
            // This poses the objects directly at the given time, without playing the clip or
            // stepping frames.
            clip.SampleAnimation(model, time);
            var animation = file.LogicalAnimations.Single(a => a.Name == clipName);
            foreach (var node in file.LogicalNodes.Where(n => n.Name.StartsWith("Bip01", StringComparison.Ordinal)))
            {
                // Local transforms are compared, so a wrong parent does not make all the joints
                // below it fail too.
                var expected = node.GetLocalTransform(animation, time);
                var actual = FindBelow(model.transform, node.Name)!;
                // The expected values pass through the reader's own conversion, so this test
                // checks the sampling of curves; the conversion itself is covered by the tests on
                // facing and on the triangle.
                Near(GltfModelReader.Position(expected.Translation), actual.localPosition);
                var q = GltfModelReader.Rotation(expected.Rotation);
                // q and -q are the same rotation, hence the absolute value. A dot product of
                // 0.9999 allows a difference of about 1.6 degrees.
                Assert.True(MathF.Abs(Quaternion.Dot(q, actual.localRotation)) > 0.9999f, $"{clipName} {node.Name}");
            }
        }
    }

    [Fact]
    public void Skin_matrices_are_identity_at_the_bind_pose_and_follow_the_bones()
    {
        var model = Humanoid();
        var skin = model.transform.Find("Root/Body")!.GetComponent<SkinnedMeshRenderer>()!;
        // The array is longer than the skin needs, so the returned count, not the array length,
        // says how many matrices are valid.
        var matrices = new Matrix4x4[16];
        Assert.Equal(11, skin.GetSkinMatrices(matrices));
        // A bind matrix takes a vertex into its bone's space and the bone's current matrix takes
        // it back, so the two cancel while no bone has moved.
        Assert.All(matrices.Take(11), m => Assert.True(Near(Matrix4x4.Identity, m)));

        // Index 3 is the left upper arm in the order checked above; turning it carries the forearm
        // along.
        var arm = skin.bones[3];
        arm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        var mesh = skin.sharedMesh!;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var w = mesh.boneWeights[i];
            var bone = skin.bones[w.boneIndex0];
            // System.Numerics multiplies row vectors, so the bind matrix comes first. Using the
            // first bone alone is right only while each vertex hangs fully on one bone; blended
            // weights would need a weighted sum here.
            var expected = Vector3.Transform(Vector3.Transform(mesh.vertices[i], mesh.bindposes[w.boneIndex0]), bone.localToWorldMatrix);
            Near(expected, baked.vertices[i], 1e-4f);
        }
        // Without this the loop would prove little, as it could also pass on vertices that the
        // turned arm leaves where they were.
        Assert.Contains(Enumerable.Range(0, mesh.vertexCount), i => Vector3.Distance(mesh.vertices[i], baked.vertices[i]) > 0.1f);
    }

    [Fact]
    public void An_instance_of_the_template_has_its_own_skeleton_and_clips()
    {
        var template = Humanoid();
        var copy = EngineObject.Instantiate(template);
        var skin = copy.transform.Find("Root/Body")!.GetComponent<SkinnedMeshRenderer>()!;
        // Bones that still pointed into the template would make posing the copy move the template.
        // The mesh, in contrast, is shared.
        Assert.All(skin.bones, b => Assert.True(b.IsChildOf(copy.transform)));
        Assert.Same(template.transform.Find("Root/Body")!.GetComponent<SkinnedMeshRenderer>()!.sharedMesh, skin.sharedMesh);
        var player = copy.GetComponent<EngineAnimation>()!;
        Assert.Equal(template.GetComponent<EngineAnimation>()!.Select(s => s.name), player.Select(s => s.name));
        Assert.Equal("Ani_Kobalen_Idle_01", player.clip!.name);
    }

    [Fact]
    public void An_imported_triangle_gets_its_front_normal_and_bounds_mirrored_into_the_engine()
    {
        var model = GltfModelReader.Read(Triangle([new(0, 0, 0), new(0, 2, 0), new(2, 0, 0)]), "tri");
        var mesh = model.transform.Find("Tri")!.GetComponent<MeshFilter>()!.sharedMesh!;
        // The corners span x from 0 to 2 in the file and from -2 to 0 after mirroring, which puts
        // the centre at (-1, 1, 0).
        Near(new Vector3(-1f, 1f, 0f), mesh.bounds.center);
        // glTF puts this triangle's front towards -z; mirroring x leaves it there.
        Assert.All(mesh.normals, n => Near(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Bytes_that_are_no_gltf_file_are_refused_with_the_models_name()
    {
        // These eight bytes do not start with the glTF signature. The message must name the model,
        // since the bytes alone would not tell which one failed.
        var e = Assert.Throws<InvalidDataException>(() => GltfModelReader.Read([1, 2, 3, 4, 5, 6, 7, 8], "broken"));
        Assert.Contains("broken", e.Message);
    }

    /// <summary>A model with one node "Tri" holding one triangle without normals.</summary>
    internal static byte[] Triangle(Vector3[] corners)
    {
        var root = ModelRoot.CreateModel();
        var mesh = root.CreateMesh("Tri");
        var primitive = mesh.CreatePrimitive();
        // The vectors are reinterpreted as raw bytes: three floats of 4 bytes make the stride of
        // 12.
        var view = root.UseBufferView(MemoryMarshal.AsBytes(corners.AsSpan()).ToArray(), 0, null, 12, BufferMode.ARRAY_BUFFER);
        var positions = root.CreateAccessor();
        positions.SetVertexData(view, 0, corners.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        // glTF requires the minimum and maximum on a position accessor.
        positions.UpdateBounds();
        // No indices are set, so the corners form the triangle in the order given, and that order
        // decides its front.
        primitive.SetVertexAccessor("POSITION", positions);
        root.UseScene("tri").CreateNode("Tri").Mesh = mesh;
        return root.WriteGLB().ToArray();
    }

    /// <summary>
    /// This overload asserts by itself. The one for matrices only returns its finding, so a call to
    /// it must be wrapped in an assertion.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}
