using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

/// <summary>The shell's process-wide state goes back to its start with every new engine world, as the engine's registries do.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldResetTests
{
    [Fact]
    public void A_new_engine_world_forgets_the_facade_the_start_flag_and_the_click_clock()
    {
        _ = new EngineLoop(new HeadlessBackend(frameTime: 1.0));
        var facade = AppFacade.Instance;
        GameManager.initialize = true;
        Kobalen.Engine.Time.maximumDeltaTime = 1000f;
        EngineLoop.Current!.Step();
        DelayLuaFun.SetNow();
        Assert.True(DelayLuaFun.IsInCountDown());

        // The same time of the new world's clock is no longer within the interval of the click before.
        new EngineLoop(new HeadlessBackend(frameTime: 1.0)).Step();

        Assert.NotSame(facade, AppFacade.Instance);
        Assert.False(GameManager.initialize);
        Assert.False(DelayLuaFun.IsInCountDown());
    }
}
