using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The camera game module, registered as "CameraModule".</summary>
public sealed class CameraModule : GameModule
{
    /// <summary>Whether the module's camera state is set up.</summary>
    public bool IsReady { get; set; }

    private Camera? _camera;

    /// <summary>The managed camera: the engine's main camera, followed when a scene brings its own; none without one.</summary>
    public Camera? GetCamera()
    {
        if (!_camera || !_camera!.enabled || !_camera.CompareTag(Camera.MainCameraTag)) _camera = Camera.main;
        return _camera ? _camera : null;
    }

    /// <summary>Clears the module's state flag.</summary>
    public void ResetModule() => IsReady = false;
}
