/*
 * Checks commands that change shared state for as long as they play: scene roots and a black
 * plane, actor visibility, the time scale, evolution materials and a looping sound. A test spawns
 * a timeline with one such command, steps the clock to a known point, and then pauses, resumes or
 * stops it. What the command changed must be given back at the stop, and for the scene, the actors
 * and the time scale also during a battle pause. Objects that have to survive the hiding of the
 * scene are moved out of it with DontDestroyOnLoad.
 */
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Battle;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

public sealed class HideAndLookCommandTests : TimelineTest
{
    /// <summary>The battle camera rig with its black sub-camera and plane, kept across loads as the battle keeps its rig.</summary>
    private MeshRenderer BlackPlane()
    {
        var rig = new GameObject("BattleCamera");
        // Being outside the scene's own roots keeps the rig, and so the black plane, active when
        // the hide switches those roots off.
        EngineObject.DontDestroyOnLoad(rig);
        var node = new GameObject("CameraNode");
        node.transform.SetParent(rig.transform, false);
        var camera = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camera.transform.SetParent(node.transform, false);
        camera.AddComponent<Camera>();
        var black = new GameObject("BlackCamera");
        black.transform.SetParent(camera.transform, false);
        black.AddComponent<Camera>();
        var screen = new GameObject("Screen_Black");
        screen.transform.SetParent(black.transform, false);
        var plane = new GameObject("Plane001");
        plane.transform.SetParent(screen.transform, false);
        var renderer = plane.AddComponent<MeshRenderer>();
        // The hierarchy gets one frame before the black camera is set up from it.
        Step();
        Cameras.CreateBlackCamera();
        return renderer;
    }

    private static float Alpha(MeshRenderer renderer)
    {
        // The fade is written to the renderer's property block and not to its material, so the
        // alpha has to be read back from there.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetVector(StageCmdHideScene.TintColor).W;
    }

    [Fact]
    public void Hiding_the_scene_fades_its_plane_in_then_switches_the_scene_s_own_roots_off_and_the_stop_gives_them_back()
    {
        var plane = BlackPlane();
        var ground = new GameObject("Ground");
        // A root marked as hidden and unsaved belongs to the engine and not to the scene, so the
        // hide must pass over it.
        var helper = new GameObject("EngineHelper") { hideFlags = HideFlags.HideAndDontSave };
        var asleep = new GameObject("Asleep");
        // This root is off before the hide, so the stop must leave it off: only roots the command
        // itself switched off come back.
        asleep.SetActive(false);
        var owner = Actor("Owner", Vector3.Zero);
        EngineObject.DontDestroyOnLoad(owner.gameObject);
        var hide = Command<StageCmdHideScene>(0f, 3f, c => c.FadeTime = 2f);
        var player = Timeline(120, hide);
        // If the timeline stayed a scene root, the hide would switch off the very object that runs
        // it.
        EngineObject.DontDestroyOnLoad(player.gameObject);
        Spawn(player, owner, null);
        // Building the rig has already used a frame, so times are measured from the spawn and not
        // from zero.
        double start = Time.timeAsDouble;
        StepUntil(() => Time.timeAsDouble - start >= 0.5);
        // After 0.5 s of a 2 s fade the alpha is 0.5 / 2 = 0.25, with some room for frame steps.
        // The scene stays on until the fade has ended.
        Assert.InRange(Alpha(plane), 0.22f, 0.28f);
        Assert.True(ground.activeSelf);
        StepUntil(() => Time.timeAsDouble - start >= 2.1);
        Assert.False(ground.activeSelf);
        Assert.True(helper.activeSelf);
        player.Stop(false);
        Assert.True(ground.activeSelf);
        Assert.False(asleep.activeSelf);
        Assert.Equal(0f, Alpha(plane));
    }

    /// <summary>
    /// A pause gives the stage back; the resume hides it again as it was: once the fade has ended, the scene goes
    /// off again and the black plane keeps the darkness the fade had reached, not the transparent plane of a new
    /// hide.
    /// </summary>
    [Fact]
    public void A_pause_and_resume_after_the_fade_bring_back_the_darkened_plane_with_the_scene_off()
    {
        var plane = BlackPlane();
        var ground = new GameObject("Ground");
        var owner = Actor("Owner", Vector3.Zero);
        EngineObject.DontDestroyOnLoad(owner.gameObject);
        var hide = Command<StageCmdHideScene>(0f, 9f, c => c.FadeTime = 0.5f);
        var player = Timeline(300, hide);
        EngineObject.DontDestroyOnLoad(player.gameObject);
        Spawn(player, owner, null);
        // The ground going off marks the end of the fade, so the alpha read next is the darkness
        // that the resume has to restore.
        StepUntil(() => !ground.activeSelf);
        float faded = Alpha(plane);
        Assert.True(faded > 0.8f, $"the fade reached only {faded}");

        BattleStageEngine.Pause(true);
        Assert.True(ground.activeSelf);
        Assert.Equal(0f, Alpha(plane));
        BattleStageEngine.Pause(false);
        // The darkness is back with the resume itself, before any frame runs; the ground is
        // checked one step later.
        Assert.Equal(faded, Alpha(plane));
        Step();
        Assert.False(ground.activeSelf);
        Assert.Equal(faded, Alpha(plane));
        player.Stop(false);
        Assert.Equal(0f, Alpha(plane));
    }

    /// <summary>
    /// A scene with its own main camera under the battle's rig camera: switching the scene's roots back on must not
    /// make the scene's camera the main one again, or the world-space texts the completion shows (drawn through the
    /// main camera) land behind the battle camera's picture.
    /// </summary>
    [Fact]
    public void Giving_the_scene_back_leaves_the_battle_camera_the_main_one_when_the_completion_runs()
    {
        var world = new GameObject("WorldCamera") { tag = Camera.MainCameraTag };
        world.AddComponent<Camera>();
        BlackPlane();
        var battle = GameObject.Find("BattleCamera/CameraNode/Camera")!.GetComponent<Camera>();
        // Both cameras carry the main tag, and the battle's becomes the main one because it was
        // added later. Switching the scene's camera on again could reverse that.
        Assert.Same(battle, Camera.main);
        var hide = Command<StageCmdHideScene>(0f, 3f, c => c.FadeTime = 0.5f);
        var player = Timeline(120, hide);
        EngineObject.DontDestroyOnLoad(player.gameObject);
        var owner = Actor("Owner", Vector3.Zero);
        EngineObject.DontDestroyOnLoad(owner.gameObject);
        Spawn(player, owner, null);
        StepUntil(() => !world.activeSelf);
        Camera? mainAtCompletion = null;
        // The main camera is recorded inside the callback, because a check after the stop would
        // miss one that was wrong only while the completion ran. The null start value also makes
        // the test fail if the callback never runs.
        player.CompleteCallFunc = () => mainAtCompletion = Camera.main;
        player.Stop(false);
        Assert.True(world.activeSelf);
        Assert.Same(battle, mainAtCompletion);
        Assert.Same(battle, Camera.main);
    }

    [Fact]
    public void Hiding_creatures_of_the_owner_s_side_does_nothing_when_the_camera_is_skipped_and_single_actors_hide_natively()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var target = Actor("Target", new Vector3(0, 0, 5), force: 2);
        var skipped = Command<StageCmdHideKobalens>(0f, 1f);
        // With the camera animation skipped, the command does not start at all, so there is
        // nothing for the stop to undo.
        var player = Spawn(Timeline(60, skipped), owner, target, camera: CameraAnimMode.SKIP);
        Assert.False(skipped.IsPlaying());
        player.Stop(true);

        var self = Command<StageCmdHideKobalens>(0f, 1f, c => c.HideType = StageCmdHideKobalens.HideKobalenType.TARGET);
        var second = Spawn(Timeline(60, self), owner, target);
        Assert.False(target.IsShow());
        // A hidden actor is moved far below the stage, so its visible state and its height are
        // both checked.
        Assert.Equal(-1000f, target.transform.position.Y);
        BattleStageEngine.Pause(true);
        Assert.True(target.IsShow());
        BattleStageEngine.Pause(false);
        Assert.False(target.IsShow());
        second.Stop(true);
        Assert.True(target.IsShow());
    }

    [Fact]
    public void A_battle_pause_runs_the_game_at_scale_1_and_the_resume_gives_the_command_s_scale_back()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var slow = Command<StageCmdTimeScale>(0f, 3f, c => c.TimeScaleRate = 0.5f);
        var player = Spawn(Timeline(200, slow), owner, null);
        StepUntil(() => Time.timeScale < 0.51f);
        BattleStageEngine.Pause(true);
        Assert.Equal(1f, Time.timeScale);
        // The second pause must not store the paused scale of 1 as the one to return to, or the
        // resume would give 1 instead of 0.5.
        BattleStageEngine.Pause(true);
        Assert.Equal(1f, Time.timeScale);
        BattleStageEngine.Pause(false);
        Assert.Equal(0.5f, Time.timeScale, 3);
        player.Stop(true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_evolution_holds_its_start_value_ramps_and_writes_its_end_value_at_the_stop()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var part = new GameObject("Body_Mesh");
        part.transform.SetParent(owner.transform, false);
        var renderer = part.AddComponent<SkinnedMeshRenderer>();
        var normal = new Material(Shader.Find(ShaderLibrary.Standard)) { name = "Normal" };
        var evolution = new Material(Shader.Find(ShaderLibrary.EvolutionShader)) { name = "Evolution" };
        renderer.sharedMaterial = normal;
        // The marks pair the two materials, which tells the command what to put on the renderer
        // and what to put back.
        var marks = part.AddComponent<EvolutionMaterial>();
        marks.Normal = normal;
        marks.Evolution = evolution;
        var command = Command<StageCmdEvolutionMaterial>(0f, 2f, c =>
        {
            c.StartValue = 0f;
            c.EndValue = 1f;
            c.FirstTime = 0.5f;
            c.ThirdTime = 0.5f;
        });
        var player = Spawn(Timeline(90, command), owner, null);
        Assert.Same(evolution, renderer.sharedMaterial);
        StepUntil(() => Time.timeAsDouble >= 0.4);
        Assert.Equal(0f, evolution.GetFloat(ShaderLibrary.EvolutionValue));
        StepUntil(() => Time.timeAsDouble >= 1.0);
        // The value holds for the first 0.5 s and then ramps for 2 - 0.5 - 0.5 = 1 s, so at 1.0 s
        // it is (1.0 - 0.5) / 1 = 0.5.
        Assert.InRange(evolution.GetFloat(ShaderLibrary.EvolutionValue), 0.4f, 0.6f);
        StepUntil(() => !player.IsPlaying());
        // The end value stays readable on the evolution material even though the renderer already
        // has its normal one back.
        Assert.Equal(1f, evolution.GetFloat(ShaderLibrary.EvolutionValue));
        Assert.Same(normal, renderer.sharedMaterial);
    }

    [Fact]
    public void A_looping_sound_whose_audio_manager_is_gone_is_stopped_by_the_command_itself()
    {
        var audio = AppFacade.Instance.AddManager<AudioManager>("AudioMgr");
        var owner = Actor("Owner", Vector3.Zero);
        // 44100 samples at 44100 Hz make a clip of one second, which loops until something stops
        // it.
        var clip = AudioClip.Create("Skill_Loop", 44100, 1, 44100, false);
        var sound = Command<StageCmdAudio>(0f, 1f, c =>
        {
            c.Audio = clip;
            c.IsLoop = true;
        });
        var player = Spawn(Timeline(60, sound), owner, null);
        var source = EngineObject.FindObjectsOfType<AudioSource>().Single(s => s.clip == clip);
        Assert.True(source.isPlaying);
        // With the manager gone nothing else can end the loop, so the command has to stop the
        // source it started.
        EngineObject.DestroyImmediate(audio);
        player.Stop(false);
        Assert.False(source.isPlaying);
    }
}
