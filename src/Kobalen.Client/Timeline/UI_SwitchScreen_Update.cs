using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>The switch-screen overlay.</summary>
public static class UI_SwitchScreen_Update
{
    /// <summary>Closes the overlay and releases its templates; nothing while none is open.</summary>
    public static void ReleaseAll() { }
}
