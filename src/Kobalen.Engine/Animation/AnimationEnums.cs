namespace Kobalen.Engine;

/// <summary>What <see cref="Animation.Play(string, PlayMode)"/> and the cross-fades stop: the states of the same layer, or all.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

/// <summary>When a queued state starts: once the others have completed, or at once.</summary>
public enum QueueMode
{
    CompleteOthers = 0,
    PlayNow = 2,
}

/// <summary>How a state's pose joins the others: blended by weight, or added on top as a change from its first frame.</summary>
public enum AnimationBlendMode
{
    Blend = 0,
    Additive = 1,
}
