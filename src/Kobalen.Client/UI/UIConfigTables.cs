using Kobalen.Client.Assets;

namespace Kobalen.Client.UI;

/// <summary>The UI root's configuration tables as the bundle module reads them; the root is made on first use.</summary>
public sealed class UIConfigTables : IUIConfigSource
{
    public UIABConfigClass? GetUIConfig(int type, int id) => UIManager.GetInst()?.GetUIConfig(type, id);

    public void LoadUIConfig() => UIManager.GetInst()?.LoadUIConfig();

    public string TypeName(int type) => UIManager.TypeName(type);
}
