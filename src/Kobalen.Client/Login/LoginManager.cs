using Kobalen.Client.App;
using Kobalen.Client.Sdk;
using Kobalen.Engine;

namespace Kobalen.Client.Login;

/// <summary>
/// The owner of the login state machine, registered as "LoginManager". This is the part of it the game manager
/// uses: whether the player is in the game, the logout and the return to the update check.
/// </summary>
public sealed class LoginManager : Manager
{
    public const string LoginScene = "Scenes_Login";

    private static LoginManager? s_Instance;

    /// <summary>Set once the login scene has been entered by the login flow.</summary>
    public bool loginSceneEntered;

    /// <summary>The registered login manager (the last one created).</summary>
    public static LoginManager Instance => s_Instance ?? throw new InvalidOperationException("the login manager has not been created");

    protected override void Awake() => s_Instance = this;

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    /// <summary>True when the login scene has been entered and is no longer loaded.</summary>
    public bool IsInGame() => loginSceneEntered && !SceneManager.GetSceneByName(LoginScene).isLoaded;

    /// <summary>The own logout: leaves the game for the update check.</summary>
    public void Logout() => ReturnToLauncher();

    /// <summary>Logs the platform account out without wanting its reply, then returns to the update check.</summary>
    public void JumpToCheckUpdate()
    {
        SDKManager.Instance.LogoutDoNotNeedRep();
        ReturnToLauncher();
    }

    private void ReturnToLauncher()
    {
        loginSceneEntered = false;
        Debug.Log("[LoginManager] return to the update check");
    }
}
