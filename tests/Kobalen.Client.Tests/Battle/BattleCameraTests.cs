/*
 * Checks where BattleCamera puts the camera for a target and how it gets there. The constructor
 * builds a camera with two offset records and a target at (5, 0, 5), afresh for each test.
 * CameraLook then picks the offsets from the evolution record, the target's own CamCfg or the
 * default record, and Step runs the follow. The expected poses share one rule: the wanted place is
 * the look point minus the camera offset, turned into the look frame, and the camera faces the
 * look point.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Battle;

public sealed class BattleCameraTests : BattleTest
{
    private readonly BattleCamera _camera;
    private readonly GameObject _target;

    public BattleCameraTests()
    {
        var cameraObject = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        _camera = cameraObject.AddComponent<BattleCamera>();
        _camera.KobalenDefaultOffset_ = new() { vectorOffset = new Vector3(0f, -2f, 8f), rotationOffset = new Vector3(0f, 90f, 0f), vectorSmooth = 0.4f, rotationSmooth = 2f };
        _camera.KobalenEvolutionOffset_ = new() { vectorOffset = new Vector3(0f, 0f, 3f), vectorSmooth = 0.2f, rotationSmooth = 0f };
        _camera.PlayerTargetOffset = new Vector3(0f, 1f, 0f);
        _target = new GameObject("Target");
        _target.transform.position = new Vector3(5f, 0f, 5f);
        Step();
    }

    [Fact]
    public void A_target_s_own_config_gives_the_offset_and_smoothing_and_no_added_angles()
    {
        var config = _target.AddComponent<CamCfg>();
        config.offset_config = new Vector3(1f, 2f, 3f);
        config.vectorSmooth = 0.7f;
        config.rotationSmooth = 4f;

        _camera.CameraLook(_target.transform, false, false);

        Assert.Equal(new Vector3(1f, 2f, 3f), _camera.cameraOffset);
        Assert.Equal(0.7f, _camera.positionSmoothTime);
        Assert.Equal(4f, _camera.rotationSmoothing);
        Assert.Equal(Vector3.Zero, _camera.angleOffset);
        Assert.Equal(Vector3.Zero, _camera.lookOffset);

        // The same target is now looked at with the evolution flag: that record wins over the
        // CamCfg the target still carries, and the look point is raised by PlayerTargetOffset,
        // which the target's own config had left out.
        _camera.CameraLook(_target.transform, true, false);

        Assert.Equal(new Vector3(0f, 0f, 3f), _camera.cameraOffset);
        Assert.Equal(new Vector3(0f, 1f, 0f), _camera.lookOffset);
        Assert.Equal(0.2f, _camera.positionSmoothTime);
    }

    /// <summary>
    /// The zero comes from the evolution record in one case and from a CamCfg whose rotationSmooth
    /// is left unset in the other.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rotation_smoothing_of_0_acts_as_0_01_and_turns_the_camera_in_one_frame(bool evolution)
    {
        if (!evolution) _target.AddComponent<CamCfg>().offset_config = new Vector3(0f, -3f, 4f);
        _camera.CameraLook(_target.transform, evolution, false);
        Assert.Equal(0.01f, _camera.rotationSmoothing);

        Step();

        // The evolution case looks at (5, 1, 5) from (5, 1, 2), the config case at (5, 0, 5) from
        // (5, 3, 1). The goal rotation is worked out from the wanted place, not from where the
        // camera stands after one frame, since its position may still be easing.
        var look = _target.transform.position + (evolution ? new Vector3(0f, 1f, 0f) : Vector3.Zero);
        var wanted = look - _camera.cameraOffset;
        var goal = Rotation.LookRotation(look - wanted, Vector3.UnitY);
        Assert.True(Rotation.Angle(goal, Cameras.Rot) < 0.01f, "the camera has turned to the wanted rotation");
    }

    [Fact]
    public void An_immediate_look_stands_at_the_wanted_place_facing_the_look_point_before_the_frame_is_drawn()
    {
        _target.transform.localEulerAngles = new Vector3(0f, 0f, 0f);
        // A leftover speed is planted here to show that an immediate look clears it; otherwise the
        // next eased frame would begin with that motion.
        _camera.velocity = new Vector3(5f, 5f, 5f);

        _camera.CameraLook(_target.transform, false, true);

        // The look frame turns the offset by the record's 90 degrees about y: (0, -2, 8) becomes (8, -2, 0).
        var look = new Vector3(5f, 1f, 5f);
        // This comes to (-3, 3, 5). No Step follows the look, so CameraLook itself must have set
        // both the shared pose and the camera's transform.
        var wanted = look - new Vector3(8f, -2f, 0f);
        AssertNear(wanted, Cameras.Pos);
        AssertNear(wanted, Camera.main!.transform.position);
        Assert.True(Rotation.Angle(Rotation.LookRotation(look - wanted, Vector3.UnitY), Camera.main.transform.rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, _camera.velocity);
    }

    [Fact]
    public void The_camera_eases_toward_the_goal_and_comes_to_it()
    {
        _camera.CameraLook(_target.transform, false, false);
        var look = new Vector3(5f, 1f, 5f);
        var wanted = look - new Vector3(8f, -2f, 0f);
        var start = Vector3.Distance(Cameras.Pos, wanted);
        Step();
        var after = Vector3.Distance(Cameras.Pos, wanted);
        // The upper bound shows movement toward the goal; the lower one shows that the camera did
        // not jump there in a single frame.
        Assert.True(after < start && after > 0.01f, "one frame moves the camera part of the way");
        StepUntil(() => Vector3.Distance(Cameras.Pos, wanted) < 0.01f);
    }

    /// <summary>
    /// The parent stands at the origin, so turning it carries the target to a new place as well as
    /// rotating it. The camera is therefore compared relative to the target. A look frame taken
    /// from the target's world rotation would swing that difference by 45 degrees.
    /// </summary>
    [Fact]
    public void Turning_the_target_s_parent_does_not_turn_the_look_frame()
    {
        var parent = new GameObject("Parent");
        _target.transform.SetParent(parent.transform, true);
        _camera.CameraLook(_target.transform, false, true);
        var before = Cameras.Pos - _target.transform.position;
        parent.transform.rotation = Rotation.Euler(0f, 45f, 0f);
        _camera.CameraLook(_target.transform, false, true);
        AssertNear(before, Cameras.Pos - _target.transform.position);
    }

    [Fact]
    public void A_destroyed_target_stops_the_follow_and_a_disabled_camera_keeps_its_target()
    {
        _camera.CameraLook(_target.transform, false, true);
        _camera.enabled = false;
        Assert.Same(_target.transform, _camera.target);
        var held = Cameras.Pos;
        _target.transform.position += new Vector3(10f, 0f, 0f);
        Step(3);
        Assert.Equal(held, Cameras.Pos);
        _camera.enabled = true;
        // No frame runs between enabling the camera and destroying the target, so the follow gets
        // no chance to chase the place 10 units away. The pose is compared exactly: even a small
        // drift would fail.
        EngineObject.Destroy(_target);
        Step(3);
        Assert.Equal(held, Cameras.Pos);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");
}
