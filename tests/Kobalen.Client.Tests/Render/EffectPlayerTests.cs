/*
 * Checks two UI effect components on a headless loop with frames of 0.05 s. EffectPlayer runs a
 * play of hold, flight along a curve and highlight; its tests start it with PlayEffect, step
 * frames until one of the three effect objects switches on or off, and turn the frame count into
 * seconds. EffectMask fits the particles of an icon to a clipping ancestor and to the icon's
 * width; its tests build a small panel, step a frame and read the materials and scales. Both
 * builders keep the object inactive until its fields and children are set, since the components
 * read them when they wake or are enabled.
 */
using System.Numerics;
using System.Text;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Rendering;

/// <summary>Frames of 0.05 s.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EffectPlayerTests : IDisposable
{
    /// <summary>
    /// Times are measured in whole frames, so the ranges in the tests leave room for a few frames
    /// on either side.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly ClientTestHost _host = new(new HeadlessBackend(frameTime: Frame));
    private readonly EngineLoop _loop;

    public EffectPlayerTests() => _loop = _host.Loop;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The flight's target and the control point that bends its path. Both are away from the homes
    /// used below, so a player that has left home or not come back is seen by its position.
    /// </summary>
    private static readonly Vector3 s_to = new(6f, 0f, 0f), s_via = new(3f, 5f, 0f);

    private static EffectPlayer Player(Vector3 home)
    {
        var root = new GameObject("Panel");
        var go = new GameObject("Icon");
        // While the object is inactive, adding the player does not wake it. It wakes at
        // SetActive(true) below, when the home position, the effects and the two path transforms
        // are in place.
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        go.transform.position = home;
        new GameObject(EffectPlayer.IconName).transform.SetParent(go.transform, false);
        var player = go.AddComponent<EffectPlayer>();
        // The effects hang under the panel and not under the icon, so hiding the icon's object at
        // the end of a play does not hide them; the player has to switch them itself.
        player.holdEffect = Effect(root, "Hold");
        player.moveEffect = Effect(root, "Move");
        player.highlightEffect = Effect(root, "Highlight");
        player.highlightEffect.AddComponent<DelayTimeRemove>();
        player.intervalTrans = new GameObject("Via").transform;
        player.intervalTrans.position = s_via;
        player.toTrans = new GameObject("To").transform;
        player.toTrans.position = s_to;
        go.SetActive(true);
        return player;
    }

    private static GameObject Effect(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Steps frames until the condition holds; the number of frames it took.</summary>
    private int Until(Func<bool> condition, int limit = 2000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            _loop.Step();
        }
        throw new TimeoutException("the condition did not come about");
    }

    [Fact]
    public void The_path_is_twenty_points_of_the_curve_from_home_through_the_control_point_to_the_target()
    {
        var home = new Vector3(0f, 1f, 0f);
        var player = Player(home);
        Assert.Equal(20, player.PathPoints.Count);
        Assert.Equal(s_to, player.PathPoints[^1]);
        // t = 0.05: 0.9025 home + 0.095 via + 0.0025 target.
        var first = 0.9025f * home + 0.095f * s_via + 0.0025f * s_to;
        Assert.True(Vector3.Distance(first, player.PathPoints[0]) < 1e-5f);
        // The points run from t = 0.05 to t = 1 in steps of 0.05. The start at t = 0 is left out,
        // because the object is already there.
        Assert.DoesNotContain(home, player.PathPoints);
    }

    [Fact]
    public void A_play_time_of_2_flies_twenty_segments_of_0_1_seconds_to_the_target()
    {
        var player = Player(new Vector3(0f, 1f, 0f));
        // The three nines have no effect on the flight: the object still ends at the transform in
        // toTrans. The fourth number is the flight time, 2 s over 20 segments, and the fifth the
        // hold of 0.2 s.
        player.PlayEffect(9f, 9f, 9f, 2f, 0.2f);
        Assert.True(player.holdEffect!.activeSelf);
        Assert.True(player.transform.Find(EffectPlayer.IconName)!.gameObject.activeSelf);
        int hold = Until(() => player.moveEffect!.activeSelf);
        Assert.False(player.holdEffect.activeSelf);
        Assert.Equal(0.1f, player.SegmentTime, 5);
        int flight = Until(() => player.highlightEffect!.activeSelf);
        Assert.InRange(hold * Frame, 0.15f, 0.3f);
        Assert.InRange(flight * Frame, 1.9f, 2.2f);
        Assert.False(player.moveEffect!.activeSelf);
        Assert.True(Vector3.Distance(s_to, player.transform.position) < 1e-4f);
    }

    [Fact]
    public void Five_numbers_show_the_highlight_for_half_a_second_then_the_object_hides_at_home()
    {
        var home = new Vector3(0f, 1f, 0f);
        var player = Player(home);
        // No hold and a segment of 0.01 s, shorter than a frame, bring the highlight on quickly.
        player.PlayEffect(0f, 0f, 0f, 0.2f, 0f);
        Assert.Equal(0.5f, player.HighlightTime);
        Until(() => player.highlightEffect!.activeSelf);
        int shown = Until(() => !player.highlightEffect!.activeSelf);
        // Half a second is 10 frames.
        Assert.InRange(shown * Frame, 0.45f, 0.6f);
        Assert.True(player.IsFinished);
        Assert.False(player.gameObject.activeSelf);
        Assert.Equal(home, player.transform.position);
    }

    [Fact]
    public void A_sixth_number_sets_the_highlight_time()
    {
        var player = Player(new Vector3(0f, 1f, 0f));
        player.PlayEffect(0f, 0f, 0f, 0.2f, 0f, 1.5f);
        Until(() => player.highlightEffect!.activeSelf);
        int shown = Until(() => !player.highlightEffect!.activeSelf);
        Assert.InRange(shown * Frame, 1.45f, 1.6f);
    }

    [Fact]
    public void Disabling_during_the_hold_ends_the_play_before_the_flight()
    {
        var home = new Vector3(0f, 1f, 0f);
        var player = Player(home);
        player.PlayEffect(0f, 0f, 0f, 1f, 0.5f);
        _loop.Step();
        // One frame into a hold of 0.5 s. The stop takes effect inside this assignment, so the
        // state is checked before another step.
        player.enabled = false;
        Assert.True(player.IsStopped);
        Assert.False(player.gameObject.activeSelf);
        Assert.False(player.holdEffect!.activeSelf);
        for (int i = 0; i < 40; i++) _loop.Step();
        Assert.False(player.moveEffect!.activeSelf);
        Assert.Equal(home, player.transform.position);
    }

    [Fact]
    public void Disabling_during_the_flight_puts_the_object_home_when_the_running_segment_completes()
    {
        var home = new Vector3(0f, 1f, 0f);
        var player = Player(home);
        player.PlayEffect(0f, 0f, 0f, 2f, 0f);
        // Past X = 1 the object is clearly between home at X = 0 and the target at X = 6, so the
        // stop falls into a running segment.
        Until(() => player.transform.position.X > 1f);
        player.enabled = false;
        // The running segment (0.1 s) completes and brings the object home; no further segment starts.
        int frames = Until(() => Kinetic.Tweening.TweenRunner.Count == 0);
        Assert.InRange(frames * Frame, 0f, 0.15f);
        Assert.Equal(home, player.transform.position);
        // Twenty frames are 1 s, ten times a segment, so a further segment or a highlight started
        // after the stop would have time to show.
        for (int i = 0; i < 20; i++)
        {
            _loop.Step();
            Assert.False(player.highlightEffect!.activeSelf);
        }
        Assert.Equal(home, player.transform.position);
    }

    /// <summary>
    /// A stop during the flight brings the object back only when its home is not the world origin;
    /// the end of a completed play brings it back in either case. The other tests therefore need a
    /// home such as (0, 1, 0) to see the return after a stop.
    /// </summary>
    [Fact]
    public void A_player_at_the_world_origin_is_not_moved_back_when_stopped_but_is_after_a_completed_play()
    {
        var stopped = Player(Vector3.Zero);
        stopped.PlayEffect(0f, 0f, 0f, 2f, 0f);
        Until(() => stopped.transform.position.X > 1f);
        stopped.enabled = false;
        Until(() => Kinetic.Tweening.TweenRunner.Count == 0);
        Assert.NotEqual(Vector3.Zero, stopped.transform.position);

        var finished = Player(Vector3.Zero);
        finished.PlayEffect(0f, 0f, 0f, 0.2f, 0f);
        Until(() => finished.IsFinished);
        Assert.Equal(Vector3.Zero, finished.transform.position);
    }
}

/// <summary>
/// Uses the global-state collection because the clip areas of particles and the engine itself are
/// static and shared between tests.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EffectMaskTests : IDisposable
{
    private readonly ClientTestHost _host = new(new HeadlessBackend(frameTime: 0.05));
    private readonly EngineLoop _loop;

    public EffectMaskTests() => _loop = _host.Loop;

    public void Dispose() => _host.Dispose();

    private static RectTransform Rect(string name, Transform? parent, float width, float height)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent is not null) rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>A panel with, optionally, a masked scroll area, holding an icon with a particle system and an image.</summary>
    private static (EffectMask Mask, ParticleSystem Particles, Image Image, RectTransform? Area) Icon(bool masked, float width,
        EffectMask.MaskMode mode = EffectMask.MaskMode.ICON, Animator? animated = null)
    {
        var panel = animated?.transform as RectTransform ?? Rect("Panel", null, 800f, 600f);
        RectTransform? area = null;
        var parent = panel;
        if (masked)
        {
            area = Rect("Viewport", panel, 300f, 200f);
            area.gameObject.AddComponent<RectMask2D>();
            parent = area;
        }
        var icon = Rect("Icon", parent, width, width);
        // The mask is enabled only when the particles, the image and the mode are there, so that
        // it finds them all.
        icon.gameObject.SetActive(false);
        var particles = new GameObject("Sparks").AddComponent<ParticleSystem>();
        particles.transform.SetParent(icon, false);
        particles.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find("Particles/Additive"));
        var image = Rect("Frame", icon, width, width).gameObject.AddComponent<Image>();
        var mask = icon.gameObject.AddComponent<EffectMask>();
        mask.maskMode = mode;
        icon.gameObject.SetActive(true);
        return (mask, particles, image, area);
    }

    private static Material ParticleMaterial(ParticleSystem p) => p.GetComponent<ParticleSystemRenderer>()!.sharedMaterial!;

    [Fact]
    public void Without_a_clipping_ancestor_the_particles_draw_unmasked_and_the_graphics_unclipped()
    {
        var (mask, particles, image, _) = Icon(masked: false, 130f);
        // The image is given a clip first, so that the null below shows that the mask has taken it
        // away and not that it was never set.
        image.EnableRectClipping((RectTransform)image.transform);
        _loop.Step();
        Assert.True(mask.IsApplied);
        Assert.Equal(8f, ParticleMaterial(particles).GetFloat("_StencilComp"));
        Assert.Equal(0f, ParticleMaterial(particles).GetFloat("_Stencil"));
        Assert.Null(image.rectClipArea);
        Assert.False(ParticleClipAreas.TryGetClip(ParticleMaterial(particles), out _));
    }

    [Fact]
    public void Under_a_clipping_area_the_particles_take_its_stencil_and_the_area_gets_the_particle_mask_image()
    {
        var (_, particles, image, area) = Icon(masked: true, 130f);
        var shared = ParticleMaterial(particles);
        _loop.Step();
        var material = ParticleMaterial(particles);
        // The stencil values go into a material of the renderer's own; written into the shared
        // one, they would reach every renderer that uses it.
        Assert.NotSame(shared, material);
        Assert.Equal(4f, material.GetFloat("_StencilComp"));
        Assert.Equal(2f, material.GetFloat("_Stencil"));
        Assert.Same(area, image.rectClipArea);
        var maskImage = area!.GetComponent<Image>()!;
        // The added image covers the whole area and must not catch clicks and drags meant for what
        // lies under it.
        Assert.False(maskImage.raycastTarget);
        Assert.Equal(ShaderLibrary.ParticleMaskName, maskImage.material!.shader.name);
        Assert.True(ParticleClipAreas.TryGetClip(material, out _));
    }

    [Fact]
    public void An_icon_65_wide_halves_its_particles_and_disabling_doubles_them_back()
    {
        var (mask, particles, _, _) = Icon(masked: true, 65f);
        particles.transform.localScale = new Vector3(2f, 4f, 6f);
        _loop.Step();
        // The scale is the icon's width over 130: 65 / 130 = 0.5, which turns (2, 4, 6) into (1,
        // 2, 3).
        Assert.Equal(0.5f, mask.ScaleFactor);
        Assert.Equal(new Vector3(1f, 2f, 3f), particles.transform.localScale);
        // Disabling divides the factor out again at once, while enabling needs a frame before the
        // particles shrink.
        mask.enabled = false;
        Assert.Equal(new Vector3(2f, 4f, 6f), particles.transform.localScale);
        // Every enable applies it again.
        mask.enabled = true;
        _loop.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), particles.transform.localScale);
    }

    [Fact]
    public void Other_mode_keeps_the_particles_size()
    {
        var (_, particles, _, _) = Icon(masked: true, 65f, EffectMask.MaskMode.OTHER);
        _loop.Step();
        Assert.Equal(Vector3.One, particles.transform.localScale);
        Assert.Equal(4f, ParticleMaterial(particles).GetFloat("_StencilComp"));
    }

    /// <summary>
    /// 0 / 130 would scale the particles to nothing, and no division could bring their size back.
    /// The mask still applies, but leaves the scale at one both ways.
    /// </summary>
    [Fact]
    public void A_zero_wide_icon_keeps_its_particles_size_through_enable_and_disable()
    {
        var (mask, particles, _, _) = Icon(masked: true, 0f);
        _loop.Step();
        Assert.True(mask.IsApplied);
        Assert.Equal(Vector3.One, particles.transform.localScale);
        mask.enabled = false;
        Assert.Equal(Vector3.One, particles.transform.localScale);
    }

    /// <summary>
    /// A controller with a single state, which is also the default, so the panel plays its clip as
    /// soon as it runs.
    /// </summary>
    private const string Opening = """
        {"layers": [{"name": "Base Layer", "defaultState": "Open", "states": [{"name": "Open", "clip": "open"}]}]}
        """;

    [Fact]
    public void Under_a_panel_still_opening_nothing_changes_until_its_animation_has_played_once()
    {
        // The clip lasts 1 s, does not loop and holds the position at 0, so the only thing that
        // changes is how far it has played.
        var clip = new AnimationClip(1f, 30f, false, [new AnimationCurveBinding("", "localPosition.x", [new AnimationKey(0f, 0f, 0f, 0f), new AnimationKey(1f, 0f, 0f, 0f)])], []) { name = "open" };
        var panel = Rect("Panel", null, 800f, 600f).gameObject.AddComponent<Animator>();
        panel.runtimeAnimatorController = RuntimeAnimatorController.Parse(Encoding.UTF8.GetBytes(Opening), "panel", _ => clip);
        var (mask, particles, _, _) = Icon(masked: true, 65f, animated: panel);
        // Ten frames are 0.5 s, half of the clip, so the mask must still be waiting.
        for (int i = 0; i < 10; i++) _loop.Step();
        Assert.False(mask.IsApplied);
        Assert.Equal(Vector3.One, particles.transform.localScale);
        Assert.False(ParticleMaterial(particles).HasProperty("_StencilComp"));
        // The loop ends at the first frame on which the mask applies; its limit of 2 s is well
        // past the end of the clip.
        for (int i = 0; i < 40 && !mask.IsApplied; i++) _loop.Step();
        Assert.True(mask.IsApplied);
        Assert.True(panel.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
        Assert.Equal(new Vector3(0.5f), particles.transform.localScale);
    }
}
