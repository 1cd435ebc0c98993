/*
 * Checks that Lua scripts can reach the player movement controller and the scene object, and that
 * both sides see the same objects and values. One test calls from C# a delegate whose body is a
 * Lua function; the other lets a script set timers on a scene and then steps the engine loop to
 * fire them. The Lua state belongs to the fixture and is disposed after each test.
 */
using System.Numerics;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>The world scenes' registry and movement classes as scripts reach them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldBindingTests : IDisposable
{
    private readonly EngineLoop _loop = new(new HeadlessBackend());
    private readonly LuaTestState _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void The_movement_callback_made_in_Lua_gets_the_controller_the_position_and_the_goal()
    {
        // Assert.IsType demands the exact type, so the script's constructor must yield this very
        // generic Action for the call below to compile and run.
        var callback = Assert.IsType<Action<PlayerMoveController, Vector3, GameObject>>(_lua.Value(
            "System.Action_PlayerMoveController_System_Numerics_Vector3_Kobalen_Engine_GameObject(function(c, p, goal) seen = { c, p.x, p.z, goal.name } c:StopWalkAni() end)"));
        var controller = new GameObject("Player").AddComponent<PlayerMoveController>();

        callback(controller, new Vector3(2f, 0f, 3f), new GameObject("Goal"));

        Assert.Same(controller, _lua.Value("seen[1]"));
        Assert.Equal(2.0, Convert.ToDouble(_lua.Value("seen[2]")));
        Assert.Equal(3.0, Convert.ToDouble(_lua.Value("seen[3]")));
        Assert.Equal("Goal", _lua.Value("seen[4]"));
    }

    [Fact]
    public void A_scene_runs_the_timers_a_script_sets_and_drops_them_with_its_release()
    {
        var scene = new GameObject("Scene").AddComponent<SceneCharCtrl>();
        _lua.Run("""
            scene = Kobalen.Engine.GameObject.Find('Scene'):GetComponent(SceneCharCtrl)
            ticks, once = 0, 0
            scene:SetCDTimeCallback(1, function() ticks = ticks + 1 end)
            scene:SetDelayTimeCallback(0.5, function() once = once + 1 end)
            scene.BubbleUIOffset = Vector3.New(0, 3, 0)
            """);
        // Within the first second: the repeating one on the first frame, the delayed one at half a second.
        _loop.RunFrames(50);
        Assert.Equal(1L, _lua.Value("once"));
        Assert.Equal(1L, _lua.Value("ticks"));
        Assert.Equal(new Vector3(0f, 3f, 0f), scene.BubbleUIOffset);
        _lua.Run("scene:ReleaseAll()");
        // The first 50 frames covered the half-second delay, so 120 more last at least about 1.2
        // s: a repeating timer still alive would have ticked again.
        _loop.RunFrames(120);
        Assert.Equal(1L, _lua.Value("ticks"));
        Assert.Null(_lua.Value("scene:GetBubbleInfo('7')"));
    }
}
