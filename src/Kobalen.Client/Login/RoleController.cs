using Kobalen.Client.App;

namespace Kobalen.Client.Login;

/// <summary>The role list module, registered with the game manager as "RoleController".</summary>
public sealed class RoleController : GameModule
{
    private static RoleController? s_Instance;

    private RoleController() { }

    public static RoleController Instance => s_Instance ??= new RoleController();
}
