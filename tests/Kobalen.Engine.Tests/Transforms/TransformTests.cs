/*
 * Checks how Transform combines local values along the parent chain and how its setters convert
 * world values back. Make creates a named object, optionally under a parent, and the tests set
 * local or world values on one side and read the other. Many use a yaw of 90, which takes forward
 * (Z) to right (X) and right to -Z, so expected positions can be worked out by hand.
 */
using System.Numerics;
using Kobalen.Engine;
using static Kobalen.Engine.Tests.Transforms.NumericAssert;

namespace Kobalen.Engine.Tests.Transforms;

public sealed class TransformTests : EngineTest
{
    private static Transform Make(string name, Transform? parent = null)
    {
        var t = new GameObject(name).transform;
        // Passing false keeps the new object's local values, so a child starts at its parent's
        // pose.
        if (parent is not null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void World_values_compose_the_parent_chain()
    {
        var parent = Make("p");
        parent.localPosition = V(10, 0, 0);
        parent.localRotation = Rotation.Euler(0, 90, 0);
        parent.localScale = V(2, 2, 2);
        var child = Make("c", parent);
        child.localPosition = V(0, 0, 1);

        // Scale applies first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2),
        // yaws to (2, 0, 0) and moves to (12, 0, 0).
        Near(V(12, 0, 0), child.position);
        Near(V(2, 2, 2), child.lossyScale);
        Near(Vector3.UnitX, child.forward);
        Near(-Vector3.UnitZ, child.right);
        Near(Vector3.UnitY, child.up);
        Near(V(0, 90, 0), child.eulerAngles, 1e-3f);

        // The setter runs the chain backwards: minus the parent's position gives (0, 4, -2),
        // unyawed (2, 4, 0), halved (1, 2, 0).
        child.position = V(10, 4, -2);
        Near(V(1, 2, 0), child.localPosition);
    }

    [Fact]
    public void Point_direction_and_vector_conversions_are_inverse_pairs()
    {
        var parent = Make("p");
        parent.SetPositionAndRotation(V(1, 2, 3), Rotation.Euler(30, 60, 10));
        // Uneven scale above a rolled child shears the child's space, which no single position,
        // rotation and scale can express. Conversions must therefore follow the whole chain to
        // agree with the matrices below.
        parent.localScale = V(2, 3, 4);
        var child = Make("c", parent);
        child.localPosition = V(-1, 0.5f, 2);
        child.localRotation = Rotation.Euler(0, 0, 45);

        var p = V(3, -4, 5);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)), 1e-3f);
        Near(p, child.TransformPoint(child.InverseTransformPoint(p)), 1e-3f);
        Near(p, child.InverseTransformDirection(child.TransformDirection(p)), 1e-3f);
        // Directions ignore scale, so their length survives even under a scaled parent.
        Assert.Equal(p.Length(), child.TransformDirection(p).Length(), 3);
        Near(p, child.InverseTransformVector(child.TransformVector(p)), 1e-3f);
        // System.Numerics treats vectors as rows, so transforming the zero vector yields the
        // matrix's translation, the world position.
        Near(child.position, Vector3.Transform(Vector3.Zero, child.localToWorldMatrix), 1e-3f);
        Near(child.TransformPoint(p), Vector3.Transform(p, child.localToWorldMatrix), 1e-3f);
        Near(p, Vector3.Transform(child.TransformPoint(p), child.worldToLocalMatrix), 1e-3f);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_values()
    {
        var parent = Make("p");
        parent.SetPositionAndRotation(V(5, 0, 0), Rotation.Euler(0, 90, 0));
        parent.localScale = V(2, 2, 2);

        var kept = Make("kept");
        kept.position = V(1, 1, 1);
        // To keep the world pose, the local values must change: the position becomes (-0.5, 0.5,
        // -2) and the scale 0.5.
        kept.SetParent(parent, true);
        Near(V(1, 1, 1), kept.position);
        Near(V(1, 1, 1), kept.lossyScale);
        Near(V(0, 0, 0), kept.eulerAngles, 1e-3f);

        var local = Make("local");
        local.localPosition = V(1, 1, 1);
        // Here the local values stay and the world pose moves: (1, 1, 1) doubles to (2, 2, 2),
        // yaws to (2, 2, -2) and shifts by 5 to (7, 2, -2).
        local.SetParent(parent, false);
        Near(V(1, 1, 1), local.localPosition);
        Near(V(7, 2, -2), local.position);
    }

    [Fact]
    public void SetParent_refuses_a_cycle()
    {
        ExpectError("Can't make 'b' the parent of 'a': it is one of its children.");
        var a = Make("a");
        var b = Make("b", a);
        // A refused call logs an error instead of throwing and leaves both parent links as they
        // were.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.Contains(Errors, e => e.Contains("one of its children"));
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var p = Make("p");
        var a = Make("a", p);
        var b = Make("b", p);
        var c = Make("c", p);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a, b, c }.Select(t => t.GetSiblingIndex()));

        // The order goes from a, b, c to c, a, b, then with a last to c, b, a. Moving b to index 0
        // gives b, c, a.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, p.Cast<Transform>().Select(t => t.name));
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { "b", "c", "a" }, Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));

        var rootA = Make("rootA");
        var rootB = Make("rootB");
        // Objects without a parent are ordered among the scene's roots, where p is a sibling too,
        // so rootA is only required to come after index 0.
        rootB.SetAsFirstSibling();
        Assert.Equal(0, rootB.GetSiblingIndex());
        Assert.Equal(rootB.gameObject, SceneManager.GetActiveScene().GetRootGameObjects()[0]);
        Assert.True(rootA.GetSiblingIndex() > 0);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_world_up()
    {
        var t = Make("eye");
        t.position = V(0, 0, 0);
        // The argument is a point, not a direction; the two agree here because the eye stands at
        // the origin.
        t.LookAt(V(10, 0, 0));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);

        t.LookAt(V(0, -5, 5));
        Near(Vector3.Normalize(V(0, -1, 1)), t.forward);
        Assert.True(t.up.Y > 0);

        // X is perpendicular to the new forward, so up matches the hint exactly; in the tilted
        // case above it could only lean towards it.
        t.LookAt(V(0, 0, 10), Vector3.UnitX);
        Near(Vector3.UnitX, t.up);
    }

    [Fact]
    public void Translate_and_Rotate_work_in_local_or_world_axes()
    {
        var t = Make("t");
        t.rotation = Rotation.Euler(0, 90, 0);
        // Translate uses local axes unless told otherwise: after the yaw, local Z is world X. The
        // same vector in world space moves along Z.
        t.Translate(V(0, 0, 1));
        Near(V(1, 0, 0), t.position);
        t.Translate(V(0, 0, 1), Space.World);
        Near(V(1, 0, 1), t.position);
        // Only yaw is involved, so the local and world Y axes coincide and the angles add up: 90 +
        // 90 = 180, then 180 - 90 = 90.
        t.Rotate(V(0, 90, 0));
        Near(V(0, 180, 0), t.eulerAngles, 1e-3f);
        t.Rotate(Vector3.UnitY, -90f, Space.World);
        Near(V(0, 90, 0), t.eulerAngles, 1e-3f);
    }

    [Fact]
    public void Euler_angle_properties_round_trip()
    {
        var t = Make("t");
        t.localEulerAngles = V(10, 20, 30);
        Near(V(10, 20, 30), t.localEulerAngles, 1e-3f);
        // Angles read back in the 0 to 360 range, so -90 returns as 270.
        t.eulerAngles = V(0, -90, 0);
        Near(V(0, 270, 0), t.eulerAngles, 1e-3f);
    }
}
