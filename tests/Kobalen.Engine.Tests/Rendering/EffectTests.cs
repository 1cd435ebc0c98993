/*
 * Runs particles, trails, sprites and animation through the frame loop in fixed steps and compares
 * the results with values worked out by hand. Most tests set up one component, step a known number
 * of frames and read its state back; the sprite test needs no frame. The last test builds a whole
 * tree, stops it through speeds and trail time, and checks that it goes on from where it stood.
 * Expected numbers depend on the 0.25 s step, so a different step would change them.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>Particles as simulated particles, trails, and pausing everything that moves by itself under an object. Frames of 0.25 s.</summary>
public sealed class EffectTests : EngineTest
{
    /// <summary>
    /// A shape angle of 0 makes particles fly straight along +Z at 4 units a second. The default
    /// rate of 0 leaves emission to bursts alone.
    /// </summary>
    private static ParticleSystem System(float rate = 0f, float lifetime = 10f)
    {
        var system = new GameObject("Fx").AddComponent<ParticleSystem>();
        system.emissionRate = rate;
        system.startLifetime = lifetime;
        system.shapeAngle = 0f;
        system.startSpeed = 4f;
        return system;
    }

    [Fact]
    public void Bursts_emit_at_their_times_and_particles_move_at_their_speed()
    {
        var system = System();
        system.bursts = [new ParticleBurst(0.3f, 3), new ParticleBurst(0.6f, 2)];
        system.duration = 1f;
        system.loop = false;
        Loop.Step();
        // The clock stands at 0.25, just short of the burst at 0.3.
        Assert.Equal(0, system.particleCount);
        Loop.Step();          // 0.5: the first burst, 0.2 s old
        Assert.Equal(3, system.particleCount);
        // Age counts from the burst's own time, not from the frame that emits it: 0.5 - 0.3 = 0.2
        // s, times speed 4 gives 0.8.
        Assert.All(system.particles.ToArray(), p => Assert.Equal(0.8f, p.position.Z, 3));
        Loop.RunFrames(2);    // 1.0: the second burst too
        Assert.Equal(5, system.particleCount);
        Assert.NotNull(system.GetComponent<ParticleSystemRenderer>());
        Assert.Equal("Particles/Additive", system.GetComponent<ParticleSystemRenderer>()!.sharedMaterial!.shader.name);
    }

    /// <summary>
    /// At 4 a second one particle is due per frame, so the first is born before the move to x 10.
    /// With no speed of their own, particles differ only by space: local positions stay 0 relative
    /// to the object, while the renderer's bounds are in world space and centre on 10.
    /// </summary>
    [Fact]
    public void World_space_particles_stay_behind_and_local_ones_follow()
    {
        var world = System(rate: 4f);
        world.simulationSpace = ParticleSystemSimulationSpace.World;
        world.startSpeed = 0f;
        var local = System(rate: 4f);
        local.startSpeed = 0f;
        Loop.Step();
        world.transform.position = local.transform.position = new Vector3(10f, 0f, 0f);
        Loop.Step();
        Assert.Contains(world.particles.ToArray(), p => p.position.X == 0f);
        Assert.All(local.particles.ToArray(), p => Assert.Equal(0f, p.position.X));
        var bounds = local.GetComponent<ParticleSystemRenderer>()!.bounds;
        Assert.Equal(10f, bounds.center.X, 3);
    }

    /// <summary>
    /// One frame at rate 100 would emit 25, and the limit keeps 7. With a lifetime of 1 s, age
    /// equals the fraction of life: at age 0.2 the size is 1.4 and the alpha 0.8.
    /// </summary>
    [Fact]
    public void Size_and_colour_change_over_life_and_the_maximum_holds()
    {
        var system = System(rate: 100f, lifetime: 1f);
        system.maxParticles = 7;
        system.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        system.colorOverLifetime = new Color(1f, 1f, 1f, 0f);
        Loop.Step();
        Assert.Equal(7, system.particleCount);
        var oldest = system.particles.ToArray().MaxBy(p => p.age);
        Assert.Equal(1f + 2f * oldest.age, system.SizeOf(oldest), 3);
        Assert.Equal(1f - oldest.age, system.ColorOf(oldest).a, 3);
    }

    [Fact]
    public void A_trail_adds_points_as_it_moves_and_drops_old_ones()
    {
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        for (int i = 0; i < 4; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            Loop.Step();
        }
        // Points at 0, 1, 2, 3; those older than 0.6 s have gone.
        Assert.Equal([1f, 2f, 3f], Enumerable.Range(0, trail.positionCount).Select(i => trail.GetPosition(i).X));
        // Standing still adds no point. At 1.25 s the point at 1 is 0.75 s old and goes, leaving 2
        // and 3.
        Loop.Step();
        Assert.Equal(2, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_sprite_made_from_a_texture_rectangle_is_placed_by_its_pivot()
    {
        var texture = new Texture2D(256, 128) { name = "Capture" };
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, 200f, 100f), new Vector2(0.5f, 0.5f));
        var renderer = new GameObject("Sprite_").AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = 100;
        // The 200 by 100 pixels become 2 by 1 units, at 100 pixels a unit, and the centre pivot
        // puts the lower left corner at (-1, -0.5).
        Assert.Equal(new Rect(-1f, -0.5f, 2f, 1f), renderer.LocalRect);
        Assert.Equal(("Capture", Vector4.Zero), (sprite.name, sprite.border));
    }

    [Fact]
    public void Speeds_of_zero_pause_a_tree_and_restoring_them_resumes_it()
    {
        var root = new GameObject("Effect");
        // The height rises one unit a second for 4 s, so y reads as the clip's time, and a 0.25 s
        // frame is 0.0625 of the clip.
        var clip = new AnimationClip(4f, 30f, true, [new AnimationCurveBinding("", "localPosition.y",
            [new AnimationKey(0f, 0f, 1f, 1f), new AnimationKey(4f, 4f, 1f, 1f)])], []) { name = "rise", wrapMode = WrapMode.Loop };
        var animation = root.AddComponent<Engine.Animation>();
        animation.clip = clip;
        var child = new GameObject("Door");
        child.transform.SetParent(root.transform, false);
        var animator = child.AddComponent<Animator>();
        animator.runtimeAnimatorController = new RuntimeAnimatorController([], [new AnimatorLayerDefinition("Base Layer", 1f, "Open",
            [new AnimatorStateDefinition("Open", clip, 1f)], [])]);
        var sparks = child.AddComponent<ParticleSystem>();
        sparks.emissionRate = 4f;
        var trail = child.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        Loop.RunFrames(2);

        // What a timeline command does to pause the tree: every state, the animator and the particles at speed 0,
        // and the trail's time made so long that it keeps its points.
        foreach (var state in animation) state.speed = 0f;
        animator.speed = 0f;
        sparks.simulationSpeed = 0f;
        float trailTime = trail.time;
        trail.time = 1000000f;
        var held = (root.transform.localPosition.Y, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, sparks.particleCount, sparks.time);
        // The move makes the trail add a point while paused. The count is therefore taken after
        // these frames, and the next four must neither add nor drop any.
        child.transform.position = new Vector3(0f, 0f, 5f);
        Loop.RunFrames(4);
        Assert.Equal(held, (root.transform.localPosition.Y, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, sparks.particleCount, sparks.time));
        int points = trail.positionCount;
        Loop.RunFrames(4);
        Assert.Equal(points, trail.positionCount);

        foreach (var state in animation) state.speed = 1f;
        animator.speed = 1f;
        sparks.simulationSpeed = 1f;
        trail.time = trailTime;
        Loop.Step();
        Assert.Equal(held.Item1 + 0.25f, root.transform.localPosition.Y, 3);
        Assert.Equal(held.Item2 + 0.0625f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(held.Item4 + 0.25f, sparks.time, 4);
        // The held points are about 2 s old, far past the restored 0.5 s, and go at once. What
        // remains is the point added as the resumed rise moves the child.
        Assert.Equal(1, trail.positionCount);
    }
}
