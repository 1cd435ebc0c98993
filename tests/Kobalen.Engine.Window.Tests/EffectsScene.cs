/*
 * Builds a scene of four separate effects in one window, captures a single frame, and checks each
 * effect by the colours at chosen pixels. The constructor sets up the shadow, the mirror, the
 * fogged camera and the masked panel in turn, and only then runs the frames, so everything must be
 * in place before the capture. Objects whose components depend on other settings are kept inactive
 * until those are made. The window is closed when the constructor ends; the tests share the
 * picture and use the cameras only to turn world points into pixels.
 */
using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// One window with the rendering effects: a white cube on a grey ground casting a projected shadow toward the
/// camera, a floor mirror with a red pillar standing on it, a corner camera under a water surface with red
/// under-water fog, and a wide burst of green particles in a UI panel's masked area (the particles reach past it).
/// Opened, drawn, captured and closed in the constructor.
/// </summary>
public sealed class EffectsScene
{
    public const int Width = 800, Height = 600;
    public static readonly Color Background = new(0.05f, 0.05f, 0.15f, 1f);
    /// <summary>
    /// Heights are chosen to fit the ground at y = 0: the unit cube and the 1.5 high pillar are
    /// centred at half their height, and the mirror lies 0.01 above the ground so that the two
    /// surfaces do not coincide.
    /// </summary>
    public static readonly Vector3 CasterAt = new(-2f, 0.5f, 0f), MirrorAt = new(2f, 0.01f, -0.5f), PillarAt = new(2f, 0.75f, 0.3f);
    /// <summary>
    /// In window pixels from the bottom-left. The mask test scans 60 pixels around it, so x must be
    /// at least 60, or the scan would ask for pixels left of the picture.
    /// </summary>
    public static readonly Rect MaskArea = new(60f, 420f, 140f, 100f);

    public EffectsScene()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen effects test" });

        Main = AddCamera("Main", 0f, new Rect(0f, 0f, 1f, 1f));
        Main.transform.position = new Vector3(0f, 5f, -7f);
        Main.transform.LookAt(new Vector3(0f, 0f, 0f));
        // Every layer but UI, so that the panel's particles reach the picture only through the UI
        // camera and its mask.
        Main.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));

        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane);
        ground.name = "Ground";
        ground.layer = LayerMask.NameToLayer("ShadowReceive");
        ground.transform.localScale = new Vector3(1f, 1f, 1f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = Colour("Unlit/Color", new Color(0.6f, 0.6f, 0.6f, 1f));

        var caster = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        caster.name = "Caster";
        caster.transform.position = CasterAt;
        caster.GetComponent<MeshRenderer>()!.sharedMaterial = Colour("Unlit/Color", Color.white);

        // The shadow projector is found through the scene scheduler, as in the client.
        new GameObject("SceneScheduler").AddComponent<Kobalen.Client.Timeline.SceneSchedulerNative>();
        var scene = new GameObject("Scene");
        var projectorObject = new GameObject(ShadowProjector.ObjectName);
        // Inactive until its material, shader, settings and the light object exist, so that
        // whatever runs on activation finds them.
        projectorObject.SetActive(false);
        projectorObject.transform.SetParent(scene.transform, false);
        projectorObject.AddComponent<Projector>().material = new Material(Shader.Find("Kobalen/ProjectorShadow"));
        var projector = projectorObject.AddComponent<ShadowProjector>();
        projector.shadowReplaceShader = Shader.Find(ShaderLibrary.ShadowCasterName);
        projector.boundsOffset = 1.5f;
        projector.m_ShadowFactor = 0.8f;
        var light = new GameObject(ShadowProjector.s_LightObjectName);
        light.transform.SetParent(scene.transform, false);
        // Pitched 50° down and turned toward negative z, where the main camera stands. The cube's
        // top, at height 1, throws its shadow 1 / tan 50° ≈ 0.84 beyond the front face at z =
        // -0.5, to about z = -1.34; the test samples z = -1.
        light.transform.rotation = Rotation.Euler(50f, 180f, 0f);
        projectorObject.SetActive(true);
        ShadowProjector.AddShadowCasterList(caster, true, true);

        var mirror = PrimitiveMeshes.CreateObject(PrimitiveType.Quad);
        mirror.name = "Mirror";
        mirror.SetActive(false);
        mirror.transform.SetPositionAndRotation(MirrorAt, Rotation.Euler(-90f, 0f, 0f));
        // The turn lays the quad flat with its local z axis up. The negative y scale reverses the
        // winding, and with it the side that is drawn, and points local y toward positive z. The
        // mirror spans z from -1.75 to 0.75, so the pillar at z = 0.3 stands on it.
        mirror.transform.localScale = new Vector3(2.5f, -2.5f, 1f);
        var reflective = Colour("Kobalen/Reflective", new Color(0.2f, 0.2f, 0.2f, 1f));
        reflective.SetFloat("_Reflectivity", 0.9f);
        reflective.SetTexture(Mirror.ReflectionTexProperty, null);
        mirror.GetComponent<MeshRenderer>()!.sharedMaterial = reflective;
        Mirror = mirror.AddComponent<Mirror>();
        mirror.SetActive(true);
        var pillar = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        pillar.name = "Pillar";
        pillar.transform.position = PillarAt;
        pillar.transform.localScale = new Vector3(0.4f, 1.5f, 0.4f);
        pillar.GetComponent<MeshRenderer>()!.sharedMaterial = Colour("Unlit/Color", new Color(1f, 0f, 0f, 1f));

        // Its depth of 1 draws it after the main camera, over the bottom-right corner of the
        // window: x from 600 to 800, y from 0 to 150.
        Diver = AddCamera("Diver", 1f, new Rect(0.75f, 0f, 0.25f, 0.25f));
        Diver.gameObject.SetActive(false);
        Diver.transform.position = new Vector3(0f, 2f, -6f);
        Diver.transform.LookAt(new Vector3(0f, 0f, 0f));
        Diver.cullingMask = Main.cullingMask;
        var fog = Diver.gameObject.AddComponent<UnderWaterFog>();
        // The camera is at y = 2, so this height puts it 3 units below the surface.
        fog.height = 5f;
        fog.heightDensity = 3f;
        fog.fogColor = new Color(1f, 0f, 0f, 1f);
        Diver.gameObject.AddComponent<FogControl>();
        Diver.gameObject.SetActive(true);

        BuildMaskedPanel();
        Frame = CapturedFrame.Take(window, 4, "EffectsScene");
        // Read after the frames have run; any earlier it would miss the renders made for the
        // capture.
        Renders = Mirror.Renders;
    }

    /// <summary>A camera-mode canvas with a masked area holding an icon whose green particles spread far past it.</summary>
    private void BuildMaskedPanel()
    {
        var uiCamera = AddCamera("UI Camera", 5f, new Rect(0f, 0f, 1f, 1f));
        // Drawn last, at depth 5, it clears only depth and so leaves the other cameras' picture
        // standing around the panel.
        uiCamera.clearFlags = CameraClearFlags.Depth;
        uiCamera.cullingMask = 1 << LayerMask.NameToLayer("UI");
        uiCamera.orthographic = true;
        // Half the window's height, which makes one world unit one pixel; the panel's sizes can
        // then be read as pixels.
        uiCamera.orthographicSize = Height / 2f;
        uiCamera.nearClipPlane = -100f;
        uiCamera.farClipPlane = 100f;
        uiCamera.transform.position = new Vector3(1000f, 0f, 0f);
        var canvasObject = new GameObject("Panel", typeof(RectTransform)) { layer = LayerMask.NameToLayer("UI") };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = uiCamera;
        canvas.planeDistance = 10f;
        var area = new GameObject("Viewport", typeof(RectTransform)) { layer = canvasObject.layer };
        var areaRect = (RectTransform)area.transform;
        areaRect.SetParent(canvasObject.transform, false);
        // With anchors and pivot at the bottom-left corner, position and size are exactly those of
        // MaskArea, which the test compares with window pixels.
        areaRect.anchorMin = areaRect.anchorMax = areaRect.pivot = Vector2.Zero;
        areaRect.anchoredPosition = new Vector2(MaskArea.x, MaskArea.y);
        areaRect.sizeDelta = new Vector2(MaskArea.width, MaskArea.height);
        area.AddComponent<RectMask2D>();
        var icon = new GameObject("Icon", typeof(RectTransform)) { layer = canvasObject.layer };
        var iconRect = (RectTransform)icon.transform;
        iconRect.SetParent(areaRect, false);
        iconRect.sizeDelta = new Vector2(130f, 130f);
        // Inactive until the particles are attached and EffectMask is added, so that the mask
        // starts with its particles and the surrounding RectMask2D in place.
        icon.SetActive(false);
        var sparks = new GameObject("Sparks") { layer = canvasObject.layer }.AddComponent<ParticleSystem>();
        sparks.transform.SetParent(iconRect, false);
        sparks.emissionRate = 0f;
        sparks.bursts = [new ParticleBurst(0f, 30)];
        sparks.startSpeed = 0f;
        // Particles 90 wide within a radius of 120 can reach about 165 from the centre, while the
        // area's half size is only 70 × 50. Without the mask they would spill well into the border
        // that the test scans.
        sparks.shapeRadius = 120f;
        sparks.startSize = 90f;
        sparks.startLifetime = 100f;
        sparks.startColor = new Color(0f, 1f, 0f, 1f);
        sparks.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find("Particles/Additive"));
        Mask = icon.AddComponent<EffectMask>();
        icon.SetActive(true);
        Sparks = sparks;
    }

    public Camera Main { get; }
    public Camera Diver { get; }
    public Mirror Mirror { get; }
    /// <summary>
    /// Set in BuildMaskedPanel, not in the constructor itself, so it needs a private setter; the
    /// constructor calls that method before it ends.
    /// </summary>
    public EffectMask Mask { get; private set; } = null!;
    public ParticleSystem Sparks { get; private set; } = null!;
    public int Renders { get; }
    public CapturedFrame Frame { get; }

    public Color32 Pixel(Vector2 screen) => Frame.Pixel(screen);

    public Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Material Colour(string shader, Color colour)
    {
        var material = new Material(Shader.Find(shader));
        material.SetColor("_Color", colour);
        return material;
    }

    /// <summary>
    /// Gives every camera the same solid background; the UI camera replaces the clearing and
    /// projection afterwards.
    /// </summary>
    private static Camera AddCamera(string name, float depth, Rect rect)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.rect = rect;
        camera.fieldOfView = 50f;
        return camera;
    }
}

/// <summary>The pixels of one captured frame of <see cref="EffectsScene"/>, effect by effect.</summary>
public sealed class EffectsDrawingTests : IClassFixture<EffectsScene>
{
    private readonly EffectsScene _scene;

    public EffectsDrawingTests(EffectsScene scene) => _scene = scene;

    private static int Grey(Color32 c) => (c.r + c.g + c.b) / 3;

    [Fact]
    public void The_caster_darkens_the_ground_on_the_light_s_far_side_and_nowhere_else()
    {
        // The light looks down and toward the camera: the shadow falls in front of the cube.
        var shadowed = _scene.Pixel(_scene.ScreenOf(_scene.Main, EffectsScene.CasterAt + new Vector3(0f, -0.5f, -1.0f)));
        // Behind the cube, away from the shadow. The view line passes over the cube's back edge at
        // a height of about 1.4, so the cube does not hide this point.
        var open = _scene.Pixel(_scene.ScreenOf(_scene.Main, new Vector3(-2f, 0f, 3.5f)));
        // The ground's 0.6 grey is 153 when unshadowed, which leaves some room above the limit.
        Assert.True(Grey(open) > 130, $"open ground {open}");
        Assert.True(Grey(shadowed) < Grey(open) - 40, $"shadowed {shadowed}, open {open}");
    }

    /// <summary>
    /// The sampled point, y = -0.45, lies inside the pillar's mirror image, which reaches from the
    /// mirror down to about -1.48. The line of sight meets the mirror near z = -0.32, in front of
    /// the pillar's face at z = 0.1, so the pillar itself does not cover the reflection.
    /// </summary>
    [Fact]
    public void The_floor_mirror_shows_the_pillar_standing_on_it_upside_down()
    {
        Assert.True(_scene.Renders > 0);
        // Below the pillar's foot, on the mirror: the pillar's reflection (red), not the mirror's dark grey.
        var reflected = _scene.Pixel(_scene.ScreenOf(_scene.Main, EffectsScene.PillarAt + new Vector3(0f, -1.2f, 0f)));
        var pillar = _scene.Pixel(_scene.ScreenOf(_scene.Main, EffectsScene.PillarAt));
        Assert.True(pillar.r > 200 && pillar.g < 60, $"pillar {pillar}");
        Assert.True(reflected.r > reflected.g + 60 && reflected.r > 100, $"reflection {reflected}");
    }

    [Fact]
    public void The_camera_under_the_water_sees_the_scene_through_red_fog()
    {
        // The middle of the corner view, at (700, 75).
        var centre = _scene.Pixel(new Vector2(EffectsScene.Width * 0.875f, EffectsScene.Height * 0.125f));
        Assert.True(centre.r > 150 && centre.g < 110 && centre.b < 110, $"fogged view {centre}");
        // Open ground has as much green as red; red fog reaching the main camera would pull the
        // green down.
        var main = _scene.Pixel(_scene.ScreenOf(_scene.Main, new Vector3(-2f, 0f, 3.5f)));
        Assert.True(main.g > 100, $"the main view has no fog {main}");
    }

    [Fact]
    public void The_masked_particles_stay_inside_the_mask_area()
    {
        Assert.True(_scene.Mask.IsApplied);
        Assert.True(_scene.Sparks.particleCount > 0);
        var area = EffectsScene.MaskArea;
        int inside = 0, outside = 0;
        // Samples every fourth pixel, x from 0 and y from 360, with the top capped at the window's
        // height. The counts below are therefore samples: about 875 of them lie inside the area.
        for (int x = (int)area.x - 60; x < area.xMax + 60; x += 4)
            for (int y = (int)area.y - 60; y < Math.Min(EffectsScene.Height, area.yMax + 60); y += 4)
            {
                var c = _scene.Pixel(new Vector2(x, y));
                // Only strong green with little red counts as a particle; this drops the grey
                // ground, the white cube and the dark background.
                if (c.g < 150 || c.r > 100) continue;
                if (area.Contains(new Vector2(x, y))) inside++;
                else outside++;
            }
        // Without this minimum, a frame with no particles drawn at all would pass the check
        // outside the area.
        Assert.True(inside > 50, $"green pixels inside the area: {inside}");
        Assert.True(outside < 5, $"green pixels outside the area: {outside}");
    }
}
