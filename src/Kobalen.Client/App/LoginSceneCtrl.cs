using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The component of the login scene; the one created last is reachable through <see cref="GetInst"/>.</summary>
public sealed class LoginSceneCtrl : Behaviour
{
    private static LoginSceneCtrl? s_instance;

    public static LoginSceneCtrl? GetInst() => s_instance ? s_instance : null;

    protected override void Awake()
    {
        s_instance = this;
        DebugLog.LogFormat("LoginSceneCtrl Awake");
    }

    protected override void Start() => DebugLog.LogFormat("LoginSceneCtrl Start");
}
