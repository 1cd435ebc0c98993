/*
 * Checks the physics queries (single ray, all hits, line) and the character controller against
 * small scenes whose distances can be worked out by hand. A test builds its colliders, queries
 * through Engine.Physics and compares names, distances or normals; the ray scenes run no frame of
 * the loop, so a query has to see colliders as they stand at that moment. Most ray scenes share
 * one ray along z and a helper that puts a box on that axis. One test instead uses a seeded random
 * scene and compares the broad phase with a collider-by-collider search. The controller scene is
 * moved by explicit calls and read back from its transform.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Physics;

public sealed class RaycastTests : EngineTest
{
    /// <summary>
    /// Starts at z -10, so a face at z is met at distance z + 10. The expected distances below
    /// follow from that: a box of edge 1 centred on 0 has its face at -0.5 and is hit at 9.5.
    /// </summary>
    private static readonly Ray s_alongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// The box keeps the collider's default size, an edge of 1, so its near face lies 0.5 before z.
    /// Layer 0 is the one the tests later select as "Default".
    /// </summary>
    private static GameObject Box(string name, float z, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>();
        return go;
    }

    [Fact]
    public void A_ray_hits_the_nearest_of_three_colliders_and_RaycastAll_lists_them_nearest_first()
    {
        // Created first although it is farthest away, so an answer in creation order would fail.
        // Faces lie at z -0.5, 2.5 and 5.5, which gives the distances 9.5, 12.5 and 15.5.
        Box("Far", 6);
        var near = Box("Near", 0);
        var sphere = new GameObject("Middle");
        sphere.transform.position = new Vector3(0, 0, 3);
        sphere.AddComponent<SphereCollider>();

        Assert.True(Engine.Physics.Raycast(s_alongZ, out var hit));
        Assert.Same(near, hit.collider!.gameObject);
        Assert.Equal(9.5f, hit.distance, 4);
        // The normal points out of the surface, back towards the start of the ray.
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);

        var all = Engine.Physics.RaycastAll(s_alongZ);
        Assert.Equal(["Near", "Middle", "Far"], all.Select(h => h.collider!.name));
        Assert.Equal([9.5f, 12.5f, 15.5f], all.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void RaycastAll_orders_by_the_hit_not_by_the_bounds()
    {
        // A box turned 45° about y: its bounds begin at z 0.586, but along x = 0.8 its surface is at z 1.386. The
        // small box beside it lies inside those bounds and is hit first, at z 0.9.
        var turned = Box("Turned", 2);
        turned.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        turned.transform.localScale = new Vector3(2f);
        var small = Box("Small", 1);
        small.transform.position = new Vector3(0.8f, 0, 1);
        small.transform.localScale = new Vector3(0.2f);

        // The ray is shifted to x 0.8 so that it passes through the middle of the small box and
        // off the centre of the turned one. Sorting by where the bounds begin would put "Turned"
        // first.
        var all = Engine.Physics.RaycastAll(new Ray(new Vector3(0.8f, 0, -10), Vector3.UnitZ));
        Assert.Equal(["Small", "Turned"], all.Select(h => h.collider!.name));
        Assert.Equal(10.9f, all[0].distance, 0.001f);
        // The half diagonal of a square with edge 2 is √2, and the surface recedes by as much as
        // the ray is off centre: 12 - (1.414 - 0.8) = 11.386.
        Assert.Equal(10f + 2f - (MathF.Sqrt(2f) - 0.8f), all[1].distance, 0.001f);
    }

    [Fact]
    public void The_layer_mask_and_the_default_mask_leave_colliders_out()
    {
        // Layer 2 is missing from the default mask, so this nearest box shows up only when a query
        // names all layers.
        Box("Ignored", 0, layer: 2);
        Box("Character", 3, layer: LayerMask.NameToLayer("Character"));
        Box("Ground", 6);

        Assert.Equal(["Character", "Ground"], Engine.Physics.RaycastAll(s_alongZ).Select(h => h.collider!.name));
        Assert.Equal(["Ignored", "Character", "Ground"], Engine.Physics.RaycastAll(s_alongZ, float.PositiveInfinity, Engine.Physics.AllLayers).Select(h => h.collider!.name));
        // The mask holds one layer, so the ray passes through "Ignored" at 9.5 and "Character" at
        // 12.5 and reports the ground box at 15.5.
        Assert.True(Engine.Physics.Raycast(s_alongZ, out var hit, 100f, LayerMask.GetMask("Default")));
        Assert.Equal("Ground", hit.collider!.name);
        // Within 12 units lies only "Ignored", which the mask excludes; the ground box at 15.5 is
        // beyond the range.
        Assert.False(Engine.Physics.Raycast(s_alongZ, 12f, LayerMask.GetMask("Default")));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    public void Every_shape_is_hit_on_its_surface_after_moving_rotating_and_scaling(string shape)
    {
        var go = new GameObject("Shape");
        switch (shape)
        {
            // Each case is sized to reach 1 unit from its centre towards the ray, so one pair of
            // assertions serves all four shapes.
            case "box": go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2); break;
            case "sphere": go.AddComponent<SphereCollider>().radius = 1f; break;
            case "capsule":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 1f;
                capsule.height = 6f;
                // Direction 0 lays the capsule along its local x axis. The quarter turn about y
                // below swings that axis onto z, so the ray meets the side at radius 1. Without
                // the rotation it would meet the tip, 3 units before the centre, at distance 7
                // instead of 9.
                capsule.direction = 0;
                break;
            case "mesh":
                go.AddComponent<MeshFilter>().primitive = PrimitiveType.Cube;
                go.AddComponent<MeshCollider>().sharedMesh = go.GetComponent<MeshFilter>()!.sharedMesh;
                // The cube mesh has an edge of 1, so its half extent of 1 comes from the scale; a
                // collider that ignored the scale would be hit at 9.5.
                go.transform.localScale = new Vector3(2, 2, 2);
                break;
        }
        go.transform.position = new Vector3(5, 0, 0);
        go.transform.rotation = Rotation.Euler(0, 90, 0);
        // A ray down the world x axis from the left: each shape's near face lies 1 unit before its centre.
        Assert.True(Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        // Moved afterwards, the broad phase follows without being told.
        go.transform.position = new Vector3(5, 10, 0);
        // The shape now sits 10 units above the ray. A stale position in the broad phase would
        // still give a hit here.
        Assert.False(Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void Colliders_that_are_switched_off_destroyed_or_added_at_run_time_follow_at_once()
    {
        var a = Box("A", 0);
        var b = Box("B", 3);
        // From here on no frame is run between a change and the query after it, so each change
        // must count at once, including the destruction of B.
        a.GetComponent<BoxCollider>()!.enabled = false;
        Assert.Equal(["B"], Engine.Physics.RaycastAll(s_alongZ).Select(h => h.collider!.name));
        EngineObject.Destroy(b);
        Assert.Empty(Engine.Physics.RaycastAll(s_alongZ));
        a.GetComponent<BoxCollider>()!.enabled = true;
        var c = new GameObject("C");
        c.transform.position = new Vector3(0, 0, 8);
        c.AddComponent<SphereCollider>();
        // A is back at its old place in the order, and C, added after the first queries, is found
        // behind it.
        Assert.Equal(["A", "C"], Engine.Physics.RaycastAll(s_alongZ).Select(h => h.collider!.name));
        a.SetActive(false);
        Assert.Equal(["C"], Engine.Physics.RaycastAll(s_alongZ).Select(h => h.collider!.name));
    }

    [Fact]
    public void A_ray_from_inside_a_collider_sees_past_it_and_a_line_stops_at_its_end()
    {
        // Scaled to 4, the box spans z -2 to 2 and encloses the origin. Its far side at z 2 is not
        // reported, so the first hit is "Ahead".
        Box("Around", 0).transform.localScale = new Vector3(4, 4, 4);
        Box("Ahead", 5);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Ahead", hit.collider!.name);
        // The near face of "Ahead" is at z 4.5: a line ending at 4.6 crosses it, one ending at 4.4
        // falls short.
        Assert.True(Engine.Physics.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 4.6f)));
        Assert.False(Engine.Physics.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 4.4f)));
    }

    [Fact]
    public void Many_colliders_give_the_same_hits_through_the_broad_phase_as_one_by_one()
    {
        // The fixed seed repeats the same scene on each run. Adding, removing or reordering a draw
        // changes all positions and rays after it.
        var random = new System.Random(7);
        var colliders = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("C" + i);
            go.transform.position = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 40 - 20, random.NextSingle() * 40 - 20);
            colliders.Add(i % 2 == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>());
        }
        for (int r = 0; r < 50; r++)
        {
            var origin = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 40 - 20, -30);
            var ray = new Ray(origin, new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 1));
            // The reference answer asks each collider directly, without the broad phase, and sorts
            // the distances. Distances are compared rather than colliders, so two hits at an equal
            // distance cannot fail the test by their order. Both sides get the same limit of 100
            // and the same rounding.
            var expected = colliders
                .Select(c => c.Raycast(ray, out var h, 100f) ? (float?)h.distance : null)
                .Where(d => d.HasValue).Select(d => MathF.Round(d!.Value, 3)).Order().ToArray();
            Assert.Equal(expected, Engine.Physics.RaycastAll(ray, 100f).Select(h => MathF.Round(h.distance, 3)));
        }
    }
}

/// <summary>
/// Covers how Move resolves contacts: where the body ends up, which flags it returns and what
/// isGrounded says afterwards.
/// </summary>
public sealed class CharacterControllerTests : EngineTest
{
    public CharacterControllerTests() : base(0.1) { }

    [Fact]
    public void A_move_into_a_wall_stops_at_its_face_and_a_move_onto_the_ground_stands_on_it()
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // Centred on y -0.5 with a height of 1, the ground has its top at y 0.
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(3, 1, 0);
        // Centred on x 3 with a width of 1, the wall has its near face at x 2.5.
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 4);
        var trigger = new GameObject("Area");
        // The trigger box surrounds the place where the body stands; it must neither block a move
        // nor add a flag.
        trigger.AddComponent<BoxCollider>().isTrigger = true;
        var body = new GameObject("Body").AddComponent<CharacterController>();
        body.transform.position = new Vector3(0, 0.2f, 0);

        Loop.Step();
        // Starts at y 0.2, so the full move would end at -0.3. The ground stops it at 0, which
        // also shows that the position marks the body's feet.
        var flags = body.Move(new Vector3(0, -0.5f, 0));
        Assert.True(body.isGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(0f, body.transform.position.Y, 2);

        flags = body.Move(new Vector3(5, 0, 0));
        Assert.Equal(CollisionFlags.Sides, flags & CollisionFlags.Sides);
        // The full move would reach x 5. The body stops at 2, its radius of 0.5 before the wall
        // face at 2.5; two decimals leave room for a small gap.
        Assert.Equal(2f, body.transform.position.X, 2);
        // The height has not changed, but this move had no downward part and touched no ground,
        // and isGrounded reflects the latest move.
        Assert.False(body.isGrounded);
    }
}
