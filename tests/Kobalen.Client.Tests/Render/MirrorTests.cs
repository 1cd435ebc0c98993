/*
 * Checks planar reflection in two stages: first the matrix and plane arithmetic against values
 * worked out by hand, then mirrors and water surfaces in a headless engine. For the second stage
 * one helper builds a quad that carries the component and another places an eye camera. A loop
 * step, or a direct call to WaterTileBeingRendered, then makes the surface render with a camera of
 * its own. The tests count these renders and inspect the camera and the texture they leave.
 * GL.invertCulling and Shader.globalMaximumLOD are static, so their values are checked or
 * restored.
 */
using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

public sealed class PlanarReflectionMathTests
{
    [Fact]
    public void The_reflection_through_the_plane_y_2_flips_heights_about_it()
    {
        // The plane is y − 2 = 0, so a height y goes to 4 − y: 5 becomes −1, while x and z stay.
        // System.Numerics multiplies row vectors from the left, which puts the shift of 4 in M42.
        var r = PlanarReflection.BuildReflectionMatrix(new Vector4(0f, 1f, 0f, -2f));
        var expected = new Matrix4x4(1f, 0f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 4f, 0f, 1f);
        Assert.Equal(expected, r);
        Assert.Equal(new Vector3(1f, -1f, 3f), Vector3.Transform(new Vector3(1f, 5f, 3f), r));
    }

    [Fact]
    public void A_slanted_plane_reflects_by_I_minus_2nn_and_minus_2dn()
    {
        // With s = √½ the normal (s, s, 0) has length 1, which the formula in the test's name
        // requires. Each product 2·s·s is then 1.
        float s = MathF.Sqrt(0.5f);
        var r = PlanarReflection.BuildReflectionMatrix(new Vector4(s, s, 0f, -1f));
        // I − 2nnᵀ = [[0, −1, 0], [−1, 0, 0], [0, 0, 1]]; −2dn = (√2, √2, 0).
        Assert.Equal(0f, r.M11, 5);
        Assert.Equal(-1f, r.M12, 5);
        Assert.Equal(-1f, r.M21, 5);
        Assert.Equal(1f, r.M33, 5);
        Assert.Equal(2f * s, r.M41, 5);
        Assert.Equal(2f * s, r.M42, 5);
        // A point on the plane stays.
        var onPlane = new Vector3(s, s, 4f);
        // The point satisfies s·s + s·s − 1 = 0. A small distance is allowed because s is rounded.
        Assert.True(Vector3.Distance(onPlane, Vector3.Transform(onPlane, r)) < 1e-5f);
    }

    [Fact]
    public void Both_oblique_projections_move_the_near_plane_onto_the_clip_plane()
    {
        // 90 degrees, square, near 1, far 10; the clip plane z = 2 (z − 2 ≥ 0 stays). By hand: q = (0, 0, 1, 0.1),
        // c' = c × 2 / 0.8 = (0, 0, 2.5, −5), and the third row becomes (0, 0, 1.5, −5).
        var projection = Camera.PerspectiveMatrix(90f, 1f, 1f, 10f);
        var plane = new Vector4(0f, 0f, 1f, -2f);
        var camera = new GameObject("Eye").AddComponent<Camera>();
        camera.projectionMatrix = projection;
        // The engine's own method serves as a second implementation: both get the same matrix and
        // plane and must give the numbers worked out above.
        foreach (var oblique in new[] { PlanarReflection.ObliqueProjection(projection, plane), camera.CalculateObliqueMatrix(plane) })
        {
            // The third row of the calculation above is found in M13, M23, M33 and M43, since
            // System.Numerics holds the matrix transposed for row vectors.
            Assert.Equal(0f, oblique.M13, 5);
            Assert.Equal(0f, oblique.M23, 5);
            Assert.Equal(1.5f, oblique.M33, 4);
            Assert.Equal(-5f, oblique.M43, 4);
            Assert.Equal((1f, 1f, 1f, 0f), (oblique.M11, oblique.M22, oblique.M34, oblique.M44));
            // A point on the clip plane gets z = 1.5 × 2 − 5 = −2 and w = 2, so its depth is −1,
            // the value the plain projection gives at its near plane.
            var near = Vector4.Transform(new Vector4(0f, 0f, 2f, 1f), oblique);
            Assert.Equal(-1f, near.Z / near.W, 5);
        }
    }

    [Fact]
    public void A_plane_in_camera_space_is_offset_along_its_normal()
    {
        var camera = new GameObject("Eye").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 5f, 0f);
        // Lifted by 0.07 along the normal and seen from a height of 5, the plane lies at y =
        // −4.93, which makes d = 4.93.
        var plane = PlanarReflection.PlaneInCameraSpace(camera, Vector3.Zero, Vector3.UnitY, 1f, 0.07f);
        Assert.Equal(new Vector4(0f, 1f, 0f, 5f - 0.07f), plane);
        // A sign of −1 negates the normal and d together: the plane stays where it is and its
        // positive side changes.
        var flipped = PlanarReflection.PlaneInCameraSpace(camera, Vector3.Zero, Vector3.UnitY, -1f, 0f);
        Assert.Equal(new Vector4(0f, -1f, 0f, -5f), flipped);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class MirrorTests : IDisposable
{
    /// <summary>
    /// Held as a field because a test reads the drawn cameras from it. The size matters too: the
    /// water's texture is measured against 400 by 300.
    /// </summary>
    private readonly HeadlessBackend _backend = new(width: 400, height: 300);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;

    public MirrorTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    private static Camera Eye(Vector3 at, Vector3 lookAt, string name = "Main Camera")
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.transform.position = at;
        camera.transform.LookAt(lookAt);
        return camera;
    }

    private static T Surface<T>(Vector3 at, Quaternion rotation, string name) where T : Behaviour, new()
    {
        var go = PrimitiveMeshes.CreateObject(PrimitiveType.Quad);
        go.name = name;
        // The object stays inactive until its place, material and component are complete, so the
        // component does not become active on a half-built surface.
        go.SetActive(false);
        go.transform.SetPositionAndRotation(at, rotation);
        go.transform.localScale = new Vector3(4f, 4f, 4f);
        var material = new Material(Shader.Find("Kobalen/Reflective")) { name = name };
        // Puts the reflection property on the material while there is no texture yet. Water whose
        // material lacks this property does not render, as the last test shows.
        material.SetTexture(Mirror.ReflectionTexProperty, null);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        var component = go.AddComponent<T>();
        go.SetActive(true);
        return component;
    }

    [Fact]
    public void A_mirror_turned_to_an_up_axis_of_0_0_minus_1_reflects_about_a_horizontal_plane()
    {
        // The turn of −90 degrees about x takes the local up axis to (0, 0, −1) and local +z to
        // world up. The reflecting normal must be world up, so it cannot be read from
        // transform.up.
        var mirror = Surface<Mirror>(Vector3.Zero, Rotation.Euler(-90f, 0f, 0f), "Floor");
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), mirror.transform.up) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, mirror.Normal) < 1e-5f);
    }

    [Fact]
    public void A_mirror_renders_once_per_frame_into_its_texture_and_shows_it()
    {
        var mirror = Surface<Mirror>(Vector3.Zero, Rotation.Euler(-90f, 0f, 0f), "Floor");
        var eye = Eye(new Vector3(0f, 3f, -5f), Vector3.Zero);
        _loop.Step();
        Assert.Equal(1, mirror.Renders);
        var texture = mirror.ReflectionTexture!;
        Assert.Equal((256, 256, 16), (texture.width, texture.height, texture.depth));
        Assert.Same(texture, mirror.GetComponent<MeshRenderer>()!.sharedMaterial!.GetTexture("_ReflectionTex"));
        var reflection = Assert.Single(mirror.ReflectionCameras);
        Assert.Same(eye, reflection.Key);
        // The camera is disabled and yet appears among the drawn cameras below, so the mirror
        // renders it itself instead of leaving it to the loop.
        Assert.False(reflection.Value.enabled);
        Assert.NotNull(reflection.Value.GetComponent<Skybox>());
        Assert.Equal(HideFlags.HideAndDontSave, reflection.Value.gameObject.hideFlags);
        Assert.Contains(_backend.DrawnCameras, d => d.Camera == reflection.Value);
        // A reflected view reverses the winding of triangles. An inversion left on after the frame
        // would make later cameras cull the wrong faces.
        Assert.False(GL.invertCulling);
    }

    [Fact]
    public void Two_mirrors_facing_each_other_render_once_each_without_recursion()
    {
        var a = Surface<Mirror>(new Vector3(0f, 0f, 3f), Rotation.Euler(-90f, 0f, 0f), "A");
        var b = Surface<Mirror>(new Vector3(0f, 0f, -3f), Rotation.Euler(90f, 0f, 0f), "B");
        Eye(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 3f));
        Eye(new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 0f, -3f), "Second Camera");
        _loop.Step();
        // The upper bound is one render for each of the two eye cameras. If the reflection cameras
        // set off the opposite mirror in turn, the counts could go beyond it.
        Assert.InRange(a.Renders, 1, 2);
        Assert.InRange(b.Renders, 1, 2);
        int before = a.Renders + b.Renders;
        _loop.Step();
        // The second frame adds exactly as many renders as the first, which also shows that
        // nothing left from one frame blocks the next.
        Assert.Equal(before * 2, a.Renders + b.Renders);
    }

    [Fact]
    public void A_mirror_out_of_view_renders_nothing()
    {
        var mirror = Surface<Mirror>(Vector3.Zero, Rotation.Euler(-90f, 0f, 0f), "Floor");
        // The eye stands at z = −5 and looks towards −z, while the floor of 4 by 4 spans z from −2
        // to 2. The whole floor is therefore behind the eye.
        Eye(new Vector3(0f, 3f, -5f), new Vector3(0f, 3f, -20f));
        _loop.Step();
        Assert.Equal(0, mirror.Renders);
        Assert.False(mirror.GetComponent<MeshRenderer>()!.isVisible);
    }

    [Fact]
    public void A_new_texture_size_remakes_the_texture_and_disabling_releases_everything()
    {
        var mirror = Surface<Mirror>(Vector3.Zero, Rotation.Euler(-90f, 0f, 0f), "Floor");
        Eye(new Vector3(0f, 3f, -5f), Vector3.Zero);
        _loop.Step();
        var first = mirror.ReflectionTexture!;
        // Setting the field is enough: the next frame notices the new size, makes another texture
        // and destroys the old one.
        mirror.textureSize = 128;
        _loop.Step();
        Assert.True(first.isDestroyed);
        Assert.Equal(128, mirror.ReflectionTexture!.width);
        // Fetched before the mirror is disabled, because the dictionary is empty afterwards.
        var camera = mirror.ReflectionCameras.Values.Single();
        mirror.enabled = false;
        _loop.Step();
        Assert.Null(mirror.ReflectionTexture);
        Assert.Empty(mirror.ReflectionCameras);
        Assert.False(EngineObject.IsAlive(camera.gameObject));
    }

    [Fact]
    public void Below_a_shader_level_of_200_the_mirror_keeps_its_last_picture()
    {
        var mirror = Surface<Mirror>(Vector3.Zero, Rotation.Euler(-90f, 0f, 0f), "Floor");
        Eye(new Vector3(0f, 3f, -5f), Vector3.Zero);
        // 150 lies below the limit of 200, so the mirror skips a view in which it would otherwise
        // render once.
        Shader.globalMaximumLOD = 150;
        try
        {
            _loop.Step();
            Assert.Equal(0, mirror.Renders);
        }
        finally
        {
            // The level is static and would carry over into later tests if a failed assertion
            // skipped this reset.
            Shader.globalMaximumLOD = int.MaxValue;
        }
    }

    [Fact]
    public void The_water_serves_each_camera_once_a_frame_with_one_help_camera_at_half_the_first_camera_s_size()
    {
        var water = Surface<MirrorReflection>(Vector3.Zero, Quaternion.Identity, "Water");
        water.gameObject.layer = LayerMask.NameToLayer("Water");
        var first = Eye(new Vector3(0f, 3f, -5f), Vector3.Zero);
        var second = Eye(new Vector3(1f, 3f, -5f), Vector3.Zero, "Second Camera");
        // Direct calls without a loop step keep both in one frame, so the repeat for the same
        // camera adds no render.
        water.WaterTileBeingRendered(water.transform, first);
        water.WaterTileBeingRendered(water.transform, first);
        Assert.Equal(1, water.Renders);
        water.WaterTileBeingRendered(water.transform, second);
        Assert.Equal(2, water.Renders);
        var help = water.ReflectionCamera!;
        Assert.Equal((200, 150, 24), (help.targetTexture!.width, help.targetTexture.height, help.targetTexture.depth));
        // Bit 4 must be clear, so the help camera leaves out layer 4.
        Assert.Equal(0, help.cullingMask & (1 << 4));
        Assert.Same(help.targetTexture, water.GetComponent<MeshRenderer>()!.sharedMaterial!.GetTexture("_ReflectionTex"));

        // After the frame's updates each camera is served again; with UpdateSceneView a camera is served every time.
        _loop.Step();
        // The step can render the water as well, so the count is read again here and the next
        // assertion compares against it.
        int afterFrame = water.Renders;
        water.UpdateSceneView = true;
        water.WaterTileBeingRendered(water.transform, first);
        water.WaterTileBeingRendered(water.transform, first);
        Assert.Equal(afterFrame + 2, water.Renders);
        Assert.Same(help, water.ReflectionCamera);
        Assert.False(GL.invertCulling);
    }

    /// <summary>
    /// The water stays on its default layer, so the help camera's mask does not hide it. Drawing it
    /// there must not start another reflection, and the count stays at 1.
    /// </summary>
    [Fact]
    public void Water_off_the_water_layer_that_its_help_camera_sees_renders_once_without_recursion()
    {
        var water = Surface<MirrorReflection>(Vector3.Zero, Quaternion.Identity, "Water");
        var eye = Eye(new Vector3(0f, 3f, -5f), Vector3.Zero);
        eye.tag = Camera.MainCameraTag;

        _loop.Step();

        Assert.Equal(1, water.Renders);
        Assert.False(GL.invertCulling);
    }

    [Fact]
    public void Water_that_goes_takes_its_help_camera_and_texture_which_outlive_scenes_with_it()
    {
        var water = Surface<MirrorReflection>(Vector3.Zero, Quaternion.Identity, "Water");
        water.gameObject.layer = LayerMask.NameToLayer("Water");
        water.WaterTileBeingRendered(water.transform, Eye(new Vector3(0f, 3f, -5f), Vector3.Zero));
        // Both references are taken before the water is destroyed, since they could not be reached
        // through it afterwards.
        var help = water.ReflectionCamera!;
        var texture = help.targetTexture!;
        EngineObject.Destroy(water.gameObject);
        _loop.Step();
        Assert.False(EngineObject.IsAlive(help.gameObject), "the help camera outlived the water");
        Assert.True(texture.isDestroyed, "the reflection texture outlived the water");
    }

    [Fact]
    public void Water_whose_material_lacks_the_property_renders_nothing()
    {
        var water = Surface<MirrorReflection>(Vector3.Zero, Quaternion.Identity, "Water");
        water.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard"));
        // The material was replaced after the component became active, so the water is told to
        // take it up before it is asked to render.
        water.setMaterial();
        water.WaterTileBeingRendered(water.transform, Eye(new Vector3(0f, 3f, -5f), Vector3.Zero));
        Assert.Equal(0, water.Renders);
    }
}
