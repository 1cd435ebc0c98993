/*
 * Checks rendering components as a scene or template uses them: found by type name, cloned with
 * their object, and sharing or copying materials and meshes. Further tests cover world bounds,
 * particle timing and line positions. The particle tests advance time only through Loop, at 0.25
 * seconds a frame, so their counts and times follow from the number of frames run.
 */
using System.Numerics;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>Renderers, filters, particle systems and their registration for templates.</summary>
public sealed class RenderingComponentTests : EngineTest
{
    [Theory]
    [InlineData("Camera", "cullingMask")]
    [InlineData("MeshFilter", "primitive")]
    [InlineData("MeshRenderer", "sortingOrder")]
    [InlineData("SkinnedMeshRenderer", "rootBone")]
    [InlineData("SpriteRenderer", "sprite")]
    [InlineData("LineRenderer", "positions")]
    [InlineData("Light", "intensity")]
    [InlineData("ParticleSystem", "duration")]
    public void Rendering_components_are_registered_with_their_fields(string type, string field)
    {
        var registered = ComponentTypes.Find(type);
        Assert.NotNull(registered);
        // Type and field names are looked up as strings, so renaming either in the engine breaks
        // this lookup although the code still compiles.
        Assert.NotNull(registered.FindField(field));
        Assert.Equal(type, registered.Create().GetType().Name);
    }

    [Fact]
    public void An_instantiated_object_keeps_its_rendering_fields()
    {
        var original = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere);
        var renderer = original.GetComponent<MeshRenderer>()!;
        var material = new Material(Shader.Find("Standard"));
        renderer.sharedMaterial = material;
        renderer.sortingOrder = 7;
        var light = original.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = Color.green;

        var copy = EngineObject.Instantiate(original);
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;
        // The clone gets its own components, but materials and primitive meshes stay shared by
        // reference.
        Assert.Same(material, copyRenderer.sharedMaterial);
        Assert.Equal(7, copyRenderer.sortingOrder);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Sphere), copyRenderer.Mesh);
        Assert.Equal((LightType.Spot, Color.green), (copy.GetComponent<Light>()!.type, copy.GetComponent<Light>()!.color));
    }

    [Fact]
    public void Materials_are_copied_for_the_renderer_on_first_use()
    {
        var renderer = PrimitiveMeshes.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var shared = new Material(Shader.Find("Standard")) { name = "Stone" };
        shared.SetColor("_Color", Color.red);
        renderer.sharedMaterial = shared;
        // The first read of material makes a copy and puts it in place of the shared one, which is
        // why sharedMaterial returns the copy afterwards. A second read finds the copy and makes
        // no other.
        var own = renderer.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, renderer.sharedMaterial);
        own.SetColor("_Color", Color.blue);
        // The shared material keeps its red, so other renderers using it are not recoloured.
        Assert.Equal(Color.red, shared.GetColor("_Color"));
        Assert.Same(own, renderer.material);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.transform.position = new Vector3(5f, 0f, 0f);
        cube.transform.localScale = new Vector3(2f, 1f, 1f);
        // A quarter turn about y swaps the x and z extents: scaled to (2, 1, 1), the cube covers
        // (1, 1, 2) in the world. The bounds are aligned to the world axes, hence the different
        // size.
        cube.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        var bounds = cube.GetComponent<MeshRenderer>()!.bounds;
        Near(new Vector3(5f, 0f, 0f), bounds.center);
        Near(new Vector3(1f, 1f, 2f), bounds.size, 1e-3f);
    }

    [Fact]
    public void A_mesh_filter_prefers_its_own_mesh_then_its_primitive()
    {
        var filter = new GameObject("Filter").AddComponent<MeshFilter>();
        filter.primitive = PrimitiveType.Quad;
        // With no mesh assigned, the filter falls back to the shared mesh of its primitive; an
        // assigned mesh wins although primitive is still Quad.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Quad), filter.sharedMesh);
        var shared = new Mesh { name = "Tri", vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], triangles = [0, 1, 2] };
        filter.sharedMesh = shared;
        Assert.Same(shared, filter.sharedMesh);
        // Reading mesh, unlike sharedMesh, gives the filter a copy of its own, so the edit below
        // must not reach the shared triangle.
        var own = filter.mesh!;
        Assert.NotSame(shared, own);
        own.vertices = [Vector3.One, Vector3.One, Vector3.One];
        Assert.Same(own, filter.sharedMesh);
        Assert.Equal(new Vector3(0f, 1f, 0f), shared.vertices[1]);
    }

    [Fact]
    public void A_one_shot_particle_system_plays_for_its_duration_and_its_particles_lifetime()
    {
        var system = new GameObject("Burst").AddComponent<ParticleSystem>();
        system.loop = false;
        system.duration = 1f;
        system.startLifetime = 1f;
        system.emissionRate = 10f;
        // The system plays as soon as it is added, without a call to Play.
        Assert.True(system.isPlaying);
        Loop.RunFrames(2);            // t = 0.5 (frames of 0.25 s)
        // 10 particles a second for 0.5 seconds make 5.
        Assert.Equal(5, system.particleCount);
        Loop.RunFrames(2);            // t = 1: emission ends
        Assert.False(system.isEmitting);
        // Playing lasts longer than emitting: the system counts as playing while particles are
        // alive.
        Assert.True(system.isPlaying);
        Loop.RunFrames(2);            // t = 1.5: the last half second's particles live on
        // Ten were emitted in the first second. With a lifetime of one second, those of the first
        // half are gone by now and the five of the second half remain.
        Assert.Equal(5, system.particleCount);
        Loop.RunFrames(2);            // t = 2: all gone
        Assert.False(system.isPlaying);
        Assert.True(system.isStopped);
    }

    [Fact]
    public void A_looping_system_plays_until_stopped_and_stop_with_clear_ends_at_once()
    {
        var system = new GameObject("Smoke").AddComponent<ParticleSystem>();
        system.duration = 1f;
        Loop.RunFrames(12);
        Assert.True(system.isEmitting);
        // Twelve frames are 3 seconds, three whole rounds of the 1 second duration, so time has
        // wrapped round to 0.
        Assert.Equal(0.0f, system.time, 3);
        // A plain Stop ends emission only; the living particles keep the system playing until they
        // die or are cleared.
        system.Stop();
        Assert.True(system.isPlaying);
        system.Stop(clear: true);
        Assert.False(system.isPlaying);
        Assert.Equal(0, system.particleCount);
    }

    [Fact]
    public void Pause_holds_time_and_play_resumes()
    {
        var system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        system.Pause();
        Loop.RunFrames(2);
        Assert.True(system.isPaused);
        // Two frames passed, yet time stands still while paused; after Play a single frame adds
        // its 0.25 seconds.
        Assert.Equal(0f, system.time);
        system.Play();
        Loop.Step();
        Assert.Equal(0.25f, system.time, 3);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        var parent = new GameObject("Parent").AddComponent<ParticleSystem>();
        parent.playOnAwake = false;
        var child = new GameObject("Child").AddComponent<ParticleSystem>();
        child.playOnAwake = false;
        child.transform.SetParent(parent.transform);
        parent.Play();
        // Play reaches child systems by default, and so only the parent had to be started.
        Assert.True(child.isPlaying);
        // With withChildren false only the parent stops, and clear removes its particles so that
        // it ends at once.
        parent.Stop(withChildren: false, clear: true);
        Assert.True(child.isPlaying);
        Assert.False(parent.isPlaying);
    }

    [Fact]
    public void Line_positions_grow_and_stay_in_range()
    {
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, new Vector3(1f, 1f, 0f)]);
        Assert.Equal(3, line.positionCount);
        line.positionCount = 4;
        // Raising positionCount keeps the first three points and fills the new one with zero;
        // valid indices are then 0 to 3.
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(4));
        line.useWorldSpace = false;
        line.transform.position = new Vector3(0f, 0f, 5f);
        // With useWorldSpace off, points are local to the transform: (1, 0, 0) moved by (0, 0, 5)
        // gives (1, 0, 5).
        Assert.Equal(new Vector3(1f, 0f, 5f), line.GetWorldPosition(1));
    }
}
