/*
 * Checks 2D line and point queries against box and circle colliders, including layer masks, and
 * that 2D and 3D queries do not see each other's colliders. Colliders are queried right after
 * creation, without stepping a frame.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Physics;

public sealed class Physics2DTests : EngineTest
{
    [Fact]
    public void A_line_meets_the_nearest_2D_collider_and_overlap_point_finds_the_one_holding_the_point()
    {
        var box = new GameObject("Box") { layer = 5 };
        // The z of 7 must not matter; in the plane the box covers x 3 to 5 and y -1 to 1.
        box.transform.position = new Vector3(4, 0, 7);
        box.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var circle = new GameObject("Circle");
        circle.transform.position = new Vector3(8, 0, 0);
        circle.AddComponent<CircleCollider2D>().radius = 1f;

        var hit = Physics2D.Linecast(Vector2.Zero, new Vector2(10, 0));
        Assert.True(hit);
        Assert.Equal("Box", hit.collider!.name);
        Assert.Equal(3f, hit.point.X, 4);
        Assert.Equal(-1f, hit.normal.X, 4);
        // The line enters at x = 3 of 10, hence 0.3.
        Assert.Equal(0.3f, hit.fraction, 4);
        // Mask 1 selects layer 0 only, which skips the box on layer 5.
        Assert.Equal("Circle", Physics2D.Linecast(Vector2.Zero, new Vector2(10, 0), 1).collider!.name);
        Assert.False(Physics2D.Linecast(Vector2.Zero, new Vector2(2.9f, 0)));

        Assert.Equal("Circle", Physics2D.OverlapPoint(new Vector2(8.5f, 0.5f))!.name);
        // Inside the circle's bounding square but about 1.27 from its centre, beyond the radius of
        // 1.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(8.9f, 0.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4, 0), 1));
        Assert.Same(box.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(4.9f, -0.9f), 1 << 5));
    }

    [Fact]
    public void Flat_colliders_ignore_3D_queries_and_the_other_way_round()
    {
        var flat = new GameObject("Flat");
        flat.AddComponent<BoxCollider2D>();
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ));
        var solid = new GameObject("Solid");
        solid.transform.position = new Vector3(5, 0, 0);
        solid.AddComponent<BoxCollider>();
        Assert.False(Physics2D.Linecast(new Vector2(3, 0), new Vector2(7, 0)));
    }
}
