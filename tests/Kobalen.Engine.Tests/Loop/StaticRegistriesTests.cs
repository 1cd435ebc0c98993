/*
 * Checks that building an EngineLoop runs the registered resets, first with a counter the test
 * registers itself, then with engine state that must come back empty or at its default.
 */
namespace Kobalen.Engine.Tests.Loop;

/// <summary>Process-wide registries forget their state when a new engine loop starts, each through the reset it registered.</summary>
public sealed class StaticRegistriesTests : EngineTest
{
    [Fact]
    public void A_registered_reset_runs_at_every_new_loop()
    {
        int runs = 0;
        StaticRegistries.Register(() => runs++);
        _ = new EngineLoop(new HeadlessBackend());
        _ = new EngineLoop(new HeadlessBackend());
        // Register itself must not run the reset: only the two loops built after it count.
        Assert.Equal(2, runs);
    }

    [Fact]
    public void The_engine_registries_are_empty_in_a_new_loop()
    {
        new GameObject("Light").AddComponent<Light>();
        new GameObject("Projector").AddComponent<Projector>();
        GL.invertCulling = true;
        QualitySettings.pixelLightCount = 1;
        // Proves the registries were filled; otherwise the empty checks after the new loop would
        // pass without any reset.
        Assert.NotEmpty(Light.Enabled);
        Assert.NotEmpty(Projector.Enabled);

        _ = new EngineLoop(new HeadlessBackend());

        Assert.Empty(Light.Enabled);
        Assert.Empty(Projector.Enabled);
        Assert.False(GL.invertCulling);
        Assert.Equal(4, QualitySettings.pixelLightCount);
    }
}
