using Kobalen.Client.App;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Client.Tests;

/// <summary>
/// The test host of the client's tests: the loop, the log check, the input driver and the output folder of
/// <see cref="TestHost"/>, with the client host the composition builds for this loop. A test replaces a service
/// through its forward (or <see cref="ClientHost.Replace{T}"/> on <see cref="Services"/>); the teardown disposes
/// the client host, which ends every replacement.
/// </summary>
public class ClientTestHost : TestHost
{
    public ClientTestHost(IEngineBackend backend) : base(backend) => OnTeardown(ClientHost.DisposeCurrent);

    /// <summary>The client host of this loop.</summary>
    public ClientHost Services => ClientHost.Current;
}
