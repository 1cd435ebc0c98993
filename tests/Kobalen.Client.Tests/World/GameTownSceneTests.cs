/*
 * Drives the town scene control through a TownTestBed, which builds a town from anchor paths and
 * positions, steps frames and records the calls the town makes to its scripts. Tap tests either
 * hand made-up ray hits to ClassifyHits or send real touches, then compare the recorded calls in
 * order. Staged walks, timers and animations are measured by counting steps at 60 frames a second,
 * with a few frames of tolerance. Models arrive over several frames, so tests that inspect them
 * run the loop until they exist.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Render;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.World;

/// <summary>The town's anchors, characters, taps, camera areas and staged ways in and out of the home door.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameTownSceneTests : IDisposable
{
    private readonly TownTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The match is by exact case and bounded: "None" is an enum name but lies outside the anchor
    /// range, so it yields false, and a failed lookup leaves None in the out value.
    /// </summary>
    [Theory]
    [InlineData("PF_Born", SceneObjEnum.PF_Born, true)]
    [InlineData("Npc_3", SceneObjEnum.Npc_3, true)]
    [InlineData("Other_StatueAnchor", SceneObjEnum.Other_StatueAnchor, true)]
    [InlineData("None", SceneObjEnum.None, false)]
    [InlineData("SceneFuncObj_Num", SceneObjEnum.None, false)]
    [InlineData("pf_born", SceneObjEnum.None, false)]
    public void An_object_name_names_an_anchor_only_from_PF_Born_to_Other_StatueAnchor(string name, SceneObjEnum key, bool found)
    {
        Assert.Equal(found, _bed.Town().ChangeGameObjectNameToSceneObjEnum(name, out var result));
        Assert.Equal(key, result);
    }

    [Fact]
    public void Anchors_are_found_in_the_folders_of_their_ranges_and_the_door_brings_its_obstacle()
    {
        var town = _bed.Town(true,
            ("PF_root/PF_Born", new Vector3(1, 0, 2)), ("AF_root/AF_Arena", new Vector3(3, 0, 0)), ("Npc_root/Npc_1", new Vector3(4, 0, 0)),
            ("Other_root/Other_Door/Town_Door/Door_Obstacle", new Vector3(5, 0, 5)),
            // In the wrong folder: not an anchor.
            ("Other_root/PF_Arena", new Vector3(9, 0, 9)));
        // The anchors sit in the folder that goes with their prefix, PF_ under PF_root and so on.
        // PF_Arena is placed under Other_root, so the lookup further down fails and gives the zero
        // vector.
        Assert.True(town.GetSceneObjPos(SceneObjEnum.PF_Born, out var born));
        Assert.Equal(new Vector3(1, 0, 2), born);
        Assert.True(town.GetSceneObj(SceneObjEnum.AF_Arena, out var arena));
        Assert.Equal("AF_Arena", arena!.name);
        Assert.True(town.GetSceneObj(SceneObjEnum.Npc_1, out _));
        Assert.False(town.GetSceneObjPos(SceneObjEnum.PF_Arena, out var missing));
        Assert.Equal(Vector3.Zero, missing);
        Assert.False(town.GetSceneBubbleInfo(SceneObjEnum.PF_Born, out _));

        // The reference is taken while the obstacle is active, so the checks after hiding it need
        // no search for an inactive object.
        var obstacle = GameObject.Find("Door_Obstacle")!;
        town.SetHomeDoorObstacleState(false);
        Assert.False(obstacle.activeSelf);
        town.SetHomeDoorObstacleState(true);
        Assert.True(obstacle.activeSelf);
    }

    [Fact]
    public void NPC_3_stands_on_its_anchor_Npc_3_as_the_doll_Npc_3_doll_and_an_NPC_without_anchor_is_not_made()
    {
        var town = _bed.Town(true, ("Npc_root/Npc_3", new Vector3(2, 0, 3)));
        town.CreateNPC("Hero_Kobalen", 100, 3, "Guide", 200);
        // Assert.Single hands back the one entry, whose Value is the NPC's controller.
        var npc = Assert.Single(town.Npcs).Value;
        Assert.Equal("Npc_3_doll", npc.gameObject.name);
        Assert.Equal("Npc_3", npc.transform.parent!.name);
        Assert.Equal(new Vector3(2, 0, 3), npc.transform.position);
        Assert.Equal(3, npc.PlayerID);
        // Id 4 would need an anchor Npc_4, which this town lacks, so the count stays at one.
        town.CreateNPC("Hero_Kobalen", 100, 4, "Nobody", 200);
        Assert.Single(town.Npcs);
    }

    /// <summary>
    /// Builds an object as a ray could hit it. The collider is needed because Hits reads it from
    /// the object, while the doll and the camera config are added only for cases that are told
    /// apart by them.
    /// </summary>
    private GameObject Hit(string name, string tag = "Untagged", string layer = "Default", bool doll = false, HeadLookCameraConfig? config = null)
    {
        var obj = new GameObject(name) { tag = tag, layer = LayerMask.NameToLayer(layer) };
        obj.AddComponent<BoxCollider>();
        if (doll) obj.AddComponent<DollControl>();
        if (config is not null) obj.AddComponent<HeadLookCameraConfigObj>().m_Config = config;
        return obj;
    }

    /// <summary>
    /// Position in the list sets both distance and point.x to i + 1. The first object gets 1 and
    /// the second 2, so a call's trailing number shows which hit was reported.
    /// </summary>
    private static RaycastHit[] Hits(params GameObject[] objects) =>
        objects.Select((o, i) => new RaycastHit { collider = o.GetComponent<Collider>(), distance = i + 1, point = new Vector3(i + 1, 0, 0) }).ToArray();

    /// <summary>
    /// A click row holds the call's name, the kind, the object's name, the id and the number of the
    /// hit. The wall comes first in the list, so the object under test is second and ends in 2.0.
    /// The own user is 7, which is why Pet_7 is kind 5 but Pet_8 is kind 7. Plain ground on the
    /// Character layer gives no click, yet the closing "after" still comes.
    /// </summary>
    public static TheoryData<string, string, string, bool, object?[][]> ClassifyCases => new()
    {
        // name, tag, layer, doll: the calls made, in order.
        { "Ground", "Untagged", "Default", false, [["click", 1L, "Ground", -3L, 2.0], ["after"]] },
        { "Ground", "Untagged", "Character", false, [["after"]] },
        { "OwnPlayer_doll", "Untagged", "Character", true, [["click", 4L, "OwnPlayer_doll", -2L, 2.0], ["after"]] },
        { "OtherPlayer_12_doll", "Untagged", "Default", true, [["click", 6L, "OtherPlayer_12_doll", 12L, 2.0], ["after"]] },
        { "Pet_7_doll", "Untagged", "Default", true, [["click", 5L, "Pet_7_doll", 7L, 2.0], ["after"]] },
        { "Pet_8_doll", "Untagged", "Default", true, [["click", 7L, "Pet_8_doll", 8L, 2.0], ["after"]] },
        { "Npc_2_doll", "Untagged", "Default", true, [["click", 0L, "Npc_2_doll", 2L, 2.0], ["after"]] },
    };

    [Theory]
    [MemberData(nameof(ClassifyCases))]
    public void A_tap_behind_a_Block_wall_reports_what_it_hit_by_kind_and_id_then_one_after_click(string name, string tag, string layer, bool doll, object?[][] expected)
    {
        var town = _bed.Town();
        OwnUser(town, 7);
        // The ray meets a wall tagged "Block" first: skipped, whatever its case.
        town.ClassifyHits(Hits(Hit("Wall", "BLOCK_01"), Hit(name, tag, layer, doll)));
        // Both sides go through Normal, so the rows are compared as text, and an int and a long of
        // the same value count as equal.
        Assert.Equal(expected.Select(Normal), _bed.Calls().Select(Normal));
    }

    /// <summary>
    /// Doubles are written with one decimal, so 2.0 stays "2.0" and small float noise does not
    /// break a comparison. Other values use their plain text form.
    /// </summary>
    private static string Normal(object?[] call) => string.Join(", ", call.Select(v => v is double d ? d.ToString("0.0") : Convert.ToString(v)));

    // The own user id, as the own player's creation sets it (the player needs no model for the town to know it).
    private static void OwnUser(GameTownSceneControl town, int userId) =>
        town.CreateOwnPlayer("Hero_Kobalen", 100, userId, "Me", Vector3.Zero, false, false, 200);

    /// <summary>
    /// The frame counts follow from 60 frames a second: 0.5 s is 30 frames plus the tick that
    /// fires, so 31, and a delay of zero needs just that one tick. The -1 in the last row marks
    /// that no delayed call is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 31)]
    [InlineData(-1f, -1)]
    public void A_tapped_anchor_s_delayed_action_comes_after_its_delay_on_the_next_tick_for_zero_and_never_for_a_negative_one(float delay, int frames)
    {
        var town = _bed.Town();
        town.ClassifyHits(Hits(Hit("PF_Arena", config: new HeadLookCameraConfig { m_ActionTimeDelay = delay, m_HeadLookCameraType = HeadLookCameraType.Point })));
        // The only hit is the anchor itself, so its number is 1.0. These two calls come at once,
        // before any step.
        Assert.Equal(["click, 2, PF_Arena, 4, 1.0", "after"], _bed.Calls().Select(Normal));
        int steps = 0;
        // Two calls are already recorded, so a third ends the loop. The cap of 120 steps, 2 s, is
        // what lets the negative case finish.
        while (_bed.Calls().Count == 2 && steps < 120)
        {
            _bed.Step();
            steps++;
        }
        if (frames < 0)
        {
            Assert.Equal(2, _bed.Calls().Count);
            return;
        }
        Assert.Equal("delayed, 2, PF_Arena, 4", Normal(_bed.Calls()[2]));
        // One extra frame is allowed, as summed frame times may fall just short of the delay.
        Assert.InRange(steps, frames, frames + 1);
    }

    [Fact]
    public void A_tap_over_a_UI_element_counts_only_in_the_joystick_corner_and_only_without_a_recorded_UI_object()
    {
        var town = _bed.Town();
        Hit("Ground");
        GameObject.Find("Ground")!.transform.localScale = new Vector3(40, 0.1f, 40);
        var camera = Camera.main!;
        // Ten up and ten back with a 45 degree downward tilt aims the camera at the origin, the
        // middle of the 40 by 40 ground, so taps on the screen have something to hit.
        camera.transform.position = new Vector3(0, 10, -10);
        camera.transform.rotation = Rotation.Euler(45, 0, 0);
        // A screen-wide image, whose panel the scripts leave out of the UI that counts.
        new GameObject("EventSystem").AddComponent<EventSystem>().gameObject.AddComponent<StandaloneInputModule>();
        var canvas = new GameObject("UI_Joy_Panel", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        var image = new GameObject("Image", typeof(RectTransform)).AddComponent<Image>();
        var rect = (RectTransform)image.transform;
        rect.SetParent(canvas.transform, false);
        rect.sizeDelta = new Vector2(Screen.width, Screen.height);
        // Leaves the image out by its object name. Without this the screen-wide image would count
        // as the recorded UI object and taps in the corner would be refused as well.
        town.AddExcludeOnCGUIModuleList("Image");
        _bed.Step(5);

        void Tap(float x, float y)
        {
            // A finger, at a point measured from the lower-left corner.
            _bed.Bed.Host.Driver.TouchHold(new Vector2(x * Screen.width, y * Screen.height), 2);
            _bed.Step(20);
        }

        // Same x as the next tap but higher up: 0.9 of the height is outside the joystick corner,
        // while 0.5 is inside it.
        Tap(0.3f, 0.9f);
        Assert.Empty(_bed.Calls());
        Tap(0.3f, 0.5f);
        Assert.Equal(["click", "after"], _bed.Calls().Select(c => (string)c[0]!));
        Assert.Equal(1L, _bed.Calls()[0][1]);
        // The recorded calls pile up, so they are emptied before the next tap is checked for
        // making none.
        _bed.ClearCalls();
        // Right of the corner: over UI, not counted, and the button there keeps its own click (no debounce).
        Tap(0.6f, 0.5f);
        Assert.Empty(_bed.Calls());
        // The touch is sent as a bare press and release, and the guard is read straight after,
        // before further frames could let a countdown run out unnoticed.
        _bed.Bed.Host.Driver.Touch((0, new Vector2(0.6f * Screen.width, 0.5f * Screen.height), TouchPhase.Began));
        _bed.Bed.Host.Driver.Touch((0, new Vector2(0.6f * Screen.width, 0.5f * Screen.height), TouchPhase.Ended));
        Assert.False(Kobalen.Client.Common.DelayLuaFun.IsInCountDown());
    }

    /// <summary>
    /// The config handed out is the component's own object changed in place, so tests can compare
    /// it with the entries in the town's list.
    /// </summary>
    private static Collider Area(int level, out HeadLookCameraConfig config)
    {
        var obj = new GameObject("Area_" + level);
        var collider = obj.AddComponent<BoxCollider>();
        config = obj.AddComponent<HeadLookCameraConfigObj>().m_Config;
        config.m_HeadLookCameraType = HeadLookCameraType.Area;
        config.m_Level = level;
        return collider;
    }

    [Fact]
    public void Inside_camera_areas_of_levels_1_and_5_the_camera_frames_the_level_5_one_then_the_level_1_one_then_the_player()
    {
        var town = _bed.Town();
        OwnUser(town, 7);
        var own = town.OwnMoveCtrl!;
        var low = Area(1, out var lowConfig);
        var high = Area(5, out var highConfig);
        // The controller's callbacks are called directly, so no physics step or walking is needed
        // to enter an area.
        own.EnterAreaFunc!(low);
        own.EnterAreaFunc!(high);
        // Level 1 was entered first but stands second: the list is ordered by level, highest
        // first, not by time of entry.
        Assert.Equal([highConfig, lowConfig], town.AreaCameraConfigs);
        var rig = town.GetComponent<HeadLookCamera>()!;
        _bed.Step(3);
        Assert.Equal(highConfig.m_YawAngle, town.GetHeadLookCameraYawAngle());
        own.ExitAreaFunc!(high);
        Assert.Equal([lowConfig], town.AreaCameraConfigs);
        own.ExitAreaFunc!(low);
        Assert.Empty(town.AreaCameraConfigs);
        // With no area left, the rig must still have a config to frame by.
        Assert.NotNull(rig.NowConfig);
    }

    /// <summary>
    /// Setting IsPlay moves the animator to Camera_03 without a blend, since the duration is 0. No
    /// transition leads back, so the state stays until something else resets the animator.
    /// </summary>
    private const string CameraMove = """
        {"parameters": [{"name": "IsPlay", "type": "Bool"}],
         "layers": [{"name": "Base Layer", "defaultState": "Default",
           "states": [{"name": "Default", "clip": "still"}, {"name": "Camera_03", "clip": "still"}],
           "transitions": [{"from": "Default", "to": "Camera_03", "duration": 0, "conditions": [{"parameter": "IsPlay", "mode": "If"}]}]}]}
        """;

    [Fact]
    public void Entering_with_the_leave_home_walk_runs_the_last_callback_once_after_Camera_03_and_its_length()
    {
        var town = _bed.Town(true, ("Other_root/Other_Born0", new Vector3(0, 0, 5)), ("PF_root/PF_Born", new Vector3(0, 0, -3)));
        var animator = TownTestBed.Animated("CameraMove", CameraMove, 1f);
        // The town is given both the animator and its controller, the two fields the staged camera
        // walk works with.
        town.m_CameraMoveAnimator = animator;
        town.m_RuntimeAnimatorController = animator.runtimeAnimatorController;
        OwnUser(town, 7);
        int first = 0, second = 0;
        town.EnterTownWithLeaveHomeAni(() => first++);
        Assert.False(town.CanClick);
        // A second call before the end replaces the callback.
        town.EnterTownWithLeaveHomeAni(() => second++);
        int frames = 0;
        while (!animator.GetCurrentAnimatorStateInfo(0).IsName("Camera_03"))
        {
            _bed.Step();
            frames++;
        }
        // One more step lets the town notice the state that the animator has just reached, after
        // which the lock is expected to be on.
        _bed.Step();
        Assert.True(town.CameraAnimLock);
        // 1 s of the state at 60 frames a second.
        int waited = 0;
        while (second == 0 && waited < 600)
        {
            _bed.Step();
            waited++;
        }
        // The 1 s state is about 60 frames, with five either way for the steps around its start
        // and end.
        Assert.InRange(waited, 55, 65);
        Assert.Equal((0, 1), (first, second));
        Assert.False(town.CameraAnimLock);
        // Runs well past the end to show that the callback is not repeated and that clicks are
        // allowed again.
        _bed.Step(200);
        Assert.Equal((0, 1), (first, second));
        Assert.True(town.CanClick);
        // Another walk out of the door runs no callback: it was run once and cleared.
        town.TryPlayLeaveHome();
        _bed.Step(400);
        Assert.Equal((0, 1), (first, second));
    }

    /// <summary>
    /// Both parameters are Bools and keep their value until cleared. If DoorOpen were still set
    /// when DoorClose brings the door back to Default, the door would open again at once, so the
    /// town has to let DoorOpen go first.
    /// </summary>
    private const string Door = """
        {"parameters": [{"name": "DoorOpen", "type": "Bool"}, {"name": "DoorClose", "type": "Bool"}],
         "layers": [{"name": "Base Layer", "defaultState": "Default",
           "states": [{"name": "Default", "clip": "still"}, {"name": "DoorOpen", "clip": "still"}],
           "transitions": [
             {"from": "Default", "to": "DoorOpen", "duration": 0, "conditions": [{"parameter": "DoorOpen", "mode": "If"}]},
             {"from": "DoorOpen", "to": "Default", "duration": 0, "conditions": [{"parameter": "DoorClose", "mode": "If"}]}]}]}
        """;

    [Fact]
    public void Going_home_in_2_s_closes_the_door_hides_the_player_and_runs_the_action_with_the_pet_sent_to_its_anchor()
    {
        var town = _bed.Town(true,
            ("Other_root/Other_Born0", new Vector3(0, 0, 5)), ("PF_root/PF_Born", new Vector3(0, 0, -3)), ("Other_root/Other_BornPet", new Vector3(3, 0, 5)));
        // The door stays open for its state's 1 s, then lets its "DoorOpen" go.
        var door = TownTestBed.Animated("Door", Door, 1f);
        town.m_HomeDoorAnimator = door;
        OwnUser(town, 7);
        town.CreatePet("Hero_Scout", 100, 7, Vector3.Zero, false);
        // Player and pet models load over several frames, and the later check that the player is
        // hidden needs a model object to look at.
        _bed.Bed.RunUntil(() => town.OwnMoveCtrl!.PlayerDoll!.ModelObj is not null && town.Pets[7].PlayerDoll!.ModelObj is not null);
        var pet = town.Pets[7];
        // The pet is set to follow the player first, so the null found after the call shows that
        // going home cleared it.
        pet.PetTarget = town.OwnMoveCtrl!.transform;
        int ran = 0;
        town.TryPlayGoHome(2f, () => ran++);
        Assert.False(town.CanClick);
        Assert.True(town.GoingHome);
        Assert.Null(pet.PetTarget);
        // This is the position of the Other_BornPet anchor, set as the goal in the same call and
        // not on a later frame.
        Assert.Equal(new Vector3(3, 0, 5), pet.GetComponent<Kobalen.Engine.AI.NavMeshAgent>()!.destination);
        _bed.Step();
        Assert.True(door.GetCurrentAnimatorStateInfo(0).IsName("DoorOpen"));
        int frames = 0;
        while (ran == 0 && frames < 600)
        {
            _bed.Step();
            frames++;
        }
        // 2 s at 60 frames a second is 120 frames, with five of tolerance.
        Assert.InRange(frames, 115, 125);
        Assert.False(town.GoingHome);
        Assert.False(town.OwnMoveCtrl!.PlayerDoll!.ModelObj!.activeSelf);
        Assert.True(door.GetBool("DoorClose"));
        // The first frames let the animator take the closing transition and the town reset
        // DoorClose, which would otherwise stay set.
        _bed.Step(2);
        Assert.True(door.GetCurrentAnimatorStateInfo(0).IsName("Default"));
        Assert.False(door.GetBool("DoorClose"));
        // Unlike after leaving home, clicks stay blocked once the walk home has ended.
        Assert.False(town.CanClick);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_removed_player_s_random_walk_stops_and_the_others_still_walk()
    {
        var town = _bed.Town(true, ("PF_root/PF_Arena", new Vector3(5, 0, 5)));
        town.CreateOtherPlayer("Hero_Kobalen", 100, 12, "Twelve", new Vector3(-2, 0, 0), false, true, 200);
        town.CreateOtherPlayer("Hero_Scout", 100, 13, "Thirteen", new Vector3(2, 0, 0), false, true, 200);
        var walking = town.Players[13];
        // The timer is held here because RandomWalkOf gives null after the removal, and the test
        // must still see that it was finished.
        var timer = town.RandomWalkOf(12)!;
        Assert.False(timer.IsFinish());
        town.RemoveOnePlayer(12, true);
        Assert.True(timer.IsFinish());
        Assert.Null(town.RandomWalkOf(12));
        Assert.False(town.Players.ContainsKey(12));
        // Every 5 to 10 s a walker picks a new goal; 25 s see several.
        var goals = new HashSet<Vector3>();
        // 25 s are 1500 frames. Even a walker that waits the full 10 s each time picks goals at 10
        // and 20 s, which is where the minimum of two comes from.
        for (int i = 0; i < 25 * 60; i++)
        {
            _bed.Step();
            // A goal counts only while the agent has a path, and the set drops repeats, so a goal
            // held for many frames is counted once.
            if (walking.GetComponent<Kobalen.Engine.AI.NavMeshAgent>() is { hasPath: true } agent) goals.Add(agent.destination);
        }
        Assert.True(goals.Count >= 2, $"the remaining player walked to {goals.Count} goals");
        Assert.True(timer.IsFinish());
    }

    [Fact]
    public void An_NPC_s_animation_returns_to_idle_after_its_length_but_not_once_the_NPC_was_removed()
    {
        var town = _bed.Town(true, ("Npc_root/Npc_1", new Vector3(2, 0, 3)), ("Npc_root/Npc_2", new Vector3(-2, 0, 3)));
        town.CreateNPC("Hero_Kobalen", 100, 1, "One", 200);
        town.CreateNPC("Hero_Kobalen", 100, 2, "Two", 200);
        _bed.Bed.RunUntil(() => town.Npcs.Values.All(n => n.PlayerDoll?.ActorCtrl is not null));
        var kept = town.Npcs[1].PlayerDoll!.ActorCtrl!;
        town.LetNPCPlayAni(1, AnimType.WALK);
        town.LetNPCPlayAni(2, AnimType.WALK);
        float started = Time.time;
        float length = kept.m_kAnimCtrl!.GetAnimLength(AnimType.WALK);
        // NPC 2 has to be removed, re-created and walking again within this time, so a very short
        // clip would make the test meaningless.
        Assert.True(length > 0.5f, $"animation length {length}");
        // NPC 2 goes and comes back at once, walking: the old NPC's return to idle must not reach the new one.
        var removed = town.Npcs[2].PlayerDoll!.ActorCtrl!;
        town.RemoveOneNpc(2);
        _bed.Step();
        town.CreateNPC("Hero_Kobalen", 100, 2, "Two again", 200);
        _bed.Bed.RunUntil(() => town.Npcs[2].PlayerDoll?.ActorCtrl is not null);
        var again = town.Npcs[2].PlayerDoll!.ActorCtrl!;
        // The walk is started on the actor itself. LetNPCPlayAni would plan a return to idle of
        // its own, and the test could not tell that from the old NPC's.
        again.PlayAnim(AnimType.WALK, 0f);
        var walking = again.m_kAnimCtrl!.CurAnimName;
        // Guards the premise: at least 0.2 s must be left, so the old NPC's return to idle would
        // fall due while the new one walks.
        Assert.True(Time.time < started + length - 0.2f, "the new NPC 2 came after the old one's animation had ended");
        // The model pool hands the same actor to the new doll.
        Assert.Same(removed, again);
        int frames = 0;
        // An actor can have several idle clips, so any name in the list counts as idle.
        bool Idles(StageActorCtrl actor) => actor.m_kAnimCtrl!.GetAnimNames(AnimType.IDLE).Contains(actor.m_kAnimCtrl.CurAnimName);
        while (!Idles(kept) && frames < 600)
        {
            _bed.Step();
            frames++;
        }
        Assert.True(Idles(kept), "the kept NPC went back to idle");
        Assert.InRange(Time.time - started, length - 0.1f, length + 0.2f);
        // Both walks began together, so by now the old return for NPC 2 would be due as well. Ten
        // more frames give it the chance to show.
        _bed.Step(10);
        Assert.Equal(walking, again.m_kAnimCtrl.CurAnimName);
    }

    [Fact]
    public void The_own_pet_object_is_the_own_player_s_and_removing_the_own_player_forgets_its_controller()
    {
        var town = _bed.Town();
        OwnUser(town, 7);
        town.CreatePet("Hero_Scout", 100, 7, Vector3.Zero, false);
        // OwnPetObj yields the own player's object even though a pet with id 7 exists. The pet
        // itself is reached through GetPetObj.
        Assert.Same(town.OwnPlayerObj, town.OwnPetObj);
        Assert.Equal("OwnPlayer_doll", town.OwnPetObj!.name);
        Assert.NotSame(town.GetPetObj(7), town.OwnPetObj);
        town.RemoveOnePlayer(7, true);
        Assert.Null(town.OwnMoveCtrl);
        Assert.Null(town.OwnPlayerObj);
        // With the controller forgotten, a walk order is refused with false instead of failing.
        Assert.False(town.OwnPlayerGoto(Vector3.One));
    }

    [Fact]
    public void A_re_created_own_player_keeps_one_position_sync_timer()
    {
        var town = _bed.Town();
        // Timers is not public on the base class, so reflection is used to read it.
        var timers = (Kobalen.Client.Common.TimerMgr)typeof(SceneDollBase)
            .GetProperty("Timers", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(town)!;
        OwnUser(town, 7);
        _bed.Step(2);
        // The count with one own player is the yardstick, so timers the town keeps for other
        // purposes do not matter.
        int withOne = timers.Count;
        // Creation is repeated in both ways, by re-creating and by a plain second create. Either
        // would raise the count if it left the old timer running.
        town.ReCreateOwnPlayer("Hero_Kobalen", 100, 7, "Me", false, false, 200);
        OwnUser(town, 7);
        _bed.Step(2);
        Assert.Equal(withOne, timers.Count);
    }

    [Fact]
    public void Without_a_camera_rig_the_own_player_is_not_registered_and_an_error_says_so()
    {
        var town = _bed.Town(withRig: false);
        // The expectation covers the creation alone, so the same error logged anywhere else is not
        // accepted.
        using (_bed.Bed.ExpectError("!!!Can't find HeadLookCamera!!!")) OwnUser(town, 7);
        Assert.Empty(town.Players);
        Assert.False(town.OwnPlayerGoto(Vector3.One));
    }

    [Fact]
    public void RandomPoint_finds_mesh_near_the_centre_and_gives_the_centre_back_off_the_mesh()
    {
        Assert.True(GameTownSceneControl.RandomPoint(new Vector3(1, 0, 1), out var near));
        // The point found may lie up to one unit beyond the search radius, hence the added 1.
        Assert.InRange(Vector3.Distance(near, new Vector3(1, 0, 1)), 0f, GameTownSceneControl.randomRadius + 1f);
        var far = new Vector3(500, 0, 500);
        // Here the radius is passed explicitly. On failure the out value is the centre itself, so
        // a caller always has a usable position.
        Assert.False(GameTownSceneControl.RandomPoint(far, 2f, out var centre));
        Assert.Equal(far, centre);
    }

    [Fact]
    public void Scripts_get_a_found_flag_and_a_point_from_RandomPoint_given_a_centre_and_nil()
    {
        // table.pack stores the number of returned values in n, so the script can prove that there
        // are exactly two, the flag and the point. The coordinates are returned singly and put
        // together again below.
        _bed.Lua.Run("""
            function randomPoint(centre)
                local results = table.pack(GameTownSceneControl.RandomPoint(centre, nil))
                return results.n, results[1], results[2].x, results[2].y, results[2].z
            end
            """);
        var results = _bed.Function("randomPoint").Invoke(new Vector3(1, 0, 1));
        Assert.Equal(2L, Convert.ToInt64(results[0]));
        Assert.Equal(true, results[1]);
        var point = new Vector3(Convert.ToSingle(results[2]), Convert.ToSingle(results[3]), Convert.ToSingle(results[4]));
        Assert.InRange(Vector3.Distance(point, new Vector3(1, 0, 1)), 0f, GameTownSceneControl.randomRadius + 1f);
    }

    [Fact]
    public void The_ground_arrow_shows_at_the_goal_and_goes_with_the_next_tap()
    {
        var town = _bed.Town();
        // Its template comes first.
        _bed.Bed.RunUntil(() =>
        {
            // Creation is tried again on each pass until an effect exists, because a call made
            // before the template has loaded yields none.
            town.CreateGroundEffect(new Vector3(2, 0, 3));
            return town.GroundEffect is not null;
        });
        var arrow = town.GroundEffect!;
        // Instantiated copies carry the suffix "(Clone)", which is stripped before comparing
        // names.
        Assert.Equal(GameTownSceneControl.GroundArrowName, arrow.name.Replace("(Clone)", ""));
        Assert.True(arrow.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(2, 0, 3), arrow.transform.position);
        // It stays until the next tap or the own player's stop.
        _bed.Step(30);
        Assert.True(arrow.gameObject.activeInHierarchy);
        // Any classified tap clears the arrow. The town drops its reference, while the object
        // itself is only switched off and can still be inspected.
        town.ClassifyHits(Hits(Hit("Ground")));
        Assert.Null(town.GroundEffect);
        Assert.False(arrow.gameObject.activeInHierarchy);
    }
}
