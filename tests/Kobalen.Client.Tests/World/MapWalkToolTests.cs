/*
 * Checks MapWalkTool on bare dolls without models, since it needs no more than a DollControl
 * registered under a number. Doll makes and registers one, MovePlayer starts its walk, and the
 * frames of the camera test bed carry it on. SecondsUntil turns the frames counted into seconds at
 * 60 a second. The tests pin down the walking speed, when a doll turns, and which walks end
 * without calling their finish.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Tests.Rendering;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

/// <summary>The map walker: legs, turns, replaced walks and ids without a doll.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MapWalkToolTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    private readonly MapWalkTool _tool = new();

    /// <summary>
    /// One frame is run before the test starts its first walk.
    /// </summary>
    public MapWalkToolTests() => _bed.Frame();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// MovePlayer finds a doll only by its registered id; registering again under the same id puts
    /// the new doll in the old one's place.
    /// </summary>
    private DollControl Doll(int id)
    {
        var doll = new GameObject("Doll_" + id).AddComponent<DollControl>();
        _tool.RegisterDoll(id, doll);
        return doll;
    }

    /// <summary>Frames until the condition holds (at most 10 s of game time), in seconds of game time.</summary>
    private float SecondsUntil(Func<bool> condition)
    {
        // The count starts at the call, so frames a test ran before it have to be added to the
        // result by hand.
        int frames = 0;
        while (!condition())
        {
            Assert.True(frames < 600, "the walk did not end within 10 s");
            _bed.Frame();
            frames++;
        }
        return frames / 60f;
    }

    /// <summary>
    /// The lone 99 after the two full x, y, z triples must be ignored, so both cases share one
    /// route and one duration.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3f, 0f, 4f, 3f, 0f, 10f })]
    [InlineData(new float[] { 3f, 0f, 4f, 3f, 0f, 10f, 99f })]
    public void A_path_of_two_points_walks_two_legs_and_then_finishes(float[] path)
    {
        var doll = Doll(1);
        int finished = 0;
        var passed = new List<Vector3>();
        _tool.MovePlayer(1, path, () => finished++);
        // The walk counts as running as soon as MovePlayer returns, before any frame.
        Assert.True(_tool.IsWalking(1));
        float seconds = SecondsUntil(() =>
        {
            passed.Add(doll.transform.position);
            return finished > 0;
        });
        // 5 units, then 6, at 8 units a second.
        Assert.InRange(seconds, 11f / 8f - 0.05f, 11f / 8f + 0.1f);
        Assert.Contains(passed, p => Vector3.Distance(p, new Vector3(3f, 0f, 4f)) < 0.15f);
        Assert.Equal(new Vector3(3f, 0f, 10f), doll.transform.position);
        Assert.Equal(1, finished);
        Assert.False(_tool.IsWalking(1));
        Assert.True(doll.IsCustomCtrlModel);
        // Ten more frames show that a finished walk leaves the doll alone.
        _bed.Frame(10);
        Assert.Equal(new Vector3(3f, 0f, 10f), doll.transform.position);
    }

    /// <summary>
    /// The first leg takes 1.2 / 8 = 0.15 s, too short for a turn; the second, 1.6 units, takes 0.2
    /// s. The doll looks along positive z and the second leg runs along negative z, so it has a
    /// full half circle to turn.
    /// </summary>
    [Fact]
    public void A_leg_shorter_in_time_than_a_turn_keeps_the_facing_and_a_longer_one_turns_over_the_turn_time()
    {
        var doll = Doll(2);
        bool done = false;
        _tool.MovePlayer(2, [1.2f, 0f, 0f], () => done = true);
        float seconds = SecondsUntil(() => done);
        Assert.InRange(seconds, 0.14f, 0.2f);
        Assert.Equal(Quaternion.Identity, doll.transform.rotation);

        done = false;
        _tool.MovePlayer(2, [1.2f, 0f, -1.6f], () => done = true);
        _bed.Frame(6);
        float halfway = Rotation.Angle(Quaternion.Identity, doll.transform.rotation);
        // After 6 of about 12 frames the turn is in progress; the wide range leaves open how
        // evenly it runs.
        Assert.InRange(halfway, 20f, 175f);
        seconds = SecondsUntil(() => done) + 0.1f;
        Assert.InRange(seconds, 0.18f, 0.26f);
        Assert.True(Rotation.Angle(Rotation.LookRotation(new Vector3(0f, 0f, -1f)), doll.transform.rotation) < 1f);
    }

    /// <summary>
    /// The first walk would last 5 s and is replaced after 10 frames; the 30 frames after the
    /// second one's end would show any leftover of it.
    /// </summary>
    [Fact]
    public void A_new_walk_replaces_the_running_one_without_its_finish()
    {
        var doll = Doll(3);
        int first = 0, second = 0;
        _tool.MovePlayer(3, [0f, 0f, 40f], () => first++);
        _bed.Frame(10);
        _tool.MovePlayer(3, [-2f, 0f, 0f], () => second++);
        SecondsUntil(() => second > 0);
        _bed.Frame(30);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.True(doll.transform.position.X < -1.99f);
    }

    /// <summary>
    /// Unlike the isle's MovePlayer, this one does not call the finish for a missing doll, so a
    /// caller must not rely on it. The 30 frames outlast the 0.18 s the walk would have taken, and
    /// the message is a warning, not an error.
    /// </summary>
    [Fact]
    public void A_walk_for_an_id_without_a_doll_is_warned_of_and_ends_without_its_finish()
    {
        int finished = 0;
        _tool.MovePlayer(7, [1f, 0f, 1f], () => finished++);
        Assert.Contains(MapWalkTool.NoDollWarning + 7, _bed.Logs.Texts);
        Assert.False(_tool.IsWalking(7));
        _bed.Frame(30);
        Assert.Equal(0, finished);
        Assert.Empty(_bed.Logs.Errors);
    }

    [Fact]
    public void A_walk_whose_doll_went_meanwhile_is_dropped_and_a_later_walk_of_its_id_touches_no_missing_doll()
    {
        var doll = Doll(8);
        int finished = 0;
        _tool.MovePlayer(8, [0f, 0f, 40f], () => finished++);
        _bed.Frame(5);
        EngineObject.Destroy(doll.gameObject);
        // The destruction takes effect with this frame, so the next MovePlayer meets an id whose
        // doll is gone and treats it like one never registered.
        _bed.Frame();
        _tool.MovePlayer(8, [1f, 0f, 1f], () => finished++);
        Assert.Contains(MapWalkTool.NoDollWarning + 8, _bed.Logs.Texts);
        Assert.False(_tool.IsWalking(8));
        _bed.Frame(30);
        Assert.Equal(0, finished);
        Assert.Empty(_bed.Logs.Errors);

        // A doll registered again under the id walks.
        var again = Doll(8);
        // The counter was still 0 above, so a finish seen now can only be this walk's.
        _tool.MovePlayer(8, [1f, 0f, 0f], () => finished++);
        SecondsUntil(() => finished > 0);
        Assert.Equal(new Vector3(1f, 0f, 0f), again.transform.position);
    }
}
