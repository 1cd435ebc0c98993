/*
 * Loads the sample town, battle, screen cut, mask and guide dialogue from built bundles and checks
 * that the objects, components and texts the client looks up by name are there. Each test preloads
 * the bed, starts the asynchronous load and runs frames until it is done, then inspects the
 * result. The scheduler, the cut transition and the dialogue manager hold static state, so the
 * class shares the global-state collection, and Dispose clears what a test left behind.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The sample content of the places and transitions, loaded from the built bundles as the client loads them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SampleSceneContentTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    /// <summary>
    /// Stays null in the tests that need no scheduler, which is why Dispose checks it first.
    /// </summary>
    private GameObject? _host;

    public void Dispose()
    {
        // The scheduler object, the cut's templates and the dialogue state go before the bed, so
        // they are released while the bundles they came from are still set up.
        if (_host) EngineObject.DestroyImmediate(_host!);
        UI_SwitchScreen_Update.ReleaseAll();
        DialogueMgr.GetInst().Clear();
        _bed.Dispose();
    }

    [Fact]
    public void The_town_group_comes_from_its_scene_bundles_and_shows_the_town_with_its_guide_s_anchor()
    {
        _bed.Preload();
        SceneManager.CreateScene("Boot");
        _host = new GameObject("Scheduler");
        _host.AddComponent<SceneSchedulerNative>();
        SceneSchedulerNative.AddScene(1, "Scenes_Town");
        SceneSchedulerNative.AddScene(1, "Scenes_Town_Sky");
        SceneSchedulerNative.SetMainScene(1, "Scenes_Town");
        SceneSchedulerNative.SetNeedLoading(false, false);
        // The scene bundles are brought in before the go-to, which then has to load the scenes out
        // of them.
        _bed.LoadSceneBundles("Scenes_Town", "Scenes_Town_Sky");

        SceneSchedulerNative.Goto(1, null, null, null, 0f);
        _bed.RunUntil(() => !SceneSchedulerNative.IsBusy());

        // The key is the scene's name in lower case with the bundle's extension, so Scenes_Town is
        // looked up as scenes_town.stage3d.
        Assert.True(AssetBundleModule.LoadedBundles.ContainsKey("scenes_town.stage3d"));
        Assert.True(AssetBundleModule.LoadedBundles.ContainsKey("scenes_town_sky.stage3d"));
        Assert.True(SceneSchedulerNative.Find("Town")!.activeInHierarchy);
        Assert.NotNull(SceneSchedulerNative.Find("Town")!.GetComponent<Kobalen.Client.World.GameTownSceneControl>());
        Assert.NotNull(SceneSchedulerNative.Find("/Town/SceneObjs/Npc_root/Npc_1"));
        Assert.NotNull(SceneSchedulerNative.Find("TownCloud_1"));
        Assert.Equal("Scenes_Town", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The battle place's main scene holds the stage and its formation, which a skill that hides the active scene
    /// switches off; its companion holds what stays on show meanwhile: the battle camera rig with its black plane,
    /// and the floating texts.
    /// </summary>
    [Fact]
    public void The_battle_group_brings_the_stage_in_its_main_scene_and_the_camera_and_texts_in_its_companion()
    {
        _bed.Preload();
        SceneManager.CreateScene("Boot");
        _host = new GameObject("Scheduler");
        _host.AddComponent<SceneSchedulerNative>();
        SceneSchedulerNative.AddScene(2, "Scenes_Battle");
        SceneSchedulerNative.AddScene(2, "Scenes_Battle_Camera");
        SceneSchedulerNative.SetMainScene(2, "Scenes_Battle");
        SceneSchedulerNative.SetNeedLoading(false, false);
        _bed.LoadSceneBundles("Scenes_Battle", "Scenes_Battle_Camera");

        SceneSchedulerNative.Goto(2, null, null, null, 0f);
        _bed.RunUntil(() => !SceneSchedulerNative.IsBusy());

        Assert.Equal("Scenes_Battle", SceneManager.GetActiveScene().name);
        var stage = SceneSchedulerNative.Find("Battle_Stage")!;
        // Find searches both scenes of the group, so the owning scene is checked as well; the same
        // object placed in the companion would otherwise pass.
        Assert.Equal("Scenes_Battle", stage.scene.name);
        // Formation names count from 1: two forces of four slots give eight paths, from
        // Force1/Slot1 to Force2/Slot4.
        for (int force = 1; force <= 2; force++)
            for (int slot = 1; slot <= 4; slot++)
                Assert.NotNull(SceneSchedulerNative.Find($"Battle_Stage/Formation/Force{force}/Slot{slot}"));
        var camera = SceneSchedulerNative.Find("BattleCamera/CameraNode/Camera")!;
        Assert.Equal("Scenes_Battle_Camera", camera.scene.name);
        Assert.NotNull(camera.GetComponent<Kobalen.Client.Battle.BattleCamera>());
        // The path comes from the constant in the hide-scene command, so moving or renaming the
        // plane in the content fails here.
        Assert.NotNull(SceneSchedulerNative.Find("BattleCamera/CameraNode/Camera/" + StageCmdHideScene.PlanePath));
        Assert.NotNull(SceneSchedulerNative.Find("BattleCamera/Force1/Node2_Default"));
        Assert.NotNull(SceneSchedulerNative.Find("BattleTexts")!.GetComponent<Kobalen.Client.Battle.TextHPValueCtrl>());
    }

    [Fact]
    public void The_cut_template_brings_a_skinned_picture_and_its_clip_and_the_mask_its_progress_shader()
    {
        _bed.Preload();
        // Reading Instance is what sets off the loading of the cut and the door; both static
        // objects are null until their templates have arrived.
        var cut = UI_SwitchScreen_Update.Instance;
        _bed.RunUntil(() => UI_SwitchScreen_Update.CutObject is not null && UI_SwitchScreen_Update.DoorObject is not null);

        Assert.Equal(0.6f, cut.cutLength, 3);
        // Passing true includes inactive children, so the picture is found whether or not the cut
        // is on show.
        Assert.NotNull(UI_SwitchScreen_Update.CutObject!.GetComponentInChildren<SkinnedMeshRenderer>(true));

        GameObject? mask = null;
        ResourceManager.LoadPrefabAsync("UI_MaskSwitch", template => mask = template);
        _bed.RunUntil(() => mask is not null);
        // The mask image is reached through the component's own field on a fresh copy, so this
        // also fails if the prefab loses that reference.
        var image = EngineObject.Instantiate(mask!).GetComponent<UI_MaskScreenSwitch_Update>()!.m_ImageMask!;
        Assert.Equal(UI_MaskScreenSwitch_Update.MaskShaderName, image.material!.shader!.name);
    }

    [Fact]
    public void The_guide_stage_has_one_line_in_its_first_step_and_two_in_its_second()
    {
        _bed.Preload();
        var info = DialogueMgr.LoadDialogueCofig(1001)!;
        // The ids are converted to long because the list holds plain objects, and a boxed int
        // would not equal a boxed long.
        Assert.Equal([10101L, 10102L, 20102L], info.DStepInfoObjList!.Select(Convert.ToInt64));
        // ERROR_TEXT is the answer that counts as a missing text here, so each id listed above
        // must also have its line in the dialogue texts.
        foreach (var id in new[] { 10101, 10102, 20102 })
            Assert.NotEqual("ERROR_TEXT", Kobalen.Client.Common.LanguageService.Instance.GetFromFile(Kobalen.Client.Common.TextType.DIALOGUE, id));
    }
}
