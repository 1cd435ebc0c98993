using System.Globalization;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Engine;
using Kobalen.Lua;
using Newtonsoft.Json.Linq;
using static Kobalen.Client.Sdk.VaskSDKMgr;

namespace Kobalen.Client.Sdk;

public sealed partial class SDKManager
{
    public const string PriceFailedMessage = "商品价格获取失败，无法支付：";

    /// <summary>The scripts' pay function: the same as <see cref="PayItem(string, LuaFunction?)"/>.</summary>
    public void Pay(string orderJson, LuaFunction? onResult) => PayItem(orderJson, onResult);

    /// <summary>Hands the scripts' order to the platform; the function later gets 0 paid, 1 failed or 2 cancelled.</summary>
    public void PayItem(string orderJson, LuaFunction? onResult) =>
        PayItem(orderJson, code =>
        {
            if (onResult is { IsValid: true }) onResult.Invoke(code);
        });

    /// <summary>
    /// Builds the pay order from the request and hands it over. Every key is read before the hand-over, so a
    /// request that lacks one fails the call and sends nothing. Each order handed over gets its own answer, in the
    /// order the orders were placed.
    /// </summary>
    public void PayItem(string orderJson, Action<int> onResult)
    {
        var request = JsonManager.Deserialize<JObject>(orderJson);
        if (request == null) return;
        var order = new VaskBaseData();
        var payType = Required(request, "pay_type");
        order.SetData(AttrName.PAY_TYPE, payType);
        order.SetData(AttrName.SERVER_ID, Text(Common.Client.Zone));
        order.SetData(AttrName.SERVER_NAME, Common.Client.ZoneName ?? string.Empty);
        order.SetData(AttrName.USER_ID, userAttribute?.userId ?? string.Empty);
        order.SetData(AttrName.SESSION_ID, userAttribute?.userToken ?? string.Empty);
        order.SetData(AttrName.ROLE_ID, Text(roleAttribute?.roleId ?? 0));
        order.SetData(AttrName.ROLE_NAME, Player.Self.NickName);
        order.SetData(AttrName.ROLE_LEVEL, Text(roleAttribute?.roleLevel ?? 0));
        order.SetData(AttrName.SAVED_BALANCE, Text(PlayerValue(BalanceValue)));
        if (payType == EXTRA || payType == EXTRA2)
        {
            HandOver(order, onResult);
            return;
        }

        var localId = Required(request, "item_local_id");
        order.SetData(AttrName.ITEM_ID, ProductConfig.hasSeverConfig ? ProductConfig.Instance.GetProductId(localId) : Required(request, "id"));
        order.SetData(AttrName.ITEM_LOCAL_ID, localId);
        float price;
        try
        {
            var priceText = IsDebugBuild && DebugConfig.Instance.PayDebugFlag() ? DebugConfig.Instance.GetPayDebugValue() : Required(request, "amount");
            price = float.Parse(priceText, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or KeyNotFoundException)
        {
            Debug.LogError(PriceFailedMessage + e.Message);
            return;
        }
        order.SetData(AttrName.REAL_PRICE, price.ToString(CultureInfo.InvariantCulture));
        order.SetData(AttrName.ITEM_DESC, Required(request, "desc"));
        order.SetData(AttrName.RATIO, Required(request, "ratio"));
        var count = Required(request, "count");
        var byCount = int.TryParse(Required(request, "type"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) && type == 1;
        order.SetData(AttrName.ITEM_COUNT, byCount ? count : "1");
        order.SetData(AttrName.COIN_NUM, count);
        var itemName = (byCount ? count : string.Empty) + Required(request, "name");
        order.SetData(AttrName.ITEM_NAME, itemName);
        order.SetData(AttrName.VIP_LEVEL, Text(PlayerValue(VipLevelValue)));
        order.SetData(AttrName.BILL_NUMBER, Required(request, "cp_order"));
        order.SetData(AttrName.CP_CALLBACK_URL, IsDebugBuild ? DebugConfig.Instance.GetPayCallbackUrl() : string.Empty);
        order.SetData(AttrName.GIFT_ID, string.Empty);
        var virtualAmount = double.TryParse(Required(request, "real_count"), NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) ? amount : 0;

        HandOver(order, onResult);
        GameStatsMgr.RequestCharge(order.GetData(AttrName.BILL_NUMBER), itemName, price, "CNY", virtualAmount, ChannelName);
    }

    private static void HandOver(VaskBaseData order, Action<int> onResult)
    {
        VaskSDKMgr.Inst.PayItem(order);
        s_payCallbacks.Enqueue(onResult);
    }

    /// <summary>A key of the request as text; a missing key fails the order.</summary>
    private static string Required(JObject request, string key) =>
        request.TryGetValue(key, out var value) ? VaskBaseData.TextOf(JsonManager.ToUntyped(value))
            : throw new KeyNotFoundException("the pay request has no \"" + key + "\"");
}
