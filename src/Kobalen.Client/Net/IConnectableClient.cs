namespace Kobalen.Client.Net;

/// <summary>What the connector needs of a connection: start an asynchronous connect, see the outcome, give up.</summary>
public interface IConnectableClient
{
    /// <summary>Starts a connect; the task completes when its outcome is known. Null when it cannot be started.</summary>
    Task? ConnectAsync();

    bool Connected { get; }

    void Close();
}
