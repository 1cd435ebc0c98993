using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Desktop.Launcher;

/// <summary>What the window shows while the client starts: a camera, a light, a lit cube and the caption.</summary>
public static class LauncherScene
{
    public const string Caption = "Kobalen\n正在启动…";

    /// <summary>Background of the launcher camera.</summary>
    public static readonly Color Background = new(0.08f, 0.09f, 0.13f, 1f);

    /// <summary>Colour of the cube's material.</summary>
    public static readonly Color CubeColour = new(0.95f, 0.55f, 0.15f, 1f);

    /// <summary>Builds the scene; returns the caption's object, which the launch removes once the shell shows its panel.</summary>
    public static GameObject Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.fieldOfView = 50f;
        cameraObject.transform.position = new Vector3(0f, 1.6f, -4f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.3f, 0f));

        var lightObject = new GameObject("Directional Light");
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 0.9f;
        lightObject.transform.rotation = Rotation.Euler(50f, -30f, 0f);

        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0f, 0.5f, 0f);
        cube.transform.rotation = Rotation.Euler(0f, 35f, 0f);
        var material = new Material(Shader.Find("Standard")) { name = "Launcher Cube" };
        material.SetColor("_Color", CubeColour);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        cube.AddComponent<Spin>();

        var caption = new GameObject("Caption");
        caption.AddComponent<LauncherLabel>().text = Caption;
        return caption;
    }

    /// <summary>Turns the cube slowly about the vertical axis.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0f, 20f * Time.deltaTime, 0f), relativeToWorld: true);
    }
}
