using Kobalen.Client.Login;
using Kobalen.Client.Sdk;
using Kobalen.Engine;
using Kobalen.Testing;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Tests.Sdk;

/// <summary>
/// An engine world with the desktop Java side answering as channel "ch1", version "v9", account u1/s1; the SDK
/// facade's state, the local player and the queued messages start empty. Dispose fails the test when an error it
/// did not declare through <see cref="ExpectError"/> was logged.
/// </summary>
public sealed class SdkTestBed : IDisposable
{
    public SdkTestBed()
    {
        Folders = new AppFolders();
        Logs = new LogCapture();
        Host = new ClientTestHost(new HeadlessBackend());
        Java = new DesktopJavaSide(new DesktopSdkSettings { Channel = "ch1", Version = "v9", UserId = "u1", SessionId = "s1" });
        Java.Activity.QuitOnExit = false;
        JavaSide.Current = Java;
        Analytics = new RecordingAnalytics();
        GameStatsMgr.Service = Analytics;
        ResetPlayer();
        Kobalen.Client.Common.Client.Zone = 7;
        Kobalen.Client.Common.Client.ZoneName = "Seven";
        // The server clock reads a fixed moment: no server time received, the device clock stopped there.
        ServerTime.Reset();
        ServerTime.UtcNow = () => DateTime.UnixEpoch.AddMilliseconds(1_700_000_123_456);
        _ = SDKManager.Instance;
    }

    /// <summary>The loop, the log check and the client host of the test.</summary>
    public ClientTestHost Host { get; }

    public AppFolders Folders { get; }
    public LogCapture Logs { get; }
    public HeadlessBackend Backend => (HeadlessBackend)Host.Backend;
    public EngineLoop Loop => Host.Loop;
    public DesktopJavaSide Java { get; }
    public RecordingAnalytics Analytics { get; }

    public SDKManager Sdk => SDKManager.Instance;

    /// <summary>Declares an error this test expects to be logged (see <see cref="LogCheck.Expect"/>).</summary>
    public IDisposable ExpectError(string text) => Host.ExpectError(text);

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Loop.Step();
    }

    /// <summary>The JSON object of the last call of that Java method, members in order.</summary>
    public JObject LastSent(string method) => JObject.Parse((string)Java.CallsOf(method).Last().Args[0]);

    public static List<string> Keys(JObject message) => message.Properties().Select(p => p.Name).ToList();

    /// <summary>Sends an answer to the SDK receiver as the Java side would, and delivers it.</summary>
    public void Answer(string receiverMethod, string payload)
    {
        JavaMessages.Send("sdk_receiver", receiverMethod, payload);
        Frames();
    }

    public static void ResetPlayer()
    {
        var player = Player.Self;
        player.Id = 0;
        player.NickName = string.Empty;
        player.GuildId = 0;
        player.GetValues().Init();
    }

    public void Dispose()
    {
        SDKManager.IsDebugBuild = false;
        SDKManager.InitAnswerTimeout = TimeSpan.FromSeconds(15);
        ResetPlayer();
        Kobalen.Client.Common.Client.Zone = 0;
        Kobalen.Client.Common.Client.ZoneName = null;
        Logs.Dispose();
        Folders.Dispose();
        Host.Dispose();
    }
}

/// <summary>A game-analytics service that records each report as one text line.</summary>
public sealed class RecordingAnalytics : IGameAnalytics
{
    public List<string> Reports { get; } = [];

    public void Start(string appId, string channelId) => Reports.Add($"Start {appId} {channelId}");

    public IAnalyticsAccount SetAccount(string accountId)
    {
        Reports.Add("SetAccount " + accountId);
        return new Account(Reports);
    }

    public void MissionBegin(string missionId) => Reports.Add("MissionBegin " + missionId);
    public void MissionCompleted(string missionId) => Reports.Add("MissionCompleted " + missionId);
    public void MissionFailed(string missionId, string cause) => Reports.Add($"MissionFailed {missionId} {cause}");
    public void UseItem(string item, int count) => Reports.Add($"UseItem {item} {count}");
    public void Purchase(string item, int count, double price) => Reports.Add(FormattableString.Invariant($"Purchase {item} {count} {price}"));
    public void Reward(double amount, string source) => Reports.Add(FormattableString.Invariant($"Reward {amount} {source}"));

    public void ChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType) =>
        Reports.Add(FormattableString.Invariant($"ChargeRequest {orderId} {iapId} {currencyAmount} {currencyType} {virtualCurrencyAmount} {paymentType}"));

    public void ChargeSuccess(string orderId) => Reports.Add("ChargeSuccess " + orderId);

    public void CustomEvent(string eventId, IReadOnlyDictionary<string, object?> parameters) =>
        Reports.Add("CustomEvent " + eventId + " " + Newtonsoft.Json.JsonConvert.SerializeObject(parameters));

    private sealed class Account(List<string> reports) : IAnalyticsAccount
    {
        public void SetAccountName(string name) => reports.Add("SetAccountName " + name);
        public void SetGameServer(string server) => reports.Add("SetGameServer " + server);
        public void SetLevel(int level) => reports.Add("SetLevel " + level);
    }
}
