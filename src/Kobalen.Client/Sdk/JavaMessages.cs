using Kobalen.Engine;

namespace Kobalen.Client.Sdk;

/// <summary>
/// A component that takes messages by name. Each receiver answers only the method names of its own fixed table
/// and returns false for any other name.
/// </summary>
public interface IMessageReceiver
{
    bool ReceiveMessage(string method, string argument);
}

/// <summary>
/// Message delivery by name: (object name, method name, one text) queued now and delivered on a later frame, on
/// the main thread, to the receivers on the named scene object. A message for an object that does not exist,
/// or that no receiver there takes, is dropped with a warning.
/// </summary>
public static class JavaMessages
{
    static JavaMessages() => StaticRegistries.Register(Clear);

    private static readonly List<(int Frame, string Target, string Method, string Argument)> s_queue = [];
    private static JavaMessagePump? s_pump;

    public const string PumpObjectName = "JavaMessages";

    /// <summary>Queues a message; it is delivered in the first update of a frame after this one.</summary>
    public static void Send(string objectName, string method, string argument)
    {
        s_queue.Add((Time.frameCount, objectName, method, argument));
        if (!s_pump)
        {
            var host = new GameObject(PumpObjectName);
            EngineObject.DontDestroyOnLoad(host);
            s_pump = host.AddComponent<JavaMessagePump>();
        }
    }

    /// <summary>Messages not delivered yet.</summary>
    public static int Pending => s_queue.Count;

    /// <summary>Drops every queued message (a new engine world starts without them).</summary>
    public static void Clear() => s_queue.Clear();

    internal static void DeliverDue()
    {
        var frame = Time.frameCount;
        var due = s_queue.Where(m => m.Frame < frame).ToList();
        s_queue.RemoveAll(m => m.Frame < frame);
        foreach (var message in due) Deliver(message.Target, message.Method, message.Argument);
    }

    private static void Deliver(string objectName, string method, string argument)
    {
        var target = GameObject.Find(objectName);
        var taken = false;
        if (target)
        {
            foreach (var receiver in target!.GetComponents<IMessageReceiver>())
            {
                try
                {
                    taken |= receiver.ReceiveMessage(method, argument);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    taken = true;
                }
            }
        }
        if (!taken) Debug.LogWarning($"SendMessage {objectName}.{method} has no receiver!");
    }
}

/// <summary>Delivers the queued messages once per frame.</summary>
public sealed class JavaMessagePump : Behaviour
{
    protected override void Update() => JavaMessages.DeliverDue();
}
