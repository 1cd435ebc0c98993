using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Texture2D = Kobalen.Engine.Texture2D;
using Color32 = Kobalen.Engine.Color32;

namespace Kobalen.ContentBuilder.Models;

/// <summary>
/// The sample models, made in code and written as binary glTF: a skinned humanoid with the node names the
/// character code looks for and its clips ("Ani_Kobalen_Idle_01", …), a second one without born and hurt clips,
/// the face's two texture pairs, voice lines, a crate, a lamp post and a ground; and the UI pictures of
/// <see cref="SamplePictures"/>.
/// A bundle.json names them under "generated": <c>{"Models/Hero_Kobalen.glb": "humanoid"}</c>.
/// </summary>
public static class SampleModels
{
    public const string HumanoidPrefix = "Kobalen";

    /// <summary>The second character's clip prefix: it has no born and no hurt clip, and one attack under a variant part.</summary>
    public const string ScoutPrefix = "Scout";

    /// <summary>The variant part of the second character's extra attack clip.</summary>
    public const string ScoutVariant = "Bow";

    /// <summary>The generator names a bundle.json may use.</summary>
    public static IReadOnlyCollection<string> Names => s_generators.Keys;

    private static readonly Dictionary<string, Func<byte[]>> s_generators = new(StringComparer.Ordinal)
    {
        ["humanoid"] = Humanoid,
        ["scout"] = Scout,
        ["face_normal_main"] = () => HumanoidModel.FaceTexture(smile: false),
        ["face_normal_bump"] = () => HumanoidModel.FaceNormals(smile: false),
        ["face_smile_main"] = () => HumanoidModel.FaceTexture(smile: true),
        ["face_smile_bump"] = () => HumanoidModel.FaceNormals(smile: true),
        ["voice_idle"] = () => SampleSounds.Voice(440f, 0.4f),
        ["voice_idle_high"] = () => SampleSounds.Voice(520f, 0.4f),
        ["voice_idle_low"] = () => SampleSounds.Voice(330f, 0.4f),
        ["voice_die"] = () => SampleSounds.Voice(220f, 0.6f),
        ["voice_skill"] = () => SampleSounds.Voice(660f, 0.3f),
        ["crate"] = Crate,
        ["lamp"] = Lamp,
        ["ground"] = Ground,
        ["joystick_base"] = SamplePictures.JoystickBase,
        ["joystick_knob"] = SamplePictures.JoystickKnob,
        ["cut_screen"] = CutScreen,
    };

    /// <summary>The model a generator makes, as .glb bytes; null for an unknown name.</summary>
    public static byte[]? Generate(string generator) => s_generators.TryGetValue(generator, out var make) ? make() : null;

    public static byte[] Humanoid() => HumanoidModel.Build(HumanoidPrefix, new Vector4(0.25f, 0.45f, 0.85f, 1f));

    public static byte[] Scout() => HumanoidModel.Build(ScoutPrefix, new Vector4(0.55f, 0.3f, 0.7f, 1f), bornAndHurt: false, variant: ScoutVariant);

    public static byte[] Crate()
    {
        var root = ModelRoot.CreateModel();
        var scene = root.UseScene("Prop_Crate");
        var data = new PrimitiveData();
        data.AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var material = GltfWriter.Material(root, "Crate", Vector4.One, "Standard", Planks());
        AddMeshNode(root, scene.CreateNode("Crate"), "Crate", data, material);
        return GltfWriter.Glb(root);
    }

    public static byte[] Lamp()
    {
        var root = ModelRoot.CreateModel();
        var scene = root.UseScene("Prop_Lamp");
        var lamp = scene.CreateNode("Lamp");
        var post = new PrimitiveData();
        post.AddBox(new Vector3(0f, 1.1f, 0f), new Vector3(0.12f, 2.2f, 0.12f));
        AddMeshNode(root, lamp.CreateNode("Post"), "Post", post, GltfWriter.Material(root, "Iron", new Vector4(0.2f, 0.2f, 0.25f, 1f), "Standard"));
        var light = new PrimitiveData();
        light.AddBox(new Vector3(0f, 2.35f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        AddMeshNode(root, lamp.CreateNode("Light"), "Light", light, GltfWriter.Material(root, "Glow", new Vector4(1f, 0.9f, 0.5f, 1f), "Unlit/Color"));
        return GltfWriter.Glb(root);
    }

    public static byte[] Ground()
    {
        var root = ModelRoot.CreateModel();
        var scene = root.UseScene("Ground");
        var data = new PrimitiveData();
        // Faces up: (+x) × (-z) is +y in glTF's right-handed frame.
        data.AddQuad(Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, -10f), Vector3.UnitY, uvScale: 10f);
        AddMeshNode(root, scene.CreateNode("Ground"), "Ground", data, GltfWriter.Material(root, "Grass", Vector4.One, "Standard", Checker()));
        return GltfWriter.Glb(root);
    }

    /// <summary>Length in seconds of the cut transition's clip "Cut_Screen".</summary>
    public const float CutScreenLength = 0.6f;

    /// <summary>
    /// The cut transition's mesh: a square of 100 × 100 (the UI root's hundredths, so that the transition's sizing to
    /// the canvas makes it cover the screen) skinned to one joint, and the clip "Cut_Screen" that turns the joint a
    /// quarter about the view axis while shrinking it to nothing, so the frozen picture spins away.
    /// </summary>
    public static byte[] CutScreen()
    {
        var root = ModelRoot.CreateModel();
        var scene = root.UseScene("Cut_Screen");
        var top = scene.CreateNode("Cut");
        var pivot = top.CreateNode("Pivot");
        var data = new PrimitiveData();
        data.AddQuad(Vector3.Zero, new Vector3(50f, 0f, 0f), new Vector3(0f, 50f, 0f), -Vector3.UnitZ, joint: 0);
        var mesh = root.CreateMesh("Picture");
        var primitive = mesh.CreatePrimitive();
        GltfWriter.SetPrimitive(root, primitive, data, skinned: true);
        primitive.Material = GltfWriter.Material(root, "Picture", Vector4.One, "Unlit/Texture");
        var picture = top.CreateNode("Picture");
        picture.Mesh = mesh;
        var skin = root.CreateSkin("Cut");
        skin.BindJoints(Matrix4x4.Identity, pivot);
        skin.Skeleton = pivot;
        picture.Skin = skin;
        var scales = new Dictionary<float, Vector3>();
        var turns = new Dictionary<float, Quaternion>();
        const int frames = 7;
        for (int f = 0; f < frames; f++)
        {
            float t = CutScreenLength * f / (frames - 1), k = f / (frames - 1f);
            scales[t] = new Vector3(1f - k, 1f - k, 1f);
            turns[t] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.PI / 2f);
        }
        var animation = root.CreateAnimation("Cut_Screen");
        animation.CreateScaleChannel(pivot, scales, true);
        animation.CreateRotationChannel(pivot, turns, true);
        animation.Extras = new System.Text.Json.Nodes.JsonObject { ["loop"] = false };
        return GltfWriter.Glb(root);
    }

    internal static void AddMeshNode(ModelRoot root, Node node, string name, PrimitiveData data, Material material)
    {
        var mesh = root.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        GltfWriter.SetPrimitive(root, primitive, data, skinned: false);
        primitive.Material = material;
        node.Mesh = mesh;
    }

    // ----- Pictures -----

    internal static byte[] Picture(int width, int height, Func<int, int, Color32> pixel)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) texture.SetPixel(x, y, pixel(x, y));
        texture.Apply();
        return texture.EncodeToPNG();
    }

    private static byte[] Planks() => Picture(64, 64, (x, y) =>
    {
        bool seam = y % 16 == 0 || x < 2 || x > 61;
        byte shade = (byte)(150 + (x * 7 + y * 3) % 20);
        return seam ? new Color32(90, 60, 30, 255) : new Color32(shade, (byte)(shade * 0.7f), (byte)(shade * 0.4f), 255);
    });

    private static byte[] Checker() => Picture(64, 64, (x, y) =>
        ((x / 32) + (y / 32)) % 2 == 0 ? new Color32(90, 150, 70, 255) : new Color32(80, 135, 62, 255));
}
