namespace Kobalen.Client.App;

/// <summary>A named message of the command mechanism, with an optional body and type.</summary>
public interface IMessage
{
    string Name { get; }

    object? Body { get; set; }

    string? Type { get; set; }

    string ToString();
}

/// <summary>The message the facade sends.</summary>
public class Message : IMessage
{
    protected string name;
    protected string? type;
    protected object? body;

    public Message(string name) : this(name, null, null) { }

    public Message(string name, object? body) : this(name, body, null) { }

    public Message(string name, object? body, string? type)
    {
        this.name = name;
        this.body = body;
        this.type = type;
    }

    public string Name => name;

    public object? Body
    {
        get => body;
        set => body = value;
    }

    public string? Type
    {
        get => type;
        set => type = value;
    }

    public override string ToString() =>
        "Notification Name: " + name + "\nBody:" + (body?.ToString() ?? "null") + "\nType:" + (type ?? "null");
}

/// <summary>An operation run for a message name registered with the controller.</summary>
public interface ICommand
{
    void Execute(IMessage message);
}

/// <summary>A receiver of the messages whose names it subscribed to.</summary>
public interface IView
{
    void OnMessage(IMessage message);
}

/// <summary>The message names of the command mechanism.</summary>
public static class NotiConst
{
    public const string START_UP = "StartUp";
    public const string DISPATCH_MESSAGE = "DispatchMessage";
    public const string UPDATE_MESSAGE = "UpdateMessage";
    public const string UPDATE_EXTRACT = "UpdateExtract";
    public const string UPDATE_DOWNLOAD = "UpdateDownload";
    public const string UPDATE_PROGRESS = "UpdateProgress";
}

/// <summary>The base command; does nothing.</summary>
public class ControllerCommand : ICommand
{
    public virtual void Execute(IMessage message) { }
}
