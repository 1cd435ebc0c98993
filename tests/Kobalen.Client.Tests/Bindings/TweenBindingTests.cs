/*
 * Runs Lua snippets against a real engine loop and checks from C# what the tweens did. Each test
 * first starts tweens in a script, then steps the loop, then reads Lua globals back through the
 * state. xUnit builds a new instance per test, so loop and globals start afresh, and the shared
 * collection keeps these classes from running in parallel.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>The tween components and the tween library as scripts reach them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TweenBindingTests : IDisposable
{
    /// <summary>
    /// Fixed step, so frame counts translate to tween time: 4 frames make 1.0, 3 make 0.75.
    /// </summary>
    private readonly HeadlessBackend _backend = new(frameTime: 0.25);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;
    private readonly LuaTestState _lua = new();

    public TweenBindingTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_script_starts_component_tweens_with_optional_durations_and_finish_callbacks()
    {
        _lua.Run("""
            go = Kobalen.Engine.GameObject.New("Moved")
            done = 0
            local tween = TweenKit.TweenLocalPosition.Begin(go, Vector3.New(0, 0, 0), Vector3.New(4, 0, 0), 0.5)
            tween.method = TweenKit.EaseType.linear
            tween:AddOnFinished(function() done = done + 1 end)
            scale = TweenKit.TweenScale.Begin(go, Vector3.New(1, 1, 1), Vector3.New(2, 2, 2))
            """);
        // Covers 1.0 of tween time, twice the 0.5 duration, so the counter below also shows that
        // the finish callback does not repeat.
        _loop.RunFrames(4);
        var go = Assert.IsType<GameObject>(_lua.Value("go"));
        Assert.Equal(new Vector3(4, 0, 0), go.transform.localPosition);
        Assert.Equal(1L, _lua.Value("done"));
        // Begin was given no duration here, so this is the default.
        Assert.Equal(1f, Assert.IsType<TweenScale>(_lua.Value("scale")).duration);
        Assert.Equal(true, _lua.Value("TweenKit.EaseType.IntToEnum(22) == TweenKit.EaseType.linear"));
        // The message names Tweener, although the receiver is a TweenScale.
        Assert.Contains("invalid arguments to method: TweenKit.Tweener.Play", _lua.Error("scale:Play('x', 1, 2)"));
    }

    [Fact]
    public void A_script_runs_a_library_tween_and_hears_its_completion_with_the_tween()
    {
        _lua.Run("""
            values = {}
            tween = Kinetic.Tweening.FloatTween.New(0, 2, 0.5)
            tween:SetEase(Kinetic.Tweening.EaseType.Linear)
            tween:OnUpdate(function(v) values[#values + 1] = v end)
            tween:OnDone(function(t) finished = t end)
            """);
        _loop.RunFrames(3);
        Assert.Equal(true, _lua.Value("finished == tween and tween.isComplete"));
        // The last update lands on the end value; 0.75 of 0.5 unclamped would give 3.
        Assert.Equal(2d, _lua.Value("values[#values]"));
    }
}
