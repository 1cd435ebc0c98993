using System.Globalization;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Sdk;

/// <summary>
/// Reports the game's economy and progress to the game-analytics service: the start, the account with its level
/// and server, missions, items used and bought, currency rewarded and real-money charges. Scripts add events by
/// id with a JSON parameter object; four reserved ids become the service's item, currency and charge reports.
/// </summary>
public static class GameStatsMgr
{
    public const string UseItemEventId = "10001";
    public const string PurchaseEventId = "10002";
    public const string RewardEventId = "10003";
    public const string ChargeSuccessEventId = "10004";

    private static IAnalyticsAccount? s_currentAccount;

    /// <summary>The game-analytics service; the composition installs the desktop's.</summary>
    public static IGameAnalytics Service { get => App.ClientHost.Current.Get<IGameAnalytics>("GameStatsMgr.Service"); set => App.ClientHost.Current.Replace("GameStatsMgr.Service", value); }

    public static void Init() => Service.Start(Common.Client.EventStatsAppID ?? string.Empty, SDKManager.ChannelName);

    public static void SetAccount(string accountId, string accountName, string gameServer)
    {
        s_currentAccount = Service.SetAccount(accountId);
        s_currentAccount.SetAccountName(accountName);
        s_currentAccount.SetGameServer(gameServer);
    }

    /// <summary>Sets the level of the account of the last <see cref="SetAccount"/>; fails without one.</summary>
    public static void SetLevel(int level) =>
        (s_currentAccount ?? throw new InvalidOperationException("GameStatsMgr.SetLevel before SetAccount")).SetLevel(level);

    /// <summary>State 0 begins a mission, 1 completes it, 2 fails it with the cause; other states report nothing.</summary>
    public static void SetMission(string missionId, int state, string cause)
    {
        switch (state)
        {
            case 0: Service.MissionBegin(missionId); break;
            case 1: Service.MissionCompleted(missionId); break;
            case 2: Service.MissionFailed(missionId, cause); break;
        }
    }

    public static void UseItem(string item, int count) => Service.UseItem(item, count);

    public static void Purchase(string item, int count, double price) => Service.Purchase(item, count, price);

    public static void OnGetReward(double amount, string source) => Service.Reward(amount, source);

    public static void RequestCharge(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType) =>
        Service.ChargeRequest(orderId, iapId, currencyAmount, currencyType, virtualCurrencyAmount, paymentType);

    public static void ChargeSuccess(string orderId) => Service.ChargeSuccess(orderId);

    /// <summary>
    /// A script event by id with its JSON parameters. JSON that parses to nothing is logged and reported as
    /// nothing; malformed JSON and missing text keys of the reserved ids raise to the caller.
    /// </summary>
    public static void SetEvent(string eventId, string json)
    {
        var data = JsonManager.Deserialize<Dictionary<string, object?>>(json);
        if (data == null)
        {
            Debug.LogError(string.Format("自定义打点事件{0}数据源异常", eventId));
            return;
        }
        switch (eventId)
        {
            case UseItemEventId:
                UseItem(TextOf(data, "item_name"), Count(data, "获取物品使用数量失败,Exception:{0}"));
                break;
            case PurchaseEventId:
                var count = Count(data, "获取购买物品数量失败,Exception:{0}");
                var price = Number(data, "price");
                Purchase(TextOf(data, "item_name"), count, price);
                break;
            case RewardEventId:
                var amount = Number(data, "diamond_number");
                OnGetReward(amount, TextOf(data, "source"));
                break;
            case ChargeSuccessEventId:
                ChargeSuccess(TextOf(data, "game_order_id"));
                break;
            default:
                Service.CustomEvent(eventId, data);
                break;
        }
    }

    private static string TextOf(Dictionary<string, object?> data, string key) => VaskSDKMgr.VaskBaseData.TextOf(data[key]);

    private static int Count(Dictionary<string, object?> data, string failure)
    {
        try
        {
            return int.Parse(TextOf(data, "item_number"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or KeyNotFoundException)
        {
            Debug.Log(string.Format(failure, e.Message));
            return 1;
        }
    }

    private static double Number(Dictionary<string, object?> data, string key)
    {
        try
        {
            return double.Parse(TextOf(data, key), NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or KeyNotFoundException)
        {
            Debug.Log(string.Format("获取购买物品价格失败,Exception:{0}", e.Message));
            return 1.0;
        }
    }
}
