/*
 * Checks what camera commands on a timeline leave in Cameras once they end, are stopped or are
 * deactivated with their player. Each test builds the rig with MainCamera first, then spawns a
 * timeline, steps frames and compares Cameras with a snapshot or with the rig's starting values.
 * The pose theories run once for each name in PoseCommands, which PoseCommand turns into a
 * command.
 */
using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

public sealed class CameraCommandTests : TimelineTest
{
    /// <summary>
    /// The camera hangs under a rig, so the parent's pose and the camera's local pose can change
    /// separately: (0, 0, -2) plus (0, 3, -8) puts it at (0, 3, -10) in the world.
    /// </summary>
    private Camera MainCamera()
    {
        var rig = new GameObject("Rig");
        rig.transform.position = new Vector3(0, 0, -2);
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.SetParent(rig.transform, false);
        cameraObject.transform.localPosition = new Vector3(0, 3, -8);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        // The tests read Cameras right after this call, so a frame runs first.
        Step();
        return camera;
    }

    public static TheoryData<string> PoseCommands => ["focus", "nearfar", "rotate"];

    /// <summary>
    /// A name other than the first two falls through to the rotate command, so a new entry in
    /// PoseCommands needs its own arm here.
    /// </summary>
    private static StageCmdBase PoseCommand(string kind, float start, float end) => kind switch
    {
        "focus" => Command<StageCmdCameraFocus>(start, end, c =>
        {
            c.TargetPos = StageCmdCameraFocus.CameraTargetPos.TARGET;
            c.FirstTime = 0.2f;
        }),
        "nearfar" => Command<StageCmdCameraNearFar>(start, end, c =>
        {
            c.Distance = 3f;
            c.OffsetY = 1f;
            c.FirstTime = 0.2f;
        }),
        _ => Command<StageCmdCameraRotate>(start, end, c =>
        {
            c.Rotate = new Vector3(10, 60, 0);
            c.RotationAxis = StageCmdCameraRotate.RotationAxisType.Target;
            c.FirstTime = 0.2f;
        }),
    };

    [Theory]
    [MemberData(nameof(PoseCommands))]
    public void A_pose_command_puts_back_exactly_the_pose_its_play_recorded(string kind)
    {
        MainCamera();
        var owner = Actor("Owner", Vector3.Zero);
        var target = Actor("Target", new Vector3(4, 0, 6), force: 2);
        var (parentPos, pos, rot) = (Cameras.ParentPos, Cameras.Pos, Cameras.Rot);
        var player = Spawn(Timeline(90, PoseCommand(kind, 0f, 2f)), owner, target);
        StepUntil(() => Time.timeAsDouble >= 1.0);
        // Guards against an empty pass: a command that moved nothing would also satisfy the checks
        // after the stop. The three changes are summed because each kind moves different parts of
        // the pose.
        Assert.True(Vector3.Distance(parentPos, Cameras.ParentPos) + Vector3.Distance(pos, Cameras.Pos) + Rotation.Angle(rot, Cameras.Rot) > 0.5f,
            "the command moved nothing");
        player.Stop(true);
        Step();
        Assert.True(Vector3.Distance(parentPos, Cameras.ParentPos) < 1e-3f);
        Assert.True(Vector3.Distance(pos, Cameras.Pos) < 1e-3f);
        Assert.True(Rotation.Angle(rot, Cameras.Rot) < 0.05f);
    }

    [Theory]
    [MemberData(nameof(PoseCommands))]
    public void A_pose_command_stopped_without_having_played_in_this_run_puts_nothing_back(string kind)
    {
        MainCamera();
        var owner = Actor("Owner", Vector3.Zero);
        var target = Actor("Target", new Vector3(4, 0, 6), force: 2);
        // Start and end are both 0.2, so the command has no length to play in.
        var player = Spawn(Timeline(30, PoseCommand(kind, 0.2f, 0.2f)), owner, target);
        // The pose is changed by hand after the spawn; putting back an earlier pose at the end
        // would overwrite it and show below.
        Cameras.ParentPos = new Vector3(1, 0, 1);
        Cameras.Pos = new Vector3(7, 7, 7);
        Step();
        var (parentPos, pos, rot) = (Cameras.ParentPos, Cameras.Pos, Cameras.Rot);
        StepUntil(() => !player.IsPlaying());
        Assert.True(Vector3.Distance(pos, Cameras.Pos) < 1e-3f);
        Assert.True(Vector3.Distance(parentPos, Cameras.ParentPos) < 1e-3f);
        Assert.True(Rotation.Angle(rot, Cameras.Rot) < 0.05f);
    }

    [Fact]
    public void Deactivating_the_timeline_ends_a_shake_and_a_zoom_with_the_offsets_at_zero_and_the_field_of_view_at_its_return_goal()
    {
        MainCamera();
        var owner = Actor("Owner", Vector3.Zero);
        var shake = Command<StageCmdCameraShake>(0f, 2f, c =>
        {
            c.Amplitude = 0.5f;
            c.Frequency = 3f;
        });
        var zoom = Command<StageCmdCameraScale>(0f, 2f, c => c.Fov = 20f);
        var player = Spawn(Timeline(90, shake, zoom), owner, null);
        // Waits until both effects are visible, the zoom being on its way from 40 to 20.
        StepUntil(() => Cameras.ParentPosOffset != Vector3.Zero && Cameras.Fov < 35f);
        player.gameObject.SetActive(false);
        Assert.Equal(Vector3.Zero, Cameras.ParentPosOffset);
        Assert.Equal(40f, Cameras.Fov, 3);
        // Further frames show that neither effect resumes after the deactivation.
        Step(30);
        Assert.Equal(Vector3.Zero, Cameras.ParentPosOffset);
        Assert.Equal(40f, Cameras.Fov, 3);
    }

    [Fact]
    public void A_zoom_with_no_motion_durations_zooms_over_the_first_half_and_returns_over_the_second()
    {
        MainCamera();
        var owner = Actor("Owner", Vector3.Zero);
        var zoom = Command<StageCmdCameraScale>(0f, 2f, c => c.Fov = 20f);
        Spawn(Timeline(90, zoom), owner, null);
        // Half of the command's 0 to 2 seconds; the range allows for frames not landing exactly on
        // the peak of 20.
        StepUntil(() => Time.timeAsDouble >= 1.0);
        Assert.InRange(Cameras.Fov, 19.5f, 21.5f);
        StepUntil(() => Time.timeAsDouble >= 2.2);
        Assert.Equal(40f, Cameras.Fov, 3);
    }
}
