/*
 * Turns the maker SDK's JSON answers into calls of abstract methods that a concrete listener
 * implements. ReceiveMessage looks the handler up by name, the handler parses the text into a
 * VaskData record, and the result code selects the notification, all synchronously within that one
 * call. VaskSDK.SetListener adds the concrete type to the handler object, which must happen before
 * InitSDK, since that refuses to start without such a component.
 */
using Kobalen.Engine;

namespace Kobalen.Client.Sdk.vasksdk;

/// <summary>
/// The maker SDK's callback component: the platform's answers arrive by handler name, each with one JSON text,
/// and become typed notifications. An answer without an integer "result_code" (all handlers but the extra
/// event's) fails with an error and notifies nothing.
/// </summary>
public abstract class VaskSDKListener : Behaviour, IMessageReceiver
{
    /// <summary>
    /// One table serves all listeners, which is why each entry takes the instance as its first
    /// argument. Names match ordinally, "ExtraEventHanler" included, and a new handler can be
    /// reached through ReceiveMessage only once it has an entry here.
    /// </summary>
    private static readonly Dictionary<string, Action<VaskSDKListener, string>> s_handlers = new(StringComparer.Ordinal)
    {
        ["InitHandler"] = (l, json) => l.InitHandler(json),
        ["LoginHandler"] = (l, json) => l.LoginHandler(json),
        ["ReloginHandler"] = (l, json) => l.ReloginHandler(json),
        ["LogoutHandler"] = (l, json) => l.LogoutHandler(json),
        ["PayHandler"] = (l, json) => l.PayHandler(json),
        ["ExitHandler"] = (l, json) => l.ExitHandler(json),
        ["ExtraEventHanler"] = (l, json) => l.ExtraEventHanler(json),
    };

    public abstract void OnInitSuccess();

    public abstract void OnInitFailure(string message);

    public abstract void OnLoginSuccess(string userId, string accessToken, string extraParams);

    public abstract void OnLoginFailure(string message);

    public abstract void OnReLoginSuccess(string userId, string accessToken, string extraParams);

    public abstract void OnReLoginFailure(string message);

    public abstract void OnLogoutSuccess();

    public abstract void OnLogoutFailure(string message);

    public abstract void OnPaySuccess();

    public abstract void OnPayFailure(string message);

    public abstract void OnExitConfirm();

    public abstract void OnGameExit();

    public abstract void OnExitCancel();

    public abstract void OnExtraEventFinished(string eventName, string eventMessage);

    /// <summary>
    /// Returns false only for an unknown name; true means the handler ran to its end, since
    /// exceptions from parsing or from a notification pass through to the caller.
    /// </summary>
    public bool ReceiveMessage(string method, string argument)
    {
        if (!s_handlers.TryGetValue(method, out var handle)) return false;
        handle(this, argument);
        return true;
    }

    public void InitHandler(string json)
    {
        var data = Parse(json);
        // With result_code "101" and result_msg "x" this calls OnInitFailure("x"); without a
        // message the argument is the empty text.
        if (Succeeded(data)) OnInitSuccess();
        else OnInitFailure(data.GetData(AttName.RESULT_MSG));
    }

    public void LoginHandler(string json)
    {
        var data = Parse(json);
        // Keys absent from a successful answer arrive as empty texts, so an implementation cannot
        // count on a non-empty user id or token.
        if (Succeeded(data)) OnLoginSuccess(data.GetData(AttName.USER_ID), data.GetData(AttName.ACCESS_TOKEN), data.GetData(AttName.EXTRA_PARAMS));
        else OnLoginFailure(data.GetData(AttName.RESULT_MSG));
    }

    public void ReloginHandler(string json)
    {
        var data = Parse(json);
        if (Succeeded(data)) OnReLoginSuccess(data.GetData(AttName.USER_ID), data.GetData(AttName.ACCESS_TOKEN), data.GetData(AttName.EXTRA_PARAMS));
        else OnReLoginFailure(data.GetData(AttName.RESULT_MSG));
    }

    public void LogoutHandler(string json)
    {
        var data = Parse(json);
        if (Succeeded(data)) OnLogoutSuccess();
        else OnLogoutFailure(data.GetData(AttName.RESULT_MSG));
    }

    public void PayHandler(string json)
    {
        var data = Parse(json);
        if (Succeeded(data)) OnPaySuccess();
        else OnPayFailure(data.GetData(AttName.RESULT_MSG));
    }

    public void ExitHandler(string json)
    {
        // A code such as 100 matches no case and ends without a notification or an error.
        switch (Parse(json).GetInt(AttName.RESULT_CODE))
        {
            case ErrorCode.EXIT_COMFIRM: OnExitConfirm(); break;
            case ErrorCode.EXIT_CANCEL: OnExitCancel(); break;
            case ErrorCode.EXIT_GAME_OWN: OnGameExit(); break;
        }
    }

    public void ExtraEventHanler(string json)
    {
        // No result code is read here, so even empty JSON text notifies, with two empty texts.
        var data = Parse(json);
        OnExtraEventFinished(data.GetData(AttName.EVENT_NAME), data.GetData(AttName.EVENT_MSG));
    }

    /// <summary>
    /// Malformed text or a JSON null yields an empty record, so the error appears later, when the
    /// result code is read; valid JSON that is not an object, such as "[1]", throws right here.
    /// </summary>
    private static VaskData Parse(string json)
    {
        var data = new VaskData();
        data.StringToData(json);
        return data;
    }

    /// <summary>
    /// Throws rather than returning false when the code is not integer text, so the caller reaches
    /// neither its success nor its failure branch.
    /// </summary>
    private static bool Succeeded(VaskData data) => data.GetInt(AttName.RESULT_CODE) == ErrorCode.SUCCESS;
}
