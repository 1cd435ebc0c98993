namespace Kobalen.Engine;

/// <summary>
/// An operation that completes in the background and is polled once per frame from the main thread. A step-wise
/// task may yield it to wait until it is done. Requests and asset loads never wait for a frame, so
/// <see cref="isDone"/> may be polled in a tight loop; scene loads build objects and advance in the player loop.
/// </summary>
public abstract class AsyncOperation : CustomYieldInstruction
{
    /// <summary>True once the operation has ended, successfully or not.</summary>
    public abstract bool isDone { get; }

    /// <summary>Progress from 0 to 1; 1 once done.</summary>
    public abstract float progress { get; }

    public sealed override bool keepWaiting => !isDone;
}
