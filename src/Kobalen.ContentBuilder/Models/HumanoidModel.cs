using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Color32 = Kobalen.Engine.Color32;

namespace Kobalen.ContentBuilder.Models;

/// <summary>
/// The sample character: a skeleton of named joints under "Root", a skinned "Body" of boxes (one joint per box)
/// with a toon body material, a "Face" below the head joint whose material has "_MainTex" and "_BumpMap", the marker nodes the
/// actor code looks up ("Shadow", "SAlarm", "Socket_Cast", "Socket_Head", "Socket_001", "Socket_002", "Name_01",
/// "RootBuff", "Collider"), and one clip per animation kind that the sample content plays. Coordinates are glTF's:
/// the character faces +z with its left side towards +x.
/// </summary>
internal static class HumanoidModel
{
    private sealed record Joint(string Name, int Parent, Vector3 Offset);

    // Offsets from the parent joint; the first joint's offset is from "Root".
    private static readonly Joint[] s_skeleton =
    [
        new("Bip01", -1, new Vector3(0f, 0.95f, 0f)),
        new("Bip01 Spine1", 0, new Vector3(0f, 0.2f, 0f)),
        new("Bip01 Head", 1, new Vector3(0f, 0.45f, 0f)),
        new("Bip01 L UpperArm", 1, new Vector3(0.24f, 0.38f, 0f)),
        new("Bip01 L Forearm", 3, new Vector3(0f, -0.3f, 0f)),
        new("Bip01 R UpperArm", 1, new Vector3(-0.24f, 0.38f, 0f)),
        new("Bip01 R Forearm", 5, new Vector3(0f, -0.3f, 0f)),
        new("Bip01 L Thigh", 0, new Vector3(0.1f, -0.05f, 0f)),
        new("Bip01 L Calf", 7, new Vector3(0f, -0.45f, 0f)),
        new("Bip01 R Thigh", 0, new Vector3(-0.1f, -0.05f, 0f)),
        new("Bip01 R Calf", 9, new Vector3(0f, -0.45f, 0f)),
    ];

    /// <summary>The face's node below the head joint.</summary>
    public const string FaceNode = "Face";

    private const int Hips = 0, Spine = 1, Head = 2, LArm = 3, LFore = 4, RArm = 5, RFore = 6, LThigh = 7, LCalf = 8, RThigh = 9, RCalf = 10;

    /// <summary>
    /// A humanoid whose clips are named "Ani_" + prefix + suffix, in a body colour; without born and hurt clips when
    /// asked, and with a copy of the attack clip under a variant part ("Ani_" + prefix + "_" + variant + "_Atk_01").
    /// </summary>
    public static byte[] Build(string prefix, Vector4 bodyColour, bool bornAndHurt = true, string? variant = null)
    {
        var root = ModelRoot.CreateModel();
        var scene = root.UseScene("Hero_" + prefix);
        var top = scene.CreateNode("Root");
        var joints = new Node[s_skeleton.Length];
        var world = new Vector3[s_skeleton.Length];
        for (int i = 0; i < s_skeleton.Length; i++)
        {
            var j = s_skeleton[i];
            joints[i] = (j.Parent < 0 ? top : joints[j.Parent]).CreateNode(j.Name).WithLocalTranslation(j.Offset);
            world[i] = (j.Parent < 0 ? Vector3.Zero : world[j.Parent]) + j.Offset;
        }
        joints[Head].CreateNode("Socket_Head").WithLocalTranslation(new Vector3(0f, 0.35f, 0f));
        joints[LFore].CreateNode("Socket_001").WithLocalTranslation(new Vector3(0f, -0.28f, 0f));
        joints[RFore].CreateNode("Socket_002").WithLocalTranslation(new Vector3(0f, -0.28f, 0f));

        var body = new PrimitiveData();
        body.AddBox(new Vector3(0f, 0.95f, 0f), new Vector3(0.34f, 0.2f, 0.2f), Hips);
        body.AddBox(new Vector3(0f, 1.35f, 0f), new Vector3(0.4f, 0.5f, 0.24f), Spine);
        body.AddBox(new Vector3(0f, 1.78f, 0f), new Vector3(0.3f, 0.32f, 0.3f), Head);
        foreach (var (arm, fore, side) in new[] { (LArm, LFore, 1f), (RArm, RFore, -1f) })
        {
            body.AddBox(new Vector3(0.27f * side, 1.38f, 0f), new Vector3(0.11f, 0.3f, 0.11f), arm);
            body.AddBox(new Vector3(0.27f * side, 1.08f, 0f), new Vector3(0.1f, 0.3f, 0.1f), fore);
        }
        foreach (var (thigh, calf, side) in new[] { (LThigh, LCalf, 1f), (RThigh, RCalf, -1f) })
        {
            body.AddBox(new Vector3(0.1f * side, 0.675f, 0f), new Vector3(0.14f, 0.45f, 0.14f), thigh);
            body.AddBox(new Vector3(0.1f * side, 0.225f, 0f), new Vector3(0.12f, 0.45f, 0.12f), calf);
        }

        var mesh = root.CreateMesh("Body");
        var bodyPrimitive = mesh.CreatePrimitive();
        GltfWriter.SetPrimitive(root, bodyPrimitive, body, skinned: true);
        bodyPrimitive.Material = GltfWriter.Material(root, "Body", bodyColour, "VaskGame/Character/Standard_Toon_light");
        // The face is a mesh of its own on a node below the head joint, so that its renderer's material is the face's alone.
        var face = new PrimitiveData();
        face.AddQuad(new Vector3(0f, 1.78f, 0.151f) - world[Head], new Vector3(0.12f, 0f, 0f), new Vector3(0f, 0.12f, 0f), Vector3.UnitZ);
        SampleModels.AddMeshNode(root, joints[Head].CreateNode(FaceNode), "Face", face,
            GltfWriter.Material(root, "Face", Vector4.One, "VaskGame/Character/Standard_Toon_light", FaceTexture(smile: false), FaceNormals(smile: false)));

        var bodyNode = top.CreateNode("Body");
        bodyNode.Mesh = mesh;
        var skin = root.CreateSkin("Skeleton");
        skin.BindJoints(Matrix4x4.Identity, joints);
        skin.Skeleton = joints[Hips];
        bodyNode.Skin = skin;

        var shadow = new PrimitiveData();
        shadow.AddQuad(new Vector3(0f, 0.01f, 0f), new Vector3(0.35f, 0f, 0f), new Vector3(0f, 0f, -0.35f), Vector3.UnitY);
        // The blob shadow is a direct child of the model, where the shadow projector and the doll look for it.
        SampleModels.AddMeshNode(root, scene.CreateNode("Shadow"), "Shadow", shadow,
            GltfWriter.Material(root, "Shadow", new Vector4(0f, 0f, 0f, 0.45f), "Particles/Alpha Blended"));
        foreach (var (name, at) in new[] { ("SAlarm", new Vector3(0f, 2.35f, 0f)), ("Socket_Cast", new Vector3(0f, 1.2f, 0.5f)),
                     ("Name_01", new Vector3(0f, 2.1f, 0f)), ("RootBuff", Vector3.Zero), ("Collider", new Vector3(0f, 0.9f, 0f)) })
            top.CreateNode(name).WithLocalTranslation(at);

        foreach (var clip in Clips())
        {
            if (!bornAndHurt && clip.Suffix is "_Born_01" or "_Hurt_01") continue;
            AddClip(root, "Ani_" + prefix + clip.Suffix, clip.Length, clip.Loop, joints, clip.Pose);
        }
        if (variant is not null && Clips().First(c => c.Suffix == "_Atk_01") is var attack)
            AddClip(root, "Ani_" + prefix + "_" + variant + attack.Suffix, attack.Length * 0.8f, attack.Loop, joints, attack.Pose);
        return GltfWriter.Glb(root);
    }

    private static Node WithLocalTranslation(this Node node, Vector3 translation)
    {
        node.LocalMatrix = Matrix4x4.CreateTranslation(translation);
        return node;
    }

    /// <summary>A pose at a time: per joint, a rotation (Euler degrees about x, y, z) and for the hips a height offset.</summary>
    private delegate void Pose(float t, Vector3[] euler, ref float hipsHeight);

    private sealed record ClipSpec(string Suffix, float Length, bool Loop, Pose Pose);

    private static IEnumerable<ClipSpec> Clips()
    {
        const float Tau = MathF.PI * 2f;
        yield return new("_Idle_01", 2f, true, (float t, Vector3[] e, ref float h) =>
        {
            float s = MathF.Sin(Tau * t / 2f);
            e[Spine] = new(3f * s, 0f, 0f);
            e[Head] = new(0f, 5f * s, 0f);
            e[LArm] = new(0f, 0f, 8f + 3f * s);
            e[RArm] = new(0f, 0f, -8f - 3f * s);
            h = 0.01f * s;
        });
        yield return new("_Idle_Spe_01", 3f, true, (float t, Vector3[] e, ref float h) =>
        {
            e[Head] = new(0f, 35f * MathF.Sin(Tau * t / 3f), 0f);
            e[LArm] = new(0f, 0f, 10f);
            e[RArm] = new(0f, 0f, -10f);
        });
        foreach (var (suffix, length, swing) in new[] { ("_Run_01", 0.8f, 35f), ("_Run_02", 0.6f, 50f) })
            yield return new(suffix, length, true, (float t, Vector3[] e, ref float h) =>
            {
                float s = MathF.Sin(Tau * t / length);
                e[LThigh] = new(-swing * s, 0f, 0f);
                e[RThigh] = new(swing * s, 0f, 0f);
                e[LCalf] = new(swing * 0.8f * MathF.Max(0f, s), 0f, 0f);
                e[RCalf] = new(swing * 0.8f * MathF.Max(0f, -s), 0f, 0f);
                e[LArm] = new(swing * 0.8f * s, 0f, 6f);
                e[RArm] = new(-swing * 0.8f * s, 0f, -6f);
                e[Spine] = new(8f, 0f, 0f);
                h = 0.05f * MathF.Abs(s);
            });
        yield return new("_Dash_01", 0.4f, false, (float t, Vector3[] e, ref float h) => e[Spine] = new(25f * Bump(t / 0.4f), 0f, 0f));
        foreach (var (suffix, arm, fore) in new[] { ("_Atk_01", RArm, RFore), ("_Atk_02", LArm, LFore) })
            yield return new(suffix, 1f, false, (float t, Vector3[] e, ref float h) =>
            {
                float raise = t < 0.3f ? t / 0.3f : t < 0.5f ? 1f - (t - 0.3f) / 0.2f * 1.3f : -0.3f * (1f - (t - 0.5f) / 0.5f);
                e[arm] = new(-150f * raise, 0f, 0f);
                e[fore] = new(-20f * MathF.Max(0f, raise), 0f, 0f);
                e[Spine] = new(0f, 20f * raise * (arm == RArm ? 1f : -1f), 0f);
            });
        for (int n = 1; n <= 3; n++)
        {
            float turn = 120f * n;
            yield return new($"_Skill_{n:00}", 1.2f, false, (float t, Vector3[] e, ref float h) =>
            {
                float b = Bump(t / 1.2f);
                e[Hips] = new(0f, turn * Smooth(t / 1.2f), 0f);
                e[LArm] = new(-90f * b, 0f, 30f * b);
                e[RArm] = new(-90f * b, 0f, -30f * b);
                h = 0.25f * b;
            });
        }
        yield return new("_Prepare_01", 0.6f, false, (float t, Vector3[] e, ref float h) =>
        {
            float b = Smooth(t / 0.6f);
            e[LThigh] = e[RThigh] = new(-30f * b, 0f, 0f);
            e[LCalf] = e[RCalf] = new(50f * b, 0f, 0f);
            e[Spine] = new(15f * b, 0f, 0f);
            h = -0.12f * b;
        });
        yield return new("_Hurt_01", 0.5f, false, (float t, Vector3[] e, ref float h) =>
        {
            e[Spine] = new(-20f * Bump(t / 0.5f), 0f, 0f);
            e[Head] = new(-15f * Bump(t / 0.5f), 0f, 0f);
        });
        yield return new("_Death_01", 1.2f, false, (float t, Vector3[] e, ref float h) =>
        {
            float b = Smooth(t / 1.2f);
            e[Hips] = new(-85f * b, 0f, 0f);
            e[LArm] = new(0f, 0f, 60f * b);
            e[RArm] = new(0f, 0f, -60f * b);
            h = -0.7f * b;
        });
        yield return new("_Born_01", 1f, false, (float t, Vector3[] e, ref float h) =>
        {
            h = -0.95f * (1f - Smooth(t));
            e[Spine] = new(20f * (1f - Smooth(t)), 0f, 0f);
        });
        yield return new("_Won_01", 1.5f, false, (float t, Vector3[] e, ref float h) =>
        {
            float b = Bump(t / 1.5f);
            e[LArm] = new(0f, 0f, 160f * MathF.Min(1f, t * 3f));
            e[RArm] = new(0f, 0f, -160f * MathF.Min(1f, t * 3f));
            h = 0.3f * b;
        });
    }

    /// <summary>0 at 0 and 1, 1 at 0.5.</summary>
    private static float Bump(float x) => MathF.Sin(MathF.PI * Math.Clamp(x, 0f, 1f));

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static void AddClip(ModelRoot root, string name, float length, bool loop, Node[] joints, Pose pose)
    {
        const float Rate = 15f;
        int frames = Math.Max(2, (int)MathF.Round(length * Rate) + 1);
        var rotations = joints.Select(_ => new Dictionary<float, Quaternion>()).ToArray();
        var hips = new Dictionary<float, Vector3>();
        var euler = new Vector3[joints.Length];
        for (int f = 0; f < frames; f++)
        {
            float t = length * f / (frames - 1);
            Array.Clear(euler);
            float height = 0f;
            pose(t, euler, ref height);
            for (int j = 0; j < joints.Length; j++)
            {
                var d = euler[j] * (MathF.PI / 180f);
                rotations[j][t] = Quaternion.CreateFromYawPitchRoll(d.Y, d.X, d.Z);
            }
            hips[t] = s_skeleton[Hips].Offset + new Vector3(0f, height, 0f);
        }
        var animation = root.CreateAnimation(name);
        for (int j = 0; j < joints.Length; j++)
            if (rotations[j].Values.Any(q => q != Quaternion.Identity)) animation.CreateRotationChannel(joints[j], rotations[j], true);
        animation.CreateTranslationChannel(joints[Hips], hips, true);
        animation.Extras = new JsonObject { ["loop"] = loop };
    }

    // ----- Face pictures -----

    /// <summary>The face's colour texture: eyes and a straight mouth, or closed eyes, a smile and red cheeks.</summary>
    public static byte[] FaceTexture(bool smile) => SampleModels.Picture(64, 64, (x, y) =>
    {
        // Rows count from the bottom: eyes in the upper half, a mouth below.
        bool eye = (Math.Abs(x - 20) < 5 || Math.Abs(x - 44) < 5) && (smile ? Math.Abs(y - 40) < 2 : Math.Abs(y - 40) < 6);
        int dx = x - 32;
        bool mouth = Math.Abs(dx) < 12 && Math.Abs(y - (smile ? 14 + dx * dx / 24 : 18)) < 2;
        bool cheek = smile && (Sq(x - 11) + Sq(y - 26) < 81 || Sq(x - 53) + Sq(y - 26) < 81);
        var skin = smile ? new Color32(255, 205, 180, 255) : new Color32(250, 215, 185, 255);
        return eye || mouth ? new Color32(30, 25, 40, 255) : cheek ? new Color32(235, 70, 90, 255) : skin;
    });

    private static int Sq(int v) => v * v;

    /// <summary>The face's normal texture: flat, with the smile's cheeks raised.</summary>
    public static byte[] FaceNormals(bool smile) => SampleModels.Picture(16, 16, (x, y) =>
        smile && y is > 3 and < 7 && (x < 5 || x > 10) ? new Color32(128, 150, 240, 255) : new Color32(128, 128, 255, 255));
}
