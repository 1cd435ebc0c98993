/*
 * Checks the area effects and ambient light updaters on a headless engine loop. An effect record
 * drives an Animator through two Bool parameters, an area component names its records and steps
 * them each frame, and a camera director starts or stops them as it enters or leaves the area's
 * trigger. Animator states change only when the loop steps, while the parameters can be read
 * straight after a call. The ambient light is global, so these tests share a collection that keeps
 * them from running in parallel.
 */
using System.Text;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

/// <summary>Frames of 0.1 s; an effect whose "Play" state runs while "Start" is up and goes back to "Default" on "Stop".</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AreaEffectTests : IDisposable
{
    /// <summary>
    /// Each state is left on a different parameter. A Stop that stayed up would throw the effect
    /// out of Play as soon as it was started again.
    /// </summary>
    private const string Effect = """
        {"parameters": [{"name": "Start", "type": "Bool"}, {"name": "Stop", "type": "Bool"}],
         "layers": [{"name": "Base Layer", "defaultState": "Default",
           "states": [{"name": "Default", "clip": "idle"}, {"name": "Play", "clip": "idle"}],
           "transitions": [
             {"from": "Default", "to": "Play", "duration": 0, "conditions": [{"parameter": "Start", "mode": "If"}]},
             {"from": "Play", "to": "Default", "duration": 0, "conditions": [{"parameter": "Stop", "mode": "If"}]}]}]}
        """;

    private readonly ClientTestHost _host = new(new HeadlessBackend(frameTime: 0.1));
    private readonly EngineLoop _loop;

    public AreaEffectTests() => _loop = _host.Loop;

    public void Dispose() => _host.Dispose();

    private static Animator Animated(string name)
    {
        // Both keys hold 0, so the clip moves nothing; it is there to give the two states
        // something to play.
        var clip = new AnimationClip(1f, 30f, true, [new AnimationCurveBinding("", "localPosition.x", [new AnimationKey(0f, 0f, 0f, 0f), new AnimationKey(1f, 0f, 0f, 0f)])], []) { name = "idle" };
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.runtimeAnimatorController = RuntimeAnimatorController.Parse(Encoding.UTF8.GetBytes(Effect), "effect", _ => clip);
        return animator;
    }

    /// <summary>
    /// The object is inactive while the component is added and filled, so the component first wakes
    /// with its records in place and can name them.
    /// </summary>
    private static AreaEffectConfigObj Area(params AreaEffectConfig?[]? configs)
    {
        var go = new GameObject("Area_1");
        go.SetActive(false);
        var area = go.AddComponent<AreaEffectConfigObj>();
        area.m_Configs = configs;
        go.SetActive(true);
        return area;
    }

    private bool IsIn(Animator animator, string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    [Fact]
    public void Records_are_named_after_the_area_and_the_stop_stays_up_until_the_effect_is_back_in_default()
    {
        var animator = Animated("Fx");
        var record = new AreaEffectConfig { m_EffectAnimator = animator };
        var area = Area(record, null, new AreaEffectConfig());
        Assert.Equal("Area_1_0", record.m_Name);
        // The null entry is passed over but still counts as index 1, so the third record gets
        // suffix 2.
        Assert.Equal("Area_1_2", area.m_Configs![2]!.m_Name);

        record.StartEffect();
        _loop.Step();
        Assert.True(IsIn(animator, "Play"));
        record.StopEffect();
        // StopEffect swaps the parameters at once, before any frame: Start goes down so that
        // Default is not left again, and Stop goes up.
        Assert.False(animator.GetBool("Start"));
        Assert.True(animator.GetBool("Stop"));
        // Gives the animator time to return to Default and the record, stepped by its area, time
        // to notice this and lower Stop.
        for (int i = 0; i < 3; i++) _loop.Step();
        Assert.True(IsIn(animator, "Default"));
        Assert.False(animator.GetBool("Stop"));

        // Lowered, so the next start and stop work again.
        record.StartEffect();
        _loop.Step();
        Assert.True(IsIn(animator, "Play"));
    }

    [Fact]
    public void A_record_without_animator_or_with_empty_parameters_raises_nothing()
    {
        new AreaEffectConfig().StartEffect();
        new AreaEffectConfig().StopEffect();
        new AreaEffectConfig().StepEffect();
        var animator = Animated("Fx");
        var noStart = new AreaEffectConfig { m_EffectAnimator = animator, m_StartParam = "" };
        noStart.StartEffect();
        Assert.False(animator.GetBool("Start"));
        var noStop = new AreaEffectConfig { m_EffectAnimator = animator, m_StopParam = "" };
        noStop.StartEffect();
        noStop.StopEffect();
        Assert.False(animator.GetBool("Start"));
        Assert.False(animator.GetBool("Stop"));
        // A bare null is passed as the array itself and the next call passes an empty array, so
        // the step below runs an area with no array and one with no records.
        Area(null);
        Area();
        _loop.Step();
    }

    [Fact]
    public void Two_lighting_updaters_switched_on_and_off_in_the_same_order_leave_the_second_one_s_saved_colour()
    {
        var scene = new Color(0.2f, 0.2f, 0.2f, 1f);
        RenderSettings.ambientLight = scene;
        var red = new Color(1f, 0f, 0f, 1f);
        var blue = new Color(0f, 0f, 1f, 1f);
        var first = new GameObject("First").AddComponent<EnvLightingUpdater>();
        first.AmbientColor = red;
        first.ResetWhenDisable = true;
        // The updater saves the present colour and applies its own during a frame, so this step
        // must come before the second updater exists.
        _loop.Step();
        Assert.Equal(red, RenderSettings.ambientLight);
        var second = new GameObject("Second").AddComponent<EnvLightingUpdater>();
        second.AmbientColor = blue;
        second.ResetWhenDisable = true;
        _loop.Step();
        // The second updater saved what it found, which was the first one's red and not the
        // scene's colour.
        Assert.Equal(red, second.SavedAmbient);
        // The first puts the scene's grey back, then the second overwrites it with its saved red.
        // Switching them off in the reverse order would end on the grey.
        first.enabled = false;
        second.enabled = false;
        Assert.Equal(red, RenderSettings.ambientLight);
    }

    [Fact]
    public void Entering_an_area_starts_its_effects_after_their_delays_and_leaving_stops_them()
    {
        var animator = Animated("Fx");
        var record = new AreaEffectConfig { m_EffectAnimator = animator, m_StartDelayTime = 0.5f, m_StopDelayTime = 0.3f };
        var area = Area(record);
        // The collider sits on the area's own object, which is how the director gets from the
        // trigger to the area.
        var trigger = area.gameObject.AddComponent<BoxCollider>();
        var director = new GameObject("Walker").AddComponent<FollowCameraDirector>();
        _loop.Step();

        // Called directly, so the test needs no physics and no moving body.
        director.OnTriggerEnter(trigger);
        int started = 0;
        // The limit of 100 frames ends the loop if the effect never starts, and the range check
        // then fails.
        while (!animator.GetBool("Start") && started < 100) { _loop.Step(); started++; }
        // At 0.1 s a frame, a delay of 0.5 s may take 5, 6 or 7 frames; the slack allows for
        // rounding and for the frame in which the delay begins.
        Assert.InRange(started * 0.1f, 0.45f, 0.75f);
        director.OnTriggerExit(trigger);
        int stopped = 0;
        while (animator.GetBool("Start") && stopped < 100) { _loop.Step(); stopped++; }
        // The 0.3 s stop delay is counted from the exit, and 3, 4 or 5 frames pass.
        Assert.InRange(stopped * 0.1f, 0.25f, 0.55f);
    }
}
