/*
 * Checks the camera module, which keeps a base pose and field of view for the main camera, adds
 * offsets to them and writes the sum to the camera and its parent rig once per frame. Tests set
 * values on the module, advance the bed and read the engine objects, because most pose writes
 * reach the camera only with the next frame. A newly found main camera costs one frame in which it
 * is only read, so tests run a frame before they change anything. Field-of-view fitting, tilt and
 * the extra black camera are checked through the same module.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

[Collection(GlobalStateCollection.Name)]
public sealed class CameraModuleTests : IDisposable
{
    private readonly CameraTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The rig moves by its offset, and the field of view becomes 45 + 5 = 50.
    /// </summary>
    [Fact]
    public void The_module_writes_base_pose_plus_offsets_after_the_updates_and_nothing_in_the_frame_of_a_change()
    {
        var camera = _bed.MainCamera(new Vector3(0, 2, -5));
        _bed.Frame();
        var module = _bed.Module;
        module.ParentPosOffset = new Vector3(1, 0, 0);
        module.FovOffset = 5f;
        _bed.Frame();
        Assert.Equal(new Vector3(1, 0, 0), camera.transform.parent!.localPosition);
        Assert.Equal(50f, camera.fieldOfView, 3);

        // A scene brings its own camera: the old one gets its pose back and the new one is not written this frame.
        var second = _bed.MainCamera(new Vector3(0, 7, -9), rigPosition: new Vector3(3, 0, 0), name: "Scene Camera");
        second.fieldOfView = 30f;
        second.transform.parent!.localPosition = new Vector3(3, 0, 0);
        _bed.Frame();
        Assert.Same(second, module.GetCamera());
        Assert.Equal(new Vector3(3, 0, 0), second.transform.parent!.localPosition);
        // Offsets belong to the camera they were set for. Carried over, they would shift the new
        // scene's rig and widen its view of 30.
        Assert.Equal(0f, module.FovOffset);
        Assert.Equal(Vector3.Zero, module.ParentPosOffset);
        // Only a change made after the switch reaches the new camera: its local height goes from 7
        // to 8, while its rig stays at (3, 0, 0).
        module.Pos = module.Pos + new Vector3(0, 1, 0);
        _bed.Frame();
        Assert.Equal(new Vector3(0, 8, -9), second.transform.localPosition);
        Assert.Equal(30f, second.fieldOfView, 3);
    }

    /// <summary>
    /// Setting a world value converts it into the rig's space, and reading converts it back. With
    /// the rig at (10, 0, 4) turned by 90 degrees, the world point (12, 3, 1) is the local point
    /// (3, 3, 2). The getter must agree at once, the camera itself only after a frame.
    /// </summary>
    [Fact]
    public void Pos_and_Rot_set_then_get_under_a_moved_and_turned_rig_give_back_the_world_values()
    {
        var camera = _bed.MainCamera(new Vector3(0, 2, -5), rigPosition: new Vector3(10, 0, 4));
        camera.transform.parent!.rotation = Rotation.Euler(0, 90, 0);
        _bed.Frame();
        var world = new Vector3(12, 3, 1);
        _bed.Module.Pos = world;
        AssertClose(world, _bed.Module.Pos);
        var turn = Rotation.Euler(20, 30, 0);
        _bed.Module.Rot = turn;
        Assert.True(Rotation.Angle(turn, _bed.Module.Rot) < 0.01f);
        _bed.Frame();
        AssertClose(world, camera.transform.position);
    }

    /// <summary>
    /// The grandparent stands at z = 100, so the world value 103 becomes the local value 3. Written
    /// without the conversion, the rig would land at 203.
    /// </summary>
    [Fact]
    public void ParentPos_converts_through_the_grandparent_and_ParentRot_stays_local()
    {
        var camera = _bed.MainCamera(Vector3.Zero);
        var grand = new GameObject("Grand");
        grand.transform.position = new Vector3(0, 0, 100);
        camera.transform.parent!.SetParent(grand.transform, false);
        _bed.Frame();
        _bed.Module.ParentPos = new Vector3(1, 2, 103);
        _bed.Frame();
        AssertClose(new Vector3(1, 2, 3), camera.transform.parent.localPosition);
        AssertClose(new Vector3(1, 2, 103), _bed.Module.ParentPos);
    }

    /// <summary>
    /// Enable governs the writes to the camera only. Shakes and similar offsets on the rig go on,
    /// while the position and field of view written from outside are left alone.
    /// </summary>
    [Fact]
    public void With_Enable_off_the_rig_still_moves_but_the_camera_keeps_what_others_wrote()
    {
        var camera = _bed.MainCamera(new Vector3(0, 2, -5));
        _bed.Frame();
        _bed.Module.Enable = false;
        _bed.Module.ParentPosOffset = new Vector3(0, 0.5f, 0);
        camera.transform.localPosition = new Vector3(9, 9, 9);
        camera.fieldOfView = 70f;
        _bed.Frame();
        Assert.Equal(new Vector3(0, 0.5f, 0), camera.transform.parent!.localPosition);
        Assert.Equal(new Vector3(9, 9, 9), camera.transform.localPosition);
        Assert.Equal(70f, camera.fieldOfView);
    }

    /// <summary>
    /// The camera is at (0, 2, -5) inside a rig at x = 100, so the listener must end at (100, 2,
    /// -5). Copying the local position would leave it 100 units away. The mode is static and is put
    /// back afterwards.
    /// </summary>
    [Fact]
    public void The_audio_listener_is_placed_at_the_cameras_world_position()
    {
        Kobalen.Client.App.AppFacade.Instance.AddManager<AudioManager>("AudioMgr").Init();
        var listener = AudioManager.Listener!;
        var before = AudioManager.CameraModuleMode;
        AudioManager.CameraModuleMode = true;
        try
        {
            var camera = _bed.MainCamera(new Vector3(0, 2, -5), rigPosition: new Vector3(100, 0, 0));
            _bed.Frame(2);
            AssertClose(new Vector3(100, 2, -5), listener.transform.position);
        }
        finally
        {
            AudioManager.CameraModuleMode = before;
        }
    }

    /// <summary>
    /// Hiding stores the mask and sets it to 0. A second hide would store that 0 and lose the
    /// layers for good, so it is refused with an error. A second show must likewise not write an
    /// empty store over 0b1011. These changes take effect without a frame.
    /// </summary>
    [Fact]
    public void A_second_hide_keeps_the_saved_mask_so_that_showing_gives_the_layers_back()
    {
        var camera = _bed.MainCamera(Vector3.Zero);
        camera.cullingMask = 0b1011;
        _bed.Frame();
        _bed.Module.ActiveCamera(false);
        Assert.Equal(0, camera.cullingMask);
        _bed.ExpectError("[ActiveCamera]MaskCache not zero");
        _bed.Module.ActiveCamera(false);
        Assert.Contains("[ActiveCamera]MaskCache not zero", _bed.Logs.Errors);
        _bed.Module.ActiveCamera(true);
        Assert.Equal(0b1011, camera.cullingMask);
        _bed.Module.ActiveCamera(true);
        Assert.Equal(0b1011, camera.cullingMask);
    }

    /// <summary>
    /// One animation runs at a time: starting 9 ends 7 and calls its callback. Stopping an id that
    /// is not running, such as 8 or an already stopped 9, calls nothing.
    /// </summary>
    [Fact]
    public void Camera_animations_end_through_their_callback_once_and_other_ids_change_nothing()
    {
        var stops = new List<int>();
        _bed.Module.StartCameraAnim(7, () => stops.Add(7));
        _bed.Module.StopCameraAnim(8);
        Assert.Empty(stops);
        _bed.Module.StartCameraAnim(9, () => stops.Add(9));
        Assert.Equal([7], stops);
        _bed.Module.StopCameraAnim(9);
        _bed.Module.StopCameraAnim(9);
        Assert.Equal([7, 9], stops);
    }

    /// <summary>
    /// 1024 x 768 is narrower than the reference shape, so the vertical angle grows to 57.85 to
    /// keep the horizontal view. 750 x 1500 stays at 45 like the same screen on its side; a plain
    /// width over height of 0.5 would have widened it to about 112.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 57.85)]
    [InlineData(1500, 750, 45.0)]
    [InlineData(750, 1500, 45.0)]
    public void The_fov_fitter_widens_a_narrower_screen_once_and_leaves_wider_ones(int width, int height, double expected)
    {
        using var bed = new CameraTestBed(width, height);
        var camera = bed.MainCamera(Vector3.Zero);
        camera.gameObject.AddComponent<AdjustCamFovCfg>();
        bed.Frame();
        Assert.Equal(expected, camera.fieldOfView, 2);
        // The module must hold the fitted value too, or its next write would put the camera back
        // to 45.
        Assert.Equal(expected, bed.Module.Fov, 2);
        Assert.True(camera.GetComponent<AdjustCamFovCfg>()!.IsAdjust);
    }

    /// <summary>
    /// The first camera is widened for this screen. The second asks for a square reference, which
    /// 1024 x 768 already exceeds in width, so it must keep 45 and not inherit the first camera's
    /// fitted angle.
    /// </summary>
    [Fact]
    public void After_a_narrow_screen_camera_a_camera_that_needs_no_fitting_keeps_its_fov()
    {
        using var bed = new CameraTestBed(1024, 768);
        var first = bed.MainCamera(Vector3.Zero, name: "First");
        first.gameObject.AddComponent<AdjustCamFovCfg>();
        bed.Frame();
        var second = bed.MainCamera(Vector3.Zero, name: "Second");
        var wide = second.gameObject.AddComponent<AdjustCamFovCfg>();
        wide.DefaultWidth = 1000f;
        wide.DefaultHeight = 1000f;
        bed.Frame(2);
        Assert.Equal(45f, second.fieldOfView, 2);
    }

    /// <summary>
    /// The tilt answers a change in the acceleration, not its value. The jump to 0.2 shows as a
    /// small pitch in the next frame, and with the reading then held steady the camera returns to
    /// its resting rotation over 240 frames.
    /// </summary>
    [Fact]
    public void Tilt_follows_a_change_of_attitude_and_settles_back()
    {
        var camera = _bed.MainCamera(Vector3.Zero);
        camera.gameObject.AddComponent<GravityCameraCfg>();
        _bed.Frame();
        _bed.Backend.Input.Acceleration = new Vector3(0, 0.2f, 0);
        _bed.Frame();
        var tilted = Rotation.ToEuler(camera.transform.localRotation);
        Assert.InRange(tilted.X, 0.1f, 1.1f);
        _bed.Frame(240);
        Assert.True(Rotation.Angle(Quaternion.Identity, camera.transform.localRotation) < 0.05f);
    }

    /// <summary>
    /// While shown, the black camera draws the Character layer and the main camera gives up
    /// EffectSkill. Hiding sets the black camera's layers on the main camera, so Character is on
    /// afterwards even though this test began with it switched off.
    /// </summary>
    [Fact]
    public void The_black_camera_takes_its_layers_from_the_main_camera_while_shown_and_gives_them_back()
    {
        var camera = _bed.MainCamera(Vector3.Zero);
        int character = LayerMask.NameToLayer("Character");
        camera.cullingMask = ~(1 << character);
        _bed.Frame();
        _bed.Module.CreateBlackCamera();
        // The object's own name contains slashes, which Find reads as a path through the
        // hierarchy. The fallback compares whole names and includes inactive objects, since the
        // camera may exist without being shown.
        var black = GameObject.Find("BattleCamera/CameraNode/Camera/BlackCamera") ?? FindByName("BattleCamera/CameraNode/Camera/BlackCamera");
        Assert.NotNull(black);
        Assert.Same(camera.transform, black!.transform.parent);
        _bed.Module.ShowBlackCamera(true);
        var sub = black.GetComponent<Camera>()!;
        Assert.NotEqual(0, sub.cullingMask & (1 << character));
        Assert.Equal(0, camera.cullingMask & (1 << LayerMask.NameToLayer("EffectSkill")));
        _bed.Module.ShowBlackCamera(false);
        Assert.False(black.activeSelf);
        Assert.NotEqual(0, camera.cullingMask & (1 << character));
    }

    /// <summary>
    /// An unknown name gives layer -1, and in C# a shift by -1 is a shift by 31, so an unchecked 1
    /// &lt;&lt; -1 would quietly switch layer 31. The main mask starts with all bits set to make
    /// any such loss visible.
    /// </summary>
    [Fact]
    public void An_unknown_layer_name_is_skipped_with_a_warning_instead_of_layer_31()
    {
        var camera = _bed.MainCamera(Vector3.Zero);
        camera.cullingMask = -1;
        _bed.Frame();
        var sub = SubCamera.CreateSubCamera("Sub", ["NoSuchLayer"]);
        sub.ShowSubCamera(true);
        Assert.Equal(-1, camera.cullingMask);
        Assert.Equal(0, sub.Sub_Camera!.cullingMask);
        Assert.Contains(_bed.Logs.Messages, m => m.Type == LogType.Warning && m.Text.Contains("NoSuchLayer"));
    }

    private static GameObject? FindByName(string name) =>
        EngineObject.FindObjectsOfType<Transform>(true).FirstOrDefault(t => t.name == name)?.gameObject;

    /// <summary>
    /// Compares by distance, so small errors on several axes add up against one tolerance. A NaN in
    /// either vector fails as well, because the comparison is then false. Other test classes use it
    /// too.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
