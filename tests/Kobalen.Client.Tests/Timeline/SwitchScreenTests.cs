/*
 * Plays the cut transition with a fixed frame time of 0.01 s and checks when it starts and ends,
 * what happens to the cameras' culling masks and what a release undoes. The constructor supplies
 * templates through a loader that answers at once and records each load and release. Ready
 * registers the cameras and steps one frame, after which a test calls DoCaptureAndPlay and counts
 * frames until its action has raised _finished. The transition's objects are static, so Dispose
 * releases them before the base class cleans up.
 */
using Kobalen.Client.Tests.UI;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The cut transition: its timing, the cameras it blanks and restores, and its release.</summary>
public sealed class SwitchScreenTests : UITest
{
    private const float CutLength = 0.5f;
    /// <summary>
    /// A mask with a gap in it, so that restoring every layer instead of the saved value would be
    /// noticed.
    /// </summary>
    private const int WorldMask = 0b1011;

    private readonly Dictionary<string, GameObject> _templates = new();
    private readonly List<string> _loads = new(), _releases = new();
    private readonly Camera _world, _ui;
    private int _finished;

    public SwitchScreenTests() : base(frameTime: 0.01)
    {
        _templates["Cut_Screen"] = CutTemplate();
        _templates["Door_201"] = new GameObject("DoorTemplate");
        // With inactive templates, an object that is active later must have been switched on by
        // the play.
        foreach (var template in _templates.Values) template.SetActive(false);
        TimelineServices.LoadTemplate = (name, done) =>
        {
            _loads.Add(name);
            done(_templates[name]);
        };
        TimelineServices.ReleaseTemplate = _releases.Add;
        _world = new GameObject("World").AddComponent<Camera>();
        _world.cullingMask = WorldMask;
        _ui = new GameObject("UICam").AddComponent<Camera>();
        // This camera draws nothing from the start, so it shows that the end of a cut restores
        // each camera's own mask.
        _ui.cullingMask = 0;
    }

    public override void Dispose()
    {
        UI_SwitchScreen_Update.ReleaseAll();
        base.Dispose();
    }

    private static GameObject CutTemplate()
    {
        var root = new GameObject("CutTemplate");
        var mesh = new GameObject("Mesh");
        mesh.transform.SetParent(root.transform, false);
        var skinned = mesh.AddComponent<SkinnedMeshRenderer>();
        skinned.material = new Material(Shader.Find("Unlit/Texture"));
        var animation = mesh.AddComponent<Animation>();
        // Otherwise the clip could start when the object is shown, and the checks on the start
        // delay would prove nothing.
        animation.playAutomatically = false;
        // The clip has no curves, because its length and name are what the transition needs here.
        animation.AddClip(new AnimationClip(CutLength, 30f, false, [], []) { name = "Cut_Screen" }, "Cut_Screen");
        return root;
    }

    private UI_SwitchScreen_Update Ready()
    {
        var instance = UI_SwitchScreen_Update.Instance;
        instance.AddCamera(_ui);
        instance.AddCamera(_world);
        // The world camera is added twice on purpose: a second entry must not save the mask after
        // the first has set it to 0.
        instance.AddCamera(_world);
        Loop.Step();
        return instance;
    }

    private static Animation CutAnimation() => UI_SwitchScreen_Update.CutObject!.GetComponentInChildren<Animation>(true)!;

    /// <summary>Frames until the action has run, at most <paramref name="limit"/>.</summary>
    private int FramesUntilFinished(int limit)
    {
        // Counts from the call, not from the start of the play, and returns the limit if the
        // action has not run. _finished is not reset, so a second use in one test would return 0.
        int frames = 0;
        while (_finished == 0 && frames < limit)
        {
            Loop.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Without_a_start_delay_the_cut_starts_after_a_hundredth_and_ends_after_its_length_and_the_extra_time()
    {
        var instance = Ready();
        Assert.Equal(CutLength, instance.cutLength);
        Assert.Equal(["Door_201", "Cut_Screen"], _loads);

        instance.DoCaptureAndPlay(0f, 0.2f, true, () => _finished++);

        Assert.True(UI_SwitchScreen_Update.CutObject!.activeSelf);
        Assert.True(UI_SwitchScreen_Update.DoorObject!.activeSelf);
        Assert.True(UI_SwitchScreen_Update.ShowCamera!.enabled);
        Assert.NotNull(UI_SwitchScreen_Update.CaptureTexture);
        Assert.Equal(0, _world.cullingMask);
        Assert.False(CutAnimation().isPlaying);
        Loop.Step();
        Assert.False(CutAnimation().isPlaying);
        // The second of two frames spent here. The finish is due on the 72nd frame of the play, so
        // 70 remain to be counted below.
        Loop.Step();
        // 0.01 s have passed before this frame's step.
        Assert.True(CutAnimation().IsPlaying("Cut_Screen"));

        // 0.01 + 0.5 + 0.2 = 0.71 s: the frame after 71 frames of 0.01 s.
        Assert.Equal(70, FramesUntilFinished(200));
        Assert.Equal(1, _finished);
        Assert.False(UI_SwitchScreen_Update.CutObject.activeSelf);
        Assert.False(UI_SwitchScreen_Update.DoorObject.activeSelf);
        Assert.False(UI_SwitchScreen_Update.ShowCamera.enabled);
        Assert.Equal(WorldMask, _world.cullingMask);
        // A camera that drew nothing before draws nothing after.
        Assert.Equal(0, _ui.cullingMask);
    }

    [Fact]
    public void Without_a_cut_object_the_finish_still_comes_after_the_delay_and_extra_time()
    {
        var instance = Ready();
        // Releases the cut object alone; the door is still there and is shown and hidden as usual.
        UI_SwitchScreen_Update.ReleaseUI();
        Assert.Null(UI_SwitchScreen_Update.CutObject);

        // The 0.5 s of the cut must drop out of the sum when there is no cut object; counting it
        // would give 81 frames instead of 31.
        instance.DoCaptureAndPlay(0.1f, 0.2f, true, () => _finished++);

        Assert.True(UI_SwitchScreen_Update.DoorObject!.activeSelf);
        // 0.1 + 0.2 s: the frame after 30 frames of 0.01 s.
        Assert.Equal(31, FramesUntilFinished(200));
        Assert.False(UI_SwitchScreen_Update.DoorObject.activeSelf);
        Assert.False(UI_SwitchScreen_Update.ShowCamera!.enabled);
        Assert.Equal(WorldMask, _world.cullingMask);
    }

    [Fact]
    public void A_second_play_keeps_the_masks_the_first_one_saved()
    {
        var instance = Ready();
        instance.DoCaptureAndPlay(0f, 0f, true, () => _finished++);
        Loop.RunFrames(10);
        // The first cut is still running and the world's mask is 0, so saving the masks again now
        // would lose WorldMask.
        instance.DoCaptureAndPlay(0f, 0f, true, () => _finished++);
        Assert.Equal(0, _world.cullingMask);

        // At 2 s this is far beyond the 0.51 s each play takes, so both actions have had time to
        // run.
        Loop.RunFrames(200);

        Assert.Equal(2, _finished);
        Assert.Equal(WorldMask, _world.cullingMask);
        Assert.False(UI_SwitchScreen_Update.ShowCamera!.enabled);
    }

    [Fact]
    public void Releasing_mid_play_gives_the_masks_back_and_the_next_use_builds_everything_again()
    {
        var instance = Ready();
        instance.DoCaptureAndPlay(0f, 0f, true, () => _finished++);
        Loop.RunFrames(5);

        UI_SwitchScreen_Update.ReleaseAll();

        Assert.Equal(WorldMask, _world.cullingMask);
        Assert.Equal(["Door_201", "Cut_Screen"], _releases);
        Assert.Null(GameObject.Find(UI_SwitchScreen_Update.HostName));
        // One second is well past the 0.51 s at which the abandoned play would have finished, so a
        // count of 0 means that its action was dropped.
        Loop.RunFrames(100);
        Assert.Equal(0, _finished);

        var again = UI_SwitchScreen_Update.Instance;
        Assert.NotSame(instance, again);
        Loop.Step();
        // The second pair of loads shows that the release dropped the templates too, instead of
        // leaving them for the new instance.
        Assert.Equal(["Door_201", "Cut_Screen", "Door_201", "Cut_Screen"], _loads);
        Assert.NotNull(UI_SwitchScreen_Update.CutObject);
    }
}
