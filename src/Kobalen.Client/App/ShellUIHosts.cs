using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The shell's Lua host and panel manager as the UI framework reaches them; registered by the client's composition.</summary>
public sealed class ShellUIHosts : IUILuaHost, IUIPanelHost
{
    public void DoString(string chunk) => AppFacade.Instance.GetManager<LuaManager>("LuaManager")?.DoString(chunk);

    public object?[]? CallMethod(string module, string function, params object?[] args) => Util.CallMethod(module, function, args);

    public void CreatePanel(string name, Action<GameObject> callback, bool local) => PanelManager.CreatePanel(name, callback, local);

    public void ClosePanelUI(GameObject? panel, bool keepResource = false) => PanelManager.ClosePanelUI(panel, keepResource);

    public void AddClick(GameObject obj, Action<GameObject> action) => obj.GetOrAddComponent<LuaBehaviour>().AddClick(obj, action);
}
