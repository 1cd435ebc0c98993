using Kobalen.Client.UI;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The shell's side of the world scenes: the click debounce, the game manager and the Lua host.</summary>
public sealed class ShellWorldScenes : IWorldSceneShell
{
    public bool IsClickInCountDown() => DelayLuaFun.IsInCountDown();

    public void SetClickNow() => DelayLuaFun.SetNow();

    public Behaviour? RoutineHost => LuaHelper.GetGameManager();

    public bool IsGameReady => GameManager.initialize;

    public object?[]? CallScript(string module, string function, params object?[] args) => Util.CallMethod(module, function, args);

    public Camera? UICamera => UIManager.GetInst()?.UICamera;
}
