namespace Kobalen.Engine;

/// <summary>A component that takes messages sent by method name (<see cref="GameObject.SendMessage"/>).</summary>
public interface IMessageReceiver
{
    /// <summary>Handles the message; false when this component has no method of that name.</summary>
    bool OnMessage(string methodName, object? value);
}
