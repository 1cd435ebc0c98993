/*
 * Checks the under-water fog pass in two ways: by running frames on a headless backend and
 * inspecting the recorded quads and blits, or by calling SetProperties directly and reading the
 * values back from the material. FogCamera builds the camera and fog for each test, and
 * _loop.Step() advances the host by a frame. RenderSettings, SystemInfo and the global shader
 * textures are shared by the whole process, so the class joins the global-state collection, whose
 * tests xUnit runs one after another. xUnit also creates a new instance per test, which gives each
 * its own host and backend.
 */
using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

[Collection(GlobalStateCollection.Name)]
public sealed class UnderWaterFogTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(width: 400, height: 300);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;

    public UnderWaterFogTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps the object inactive until its position and components are in place, so that fog and
    /// the optional FogControl start with the whole set present. Callers can then read the values
    /// set at activation before any frame has run.
    /// </summary>
    private static (Camera Camera, UnderWaterFog Fog) FogCamera(Vector3 at, bool withControl = false)
    {
        var go = new GameObject("Main Camera");
        go.SetActive(false);
        go.transform.position = at;
        var camera = go.AddComponent<Camera>();
        var fog = go.AddComponent<UnderWaterFog>();
        if (withControl) go.AddComponent<FogControl>();
        go.SetActive(true);
        return (camera, fog);
    }

    [Fact]
    public void The_pass_draws_one_quad_whose_corner_z_is_its_row_of_the_frustum_corners()
    {
        var (camera, fog) = FogCamera(new Vector3(0f, -2f, 0f));
        _loop.Step();
        Assert.True((camera.depthTextureMode & DepthTextureMode.Depth) != 0);
        var draw = Assert.Single(_backend.QuadDraws);
        Assert.Same(fog.FogMaterial, draw.Material);
        Assert.Equal(UnderWaterFog.ShaderName, draw.Material!.shader.name);
        Assert.Null(draw.Target);
        // The z of a corner is a row index, not a depth. The first vertex, at (0, 0), carries 3,
        // and row 3 of _FrustumCornersWS is the bottom-left ray. Reordering the vertices or the
        // matrix rows alone would pair corners with the wrong rays.
        Assert.Equal([3f, 2f, 1f, 0f], draw.Vertices.Select(v => v.Position.Z));
        Assert.Equal([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)], draw.Vertices.Select(v => v.TexCoord));
        Assert.All(draw.Vertices, v => Assert.Equal(new Vector2(v.Position.X, v.Position.Y), v.TexCoord));
        Assert.IsType<RenderTexture>(draw.Material.GetTexture("_MainTex"));
    }

    [Fact]
    public void The_corner_rays_reach_the_far_plane_corners()
    {
        // 90 degrees, square, near 1 and far 10, looking along +z: the far corners are (±10, ±10, 10).
        var (camera, fog) = FogCamera(Vector3.Zero);
        camera.fieldOfView = 90f;
        camera.aspect = 1f;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 10f;
        fog.SetProperties(fog.FogMaterial!, camera);
        var m = fog.FogMaterial!.GetMatrix("_FrustumCornersWS");
        // Rows run top left, top right, bottom right, bottom left. With a 90 degree field of view
        // the half height at the far plane is tan(45°) * 10 = 10, and the aspect of 1 makes the
        // half width equal.
        var expected = new Matrix4x4(-10f, 10f, 10f, 0f, 10f, 10f, 10f, 0f, 10f, -10f, 10f, 0f, -10f, -10f, 10f, 0f);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(expected[i, j], m[i, j], 3);
    }

    [Fact]
    public void The_height_and_scene_fog_values_follow_the_settings()
    {
        var (camera, fog) = FogCamera(new Vector3(1f, 3f, 2f));
        fog.height = 5f;
        fog.heightDensity = 2f;
        fog.startDistance = -4f;
        fog.fogColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        RenderSettings.fogMode = FogMode.Exponential;
        var material = fog.FogMaterial!;
        fog.SetProperties(material, camera);
        var scene = material.GetVector("_SceneFogParams");
        // The two numbers equal 2 / sqrt(ln 2) and 2 / ln 2. Z and W stay zero here because they
        // are filled in linear mode.
        Assert.Equal(2.4022448f, scene.X, 5);
        Assert.Equal(2.88539f, scene.Y, 5);
        Assert.Equal((0f, 0f), (scene.Z, scene.W));
        Assert.Equal(new Vector4(2f, 0f, 0f, 0f), material.GetVector("_SceneFogMode"));
        // The start distance is stored negated and never drops below zero: -4 gives 0 here, while
        // 1.5 gives -1.5 further down.
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), material.GetVector("_DistanceParams"));
        // The second value is the camera height minus the fog height, 3 - 5 = -2, so it is
        // negative while the camera is below the fog's top.
        Assert.Equal(new Vector4(5f, -2f, 1f, 1f), material.GetVector("_HeightParams"));
        Assert.Equal(new Vector4(1f, 3f, 2f, 0f), material.GetVector("_CameraWS"));
        Assert.Equal(fog.fogColor, material.GetColor("_Color"));

        fog.startDistance = 1.5f;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 20f;
        fog.SetProperties(material, camera);
        Assert.Equal(-1.5f, material.GetVector("_DistanceParams").X);
        scene = material.GetVector("_SceneFogParams");
        // Linear fog from 10 to 20 gives -1 / (20 - 10) = -0.1 and 20 / (20 - 10) = 2.
        Assert.Equal((-0.1f, 2f), (scene.Z, scene.W));

        // Equal start and end leave a range of zero, which must yield zeros instead of a division
        // by zero.
        RenderSettings.fogEndDistance = 10f;
        fog.SetProperties(material, camera);
        scene = material.GetVector("_SceneFogParams");
        Assert.Equal((0f, 0f), (scene.Z, scene.W));
    }

    [Fact]
    public void Without_support_the_picture_passes_through_unchanged()
    {
        // Support is switched off before the camera is built, because the fog already asks the
        // camera for depth when it is enabled.
        SystemInfo.supportsImageEffects = false;
        var (camera, fog) = FogCamera(new Vector3(0f, -2f, 0f));
        _loop.Step();
        Assert.Empty(_backend.QuadDraws);
        var blit = Assert.Single(_backend.Blits);
        Assert.Null(blit.Material);
        Assert.Null(blit.Destination);
        Assert.True((camera.depthTextureMode & DepthTextureMode.Depth) == 0);
        // Image effects are allowed again so that the missing depth format is the sole reason left
        // for CheckResources to refuse.
        SystemInfo.supportsImageEffects = true;
        SystemInfo.SetRenderTextureFormatSupport(RenderTextureFormat.Depth, false);
        Assert.False(fog.CheckResources());
    }

    [Fact]
    public void At_exactly_the_surface_the_fog_starts_hidden_and_shows_the_next_frame()
    {
        var (camera, fog) = FogCamera(new Vector3(0f, 1f, 0f), withControl: true);
        // Camera and fog height are both 1, and no frame has run yet: the fog is configured but
        // still fully transparent.
        Assert.Equal(1f, fog.height);
        Assert.Equal(0f, fog.fogColor.a);
        _loop.Step();
        Assert.True(fog.enabled);
        Assert.Equal(1f, fog.fogColor.a);

        // Above the surface the fog fades out in the frame it crosses and is switched off.
        camera.transform.position = new Vector3(0f, 3f, 0f);
        _loop.Step();
        Assert.Equal(0f, fog.fogColor.a);
        Assert.False(fog.enabled);
        // The count is taken after the crossing frame, so the comparison covers just the frame
        // that follows, when the fog is already off.
        int draws = _backend.QuadDraws.Count;
        _loop.Step();
        Assert.Equal(draws, _backend.QuadDraws.Count);
        camera.transform.position = new Vector3(0f, 0f, 0f);
        _loop.Step();
        Assert.True(fog.enabled);
        Assert.Equal(1f, fog.fogColor.a);
    }

    [Fact]
    public void Above_the_water_the_camera_draws_no_depth_unless_something_else_asked_for_it()
    {
        var (camera, fog) = FogCamera(new Vector3(0f, 0f, 0f), withControl: true);
        _loop.Step();
        Assert.True((camera.depthTextureMode & DepthTextureMode.Depth) != 0);
        Assert.NotNull(Shader.GetGlobalTexture("_CameraDepthTexture"));

        camera.transform.position = new Vector3(0f, 3f, 0f);
        _loop.Step();
        Assert.False(fog.enabled);
        // The fog has to give back the depth flag it raised itself, and must raise it again once
        // the camera dives.
        Assert.Equal(DepthTextureMode.None, camera.depthTextureMode);
        camera.transform.position = Vector3.Zero;
        _loop.Step();
        Assert.True((camera.depthTextureMode & DepthTextureMode.Depth) != 0);

        // A camera that drew its depth before the fog came keeps drawing it when the fog goes.
        var (other, otherFog) = FogCamera(Vector3.Zero);
        // The fog is turned off first, so that it finds the depth flag already set by someone else
        // when it is enabled again and leaves it alone on the way out.
        otherFog.enabled = false;
        other.depthTextureMode = DepthTextureMode.Depth;
        otherFog.enabled = true;
        otherFog.enabled = false;
        Assert.Equal(DepthTextureMode.Depth, other.depthTextureMode);
    }
}
