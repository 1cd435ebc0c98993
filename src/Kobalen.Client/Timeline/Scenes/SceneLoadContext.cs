using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>What the scene loads of one go-to share: the component their routines run on, the services, the time limit, and the first failure.</summary>
public sealed class SceneLoadContext(Behaviour host, ISceneSchedulerServices services, float timeout)
{
    public Behaviour Host { get; } = host;

    public ISceneSchedulerServices Services { get; } = services;

    /// <summary>Real seconds a scene's bundle may take to arrive.</summary>
    public float Timeout { get; } = timeout;

    /// <summary>The scene that could not be loaded, or none.</summary>
    public string? Failed { get; set; }
}
