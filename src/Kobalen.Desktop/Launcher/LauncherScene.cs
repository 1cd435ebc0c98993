using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Desktop.Launcher;

/// <summary>
/// What the window shows while the client starts: a camera, a light, the sample humanoid idling on its ground
/// beside a crate with a wisp of particles, and the caption. The models come from the built-in content's model
/// bundle; without it the scene shows a lit cube instead.
/// </summary>
public static class LauncherScene
{
    public const string Caption = "Kobalen\n正在启动…";

    /// <summary>The bundle of the sample models, by its declared name.</summary>
    public const string ModelBundle = "prefab/model";

    public const string Humanoid = "Hero_Kobalen";

    // The bare model: the character's template of the same name adds the face and voices the scene has no use for.
    private const string HumanoidModel = "Models/" + Humanoid;

    /// <summary>Background of the launcher camera.</summary>
    public static readonly Color Background = new(0.08f, 0.09f, 0.13f, 1f);

    /// <summary>Colour of the cube shown when the models are missing.</summary>
    public static readonly Color CubeColour = new(0.95f, 0.55f, 0.15f, 1f);

    /// <summary>Builds the scene; returns the caption's object, which the launch removes once the shell shows its panel.</summary>
    public static GameObject Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.fieldOfView = 40f;
        cameraObject.transform.position = new Vector3(0f, 1.7f, 4.6f);
        cameraObject.transform.LookAt(new Vector3(0f, 1.05f, 0f));

        var lightObject = new GameObject("Directional Light");
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 0.9f;
        // Models shown in the UI have lights of their own.
        light.cullingMask = ~LayerMask.GetMask("UI", "UI2", "UIRT");
        lightObject.transform.rotation = Rotation.Euler(50f, 150f, 0f);

        if (!BuildModels()) BuildCube();

        var caption = new GameObject("Caption");
        caption.AddComponent<LauncherLabel>().text = Caption;
        return caption;
    }

    /// <summary>The humanoid (turned towards the camera, playing its default idle clip), the ground, a crate and sparks.</summary>
    private static bool BuildModels()
    {
        var path = Path.Combine(Application.streamingAssetsPath, Application.platformName, ModelBundle + AssetBundleModule.ABExtension);
        if (!File.Exists(path)) return false;
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle is null) return false;
        try
        {
            var humanoid = bundle.LoadAsset<GameObject>(HumanoidModel);
            if (humanoid is null) return false;
            EngineObject.Instantiate(humanoid, new Vector3(-0.5f, 0f, 0f), Rotation.Euler(0f, 15f, 0f)).name = Humanoid;
            if (bundle.LoadAsset<GameObject>("Ground") is { } ground) EngineObject.Instantiate(ground).name = "Ground";
            if (bundle.LoadAsset<GameObject>("Prop_Crate") is { } crate)
            {
                var prop = EngineObject.Instantiate(crate, new Vector3(1.1f, 0f, -0.3f), Rotation.Euler(0f, 25f, 0f));
                prop.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
                prop.name = "Crate";
            }
            var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
            sparks.transform.SetPositionAndRotation(new Vector3(1.1f, 0.75f, -0.3f), Rotation.Euler(-90f, 0f, 0f));
            sparks.startLifetime = 1.2f;
            sparks.startSpeed = 0.8f;
            sparks.startSize = 0.12f;
            sparks.emissionRate = 14f;
            sparks.startColor = new Color(1f, 0.75f, 0.3f, 1f);
            sparks.colorOverLifetime = new Color(1f, 0.3f, 0.1f, 0f);
            return true;
        }
        finally
        {
            // The instances keep what they use; the bundle's file is free for the client's own loads.
            bundle.Unload(false);
        }
    }

    private static void BuildCube()
    {
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0f, 0.5f, 0f);
        cube.transform.rotation = Rotation.Euler(0f, 35f, 0f);
        var material = new Material(Shader.Find("Standard")) { name = "Launcher Cube" };
        material.SetColor("_Color", CubeColour);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        cube.AddComponent<Spin>();
    }

    /// <summary>Turns the cube slowly about the vertical axis.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0f, 20f * Time.deltaTime, 0f), Space.World);
    }
}
