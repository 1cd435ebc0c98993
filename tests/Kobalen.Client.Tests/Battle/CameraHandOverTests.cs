/*
 * Checks how BattleStageEngine finds the battle camera in a scene and points it at a numbered
 * place or an actor. Rig builds the node tree that the static calls look up by name, and
 * GetBattleCameraRoot then has to bind it before the other camera calls have an effect. The tests
 * read the outcome from the camera component's target and, for an immediate look, from the camera
 * module's position. Wrong input and incomplete scenes are expected to end in a logged error,
 * declared through ExpectError because an undeclared one fails the test.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Battle;

/// <summary>The battle scene's rig: the camera node with the battle and touch cameras, and two force nodes with their points.</summary>
public sealed class CameraHandOverTests : BattleTest
{
    /// <summary>
    /// The order carries meaning: camera position n is the entry at index n - 1, so position 3 is
    /// Node3_SelfRangeAttack. The names must match the scene nodes the engine looks for.
    /// </summary>
    private static readonly string[] s_points = ["Node1_EnemyFront", "Node2_Default", "Node3_SelfRangeAttack", "Node4_WinSelfFront", "Node5_BattleTactics"];

    /// <summary>
    /// Returns the battle camera unbound; a test that needs it bound calls GetBattleCameraRoot
    /// itself.
    /// </summary>
    private BattleCamera Rig(bool withTouch = true)
    {
        var root = new GameObject("BattleCamera");
        var node = Child(root, "CameraNode");
        var cameraObject = Child(node, "Camera");
        cameraObject.tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        var battle = cameraObject.AddComponent<BattleCamera>();
        battle.KobalenDefaultOffset_ = new() { vectorOffset = new Vector3(0f, 0f, 10f), vectorSmooth = 0.3f, rotationSmooth = 0.1f };
        if (withTouch) cameraObject.AddComponent<TouchCamera>();
        for (var force = 1; force <= 2; force++)
        {
            // Force 1 stands at x = 100 and force 2 at x = 200, and point n of a force at z = n,
            // so a camera position alone tells which force and point were chosen.
            var forceNode = Child(root, "Force" + force, new Vector3(force * 100f, 0f, 0f));
            for (var i = 0; i < s_points.Length; i++) Child(forceNode, s_points[i], new Vector3(0f, 0f, i + 1));
        }
        return battle;
    }

    /// <summary>
    /// Valid positions run from 1 to 5, so 0 and 6 are the nearest values outside. The rig is bound
    /// first, which leaves the range as the one reason to refuse.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-3)]
    public void A_camera_point_out_of_range_is_logged_and_leaves_the_camera_alone(int pos)
    {
        var battle = Rig();
        BattleStageEngine.GetBattleCameraRoot();
        using (ExpectError("[CameraLookAtPos]pos is out of range")) BattleStageEngine.CameraLookAtPos(pos, true);
        Assert.Null(battle.target);
    }

    /// <summary>
    /// Player forces 0 and -4 both end at the points of Force1, while 2 selects Force2. For force 2
    /// and position 3 the point is (200, 0, 3), and the default offset of 10 along z puts the
    /// camera at (200, 0, -7).
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(-4, 1, 5)]
    [InlineData(2, 2, 3)]
    public void The_camera_looks_at_the_point_of_the_local_player_s_force(int playerForce, int force, int pos)
    {
        var battle = Rig();
        Step();
        BattleStageFormation.SetPlayerForce(playerForce);
        Assert.NotNull(BattleStageEngine.GetBattleCameraRoot());
        BattleStageEngine.CameraLookAtPos(pos, true);
        Assert.Equal(s_points[pos - 1], battle.target!.name);
        Assert.Equal("Force" + force, battle.target.parent!.name);
        // At once: the camera stands the default offset behind the point, facing it.
        Assert.Equal(new Vector3(force * 100f, 0f, pos - 10f), Cameras.Pos);
    }

    /// <summary>
    /// The rig exists here but GetBattleCameraRoot was not called, so a complete scene is not
    /// enough. The camera staying enabled shows that ActiveBattleCamera(false) did not reach it.
    /// </summary>
    [Fact]
    public void Camera_calls_before_the_rig_is_bound_log_and_do_nothing()
    {
        var battle = Rig();
        using (ExpectError("[CameraLookAtPos]no battle camera: call GetBattleCameraRoot first")) BattleStageEngine.CameraLookAtPos(2, true);
        using (ExpectError("[ActiveBattleCamera]no battle camera")) BattleStageEngine.ActiveBattleCamera(false);
        using (ExpectError("[ActiveTouchCamera]no battle camera")) BattleStageEngine.ActiveTouchCamera(true);
        using (ExpectError("[CameraLookAtActor]no battle camera")) BattleStageEngine.CameraLookAtActor(null, false);
        Assert.Null(battle.target);
        Assert.True(battle.enabled);
    }

    /// <summary>
    /// The scene grows by one part per call, and each call reports the first part it lacks. The
    /// root is still returned when its camera node is absent, so a non-null result does not mean
    /// that the camera was bound.
    /// </summary>
    [Fact]
    public void A_scene_without_the_rig_or_its_components_is_logged()
    {
        using (ExpectError("[GetBattleCameraRoot]no BattleCamera node in this scene")) Assert.Null(BattleStageEngine.GetBattleCameraRoot());
        var root = new GameObject("BattleCamera");
        using (ExpectError("[GetBattleCamera]no BattleCamera/CameraNode/Camera node in this scene")) Assert.Same(root, BattleStageEngine.GetBattleCameraRoot());
        var cameraObject = Child(Child(root, "CameraNode"), "Camera");
        using (ExpectError("[GetBattleCamera]no BattleCamera component on camera node")) BattleStageEngine.GetBattleCameraRoot();
        cameraObject.AddComponent<BattleCamera>();
        using (ExpectError("[GetBattleCamera]no TouchCamera component on camera node")) BattleStageEngine.GetBattleCameraRoot();
    }

    [Fact]
    public void A_missing_point_is_logged_with_its_number()
    {
        var battle = Rig();
        BattleStageEngine.GetBattleCameraRoot();
        // Removed immediately because no frame is stepped between this and the lookup that has to
        // miss it.
        EngineObject.DestroyImmediate(GameObject.Find("BattleCamera/Force1/Node4_WinSelfFront")!);
        using (ExpectError("[GetBattleCamera]no target pos:4")) BattleStageEngine.CameraLookAtPos(4, false);
        Assert.Null(battle.target);
    }

    /// <summary>
    /// The same call is made twice with only the enabled state changed, so the null target after
    /// the first comes from the disabled camera and not from the actor.
    /// </summary>
    [Fact]
    public void An_actor_is_looked_at_only_while_the_battle_camera_is_enabled()
    {
        var battle = Rig();
        BattleStageEngine.GetBattleCameraRoot();
        var actor = new GameObject("Actor").AddComponent<Kobalen.Client.Actors.StageActorCtrl>();
        BattleStageEngine.ActiveBattleCamera(false);
        BattleStageEngine.CameraLookAtActor(actor, false);
        Assert.Null(battle.target);
        BattleStageEngine.ActiveBattleCamera(true);
        BattleStageEngine.CameraLookAtActor(actor, false);
        Assert.Same(actor.transform, battle.target);
    }
}
