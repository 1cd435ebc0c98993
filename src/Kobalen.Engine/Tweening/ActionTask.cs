namespace Kinetic.Tweening;

/// <summary>
/// A call made once after a delay. Bound to a context object, it is dropped when that object is destroyed first
/// (with the runner's guard on).
/// </summary>
public sealed class ActionTask : Tweenable
{
    private readonly Action? _action;

    public ActionTask(object? context, float delay, Action? action) : base(context)
    {
        _action = action;
        SetDelay(delay);
    }

    protected override float Step(float dt) => dt;

    protected override void JumpToEnd() => TweenRunner.Invoke(_action);
}
