/*
 * Checks PlayerMoveController on real dolls and a real navigation mesh, covering go-tos, the
 * joystick, a pet's following, event areas, head bubbles and the move sound. The constructor
 * builds the world and puts a recording host in WorldServices.Host; Character then makes a doll
 * whose controller reports its starts and stops into _moves. Tests set a goal or the joystick
 * axes, step the bed's loop and compare positions with what was recorded. Sounds are followed
 * through _timelines and _timelineStops, where a timeline given back adds one stop to its start.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Timeline;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Client.Tests.World.Movement;

/// <summary>
/// Characters of a world scene (the sample characters as dolls with their agents) moving over a flat navigation
/// mesh of 40 × 40 units around the origin, at 60 frames a second.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayerMoveControllerTests : IDisposable
{
    /// <summary>
    /// Seconds of one step of the loop, used to work out how far a character should have come.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly BundleTestBed _bed = new();
    private readonly SceneDollBase _scene;
    private readonly NavMeshDataInstance _mesh;
    private readonly RecordingHost _world = new();
    /// <summary>
    /// The timelines started, in order, with the model each was started for.
    /// </summary>
    private readonly List<(string Name, GameObject Model)> _timelines = new();
    /// <summary>
    /// One entry for each timeline ended, holding the value the controller passed to the stop
    /// function; equal counts here and in _timelines mean that none was left running.
    /// </summary>
    private readonly List<bool> _timelineStops = new();
    /// <summary>
    /// The controllers' start and stop reports in the order they came, with the position each one
    /// passed.
    /// </summary>
    private readonly List<(string Kind, Vector3 At)> _moves = new();

    public PlayerMoveControllerTests()
    {
        _bed.Preload();
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>().transform.position = new Vector3(0f, 10f, -12f);
        WorldServices.Host = _world;
        // Stands in for the playing of a timeline: it notes the start and returns the list's Add
        // as the stop function, so ending the timeline is recorded without any scene.
        _world.Timelines = (name, model) =>
        {
            _timelines.Add((name, model));
            return _timelineStops.Add;
        };
        // The four corners lie at 20 units to each side, so anything beyond x or z of 20 is off
        // the mesh; the go-to test aims at such a goal.
        _mesh = NavMesh.AddNavMeshData(new NavMeshData(
            [new Vector3(-20f, 0f, -20f), new Vector3(-20f, 0f, 20f), new Vector3(20f, 0f, 20f), new Vector3(20f, 0f, -20f)], [4], [0, 1, 2, 3]));
        _scene = new GameObject("Scene").AddComponent<SceneDollBase>();
    }

    /// <summary>
    /// The mesh is registered globally and has to be taken out by its handle, or the next test
    /// would walk on two; the bed goes last, after what was built on it.
    /// </summary>
    public void Dispose()
    {
        NavMesh.RemoveNavMeshData(_mesh);
        BubbleInfo.ReleaseAllSubNode();
        AppFacade.Reset();
        _bed.Dispose();
    }

    /// <summary>A character as the scenes make one: a doll with an agent and its controller, its model arrived.</summary>
    private PlayerMoveController Character(string name, Vector3 at, bool own = false, float stopDistance = 1f)
    {
        var doll = _scene.CreateSceneDoll("Hero_Kobalen", 100, name, _scene.transform, DollTypeEnum.Player, true, false, at, false, null);
        doll.SetBornPos(at, 0f);
        var controller = doll.gameObject.AddComponent<PlayerMoveController>();
        controller.Init();
        controller.SetIsOwePlayer(own);
        // The first speed, 4 units a second, is the one the joystick test reckons with.
        controller.SetPlayerSpeed(4f, 8f);
        controller.SetPlayerMoveInfo(true, 0.02f);
        controller.SetStopDistance(stopDistance);
        // Both reports ignore the controller and the third argument, so a test with one character
        // can tell them apart by kind alone.
        controller.StartMoveFunc = (c, p, _) => _moves.Add(("start", p));
        controller.StopMoveFunc = (c, p, _) => _moves.Add(("stop", p));
        // The model loads over several frames, and animations and sounds need it; one more step
        // lets the controller run once with the model there.
        _bed.RunUntil(() => doll.ModelObj is not null);
        _bed.Loop.Step();
        return controller;
    }

    private void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) _bed.Loop.Step();
    }

    /// <summary>
    /// The axes keep their values from frame to frame, so a test lets the stick go by setting both
    /// to 0.
    /// </summary>
    private void Stick(float h, float v)
    {
        _bed.Backend.Input.SetAxis("Horizontal", h);
        _bed.Backend.Input.SetAxis("Vertical", v);
    }

    /// <summary>
    /// The distance seen from above, as heights play no part in how near a goal is.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// With a stop distance of 1 the limit is 1.5: a goal at 1.45 counts as reached and one at 1.55
    /// is walked to. A goal already reached makes GotoTarget return false with arrived true, and
    /// only the own player reports a stop for it.
    /// </summary>
    [Theory]
    [InlineData(true, 1.45f, false, 1)]
    [InlineData(false, 1.45f, false, 0)]
    [InlineData(true, 1.55f, true, 0)]
    public void A_goal_within_the_stop_distance_and_a_half_is_not_walked_to(bool own, float distance, bool walks, int stopCalls)
    {
        var player = Character("P", Vector3.Zero, own, stopDistance: 1f);
        // Only the horizontal distance counts.
        bool accepted = player.GotoTarget(new Vector3(0f, 0.5f, distance), false, out bool arrived);
        // The goal's height of 0.5 would make 1.45 a distance of about 1.53, past the limit, so
        // the first two cases would walk if height counted.
        Assert.Equal(walks, accepted);
        Assert.Equal(!walks, arrived);
        Assert.Equal(stopCalls, _moves.Count(m => m.Kind == "stop"));
        Assert.Equal(walks, player.IsMovingToTarget);
    }

    /// <summary>
    /// Loads the move sound's template before a walk whose sound a test checks: a walk of steps that a busy thread
    /// pool outlasts would end before the template arrived.
    /// </summary>
    private void LoadMoveSound()
    {
        bool loaded = false;
        // The callback comes once the template is loaded and pooled; from then on a walk can start
        // its sound in its first frames.
        ResourceManager.LoadPrefabAsyncAndCreatePool(PlayerMoveController.DefaultMoveTimelineName, _ => loaded = true);
        _bed.RunUntil(() => loaded);
    }

    [Fact]
    public void A_go_to_walks_along_the_mesh_with_the_walk_animation_and_reports_its_start_and_end_once()
    {
        LoadMoveSound();
        var player = Character("P", Vector3.Zero, own: true, stopDistance: 1f);
        var actor = player.PlayerDoll!.ActorCtrl!;
        Assert.True(player.GotoTarget(new Vector3(30f, 0f, 6f), true, out _));
        // Runs until the stop is reported, whatever number of frames the walk takes.
        _bed.RunUntil(() => _moves.Any(m => m.Kind == "stop"));
        var end = player.transform.position;
        Assert.Equal(["start", "stop"], _moves.Select(m => m.Kind));
        // The goal outside the mesh was taken to the nearest point of the mesh, and the walk ended within a stop distance of it.
        Assert.InRange(Flat(end, new Vector3(20f, 0f, 6f)), 0.5f, 1.01f);
        // The stop report carries the position the character really ends at, not the goal.
        Assert.Equal(end, _moves[1].At);
        Assert.False(player.IsWalkingAniPlay);
        Assert.False(player.IsAutoMoving);
        Assert.True(actor.IsPlayingAnim(AnimType.IDLE));
        // The character faced its way, and the own player's sound went with the walk.
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.Normalize(new Vector3(20f, 0f, 6f))) > 0.95f);
        Assert.Single(_timelines);
        Assert.Equal([true], _timelineStops);
        // Half a second later there must still be exactly one start and one stop, and no walk
        // animation taken up again.
        Steps(30);
        Assert.Equal(2, _moves.Count);
        Assert.False(actor.IsPlayingAnim(AnimType.WALK));
    }

    [Fact]
    public void While_walking_the_model_plays_its_walk()
    {
        var player = Character("P", Vector3.Zero);
        var actor = player.PlayerDoll!.ActorCtrl!;
        player.GotoTarget(new Vector3(-10f, 0f, 0f), false, out _);
        // Ten frames are enough to be under way yet far from the goal at x = -10, so the start has
        // been reported and the stop has not.
        Steps(10);
        Assert.True(player.IsWalkingAniPlay);
        Assert.True(actor.IsPlayingAnim(AnimType.WALK));
        Assert.Equal(["start"], _moves.Select(m => m.Kind));
        Assert.True(player.transform.position.X < -0.1f);
        // Only the own player walks with the move sound.
        Assert.Empty(_timelines);
    }

    /// <summary>
    /// The limit itself is no input: 0.1 stands still and 0.11 moves. The pair 0.07 and -0.07 has a
    /// length of 0.099 and also stands still, though its two amounts add up to 0.14.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.07f, -0.07f, false)]
    [InlineData(0f, 0.11f, true)]
    [InlineData(-1f, 0f, true)]
    public void Joystick_input_of_a_tenth_or_less_is_no_input(float h, float v, bool moves)
    {
        var player = Character("P", Vector3.Zero, own: true);
        player.IsJoyStickMode = true;
        Stick(h, v);
        Steps(20);
        var at = player.transform.position;
        Assert.Equal(moves, at.Length() > 0.05f);
        Assert.Equal(moves, player.IsJoyStickMoving);
        // The event is raised once for the whole movement, not in each of the 20 frames.
        Assert.Equal(moves ? ["OnJoystickModeBegin"] : [], _world.GlobalEvents);
        if (!moves) return;
        // The axes are the world's x and z as they come, at the controller's speed per second.
        Assert.InRange(Vector3.Dot(Vector3.Normalize(at), Vector3.Normalize(new Vector3(h, 0f, v))), 0.99f, 1.001f);
        // The speed grows with the stick's deflection: 20 frames at 4 units a second give about
        // 1.33 units at full deflection and about 0.15 at 0.11, with a tenth of leeway for the
        // first and last frames.
        Assert.InRange(at.Length(), 20 * Frame * 4f * new Vector2(h, v).Length() * 0.9f, 20 * Frame * 4f * new Vector2(h, v).Length() * 1.1f);
    }

    [Fact]
    public void A_joystick_movement_ends_with_a_go_to_where_it_stands_whose_arrival_reports_the_stop()
    {
        var player = Character("P", Vector3.Zero, own: true);
        player.IsJoyStickMode = true;
        Stick(1f, 0f);
        Steps(30);
        Assert.True(player.IsWalkingAniPlay);
        // A joystick movement reports no start, even after half a second of walking.
        Assert.Empty(_moves);
        Stick(0f, 0f);
        // Letting go turns into a go-to to the spot the character stands on, and its arrival
        // brings the single stop.
        _bed.RunUntil(() => _moves.Count > 0);
        var stop = player.transform.position;
        Assert.Equal(["stop"], _moves.Select(m => m.Kind));
        Assert.False(player.IsJoyStickMoving);
        Assert.False(player.IsWalkingAniPlay);
        Steps(10);
        Assert.InRange(Flat(stop, player.transform.position), 0f, 0.01f);
    }

    /// <summary>
    /// IsCanJoyStickUntilAutoGoto decides who wins when the stick is pushed during a go-to. Set,
    /// the go-to runs to its end first; not set, the stick drops the goal and takes over at once.
    /// The goal lies along z and the stick points along x, so the position shows which of them is
    /// moving the character.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_joystick_waits_for_a_go_to_only_when_asked_to(bool waits)
    {
        var player = Character("P", Vector3.Zero, own: true);
        player.IsJoyStickMode = true;
        player.IsCanJoyStickUntilAutoGoto = waits;
        var goal = new GameObject("Goal");
        goal.transform.position = new Vector3(0f, 0f, 10f);
        player.GotoTargetObj(goal, false, out _);
        Steps(5);
        Assert.True(player.IsAutoMoving);
        Stick(1f, 0f);
        Steps(20);
        if (waits)
        {
            Assert.Same(goal, player.MoveTargetObj);
            Assert.False(player.IsJoyStickMoving);
            // Twenty frames of a fully pushed stick have moved the character nowhere along x.
            Assert.InRange(player.transform.position.X, -0.01f, 0.01f);
            _bed.RunUntil(() => _moves.Any(m => m.Kind == "stop"));
            Steps(1);
            // The arrival frame hands the character to the joystick.
            Assert.True(player.IsJoyStickMoving);
        }
        else
        {
            Assert.Null(player.MoveTargetObj);
            Assert.True(player.IsJoyStickMoving);
            var x = player.transform.position.X;
            // The stick had 20 frames at 4 units a second, about 1.33 units, so 0.5 leaves room
            // for the handover.
            Assert.True(x > 0.5f);
            Steps(10);
            // The joystick alone moves it: along x, not on toward the goal.
            Assert.True(player.transform.position.X > x + 0.3f);
            // Let go, it stays where it stands: the go-to's path is not taken up again.
            Stick(0f, 0f);
            _bed.RunUntil(() => _moves.Any(m => m.Kind == "stop"));
            var stop = player.transform.position;
            // A whole second of standing still would reveal a path to the old goal that had only
            // been paused.
            Steps(60);
            Assert.InRange(Flat(stop, player.transform.position), 0f, 0.01f);
        }
    }

    [Fact]
    public void Stopping_the_joystick_during_a_movement_stops_the_character_in_place()
    {
        var player = Character("P", Vector3.Zero, own: true);
        player.IsJoyStickMode = true;
        Stick(0f, 1f);
        Steps(20);
        // The stick stays pushed through the rest of the test, so it is the flag alone that stops
        // the character and keeps it there.
        player.IsJoyStickStop = true;
        _bed.RunUntil(() => _moves.Count > 0);
        var at = player.transform.position;
        Steps(20);
        Assert.InRange(Flat(at, player.transform.position), 0f, 0.01f);
        Assert.False(player.IsWalkingAniPlay);
    }

    /// <summary>
    /// The pet has to follow in either mode: joystick mode is for the player's input and must not
    /// hold back a character with a PetTarget.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pet_follows_its_master_and_stops_at_its_stop_distance(bool joystickMode)
    {
        var master = new GameObject("Master");
        master.transform.position = new Vector3(8f, 0f, 0f);
        var pet = Character("Pet_1", Vector3.Zero, stopDistance: 3f);
        pet.IsJoyStickMode = joystickMode;
        pet.PetTarget = master.transform;
        _bed.RunUntil(() => pet.IsWalkingAniPlay);
        // In joystick mode the walk animation is not taken as the sign of arrival, so being within
        // 3 units of the master ends the wait as well. The 60 frames after it let the pet settle
        // before its distance is measured.
        _bed.RunUntil(() => !pet.IsWalkingAniPlay || joystickMode && Flat(pet.transform.position, master.transform.position) <= 3f);
        Steps(60);
        Assert.InRange(Flat(pet.transform.position, master.transform.position), 2.8f, 3.01f);

        // The master goes on; the pet comes after.
        master.transform.position = new Vector3(-8f, 0f, 0f);
        // The master is now at x = -8, so a pet stopping 3 units short of it comes to rest near
        // -5; passing -4 shows that it set out again and has nearly arrived.
        _bed.RunUntil(() => pet.transform.position.X < -4f);
        Steps(120);
        Assert.InRange(Flat(pet.transform.position, master.transform.position), 2.8f, 3.01f);
    }

    [Fact]
    public void Each_side_of_an_event_area_is_reported_once_per_change_of_side()
    {
        var player = Character("P", new Vector3(0f, 0f, 2f), own: true);
        var stays = new List<bool>();
        var entered = new List<string>();
        var left = new List<string>();
        player.StayAreaFunc = (_, front) => stays.Add(front);
        player.EnterAreaFunc = c => entered.Add(c.name);
        player.ExitAreaFunc = c => left.Add(c.name);
        // The area hangs under an object with the controller's EventRootName. Its box is 10 units
        // long in z around the origin, so z from -5 to 5 is inside, and the side told to
        // StayAreaFunc is true for positive z and false for negative.
        var root = new GameObject(PlayerMoveController.EventRootName);
        var area = new GameObject("Area");
        area.transform.SetParent(root.transform, false);
        var box = area.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 4f, 10f);
        box.isTrigger = true;

        void StandAt(float z, int frames)
        {
            // SetBornPos puts the character at the spot at once, so it changes sides without
            // walking through what lies between.
            player.PlayerDoll!.SetBornPos(new Vector3(0f, 0f, z), 0f);
            Steps(frames);
        }

        StandAt(2f, 10);
        Assert.Equal(["Area"], entered);
        Assert.Equal([true], stays);
        StandAt(-2f, 10);
        Assert.Equal([true, false], stays);
        StandAt(-3f, 10);
        StandAt(3f, 10);
        // The move from -2 to -3 stays on one side and adds nothing; the one to 3 crosses over and
        // adds a single true.
        Assert.Equal([true, false, true], stays);
        StandAt(15f, 10);
        Assert.Equal(["Area"], left);
        // Coming back after leaving reports the side again.
        StandAt(2f, 10);
        // The last side reported was true as well, so this second true in a row shows that leaving
        // the area forgets the side.
        Assert.Equal([true, false, true, true], stays);
    }

    [Fact]
    public void A_word_of_two_seconds_goes_two_seconds_after_the_latest_word()
    {
        var player = Character("P", Vector3.Zero);
        player.PlayerDoll!.HPOffsetY = 250;
        player.SetPlayerHeadWord("hi", 2f, true, true, 0f, 0.1f);
        var bubble = player.BubbleHeadWord!;
        Assert.Equal(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, bubble.EBubbleType);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), bubble.UIOffset);
        // The times in frames: the first word would end at 120, but the second one comes at 90 and
        // starts its two seconds anew. The bubble therefore still stands at 180 and is gone by
        // 220, after its end at 210.
        Steps(90);
        player.SetPlayerHeadWord("again", 2f, true, true, 0f, 0.1f);
        Assert.Same(bubble, player.BubbleHeadWord);
        Assert.Equal("again", bubble.m_Title);
        Steps(90);
        // An engine object reads as false once destroyed, so the same variable tests the bubble
        // before and after its end.
        Assert.True(bubble);
        Steps(40);
        Assert.False(bubble);
        Assert.Null(player.BubbleHeadWord);
    }

    /// <summary>
    /// HPOffsetY counts in hundredths here, 200 giving a height of 2. It is read when the bubble is
    /// made: the second name reuses the bubble and changes its title, while the new 400 does not
    /// move it.
    /// </summary>
    [Fact]
    public void The_name_bubble_sits_at_the_head_height_and_keeps_its_offset()
    {
        var player = Character("P", Vector3.Zero);
        player.PlayerDoll!.HPOffsetY = 200;
        player.SetPlayerName("Aki", true, 30f, 0.2f);
        var bubble = player.BubblePlayerName!;
        Assert.Equal(BubbleInfo.BubbbleTypeEnum.BUBBLE_PLAYERNAME, bubble.EBubbleType);
        Assert.Equal(new Vector3(0f, 2f, 0f), bubble.UIOffset);
        Assert.Equal(30f, bubble.CheckCameraCanViewLength);
        player.PlayerDoll!.HPOffsetY = 400;
        player.SetPlayerName("Bren", true, 30f, 0.2f);
        Assert.Same(bubble, player.BubblePlayerName);
        Assert.Equal("Bren", bubble.m_Title);
        Assert.Equal(new Vector3(0f, 2f, 0f), bubble.UIOffset);
    }

    /// <summary>
    /// The use count kept for a preloaded template; a name without a record counts as 0 uses.
    /// </summary>
    private static int TemplateUses(string name) => ResourceManager.PreloadDict.TryGetValue(name, out var record) ? record.count : 0;

    [Fact]
    public void The_move_sound_template_is_requested_once_and_given_back_once_however_often_the_player_walks()
    {
        var player = Character("P", Vector3.Zero, own: true);
        player.IsJoyStickMode = true;
        // Each round is one joystick walk in alternating directions. As the joystick reports stops
        // but no starts, _moves grows by one a round, and the use count must stay at 1 throughout.
        for (int walk = 0; walk < 3; walk++)
        {
            Stick(walk % 2 == 0 ? 1f : -1f, 0f);
            Steps(2);
            Stick(0f, 0f);
            _bed.RunUntil(() => _moves.Count == walk + 1);
            Assert.Equal(1, TemplateUses(PlayerMoveController.DefaultMoveTimelineName));
        }
        // The template may still be loading after the short walks; only with its pool there is the
        // next walk sure to find its sound.
        _bed.RunUntil(() => _bed.Pools.CheckPoolExist(PlayerMoveController.DefaultMoveTimelineName));
        Stick(1f, 0f);
        Steps(2);
        Assert.Equal(PlayerMoveController.DefaultMoveTimelineName, _timelines[^1].Name);
        Assert.Same(player.PlayerDoll!.ModelObj, _timelines[^1].Model);
        // The player is destroyed while its sound is running. That must end the timeline, give
        // back the one use and remove the pool, and the equal counts of starts and stops show that
        // the timeline was not left behind.
        EngineObject.Destroy(player.gameObject);
        Steps(1);
        Assert.Equal(0, TemplateUses(PlayerMoveController.DefaultMoveTimelineName));
        Assert.False(_bed.Pools.CheckPoolExist(PlayerMoveController.DefaultMoveTimelineName));
        Assert.Equal(_timelines.Count, _timelineStops.Count);
    }

    [Fact]
    public void A_player_gone_before_the_move_sound_arrived_leaves_no_use_of_it_behind()
    {
        var player = Character("P", Vector3.Zero, own: true);
        player.IsJoyStickMode = true;
        Stick(1f, 0f);
        // One frame is enough to request the template, which the count of 1 confirms, and the
        // player is destroyed straight after.
        Steps(1);
        Assert.Equal(1, TemplateUses(PlayerMoveController.DefaultMoveTimelineName));
        EngineObject.Destroy(player.gameObject);
        Steps(1);
        // Lets the pending load run out after the player is gone, so that a late arrival would
        // show up as a use, a pool or a timeline without its stop.
        _bed.Settle();
        Steps(1);
        Assert.Equal(0, TemplateUses(PlayerMoveController.DefaultMoveTimelineName));
        Assert.False(_bed.Pools.CheckPoolExist(PlayerMoveController.DefaultMoveTimelineName));
        Assert.Equal(_timelines.Count, _timelineStops.Count);
    }

    [Fact]
    public void The_own_players_walk_plays_the_move_sound_timeline_and_its_end_gives_it_back()
    {
        // Swaps the recording function for the PlayTimeline of the client's own composition, so
        // that this test plays a real timeline instead of noting its name.
        using (var composed = ClientComposition.Build())
            _world.Timelines = composed.Get<IWorldHost>("WorldServices.Host").PlayTimeline;
        LoadMoveSound();
        var player = Character("P", Vector3.Zero, own: true);
        player.GotoTarget(new Vector3(0f, 0f, 12f), false, out _);
        // Looks for the running move sound by the start of its name, as an instance may carry more
        // than the template's name. SingleOrDefault gives null while there is none and throws if
        // two should play at once.
        StageCmdTimeLineCtrl? Playing() => EngineObject.FindObjectsOfType<StageCmdTimeLineCtrl>()
            .SingleOrDefault(t => t.IsInitialized() && t.name.StartsWith(PlayerMoveController.DefaultMoveTimelineName, StringComparison.Ordinal));
        _bed.RunUntil(() => Playing() is not null);
        var timeline = Playing()!;
        _bed.RunUntil(() => _moves.Any(m => m.Kind == "stop"));
        // The ended timeline is reset and switched off but still there to be asked, so it went
        // back to its pool and was not destroyed.
        Assert.False(timeline.IsInitialized());
        Assert.False(timeline.gameObject.activeSelf);
    }

    [Fact]
    public void After_release_the_controller_has_no_doll_and_neither_moves_nor_animates()
    {
        var player = Character("P", Vector3.Zero, own: true);
        player.IsJoyStickMode = true;
        // Init after Release does not bring the doll back, so the pushed stick finds a controller
        // with nothing to move; not even the event for the start of joystick mode is raised.
        player.Release(false);
        player.Init();
        Assert.Null(player.PlayerDoll);
        Stick(1f, 0f);
        Steps(20);
        Assert.InRange(player.transform.position.Length(), 0f, 0.01f);
        Assert.False(player.IsWalkingAniPlay);
        Assert.Empty(_world.GlobalEvents);
    }

    /// <summary>
    /// A bare object with a controller but no agent keeps a stop distance of 3 whatever it is set
    /// to. Its go-tos return false with arrived false as well, which sets this failure apart from a
    /// goal already reached, where arrived is true.
    /// </summary>
    [Fact]
    public void Without_an_agent_go_tos_fail_and_the_stop_distance_is_ignored()
    {
        var npc = new GameObject("Npc").AddComponent<PlayerMoveController>();
        npc.Init();
        npc.SetStopDistance(0.5f);
        Assert.Equal(3f, npc.StopDistance);
        Assert.False(npc.GotoTarget(new Vector3(5f, 0f, 0f), true, out bool arrived));
        Assert.False(arrived);
        Assert.False(npc.GotoTargetObj(npc.gameObject, true, out _));
        Assert.Null(npc.MoveTargetObj);
    }
}
