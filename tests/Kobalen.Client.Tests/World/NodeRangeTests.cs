/*
 * Checks two pieces of scene geometry on a headless engine: NodeRange, which sizes a trigger
 * collider from lengths in world units, and BgTrigger, which carries background tiles forward as
 * the player reaches them. The range tests call the component and read its collider straight
 * afterwards, while the tile tests place a walker and step the host so that contacts can be
 * noticed. xUnit builds a new instance of the class for each test, so each has its own host,
 * disposed at its end. The shared collection keeps these tests from running in parallel with
 * others in it.
 */
using System.Numerics;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

/// <summary>A node's range volume, sized in world units on a scaled object, and the background tiles that leapfrog.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NodeRangeTests : IDisposable
{
    private readonly ClientTestHost _host = new(new HeadlessBackend());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Splits the scale between parent and child, so that only their product is worldScale. At
    /// worldScale 1 the parent has 0.5 and the node 2: a range that divided by its localScale
    /// instead of its lossyScale would come out at half size.
    /// </summary>
    private static NodeRange Range(float worldScale)
    {
        var parent = new GameObject("EventRootNode");
        parent.transform.localScale = new Vector3(worldScale / 2f);
        var node = new GameObject("Range");
        node.transform.SetParent(parent.transform, false);
        node.transform.localScale = new Vector3(2f);
        return node.AddComponent<NodeRange>();
    }

    [Fact]
    public void Lengths_4_2_3_at_world_scale_2_give_a_sphere_of_radius_1_and_then_a_box_of_1_1_5_2()
    {
        var range = Range(2f);
        range.SetRangeLength(4f, 2f, 3f);
        var sphere = Assert.IsType<SphereCollider>(Assert.Single(range.GetComponents<Collider>()));
        Assert.Equal(1f, sphere.radius, 5);
        Assert.True(sphere.isTrigger);
        // Two world units across the object's world scale of 2.
        Assert.Equal(2f, sphere.radius * range.transform.lossyScale.X, 5);

        range.SetRangeType(eNodeRangeType.Box);
        var box = Assert.IsType<BoxCollider>(Assert.Single(range.GetComponents<Collider>()));
        // The second length goes to X, the third to Y and the first to Z, each divided by the
        // world scale: 2/2, 3/2 and 4/2.
        Assert.Equal(new Vector3(1f, 1.5f, 2f), box.size);
        Assert.True(box.isTrigger);
        Assert.Same(box, range.RangeCollider);
        Assert.Equal(4f, range.GetRangeLength());
    }

    [Fact]
    public void A_box_without_width_keeps_the_collider_and_a_zero_length_removes_even_a_box()
    {
        var range = Range(1f);
        range.SetRangeLength(6f, 0f, 5f);
        var sphere = Assert.IsType<SphereCollider>(range.RangeCollider);
        // With a width of 0 no box can be built, so the sphere of length 6 keeps its radius of 3.
        // The type is remembered all the same: the next full set of lengths gives a box without
        // another SetRangeType.
        range.SetRangeType(eNodeRangeType.Box);
        Assert.Same(sphere, Assert.Single(range.GetComponents<Collider>()));
        Assert.Equal(3f, sphere.radius);

        range.SetRangeLength(4f, 2f, 2f);
        Assert.IsType<BoxCollider>(range.RangeCollider);
        range.SetRangeLength(0f, 5f, 5f);
        Assert.Empty(range.GetComponents<Collider>());
        Assert.Null(range.RangeCollider);
        // Without lengths nothing is built back.
        range.SetRangeLength(0f, 0f, 0f);
        range.SetRangeType(eNodeRangeType.Circle);
        Assert.Empty(range.GetComponents<Collider>());
    }

    [Fact]
    public void The_templates_collider_stays_until_an_operation_takes_it_as_the_range()
    {
        var range = Range(1f);
        var authored = range.gameObject.AddComponent<BoxCollider>();
        authored.size = new Vector3(7f);
        _host.Step();
        Assert.Equal(new Vector3(7f), authored.size);
        Assert.False(authored.isTrigger);

        // No lengths were set here, so the box takes the component's starting ones, 10 on each
        // axis at world scale 1. The existing box is resized and made a trigger rather than
        // replaced; only ReCreateCollider puts a new one in its place.
        range.SetRangeType(eNodeRangeType.Box);
        Assert.Same(authored, range.RangeCollider);
        Assert.Equal(new Vector3(10f), authored.size);
        Assert.True(authored.isTrigger);
        range.ReCreateCollider();
        Assert.NotSame(authored, range.RangeCollider);
        Assert.IsType<BoxCollider>(Assert.Single(range.GetComponents<Collider>()));
        range.SetForwardAngle(30f);
        Assert.Equal(30f, range.m_fForwardAngle);
    }

    /// <summary>
    /// The trigger sits on a child at the tile's origin, so a walker placed at the tile's own z
    /// touches it, and what moves is the parent's localPosition.
    /// </summary>
    private static GameObject Tile(string tag, float z)
    {
        var tile = new GameObject(tag) { tag = tag };
        tile.transform.localPosition = new Vector3(0f, 0f, z);
        var trigger = new GameObject("Trigger");
        trigger.transform.SetParent(tile.transform, false);
        trigger.AddComponent<BoxCollider>().isTrigger = true;
        trigger.AddComponent<BgTrigger>();
        return tile;
    }

    /// <summary>
    /// Gravity is off so that the walker stays where a test puts it while the host steps.
    /// </summary>
    private static GameObject Walker(string tag, Vector3 at)
    {
        var walker = new GameObject("Walker") { tag = tag };
        walker.AddComponent<Rigidbody>().useGravity = false;
        walker.AddComponent<CapsuleCollider>();
        walker.transform.position = at;
        return walker;
    }

    [Theory]
    [InlineData("Player", 200f, 100f)]
    [InlineData("Untagged", 0f, 100f)]
    [InlineData("Plane_2", 0f, 100f)]
    public void A_player_on_the_second_tile_carries_the_first_ahead_of_it_and_no_other_collider_moves_a_tile(string tag, float firstZ, float secondZ)
    {
        var first = Tile("Plane_1", 0f);
        var second = Tile("Plane_2", 100f);
        // The walker stands at z 100, inside the second tile's trigger. For the player the first
        // tile goes to 100 + 100 = 200, one tile length beyond the second; the other two tags, one
        // of them a tile's own, leave both tiles in place.
        Walker(tag, new Vector3(0f, 0f, 100f));
        _host.Step(3);
        Assert.Equal(firstZ, first.transform.localPosition.Z);
        Assert.Equal(secondZ, second.transform.localPosition.Z);
    }

    [Fact]
    public void Walking_on_the_tiles_leapfrog_each_other_and_a_lone_tile_stays()
    {
        var first = Tile("Plane_1", 0f);
        var second = Tile("Plane_2", 100f);
        var player = Walker("Player", new Vector3(0f, 0f, 0f));
        _host.Step(3);
        // Standing on the first tile asks for the second at 0 + 100, where it already is, so
        // nothing visibly changes until the player reaches z 100.
        Assert.Equal(100f, second.transform.localPosition.Z);
        player.transform.position = new Vector3(0f, 0f, 100f);
        _host.Step(3);
        Assert.Equal(200f, first.transform.localPosition.Z);
        Assert.Same(first, second.GetComponentInChildren<BgTrigger>()!.MovedTile);
        player.transform.position = new Vector3(0f, 0f, 200f);
        _host.Step(3);
        Assert.Equal(300f, second.transform.localPosition.Z);

        // The step after Destroy lets the removal take effect before the player reaches the
        // remaining tile, which then has no partner to carry and must not move itself.
        EngineObject.Destroy(first);
        _host.Step();
        player.transform.position = new Vector3(0f, 0f, 300f);
        _host.Step(3);
        Assert.Equal(300f, second.transform.localPosition.Z);
    }
}
