using Kobalen.Client.App;

namespace Kobalen.Client.Sdk;

/// <summary>The push-notification manager, registered as "PushMgr".</summary>
public sealed class SDKPushService : Manager;
