/*
 * Defines the analytics operations that GameStatsMgr forwards to, and a desktop implementation
 * that appends them to a text file. GameStatsMgr.Init calls Start, and its SetAccount keeps the
 * returned account for later level reports. Reports from the service and from its accounts meet in
 * one static Write, which hands a finished line to DesktopRecordFile, so the file keeps them in
 * call order.
 */
using System.Globalization;
using Kobalen.Protocol;
using Newtonsoft.Json;

namespace Kobalen.Client.Sdk;

/// <summary>The game-analytics service as <see cref="GameStatsMgr"/> uses it.</summary>
public interface IGameAnalytics
{
    void Start(string appId, string channelId);

    /// <summary>Sets the account by id and returns it.</summary>
    IAnalyticsAccount SetAccount(string accountId);

    void MissionBegin(string missionId);

    void MissionCompleted(string missionId);

    void MissionFailed(string missionId, string cause);

    void UseItem(string item, int count);

    void Purchase(string item, int count, double price);

    void Reward(double amount, string source);

    void ChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType);

    /// <summary>
    /// Carries the order id alone, so the amounts and currency have to be looked up in the
    /// ChargeRequest with the same id.
    /// </summary>
    void ChargeSuccess(string orderId);

    void CustomEvent(string eventId, IReadOnlyDictionary<string, object?> parameters);
}

/// <summary>The analytics account of the player.</summary>
public interface IAnalyticsAccount
{
    void SetAccountName(string name);

    void SetGameServer(string server);

    void SetLevel(int level);
}

/// <summary>
/// The desktop's game-analytics service: every report becomes one line of "desktop_analytics.txt" in the data
/// folder, the operation's name, then its values separated by tabs.
/// </summary>
public sealed class DesktopGameAnalytics : IGameAnalytics
{
    public const string FileName = "desktop_analytics.txt";

    public void Start(string appId, string channelId) => Write("Start", appId, channelId);

    /// <summary>
    /// The id goes through LogIds.Redact before it is written. The returned account holds no id, so
    /// its later lines can be tied to a player only by the SetAccount line before them.
    /// </summary>
    public IAnalyticsAccount SetAccount(string accountId)
    {
        Write("SetAccount", LogIds.Redact(accountId));
        return new Account();
    }

    public void MissionBegin(string missionId) => Write("MissionBegin", missionId);

    public void MissionCompleted(string missionId) => Write("MissionCompleted", missionId);

    public void MissionFailed(string missionId, string cause) => Write("MissionFailed", missionId, cause);

    public void UseItem(string item, int count) => Write("UseItem", item, count);

    public void Purchase(string item, int count, double price) => Write("Purchase", item, count, price);

    public void Reward(double amount, string source) => Write("Reward", amount, source);

    public void ChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType) =>
        Write("ChargeRequest", orderId, iapId, currencyAmount, currencyType, virtualCurrencyAmount, paymentType);

    public void ChargeSuccess(string orderId) => Write("ChargeSuccess", orderId);

    /// <summary>
    /// Serialized JSON is unindented by default and escapes tabs and line breaks inside strings, so
    /// the parameters stay in one column.
    /// </summary>
    public void CustomEvent(string eventId, IReadOnlyDictionary<string, object?> parameters) =>
        Write("CustomEvent", eventId, JsonConvert.SerializeObject(parameters));

    /// <summary>
    /// Invariant culture keeps numbers the same on every machine: UseItem("sword", 2) becomes
    /// UseItem, sword and 2 with tabs between, and a price of 4.5 keeps its point under any locale.
    /// A null value becomes an empty column, so later columns keep their place.
    /// </summary>
    private static void Write(string operation, params object[] values) =>
        DesktopRecordFile.Append(FileName, string.Join("\t", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)).Prepend(operation)));

    /// <summary>
    /// Stateless: being nested, it reaches the private Write of the service directly.
    /// </summary>
    private sealed class Account : IAnalyticsAccount
    {
        public void SetAccountName(string name) => Write("SetAccountName", name);

        public void SetGameServer(string server) => Write("SetGameServer", server);

        public void SetLevel(int level) => Write("SetLevel", level);
    }
}
