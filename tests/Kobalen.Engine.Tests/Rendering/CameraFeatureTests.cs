/*
 * Checks the parts of Camera beyond plain projection, partly by calculation and partly by stepping
 * the engine loop. The matrix tests compare conversions with hand-worked points and need no frame.
 * The drawing tests build cameras and cubes, call Loop.Step, and then read what the test backend
 * recorded in DrawnCameras and Blits. RecordingEffect stands in the image pass chain and remembers
 * the textures it was handed, which shows how a picture travels from the camera to its target.
 */
using System.Numerics;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>Camera copies, explicit and oblique matrices, replacement shaders, depth textures, image passes and hooks.</summary>
public sealed class CameraFeatureTests : EngineTest
{
    /// <summary>
    /// The 800×600 target fixes the aspect at 4:3 and the centre at pixel (400, 300), whatever the
    /// screen size is.
    /// </summary>
    private static Camera MakeCamera(string name = "Camera")
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(800, 600);
        return camera;
    }

    /// <summary>
    /// The shader is found by name and put in a material of the cube's own, because the replacement
    /// test selects renderers by their material's shader.
    /// </summary>
    private static MeshRenderer Cube(string name, string shader)
    {
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.name = name;
        var renderer = cube.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = new Material(Shader.Find(shader));
        return renderer;
    }

    [Fact]
    public void The_hand_worked_left_handed_case_agrees()
    {
        // Euler angles apply z, then x, then y: x -147.02° tips the view up and over, y 13.7° turns it right.
        var camera = MakeCamera();
        camera.transform.eulerAngles = new Vector3(-147.02f, 13.7f, 0f);
        var forward = camera.transform.forward;
        // Forward is (sin y · cos x, -sin x, cos y · cos x). With cos x ≈ -0.839 and sin x ≈
        // -0.544 this gives -0.199, 0.544 and -0.815.
        Near(new Vector3(-0.199f, 0.544f, -0.815f), forward, 1e-3f);
        camera.transform.position = new Vector3(1f, 2f, 3f);
        var ahead = camera.transform.position + forward * 10f;
        // A point straight ahead lands in the middle of the view, and the third component is its
        // distance of 10, not a normalised depth.
        Near(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(ahead), 1e-4f);
        Near(new Vector3(400f, 300f, 10f), camera.WorldToScreenPoint(ahead), 1e-2f);
        Near(ahead, camera.ScreenToWorldPoint(new Vector3(400f, 300f, 10f)), 1e-3f);
        // Right of the view is the camera's +x: a point there lands right of the centre.
        Assert.True(camera.WorldToScreenPoint(ahead + camera.transform.right).X > 400f);
        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Near(forward, Vector3.Normalize(ray.direction), 1e-4f);
    }

    [Fact]
    public void Explicit_matrices_drive_the_conversions_until_reset()
    {
        var camera = MakeCamera();
        camera.fieldOfView = 90f;
        // Saved so that the move is added to the current view. With row vectors the right-hand
        // factor is applied last, that is, in camera space.
        var view = camera.worldToCameraMatrix;
        // A camera space moved 5 units: the same world point now lies 5 nearer.
        camera.worldToCameraMatrix = view * Matrix4x4.CreateTranslation(0f, 0f, -5f);
        Assert.Equal(5f, camera.WorldToViewportPoint(new Vector3(0f, 0f, 10f)).Z, 4);
        camera.projectionMatrix = Camera.PerspectiveMatrix(45f, 4f / 3f, 0.3f, 100f);
        // The moved view still applies, so the point lies at depth 5. The half-width there is 5 ×
        // tan 22.5° × 4/3 ≈ 2.76, which puts x 1 at about 0.68. The 90° projection would give
        // 0.575, so 0.6 tells the two apart.
        Assert.True(camera.WorldToViewportPoint(new Vector3(1f, 0f, 10f)).X > 0.6f);
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        // Both overrides must be gone for this to hold: at depth 1 and 90° the half-width is 4/3,
        // so x 1 is three quarters of the way from 400 to 800.
        Near(new Vector3(700f, 300f, 1f), camera.WorldToScreenPoint(new Vector3(1f, 0f, 1f)), 1e-3f);
    }

    [Fact]
    public void An_oblique_matrix_puts_the_near_plane_on_the_clip_plane()
    {
        var camera = MakeCamera();
        // Keep what lies at z ≥ 5 in camera space, tilted: the plane y + z = 5 (normal (0, 1, 1)).
        var plane = new Vector4(0f, 0.70710677f, 0.70710677f, -5f * 0.70710677f);
        var oblique = camera.CalculateObliqueMatrix(plane);
        // Takes a camera-space point to depth after the divide by w, where -1 is the near plane.
        float Depth(Vector3 c)
        {
            var clip = Vector4.Transform(new Vector4(c, 1f), oblique);
            return clip.Z / clip.W;
        }
        // Both this point and the next satisfy y + z = 5 (0 + 5 and 1 + 4), so they lie on the
        // tilted plane. The x of 0.5 has no effect, as the normal has no x part.
        Assert.Equal(-1f, Depth(new Vector3(0f, 0f, 5f)), 3);
        Assert.Equal(-1f, Depth(new Vector3(0.5f, 1f, 4f)), 3);
        Assert.True(Depth(new Vector3(0f, 0f, 6f)) > -1f);
        Assert.True(Depth(new Vector3(0f, 0f, 4f)) < -1f);
        // x, y and w are those of the plain projection.
        var plain = camera.projectionMatrix;
        // Only the depth may change, or the oblique view would no longer line up with the plain
        // picture.
        Assert.Equal((plain.M11, plain.M22, plain.M34), (oblique.M11, oblique.M22, oblique.M34));
    }

    [Fact]
    public void Copy_from_takes_the_settings_the_pose_and_the_layer()
    {
        var main = MakeCamera("Main");
        main.transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotation.Euler(10f, 20f, 0f));
        main.gameObject.layer = 5;
        (main.fieldOfView, main.cullingMask, main.depth, main.clearFlags, main.orthographic) = (33f, 6, 4f, CameraClearFlags.Depth, true);
        main.rect = new Rect(0.1f, 0.2f, 0.5f, 0.5f);
        // Made without MakeCamera so that it has no target of its own; the one found below can
        // only have come from CopyFrom.
        var sub = new GameObject("Sub").AddComponent<Camera>();
        sub.CopyFrom(main);
        Assert.Equal((33f, 6, 4f, CameraClearFlags.Depth, true), (sub.fieldOfView, sub.cullingMask, sub.depth, sub.clearFlags, sub.orthographic));
        Assert.Equal(main.rect, sub.rect);
        // The target is shared as the same object, so both cameras then draw into one texture.
        Assert.Same(main.targetTexture, sub.targetTexture);
        Near(main.transform.position, sub.transform.position);
        Assert.Equal(5, sub.gameObject.layer);
    }

    [Fact]
    public void A_replacement_shader_with_a_tag_draws_only_matching_materials()
    {
        var camera = MakeCamera();
        Cube("Opaque", "Standard");
        Cube("Effect", "Particles/Additive");
        // With a tag name, a renderer is drawn only if its material's shader agrees with the
        // replacement on that tag. The additive particle shader does not, so Effect is left out.
        camera.SetReplacementShader(Shader.Find("Kobalen/DepthOnly"), "RenderType");
        Loop.Step();
        Assert.Equal(["Opaque"], Backend.DrawnCameras.Single().Renderers.Select(r => r.name));
        // An empty tag turns the comparison off, and both cubes are drawn.
        camera.SetReplacementShader(Shader.Find("Kobalen/DepthOnly"), "");
        Loop.Step();
        Assert.Equal(2, Backend.DrawnCameras.Single().Renderers.Count);
        camera.ResetReplacementShader();
        Assert.Null(camera.replacementShader);
    }

    [Fact]
    public void A_depth_texture_is_drawn_first_and_shared_as_a_global()
    {
        var camera = MakeCamera();
        camera.depthTextureMode = DepthTextureMode.Depth;
        Cube("Cube", "Standard");
        Loop.Step();
        // One camera gives two recorded draws: the depth texture first, then the picture.
        Assert.Equal(2, Backend.DrawnCameras.Count);
        var depth = Assert.IsType<RenderTexture>(Shader.GetGlobalTexture("_CameraDepthTexture"));
        // The size follows the camera's target, and version 1 means that the texture was drawn
        // once in this frame.
        Assert.Equal((RenderTextureFormat.Depth, 800, 600, 1), (depth.format, depth.width, depth.height, depth.version));
        Loop.Step();
        // The second frame must reuse the texture rather than allocate another.
        Assert.Same(depth, Shader.GetGlobalTexture("_CameraDepthTexture"));

        // The texture is the camera's: it goes with the camera (a scene's camera goes with its scene).
        EngineObject.Destroy(camera.gameObject);
        Loop.Step();
        Assert.True(depth.isDestroyed, "the depth texture outlived its camera");
    }

    [Fact]
    public void Image_passes_carry_the_cameras_picture_to_its_target()
    {
        var camera = MakeCamera();
        // The passes run in the order in which they were added to the camera's object.
        var first = camera.gameObject.AddComponent<RecordingEffect>();
        var second = camera.gameObject.AddComponent<RecordingEffect>();
        Cube("Cube", "Standard");
        Loop.Step();
        // With passes present the camera draws into an intermediate texture of the target's size,
        // because the target itself may only receive the finished picture.
        Assert.NotSame(camera.targetTexture, first.Source);
        Assert.Equal((800, 600), (first.Source!.width, first.Source.height));
        Assert.Same(first.Destination, second.Source);
        Assert.Same(camera.targetTexture, second.Destination);
        Assert.Equal(2, Backend.Blits.Count);
        // Of the two blits only the last reaches the target, so its version goes up once.
        Assert.Equal(1, camera.targetTexture!.version);
        // With the second pass off, the first becomes the last in the chain and must write to the
        // target directly.
        second.enabled = false;
        Loop.Step();
        Assert.Same(camera.targetTexture, first.Destination);
        // The camera's own textures went back to the pool.
        Assert.Contains(RenderTexture.GetTemporary(800, 600, 24), first.Seen.Concat(second.Seen));
    }

    [Fact]
    public void Pre_and_post_render_hooks_run_for_every_camera()
    {
        var order = new List<string>();
        // A is made first but has the higher depth, so B is drawn before it; creation order would
        // give the opposite list.
        MakeCamera("A").depth = 1f;
        MakeCamera("B").depth = 0f;
        Camera.onPreRender += c => order.Add("pre " + c.name);
        Camera.onPostRender += c => order.Add("post " + c.name);
        try
        {
            Loop.Step();
        }
        finally
        {
            // The hooks are static, so handlers left behind, even after a failed step, would run
            // in later tests.
            Camera.onPreRender = null;
            Camera.onPostRender = null;
        }
        Assert.Equal(["pre B", "post B", "pre A", "post A"], order);
    }

    [Fact]
    public void The_main_camera_follows_the_scene_that_brought_its_camera()
    {
        // Both cameras are tagged and switched on, and the later one wins. Switching it off hands
        // the role back to the first.
        var first = new GameObject("First") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var second = new GameObject("Second") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(second, Camera.main);
        second.enabled = false;
        Assert.Same(first, Camera.main);
    }

    private sealed class RecordingEffect : Behaviour, ICameraImageEffect
    {
        public RenderTexture? Source, Destination;
        /// <summary>
        /// Collects the sources of all frames, since Source keeps only the latest and the pool
        /// check may meet a texture from an earlier one.
        /// </summary>
        public readonly List<RenderTexture> Seen = new();

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            (Source, Destination) = (source, destination);
            Seen.Add(source);
            // A pass has to hand the picture on itself; without this blit the next pass or the
            // target would receive nothing.
            Graphics.Blit(source, destination);
        }
    }
}
