using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Login;

/// <summary>The login screen's panel.</summary>
public sealed partial class UI_Login_Panel_Update : Behaviour
{
    public void CloseUI() => PanelManager.ClosePanelUI(gameObject);
}
