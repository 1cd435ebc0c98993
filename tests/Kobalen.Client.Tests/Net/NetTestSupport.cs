using System.Collections;
using System.Net;
using System.Net.Sockets;
using Kobalen.Client.Net;
using Kobalen.Engine;
using Kobalen.Tests.Support;

namespace Kobalen.Client.Tests.Net;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IMonotonicClock
{
    public long NowMilliseconds { get; set; }

    public void Advance(long milliseconds) => NowMilliseconds += milliseconds;
}

/// <summary>A handler that records the bodies it receives.</summary>
public sealed class RecordingHandler(ushort id, Action<byte[]>? onMessage = null) : PacketHandler(id)
{
    public List<byte[]> Bodies { get; } = new();

    public override void OnMessage(byte[] body)
    {
        Bodies.Add(body);
        onMessage?.Invoke(body);
    }
}

/// <summary>A session on a manual clock against a bare peer on a loopback listener; frames are stepped by hand.</summary>
public sealed class SessionHarness : IDisposable
{
    public static readonly TimeSpan Timeout = Kobalen.Testing.Patience.Deadline;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public SessionHarness()
    {
        _listener.Start();
        Net = new Kobalen.Client.Net.Net(clock: Clock, handlers: Handlers);
        Engine = new EngineTasks(Net);
    }

    /// <summary>The engine loop and the component that hosts the session.</summary>
    public EngineTasks Engine { get; }

    public ManualClock Clock { get; } = new();

    public PacketHandlerFactory Handlers { get; } = new();

    public Kobalen.Client.Net.Net Net { get; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public FramedPeer? Peer { get; private set; }

    /// <summary>Opens the session to the listener and accepts the bare peer.</summary>
    public FramedPeer Connect()
    {
        Run(Net.Open("127.0.0.1", Port));
        Assert.True(Net.Connected);
        Peer = FramedPeer.Accept(_listener);
        return Peer;
    }

    /// <summary>One frame: the session's update, then every running task.</summary>
    public void Frame() => Engine.Step();

    /// <summary>Runs a task to its end, one frame per step.</summary>
    public void Run(IEnumerator routine)
    {
        var task = Engine.Start(routine);
        Kobalen.Testing.Patience.Await(() => task.IsDone, Engine.Step, "the task's end");
    }

    /// <summary>Steps frames, at least one, until the condition holds; fails after the time-out.</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        Frame();
        Kobalen.Testing.Patience.Await(condition, Frame, what);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Net.Close();
        Peer?.Dispose();
        _listener.Stop();
    }
}

/// <summary>A headless engine loop on the test host whose <see cref="NetHost"/> drives a session and hosts the tasks of a test.</summary>
public sealed class EngineTasks : IDisposable
{
    private readonly ClientTestHost _testHost;

    public EngineTasks(Kobalen.Client.Net.Net? session = null)
    {
        _testHost = new ClientTestHost(new HeadlessBackend(frameTime: 0));
        Host = new GameObject(NetHost.ObjectName).AddComponent<NetHost>();
        if (session is not null) Host.Attach(session);
    }

    public EngineLoop Loop => _testHost.Loop;

    /// <summary>Declares an error this test expects to be logged.</summary>
    public IDisposable ExpectError(string text) => _testHost.ExpectError(text);

    /// <summary>Lets an error that depends on the machine's timing be logged or not.</summary>
    public IDisposable AllowError(string text) => _testHost.AllowError(text);

    public NetHost Host { get; }

    /// <summary>Starts a task on the host; its first step runs at once.</summary>
    public Kobalen.Engine.StepTask Start(IEnumerator routine) => Host.StartTask(routine);

    /// <summary>One frame: the session's update, then the tasks.</summary>
    public void Step() => Loop.Step();

    public void Dispose()
    {
        Host.StopAllTasks();
        _testHost.Dispose();
    }
}
