using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// The scene component of the adventure level, a side-on exploration scene: a service for the scripts that holds no
/// level data of its own.
/// </summary>
public sealed partial class AdventureLevelCtrl : Behaviour
{
    private readonly TimerMgr _kTimerMgr = new();

    public GameObject? SceneObj;
    public GameObject? PlayerRoot;
    public GameObject? EventRoot;

    public void DelayCallLuaFunction(float delay, Action? func)
    {
        if (func is null) return;
        _kTimerMgr.Wait(delay, () => func());
    }

    public void ResetAll()
    {
        _kTimerMgr.Clear();
        RemoveGestures();
    }

    protected override void OnEnable() => RegisterGestures();

    protected override void OnDisable() => ResetAll();

    protected override void Update() => _kTimerMgr.OnUpdate(Time.deltaTime);
}
