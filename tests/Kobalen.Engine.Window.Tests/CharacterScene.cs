using System.Numerics;
using Kobalen.ContentBuilder.Models;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// One window showing the sample humanoid frozen mid-walk, seen from its side by the main camera, with a bright
/// particle effect behind it; a second camera renders the humanoid from the front into a render texture that a raw
/// image shows in the bottom-left corner of an overlay canvas; a third camera draws into the top-right quarter of
/// the screen (its viewport rectangle); a projector above the grey ground casts a red square onto it, beside the
/// humanoid. Opened, drawn, captured and closed in the constructor.
/// </summary>
public sealed class CharacterScene
{
    public const int Width = 800, Height = 600;
    public const float WalkTime = 0.2f;
    public static readonly Rect RawImageRect = new(20f, 20f, 200f, 200f);

    public static readonly Color Background = new(0.1f, 0.1f, 0.3f, 1f);
    public static readonly Color TextureBackground = new(1f, 0f, 1f, 1f);
    public static readonly Color CornerBackground = new(0f, 0.8f, 0f, 1f);
    public static readonly Color GroundColour = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Vector3 ProjectedAt = new(0f, 0f, 1.5f);

    public CharacterScene()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen character test" });

        Main = AddCamera("Main", 0f, Background, new Rect(0f, 0f, 1f, 1f));
        Main.transform.position = new Vector3(4.5f, 1f, 0.2f);
        Main.transform.LookAt(new Vector3(0f, 0.9f, 0.2f));
        Corner = AddCamera("Corner", 2f, CornerBackground, new Rect(0.75f, 0.75f, 0.25f, 0.25f));
        Corner.transform.position = new Vector3(0f, 1f, 4f);
        Corner.transform.LookAt(new Vector3(0f, 1f, 0f));
        Texture = new RenderTexture(256, 256, 16) { name = "Humanoid View" };
        Front = AddCamera("Front", 1f, TextureBackground, new Rect(0f, 0f, 1f, 1f));
        Front.targetTexture = Texture;
        // Switched off, it draws when asked, at once, before the frame's own drawing.
        Front.enabled = false;
        Front.gameObject.AddComponent<RenderEachFrame>();
        Front.transform.position = new Vector3(0f, 1f, 3.5f);
        Front.transform.LookAt(new Vector3(0f, 1f, 0f));

        var light = new GameObject("Light").AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.rotation = Rotation.Euler(40f, -120f, 0f);

        Humanoid = EngineObject.Instantiate(GltfModelReader.Read(SampleModels.Humanoid(), "Hero_Kobalen"));
        var player = Humanoid.GetComponent<Animation>()!;
        player.playAutomatically = false;
        player.Play("Ani_Kobalen_Run_01");
        var walk = player["Ani_Kobalen_Run_01"]!;
        walk.time = WalkTime;
        walk.speed = 0f;

        Sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        Sparks.transform.position = new Vector3(0f, 1.2f, -1.6f);
        Sparks.emissionRate = 0f;
        Sparks.bursts = [new ParticleBurst(0f, 12)];
        Sparks.startSpeed = 0f;
        Sparks.shapeRadius = 0.2f;
        Sparks.startSize = 0.5f;
        Sparks.startLifetime = 100f;
        Sparks.startColor = new Color(1f, 0.75f, 0.1f, 0.5f);

        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(2f, 1f, 2f);
        var grey = new Material(Shader.Find("Unlit/Color"));
        grey.SetColor("_Color", GroundColour);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = grey;
        var red = new Texture2D(4, 4);
        for (int i = 0; i < 16; i++) red.SetPixel(i % 4, i / 4, new Color32(255, 0, 0, 255));
        red.Apply();
        Projector = new GameObject("Projector").AddComponent<Projector>();
        Projector.transform.SetPositionAndRotation(ProjectedAt + new Vector3(0f, 5f, 0f), Rotation.Euler(90f, 0f, 0f));
        Projector.orthographic = true;
        Projector.orthographicSize = 0.5f;
        Projector.farClipPlane = 10f;
        Projector.material = new Material(Shader.Find("Kobalen/Projector"));
        Projector.material.SetTexture("_MainTex", red);

        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var raw = new GameObject("View", typeof(RectTransform));
        var rect = (RectTransform)raw.transform;
        rect.SetParent(canvas.transform, false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(RawImageRect.x, RawImageRect.y);
        rect.sizeDelta = new Vector2(RawImageRect.width, RawImageRect.height);
        raw.AddComponent<RawImage>().texture = Texture;

        Frame = CapturedFrame.Take(window, 3, "CharacterScene");
    }

    public Camera Main { get; }
    public Camera Corner { get; }
    public Camera Front { get; }
    public RenderTexture Texture { get; }
    public GameObject Humanoid { get; }
    public ParticleSystem Sparks { get; }
    public Projector Projector { get; }
    public CapturedFrame Frame { get; }

    /// <summary>The world position of a bone of the humanoid.</summary>
    public Transform Bone(string name) => Find(Humanoid.transform, name) ?? throw new InvalidOperationException(name);

    private static Transform? Find(Transform root, string name)
    {
        foreach (var child in root)
            if (child.name == name ? child : Find(child, name) is { } found) return child.name == name ? child : Find(child, name);
        return null;
    }

    /// <summary>The captured colour at a screen point (pixels from the bottom-left).</summary>
    public Color32 Pixel(Vector2 screen) => Frame.Pixel(screen);

    public static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Asks its camera to draw in every update.</summary>
    private sealed class RenderEachFrame : Behaviour
    {
        protected override void Update() => GetComponent<Camera>()!.Render();
    }

    private static Camera AddCamera(string name, float depth, Color clear, Rect rect)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = clear;
        camera.rect = rect;
        camera.fieldOfView = 45f;
        return camera;
    }
}
