/*
 * Checks the arithmetic between world, viewport and screen positions, rays and matrices of a
 * Camera. Hand-worked pixels fix the conventions first: left-handed axes, pixel rows counted from
 * the bottom, and a third component that holds the distance along the view. Round trips and rays
 * then test the inverse directions on turned cameras, and the matrix test ties the point methods
 * to the view and projection matrices. The last tests cover which surface and rectangle the pixels
 * refer to and how Camera.main is picked.
 */
using System.Numerics;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>Projection of points and rays, left-handed: +x right, +y up, +z ahead of an unturned camera.</summary>
public sealed class CameraMathTests : EngineTest
{
    /// <summary>A camera drawing into an 800×600 texture, so its pixels do not depend on the screen.</summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = position;
        camera.transform.eulerAngles = euler;
        camera.orthographic = orthographic;
        camera.targetTexture = new RenderTexture(800, 600);
        return camera;
    }

    /// <summary>
    /// In the last case, (-2, 3, 3), the half-height is 3 and the half-width 4. So x is half-way to
    /// the left edge, 400 - 200 = 200, and y is on the upper edge, 300 + 300 = 600.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 400f, 300f, 10f)]
    [InlineData(1f, 0f, 1f, 700f, 300f, 1f)]      // fov 90: at distance 1 the half-height is 1, the half-width 4/3
    [InlineData(0f, -1f, 2f, 400f, 150f, 2f)]
    [InlineData(-2f, 3f, 3f, 200f, 600f, 3f)]
    public void Perspective_points_project_to_known_pixels(float x, float y, float z, float sx, float sy, float sz)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.fieldOfView = 90f;
        Near(new Vector3(sx, sy, sz), camera.WorldToScreenPoint(new Vector3(x, y, z)), 1e-3f);
    }

    [Fact]
    public void Orthographic_points_ignore_distance()
    {
        var camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero, orthographic: true);
        camera.orthographicSize = 5f;
        // Half-height 5, half-width 5 × 4/3: x 2 is 0.15 of the width right of centre, y -1 0.1 of the height down.
        Near(new Vector3(520f, 240f, 10f), camera.WorldToScreenPoint(new Vector3(2f, -1f, 0f)), 1e-3f);
        // The point is 30 units farther away, so only the third component changes, from 10 to 40.
        Near(new Vector3(520f, 240f, 40f), camera.WorldToScreenPoint(new Vector3(2f, -1f, 30f)), 1e-3f);
    }

    [Fact]
    public void A_turned_camera_keeps_the_left_handed_axes()
    {
        // Turned 90° about y the camera looks along +x; its right is then -z and its up still +y.
        var camera = MakeCamera(Vector3.Zero, new Vector3(0f, 90f, 0f));
        Near(Vector3.UnitX, camera.transform.forward);
        var ahead = camera.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        var toTheRight = camera.WorldToScreenPoint(new Vector3(5f, 0f, -1f));
        var above = camera.WorldToScreenPoint(new Vector3(5f, 1f, 0f));
        Near(new Vector3(400f, 300f, 5f), ahead, 1e-3f);
        // The margin of 10 pixels proves the direction only; exact values would depend on the
        // default field of view.
        Assert.True(toTheRight.X > ahead.X + 10f);
        Assert.True(above.Y > ahead.Y + 10f);
    }

    /// <summary>
    /// Each row holds camera position, Euler angles, orthographic or not, and a world point. The
    /// points lie ahead of their cameras, as the ray test needs. The third camera looks straight
    /// down from height 10, where a conversion built on a fixed up direction would break down.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, Vector3> RoundTrips => new()
    {
        { Vector3.Zero, Vector3.Zero, false, new Vector3(1.5f, -2f, 7f) },
        { new Vector3(3f, 2f, -8f), new Vector3(20f, -35f, 10f), false, new Vector3(-1f, 4f, 2f) },
        { new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f), false, new Vector3(2f, 0f, 3f) },
        { new Vector3(1f, 1f, -5f), new Vector3(-15f, 200f, 0f), true, new Vector3(0.5f, 2f, -9f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_and_world_points_round_trip(Vector3 position, Vector3 euler, bool orthographic, Vector3 world)
    {
        var camera = MakeCamera(position, euler, orthographic);
        var screen = camera.WorldToScreenPoint(world);
        // The way back works only because the screen point carries its distance; x and y alone
        // describe a whole ray.
        Near(world, camera.ScreenToWorldPoint(screen), 1e-3f);
        Near(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)), 1e-3f);
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_point_rays_start_on_the_near_plane_and_pass_through_the_point(Vector3 position, Vector3 euler, bool orthographic, Vector3 world)
    {
        var camera = MakeCamera(position, euler, orthographic);
        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.direction.Length(), 4);
        // The near distance is measured along the view direction, not along the ray: away from the
        // centre a perspective ray starts farther than that from the camera.
        Assert.Equal(camera.nearClipPlane, Vector3.Dot(ray.origin - position, camera.transform.forward), 3);
        // The dot product is a distance along the ray only because the direction has length 1, as
        // checked above.
        float along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(along > 0f, "the point lies ahead along the ray");
        Near(world, ray.GetPoint(along), 1e-3f);
        // Orthographic rays are parallel, so each one points exactly along the view.
        if (orthographic) Near(camera.transform.forward, ray.direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_projection_matrix_agrees_with_the_point_maths(bool orthographic)
    {
        var camera = MakeCamera(new Vector3(2f, 1f, -6f), new Vector3(10f, 25f, 5f), orthographic);
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 50f;
        var world = new Vector3(3f, 0.5f, 4f);
        // Row vectors are multiplied from the left, so the view matrix comes first and the
        // projection second.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.worldToCameraMatrix * camera.projectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var viewport = camera.WorldToViewportPoint(world);
        // Clip coordinates run from -1 to 1 and viewport coordinates from 0 to 1, hence the
        // halving and the shift by 0.5.
        Near(new Vector2(viewport.X, viewport.Y), new Vector2(ndc.X, ndc.Y) * 0.5f + new Vector2(0.5f), 1e-4f);

        // Depth runs from -1 on the near plane to +1 on the far plane.
        var forward = camera.transform.forward;
        // The distances are the near and far planes set above and must change together with them.
        foreach (var (distance, depth) in new[] { (0.5f, -1f), (50f, 1f) })
        {
            var p = Vector4.Transform(new Vector4(camera.transform.position + forward * distance, 1f), camera.worldToCameraMatrix * camera.projectionMatrix);
            Assert.Equal(depth, p.Z / p.W, 3);
        }
    }

    [Fact]
    public void A_viewport_rect_moves_and_narrows_the_pixels()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        // The right half of 800×600 starts at pixel 400 and is 400 wide, which also brings the
        // aspect down from 4/3 to 2/3.
        Assert.Equal(new Rect(400f, 0f, 400f, 600f), camera.pixelRect);
        Assert.Equal(400f / 600f, camera.aspect, 5);
        // The centre of the view is now the centre of that half: 400 + 200 = 600.
        Near(new Vector3(600f, 300f, 3f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 3f)), 1e-3f);
        // An aspect set by hand overrides the one derived from the pixels until ResetAspect.
        camera.aspect = 2f;
        Assert.Equal(2f, camera.aspect);
        camera.ResetAspect();
        Assert.Equal(400f / 600f, camera.aspect, 5);
    }

    [Fact]
    public void Viewport_rects_are_clamped_to_the_surface()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.rect = new Rect(-0.5f, 0.5f, 2f, 1f);
        // The edges are clamped, not the size: x from -0.5 to 1.5 becomes 0 to 1, and y from 0.5
        // to 1.5 becomes 0.5 to 1, so the height shrinks to 0.5.
        Assert.Equal(Rect.MinMaxRect(0f, 0.5f, 1f, 1f), camera.rect);
    }

    [Fact]
    public void Without_a_target_the_screen_size_counts()
    {
        Backend.ScreenWidth = 1000;
        Backend.ScreenHeight = 500;
        Loop.Step();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        Assert.Equal(new Rect(0f, 0f, 1000f, 500f), camera.pixelRect);
        Assert.Equal(2f, camera.aspect);
    }

    [Fact]
    public void Main_is_the_first_switched_on_camera_tagged_main_camera()
    {
        // Each of the other two cameras misses one condition: Plain has no tag and Off is
        // disabled. Plain still counts in allCameras, which ignores tags.
        var plain = new GameObject("Plain").AddComponent<Camera>();
        var off = new GameObject("Off") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        off.enabled = false;
        var main = new GameObject("Main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.main);
        Assert.Equal([plain, main], Camera.allCameras);
        // An inactive object takes its camera out of both the main lookup and the count, leaving
        // only Plain.
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
    }
}
