using Kobalen.Engine;
using static Kobalen.Client.Sdk.VaskSDKMgr;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The receiver on "sdk_receiver": the Java side's answers arrive as messages naming one of its eight methods,
/// each with one JSON text, and are handed to the bridge with their event. It also ends a login whose SDK
/// initialisation never answers.
/// </summary>
public sealed class SDKEventController : Behaviour, IMessageReceiver
{
    private static readonly Dictionary<string, Action<SDKEventController, string>> s_methods = new(StringComparer.Ordinal)
    {
        ["NotifyInitFinish"] = (c, json) => c.NotifyInitFinish(json),
        ["NotifyLogin"] = (c, json) => c.NotifyLogin(json),
        ["NotifyLogout"] = (c, json) => c.NotifyLogout(json),
        ["NotifyRelogin"] = (c, json) => c.NotifyRelogin(json),
        ["NotifyVipInfo"] = (c, json) => c.NotifyVipInfo(json),
        ["NotifyExitGame"] = (c, json) => c.NotifyExitGame(json),
        ["NotifyPayResult"] = (c, json) => c.NotifyPayResult(json),
        ["NotifyCheckReview"] = (c, json) => c.NotifyCheckReview(json),
    };

    public bool ReceiveMessage(string method, string argument)
    {
        if (!s_methods.TryGetValue(method, out var receive)) return false;
        receive(this, argument);
        return true;
    }

    public void NotifyInitFinish(string json) => Inst.OnVaskSDKEvent(VaskEventType.Init, json);

    public void NotifyLogin(string json) => Inst.OnVaskSDKEvent(VaskEventType.Login, json);

    public void NotifyLogout(string json) => Inst.OnVaskSDKEvent(VaskEventType.Logout, json);

    public void NotifyRelogin(string json) => Inst.OnVaskSDKEvent(VaskEventType.Relogin, json);

    public void NotifyVipInfo(string json) => Inst.OnVaskSDKEvent(VaskEventType.VipInfo, json);

    public void NotifyExitGame(string json) => Inst.OnVaskSDKEvent(VaskEventType.ExitGame, json);

    public void NotifyPayResult(string json) => Inst.OnVaskSDKEvent(VaskEventType.Pay, json);

    public void NotifyCheckReview(string json) => Inst.OnVaskSDKEvent(VaskEventType.CheckReview, json);

    protected override void Update() => SDKManager.CheckInitTimeout();
}
