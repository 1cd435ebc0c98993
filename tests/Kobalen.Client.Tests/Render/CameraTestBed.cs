using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

/// <summary>
/// A headless loop with the game manager registered, so that the camera module is the one the client runs
/// (found by its name), and helpers to make cameras and step frames. The static device and camera state is reset.
/// </summary>
public sealed class CameraTestBed : IDisposable
{
    public CameraTestBed(int width = 1334, int height = 750)
    {
        Logs = new LogCapture(thisThreadOnly: true);
        Host = new ClientTestHost(new HeadlessBackend(width: width, height: height));
        DeviceTool.ResetState();
        DynamicResolution.ResetState();
        HeadLookCamera.Patch_DistancePect = 0f;
        new GameObject(Facade.RootObjectName);
        Manager = AppFacade.Instance.AddManager<GameManager>("GameManager");
        Module = (CameraModule)Manager.GetGameModule("CameraModule");
    }

    /// <summary>The loop, the log check and the client host of the test.</summary>
    public ClientTestHost Host { get; }

    public LogCapture Logs { get; }
    public HeadlessBackend Backend => (HeadlessBackend)Host.Backend;
    public EngineLoop Loop => Host.Loop;

    /// <summary>Declares an error this test expects to be logged.</summary>
    public IDisposable ExpectError(string text) => Host.ExpectError(text);
    public GameManager Manager { get; }
    public CameraModule Module { get; }

    /// <summary>A main camera under a rig parent (or at the root), switched on.</summary>
    public Camera MainCamera(Vector3 localPosition, bool withRig = true, Vector3? rigPosition = null, string name = "Main Camera")
    {
        var cameraObject = new GameObject(name) { tag = Camera.MainCameraTag };
        if (withRig)
        {
            var rig = new GameObject(name + " Rig");
            rig.transform.position = rigPosition ?? Vector3.Zero;
            cameraObject.transform.SetParent(rig.transform, false);
        }
        cameraObject.transform.localPosition = localPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        return camera;
    }

    /// <summary>The machine's memory in megabytes, for this test only.</summary>
    public int MemoryMegabytes
    {
        set => Host.Services.SetEngineStatic(() => SystemInfo.systemMemorySize, size => SystemInfo.systemMemorySize = size, value);
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Loop.Step();
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}
