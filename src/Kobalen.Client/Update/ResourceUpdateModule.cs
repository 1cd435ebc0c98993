using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>The resource update module's process-wide review-mode flag.</summary>
public static class ResourceUpdateModule
{
    /// <summary>The client runs in review mode (set from the debug switches).</summary>
    public static bool IsIOSSPMode { get; set; }
}
