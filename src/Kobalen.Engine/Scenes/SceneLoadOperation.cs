namespace Kobalen.Engine;

/// <summary>
/// An asynchronous scene load, advanced by the player loop after Update: in the first frame the file is read
/// (<see cref="progress"/> 0.9), in a later frame, once <see cref="allowSceneActivation"/> holds and every load
/// started before it has finished, the scene's objects are built and activated and <see cref="isDone"/> becomes
/// true with progress 1. A file that cannot be read ends the load at once (logged) without a scene.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    /// <summary>Progress once the file has been read and the load waits for activation.</summary>
    public const float ReadProgress = 0.9f;

    private bool _done;
    private float _progress;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        this.sceneName = sceneName;
        this.mode = mode;
    }

    public string sceneName { get; }

    public LoadSceneMode mode { get; }

    public override bool isDone => _done;

    public override float progress => _progress;

    /// <summary>While false the load stops at <see cref="ReadProgress"/> and holds back the loads started after it.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>The loaded scene once done; invalid before and when the load failed.</summary>
    public Scene scene { get; private set; }

    internal SceneAsset? Asset { get; private set; }

    internal bool IsRead { get; private set; }

    internal void MarkRead(SceneAsset? asset)
    {
        IsRead = true;
        Asset = asset;
        _progress = ReadProgress;
    }

    internal void Finish(Scene loaded)
    {
        scene = loaded;
        _progress = 1f;
        _done = true;
    }
}

/// <summary>An operation that was complete when it was returned.</summary>
internal sealed class CompletedOperation : AsyncOperation
{
    public override bool isDone => true;

    public override float progress => 1f;
}
