using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>Starts the Lua side in a test scene without the login flow.</summary>
public sealed class TestGame : Behaviour
{
    public string Config_Type = "main";
    public string language_Type = "cn";

    protected override void Awake() => AppFacade.Instance.AddManager<GameManager>("GameManager").Init();
}
