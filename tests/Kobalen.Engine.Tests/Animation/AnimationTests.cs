/*
 * Plays one clip on a root object and checks the poses it writes to the root and its child. Build
 * puts Clip on a fresh hierarchy, and the tests advance it with Loop.Step, 0.25 s at a time. They
 * never call Play before the first step, so they rely on the clip starting by itself.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests.Animation;

public class AnimationTests : EngineTest
{
    private static AnimationClip Clip(bool loop) => new(1f, 30f, loop,
    [
        new AnimationCurveBinding("child", "localPosition.x", [new AnimationKey(0f, 0f, 0f, 0f), new AnimationKey(1f, 10f, 0f, 0f)]),
        new AnimationCurveBinding("", "localScale.y", [new AnimationKey(0f, 1f, 2f, 2f), new AnimationKey(1f, 3f, 2f, 2f)]),
    ], []);

    /// <summary>
    /// Plain Animation would name this namespace here, hence Engine.Animation.
    /// </summary>
    private (Engine.Animation Player, Transform Child) Build(bool loop)
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var player = root.AddComponent<Engine.Animation>();
        player.clip = Clip(loop);
        return (player, child.transform);
    }

    [Fact]
    public void A_clip_writes_its_curves_and_stops_at_its_end()
    {
        var (player, child) = Build(loop: false);
        Loop.Step();
        Assert.True(player.isPlaying);
        Loop.Step();
        // Half-way with flat ends the Hermite curve gives the middle; linear slopes stay linear.
        Assert.Equal(5f, child.localPosition.X, 3);
        Assert.Equal(2f, player.transform.localScale.Y, 3);
        // Three more steps reach 1.25 s, past the 1 s clip, yet x stays at the last key's 10.
        Loop.Step();
        Loop.Step();
        Loop.Step();
        Assert.False(player.isPlaying);
        Assert.Equal(10f, child.localPosition.X, 3);
        player.Rewind();
        // Rewind has to write the start pose itself, as no step runs in between.
        Assert.Equal(0f, child.localPosition.X, 3);
        Assert.True(player.Play());
    }

    [Fact]
    public void A_looping_clip_wraps_around()
    {
        var (player, child) = Build(loop: true);
        for (int i = 0; i < 6; i++) Loop.Step();
        Assert.True(player.isPlaying);
        // Six steps make 1.5 s; less one 1 s cycle, 0.5 s is left.
        Assert.Equal(0.5f, player.time, 3);
        Assert.Equal(5f, child.localPosition.X, 3);
    }
}
