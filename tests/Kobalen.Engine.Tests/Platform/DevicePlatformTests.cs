using System.Numerics;

namespace Kobalen.Engine.Tests.Platform;

/// <summary>The screen's resolution requests, the device's acceleration and the desktop model of the Java side.</summary>
[Collection(EngineWorldCollection.Name)]
public sealed class DevicePlatformTests : EngineTest
{
    public override void Dispose()
    {
        JavaSide.Reset();
        Permission.Backend = null;
        base.Dispose();
    }

    [Fact]
    public void A_requested_resolution_becomes_the_screen_size_from_the_next_frame()
    {
        Screen.SetResolution(1000, 560, true);
        Assert.Equal(1334, Screen.width);
        Loop.Step();
        Assert.Equal((1000, 560), (Screen.width, Screen.height));
        Assert.Equal(new Resolution(1000, 560, 60), Screen.currentResolution);
        Assert.Null(Screen.RequestedResolution);
    }

    [Fact]
    public void A_new_loop_forgets_a_request_the_last_one_left()
    {
        Screen.SetResolution(640, 360, true);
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
    public void Java_handles_read_fields_call_methods_and_are_counted_until_released()
    {
        var inner = JavaSide.NewObject("demo.Inner").SetField("value", 41).SetMethod("plus", args => (int)args[0]! + 1);
        var count = 0;
        JavaSide.DefineClass("demo.Outer").SetField("inner", inner).SetField("counted", () => ++count);
        using (var outer = new AndroidJavaClass("demo/Outer"))
        {
            using var handle = outer.GetStatic<AndroidJavaObject>("inner");
            Assert.Equal(1, JavaSide.LiveHandles);
            Assert.Equal(42, handle.Call<int>("plus", handle.Get<int>("value")));
            Assert.Equal(1, outer.GetStatic<int>("counted"));
            Assert.Equal(2, outer.GetStatic<int>("counted"));
        }
        Assert.Equal(0, JavaSide.LiveHandles);
        Assert.Contains("demo.Inner: call plus", JavaSide.Calls);
        Assert.Contains("demo.Inner: released", JavaSide.Calls);
    }

    [Theory]
    [InlineData("demo.Missing", "inner")]
    [InlineData("demo.Outer", "missing")]
    public void Unknown_classes_and_members_fail_to_the_caller(string className, string field)
    {
        JavaSide.DefineClass("demo.Outer").SetField("inner", 1);
        Assert.Throws<AndroidJavaException>(() =>
        {
            using var type = new AndroidJavaClass(className);
            type.GetStatic<int>(field);
        });
    }

    [Fact]
    public void Without_a_permission_backend_every_permission_counts_as_granted_and_that_is_said_once()
    {
        Assert.True(Permission.HasUserAuthorizedPermission("android.permission.CAMERA"));
        Permission.RequestUserPermission("android.permission.CAMERA");
        Assert.Equal(1, Logs.Count(l => l.Text.Contains("no permission backend")));
    }
}
