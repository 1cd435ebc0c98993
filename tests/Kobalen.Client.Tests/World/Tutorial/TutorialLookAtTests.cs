/*
 * Checks how a pointer object turns toward scene objects found by name, keeps or drops its target,
 * and goes back to its holder's pose. xUnit makes a new instance for each test, so the host in the
 * field initialiser exists before the constructor creates the holder and the pointer under it.
 * Tests name a target, then step the host, since the turn is checked only after a step.
 */
using System.Numerics;
using Kobalen.Client.World.Tutorial;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.World.Tutorial;

/// <summary>The look-at pointer: a pointer under a holder, turning toward named scene objects.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLookAtTests : IDisposable
{
    private readonly ClientTestHost _host = new(new HeadlessBackend());
    private readonly TutorialLookAt _pointer;

    public TutorialLookAtTests()
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(1f, 0f, 1f);
        _pointer = new GameObject("Pointer").AddComponent<TutorialLookAt>();
        // With false the pointer keeps its local pose, so it stands at the holder's (1, 0, 1) and
        // the expected yaws are measured from there.
        _pointer.transform.SetParent(holder.transform, false);
    }

    public void Dispose() => _host.Dispose();

    private static Transform Place(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    private float Yaw() => _pointer.transform.localEulerAngles.Y;

    /// <summary>
    /// From (1, 0, 1) the goals lie along +X (90°), along +Z but 6 higher (0°), and along -X but 2
    /// lower (270°); the height differences must not tilt the pointer.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 1f, 90f)]
    [InlineData(1f, 6f, 5f, 0f)]
    [InlineData(-3f, -2f, 1f, 270f)]
    public void The_pointer_turns_only_about_the_vertical_toward_the_named_object(float x, float y, float z, float yaw)
    {
        Place("Goal", new Vector3(x, y, z));
        _pointer.LookAt("Goal");
        _host.Step();
        var euler = _pointer.transform.localEulerAngles;
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        Assert.Equal(yaw, euler.Y, 2);
    }

    [Fact]
    public void A_name_that_finds_nothing_keeps_the_earlier_target_and_stopping_leaves_the_pointer_where_it_was()
    {
        var goal = Place("Goal", new Vector3(5f, 0f, 1f));
        _pointer.LookAt("Goal");
        _pointer.LookAt("Nowhere");
        _pointer.LookAt("");
        Assert.Same(goal, _pointer.Target);
        _host.Step();
        Assert.Equal(90f, Yaw(), 2);

        _pointer.StopLookAt();
        Assert.Null(_pointer.Target);
        // The goal now lies along +Z, which would be yaw 0 if the pointer still followed it, so
        // the 90 below proves that it stopped.
        goal.position = new Vector3(1f, 0f, 6f);
        _host.Step();
        Assert.Equal(90f, Yaw(), 2);
    }

    [Fact]
    public void Resetting_puts_the_pointer_on_its_holder_unturned_and_unscaled()
    {
        _pointer.transform.localPosition = new Vector3(1f, 2f, 3f);
        _pointer.transform.localEulerAngles = new Vector3(0f, 40f, 0f);
        _pointer.transform.localScale = new Vector3(2f, 2f, 2f);
        _pointer.ResetTransform();
        Assert.Equal(Vector3.Zero, _pointer.transform.localPosition);
        Assert.Equal(Quaternion.Identity, _pointer.transform.localRotation);
        Assert.Equal(Vector3.One, _pointer.transform.localScale);
    }
}
