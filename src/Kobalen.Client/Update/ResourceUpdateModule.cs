using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>The resource update module's process-wide state.</summary>
public static class ResourceUpdateModule
{
    /// <summary>
    /// Lets go of the update module once the game no longer needs it (a role entered, or the scripts take over).
    /// The desktop makes its content resident without an update module, so there is none to release yet.
    /// </summary>
    public static void ReleaseModule() => Debug.Log("[ResourceUpdateModule] released");

    /// <summary>The client runs in review mode (set from the debug switches).</summary>
    public static bool IsIOSSPMode { get; set; }
}
