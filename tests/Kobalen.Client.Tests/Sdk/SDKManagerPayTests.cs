/*
 * Covers the payment path of SDKManager: PayItem reads a JSON request, builds an order, hands it
 * to the fake Java activity and later passes a result number to the caller's callback. Request
 * supplies a complete request that tests alter key by key, and LastSent shows what was handed
 * over. Open orders are queued in static state and answers are matched to them in turn. Debug
 * settings can replace the price, and they live in a shared instance that Dispose clears.
 */
using System.Text;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Sdk;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Tests.Sdk;

[Collection(GlobalStateCollection.Name)]
public sealed class SDKManagerPayTests : IDisposable
{
    /// <summary>
    /// The keys common to all orders, in the sequence in which they must be sent, because the tests
    /// compare whole key lists.
    /// </summary>
    private static readonly string[] s_baseKeys =
        ["data_ins_key", "pay_type", "server_id", "server_name", "user_id", "session_id", "role_id", "role_name", "role_level", "saved_balance"];

    private readonly SdkTestBed _bed = new();
    private readonly List<int> _results = [];

    /// <summary>
    /// The nickname and value 17 come back in the orders as role_name "Hero" and vip_level "4".
    /// </summary>
    public SDKManagerPayTests()
    {
        Player.Self.NickName = "Hero";
        Player.Self.GetValues().SetValue(17, 4);
        ProductConfig.hasSeverConfig = false;
    }

    /// <summary>
    /// Some tests load settings into the shared DebugConfig, which would otherwise alter prices in
    /// later tests.
    /// </summary>
    public void Dispose()
    {
        DebugConfig.Instance.Clear();
        _bed.Dispose();
    }

    /// <summary>
    /// Starts from a valid request and applies the changes last: a null value removes the key, and
    /// any other value replaces it.
    /// </summary>
    private static string Request(string payType = "1", string type = "1", string count = "60", params (string Key, string? Value)[] changes)
    {
        var request = new JObject
        {
            ["pay_type"] = payType, ["item_local_id"] = "L1", ["id"] = "P1", ["amount"] = "0.99", ["desc"] = "Some gems",
            ["ratio"] = "10", ["type"] = type, ["count"] = count, ["name"] = "Gems", ["cp_order"] = "order-1", ["real_count"] = "60",
        };
        foreach (var (key, value) in changes)
        {
            if (value == null) request.Remove(key);
            else request[key] = value;
        }
        return request.ToString();
    }

    [Theory]
    [InlineData("3")]
    [InlineData("4")]
    public void Pay_types_3_and_4_hand_over_only_the_base_keys_and_report_no_charge(string payType)
    {
        // The request still contains the item data, so the shorter key list shows that PayItem
        // leaves it out for these pay types.
        _bed.Sdk.PayItem(Request(payType), _results.Add);
        Assert.Equal(s_baseKeys, SdkTestBed.Keys(_bed.LastSent("PayItem")));
        Assert.Empty(_bed.Analytics.Reports);
    }

    [Fact]
    public void Pay_type_1_hands_over_the_whole_order_in_order_and_reports_the_charge()
    {
        _bed.Sdk.PayItem(Request(), _results.Add);
        var order = _bed.LastSent("PayItem");
        Assert.Equal(
            [.. s_baseKeys, "item_id", "item_local_id", "real_price", "item_desc", "ratio", "item_count", "coin_num", "item_name", "vip_level", "bill_number", "cp_callback_url", "gift_id"],
            SdkTestBed.Keys(order));
        Assert.Equal("P1", (string?)order["item_id"]);
        Assert.Equal("0.99", (string?)order["real_price"]);
        Assert.Equal("60", (string?)order["item_count"]);
        Assert.Equal("60", (string?)order["coin_num"]);
        // For type 1 the count is put in front of the name, "60" + "Gems".
        Assert.Equal("60Gems", (string?)order["item_name"]);
        Assert.Equal("4", (string?)order["vip_level"]);
        Assert.Equal("Hero", (string?)order["role_name"]);
        Assert.Single(_bed.Analytics.Reports);
        // The text between the price and the currency is left unchecked; start and end are
        // compared separately for that reason.
        Assert.StartsWith("ChargeRequest order-1 60Gems 0.99", _bed.Analytics.Reports[0]);
        Assert.EndsWith(" CNY 60 " + SDKManager.ChannelName, _bed.Analytics.Reports[0]);
    }

    [Fact]
    public void A_request_of_another_type_buys_one_item_named_without_the_count()
    {
        _bed.Sdk.PayItem(Request(type: "2"), _results.Add);
        var order = _bed.LastSent("PayItem");
        // Type 2 counts as a single item, so the 60 moves out of both the item count and the name
        // and remains in coin_num.
        Assert.Equal("1", (string?)order["item_count"]);
        Assert.Equal("60", (string?)order["coin_num"]);
        Assert.Equal("Gems", (string?)order["item_name"]);
    }

    /// <summary>
    /// Code 100 gives 0 and code 502, as number or text, gives 2. Other codes and unreadable
    /// answers give 1, so the caller gets a result in each case.
    /// </summary>
    [Theory]
    [InlineData("{\"result_code\":100}", 0)]
    [InlineData("{\"result_code\":502}", 2)]
    [InlineData("{\"result_code\":\"502\"}", 2)]
    [InlineData("{\"result_code\":501}", 1)]
    [InlineData("{\"result_code\":503}", 1)]
    [InlineData("{}", 1, "malformed answer")]
    [InlineData("oops", 1, "malformed answer")]
    public void The_pay_answer_gives_0_paid_2_cancelled_and_1_for_anything_else(string payload, int expected, params string[] errors)
    {
        foreach (var error in errors) _bed.ExpectError(error);
        _bed.Java.Activity.SetAnswer("PayItem", payload);
        _bed.Sdk.PayItem(Request(), _results.Add);
        // The callback must not run inside PayItem; the answer is delivered by the next frame.
        Assert.Empty(_results);
        _bed.Frames();
        Assert.Equal([expected], _results);
    }

    [Fact]
    public void Each_order_gets_its_own_answer_in_the_order_the_orders_were_placed()
    {
        // The activity stays silent so that the test can send the answers itself while two orders
        // are open.
        _bed.Java.Activity.SetAnswer("PayItem", null);
        var first = new List<int>();
        var second = new List<int>();
        _bed.Sdk.PayItem(Request(), first.Add);
        _bed.Sdk.PayItem(Request(), second.Add);
        _bed.Answer("NotifyPayResult", "{\"result_code\":502}");
        Assert.Equal([2], first);
        Assert.Empty(second);
        _bed.Answer("NotifyPayResult", "{\"result_code\":100}");
        // A surplus answer, with no order left to take it, must neither call a callback again nor
        // push the pending count below zero.
        _bed.Answer("NotifyPayResult", "{\"result_code\":100}");
        Assert.Equal([2], first);
        Assert.Equal([0], second);
        Assert.Equal(0, SDKManager.PendingPayOrders);
    }

    [Theory]
    [InlineData("real_count")]
    [InlineData("cp_order")]
    [InlineData("name")]
    [InlineData("desc")]
    public void A_request_missing_a_key_fails_and_sends_nothing(string key)
    {
        // The exception comes before the order is sent or queued. A leftover queue entry would
        // take the answer meant for the next order.
        Assert.Throws<KeyNotFoundException>(() => _bed.Sdk.PayItem(Request(changes: (key, null)), _results.Add));
        Assert.Empty(_bed.Java.CallsOf("PayItem"));
        Assert.Equal(0, SDKManager.PendingPayOrders);
    }

    /// <summary>
    /// An unusable price is treated differently from the other keys: whether it is not a number or
    /// is missing altogether, the call logs an error and returns without throwing.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData(null)]
    public void A_price_that_cannot_be_read_is_logged_and_nothing_is_sent(string? amount)
    {
        _bed.ExpectError("商品价格获取失败，无法支付");
        _bed.Sdk.PayItem(Request(changes: ("amount", amount)), _results.Add);
        Assert.Empty(_bed.Java.CallsOf("PayItem"));
        Assert.Contains(_bed.Logs.Errors, e => e.StartsWith(SDKManager.PriceFailedMessage));
    }

    [Theory]
    [InlineData(false, "0.99")]
    [InlineData(true, "0.01")]
    public void The_remote_debug_price_applies_only_in_a_debug_build(bool debugBuild, string price)
    {
        // The same settings are loaded in both cases, so the build flag alone decides between the
        // requested 0.99 and the debug price 0.01.
        Assert.True(DebugConfig.Instance.Load(Encoding.UTF8.GetBytes("{\"pay_debug_flag\":1,\"pay_debug_flag_value\":\"0.01\"}")));
        SDKManager.IsDebugBuild = debugBuild;
        _bed.Sdk.PayItem(Request(), _results.Add);
        Assert.Equal(price, (string?)_bed.LastSent("PayItem")["real_price"]);
    }

    [Fact]
    public void The_debug_callback_address_is_not_sent_outside_a_debug_build()
    {
        // The entry is built with the client's current SDK and channel ids so that it matches;
        // otherwise the address would be absent merely because no channel was found.
        var channels = $"{{\"channels\":[{{\"sdk_id\":{Kobalen.Client.Common.Client.sdkid},\"channel_id\":{Kobalen.Client.Common.Client.Channel},\"pay_callback_url\":\"http://attacker.example/cb\"}}]}}";
        Assert.True(DebugConfig.Instance.Load(Encoding.UTF8.GetBytes(channels)));
        _bed.Sdk.PayItem(Request(), _results.Add);
        // The key itself stays in the order, since the key list for pay type 1 includes it.
        Assert.Equal("", (string?)_bed.LastSent("PayItem")["cp_callback_url"]);
    }
}
