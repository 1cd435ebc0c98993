/*
 * Runs a whole adventure level headless: real sample models, a navigation mesh, the own player,
 * nodes, a pet and the follow camera, stepped frame by frame. The constructor builds the scene and
 * the Lua side is replaced by a RecordingHost that keeps calls and camera switches. Creating a
 * player or node registers its controller at once while the model arrives some frames later, so
 * OwnPlayer and Node wait for the model before returning. The camera tests build on FollowedPlayer
 * and move the player by teleport, so a camera position follows from one frame.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Client.Tests.World;

/// <summary>
/// The adventure level with the sample characters, on a strip of navigation mesh along x (−30 to 130, z −4 to 4)
/// seen from the side by the camera module's camera (field of view 50°, screen 1334 × 750), at 60 frames a second.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AdventureLevelTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    private readonly NavMeshDataInstance _mesh;
    private readonly AdventureLevelCtrl _level;
    private readonly RecordingHost _host = new();
    private readonly Camera _camera;
    private readonly Camera _uiCamera;

    public AdventureLevelTests()
    {
        _bed.Preload();
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        _camera = new GameObject("AdventureCamera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.fieldOfView = 50f;
        WorldServices.Host = _host;
        _uiCamera = new GameObject("UICamera").AddComponent<Camera>();
        // This camera draws nothing here; it stands in the list of cameras captured for the cut,
        // where the tests look for it.
        _uiCamera.enabled = false;
        ScreenUI.Camera = () => _uiCamera;
        // One polygon: four corners on the ground, a single face with 4 corners, and the indexes 0
        // to 3 that name them.
        _mesh = NavMesh.AddNavMeshData(new NavMeshData(
            [new Vector3(-30f, 0f, -4f), new Vector3(-30f, 0f, 4f), new Vector3(130f, 0f, 4f), new Vector3(130f, 0f, -4f)], [4], [0, 1, 2, 3]));
        var root = new GameObject("AdventureLevel");
        var playerRoot = new GameObject("PlayerRoot");
        playerRoot.transform.SetParent(root.transform, false);
        var eventRoot = new GameObject("EventRoot");
        eventRoot.transform.SetParent(root.transform, false);
        _level = root.AddComponent<AdventureLevelCtrl>();
        _level.SceneObj = root;
        _level.PlayerRoot = playerRoot;
        _level.EventRoot = eventRoot;
    }

    /// <summary>
    /// The mesh, the bubbles and the facade live outside the bed, so they are released one by one
    /// before it goes.
    /// </summary>
    public void Dispose()
    {
        NavMesh.RemoveNavMeshData(_mesh);
        BubbleInfo.ReleaseAllSubNode();
        AppFacade.Reset();
        _bed.Dispose();
    }

    /// <summary>
    /// Steps the game loop at 60 frames a second, so 120 frames are two seconds of game time while
    /// the time scale is 1.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _bed.Loop.Step();
    }

    private static Transform Anchor(float x)
    {
        var anchor = new GameObject("Anchor");
        anchor.transform.position = new Vector3(x, 0f, 0f);
        return anchor.transform;
    }

    /// <summary>
    /// The move controller exists as soon as the call returns, but its model does not, so the loop
    /// runs until the level has the model object.
    /// </summary>
    private PlayerMoveController OwnPlayer(Vector3 born)
    {
        _level.CreateOwnPlayer("Hero_Kobalen", 100, 7, "", born, 0f, false, false);
        _bed.RunUntil(() => _level.PlayerModelObj is not null);
        return _level.OwnPlayerMoveCtrl!;
    }

    /// <summary>
    /// The doll is there right after LoadNode and only its model is awaited. The extra frame lets
    /// the work that follows the model's arrival finish.
    /// </summary>
    private DollControl Node(int id, float x, bool withAgent, Action<int, GameObject?, GameObject?>? loaded = null)
    {
        _level.LoadNode("Hero_Scout", 100, Anchor(x), id, false, withAgent, loaded);
        var doll = _level.GetNodeObj(id)!.GetComponent<DollControl>()!;
        _bed.RunUntil(() => doll.ModelObj is not null);
        Frames(1);
        return doll;
    }

    [Fact]
    public void Loading_a_node_again_under_its_id_releases_the_first_and_makes_a_fresh_doll()
    {
        var first = Node(5, 4f, true);
        var firstCtrl = _level.NodeMoveCtrl(5)!;
        var second = Node(5, 6f, true);
        Assert.NotSame(first, second);
        // A destroyed engine object converts to false although the C# reference is still held, so
        // this checks the destruction and not a null. The old controller has to let go of its doll
        // as well.
        Assert.False(first);
        Assert.Null(firstCtrl.PlayerDoll);
        Assert.Equal("Node_5_doll", second.name);
        Assert.Same(second.gameObject, _level.GetNodeObj(5));
        // The name is the same for both dolls; the position of the second anchor tells that the
        // new one is registered.
        Assert.Equal(6f, second.transform.position.X, 3);
        Assert.Same(second, _level.Dolls["Node_5_doll"]);
        Assert.Equal([5], _level.NodeIds);
    }

    [Fact]
    public void A_node_without_an_agent_neither_wanders_nor_goes_after_the_player_while_one_with_an_agent_does()
    {
        OwnPlayer(new Vector3(0f, 0f, 0f));
        var still = Node(1, 10f, false);
        // Node 1 has no agent to move it, so the random walk raises no event and the chase reports
        // that it did not start.
        _level.LetNpcRandomWalk(1, new Vector3(10f, 0f, 0f), 8f);
        Assert.False(_level.NodeMonsterMoveToPlayer(1, out bool arrived));
        Assert.False(arrived);
        Frames(30);
        Assert.Empty(_host.Calls);
        Assert.Equal(10f, still.transform.position.X, 3);

        var walker = Node(2, 20f, true);
        _level.LetNpcRandomWalk(2, new Vector3(20f, 0f, 0f), 8f);
        // The level only picks a target and hands it to the script through an event with the
        // node's id; it does not walk the node itself. A single recorded call also proves that
        // node 1 added none.
        var (function, args) = Assert.Single(_host.Calls);
        Assert.Equal(("EventManager.OnGlobalEvent", AdventureLevelCtrl.RandomWalkEvent, 2), (function, args[0], args[1]));
        var target = Assert.IsType<Vector3>(args[2]);
        Assert.InRange(Vector3.Distance(target, new Vector3(20f, 0f, 0f)), 0f, 8f);
        // Besides lying within 8 of the centre, the target must be more than 2 from the node, so a
        // walk covers a visible distance.
        Assert.True(Vector3.Distance(target, walker.transform.position) > 2f);
        // The return value says that the node was sent off, while arrived says whether it is there
        // already; 20 units away it is not.
        Assert.True(_level.NodeMonsterMoveToPlayer(2, out arrived));
        Assert.False(arrived);
    }

    [Fact]
    public void An_unknown_node_is_logged_when_sent_after_the_player_and_ignored_elsewhere()
    {
        DebugLog.SetEnableState(true);
        using var _ = _bed.ExpectError("NodeMonsterMoveToPlayer can't find 9");
        Assert.False(_level.NodeMonsterMoveToPlayer(9, out bool arrived));
        Assert.False(arrived);
        _level.LetNpcRandomWalk(9, Vector3.Zero, 5f);
        // The dead function throws, so the test fails if an unknown id reaches it.
        _level.NodeDie(9, true, _ => throw new InvalidOperationException("called"));
        Assert.Null(_level.GetNodeObj(9));
        Assert.Empty(_host.Calls);
    }

    [Fact]
    public void A_treasure_dying_with_a_gold_box_calls_its_dead_function_once_and_is_gone()
    {
        var doll = Node(3, 5f, false);
        var dead = new List<int>();
        // The callback runs inside NodeDie and the node leaves the level's tables at once, but its
        // doll is destroyed only in the following frames. That is why the doll is checked after
        // two steps.
        _level.NodeDie(3, true, dead.Add);
        Assert.Equal([3], dead);
        Assert.Null(_level.GetNodeObj(3));
        Assert.Empty(_level.NodeIds);
        Assert.False(_level.Dolls.ContainsKey("Node_3_doll"));
        Frames(2);
        Assert.False(doll);
        // The id is unknown by now, so a second death is ignored and the function is not called
        // again.
        _level.NodeDie(3, true, dead.Add);
        Assert.Equal([3], dead);
    }

    [Fact]
    public void A_delayed_call_fires_after_two_seconds_of_game_time_never_while_time_stands_and_not_after_a_reset()
    {
        int calls = 0;
        _level.DelayCallLuaFunction(2f, () => calls++);
        // Two seconds are 120 frames: nothing may happen by frame 118, and the call must have come
        // by frame 122. The margin of two frames on either side absorbs rounding of the frame
        // time.
        Frames(118);
        Assert.Equal(0, calls);
        Frames(4);
        Assert.Equal(1, calls);
        Frames(200);
        Assert.Equal(1, calls);

        // With the time scale at 0, 300 frames add no game time, so the new call stays pending.
        // The reset then drops it: 300 more frames at normal speed would have been more than
        // enough to fire it.
        Time.timeScale = 0f;
        _level.DelayCallLuaFunction(2f, () => calls++);
        Frames(300);
        Assert.Equal(1, calls);
        Time.timeScale = 1f;
        _level.ResetAll();
        Frames(300);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_pooled_model_reaches_the_hooks_once_the_level_holds_its_controllers()
    {
        // This first player and node serve only to fill the pools; the reset gives their models
        // back.
        OwnPlayer(Vector3.Zero);
        Node(4, 6f, true);
        _level.ResetAll();
        Frames(2);

        // The models wait in their pools now: the next ones arrive at once.
        _level.PlayerMoveAniSpeed = 0.5f;
        GameObject? seen = null;
        _level.CreateOwnPlayer("Hero_Kobalen", 100, 7, "", Vector3.Zero, 0f, false, false);
        // A pooled model can arrive while the node is still being created. Looking the node up
        // from inside the callback proves that the level has registered it before calling out.
        _level.LoadNode("Hero_Scout", 100, Anchor(6f), 4, false, true, (id, model, doll) => seen = _level.GetNodeObj(id));
        Frames(2);
        Assert.NotNull(seen);
        Assert.Same(_level.GetNodeObj(4), seen);
        var own = _level.OwnPlayerMoveCtrl!.PlayerDoll!;
        Assert.Same(own.ModelObj, _level.PlayerModelObj);
        // The walk animation's speed comes from PlayerMoveAniSpeed, applied when the model
        // arrives. It would stay unset if the model came before the level knew its player.
        var walk = own.ActorCtrl!.m_kAnimCtrl!.GetAnimNames(AnimType.WALK)[0];
        Assert.Equal(0.5f, own.AniCtrl!.GetState(walk)!.speed);
    }

    /// <summary>A node's range under "EventRootNode", carried by the node's doll as the sample level's script does.</summary>
    private GameObject Range(DollControl node, float length)
    {
        var events = new GameObject("EventRootNode");
        events.transform.SetParent(node.transform, false);
        var range = new GameObject("Range");
        range.transform.SetParent(events.transform, false);
        range.AddComponent<NodeRange>().SetRangeLength(length, length, length);
        return range;
    }

    [Fact]
    public void The_player_walking_into_a_nodes_range_reaches_the_range_functions_with_the_ranges_object()
    {
        var seen = new List<string>();
        _level.SetEventRangeFunc(o => seen.Add("enter " + o.name), o => seen.Add("exit " + o.name), (o, front) => seen.Add("stay " + o.name + " " + front));
        OwnPlayer(Vector3.Zero);
        var node = Node(1, 10f, false);
        // A turn of -90° about y points the node's forward side to -x, towards the player coming
        // from the origin, so the stay function gets front as true.
        node.transform.rotation = Rotation.Euler(0f, -90f, 0f);
        var range = Range(node, 6f);
        // Ten units apart with a range of 6, the player starts outside and nothing may be
        // reported.
        Frames(2);
        Assert.Empty(seen);

        // The goal at x = 9 is one unit from the node, well inside the range.
        _level.LetOwnPlayerAutoGoTo(new Vector3(9f, 0f, 0f), null);
        _bed.RunUntil(() => seen.Contains("stay Range True"));
        Assert.Equal(["enter Range", "stay Range True"], seen);
        // A jump to x = -5 puts the player 15 units away. The list then holds three entries with
        // the exit last, so stay was reported once and not in every frame.
        _level.SetOwnPlayerCustomPosRot(new Vector3(-5f, 0f, 0f), Quaternion.Identity, false);
        _bed.RunUntil(() => seen.Count == 3);
        Assert.Equal("exit Range", seen[2]);
        Assert.Same(range, range.GetComponent<NodeRange>()!.gameObject);
    }

    [Fact]
    public void A_monster_event_hands_the_enter_function_the_models_first_collider_at_once_or_on_arrival()
    {
        var entered = new List<GameObject>();
        _level.SetEventRangeFunc(entered.Add, null, null);
        OwnPlayer(Vector3.Zero);
        _level.LoadNode("Monster_Scout", 100, Anchor(12f), 2, false, true, null);
        var monster = _level.GetNodeObj(2)!.GetComponent<DollControl>()!;
        _bed.RunUntil(() => monster.ModelObj is not null);
        // The level passes on the object of the model's first collider, not the doll or the node,
        // so the test finds that collider in the same way.
        var collider = monster.ModelObj!.GetComponentInChildren<Collider>()!;

        // CallNode hands the collider over at once. LetNode only arms the event, which then fires
        // when the chase sent off below has reached the player.
        _level.CallNodeStartMonsterEvent(2);
        Assert.Equal([collider.gameObject], entered);
        _level.LetNodeStartMonsterEvent(2);
        Assert.True(_level.NodeMonsterMoveToPlayer(2, out bool arrived));
        Assert.False(arrived);
        _bed.RunUntil(() => entered.Count == 2);
        Assert.All(entered, e => Assert.Same(collider.gameObject, e));
        // The monster stops in front of the player, 1 to 2.5 units away, and not on the same spot.
        Assert.InRange(Vector3.Distance(monster.transform.position, Vector3.Zero), 1f, 2.5f);
    }

    [Fact]
    public void Hiding_only_the_pet_stops_its_following_and_showing_it_again_lets_it_follow()
    {
        var player = OwnPlayer(Vector3.Zero);
        _level.CreatePet("Hero_Scout", 60, 3, Vector3.Zero, false);
        var pet = _level.OwnPetMoveCtrl!;
        _bed.RunUntil(() => _level.PlayerPetModelObj is not null);
        Assert.Equal("Pet_3_doll", pet.name);
        Assert.Same(pet, player.PetMoveCtrl);
        // The pet is born at the player's position but is placed 2 to 4 units off, so the two do
        // not overlap.
        Assert.InRange(Vector3.Distance(pet.transform.position, Vector3.Zero), 2f, 4f);

        // With true as the last argument the switch concerns the pet alone, and the player's model
        // stays active. Clearing the target is what stops the following; showing the pet sets it
        // to the player again.
        _level.SetOwnPlayerShowState(false, false, true);
        Assert.Null(pet.PetTarget);
        Assert.False(_level.PlayerPetModelObj!.activeSelf);
        Assert.True(_level.PlayerModelObj!.activeSelf);
        _level.SetOwnPlayerShowState(true, false, true);
        Assert.Same(player.transform, pet.PetTarget);
        Assert.True(_level.PlayerPetModelObj.activeSelf);

        _level.ResetAll();
        Assert.Null(_level.OwnPlayerMoveCtrl);
        Assert.Empty(_level.Dolls);
        _level.CreateOwnPlayer("Hero_Kobalen", 100, 7, "", Vector3.Zero, 0f, false, false);
        // The name is reused but the controller is not, so references to the player must be
        // fetched again after a reset.
        Assert.NotSame(player, _level.OwnPlayerMoveCtrl);
        Assert.Equal("OwnPlayer_doll", _level.PlayerMoveObj!.name);
    }

    [Fact]
    public void In_sub_camera_mode_the_level_draws_through_its_own_camera_and_the_cut_captures_both_cameras()
    {
        // The layer is added twice to check that it still gives one bit in the mask; summing 1 <<
        // n twice would select layer n + 1 instead. Layers and mode are set before InitLevel,
        // which takes them over.
        _level.AddCameraLayerNames("Character");
        _level.AddCameraLayerNames("Character");
        _level.SetUseSubCamera(true);
        _level.InitLevel();
        var sub = _level.GetSubCamera()!;
        Assert.NotSame(_camera, sub);
        Assert.Equal(AdventureLevelCtrl.SubCameraName, sub.name);
        Assert.Equal([_uiCamera, sub, _camera], _host.SwitchCameras);
        int character = 1 << LayerMask.NameToLayer("Character");
        // The layer moves from one camera to the other: the sub camera draws it alone and the main
        // camera loses it, otherwise the characters would be drawn twice.
        Assert.Equal(character, sub.cullingMask);
        Assert.Equal(0, _camera.cullingMask & character);
    }

    /// <summary>The level's camera set up behind a player born at the origin: 2 to its right, 5.1 up, 17.88 in front.</summary>
    private PlayerMoveController FollowedPlayer()
    {
        var player = OwnPlayer(Vector3.Zero);
        _level.InitLevel();
        _level.ResetCameraPos(Vector3.Zero);
        Frames(1);
        return player;
    }

    /// <summary>
    /// Teleports the player and steps one frame, since the camera follows only in the loop. Without
    /// a pin the result is x + 2.
    /// </summary>
    private float CameraXWithPlayerAt(float x)
    {
        _level.SetOwnPlayerCustomPosRot(new Vector3(x, 0f, 0f), Quaternion.Identity, false);
        Frames(1);
        return _camera.transform.position.X;
    }

    private static GameObject Limit(float x, float z = 0f)
    {
        var limit = new GameObject("Limit");
        limit.transform.position = new Vector3(x, 2f, z);
        return limit;
    }

    [Fact]
    public void The_follow_camera_stops_where_the_left_limit_comes_into_view_and_follows_again_once_it_has_left()
    {
        FollowedPlayer();
        Assert.Equal(new Vector3(2f, 5.1f, -17.88f), _camera.transform.position);
        // Limits are objects in the scene, and the angle at which the camera sees them decides,
        // not a fixed x.
        _level.SetCameraPosLeftLimitObj(Limit(-20f));
        var seen = new List<(float Player, float Camera)>();
        for (float x = 0f; x >= -12f; x -= 0.5f) seen.Add((x, CameraXWithPlayerAt(x)));

        // The limit, 17.88 deep, enters the 39.7° half view when the camera is about 14.6 to its right: the camera stays
        // at the position it had in that frame.
        int held = seen.FindIndex(s => s.Camera != s.Player + 2f);
        var pin = seen[held - 1];
        Assert.InRange(pin.Player, -8f, -7f);
        float pinned = pin.Camera;
        Assert.Equal(new Vector3(pinned, 5.1f, -17.88f), _level.LastOkCameraPos.Left);
        Assert.All(seen.Skip(held), s => Assert.Equal(pinned, s.Camera));
        Assert.All(seen.Take(held), s => Assert.Equal(s.Player + 2f, s.Camera, 3));
        Assert.Equal(-17.88f, _camera.transform.position.Z, 3);

        // Back where the limit came into view it still shows, half a unit on it no longer does.
        Assert.Equal(pinned, CameraXWithPlayerAt(pin.Player), 3);
        Assert.Equal(pin.Player + 2.5f, CameraXWithPlayerAt(pin.Player + 0.5f), 3);
        // Zero on both sides stands for "not pinned", so leaving the limit must clear the stored
        // position.
        Assert.Equal((Vector3.Zero, Vector3.Zero), _level.LastOkCameraPos);
    }

    [Fact]
    public void The_right_limit_pins_too_and_the_stored_limit_positions_play_no_part()
    {
        FollowedPlayer();
        _level.SetCameraPosLimit(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f));
        _level.SetCameraPosLeftLimit(new Vector3(-2f, 0f, 0f));
        // The stored limits run only from -2 to 1, yet the camera reaches 6 and -4, so they do not
        // hold it back.
        Assert.Equal(6f, CameraXWithPlayerAt(4f), 3);
        Assert.Equal(-4f, CameraXWithPlayerAt(-6f), 3);

        _level.SetCameraPosRightLimitObj(Limit(30f));
        // With the player at 10 the camera stands at 12, 18 from the limit and outside the half
        // view of about 14.6. With the player at 14 it stands at 16, only 14 away, and is pinned
        // there.
        Assert.Equal(12f, CameraXWithPlayerAt(10f), 3);
        float pinned = CameraXWithPlayerAt(14f);
        Assert.Equal(16f, pinned, 3);
        Assert.Equal(pinned, CameraXWithPlayerAt(20f), 3);
        Assert.Equal(Vector3.Zero, _level.LastOkCameraPos.Left);
        // Clearing the pin while the limit is still in view lets the camera jump to the player
        // once more, 20 + 2 = 22, before it can be pinned again.
        _level.ResetLastOkCameraPos();
        Assert.Equal(22f, CameraXWithPlayerAt(20f), 3);
    }

    // A limit straight ahead lies at the centre of the view, at an angle of 0. At these depths, seen from a camera
    // pitched 5° down, the unit directions' dot product comes out a hair above 1, where the arc cosine fails.
    [Theory]
    [InlineData(17.5f)]
    [InlineData(25f)]
    [InlineData(75.5f)]
    [InlineData(116f)]
    public void A_limit_straight_ahead_pins_the_camera(float depth)
    {
        // Set before the camera is placed, since InitLevel and ResetCameraPos come inside
        // FollowedPlayer.
        _level.m_CameraRot = new Vector3(5f, 0f, 0f);
        FollowedPlayer();
        Assert.Equal(3f, CameraXWithPlayerAt(1f), 3);
        // The limit has the camera's own x of 3, so it lies straight ahead at the given depth.
        _level.SetCameraPosLeftLimitObj(Limit(3f, depth));
        CameraXWithPlayerAt(1f);
        // The camera would be at 3 with or without a pin, so the stored position is what tells. A
        // failed arc cosine gives NaN, which compares false with the half view, and Left would
        // stay zero.
        Assert.Equal(new Vector3(3f, 5.1f, -17.88f), _level.LastOkCameraPos.Left);
    }

    [Fact]
    public void Without_limits_the_camera_tracks_the_player_at_its_depth_and_stops_with_the_follow_switched_off()
    {
        var player = FollowedPlayer();
        _level.SetOwnPlayerCustomPosRot(new Vector3(10f, 1f, 2f), Quaternion.Identity, true);
        Frames(1);
        // x and y follow the player with offsets of 2 and 5.1, while the player's z of 2 leaves
        // the camera's depth as it was.
        Assert.Equal(new Vector3(12f, 6.1f, -17.88f), _camera.transform.position);
        _level.SetUpdateCameraPosState(false);
        Assert.Equal(12f, CameraXWithPlayerAt(20f), 3);
        // Outside sub-camera mode the level uses the main camera itself, so the cut captures two
        // cameras instead of three.
        Assert.Same(_camera, _level.GetSubCamera());
        Assert.Equal([_uiCamera, _camera], _host.SwitchCameras);
    }
}
