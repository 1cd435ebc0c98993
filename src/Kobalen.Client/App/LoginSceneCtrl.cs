using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The component of the login scene; the one created last is reachable through <see cref="GetInst"/>.</summary>
public sealed class LoginSceneCtrl : Behaviour
{
    private static LoginSceneCtrl? instance;

    public static LoginSceneCtrl? GetInst() => instance ? instance : null;

    protected override void Awake()
    {
        instance = this;
        DebugLog.LogFormat("LoginSceneCtrl Awake");
    }

    protected override void Start() => DebugLog.LogFormat("LoginSceneCtrl Start");
}
