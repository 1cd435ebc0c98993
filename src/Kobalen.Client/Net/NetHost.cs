using Kobalen.Engine;

namespace Kobalen.Client.Net;

/// <summary>
/// The component that hosts the client's session on the kept object "Net": it drains the session's receive queue
/// once per frame and runs its step-wise tasks (the heartbeat); destroying it closes the session.
/// </summary>
public sealed class NetHost : Behaviour
{
    public const string ObjectName = "Net";

    /// <summary>The session this component drives; a new default session until <see cref="Attach"/> gives another.</summary>
    public Net Session { get; private set; } = null!;

    protected override void Awake()
    {
        if (Session is null) Attach(new Net());
    }

    /// <summary>Makes this component the host of <paramref name="session"/>.</summary>
    public void Attach(Net session)
    {
        Session = session;
        session.Host = this;
    }

    protected override void Update() => Session.Update();

    protected override void OnDestroy() => Session.Close();

    /// <summary>The host found among the loaded objects, or a new one on a kept object "Net".</summary>
    public static NetHost FindOrCreate()
    {
        var host = FindObjectOfType<NetHost>();
        if (host is not null) return host;
        var holder = new GameObject(ObjectName);
        DontDestroyOnLoad(holder);
        return holder.AddComponent<NetHost>();
    }
}
