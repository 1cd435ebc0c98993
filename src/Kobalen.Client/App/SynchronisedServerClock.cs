using Kobalen.Client.UI;

namespace Kobalen.Client.App;

/// <summary>The clock the server reported, kept by the time handlers.</summary>
public sealed class SynchronisedServerClock : IServerClock
{
    public ulong GetCurTime() => GetTickCount() / 1000;

    public ulong GetTickCount() => Login.ServerTime.GetCurTime();
}
