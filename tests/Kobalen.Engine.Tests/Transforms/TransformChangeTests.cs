/*
 * Checks that hasChanged is set by a transform's own changes and by its parent's, and stays set
 * until it is written false.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Transforms;

public sealed class TransformChangeTests : EngineTest
{
    [Fact]
    public void A_change_of_a_transform_or_of_a_parent_shows_until_the_flag_is_cleared()
    {
        var parent = new GameObject("Parent").transform;
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        var other = new GameObject("Other").transform;
        Assert.True(child.hasChanged);
        child.hasChanged = false;
        // Cleared so that the later check on the unrelated transform proves the parent's move did
        // not reach it.
        other.hasChanged = false;
        Assert.False(child.hasChanged);

        parent.position = new Vector3(1, 0, 0);
        Assert.True(child.hasChanged);
        Assert.False(other.hasChanged);
        child.hasChanged = false;
        Assert.False(child.hasChanged);

        child.localRotation = Rotation.Euler(0, 30, 0);
        Assert.True(child.hasChanged);
        child.hasChanged = false;
        // Reparenting alone must set the flag, so it is cleared just before.
        child.SetParent(other);
        Assert.True(child.hasChanged);
        child.hasChanged = false;
        // The flag can also be raised by hand.
        child.hasChanged = true;
        Assert.True(child.hasChanged);
    }
}
