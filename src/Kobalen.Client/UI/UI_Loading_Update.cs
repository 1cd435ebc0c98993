using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>Hands the loading panel's frames and its closing to the Lua table named after the panel object.</summary>
public sealed class UI_Loading_Update : Behaviour
{
    protected override void Update() => UIHost.Lua.CallMethod(name, "Update");

    protected override void OnDisable() => UIHost.Lua.CallMethod(name, "Close");
}
