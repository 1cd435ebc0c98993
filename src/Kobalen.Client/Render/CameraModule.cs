using Kobalen.Client.App;

namespace Kobalen.Client.Render;

/// <summary>The camera game module, registered as "CameraModule".</summary>
public sealed class CameraModule : GameModule
{
    /// <summary>Whether the module's camera state is set up.</summary>
    public bool IsReady { get; set; }

    /// <summary>Clears the module's state flag.</summary>
    public void ResetModule() => IsReady = false;
}
