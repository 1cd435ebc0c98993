namespace Kobalen.Client.Timeline;

/// <summary>Which go-tos of the scene scheduler collect garbage.</summary>
public enum SceneSchedulerGCMode
{
    /// <summary>Every go-to asked for with <see cref="SceneSchedulerNative.NextGotoGC"/>, or all of them under ForceGC.</summary>
    ALWAYS = 0,

    /// <summary>Exactly the go-to after a <see cref="SceneSchedulerNative.NextGotoGC"/>.</summary>
    ON_CHANGE_SCENE = 1,

    /// <summary>A requested go-to, at most once in each interval.</summary>
    TIME_INTERVAL = 2,
}
