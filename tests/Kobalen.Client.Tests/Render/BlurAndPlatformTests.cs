/*
 * Checks the blurred still shown behind panels, the Android version-code and permission routines,
 * and a few small camera components, on a simulated engine that advances only when a test asks for
 * a frame. The blur tests take a snapshot, mount it on a panel and read the result back from the
 * single BlurShotManager. The Android tests put a recording Java side and a chosen configuration
 * in place, then run the permission routine as a task over frames. Both groups work on static
 * state, so their constructors reset it before a test and Dispose resets it again before the bed
 * goes.
 */
using System.Collections;
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Sdk;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Rendering;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others of the same
/// collection, which matters because the manager under test is one static instance.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BlurShotTests : IDisposable
{
    private readonly CameraTestBed _bed;

    public BlurShotTests()
    {
        _bed = new CameraTestBed(1920, 1080);
        // Drops a still that an earlier test may have left in the static manager, so that a test
        // starts with no texture and nothing mounted.
        BlurShotManager.Instance.Remove();
    }

    public void Dispose()
    {
        // The manager lets go of its texture and image while the bed they were made in still
        // exists.
        BlurShotManager.Instance.Remove();
        _bed.Dispose();
    }

    /// <summary>
    /// 1920 x 1080 divided by 4 gives 480 x 270. LastDraws holds pairs of pass and offset: one draw
    /// with pass 0, then passes 1 and 2 for each iteration. The offset grows by 1 per iteration,
    /// hence 0 for the first pair and 1 for the second.
    /// </summary>
    [Fact]
    public void The_default_snapshot_is_a_quarter_size_with_two_iterations()
    {
        _bed.MainCamera(Vector3.Zero);
        BlurShotManager.Lua_Snapshot();
        var texture = BlurShotManager.Instance.SnapshotTexture!;
        Assert.Equal((480, 270), (texture.width, texture.height));
        Assert.Equal([(0, 0f), (1, 0f), (2, 0f), (1, 1f), (2, 1f)], BlurShotManager.Instance.LastDraws);
        Assert.True(texture.version > 0);
    }

    /// <summary>
    /// The first argument counts halvings, so 1 turns 1920 x 1080 into 960 x 540, where the default
    /// result is halved twice. The third is the number of iterations: seven draws are one opening
    /// draw plus three pairs, with offsets 1, 2 and 3.
    /// </summary>
    [Fact]
    public void Script_options_set_the_size_and_the_offsets()
    {
        BlurShotManager.Lua_Snapshot(1, 2f, 3);
        var texture = BlurShotManager.Instance.SnapshotTexture!;
        Assert.Equal((960, 540), (texture.width, texture.height));
        Assert.Equal([1f, 1f, 1f, 2f, 2f, 3f, 3f], BlurShotManager.Instance.LastDraws.Select(d => d.Value));
    }

    /// <summary>
    /// Render textures are not reclaimed just because no reference remains, so the manager has to
    /// destroy the old one itself. The test holds on to the first texture to see that happen.
    /// </summary>
    [Fact]
    public void A_new_snapshot_frees_the_texture_it_replaces()
    {
        BlurShotManager.Lua_Snapshot();
        var first = BlurShotManager.Instance.SnapshotTexture!;
        BlurShotManager.Lua_Snapshot();
        Assert.True(first.isDestroyed);
        Assert.NotSame(first, BlurShotManager.Instance.SnapshotTexture);
    }

    /// <summary>
    /// Walks one image through its life: no mount without a snapshot, mounting, a repeated mount, a
    /// move to another panel, and removal.
    /// </summary>
    [Fact]
    public void Mounting_puts_the_image_first_once_per_parent_and_moves_it_to_another_parent()
    {
        var panel = new GameObject("Panel", typeof(RectTransform));
        new GameObject("Child", typeof(RectTransform)).transform.SetParent(panel.transform, false);
        // Nothing has been captured yet, so this mount must add no object to the panel.
        BlurShotManager.Lua_Mount(panel, 0f);
        Assert.Null(panel.transform.Find("UI_BlurBackgroundShot(Clone)"));

        BlurShotManager.Lua_Snapshot();
        // The panel already has a child. The image must come before it in sibling order, since UI
        // siblings draw in order and a later one would cover the panel's content. The 5 arrives as
        // local Z.
        BlurShotManager.Lua_Mount(panel, 5f);
        var mounted = BlurShotManager.Instance.MountedObject!;
        Assert.Same(mounted.transform, panel.transform.GetChild(0));
        Assert.Equal(5f, mounted.transform.localPosition.Z);
        Assert.Same(BlurShotManager.Instance.SnapshotTexture, mounted.GetComponent<RawImage>()!.texture);
        // Mounting again on the same parent keeps the same object instead of stacking a second
        // copy.
        BlurShotManager.Lua_Mount(panel, 0f);
        Assert.Same(mounted, BlurShotManager.Instance.MountedObject);

        var other = new GameObject("Other", typeof(RectTransform));
        BlurShotManager.Lua_Mount(other, 0f);
        // A frame runs before the check, so the test leaves open whether the old image dies at
        // once or at the end of the frame.
        _bed.Frame();
        Assert.False(EngineObject.IsAlive(mounted));
        Assert.NotNull(other.transform.Find("UI_BlurBackgroundShot(Clone)"));

        BlurShotManager.Lua_Remove();
        _bed.Frame();
        Assert.Null(other.transform.Find("UI_BlurBackgroundShot(Clone)"));
        Assert.Null(BlurShotManager.Instance.SnapshotTexture);
    }

    /// <summary>
    /// Fixes the order inside a snapshot: capture first, then destroy the older texture and its
    /// image. Freed earlier, the older still would be missing from the panel when the new picture
    /// is taken.
    /// </summary>
    [Fact]
    public void A_new_snapshot_takes_the_older_still_into_its_picture_and_then_down_from_its_panel()
    {
        _bed.MainCamera(Vector3.Zero);
        var panel = new GameObject("Panel", typeof(RectTransform));
        BlurShotManager.Lua_Snapshot();
        var first = BlurShotManager.Instance.SnapshotTexture!;
        BlurShotManager.Lua_Mount(panel, 0f);
        var mounted = BlurShotManager.Instance.MountedObject!;
        bool? firstAliveInCapture = null;
        // The ??= keeps the answer from the first camera callback only. A later callback in the
        // same snapshot cannot overwrite it, and null would mean that no camera rendered.
        Camera.CameraCallback capture = _ => firstAliveInCapture ??= !first.isDestroyed;
        Camera.onPreRender += capture;
        try
        {
            BlurShotManager.Lua_Snapshot();
        }
        finally
        {
            // The event is static, so a handler left on it would go on running in later tests.
            Camera.onPreRender -= capture;
        }
        // The older still was alive while the screen was drawn into the new one, so the panel showed it there.
        Assert.True(firstAliveInCapture);
        Assert.True(first.isDestroyed);
        // A picture whose texture is gone would show a blank: it goes with the texture.
        Assert.False(EngineObject.IsAlive(mounted));
        Assert.Null(BlurShotManager.Instance.MountedObject);
    }

    /// <summary>
    /// Guards against a panel that closes late. The still has moved from the first panel to the
    /// second, so a release by the first must leave texture and image alone; only the release by
    /// the second frees them.
    /// </summary>
    [Fact]
    public void A_panel_gives_back_the_still_only_while_it_shows_it()
    {
        var first = new GameObject("First", typeof(RectTransform));
        var second = new GameObject("Second", typeof(RectTransform));
        BlurShotManager.Lua_Snapshot();
        BlurShotManager.Lua_Mount(first, 0f);
        BlurShotManager.Lua_Mount(second, 0f);
        var texture = BlurShotManager.Instance.SnapshotTexture!;

        BlurShotManager.Instance.RemoveFrom(first);
        Assert.False(texture.isDestroyed);
        Assert.NotNull(BlurShotManager.Instance.MountedObject);

        BlurShotManager.Instance.RemoveFrom(second);
        Assert.True(texture.isDestroyed);
        Assert.Null(BlurShotManager.Instance.MountedObject);
    }

    /// <summary>
    /// At 2400 x 1080 a two-to-one picture would be 2160 wide, which leaves 240 pixels, or 120 per
    /// side. The expected 83.33 equals 120 x 750 / 1080, a length in layout units and not in
    /// pixels. 1920 x 1080 is narrower than two to one and gets no widening.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 83.33f)]
    [InlineData(1920, 1080, 0f)]
    public void A_screen_wider_than_two_to_one_widens_the_image_sideways(int width, int height, float widening)
    {
        using var bed = new CameraTestBed(width, height);
        var panel = new GameObject("Panel", typeof(RectTransform));
        BlurShotManager.Lua_Snapshot();
        BlurShotManager.Lua_Mount(panel, 0f);
        var rect = (RectTransform)BlurShotManager.Instance.MountedObject!.transform;
        // The left edge moves out by a negative offset and the right by a positive one, so the
        // image grows equally on both sides. The last argument compares to one decimal.
        Assert.Equal(-widening, rect.offsetMin.X, 1);
        Assert.Equal(widening, rect.offsetMax.X, 1);
    }

    /// <summary>
    /// The bed starts with no main camera here, so a snapshot has to cope with its absence: it
    /// still creates the texture, but no canvas is recorded as drawn into it.
    /// </summary>
    [Fact]
    public void Without_a_main_camera_the_texture_exists_but_nothing_was_drawn_into_it_before_the_blur()
    {
        BlurShotManager.Lua_Snapshot();
        Assert.NotNull(BlurShotManager.Instance.SnapshotTexture);
        Assert.DoesNotContain(_bed.Backend.CanvasesIntoTextures, c => c.Target == BlurShotManager.Instance.SnapshotTexture);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class AndroidPlatformTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    /// <summary>
    /// Records the Java calls made through it, so that tests can look up arguments and released
    /// handles by call name.
    /// </summary>
    private readonly DesktopJavaSide _java = new(DesktopSdkSettings.Defaults);

    public AndroidPlatformTests()
    {
        // The composition installs the desktop's permission backend with the host.
        JavaSide.Current = _java;
        AndroidPermissionMgr.ResetState();
    }

    public void Dispose()
    {
        AndroidPermissionMgr.ResetState();
        // Static, and one test sets it to 0. Without putting 0.2 back, the test that measures the
        // waits would depend on the order in which tests run.
        AndroidPermissionMgr.RequestGap = 0.2f;
        _bed.Dispose();
    }

    /// <summary>
    /// Kept outside the configuration delegate, so that the count carries on when a test calls
    /// Configure a second time.
    /// </summary>
    private int _reads;

    /// <summary>The package configuration the routine reads, counting the reads.</summary>
    private void Configure(int show, string list) =>
        AndroidPermissionMgr.Configuration = () =>
        {
            _reads++;
            return new PackageCustomCfgMgr((_, type) => type == typeof(PkgCustomCfg) ? new PkgCustomCfg { needShowPermisson = show, androidPermissions = list } : null);
        };

    [Fact]
    public void The_version_code_is_the_builds_number_and_every_handle_is_released()
    {
        var before = Application.version;
        Application.version = "1.0.0.57";
        try
        {
            Assert.Equal(57, AndroidNativeCode.GetVersionCode());
            var info = Assert.Single(_java.CallsOf("getPackageInfo"));
            Assert.Equal([Application.identifier, 1], info.Args);
            // The context, the package manager and the package information were each released once.
            Assert.Equal(["android.content.Context", "android.content.pm.PackageInfo", "android.content.pm.PackageManager"],
                _java.CallsOf("release").Select(c => c.Target).Order());
            Assert.Null(IOSNativeCode.GetBuildNumber());
        }
        finally
        {
            Application.version = before;
        }
    }

    /// <summary>
    /// A class lookup that returns null must surface as an exception rather than as a made-up
    /// version number.
    /// </summary>
    [Fact]
    public void A_missing_Java_class_fails_to_the_caller()
    {
        JavaSide.Current = new NoClasses();
        Assert.Throws<JavaException>(() => AndroidNativeCode.GetVersionCode());
    }

    private sealed class NoClasses : IJavaSide
    {
        public JavaClass? FindClass(string className) => null;
    }

    /// <summary>Runs the routine on the loop, counting scaled seconds until it ends.</summary>
    private float Run(IEnumerator routine)
    {
        var host = new GameObject("Host").AddComponent<DebugLog>();
        var task = host.StartTask(routine);
        float start = Time.time;
        // The limit of 200 frames keeps a routine that never ends from hanging the run; the
        // caller's check on the elapsed time or the logs then fails.
        for (int i = 0; i < 200 && !task.IsDone; i++) _bed.Frame();
        return Time.time - start;
    }

    /// <summary>
    /// The list is split at semicolons, and a short name such as CAMERA gets the prefix
    /// android.permission. while a full name stays as it is. The 0.6 s equal three gaps of 0.2 s,
    /// and the range leaves a little room because time advances in whole frames.
    /// </summary>
    [Fact]
    public void Two_listed_permissions_are_asked_about_by_full_name_with_waits_of_0_6_s_in_all()
    {
        Configure(1, "CAMERA;android.permission.VIBRATE");
        float seconds = Run(AndroidPermissionMgr.RequestPermissionScript());
        Assert.InRange(seconds, 0.58f, 0.64f);
        Assert.Contains("[Permission]granted on the desktop: android.permission.CAMERA", _bed.Logs.Texts);
        Assert.Contains("[Permission]granted on the desktop: android.permission.VIBRATE", _bed.Logs.Texts);
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains("RequestUserPermission"));
    }

    [Fact]
    public void A_refused_permission_is_requested_and_logged()
    {
        var asked = new List<string>();
        // Replaces the granting backend with one that refuses everything, the only way here to
        // reach the request branch.
        Permission.Backend = new Refusing(asked);
        AndroidPermissionMgr.RequestGap = 0f;
        Configure(1, "CAMERA");
        Run(AndroidPermissionMgr.RequestPermissionScript());
        Assert.Equal(["android.permission.CAMERA"], asked);
        Assert.Contains(_bed.Logs.Texts, t => t.Contains("RequestUserPermission:android.permission.CAMERA"));
    }

    /// <summary>
    /// The first run reads a configuration that asks for nothing and ends without waiting. The
    /// second run ends at once too, although the new configuration asks for CAMERA, because the
    /// first answer is kept. One read in total proves it.
    /// </summary>
    [Fact]
    public void No_request_ends_at_once_and_the_configuration_is_read_once()
    {
        Configure(0, "CAMERA");
        Assert.Equal(0f, Run(AndroidPermissionMgr.RequestPermissionScript()), 2);
        Configure(1, "CAMERA");
        Assert.Equal(0f, Run(AndroidPermissionMgr.RequestPermissionScript()), 2);
        Assert.Equal(1, _reads);
    }

    private sealed class Refusing(List<string> asked) : IPermissionBackend
    {
        public bool HasUserAuthorizedPermission(string permission) => false;

        public void RequestUserPermission(string permission) => asked.Add(permission);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class SmallCameraComponentTests
{
    /// <summary>
    /// The near plane lies at z = 1. The point at z = 0.5 is moved straight along the view
    /// direction and keeps x = 0.2 and y = 0.1; a projection through the camera's eye would have
    /// doubled them. A point at z = 3 is rejected and the out value is zero.
    /// </summary>
    [Fact]
    public void A_point_between_camera_and_near_plane_is_projected_onto_it_and_one_beyond_is_not()
    {
        using var bed = new CameraTestBed();
        var camera = bed.MainCamera(Vector3.Zero, withRig: false);
        camera.nearClipPlane = 1f;
        var plane = new CameraNearPlane(camera);
        Assert.True(plane.ProjectPoint(new Vector3(0.2f, 0.1f, 0.5f), out var onPlane));
        CameraModuleTests.AssertClose(new Vector3(0.2f, 0.1f, 1f), onPlane);
        Assert.False(plane.ProjectPoint(new Vector3(0, 0, 3), out var beyond));
        Assert.Equal(Vector3.Zero, beyond);
    }

    /// <summary>
    /// The numbers fit a reference screen of 1334 x 750. At 1500 x 750 the view is cut to 1334 /
    /// 1500 = 0.8893 of the width, and x = (1 - 0.8893) / 2 centres it. At 1024 x 768 the
    /// horizontal view is kept instead: the tangent of 22.5 degrees times 1.7787 / 1.3333 is
    /// 0.5526, which is half of 57.85 degrees.
    /// </summary>
    [Theory]
    [InlineData(1500, 750, 45f, 0.8893f, 0.0553f)]
    [InlineData(1024, 768, 57.85f, 1f, 0f)]
    public void A_split_camera_gets_pillar_boxes_on_wide_screens_and_a_wider_view_on_narrow_ones(int w, int h, float fov, float width, float x)
    {
        using var bed = new CameraTestBed(w, h);
        var camera = new GameObject("Split").AddComponent<Camera>();
        camera.fieldOfView = 45f;
        // The component adjusts as it is added, with no frame in between, so the starting field of
        // view must already be set.
        camera.gameObject.AddComponent<AdjustSplitCamera>();
        Assert.Equal(fov, camera.fieldOfView, 2);
        Assert.Equal(width, camera.rect.width, 3);
        Assert.Equal(x, camera.rect.x, 3);
    }

    [Fact]
    public void Depth_switches_and_the_preview_apply_at_start()
    {
        using var bed = new CameraTestBed();
        var camera = new GameObject("Depth").AddComponent<Camera>();
        camera.depthTextureMode = DepthTextureMode.MotionVectors;
        camera.gameObject.AddComponent<EnableDepthBuffer>();
        bed.Frame();
        // The depth flag is added to the mode the camera already had and does not replace it.
        Assert.Equal(DepthTextureMode.MotionVectors | DepthTextureMode.Depth, camera.depthTextureMode);
        var mode = camera.gameObject.AddComponent<CameraDepthMode>();
        // Disabling clears the whole mode at once, including the motion vectors that were set
        // before.
        mode.enabled = false;
        Assert.Equal(DepthTextureMode.None, camera.depthTextureMode);

        var previewObject = new GameObject("Preview", typeof(RectTransform));
        previewObject.AddComponent<RawImage>();
        var preview = previewObject.AddComponent<CameraPreview>();
        preview.SetCamera(camera);
        // SetCamera alone attaches nothing. The render texture appears in the next frame and is
        // then shared by the camera and the image.
        Assert.Null(camera.targetTexture);
        bed.Frame();
        Assert.Equal((1920, 1080), (camera.targetTexture!.width, camera.targetTexture.height));
        Assert.Same(camera.targetTexture, previewObject.GetComponent<RawImage>()!.texture);
    }
}
