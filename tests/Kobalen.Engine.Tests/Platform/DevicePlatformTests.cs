/*
 * Runs a headless loop to check how screen, input and permission calls behave on a device without
 * real hardware. Requests and sensor values take effect through a loop step, while the permission
 * calls answer at once.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests.Platform;

/// <summary>The screen's resolution requests, the device's acceleration and the default answer about permissions.</summary>
[Collection(EngineWorldCollection.Name)]
public sealed class DevicePlatformTests : EngineTest
{
    public override void Dispose()
    {
        // The backend is static, so it is cleared to keep one test's choice from reaching the
        // next.
        Permission.Backend = null;
        base.Dispose();
    }

    [Fact]
    public void A_requested_resolution_becomes_the_screen_size_from_the_next_frame()
    {
        Screen.SetResolution(1000, 560, true);
        // The request is only stored at first; the headless size of 1334 by 750 holds until the
        // step applies it.
        Assert.Equal(1334, Screen.width);
        Loop.Step();
        Assert.Equal((1000, 560), (Screen.width, Screen.height));
        Assert.Equal(new Resolution(1000, 560, 60), Screen.currentResolution);
        // Applying the request uses it up, so it is not applied again on later frames.
        Assert.Null(Screen.RequestedResolution);
    }

    [Fact]
    public void A_new_loop_forgets_a_request_the_last_one_left()
    {
        Screen.SetResolution(640, 360, true);
        // The request is still pending, as no step has run since; the new loop must drop it.
        var loop = new EngineLoop(new HeadlessBackend());
        loop.Step();
        Assert.Equal((1334, 750), (Screen.width, Screen.height));
    }

    [Fact]
    public void The_acceleration_is_what_the_backend_reports()
    {
        Backend.Input.Acceleration = new Vector3(0.1f, -0.9f, 0.2f);
        Loop.Step();
        Assert.Equal(new Vector3(0.1f, -0.9f, 0.2f), Input.acceleration);
    }

    [Fact]
    public void Without_a_permission_backend_every_permission_counts_as_granted_and_that_is_said_once()
    {
        Assert.True(Permission.HasUserAuthorizedPermission("android.permission.CAMERA"));
        Permission.RequestUserPermission("android.permission.CAMERA");
        // Two calls went unanswered by a backend, but one line is logged.
        Assert.Equal(1, Logs.Count(l => l.Text.Contains("no permission backend")));
    }
}
