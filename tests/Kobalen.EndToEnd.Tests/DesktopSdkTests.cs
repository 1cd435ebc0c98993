/*
 * Runs the desktop client once, up to its first panel, and checks that login, push and analytics
 * reach the desktop implementations. The settings file is planted before the app is built, and its
 * values are expected back in the login result. After the run the test steps the engine itself,
 * then reads the recorded Java calls and the record files.
 */
using Kobalen.Client.Sdk;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The phone's side as the composed desktop client has it: the desktop stand-ins, not placeholders.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopSdkTests : DesktopTest
{
    [Fact]
    public void The_composed_client_logs_in_through_the_desktop_Java_side_and_registers_push_and_analytics()
    {
        // Root is fresh and WriteAllText creates no folders, so the data folder has to exist
        // first.
        Directory.CreateDirectory(Kobalen.Client.App.Util.DataPath);
        File.WriteAllText(DesktopRecordFile.PathOf(DesktopSdkSettings.FileName), "{\"channel\":\"e2e-channel\",\"version\":\"3.2.1\",\"user_id\":\"e2e-user\"}");
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");

        var java = Assert.IsType<DesktopJavaSide>(JavaSide.Current);
        Assert.IsType<DesktopGameAnalytics>(GameStatsMgr.Service);
        Assert.IsType<DesktopTrackKit>(TrackKitMgr.Sdk);
        Assert.Equal(DesktopJavaSide.PushAgentClassName, SDKPushMgr.pushJavaClassName);
        Assert.Contains("Start\t", File.ReadAllText(DesktopRecordFile.PathOf(DesktopGameAnalytics.FileName)));

        Assert.True(SDKManager.isInitSucc, "the launch did not initialise the platform SDK");
        var succeeded = false;
        SDKManager.Instance.Login(() => succeeded = true);
        // The run has returned, so up to five frames are stepped by hand until the callback
        // arrives.
        for (var i = 0; i < 5 && !succeeded; i++) EngineLoop.Current!.Step();
        Assert.True(succeeded);
        // The planted user_id comes back as id and the channel as data.
        Assert.Equal("{\"id\":\"e2e-user\",\"token\":\"desktop-session\",\"data\":\"e2e-channel\",\"version\":\"3.2.1\"}", SDKManager.loginSDKCBInfo);
        // Compares the whole sequence, so an extra, missing or reordered call fails.
        Assert.Equal(["InitSDK", "Login", "GetChannel", "GetVersion"], java.Calls.Where(c => c.Target == VaskSDKMgr.PLAYER_CLASS_NAME).Select(c => c.Method));

        var setup = Assert.Single(java.CallsOf("VaskPushSetup"));
        Assert.Equal(100001L, setup.Args[0]);
        Assert.Contains("VaskPushSetup", File.ReadAllText(DesktopRecordFile.PathOf(DesktopPushAgent.FileName)));
    }
}
