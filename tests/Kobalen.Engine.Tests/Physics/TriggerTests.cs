/*
 * Checks the enter, stay and exit messages that overlapping trigger colliders send to handlers on
 * both sides. A scene is built from bodies, which carry a Rigidbody, and volumes, which do not;
 * each has a listener that writes down what it hears. The tests place or change objects directly,
 * run a counted number of frames and compare the lists, so adding a frame changes the expected
 * number of stays.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Physics;

/// <summary>Frames of exactly one fixed step, so that each frame is one trigger step.</summary>
public sealed class TriggerTests() : EngineTest(0.02)
{
    /// <summary>
    /// Keeps the messages in the order they arrive, so that the tests can check sequence and count
    /// together. It reads the other collider's name during the call, in an exit after destruction
    /// too.
    /// </summary>
    private sealed class Listener : Behaviour, ITriggerHandler
    {
        public readonly List<string> Heard = new();

        public void OnTriggerEnter(Collider other) => Heard.Add("Enter " + other.name);
        public void OnTriggerStay(Collider other) => Heard.Add("Stay " + other.name);
        public void OnTriggerExit(Collider other) => Heard.Add("Exit " + other.name);
    }

    /// <summary>
    /// Without gravity and with all axes frozen, the body stays where a test puts it, so contacts
    /// change only through the test's own steps.
    /// </summary>
    private static (GameObject Body, Listener BodyListener) KinematicBody(Vector3 at, string name = "Player")
    {
        var body = new GameObject(name);
        body.transform.position = at;
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeAll;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 1.7f;
        // Half of the height 1.7, so the capsule stands on the object's position and spans y 0 to
        // 1.7.
        capsule.center = new Vector3(0, 0.85f, 0);
        capsule.isTrigger = true;
        return (body, body.AddComponent<Listener>());
    }

    private static (GameObject Volume, Listener VolumeListener) Volume(string name, Vector3 at)
    {
        var volume = new GameObject(name);
        volume.transform.position = at;
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        return (volume, volume.AddComponent<Listener>());
    }

    [Fact]
    public void A_trigger_volume_reports_enter_once_stay_each_step_and_exit_once_to_both_sides()
    {
        var (body, bodyHeard) = KinematicBody(new Vector3(0, 0, -5));
        var (_, volumeHeard) = Volume("Area", Vector3.Zero);
        // The volume reaches z -1 and the capsule z -4.5, so nothing touches yet.
        Loop.RunFrames(2);
        Assert.Empty(bodyHeard.Heard);

        body.transform.position = Vector3.Zero;
        // Three steps of overlap give one enter and two stays: the entering step sends no stay of
        // its own.
        Loop.RunFrames(3);
        body.transform.position = new Vector3(0, 0, 5);
        // The first step after leaving sends the exit, the second sends nothing.
        Loop.RunFrames(2);

        Assert.Equal(["Enter Area", "Stay Area", "Stay Area", "Exit Area"], bodyHeard.Heard);
        Assert.Equal(["Enter Player", "Stay Player", "Stay Player", "Exit Player"], volumeHeard.Heard);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Static_volumes_without_a_body_report_nothing_to_each_other()
    {
        // All three boxes overlap, yet none belongs to a Rigidbody, and a contact needs one on at
        // least one side.
        var (_, a) = Volume("A", Vector3.Zero);
        var (_, b) = Volume("B", new Vector3(0.5f, 0, 0));
        var solid = new GameObject("Solid");
        solid.AddComponent<BoxCollider>();
        Loop.RunFrames(3);
        Assert.Empty(a.Heard);
        Assert.Empty(b.Heard);
    }

    [Fact]
    public void A_volume_switched_off_or_destroyed_while_entered_ends_the_contact_with_an_exit()
    {
        var (_, bodyHeard) = KinematicBody(Vector3.Zero);
        var (first, _) = Volume("First", Vector3.Zero);
        var (second, _) = Volume("Second", new Vector3(0, 1, 0));
        // One step enters both volumes; no stay is heard because both are gone before the next
        // step.
        Loop.RunFrames(1);
        first.GetComponent<BoxCollider>()!.enabled = false;
        EngineObject.Destroy(second);
        Loop.RunFrames(2);
        // Sorted before comparing, since the order of messages within one step is not part of what
        // is checked.
        Assert.Equal(["Enter First", "Enter Second", "Exit First", "Exit Second"], bodyHeard.Heard.Order());

        // A new volume in the same place is entered normally, so the ended contacts leave nothing
        // behind that blocks it.
        var (_, third) = Volume("Third", Vector3.Zero);
        Loop.RunFrames(1);
        Assert.Equal(["Enter Player"], third.Heard);
    }

    [Fact]
    public void Two_bodies_that_meet_hear_of_each_other_once_a_step()
    {
        var (first, firstHeard) = KinematicBody(Vector3.Zero, "First");
        // The capsules have radius 0.5 each and stand 0.5 apart, so they overlap. Both sides have
        // a body, and the pair must still be reported once per step rather than once for each
        // body.
        var (_, secondHeard) = KinematicBody(new Vector3(0.5f, 0, 0), "Second");
        Loop.RunFrames(2);
        first.transform.position = new Vector3(0, 0, 5);
        Loop.RunFrames(1);
        Assert.Equal(["Enter Second", "Stay Second", "Exit Second"], firstHeard.Heard);
        Assert.Equal(["Enter First", "Stay First", "Exit First"], secondHeard.Heard);
    }

    [Fact]
    public void Colliders_of_one_body_never_touch_each_other()
    {
        var (body, heard) = KinematicBody(Vector3.Zero);
        var child = new GameObject("Part");
        child.transform.SetParent(body.transform, false);
        // The sphere sits at the parent's feet and overlaps its capsule, but it has no Rigidbody
        // of its own and so counts as part of the parent's body.
        child.AddComponent<SphereCollider>().isTrigger = true;
        Loop.RunFrames(2);
        Assert.Empty(heard.Heard);
    }
}
